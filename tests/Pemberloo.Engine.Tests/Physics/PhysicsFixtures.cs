/*
 * Supplies the scene builders and recording behaviours that the physics tests share. Make creates
 * colliders and bodies and advances the host by physics steps, while the behaviours are attached
 * to those objects and either note the callbacks they receive or move the object at a set
 * velocity.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Physics;

/// <summary>Records the trigger and collision callbacks its object receives, with the object's z at the time.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<(string kind, Collider other, float z)> events = new();
    public Action<Collider>? onEnter;

    protected override void OnTriggerEnter(Collider other)
    {
        // The event is stored before onEnter runs, so a handler that inspects the log already
        // finds it there.
        events.Add(("enter", other, transform.position.Z));
        onEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => events.Add(("exit", other, transform.position.Z));

    protected override void OnCollisionEnter(Collider other) => events.Add(("collision", other, transform.position.Z));

    public int Count(string kind) => events.Count(e => e.kind == kind);

    public string[] Kinds => events.Select(e => e.kind).ToArray();
}

/// <summary>Counts trigger callbacks without allocating (for the allocation check).</summary>
internal sealed class TriggerCounter : Behaviour
{
    public int enters, exits;

    protected override void OnTriggerEnter(Collider other) => enters++;

    protected override void OnTriggerExit(Collider other) => exits++;
}

/// <summary>Moves its transform at a constant velocity, each physics step or each frame, or its body by MovePosition.</summary>
internal sealed class LineMover : Behaviour
{
    public Vector3 velocity;
    public bool perFrame;
    public bool byMovePosition;

    protected override void FixedUpdate()
    {
        // perFrame wins over byMovePosition: when both are set, only Update moves the object.
        if (perFrame) return;
        // The Rigidbody must be on this same object; without one the call throws.
        if (byMovePosition) GetComponent<Rigidbody>()!.MovePosition(transform.position + velocity * Time.fixedDeltaTime);
        else transform.position += velocity * Time.fixedDeltaTime;
    }

    protected override void Update()
    {
        if (perFrame) transform.position += velocity * Time.deltaTime;
    }
}

internal static class Make
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, Transform? parent = null)
    {
        var go = new GameObject(name);
        // The parent is set first, without keeping the world pose, so the position below is read
        // in the parent's space and the parent's scale applies to the box.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var sphere = go.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.isTrigger = trigger;
        return sphere;
    }

    public static Rigidbody Body(Component on, bool kinematic = false, float mass = 1f)
    {
        var rb = on.gameObject.AddComponent<Rigidbody>();
        rb.isKinematic = kinematic;
        rb.mass = mass;
        return rb;
    }

    /// <summary>Runs frames until <paramref name="steps"/> more physics steps have run.</summary>
    public static void PhysicsSteps(EngineHost host, int steps)
    {
        // The count is compared after whole frames, so a frame that runs several steps can
        // overshoot the target.
        var target = PhysicsWorld.StepCount + steps;
        var guard = 0;
        while (PhysicsWorld.StepCount < target)
        {
            host.Step();
            // With time scale 0 no step runs and the loop would never end. For one step the limit
            // is 12 frames, and the 13th throws.
            if (++guard > steps * 4 + 8) throw new InvalidOperationException("physics steps did not run");
        }
    }
}
