using Pemberloo.Engine;
using EMaterial = Pemberloo.Engine.Material;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// The static opaque meshes of one cell of the world's grid that share a queue, a look and a layer,
/// drawn as one merged mesh. Round meshes come in coarser versions: the group keeps a merged mesh per
/// band of pixels per world unit (bands a factor of two apart), each part at the coarsest version
/// <see cref="Mesh.DetailFor"/> allows at the band's top, so that seen at the group's nearest point
/// no part is coarser than it would be drawn alone there.
/// </summary>
internal sealed class StaticGroup(StaticGroup.Key key)
{
    /// <summary>The cell (grid coordinates on x and z) and what its members share.</summary>
    public readonly record struct Key(int X, int Z, int Queue, OpaqueOrder.Look Look, int Layer);

    /// <summary>Bands run from 2^<see cref="LowestBand"/> to 2^<see cref="HighestBand"/> pixels per unit; above, every part is drawn in full.</summary>
    public const int LowestBand = -6, HighestBand = 14;

    public Key Id { get; } = key;

    /// <summary>Member slots of <see cref="StaticBatches"/>.</summary>
    public List<int> Members { get; } = new();

    public bool Dirty { get; set; }

    /// <summary>A member's material: every member's draws the same way but for its colour, which the merged mesh carries.</summary>
    public EMaterial? Material { get; set; }

    public int Layer => Id.Layer;
    public int Queue => Id.Queue;

    /// <summary>The world box of what the group draws.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Every part in full.</summary>
    public MergedBatch? Full { get; set; }

    /// <summary>Per band (from <see cref="LowestBand"/>), or none when no member has coarser versions.</summary>
    public MergedBatch[]? Bands { get; set; }

    /// <summary>The merged mesh to draw at <paramref name="pixelsPerUnit"/> (at the group's nearest point).</summary>
    public MergedBatch For(float pixelsPerUnit)
    {
        if (Bands is null || !(pixelsPerUnit <= 1 << HighestBand)) return Full!;
        var band = pixelsPerUnit > 0f ? (int)MathF.Ceiling(MathF.Log2(pixelsPerUnit)) : LowestBand;
        return Bands[Math.Clamp(band, LowestBand, HighestBand) - LowestBand];
    }

    /// <summary>The band's top: the pixels per unit at which its parts' versions are chosen.</summary>
    public static float BandTop(int band) => MathF.Pow(2f, band);
}
