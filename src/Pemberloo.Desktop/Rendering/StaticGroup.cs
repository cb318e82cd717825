using System.Numerics;
using Pemberloo.Engine;
using EMaterial = Pemberloo.Engine.Material;
using EMesh = Pemberloo.Engine.Mesh;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// The static opaque meshes of one cell of the world's grid that share a queue, a look, a layer and,
/// for round shapes, the mesh (so that they share its chain of coarser versions). What a view needs of
/// each member is worked out once, when the group changes, and kept in packed arrays: its world box,
/// the bounds that choose its detail level, and its instance entry (model matrix and colour), so that
/// a view culls and lists the members without reading a renderer, a transform or a material.
/// </summary>
internal sealed class StaticGroup(StaticGroup.Key key)
{
    /// <summary>The cell (grid coordinates on x and z) and what its members share; <see cref="Chain"/> is the round mesh's id, or 0.</summary>
    public readonly record struct Key(int X, int Z, int Queue, OpaqueOrder.Look Look, int Layer, int Chain);

    public Key Id { get; } = key;

    /// <summary>Member slots of <see cref="StaticGroups"/>.</summary>
    public List<int> Members { get; } = new();

    public bool Dirty { get; set; }

    /// <summary>A member's material: every member draws with the same look; its colour is in its instance entry.</summary>
    public EMaterial? Material { get; set; }

    public int Layer => Id.Layer;
    public int Queue => Id.Queue;

    /// <summary>The world box around every member.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Per member, in the group's order: its renderer, world box and the radius of the sphere around it, and its instance entry.</summary>
    public MeshRenderer[] Renderers { get; set; } = [];
    public Bounds[] Boxes { get; set; } = [];
    public float[] Radii { get; set; } = [];
    public InstanceData[] Instances { get; set; } = [];

    /// <summary>Per member and level (<see cref="LevelCount"/> a member): the mesh drawn at that level, and its instance id.</summary>
    public EMesh[] Links { get; set; } = [];

    /// <summary>
    /// Round groups, per member and level k ≥ 1 (<see cref="LevelCount"/> − 1 entries a member): the most
    /// pixels per unit at which that level and all finer ones stray within the tolerance (see
    /// <see cref="Mesh.DetailFor"/>); a member is drawn at the coarsest level whose bound it is within.
    /// </summary>
    public float[] LevelBounds { get; set; } = [];

    public int LevelCount { get; set; } = 1;

    /// <summary>The level <see cref="Mesh.DetailFor"/> would choose for member <paramref name="i"/> at <paramref name="pixelsPerUnit"/>.</summary>
    public int LevelFor(int i, float pixelsPerUnit)
    {
        if (LevelCount == 1 || !(pixelsPerUnit > 0f) || float.IsPositiveInfinity(pixelsPerUnit)) return 0;
        var n = LevelCount - 1;
        var level = 0;
        for (var k = 0; k < n && pixelsPerUnit <= LevelBounds[i * n + k]; k++) level = k + 1;
        return level;
    }

    /// <summary>The bounds of <see cref="LevelBounds"/> for a member's mesh chain carried through <paramref name="world"/>.</summary>
    public static void WriteLevelBounds(EMesh mesh, in Matrix4x4 world, float tolerance, Span<float> into)
    {
        var scales = EMesh.AxisScales(world);
        var bound = float.PositiveInfinity;
        var k = 0;
        for (var next = mesh.lowerDetail; next is not null && k < into.Length; next = next.lowerDetail, k++)
        {
            var stray = EMesh.Stray(next.detailError, scales);
            // stray × ppu ≤ tolerance, for this level and every finer one.
            bound = MathF.Min(bound, stray > 0f ? tolerance / stray : float.PositiveInfinity);
            into[k] = bound;
        }
        for (; k < into.Length; k++) into[k] = float.NegativeInfinity;
    }
}
