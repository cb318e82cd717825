using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>The cells a collider occupies in the grid.</summary>
internal struct GridSpan
{
    public bool InGrid;
    public bool Oversize;
    public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
}

/// <summary>
/// A hashed uniform grid over the colliders' world bounds: a query visits only the cells it covers.
/// Colliders that would cover very many cells (floors, walls) sit in a short list that every query visits.
/// Cells are pooled, and placing a new collider keeps a few spare, so moving colliders allocate nothing.
/// </summary>
internal sealed class SpatialGrid
{
    public const float CellSize = 4f;
    private const int MaxCellsPerCollider = 64;
    private const float InvCell = 1f / CellSize;
    /// <summary>
    /// Empty cells kept ready for moving colliders, which reach cells nothing else occupies (a card that grows or
    /// jumps, a gate that slides): a course's movers were seen to hold up to about 40 such cells at once.
    /// </summary>
    private const int SpareCells = 96;

    private readonly Dictionary<long, List<Collider>> _cells = new(1024);
    private readonly Stack<List<Collider>> _pool = new();
    private readonly List<Collider> _oversize = new();
    private int _stamp;
    private int _listsMade;

    public int CellCount => _cells.Count;

    public void Clear()
    {
        foreach (var list in _cells.Values)
        {
            list.Clear();
            _pool.Push(list);
        }
        _cells.Clear();
        _oversize.Clear();
    }

    private static int Cell(float v)
    {
        var c = MathF.Floor(v * InvCell);
        // Far-away or invalid positions collapse into the outermost cells rather than overflowing.
        if (!(c > -1_000_000f)) return -1_000_000;
        if (c > 1_000_000f) return 1_000_000;
        return (int)c;
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>Puts the collider where its current world bounds are (moving it when they changed cells).</summary>
    public void Place(Collider c)
    {
        int minX = Cell(c.world.Min.X), minY = Cell(c.world.Min.Y), minZ = Cell(c.world.Min.Z);
        int maxX = Cell(c.world.Max.X), maxY = Cell(c.world.Max.Y), maxZ = Cell(c.world.Max.Z);
        ref var span = ref c.gridSpan;
        if (span.InGrid && span.MinX == minX && span.MinY == minY && span.MinZ == minZ &&
            span.MaxX == maxX && span.MaxY == maxY && span.MaxZ == maxZ)
            return;
        // A collider placed for the first time (built, activated) may top up the spare cells; one that moves only takes them.
        var fresh = !span.InGrid;
        Remove(c);
        span.MinX = minX; span.MinY = minY; span.MinZ = minZ;
        span.MaxX = maxX; span.MaxY = maxY; span.MaxZ = maxZ;
        span.InGrid = true;
        var cells = ((long)maxX - minX + 1) * ((long)maxY - minY + 1) * ((long)maxZ - minZ + 1);
        if (cells > MaxCellsPerCollider)
        {
            span.Oversize = true;
            _oversize.Add(c);
            return;
        }
        span.Oversize = false;
        for (var x = minX; x <= maxX; x++)
            for (var y = minY; y <= maxY; y++)
                for (var z = minZ; z <= maxZ; z++)
                {
                    var key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = _pool.Count > 0 ? _pool.Pop() : NewCell();
                        _cells.Add(key, list);
                    }
                    list.Add(c);
                }
        if (fresh)
            while (_pool.Count < SpareCells) _pool.Push(NewCell());
    }

    private List<Collider> NewCell()
    {
        // Every cell list made may come back to the pool: room for all of them, so that emptied cells
        // (a gem picked up) never grow the pool later.
        // Room for eight: a busy cell of the course (gate posts, a row of gems) and the card passing through it
        // stay within the first array.
        _pool.EnsureCapacity(++_listsMade);
        return new List<Collider>(8);
    }

    public void Remove(Collider c)
    {
        ref var span = ref c.gridSpan;
        if (!span.InGrid) return;
        span.InGrid = false;
        if (span.Oversize)
        {
            _oversize.Remove(c);
            return;
        }
        for (var x = span.MinX; x <= span.MaxX; x++)
            for (var y = span.MinY; y <= span.MaxY; y++)
                for (var z = span.MinZ; z <= span.MaxZ; z++)
                {
                    var key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list)) continue;
                    list.Remove(c);
                    if (list.Count == 0)
                    {
                        _cells.Remove(key);
                        _pool.Push(list);
                    }
                }
    }

    /// <summary>Adds to <paramref name="results"/> each collider whose world bounds touch the box, once.</summary>
    public void Query(Vector3 min, Vector3 max, List<Collider> results)
    {
        var stamp = ++_stamp;
        for (var i = 0; i < _oversize.Count; i++)
        {
            var c = _oversize[i];
            if (Geometry.BoundsOverlap(in c.world, min, max)) results.Add(c);
        }
        int minX = Cell(min.X), minY = Cell(min.Y), minZ = Cell(min.Z);
        int maxX = Cell(max.X), maxY = Cell(max.Y), maxZ = Cell(max.Z);
        var cells = ((long)maxX - minX + 1) * ((long)maxY - minY + 1) * ((long)maxZ - minZ + 1);
        if (cells > _cells.Count)
        {
            // A query larger than the occupied cells: walk the occupied cells instead.
            foreach (var list in _cells.Values) Collect(list, min, max, stamp, results);
            return;
        }
        for (var x = minX; x <= maxX; x++)
            for (var y = minY; y <= maxY; y++)
                for (var z = minZ; z <= maxZ; z++)
                    if (_cells.TryGetValue(Key(x, y, z), out var list))
                        Collect(list, min, max, stamp, results);
    }

    private static void Collect(List<Collider> list, Vector3 min, Vector3 max, int stamp, List<Collider> results)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.queryStamp == stamp) continue;
            c.queryStamp = stamp;
            if (Geometry.BoundsOverlap(in c.world, min, max)) results.Add(c);
        }
    }
}
