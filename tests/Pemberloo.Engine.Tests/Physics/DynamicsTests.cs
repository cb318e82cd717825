/*
 * Runs small rigid-body scenes through the engine and checks where bodies end up, how fast they
 * move and which contacts are reported. Scenes are built with the Make helpers, then advanced
 * either by StepSeconds, for outcomes after a span of time, or by Make.PhysicsSteps, where the
 * result depends on an exact number of steps. Positions are compared with ranges or tolerances
 * because the solver settles near the ideal pose, not exactly on it.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Physics;

public class DynamicsTests
{
    [Fact]
    public void ABoxThrownOntoAStaticBoxComesToRestOnIt()
    {
        using var host = new EngineHost();
        var table = Make.Box("table", Vector3.Zero, new Vector3(4, 1, 4));
        var card = Make.Box("card", new Vector3(-1, 3, 0), Vector3.One);
        var rb = Make.Body(card, mass: 0.5f);
        var log = card.gameObject.AddComponent<ContactLog>();
        var tableLog = table.gameObject.AddComponent<ContactLog>();
        rb.velocity = new Vector3(1f, 1.5f, 0.3f);
        rb.angularVelocity = new Vector3(0.5f, 2f, 0f);

        host.StepSeconds(4f);

        var p = card.transform.position;
        // The table top is at 0.5 and the card's half edge is 0.5, so the ideal centre height is
        // 1. The range leaves room for slight sinking or hovering.
        Assert.InRange(p.Y, 0.95f, 1.02f);
        Assert.InRange(p.X, -2f, 2f);
        Assert.InRange(p.Z, -2f, 2f);
        Assert.True(rb.velocity.Length() < 0.05f, $"velocity {rb.velocity}");
        Assert.True(rb.angularVelocity.Length() < 0.05f, $"angular velocity {rb.angularVelocity}");
        Assert.True(rb.IsSleeping());
        // It lies on a face: its up axis is vertical or horizontal.
        var up = MathF.Abs(card.transform.up.Y);
        Assert.True(up > 0.98f || up < 0.02f, $"up {card.transform.up}");
        Assert.True(log.Count("collision") >= 1);
        // Assert.All passes on an empty list, so the count check before it is what proves that a
        // contact was reported at all.
        Assert.All(log.events, e => Assert.Same(table, e.other));
        // The table has no body of its own, yet its object must receive the callback too.
        Assert.Contains(tableLog.events, e => e.kind == "collision" && e.other == card);
    }

    [Fact]
    public void ABodyWhoseColliderIsOnAChildFallsAsThatShapeAndMovesItsOwnTransform()
    {
        using var host = new EngineHost();
        var table = Make.Box("table", Vector3.Zero, new Vector3(4, 1, 4));
        var card = new GameObject("card");
        card.transform.position = new Vector3(0.5f, 3, 0);
        var rb = card.AddComponent<Rigidbody>();
        // The position is local to the card, so the collider starts at world height 3.5. The
        // Rigidbody was added first and has to pick up a collider that appears on a child later.
        var cardBody = Make.Box("card body", new Vector3(0, 0.5f, 0), new Vector3(1, 0.2f, 1.4f), parent: card.transform);
        cardBody.transform.localRotation = Mathf.FromEuler(0, 90, 0);
        var log = cardBody.gameObject.AddComponent<ContactLog>();

        host.StepSeconds(3f);

        // The card body's bottom rests on the table top (0.5): its centre at 0.6, the card's origin 0.5 below.
        Assert.InRange(cardBody.transform.position.Y, 0.57f, 0.62f);
        Assert.InRange(card.transform.position.Y, 0.07f, 0.12f);
        // An unchanged local position shows that the simulation moved the card's transform and
        // carried the child along, instead of moving the child itself.
        Assert.Equal(new Vector3(0, 0.5f, 0), cardBody.transform.localPosition);
        // The quarter turn about y lays the child's right axis along world z. The absolute value
        // accepts either direction.
        Assert.True(MathF.Abs(Vector3.Dot(cardBody.transform.right, Vector3.UnitZ)) > 0.99f, $"right {cardBody.transform.right}");
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.Contains(log.events, e => e.kind == "collision" && e.other == table);
    }

    [Fact]
    public void ACopyHasItsOwnBodyAndMovingTheTransformTeleportsIt()
    {
        using var host = new EngineHost();
        Make.Box("floor", new Vector3(0, 0, 0), new Vector3(40, 1, 40));
        var box = Make.Box("box", new Vector3(0, 1, 0), Vector3.One);
        Make.Body(box);
        host.StepSeconds(1f);

        var copy = Object.Instantiate(box.gameObject);
        // The copy is made in the same place as the resting box and moved before any step runs. If
        // its body kept the old place, the height and x checks below would fail.
        copy.transform.position = new Vector3(10, 4, 0);
        host.StepSeconds(0.2f);
        // After 0.2 s the copy must have started to fall from 4 but still be well above the floor.
        Assert.InRange(copy.transform.position.Y, 3f, 3.95f);
        host.StepSeconds(3f);

        Assert.InRange(copy.transform.position.X, 9.9f, 10.1f);
        Assert.InRange(copy.transform.position.Y, 0.95f, 1.02f);
        Assert.InRange(box.transform.position.X, -0.05f, 0.05f);
        Assert.InRange(box.transform.position.Y, 0.95f, 1.02f);
        Assert.NotSame(box.attachedRigidbody, copy.GetComponent<Collider>()!.attachedRigidbody);
    }

    /// <summary>
    /// With a force of 10, mass 2 and a 0.02 s step, Force gives 10 / 2 × 0.02 = 0.1, Acceleration
    /// 10 × 0.02 = 0.2, Impulse 10 / 2 = 5 and VelocityChange 10. The torque of 1 follows the same
    /// pattern with inertia 0.2 in place of mass: 0.1, 0.02, 5 and 1.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f, 0.02f)]
    [InlineData(ForceMode.Impulse, 5f, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f, 1f)]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float expectedSpeed, float expectedSpin)
    {
        using var host = new EngineHost();
        // Mass 2, radius 0.5: moment of inertia 2/5 m r² = 0.2.
        var ball = Make.Sphere("ball", Vector3.Zero, 0.5f);
        var rb = Make.Body(ball, mass: 2f);
        rb.useGravity = false;
        // Angular drag would take a share of the spin in each step and blur the comparison with
        // the exact rule.
        rb.angularDrag = 0f;
        Make.PhysicsSteps(host, 1);

        rb.AddForce(new Vector3(10, 0, 0), mode);
        rb.AddTorque(new Vector3(0, 1, 0), mode);
        Make.PhysicsSteps(host, 1);
        Assert.Equal(expectedSpeed, rb.velocity.X, expectedSpeed * 0.02f);
        Assert.Equal(expectedSpin, rb.angularVelocity.Y, expectedSpin * 0.03f);

        // Forces last one step only.
        Make.PhysicsSteps(host, 1);
        Assert.Equal(expectedSpeed, rb.velocity.X, expectedSpeed * 0.02f);
    }

    [Fact]
    public void DragSlowsABodyByItsRatePerSecond()
    {
        using var host = new EngineHost();
        var rb = Make.Body(Make.Sphere("ball", Vector3.Zero, 0.5f));
        rb.useGravity = false;
        rb.drag = 1f;
        rb.velocity = new Vector3(10, 0, 0);
        // Fifty steps are one second, which brings the speed from 10 down to about 3.72.
        Make.PhysicsSteps(host, 50);
        // Each 0.02 s step divides the speed by 1 + drag × 0.02.
        Assert.Equal(10f / MathF.Pow(1.02f, 50), rb.velocity.X, 0.05f);
    }

    [Fact]
    public void KinematicMovePositionSweepsAndPushesADynamicBoxAside()
    {
        using var host = new EngineHost();
        Make.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var box = Make.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        Make.Body(box);
        var pusher = Make.Box("pusher", new Vector3(-3, 0.5f, 0), Vector3.One);
        var rb = Make.Body(pusher, kinematic: true);

        for (var i = 0; i < 100; i++)
        {
            // The target is measured from the current transform, so a step must run between calls
            // for the moves to add up. A hundred moves of 0.04 take the pusher from -3 to 1.
            rb.MovePosition(pusher.transform.position + new Vector3(0.04f, 0, 0));
            Make.PhysicsSteps(host, 1);
        }

        Assert.Equal(1f, pusher.transform.position.X, 0.01f);
        // The pusher's leading face ends at 1.5, so a box pushed clear of it has its centre at 2
        // or beyond; 1.9 allows for a little overlap.
        Assert.True(box.transform.position.X > 1.9f, $"box at {box.transform.position}");
    }

    [Fact]
    public void TimeScaleZeroRunsNoPhysicsStep()
    {
        using var host = new EngineHost();
        var box = Make.Box("box", new Vector3(0, 5, 0), Vector3.One);
        Make.Body(box);
        // The zone's top and the box's underside both lie at 4.5, so the box enters as soon as it
        // falls.
        var zone = Make.Box("zone", new Vector3(0, 4, 0), new Vector3(3, 1, 3), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        Time.timeScale = 0f;
        var steps = PhysicsWorld.StepCount;

        host.StepSeconds(2f);

        Assert.Equal(steps, PhysicsWorld.StepCount);
        Assert.Equal(5f, box.transform.position.Y);
        Assert.Empty(zoneLog.events);

        Time.timeScale = 1f;
        host.StepSeconds(0.5f);
        Assert.True(box.transform.position.Y < 4.5f);
        // Half a second is too short for the box to drop out of the zone, so no exit is recorded.
        Assert.Equal(["enter"], zoneLog.Kinds);
    }

    [Fact]
    public void ZeroAndNegativeSizesAreRaisedAndReportedOnce()
    {
        using var host = new EngineHost();
        var flat = Make.Box("flat card", new Vector3(0, 2, 0), new Vector3(1, 0, 1));
        Make.Body(flat);
        var dot = Make.Sphere("dot", new Vector3(3, 0, 0), -1f);
        Make.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

        host.StepSeconds(2f);
        // The full name is needed because plain Physics would mean this test namespace. The ray
        // meets the dot before the floor, whose top is at 0, only if the dot's radius of -1 was
        // raised above zero.
        Assert.True(Pemberloo.Engine.Physics.Raycast(new Ray(new Vector3(3, 5, 0), -Vector3.UnitY), out var hit));
        Assert.Same(dot, hit.collider);

        Assert.Equal(1, host.Log.Count("'flat card'"));
        Assert.Equal(1, host.Log.Count("'dot'"));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
        // The raised thickness must stay small: the card comes to rest with its centre almost at
        // the floor's top.
        Assert.InRange(flat.transform.position.Y, -0.05f, 0.05f);
    }
}
