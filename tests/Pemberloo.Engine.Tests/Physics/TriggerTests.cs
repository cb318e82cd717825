/*
 * Exercises trigger callbacks between colliders by building small scenes and stepping physics
 * through them. Each test opens an EngineHost, places shapes with Make, hangs a ContactLog or
 * TriggerCounter on the objects of interest, and then advances time through StepSeconds,
 * Make.PhysicsSteps or PhysicsWorld.Step. Enter and exit reports appear only as a result of those
 * steps, so a change to the scene is followed by at least one step before a log is read. The last
 * two tests also measure allocation on the calling thread, which is why they call
 * PhysicsWorld.Step directly and warm up first.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// The first three cases change how the mover is driven and keep the gate as the trigger; the
    /// fourth swaps the roles, so that a moving trigger meeting a solid, bodiless gate is reported
    /// just the same.
    /// </summary>
    [Theory]
    [InlineData("FixedUpdate", false)]
    [InlineData("Update", false)]
    [InlineData("MovePosition", false)]
    [InlineData("FixedUpdate", true)]
    public void KinematicBodyMovedAlongALineEntersAndLeavesOnce(string drive, bool moverIsTrigger)
    {
        var perFrame = drive == "Update";
        using var host = new EngineHost();
        // Exactly one of the pair is a trigger in each case, because the gate takes the opposite
        // of moverIsTrigger.
        var gate = Make.Box("gate", new Vector3(0, 0, 10), new Vector3(2, 2, 2), trigger: !moverIsTrigger);
        var gateLog = gate.gameObject.AddComponent<ContactLog>();
        var player = Make.Box("player", Vector3.Zero, Vector3.One, trigger: moverIsTrigger);
        Make.Body(player, kinematic: true);
        player.gameObject.AddComponent<LineMover>().velocity = new Vector3(0, 0, 5);
        player.gameObject.GetComponent<LineMover>()!.perFrame = perFrame;
        player.gameObject.GetComponent<LineMover>()!.byMovePosition = drive == "MovePosition";
        var log = player.gameObject.AddComponent<ContactLog>();

        // At 5 units a second, 4 seconds carry the player to about z = 20, well clear of the gate.
        // The check on Z below proves that it really travelled, so that the exit is not missing
        // merely for lack of motion.
        host.StepSeconds(4f);

        Assert.True(player.transform.position.Z > 19f);
        Assert.Equal(["enter", "exit"], log.Kinds);
        Assert.All(log.events, e => Assert.Same(gate, e.other));
        Assert.Equal(["enter", "exit"], gateLog.Kinds);
        Assert.All(gateLog.events, e => Assert.Same(player, e.other));
        // The front face reaches the gate at z = 8.5 and the back face leaves it at z = 11.5;
        // each is reported by the first physics step that sees it (a step or two of motion later at most).
        var tolerance = perFrame ? 0.2f : 0.11f;
        // The gate spans z = 9 to 11 and the player reaches 0.5 either side of its centre, hence 9
        // - 0.5 and 11 + 0.5. At this speed a step of 0.02 s covers 0.1, so 0.11 leaves room for
        // one step and rounding; moving per frame gets more room because frames and physics steps
        // need not line up.
        Assert.InRange(log.events[0].z, 8.49f, 8.5f + tolerance);
        Assert.InRange(log.events[1].z, 11.49f, 11.5f + tolerance);
    }

    /// <summary>
    /// Covers both places the required rigid body can be: on the parent that moves, with a wall
    /// that has none, or on the target, with a card that has none.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TriggerOnAChildFiresWhenItsParentMovesIntoACollider(bool bodyOnParent)
    {
        using var host = new EngineHost();
        var card = new GameObject("card");
        var cardLog = card.AddComponent<ContactLog>();
        card.AddComponent<LineMover>().velocity = new Vector3(0, 0, 4);
        var cardBody = Make.Box("card body", new Vector3(0, 0.5f, 0), new Vector3(1, 0.2f, 1.4f), trigger: true, parent: card.transform);
        var childLog = cardBody.gameObject.AddComponent<ContactLog>();

        Collider target;
        if (bodyOnParent)
        {
            card.AddComponent<Rigidbody>().isKinematic = true;
            target = Make.Box("wall", new Vector3(0, 0.5f, 5), new Vector3(4, 4, 1));
        }
        else
        {
            target = Make.Sphere("gem", new Vector3(0, 0.5f, 5), 0.5f);
            Make.Body(target, kinematic: true);
        }
        var targetLog = target.gameObject.AddComponent<ContactLog>();

        // Half a second at 4 units a second moves the card 2 units, so the front of its body is
        // near z = 2.7 and still short of the target. After a further second it is near z = 6, its
        // back at 5.3, which still overlaps the wall's 4.5 to 5.5; one enter and no exit is
        // therefore the right answer.
        host.StepSeconds(0.5f);
        Assert.Empty(childLog.events);
        host.StepSeconds(1f);

        Assert.Equal(["enter"], childLog.Kinds);
        Assert.Same(target, childLog.events[0].other);
        Assert.Equal(["enter"], targetLog.Kinds);
        Assert.Same(cardBody, targetLog.events[0].other);
        // The object of the rigid body hears about its child's trigger too; without one, only the child does.
        Assert.Equal(bodyOnParent ? 1 : 0, cardLog.Count("enter"));
    }

    /// <summary>
    /// Nothing moves in this test: the player sits at the centre of the zone throughout, so each
    /// exit can come only from switching an object or a collider off, and each further enter only
    /// from switching it back on.
    /// </summary>
    [Fact]
    public void LeavingByDeactivationOrDisablingReportsExitAndComingBackReportsEnter()
    {
        using var host = new EngineHost();
        var zone = Make.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var player = Make.Sphere("player", Vector3.Zero, 0.5f);
        Make.Body(player, kinematic: true);
        var playerLog = player.gameObject.AddComponent<ContactLog>();

        Make.PhysicsSteps(host, 1);
        Assert.Equal(["enter"], zoneLog.Kinds);

        player.gameObject.SetActive(false);
        Make.PhysicsSteps(host, 1);
        Assert.Equal(["enter", "exit"], zoneLog.Kinds);
        Assert.Same(player, zoneLog.events[1].other);
        // Both sides hear the end, so that a count kept by either stays balanced.
        Assert.Equal(["enter", "exit"], playerLog.Kinds);

        player.gameObject.SetActive(true);
        Make.PhysicsSteps(host, 1);
        // The step before this one lets the reactivated player enter again. Disabling the collider
        // component must then end the pair just as deactivating the whole object did, and the
        // second step shows that the exit is not repeated.
        zone.enabled = false;
        Make.PhysicsSteps(host, 2);
        zone.enabled = true;
        Make.PhysicsSteps(host, 1);
        Assert.Equal(["enter", "exit", "enter", "exit", "enter"], zoneLog.Kinds);
    }

    /// <summary>
    /// Changes the set of active colliders while a contact is being reported, which is what a
    /// pickup does. The pair must still be closed with an exit although its gem is gone by then.
    /// </summary>
    [Fact]
    public void CollectingInsideTheCallbackBalancesEnterAndExit()
    {
        using var host = new EngineHost();
        var player = Make.Sphere("player", Vector3.Zero, 0.5f);
        Make.Body(player, kinematic: true);
        player.gameObject.AddComponent<LineMover>().velocity = new Vector3(0, 0, 5);
        var playerLog = player.gameObject.AddComponent<ContactLog>();
        // The gems stand at z = 2, 4 and 6, and the player covers about 10 units in the 2 seconds,
        // so it meets all three in turn.
        var gems = Enumerable.Range(1, 3).Select(i => Make.Sphere("gem" + i, new Vector3(0, 0, i * 2), 0.3f, trigger: true)).ToList();
        playerLog.onEnter = other => other.gameObject.SetActive(false);

        host.StepSeconds(2f);

        // The strict alternation shows that the exit for a collected gem arrives before the next
        // gem is entered, not in a batch at the end.
        Assert.Equal(["enter", "exit", "enter", "exit", "enter", "exit"], playerLog.Kinds);
        Assert.All(gems, g => Assert.False(g.gameObject.activeSelf));
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void DestroyedObjectsGetNoCallbacksAndTheSurvivorHearsTheEnd()
    {
        using var host = new EngineHost();
        var zone = Make.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneLog = zone.gameObject.AddComponent<ContactLog>();
        var player = Make.Sphere("player", Vector3.Zero, 0.5f);
        Make.Body(player, kinematic: true);
        var playerLog = player.gameObject.AddComponent<ContactLog>();
        Make.PhysicsSteps(host, 1);
        Assert.Equal(["enter"], playerLog.Kinds);

        // Several steps follow, so that a late or repeated callback to the destroyed player would
        // show up in its log.
        Object.Destroy(player.gameObject);
        Make.PhysicsSteps(host, 3);

        Assert.Equal(["enter"], playerLog.Kinds);
        Assert.Equal(["enter", "exit"], zoneLog.Kinds);
        // The collider is read as a bool here: the survivor still gets its exit, but the other
        // side it is handed must test false because its object has been destroyed.
        Assert.False(zoneLog.events[1].other);

        // The old pair is gone: a new body in the same place enters once; destroying the zone tells the body.
        var again = Make.Sphere("again", Vector3.Zero, 0.5f);
        Make.Body(again, kinematic: true);
        var againLog = again.gameObject.AddComponent<ContactLog>();
        Make.PhysicsSteps(host, 2);
        Object.Destroy(zone.gameObject);
        Make.PhysicsSteps(host, 2);
        // The zone's log stops at its third entry because the zone itself is now the destroyed
        // side; only the newcomer hears that exit.
        Assert.Equal(["enter", "exit", "enter"], zoneLog.Kinds);
        Assert.Equal(["enter", "exit"], againLog.Kinds);
        Assert.DoesNotContain(host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The mover reaches 0.25 along each axis when it is not turned. At (1.1, 1.1) its nearest
    /// corner is (0.85, 0.85), whose sum 1.7 misses the diamond although the bounds overlap; at
    /// (0.8, 0.8) the sum is 1.1 and it hits. At x = 1.7 its face stops at 1.45, just short of
    /// 1.41, while turned by 45° its corner reaches in to about 1.35.
    /// </summary>
    [Theory]
    // A trigger box of edge 2 turned 45° about y is a diamond |x| + |z| ≤ 1.41 whose bounds reach 1.41 on each axis.
    [InlineData(1.1f, 1.1f, 0f, false)]
    [InlineData(0.8f, 0.8f, 0f, true)]
    [InlineData(1.7f, 0f, 0f, false)]
    [InlineData(1.7f, 0f, 45f, true)]
    public void TurnedBoxesOverlapByTheirShapesNotTheirBounds(float x, float z, float turnY, bool overlaps)
    {
        using var host = new EngineHost();
        var gate = Make.Box("gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        gate.transform.rotation = Mathf.FromEuler(0, 45, 0);
        var gateLog = gate.gameObject.AddComponent<ContactLog>();
        var mover = Make.Box("mover", new Vector3(x, 0, z), new Vector3(0.5f, 0.5f, 0.5f));
        mover.transform.rotation = Mathf.FromEuler(0, turnY, 0);
        Make.Body(mover, kinematic: true);

        Make.PhysicsSteps(host, 1);

        Assert.Equal(overlaps ? 1 : 0, gateLog.Count("enter"));
    }

    /// <summary>
    /// Both pairs overlap fully from the start. The first has a trigger but no rigid body on either
    /// side, the second has a kinematic body but no trigger, and neither condition is enough alone.
    /// </summary>
    [Fact]
    public void TwoStaticCollidersNeverTriggerAndTwoSolidBodiesNeverTrigger()
    {
        using var host = new EngineHost();
        var a = Make.Box("static trigger", Vector3.Zero, Vector3.One * 2, trigger: true);
        var aLog = a.gameObject.AddComponent<ContactLog>();
        Make.Box("static solid", Vector3.Zero, Vector3.One);
        var b = Make.Box("kinematic solid", new Vector3(5, 0, 0), Vector3.One);
        Make.Body(b, kinematic: true);
        var bLog = b.gameObject.AddComponent<ContactLog>();
        Make.Box("static solid 2", new Vector3(5, 0, 0), Vector3.One);
        Make.PhysicsSteps(host, 3);
        Assert.Empty(aLog.events);
        Assert.Empty(bLog.events);
    }

    [Fact]
    public void ACourseOfFiveHundredTriggersReportsEachGateOnceAndStepsWithoutAllocating()
    {
        using var host = new EngineHost();
        const int gates = 500;
        var counters = new List<TriggerCounter>();
        for (var i = 0; i < gates; i++)
        {
            // Gates of mixed sizes straddle the grid's cell borders; every tenth is wide enough to be kept out of the cells.
            var width = i % 10 == 0 ? 300f : 1f + i % 3;
            // Gates are 3.1 apart and 0.5 deep, leaving gaps of 2.6 that the 0.8 deep player fits
            // into, so it is inside one gate at a time. The sideways offsets stay within 0.6,
            // which keeps even the gates of width 1 in the path of a player at x = 0.5.
            var gate = Make.Box("gate" + i, new Vector3((i % 7) * 0.1f, 0, 3 + i * 3.1f), new Vector3(width, 2, 0.5f), trigger: true);
            counters.Add(gate.gameObject.AddComponent<TriggerCounter>());
        }
        var player = Make.Box("player", Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f));
        Make.Body(player, kinematic: true);
        var playerCount = player.gameObject.AddComponent<TriggerCounter>();

        void Run()
        {
            // A stride of 0.25 cannot jump over a gate, since player and gate overlap along 1.3
            // units of travel. The run starts before the first gate and ends past the last, so no
            // pair is left open when the second run jumps back to the start.
            for (var z = -2f; z < 3 + gates * 3.1f; z += 0.25f)
            {
                player.transform.position = new Vector3(0.5f, 0, z);
                PhysicsWorld.Step(0.02f);
            }
        }

        Run();
        Assert.Equal(gates, playerCount.enters);
        Assert.Equal(gates, playerCount.exits);
        Assert.All(counters, c => Assert.Equal((1, 1), (c.enters, c.exits)));

        // The first run has already paid the one-time costs, such as compiling the code and
        // growing buffers, so the second must allocate exactly nothing.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(2 * gates, playerCount.enters);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Unlike the test above, this one measures the very first pass over the gates, so storage the
    /// grid needs for newly reached cells may not be allocated along the way.
    /// </summary>
    [Fact]
    public void OnTheFirstPassAMoverThatGrowsAndGatesThatGoAllocateNoCells()
    {
        using var host = new EngineHost();
        var player = Make.Box("player", new Vector3(0, 0, -20), new Vector3(0.8f, 0.8f, 0.8f));
        Make.Body(player, kinematic: true);
        var playerCount = player.gameObject.AddComponent<TriggerCounter>();
        // One enter and exit first: the process's first trigger report has costs of its own, not the grid's.
        Make.Box("rehearsal", new Vector3(0, 0, -20), Vector3.One, trigger: true);
        PhysicsWorld.Step(0.02f);
        PhysicsWorld.Step(0.02f);
        // Moving 10 units off the rehearsal box makes the next step report its exit, so both kinds
        // of report have run before measuring starts.
        player.transform.position = new Vector3(0, 0, -10);
        PhysicsWorld.Step(0.02f);

        const int gates = 100;
        var row = new List<BoxCollider>();
        for (var i = 0; i < gates; i++) row.Add(Make.Box("gate" + i, new Vector3(0, 0, 3 + i * 3.1f), new Vector3(2, 2, 0.5f), trigger: true));
        PhysicsWorld.Step(0.02f); // the gates placed in the grid

        var before = GC.GetAllocatedBytesForCurrentThread();
        var step = 0;
        for (var z = -2f; z < 3 + gates * 3.1f; z += 0.25f, step++)
        {
            // Halfway the card grows (a level up) into cells nothing held; behind it the gates go (gems picked up).
            if (step == 600) player.transform.localScale = new Vector3(10f, 10f, 10f);
            // Gate i stands at 3 + 3.1 i, so it is switched off once the card's centre is at least
            // 1 unit past it. Floor matters before the first gate: at z = 2 the quotient is about
            // -0.65 and gives -1, whereas a bare cast would give 0 and remove gate 0 before the
            // card arrived.
            var behind = (int)MathF.Floor((z - 4f) / 3.1f);
            if (behind is >= 0 and < gates && row[behind].enabled) row[behind].enabled = false;
            player.transform.position = new Vector3(0.5f, 0, z);
            PhysicsWorld.Step(0.02f);
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against an empty success, since a card that met no gates would allocate nothing
        // either. The message is built after the byte count was taken and so does not disturb it.
        Assert.True(playerCount.enters > gates / 2, $"the card met only {playerCount.enters} gates");
        Assert.All(row, g => Assert.False(g.enabled));
        Assert.Equal(0, allocated);
    }
}
