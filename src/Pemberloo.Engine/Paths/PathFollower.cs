using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>When a path follower moves.</summary>
public enum FollowerUpdateMode
{
    /// <summary>In each frame's update, by the frame's scaled time step.</summary>
    Update,
    /// <summary>In each physics step, by the fixed step.</summary>
    FixedUpdate,
}

/// <summary>
/// Moves its object along a <see cref="CoursePath"/> at <see cref="followSpeed"/> world units per second.
/// Each step (while <see cref="follow"/> is on and a valid path is set) it advances <see cref="distance"/>
/// and places the object on the path: sideways by <see cref="motionOffset"/>.x along the path's right and
/// upwards by its y along the path's up, turned to the path's frame and then by <see cref="rotationOffset"/>
/// (Euler degrees about the path's own axes: z rolls about the direction of travel). On an open path it stops
/// at the end, sets <see cref="ReachedEnd"/> and raises <see cref="onEndReached"/> once; on a closed one it
/// goes round. With <see cref="follow"/> off it leaves the object alone entirely.
/// </summary>
public sealed class PathFollower : Behaviour
{
    /// <summary>The path followed.</summary>
    public CoursePath? spline;

    /// <summary>World units per second along the path (negative runs backwards, stopping at the start).</summary>
    public float followSpeed = 1f;

    /// <summary>Moves and places the object while on.</summary>
    public bool follow = true;

    /// <summary>Distance travelled along the path, world units (within one lap on a closed path).</summary>
    public float distance;

    /// <summary>x: sideways along the path's right; y: upwards along the path's up (world units).</summary>
    public Vector2 motionOffset;

    /// <summary>Euler degrees applied in the path's frame after turning to it.</summary>
    public Vector3 rotationOffset;

    public bool applyPosition = true;
    public bool applyRotation = true;

    public FollowerUpdateMode updateMode = FollowerUpdateMode.Update;

    /// <summary>Raised once each time the end of an open path is reached.</summary>
    public event Action? onEndReached;

    /// <summary>World units short of the end of an open path that count as the end.</summary>
    public const float EndTolerance = 1e-4f;

    [NotCopied] private CoursePath? _warnedAbout;

    /// <summary>The same as <see cref="spline"/>.</summary>
    public CoursePath? path
    {
        get => spline;
        set => spline = value;
    }

    /// <summary>True while the follower stands at the end of an open path.</summary>
    public bool ReachedEnd { get; private set; }

    protected override void Update()
    {
        if (updateMode == FollowerUpdateMode.Update) Move(Time.deltaTime);
    }

    protected override void FixedUpdate()
    {
        if (updateMode == FollowerUpdateMode.FixedUpdate) Move(Time.fixedDeltaTime);
    }

    /// <summary>Sets the distance and, when following, places the object there at once.</summary>
    public void SetDistance(float value)
    {
        distance = value;
        Move(0f);
    }

    /// <summary>Advances by <paramref name="dt"/> seconds of travel and places the object.</summary>
    internal void Move(float dt)
    {
        if (!follow) return;
        var p = spline;
        if (p is null || !p) return;
        if (!p.IsValid)
        {
            if (!ReferenceEquals(_warnedAbout, p))
            {
                _warnedAbout = p;
                Debug.LogWarning($"PathFollower on '{gameObject.name}': the path '{p.gameObject.name}' has fewer than two points, so the object stays where it is.");
            }
            return;
        }

        var length = p.Length;
        distance += followSpeed * dt;
        if (float.IsNaN(distance)) distance = 0f;
        var wasAtEnd = ReachedEnd;
        if (p.closed)
        {
            // Kept within one lap, so that float precision does not wear away over a long run.
            if (length > 0f)
            {
                distance %= length;
                if (distance < 0f) distance += length;
            }
            ReachedEnd = false;
        }
        else
        {
            // Within a hair of the end (float steps rarely land on it exactly) counts as the end.
            if (distance >= length - EndTolerance) distance = length;
            distance = Mathf.Clamp(distance, 0f, length);
            ReachedEnd = distance >= length;
        }

        p.EvaluateFrame(distance, out var position, out var forward, out var up);
        var t = transform;
        if (applyPosition)
        {
            var right = Vector3.Cross(up, forward);
            t.position = position + right * motionOffset.X + up * motionOffset.Y;
        }
        if (applyRotation)
            t.rotation = Mathf.LookRotation(forward, up) * Mathf.FromEuler(rotationOffset);

        if (ReachedEnd && !wasAtEnd)
        {
            try { onEndReached?.Invoke(); }
            catch (Exception e) { Debug.LogError($"{e.GetType().Name} in PathFollower.onEndReached on '{gameObject.name}': {e.Message}\n{e.StackTrace}"); }
        }
    }
}
