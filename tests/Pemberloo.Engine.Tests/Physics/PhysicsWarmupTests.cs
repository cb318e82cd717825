/*
 * Compares the same card throw run alone and run while a worker thread repeats
 * PhysicsWarmup.Rehearse. ThrowCard builds a fresh host each time and returns the card's final
 * position, which must not depend on the worker.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Physics;

/// <summary>The physics rehearsal: it really simulates contacts, and running it on a worker leaves the game's own simulation exactly as it would be.</summary>
public class PhysicsWarmupTests
{
    [Fact]
    public void TheRehearsalMakesContactsAndRunsBesideTheGamesSimulationWithoutChangingIt()
    {
        Assert.True(PhysicsWarmup.Rehearse() >= 3, "the rehearsal's bodies should meet the floor and each other");

        var alone = ThrowCard(() => { });
        using var stop = new CancellationTokenSource();
        var rehearsals = 0;
        var worker = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                PhysicsWarmup.Rehearse();
                Interlocked.Increment(ref rehearsals);
            }
        });
        worker.Start();
        Vector3 beside;
        try
        {
            // Sleep(0) offers the processor to other threads before each frame, giving the worker
            // chances to run between steps.
            beside = ThrowCard(() => Thread.Sleep(0));
        }
        finally
        {
            // The finally block ends the worker even when the throw fails, and Join must finish
            // before stop is disposed.
            stop.Cancel();
            worker.Join();
        }
        Assert.True(Volatile.Read(ref rehearsals) > 0);
        // The comparison has no tolerance: the smallest difference in the simulation fails it.
        Assert.Equal(alone, beside);
    }

    private static Vector3 ThrowCard(Action eachFrame)
    {
        using var host = new EngineHost();
        Make.Box("table", Vector3.Zero, new Vector3(4, 1, 4));
        var card = Make.Box("card", new Vector3(-1, 3, 0), Vector3.One);
        var rb = Make.Body(card, mass: 0.5f);
        rb.velocity = new Vector3(1f, 1.5f, 0.3f);
        rb.angularVelocity = new Vector3(0.5f, 2f, 0f);
        for (var i = 0; i < 150; i++)
        {
            eachFrame();
            host.Step();
        }
        return card.transform.position;
    }
}
