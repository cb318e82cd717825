using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// One glyph quad of a laid-out text in the layout's local units (y up): its top-left corner at
/// (<see cref="X"/>, <see cref="Y"/>), reaching right by <see cref="W"/> and down by <see cref="H"/>;
/// atlas coordinates from the top left.
/// </summary>
internal struct LaidGlyph
{
    public FontFace Face;
    public float X, Y, W, H;
    public Vector2 Uv0, Uv1;
    public RColor Color;
}
