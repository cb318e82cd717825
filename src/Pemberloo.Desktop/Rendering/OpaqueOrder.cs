using System.Numerics;
using Pemberloo.Engine;
using EMaterial = Pemberloo.Engine.Material;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Opaque meshes by queue, then grouped by mesh and by what a draw call must share (texture,
/// shading, sides, texture placement), so that a group draws at once whatever its colours.
/// Items carry their mesh's id and the rank of their look among the view's looks
/// (<see cref="Looks"/>), so a comparison reads no material.
/// </summary>
internal sealed class OpaqueOrder
{
    private readonly Looks _looks = new();
    private readonly Dictionary<(int Queue, int MeshId, int Look), int> _groupIndex = new(64);
    private readonly List<(int Queue, int MeshId, int Look)> _groups = new(64);
    private int[] _groupOrder = new int[64];
    private int[] _groupRank = new int[64];
    private ulong[] _keys = new ulong[512];
    private readonly Comparison<int> _byGroup;

    public OpaqueOrder() => _byGroup = (x, y) => CompareGroups(_groups[x], _groups[y]);

    public void Clear() => _looks.Clear();

    /// <summary>The index of <paramref name="m"/>'s look among this view's, for <see cref="DrawItem.Look"/>.</summary>
    public int LookOf(EMaterial? m) => _looks.IndexOf(m);

    /// <summary>
    /// Sorts the view's opaque items by queue, mesh, look (in <see cref="Look.Compare"/> order), then front
    /// to back; each item's <see cref="DrawItem.Look"/> becomes its look's rank. Items are sorted by one
    /// integer key each (their group's rank above their distance), so no comparison reads the items.
    /// </summary>
    public void Sort(Span<DrawItem> items)
    {
        if (items.Length == 0) return;
        _looks.Rank();
        _groupIndex.Clear();
        _groups.Clear();
        foreach (ref var item in items)
        {
            item.Look = _looks.RankOf(item.Look);
            var group = (item.Queue, item.MeshId, item.Look);
            if (!_groupIndex.TryGetValue(group, out var g))
            {
                g = _groups.Count;
                _groups.Add(group);
                _groupIndex.Add(group, g);
            }
            // The group's index for now, in the slot the key's upper half will hold its rank.
            item.Slot = g;
        }
        var n = _groups.Count;
        if (_groupOrder.Length < n)
        {
            _groupOrder = new int[Math.Max(n, _groupOrder.Length * 2)];
            _groupRank = new int[_groupOrder.Length];
        }
        for (var i = 0; i < n; i++) _groupOrder[i] = i;
        _groupOrder.AsSpan(0, n).Sort(_byGroup);
        for (var r = 0; r < n; r++) _groupRank[_groupOrder[r]] = r;
        if (_keys.Length < items.Length)
        {
            _keys = new ulong[Math.Max(items.Length, _keys.Length * 2)];
            _sorted = new DrawItem[_keys.Length];
        }
        var keys = _keys.AsSpan(0, items.Length);
        if (n <= MaxPackedGroups && items.Length <= MaxPackedItems)
        {
            // Group rank, distance and the item's place packed in one number: sorting plain numbers, then
            // moving each item once, beats moving items about (each move copies three references).
            for (var i = 0; i < items.Length; i++)
                keys[i] = ((ulong)(uint)_groupRank[items[i].Slot] << 53) | ((ulong)OrderedBits(items[i].Distance) << 21) | (uint)i;
            keys.Sort();
            var sorted = _sorted.AsSpan(0, items.Length);
            for (var i = 0; i < keys.Length; i++) sorted[i] = items[(int)(keys[i] & (MaxPackedItems - 1))];
            sorted.CopyTo(items);
            sorted.Clear();
            return;
        }
        for (var i = 0; i < items.Length; i++)
            keys[i] = ((ulong)(uint)_groupRank[items[i].Slot] << 32) | OrderedBits(items[i].Distance);
        keys.Sort(items);
    }

    private const int MaxPackedGroups = 1 << 11;
    private const int MaxPackedItems = 1 << 21;
    private DrawItem[] _sorted = new DrawItem[512];

    private static int CompareGroups((int Queue, int MeshId, int Look) a, (int Queue, int MeshId, int Look) b)
    {
        var c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        c = a.MeshId.CompareTo(b.MeshId);
        return c != 0 ? c : a.Look.CompareTo(b.Look);
    }

    /// <summary>The bits of a float as an unsigned integer in the float's order (negative below positive).</summary>
    internal static uint OrderedBits(float f)
    {
        var bits = BitConverter.SingleToUInt32Bits(f);
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    /// <summary>What of a material an instanced draw must share.</summary>
    public readonly record struct Look(int TextureId, bool Lit, bool DoubleSided, Vector2 Scale, Vector2 Offset)
    {
        public static Look Of(EMaterial? m) => new(
            m?.mainTexture is { } t && t ? t.GetInstanceID() : 0,
            m is null || m.shading == MaterialShading.Lit,
            m?.doubleSided ?? false,
            m?.mainTextureScale ?? Vector2.One,
            m?.mainTextureOffset ?? Vector2.Zero);

        /// <summary>Texture, then shading (unlit first), sides (one-sided first), texture scale and offset.</summary>
        public static int Compare(Look a, Look b)
        {
            var c = a.TextureId.CompareTo(b.TextureId);
            if (c != 0) return c;
            c = a.Lit.CompareTo(b.Lit);
            if (c != 0) return c;
            c = a.DoubleSided.CompareTo(b.DoubleSided);
            if (c != 0) return c;
            c = a.Scale.X.CompareTo(b.Scale.X);
            if (c == 0) c = a.Scale.Y.CompareTo(b.Scale.Y);
            if (c != 0) return c;
            c = a.Offset.X.CompareTo(b.Offset.X);
            return c != 0 ? c : a.Offset.Y.CompareTo(b.Offset.Y);
        }
    }

    /// <summary>
    /// The distinct looks of one view, each given an index as it is first met and, once all are in,
    /// a rank in <see cref="Look.Compare"/> order. Reused from view to view without allocating.
    /// </summary>
    public sealed class Looks
    {
        private readonly Dictionary<Look, int> _index = new(64);
        private readonly List<Look> _looks = new(64);
        private int[] _order = new int[64];
        private int[] _rank = new int[64];
        private readonly Comparison<int> _byLook;

        public Looks() => _byLook = (x, y) => Look.Compare(_looks[x], _looks[y]);

        // Neighbouring renderers often share a material: its look is found again without hashing.
        private EMaterial? _lastMaterial;
        private int _lastIndex = -1;

        public void Clear()
        {
            _index.Clear();
            _looks.Clear();
            _lastMaterial = null;
            _lastIndex = -1;
        }

        /// <summary>The index of <paramref name="m"/>'s look, added when new.</summary>
        public int IndexOf(EMaterial? m)
        {
            if (_lastIndex >= 0 && ReferenceEquals(m, _lastMaterial)) return _lastIndex;
            var look = Look.Of(m);
            if (!_index.TryGetValue(look, out var i))
            {
                i = _looks.Count;
                _looks.Add(look);
                _index.Add(look, i);
            }
            _lastMaterial = m;
            _lastIndex = i;
            return i;
        }

        /// <summary>Ranks the looks met so far; <see cref="RankOf"/> then gives each index its rank.</summary>
        public void Rank()
        {
            var n = _looks.Count;
            if (_order.Length < n)
            {
                _order = new int[Math.Max(n, _order.Length * 2)];
                _rank = new int[_order.Length];
            }
            for (var i = 0; i < n; i++) _order[i] = i;
            _order.AsSpan(0, n).Sort(_byLook);
            for (var r = 0; r < n; r++) _rank[_order[r]] = r;
        }

        public int RankOf(int index) => _rank[index];
    }
}
