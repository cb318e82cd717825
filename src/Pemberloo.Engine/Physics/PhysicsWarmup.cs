using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;
using JMotion = Jitter2.Dynamics.MotionType;
using JMotionAxes = Jitter2.Dynamics.MotionAxes;
using JWorld = Jitter2.World;

namespace Pemberloo.Engine;

/// <summary>
/// Runs a small simulation of its own (boxes and spheres dropped onto a static box and into each
/// other, a kinematic mover, a reshape, removals) in a world of its own, so that the physics library's
/// code is compiled before the game's first dynamic body: without it the first steps after a body
/// appears (a thrown card) spend tens of milliseconds compiling on the main thread. Safe on a worker
/// thread: nothing of the engine's own world or objects is touched. Runs once per process.
/// </summary>
public static class PhysicsWarmup
{
    private static int _started;

    /// <summary>Starts the rehearsal on a worker thread (once per process); answers its task.</summary>
    public static Task RunInBackground()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1) return Task.CompletedTask;
        return Task.Run(() =>
        {
            try { Rehearse(); }
            catch (Exception e) { Debug.LogWarning($"Physics warm-up failed (the first steps compile instead): {e.GetType().Name}: {e.Message}"); }
        });
    }

    /// <summary>The rehearsal itself, on the calling thread; answers how many contacts began.</summary>
    public static int Rehearse()
    {
        var contacts = 0;
        using var world = new JWorld { SubstepCount = 2 };
        world.Gravity = new Vector3(0f, -9.81f, 0f);
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(20f, 1f, 20f));
        floor.Position = new Vector3(0f, -0.5f, 0f);
        floor.MotionType = JMotion.Static;

        var bodies = new List<JBody>();
        for (var i = 0; i < 4; i++)
        {
            var body = world.CreateRigidBody();
            body.Position = new Vector3(i * 0.4f, 1f + i * 1.1f, 0f);
            body.Orientation = Quaternion.CreateFromYawPitchRoll(0.3f * i, 0.2f, 0.1f);
            body.MotionType = JMotion.Dynamic;
            body.AffectedByGravity = true;
            body.AllowedMotion = i == 3 ? JMotionAxes.All & ~JMotionAxes.AngularX : JMotionAxes.All;
            body.AddShape(i % 2 == 0 ? new BoxShape(0.6f, 0.05f, 0.9f) : new SphereShape(0.3f));
            body.SetMassInertia(1f + i);
            body.Velocity = new Vector3(0.2f, -1f, 0.5f);
            body.AngularVelocity = new Vector3(0f, 1f, 0f);
            body.Damping = (0.01f, 0.02f);
            body.BeginCollide += _ => contacts++;
            bodies.Add(body);
        }
        var mover = world.CreateRigidBody();
        mover.AddShape(new BoxShape(1f, 1f, 1f));
        mover.Position = new Vector3(2f, 0.5f, 0f);
        mover.MotionType = JMotion.Kinematic;
        mover.Velocity = new Vector3(-1f, 0f, 0f);

        for (var step = 0; step < 90; step++)
        {
            world.SubstepCount = 2 + step % 3;
            world.Step(1f / 50f, multiThread: false);
            if (step == 30)
            {
                // A reshaped body, as a collider change makes one.
                bodies[0].ClearShapes();
                bodies[0].AddShape(new SphereShape(0.35f));
                bodies[0].SetMassInertia(1f);
                bodies[0].SetActivationState(true);
            }
            if (step == 60) world.Remove(bodies[1]);
        }
        return contacts;
    }
}
