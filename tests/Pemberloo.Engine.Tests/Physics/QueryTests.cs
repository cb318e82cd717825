/*
 * Checks the ray and sphere queries against a fixed set of colliders whose distances can be worked
 * out by hand. Scene builds that set and returns the colliders by name, and the theories look up
 * the expected ones there. No test steps the host, so the queries have to find newly made, turned
 * and moved colliders without a physics step in between.
 */
using System.Numerics;
using Pemberloo.Engine;
using PhysicsApi = Pemberloo.Engine.Physics;

namespace Pemberloo.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// A box (edges 2) at z 5, a sphere (radius 1) at x 5, a trigger box at z -5, a box turned 45° about y at
    /// (10, 0, 10), a unit box under a parent scaled by 2 at x 20, a disabled box at y 5, a box on an inactive
    /// object at y -5, and a kinematic body at x -5.
    /// </summary>
    private static Dictionary<string, Collider> Scene()
    {
        var scene = new Dictionary<string, Collider>
        {
            ["box"] = Make.Box("box", new Vector3(0, 0, 5), new Vector3(2, 2, 2)),
            ["sphere"] = Make.Sphere("sphere", new Vector3(5, 0, 0), 1f),
            ["trigger"] = Make.Box("trigger", new Vector3(0, 0, -5), new Vector3(2, 2, 2), trigger: true),
            ["turned"] = Make.Box("turned", new Vector3(10, 0, 10), new Vector3(2, 2, 2)),
            ["body"] = Make.Box("body", new Vector3(-5, 0, 0), new Vector3(2, 2, 2)),
        };
        // The turn comes after the box is made, so the queries must take the current rotation into
        // account.
        scene["turned"].transform.rotation = Mathf.FromEuler(0, 45, 0);
        Make.Body(scene["body"], kinematic: true);
        var parent = new GameObject("scaled parent");
        parent.transform.position = new Vector3(20, 0, 0);
        parent.transform.localScale = new Vector3(2, 2, 2);
        // The unit box doubles to edges of 2, centred on the parent at x 20, with its near face at
        // z -1.
        scene["scaled"] = Make.Box("scaled", Vector3.Zero, Vector3.One, parent: parent.transform);
        // This box and the inactive one are left out of the dictionary, since no query may return
        // them. They stand 4 units from the origin, well within the reach of the queries.
        var disabled = Make.Box("disabled", new Vector3(0, 5, 0), new Vector3(2, 2, 2));
        disabled.enabled = false;
        var inactive = Make.Box("inactive", new Vector3(0, -5, 0), new Vector3(2, 2, 2));
        inactive.gameObject.SetActive(false);
        return scene;
    }

    /// <summary>
    /// The grazing ray runs 0.6 off centre and meets the unit sphere √(1 - 0.36) = 0.8 before its
    /// centre, at 5 - 0.8 = 4.2. The turned box's centre is 10√2 ≈ 14.14 away and its face is
    /// square to the ray, so the hit comes 1 earlier. The ray that misses it follows x + z = 17.8:
    /// the near face lies at about 18.59, but the corner of the bounds is at about 17.17.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, QueryTriggerInteraction, string?, float, Vector3> Rays => new()
    {
        // name, origin, direction, max distance, triggers, expected collider, distance, normal
        { "front face", Vector3.Zero, Vector3.UnitZ, 100f, QueryTriggerInteraction.UseGlobal, "box", 4f, -Vector3.UnitZ },
        { "too short", Vector3.Zero, Vector3.UnitZ, 3.9f, QueryTriggerInteraction.UseGlobal, null, 0f, default },
        { "sphere", Vector3.Zero, Vector3.UnitX, float.PositiveInfinity, QueryTriggerInteraction.UseGlobal, "sphere", 4f, -Vector3.UnitX },
        { "sphere grazed off centre", new Vector3(0, 0.6f, 0), Vector3.UnitX, 100f, QueryTriggerInteraction.UseGlobal, "sphere", 4.2f, new Vector3(-0.8f, 0.6f, 0) },
        { "trigger by default", Vector3.Zero, -Vector3.UnitZ, 100f, QueryTriggerInteraction.UseGlobal, "trigger", 4f, Vector3.UnitZ },
        { "trigger ignored", Vector3.Zero, -Vector3.UnitZ, 100f, QueryTriggerInteraction.Ignore, null, 0f, default },
        { "turned box", Vector3.Zero, Vector3.Normalize(new Vector3(1, 0, 1)), 100f, QueryTriggerInteraction.UseGlobal, "turned", 14.142136f - 1f, -Vector3.Normalize(new Vector3(1, 0, 1)) },
        { "inside the turned box's bounds, outside the box", new Vector3(0, 0, 17.8f), Vector3.Normalize(new Vector3(1, 0, -1)), 100f, QueryTriggerInteraction.UseGlobal, null, 0f, default },
        { "scaled by parent", new Vector3(20, 0, -5), Vector3.UnitZ, 100f, QueryTriggerInteraction.UseGlobal, "scaled", 4f, -Vector3.UnitZ },
        { "disabled", Vector3.Zero, Vector3.UnitY, 100f, QueryTriggerInteraction.UseGlobal, null, 0f, default },
        { "inactive", Vector3.Zero, -Vector3.UnitY, 100f, QueryTriggerInteraction.UseGlobal, null, 0f, default },
        { "starts inside", new Vector3(0, 0, 5), Vector3.UnitZ, 100f, QueryTriggerInteraction.UseGlobal, null, 0f, default },
        { "nearest of two", new Vector3(0, 0, -10), Vector3.UnitZ, 100f, QueryTriggerInteraction.Collide, "trigger", 4f, -Vector3.UnitZ },
        { "body", Vector3.Zero, -Vector3.UnitX, 100f, QueryTriggerInteraction.UseGlobal, "body", 4f, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void RaycastFindsTheNearestLiveCollider(string name, Vector3 origin, Vector3 direction, float maxDistance,
        QueryTriggerInteraction triggers, string? expected, float distance, Vector3 normal)
    {
        using var host = new EngineHost();
        var scene = Scene();
        var ray = new Ray(origin, direction);

        var found = PhysicsApi.Raycast(ray, out var hit, maxDistance, PhysicsApi.AllLayers, triggers);

        // The pattern test binds tighter than ==, so this reads as found == (expected is not
        // null).
        Assert.True(found == expected is not null, name);
        if (expected is null) return;
        Assert.Same(scene[expected], hit.collider);
        Assert.Equal(distance, hit.distance, 1e-3f);
        Assert.True(Vector3.Distance(normal, hit.normal) < 1e-3f, $"{name}: normal {hit.normal}");
        // The point is checked against the expected distance along the ray, so point and distance
        // must agree with each other.
        Assert.True(Vector3.Distance(ray.GetPoint(distance), hit.point) < 1e-3f, $"{name}: point {hit.point}");
        Assert.Same(hit.collider.transform, hit.transform);
        Assert.Same(hit.collider.attachedRigidbody, hit.rigidbody);
        // Only the box named body has a Rigidbody; hits on the others must report none.
        Assert.Equal(expected == "body", hit.rigidbody is not null);
    }

    /// <summary>
    /// The first two rows stand 0.5 in front of the box's face at z 4, so radius 0.6 reaches it and
    /// 0.4 does not. The sphere rows do the same across a gap of 1.1. In the last row, radius 5.5
    /// takes in the four live colliders 4 units from the origin, while the turned and scaled ones
    /// are much farther away.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 3.5f, 0.6f, "box")]
    [InlineData(0f, 0f, 3.5f, 0.4f, "")]
    [InlineData(5f, 0f, 2.1f, 1.2f, "sphere")]
    [InlineData(5f, 0f, 2.1f, 1.0f, "")]
    // Beyond the corner (1, 1, 6) of the box: the distance is √0.75 ≈ 0.866, though the bounds are nearer.
    [InlineData(1.5f, 1.5f, 6.5f, 0.8f, "")]
    [InlineData(1.5f, 1.5f, 6.5f, 0.9f, "box")]
    [InlineData(0f, 0f, -5f, 0.1f, "trigger")]
    [InlineData(20f, 0f, -1.2f, 0.3f, "scaled")]
    [InlineData(0f, 0f, 0f, 5.5f, "box,sphere,trigger,body")]
    public void OverlapSphereFindsWhatTouchesIt(float x, float y, float z, float radius, string expected)
    {
        using var host = new EngineHost();
        var scene = Scene();

        var found = PhysicsApi.OverlapSphere(new Vector3(x, y, z), radius);

        var names = expected.Length == 0 ? [] : expected.Split(',');
        // Sorting both sides by name keeps the test independent of the order in which the query
        // returns colliders.
        Assert.Equal(names.Select(n => scene[n]).OrderBy(c => c.name), found.OrderBy(c => c.name));
        Assert.Equal(found.Length > 0, PhysicsApi.CheckSphere(new Vector3(x, y, z), radius));
    }

    [Fact]
    public void NonAllocatingQueriesFillOnlyTheGivenArray()
    {
        using var host = new EngineHost();
        Scene();
        var one = new Collider[1];
        // Four colliders are in reach, but the result is the number written, which one slot limits
        // to 1.
        Assert.Equal(1, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 5.5f, one));
        Assert.NotNull(one[0]);
        var many = new Collider[8];
        // With room to spare, the same query reports all four.
        Assert.Equal(4, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 5.5f, many));
        Assert.Equal(0, PhysicsApi.OverlapSphereNonAlloc(new Vector3(0, 50, 0), 1f, many));

        var hits = new RaycastHit[4];
        var count = PhysicsApi.RaycastNonAlloc(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ), hits, 100f);
        // The ray passes through the trigger at distance 4 and the box at 14. Both count, so
        // triggers are included by default.
        Assert.Equal(2, count);
        Assert.True(hits[0].distance < hits[1].distance);
        Assert.Equal(["trigger", "box"], PhysicsApi.RaycastAll(new Ray(new Vector3(0, 0, -10), Vector3.UnitZ)).Select(h => h.collider.name));
    }

    [Fact]
    public void QueriesSeeTransformsMovedSinceTheLastStep()
    {
        using var host = new EngineHost();
        var box = Make.Box("box", Vector3.Zero, Vector3.One);
        Assert.True(PhysicsApi.CheckSphere(Vector3.Zero, 0.1f));
        // From here on the collider is changed with no step in between, and each query must
        // reflect the change at once.
        box.transform.position = new Vector3(0, 0, 10);
        Assert.False(PhysicsApi.CheckSphere(Vector3.Zero, 0.1f));
        Assert.True(PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        // The box is centred at z 10 with a half edge of 0.5, so its near face is at 9.5.
        Assert.Equal(9.5f, hit.distance, 1e-4f);
        box.size = new Vector3(1, 1, 4);
        Assert.True(PhysicsApi.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out hit));
        // A depth of 4 brings the near face to 10 - 2 = 8, so a changed size is picked up like a
        // changed position.
        Assert.Equal(8f, hit.distance, 1e-4f);
    }
}
