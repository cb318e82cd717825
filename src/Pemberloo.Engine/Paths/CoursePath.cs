using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>Where a path's control points live.</summary>
public enum PathSpace
{
    /// <summary>In the local space of the path's object: moving the object moves the path.</summary>
    Local,
    /// <summary>In world space, whatever the object does.</summary>
    World,
}

/// <summary>How the path's up direction is chosen along it.</summary>
public enum PathUpMode
{
    /// <summary>
    /// The reference up (<see cref="CoursePath.worldUp"/>, in the object's frame for local paths) made square to the
    /// path: a course that stays level; where the path runs along the reference itself, the rotation-minimising up is used.
    /// </summary>
    WorldUp,
    /// <summary>An up carried along the path with the least twist (a rotation-minimising frame), starting from the reference up.</summary>
    RotationMinimizing,
}

/// <summary>
/// A smooth path through control points: a centripetal Catmull-Rom spline (it passes through every point and
/// forms no loops or cusps between unevenly spaced ones), open or closed. It is evaluated by distance along
/// it, in world units, through an arc-length table that is rebuilt when the points or (for local paths) the
/// object's transform change. Distances outside 0..<see cref="Length"/> are clamped on an open path and wrap
/// round a closed one. A path of fewer than two points has length 0 and is not <see cref="IsValid"/>.
/// </summary>
public sealed class CoursePath : Component
{
    private List<Vector3> _points = new();
    private bool _closed;
    private PathSpace _space = PathSpace.Local;
    private int _samplesPerSegment = 16;
    private int _editVersion;

    /// <summary>How up is chosen along the path.</summary>
    public PathUpMode upMode = PathUpMode.WorldUp;

    /// <summary>The reference up direction: in the object's frame for local paths, in world space otherwise.</summary>
    public Vector3 worldUp = Vector3.UnitY;

    // The arc-length table, in world space.
    [NotCopied] private Vector3[]? _w;
    [NotCopied] private Vector3[]? _p1, _p2, _m1, _m2;
    [NotCopied] private float[]? _dist;
    [NotCopied] private Vector3[]? _samplePos, _sampleUp;
    [NotCopied] private int _segments;
    [NotCopied] private float _length;
    [NotCopied] private bool _built;
    [NotCopied] private int _builtEdit;
    [NotCopied] private int _builtTransformVersion;
    [NotCopied] private Transform? _builtFor;

    // --- points ---------------------------------------------------------------------------------------

    /// <summary>The control points, in <see cref="space"/>.</summary>
    public IReadOnlyList<Vector3> Points => _points;

    public int pointCount => _points.Count;

    /// <summary>A closed path runs from its last point back to its first.</summary>
    public bool closed
    {
        get => _closed;
        set { if (_closed != value) { _closed = value; Changed(); } }
    }

    public PathSpace space
    {
        get => _space;
        set { if (_space != value) { _space = value; Changed(); } }
    }

    /// <summary>Samples of the arc-length table per segment between two control points (4..256).</summary>
    public int samplesPerSegment
    {
        get => _samplesPerSegment;
        set { value = Math.Clamp(value, 4, 256); if (_samplesPerSegment != value) { _samplesPerSegment = value; Changed(); } }
    }

    public void AddPoint(Vector3 point)
    {
        _points.Add(point);
        Changed();
    }

    public void InsertPoint(int index, Vector3 point)
    {
        _points.Insert(Math.Clamp(index, 0, _points.Count), point);
        Changed();
    }

    public void SetPoint(int index, Vector3 point)
    {
        if ((uint)index >= (uint)_points.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"The path '{name}' has {_points.Count} points; point {index} does not exist.");
        _points[index] = point;
        Changed();
    }

    public void RemovePoint(int index)
    {
        if ((uint)index >= (uint)_points.Count) return;
        _points.RemoveAt(index);
        Changed();
    }

    /// <summary>Replaces every control point (none given: the path becomes empty).</summary>
    public void SetPoints(IEnumerable<Vector3>? points)
    {
        _points.Clear();
        if (points is not null) _points.AddRange(points);
        Changed();
    }

    public void ClearPoints()
    {
        _points.Clear();
        Changed();
    }

    /// <summary>A control point in world space.</summary>
    public Vector3 GetPointWorld(int index) => _space == PathSpace.Local ? transform.TransformPoint(_points[index]) : _points[index];

    private void Changed() => _editVersion++;

    // --- evaluation ------------------------------------------------------------------------------------

    /// <summary>True with two or more control points.</summary>
    public bool IsValid => _points.Count >= 2;

    /// <summary>Length of the path in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _length;
        }
    }

    public Vector3 EvaluatePosition(float distance)
    {
        if (!Prepare()) return FallbackPosition();
        Locate(distance, out var seg, out var u, out _, out _);
        return Position(seg, u);
    }

    /// <summary>The unit direction of travel at <paramref name="distance"/>.</summary>
    public Vector3 EvaluateForward(float distance)
    {
        if (!Prepare()) return FallbackForward();
        Locate(distance, out var seg, out var u, out var k, out _);
        return Forward(seg, u, k);
    }

    /// <summary>The unit up at <paramref name="distance"/>, square to the forward direction.</summary>
    public Vector3 EvaluateUp(float distance)
    {
        EvaluateFrame(distance, out _, out _, out var up);
        return up;
    }

    /// <summary>The unit right (up × forward) at <paramref name="distance"/>.</summary>
    public Vector3 EvaluateRight(float distance)
    {
        EvaluateFrame(distance, out _, out var forward, out var up);
        return Vector3.Cross(up, forward);
    }

    /// <summary>The rotation whose forward is the path's direction and whose up is the path's up.</summary>
    public Quaternion EvaluateRotation(float distance)
    {
        EvaluateFrame(distance, out _, out var forward, out var up);
        return Mathf.LookRotation(forward, up);
    }

    /// <summary>Position, forward and up at <paramref name="distance"/> in one look-up.</summary>
    public void EvaluateFrame(float distance, out Vector3 position, out Vector3 forward, out Vector3 up)
    {
        if (!Prepare())
        {
            position = FallbackPosition();
            forward = FallbackForward();
            up = owner is not null ? transform.up : Vector3.UnitY;
            return;
        }
        Locate(distance, out var seg, out var u, out var k, out var frac);
        position = Position(seg, u);
        forward = Forward(seg, u, k);
        up = Up(forward, k, frac);
    }

    /// <summary>The distance along the path of the point of the path nearest to <paramref name="point"/> (world space).</summary>
    public float GetClosestDistance(Vector3 point)
    {
        if (!Prepare()) return 0f;
        var pos = _samplePos!;
        var dist = _dist!;
        var best = float.MaxValue;
        var bestDistance = 0f;
        var bestPiece = 0;
        for (var k = 0; k + 1 < pos.Length; k++)
        {
            var a = pos[k];
            var ab = pos[k + 1] - a;
            var len2 = ab.LengthSquared();
            var f = len2 > 1e-12f ? Mathf.Clamp01(Vector3.Dot(point - a, ab) / len2) : 0f;
            var d2 = Vector3.DistanceSquared(point, a + ab * f);
            if (d2 < best)
            {
                best = d2;
                bestDistance = dist[k] + (dist[k + 1] - dist[k]) * f;
                bestPiece = k;
            }
        }
        // Refine on the curve itself, around the nearest piece of the table.
        var lo = dist[Math.Max(bestPiece - 1, 0)];
        var hi = dist[Math.Min(bestPiece + 2, dist.Length - 1)];
        for (var i = 0; i < 24; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            if (Vector3.DistanceSquared(EvaluatePosition(m1), point) < Vector3.DistanceSquared(EvaluatePosition(m2), point)) hi = m2;
            else lo = m1;
        }
        var refined = (lo + hi) * 0.5f;
        return Vector3.DistanceSquared(EvaluatePosition(refined), point) <= Vector3.DistanceSquared(EvaluatePosition(bestDistance), point) ? refined : bestDistance;
    }

    // --- the table -------------------------------------------------------------------------------------

    private bool Prepare()
    {
        EnsureBuilt();
        return _built && _segments > 0;
    }

    private Vector3 FallbackPosition()
    {
        if (_points.Count == 1) return GetPointWorld(0);
        return owner is not null ? transform.position : Vector3.Zero;
    }

    private Vector3 FallbackForward() => owner is not null ? transform.forward : Vector3.UnitZ;

    private void EnsureBuilt()
    {
        if (_points.Count < 2)
        {
            _built = false;
            _length = 0f;
            _segments = 0;
            return;
        }
        var tf = owner?.transform;
        var transformVersion = _space == PathSpace.Local && tf is not null ? tf.version : 0;
        if (_built && _builtEdit == _editVersion && _builtTransformVersion == transformVersion && ReferenceEquals(_builtFor, tf)) return;
        Build();
        _built = true;
        _builtEdit = _editVersion;
        _builtTransformVersion = transformVersion;
        _builtFor = tf;
    }

    private void Build()
    {
        var n = _points.Count;
        Grow(ref _w, n);
        var local = _space == PathSpace.Local && owner is not null;
        var m = local ? transform.localToWorldMatrix : Matrix4x4.Identity;
        for (var i = 0; i < n; i++) _w![i] = local ? Vector3.Transform(_points[i], m) : _points[i];

        _segments = _closed ? n : n - 1;
        Grow(ref _p1, _segments);
        Grow(ref _p2, _segments);
        Grow(ref _m1, _segments);
        Grow(ref _m2, _segments);
        for (var s = 0; s < _segments; s++)
        {
            var p0 = Control(s - 1);
            var p1 = Control(s);
            var p2 = Control(s + 1);
            var p3 = Control(s + 2);
            // Centripetal knot spacing: the square root of each chord.
            var d01 = Knot(p0, p1);
            var d12 = Knot(p1, p2);
            var d23 = Knot(p2, p3);
            var t1 = ((p1 - p0) / d01 - (p2 - p0) / (d01 + d12) + (p2 - p1) / d12) * d12;
            var t2 = ((p2 - p1) / d12 - (p3 - p1) / (d12 + d23) + (p3 - p2) / d23) * d12;
            _p1![s] = p1;
            _p2![s] = p2;
            _m1![s] = t1;
            _m2![s] = t2;
        }

        var samples = _segments * _samplesPerSegment + 1;
        Grow(ref _dist, samples);
        Grow(ref _samplePos, samples);
        Grow(ref _sampleUp, samples);
        var prev = Position(0, 0f);
        _samplePos![0] = prev;
        _dist![0] = 0f;
        var total = 0f;
        for (var k = 1; k < samples; k++)
        {
            var seg = (k - 1) / _samplesPerSegment;
            var j = k - seg * _samplesPerSegment;
            var p = Position(seg, j / (float)_samplesPerSegment);
            total += Vector3.Distance(prev, p);
            _dist[k] = total;
            _samplePos[k] = p;
            prev = p;
        }
        _length = total;
        BuildUps(samples);
    }

    /// <summary>Control point <paramref name="i"/> in world space, wrapping on closed paths and extrapolated past the ends of open ones.</summary>
    private Vector3 Control(int i)
    {
        var n = _points.Count;
        var w = _w!;
        if (_closed) return w[((i % n) + n) % n];
        if (i < 0) return 2f * w[0] - w[1];
        if (i >= n) return 2f * w[n - 1] - w[n - 2];
        return w[i];
    }

    private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    /// <summary>Rotation-minimising ups at every sample (double reflection), starting square to the reference up.</summary>
    private void BuildUps(int samples)
    {
        var ups = _sampleUp!;
        var reference = ReferenceUp();
        var t0 = SampleTangent(0);
        var r = Square(reference, t0, Vector3.Zero);
        ups[0] = r;
        for (var k = 0; k + 1 < samples; k++)
        {
            var t = SampleTangent(k);
            var tNext = SampleTangent(k + 1);
            var v1 = _samplePos![k + 1] - _samplePos[k];
            var c1 = Vector3.Dot(v1, v1);
            if (c1 < 1e-12f)
            {
                ups[k + 1] = Square(r, tNext, r);
                r = ups[k + 1];
                continue;
            }
            var rL = r - 2f / c1 * Vector3.Dot(v1, r) * v1;
            var tL = t - 2f / c1 * Vector3.Dot(v1, t) * v1;
            var v2 = tNext - tL;
            var c2 = Vector3.Dot(v2, v2);
            var rNext = c2 < 1e-12f ? rL : rL - 2f / c2 * Vector3.Dot(v2, rL) * v2;
            r = Square(rNext, tNext, r);
            ups[k + 1] = r;
        }
    }

    private Vector3 SampleTangent(int k)
    {
        if (k >= _dist!.Length - 1) return Forward(_segments - 1, 1f, _dist.Length - 2);
        var seg = Math.Min(k / _samplesPerSegment, _segments - 1);
        var u = (k - seg * _samplesPerSegment) / (float)_samplesPerSegment;
        return Forward(seg, u, k);
    }

    private Vector3 ReferenceUp()
    {
        var up = _space == PathSpace.Local && owner is not null ? transform.TransformDirection(worldUp) : worldUp;
        return up.LengthSquared() > 1e-12f ? Vector3.Normalize(up) : Vector3.UnitY;
    }

    /// <summary><paramref name="v"/> made square to the unit <paramref name="forward"/> and of unit length; a perpendicular near <paramref name="fallback"/> when it lies along it.</summary>
    private static Vector3 Square(Vector3 v, Vector3 forward, Vector3 fallback)
    {
        var u = v - forward * Vector3.Dot(v, forward);
        if (u.LengthSquared() > 1e-8f) return Vector3.Normalize(u);
        u = fallback - forward * Vector3.Dot(fallback, forward);
        if (u.LengthSquared() > 1e-8f) return Vector3.Normalize(u);
        var axis = MathF.Abs(forward.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
        return Vector3.Normalize(axis - forward * Vector3.Dot(axis, forward));
    }

    /// <summary>Finds the segment and curve parameter at a distance, and the table piece it falls in.</summary>
    private void Locate(float distance, out int seg, out float u, out int piece, out float frac)
    {
        var dist = _dist!;
        var length = _length;
        if (float.IsNaN(distance)) distance = 0f;
        if (_closed && length > 0f)
        {
            distance %= length;
            if (distance < 0f) distance += length;
        }
        else distance = Mathf.Clamp(distance, 0f, length);

        var last = dist.Length - 1;
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (dist[mid] <= distance) lo = mid;
            else hi = mid;
        }
        piece = lo;
        var span = dist[lo + 1] - dist[lo];
        frac = span > 1e-9f ? Mathf.Clamp01((distance - dist[lo]) / span) : 0f;
        seg = Math.Min(lo / _samplesPerSegment, _segments - 1);
        u = (lo - seg * _samplesPerSegment + frac) / _samplesPerSegment;
    }

    private Vector3 Position(int seg, float u)
    {
        var u2 = u * u;
        var u3 = u2 * u;
        return (2f * u3 - 3f * u2 + 1f) * _p1![seg] + (u3 - 2f * u2 + u) * _m1![seg]
             + (-2f * u3 + 3f * u2) * _p2![seg] + (u3 - u2) * _m2![seg];
    }

    private Vector3 Forward(int seg, float u, int piece)
    {
        var u2 = u * u;
        var d = (6f * u2 - 6f * u) * _p1![seg] + (3f * u2 - 4f * u + 1f) * _m1![seg]
              + (-6f * u2 + 6f * u) * _p2![seg] + (3f * u2 - 2f * u) * _m2![seg];
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        // A segment of zero length: take the direction of the nearest piece of the table that has one.
        var pos = _samplePos;
        if (pos is not null)
        {
            for (var k = Math.Min(piece, pos.Length - 2); k >= 0; k--)
            {
                var c = pos[k + 1] - pos[k];
                if (c.LengthSquared() > 1e-12f) return Vector3.Normalize(c);
            }
            for (var k = piece + 1; k + 1 < pos.Length; k++)
            {
                var c = pos[k + 1] - pos[k];
                if (c.LengthSquared() > 1e-12f) return Vector3.Normalize(c);
            }
        }
        return FallbackForward();
    }

    /// <summary>Cosines of the angle to the reference up between which the level up hands over to the carried one (about 11° and 4°).</summary>
    private const float LevelUpLimit = 0.98f, CarriedUpLimit = 0.998f;

    private Vector3 Up(Vector3 forward, int piece, float frac)
    {
        var ups = _sampleUp!;
        var rmf = Vector3.Lerp(ups[piece], ups[Math.Min(piece + 1, ups.Length - 1)], frac);
        if (upMode == PathUpMode.RotationMinimizing) return Square(rmf, forward, ups[piece]);
        var reference = ReferenceUp();
        var along = Vector3.Dot(reference, forward);
        var level = reference - forward * along;
        along = MathF.Abs(along);
        if (along < LevelUpLimit) return Vector3.Normalize(level);
        // Close to the reference direction itself the level up is undefined (it turns fast about the
        // pole): hand over smoothly to the carried, rotation-minimising up.
        var carried = Square(rmf, forward, ups[piece]);
        if (along >= CarriedUpLimit || level.LengthSquared() < 1e-10f) return carried;
        var w = Mathf.SmoothStep(0f, 1f, (along - LevelUpLimit) / (CarriedUpLimit - LevelUpLimit));
        return Square(Vector3.Lerp(Vector3.Normalize(level), carried, w), forward, carried);
    }

    private static void Grow<T>(ref T[]? array, int size)
    {
        if (array is null || array.Length != size) array = new T[size];
    }
}
