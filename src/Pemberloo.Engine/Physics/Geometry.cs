/*
 * Holds a collider's world-space form and answers overlap, nearest-point and ray questions about
 * it with plain math, keeping no state between calls. SetBox and SetSphere each write all fields
 * of a WorldShape, so one struct can be refilled as either kind. The tests then branch on Kind,
 * and box tests against points and rays first move them into the box's own frame, where the box is
 * axis-aligned and centred on zero. BoundsOverlap and RayBounds look only at Min and Max, as cheap
 * rejections ahead of the exact tests.
 */
using System.Numerics;

namespace Pemberloo.Engine;

internal enum ShapeKind : byte { Box, Sphere }

/// <summary>A collider's shape in world space: an oriented box or a sphere, with its axis-aligned bounds.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    /// <summary>The box's unit axes in world space (the rotation's columns).</summary>
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Half edge lengths of a box along its axes.</summary>
    public Vector3 Half;
    public float Radius;
    public Vector3 Min, Max;

    public void SetBox(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Kind = ShapeKind.Box;
        Center = center;
        Rotation = rotation;
        Half = half;
        Radius = 0f;
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        // Each half edge adds its absolute projection on every world axis, which gives the
        // tightest enclosing box. Half (1, 1, 1) turned 45 degrees about Y gives 0.707 + 0.707 =
        // 1.414 on X and Z, and 1 on Y.
        var extent = Vector3.Abs(AxisX) * half.X + Vector3.Abs(AxisY) * half.Y + Vector3.Abs(AxisZ) * half.Z;
        Min = center - extent;
        Max = center + extent;
    }

    public void SetSphere(Vector3 center, Quaternion rotation, float radius)
    {
        Kind = ShapeKind.Sphere;
        Center = center;
        Rotation = rotation;
        Radius = radius;
        Half = new Vector3(radius);
        // A sphere keeps the world axes whatever its rotation, since its tests here use only the
        // centre and radius.
        AxisX = Vector3.UnitX;
        AxisY = Vector3.UnitY;
        AxisZ = Vector3.UnitZ;
        Min = center - Half;
        Max = center + Half;
    }

    /// <summary>A point given in the box's frame (relative to its centre, along its axes).</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        // Dotting with the axes undoes the rotation only while they are unit length and
        // perpendicular, so SetBox must be given a normalized rotation.
        var d = p - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 FromLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;
}

/// <summary>Exact overlap and ray tests between world shapes.</summary>
internal static class Geometry
{
    /// <summary>
    /// Comparisons are inclusive, so boxes that only touch count as overlapping; a gap on a single
    /// axis is enough to reject.
    /// </summary>
    public static bool BoundsOverlap(in WorldShape a, Vector3 min, Vector3 max) =>
        a.Min.X <= max.X && a.Max.X >= min.X &&
        a.Min.Y <= max.Y && a.Max.Y >= min.Y &&
        a.Min.Z <= max.Z && a.Max.Z >= min.Z;

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (!BoundsOverlap(in a, b.Min, b.Max)) return false;
        // Mixed pairs are passed with the box first, so one BoxSphere routine serves both argument
        // orders.
        if (a.Kind == ShapeKind.Sphere)
            return b.Kind == ShapeKind.Sphere ? SphereSphere(a.Center, a.Radius, b.Center, b.Radius) : BoxSphere(in b, a.Center, a.Radius);
        return b.Kind == ShapeKind.Sphere ? BoxSphere(in a, b.Center, b.Radius) : BoxBox(in a, in b);
    }

    /// <summary>
    /// There is no bounds rejection here, unlike Overlap; the sphere queries narrow their
    /// candidates through the grid beforehand.
    /// </summary>
    public static bool OverlapSphere(in WorldShape a, Vector3 center, float radius) =>
        a.Kind == ShapeKind.Sphere ? SphereSphere(a.Center, a.Radius, center, radius) : BoxSphere(in a, center, radius);

    private static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb)
    {
        var r = ra + rb;
        // Squared values spare a square root, and contact counts: radii 1 and 2 with centres 3
        // apart give 9 <= 9.
        return Vector3.DistanceSquared(ca, cb) <= r * r;
    }

    private static bool BoxSphere(in WorldShape box, Vector3 center, float radius)
    {
        var local = box.ToLocal(center);
        // Clamping each axis yields the box point nearest the centre. With half (1, 1, 1) and
        // local (3, 0, 0) it is (1, 0, 0), so a radius of 2 just touches. A centre inside clamps
        // to itself, at distance zero, and overlaps even with radius 0.
        var closest = Vector3.Clamp(local, -box.Half, box.Half);
        return Vector3.DistanceSquared(local, closest) <= radius * radius;
    }

    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Sphere)
        {
            var d = p - s.Center;
            var len = d.Length();
            // A point at the centre returns here, so the division never sees a zero length.
            return len <= s.Radius ? p : s.Center + d * (s.Radius / len);
        }
        var local = s.ToLocal(p);
        return s.FromLocal(Vector3.Clamp(local, -s.Half, s.Half));
    }

    /// <summary>Separating-axis test of two oriented boxes (the 15 axes of the faces and edge pairs).</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // Near-parallel edges have a cross product close to zero, where rounding could fake a
        // separation. This margin widens the projected reaches and tips such cases towards
        // overlap.
        const float eps = 1e-6f;
        Span<Vector3> au = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> bu = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ae = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> be = [b.Half.X, b.Half.Y, b.Half.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                // Row i, column j holds the cosine between axis i of a and axis j of b; the later
                // loops rely on this layout.
                r[i * 3 + j] = Vector3.Dot(au[i], bu[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        var d = b.Center - a.Center;
        // The centre offset expressed in a's frame, so it can be compared directly with a's half
        // edges.
        Span<float> t = [Vector3.Dot(d, au[0]), Vector3.Dot(d, au[1]), Vector3.Dot(d, au[2])];

        // Face axes of a: the boxes are apart if the offset exceeds a's half edge plus b's reach
        // projected on that axis.
        for (var i = 0; i < 3; i++)
        {
            var rb = be[0] * absR[i * 3] + be[1] * absR[i * 3 + 1] + be[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ae[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ae[0] * absR[j] + ae[1] * absR[3 + j] + ae[2] * absR[6 + j];
            // Face axes of b: the offset is already in a's frame, so column j of r projects it
            // onto b's axis.
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + be[j]) return false;
        }
        // Axes perpendicular to one edge of each box catch edge-to-edge gaps that the face axes
        // miss. They are not normalized: the distance and both reaches scale by the same length,
        // so the comparison still holds.
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ae[i1] * absR[i2 * 3 + j] + ae[i2] * absR[i1 * 3 + j];
                var rb = be[j1] * absR[i * 3 + j2] + be[j2] * absR[i * 3 + j1];
                var dist = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (dist > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Where a ray (unit direction) first enters the shape, within <paramref name="maxDistance"/>. A ray that
    /// starts inside the shape does not hit it.
    /// </summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (s.Kind == ShapeKind.Sphere)
        {
            var m = origin - s.Center;
            var c = Vector3.Dot(m, m) - s.Radius * s.Radius;
            // A non-positive c means the origin is inside or on the sphere, which counts as no
            // hit.
            if (c <= 0f) return false;
            var b = Vector3.Dot(m, direction);
            // The origin is outside at this point, so a ray heading away from the centre cannot
            // meet the sphere.
            if (b > 0f) return false;
            var disc = b * b - c;
            if (disc < 0f) return false;
            // The smaller root of t*t + 2bt + c = 0 is the entry; this form needs a unit
            // direction. From 5 units away, aimed at the centre of a radius 1 sphere, b = -5, c =
            // 24, disc = 1 and the hit is at 4.
            var hit = -b - MathF.Sqrt(disc);
            if (hit > maxDistance) return false;
            distance = MathF.Max(hit, 0f);
            normal = Vector3.Normalize(origin + direction * distance - s.Center);
            return true;
        }

        var o = s.ToLocal(origin);
        var dir = new Vector3(Vector3.Dot(direction, s.AxisX), Vector3.Dot(direction, s.AxisY), Vector3.Dot(direction, s.AxisZ));
        if (MathF.Abs(o.X) <= s.Half.X && MathF.Abs(o.Y) <= s.Half.Y && MathF.Abs(o.Z) <= s.Half.Z) return false;
        var tMin = 0f;
        var tMax = maxDistance;
        var axis = -1;
        var sign = 0f;
        // Each axis narrows the interval [tMin, tMax] in which the ray lies between that pair of
        // faces. With half 1, origin (-3, 0, 0) and direction +X, the X faces give 2 and 4, so the
        // distance is 2 and the normal is -AxisX.
        for (var i = 0; i < 3; i++)
        {
            var oi = o[i];
            var di = dir[i];
            var hi = s.Half[i];
            // A ray parallel to these faces would divide by almost zero; it misses if it starts
            // outside them, otherwise this axis sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            var inv = 1f / di;
            var t1 = (-hi - oi) * inv;
            var t2 = (hi - oi) * inv;
            // Entry is through the negative face unless the swap below shows the ray travels the
            // other way.
            var enterSign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                enterSign = 1f;
            }
            // The last face plane crossed is where the ray enters the box, so its axis and sign
            // supply the normal.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = enterSign;
            }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // No face was crossed ahead of the origin, so there is no entry point or normal to report.
        if (axis < 0) return false;
        distance = tMin;
        normal = axis switch { 0 => s.AxisX, 1 => s.AxisY, _ => s.AxisZ } * sign;
        return true;
    }

    /// <summary>Whether the segment from <paramref name="origin"/> along <paramref name="direction"/> up to the distance may touch the bounds.</summary>
    public static bool RayBounds(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance)
    {
        // The same interval test on world axes, except that an origin inside the bounds passes,
        // because it may still lie outside the shape itself.
        var tMin = 0f;
        var tMax = maxDistance;
        for (var i = 0; i < 3; i++)
        {
            var oi = origin[i];
            var di = direction[i];
            var lo = s.Min[i];
            var hi = s.Max[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            var inv = 1f / di;
            var t1 = (lo - oi) * inv;
            var t2 = (hi - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tMin) tMin = t1;
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        return true;
    }
}
