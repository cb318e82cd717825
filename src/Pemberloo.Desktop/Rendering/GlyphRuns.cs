using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Quad batches for glyphs: a new one for each change of atlas, and every 64 glyphs so that a batch
/// never overflows.
/// </summary>
internal struct GlyphRuns
{
    private uint _texture;
    private bool _open;
    private int _inRun;

    public void Use(uint texture)
    {
        if (texture == _texture && _open && ++_inRun != 64) return;
        _inRun = 0;
        if (_open) Rlgl.End();
        Rlgl.CheckRenderBatchLimit(4 * 64);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        _texture = texture;
        _open = true;
    }

    public void End()
    {
        if (!_open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _open = false;
    }
}
