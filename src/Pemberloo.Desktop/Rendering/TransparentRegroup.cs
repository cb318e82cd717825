using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Brings together, in the sorted transparent order, items that can share a draw (world labels; panels of
/// one mesh and look), without changing the picture: an item moves back to just after the last item of its
/// kind only past items whose footprints on the screen it does not touch, so every pair that overlaps keeps
/// its order and every pixel blends the same colours in the same order. A gate's label then follows the
/// label of the gate beside it instead of that gate's glass.
/// </summary>
internal sealed class TransparentRegroup
{
    /// <summary>How far back an item looks for one of its kind.</summary>
    internal const int Reach = 24;

    /// <summary>Pixels added around each footprint: edge pixels and filtered texels reach a little beyond the projected box.</summary>
    internal const float MarginPixels = 2f;

    private Vector4[] _rects = new Vector4[128];

    /// <summary>Items moved in the last call (for tests).</summary>
    public int Moved { get; private set; }

    /// <summary>Regroups the camera's sorted transparent items (before their instance data is uploaded).</summary>
    public void Apply(Span<DrawItem> items, FrameContext ctx, WorldTextPass text)
    {
        Moved = 0;
        if (items.Length < 3) return;
        if (_rects.Length < items.Length) _rects = new Vector4[Math.Max(items.Length, _rects.Length * 2)];
        var camera = ctx.Camera;
        var t = camera.transform;
        var view = new ScreenProjection(t.position, t.right, t.up, t.forward, camera, ctx.Viewport(camera).H);
        for (var i = 0; i < items.Length; i++) _rects[i] = Footprint(items[i], view, text);
        Regroup(items, _rects.AsSpan(0, items.Length));
    }

    /// <summary>
    /// The regrouping itself over footprints given beside the items (min x, min y, max x, max y on the screen;
    /// NaN where it is not known, which overlaps everything).
    /// </summary>
    internal void Regroup(Span<DrawItem> items, Span<Vector4> rects)
    {
        Moved = 0;
        if (_kinds.Length < items.Length) _kinds = new int[Math.Max(items.Length, _kinds.Length * 2)];
        var kinds = _kinds.AsSpan(0, items.Length);
        KindsOf(items, kinds);
        for (var j = 2; j < items.Length; j++)
        {
            var kind = kinds[j];
            if (kinds[j - 1] == kind) continue;
            // The last item of j's kind before it, within reach; the items between go by b .. j - 1.
            var stop = Math.Max(0, j - Reach);
            var k = j - 2;
            while (k >= stop && kinds[k] != kind) k--;
            if (k < stop) continue;
            var b = k + 1;
            var between = rects[b..j];
            var hull = Hull(between);
            if (!OverlapsAny(rects[j], between, hull))
            {
                // j touches nothing between: it goes back to follow k.
                Rotate(items, rects, kinds, b, j, 1);
                Moved++;
                continue;
            }
            // Else the run of j's kind ending at k goes forward to meet j, if it touches nothing between.
            var first = k;
            while (first > 0 && kinds[first - 1] == kind) first--;
            var fits = true;
            for (var g = first; g <= k && fits; g++) fits = !OverlapsAny(rects[g], between, hull);
            if (!fits) continue;
            // Right by the count between: those come first, the run last.
            Rotate(items, rects, kinds, first, j - 1, j - b);
            Moved += b - first;
        }
    }

    /// <summary>Turns items <paramref name="from"/> .. <paramref name="to"/> right by <paramref name="by"/> places (the last ones come first).</summary>
    private static void Rotate(Span<DrawItem> items, Span<Vector4> rects, Span<int> kinds, int from, int to, int by)
    {
        var n = to - from + 1;
        Turn(items.Slice(from, n), by);
        Turn(rects.Slice(from, n), by);
        Turn(kinds.Slice(from, n), by);
    }

    private int[] _kinds = new int[128];
    private readonly List<(Pemberloo.Engine.Mesh? Mesh, OpaqueOrder.Look Look)> _meshKinds = new();

    /// <summary>
    /// A number for each item, equal exactly when two items can share a draw (<see cref="SameKind"/>): 0 for
    /// labels, one per mesh and look, and one of its own for anything else.
    /// </summary>
    private void KindsOf(ReadOnlySpan<DrawItem> items, Span<int> kinds)
    {
        _meshKinds.Clear();
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            switch (item.Kind)
            {
                case DrawItemKind.Text: kinds[i] = 0; break;
                case DrawItemKind.Mesh:
                    var look = OpaqueOrder.Look.Of(item.Material);
                    var n = 0;
                    while (n < _meshKinds.Count && !(ReferenceEquals(_meshKinds[n].Mesh, item.Mesh) && _meshKinds[n].Look == look)) n++;
                    if (n == _meshKinds.Count) _meshKinds.Add((item.Mesh, look));
                    kinds[i] = 1 + n;
                    break;
                default: kinds[i] = -1 - i; break;
            }
        }
    }

    private static void Turn<T>(Span<T> s, int by)
    {
        // Right by `by`: reverse all, then each part.
        s.Reverse();
        s[..by].Reverse();
        s[by..].Reverse();
    }

    /// <summary>The rectangle around <paramref name="rects"/> (NaN when one is not known).</summary>
    private static Vector4 Hull(ReadOnlySpan<Vector4> rects)
    {
        var lo = new Vector2(float.PositiveInfinity);
        var hi = new Vector2(float.NegativeInfinity);
        foreach (var r in rects)
        {
            if (float.IsNaN(r.X)) return Unknown;
            lo = Vector2.Min(lo, new Vector2(r.X, r.Y));
            hi = Vector2.Max(hi, new Vector2(r.Z, r.W));
        }
        return new Vector4(lo.X, lo.Y, hi.X, hi.Y);
    }

    /// <summary>Whether <paramref name="r"/> overlaps one of <paramref name="others"/>, whose hull is <paramref name="hull"/> (clear of the hull: none).</summary>
    private static bool OverlapsAny(Vector4 r, ReadOnlySpan<Vector4> others, Vector4 hull)
    {
        if (!float.IsNaN(hull.X) && !Overlap(r, hull)) return false;
        foreach (var o in others)
            if (Overlap(r, o)) return true;
        return false;
    }

    /// <summary>Whether two items can share a draw: labels with labels, meshes of one mesh and look.</summary>
    internal static bool SameKind(in DrawItem a, in DrawItem b)
    {
        if (a.Kind != b.Kind) return false;
        return a.Kind switch
        {
            DrawItemKind.Text => true,
            DrawItemKind.Mesh => ReferenceEquals(a.Mesh, b.Mesh) && OpaqueOrder.Look.Of(a.Material) == OpaqueOrder.Look.Of(b.Material),
            _ => false,
        };
    }

    internal static bool Overlap(Vector4 a, Vector4 b) =>
        float.IsNaN(a.X) || float.IsNaN(b.X) || (a.X <= b.Z && b.X <= a.Z && a.Y <= b.W && b.Y <= a.W);

    private static readonly Vector4 Unknown = new(float.NaN);

    private static Vector4 Footprint(in DrawItem item, in ScreenProjection view, WorldTextPass text)
    {
        Bounds box;
        switch (item.Kind)
        {
            case DrawItemKind.Mesh: box = ((MeshRenderer)item.Target).bounds; break;
            case DrawItemKind.Text:
                if (!text.TryGetBounds((WorldTextLabel)item.Target, out box)) return Unknown;
                break;
            case DrawItemKind.Particles: box = ParticlePass.ParticleBounds((ParticleSystem)item.Target); break;
            default: return Unknown;
        }
        return view.Rect(box);
    }

    /// <summary>Boxes onto the screen of one camera, in pixels (any orientation: only overlaps are asked).</summary>
    internal readonly struct ScreenProjection
    {
        private readonly Vector3 _eye, _right, _up, _forward;
        private readonly bool _ortho;
        private readonly float _sy, _near;


        public ScreenProjection(Vector3 eye, Vector3 right, Vector3 up, Vector3 forward, Camera camera, int viewportHeight)
        {
            _eye = eye;
            _right = right;
            _up = up;
            _forward = forward;
            _ortho = camera.orthographic;
            var h = Math.Max(1, viewportHeight);
            if (_ortho)
            {
                var size = MathF.Max(1e-4f, camera.orthographicSize);
                _sy = h / (2f * size);
            }
            else _sy = h / (2f * MathF.Max(1e-4f, MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad)));
            _near = MathF.Max(1e-3f, camera.nearClipPlane * 0.5f);
        }

        /// <summary>The box's screen rectangle, or NaN when part of it lies behind the eye (where projection folds over).</summary>
        public Vector4 Rect(in Bounds box)
        {
            var c = box.center;
            var e = box.extents;
            float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
            for (var i = 0; i < 8; i++)
            {
                var p = new Vector3((i & 1) == 0 ? c.X - e.X : c.X + e.X, (i & 2) == 0 ? c.Y - e.Y : c.Y + e.Y, (i & 4) == 0 ? c.Z - e.Z : c.Z + e.Z) - _eye;
                var z = Vector3.Dot(p, _forward);
                float x, y;
                if (_ortho)
                {
                    // Square pixels: the aspect of the view only crops, so across takes the same scale as up.
                    x = Vector3.Dot(p, _right) * _sy;
                    y = Vector3.Dot(p, _up) * _sy;
                }
                else
                {
                    if (!(z > _near)) return Unknown;
                    x = Vector3.Dot(p, _right) * _sy / z;
                    y = Vector3.Dot(p, _up) * _sy / z;
                }
                x0 = MathF.Min(x0, x);
                y0 = MathF.Min(y0, y);
                x1 = MathF.Max(x1, x);
                y1 = MathF.Max(y1, y);
            }
            if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1)) return Unknown;
            return new Vector4(x0 - MarginPixels, y0 - MarginPixels, x1 + MarginPixels, y1 + MarginPixels);
        }
    }
}
