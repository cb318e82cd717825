using System.Numerics;
using Pemberloo.Engine;
using EMaterial = Pemberloo.Engine.Material;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Opaque meshes by queue, then grouped by mesh and by what a draw call must share (texture,
/// shading, sides, texture placement), so that a group draws at once whatever its colours.
/// </summary>
internal sealed class OpaqueOrder : IComparer<DrawItem>
{
    public int Compare(DrawItem a, DrawItem b)
    {
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        var c = Id(a.Mesh).CompareTo(Id(b.Mesh));
        if (c != 0) return c;
        c = CompareLook(a.Material, b.Material);
        return c != 0 ? c : a.Distance.CompareTo(b.Distance);
    }

    private static int Id(Pemberloo.Engine.Object? o) => o is null ? 0 : o.GetInstanceID();

    private static int CompareLook(EMaterial? a, EMaterial? b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var c = Id(a?.mainTexture is { } ta && ta ? ta : null).CompareTo(Id(b?.mainTexture is { } tb && tb ? tb : null));
        if (c != 0) return c;
        c = (a is null || a.shading == MaterialShading.Lit).CompareTo(b is null || b.shading == MaterialShading.Lit);
        if (c != 0) return c;
        c = (a?.doubleSided ?? false).CompareTo(b?.doubleSided ?? false);
        if (c != 0) return c;
        var sa = a?.mainTextureScale ?? Vector2.One;
        var sb = b?.mainTextureScale ?? Vector2.One;
        c = sa.X.CompareTo(sb.X);
        if (c == 0) c = sa.Y.CompareTo(sb.Y);
        if (c != 0) return c;
        var oa = a?.mainTextureOffset ?? Vector2.Zero;
        var ob = b?.mainTextureOffset ?? Vector2.Zero;
        c = oa.X.CompareTo(ob.X);
        return c != 0 ? c : oa.Y.CompareTo(ob.Y);
    }

    /// <summary>Whether two materials can share one instanced draw (their colours may differ).</summary>
    public static bool SameLook(EMaterial? a, EMaterial? b) => CompareLook(a, b) == 0;
}
