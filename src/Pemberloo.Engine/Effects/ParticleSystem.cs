using System.Numerics;

namespace Pemberloo.Engine;

/// <summary>
/// Emits and simulates particles; simulated by the engine once per frame after the updates (scaled
/// time unless <see cref="MainModule.useUnscaledTime"/>), only while its object is active.
/// <para><b>Backend reads</b>, for each system of <see cref="All"/> whose object is active and that has
/// particles: <see cref="particles"/> (the live ones, in no particular order),
/// <see cref="particleToWorld"/> (carries each <see cref="Particle.position"/> into world space),
/// and <see cref="rendering"/> (texture or soft dot, blending, sorting order). Each particle is a
/// camera-facing square of side <see cref="Particle.size"/> world units, turned by
/// <see cref="Particle.rotation"/> degrees and tinted <see cref="Particle.color"/>. Reading the span
/// does not allocate; do not keep it past the frame.</para>
/// <para>Random values come from the system's own generator, seeded from the engine's
/// <see cref="Random"/> at the first play (or from <see cref="randomSeed"/> when
/// <see cref="useAutoRandomSeed"/> is off), so a run is repeatable for a seed.</para>
/// </summary>
public sealed partial class ParticleSystem : Component
{
    private const float Gravity = 9.81f;

    private static readonly LiveList<ParticleSystem> Live = new(32);

    public MainModule main = new();
    public EmissionModule emission = new();
    public ShapeModule shape = new();
    public SizeOverLifetimeModule sizeOverLifetime = new();
    public ColorOverLifetimeModule colorOverLifetime = new();
    public RotationOverLifetimeModule rotationOverLifetime = new();
    public RenderModule rendering = new();

    public bool useAutoRandomSeed = true;
    /// <summary>The seed used when <see cref="useAutoRandomSeed"/> is off.</summary>
    public uint randomSeed = 1;

    [NotCopied] private Particle[] _buffer = [];
    [NotCopied] private int _count;
    [NotCopied] private bool _playing, _emitting, _paused;
    [NotCopied] private bool _awakePending;
    [NotCopied] private float _time, _carry;
    [NotCopied] private uint _rng;

    /// <summary>Every attached system (test that its object is active before drawing).</summary>
    public static ReadOnlySpan<ParticleSystem> All => Live.Span;

    internal override void OnAttached()
    {
        Live.Add(this);
        _awakePending = true;
    }

    internal override void OnDetached() => Live.Remove(this);

    internal override void OnActiveChanged(bool active)
    {
        if (active)
        {
            _awakePending = true;
            return;
        }
        _awakePending = false;
        Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    static ParticleSystem() => EngineRuntime.Register(ResetAll);

    internal static void ResetAll() => Live.Clear();

    // --- state ----------------------------------------------------------------------------------------

    /// <summary>Playing: emitting, or after the last cycle of a one-shot system until its particles are gone. False while paused.</summary>
    public bool isPlaying => _playing && !_paused;

    public bool isEmitting => _playing && _emitting && !_paused;

    public bool isPaused => _paused;

    /// <summary>Not playing and no particle left.</summary>
    public bool isStopped => !_playing && !_paused && _count == 0;

    public int particleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The live particles.</summary>
    public ReadOnlySpan<Particle> particles => _buffer.AsSpan(0, _count);

    /// <summary>Identity in world simulation space, the object's local-to-world matrix in local space.</summary>
    public Matrix4x4 particleToWorld =>
        main.simulationSpace == ParticleSystemSimulationSpace.World ? Matrix4x4.Identity : transform.localToWorldMatrix;

    // --- control --------------------------------------------------------------------------------------

    /// <summary>Starts emitting from the start of a cycle (resumes when paused; nothing when already playing).</summary>
    public void Play()
    {
        _awakePending = false;
        if (_paused)
        {
            _paused = false;
            if (_playing) return;
        }
        if (_playing) return;
        if (_rng == 0) Seed();
        _playing = true;
        _emitting = true;
        _time = 0f;
        _carry = 0f;
    }

    /// <summary>Holds the system and its particles where they are.</summary>
    public void Pause()
    {
        if (_playing || _count > 0) _paused = true;
    }

    /// <summary>Stops emitting; by default live particles carry on until their lifetime ends.</summary>
    public void Stop(ParticleSystemStopBehavior behavior = ParticleSystemStopBehavior.StopEmitting)
    {
        _awakePending = false;
        _playing = false;
        _emitting = false;
        _paused = false;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) Clear();
    }

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, playing or not (as many as fit).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (_rng == 0) Seed();
        Spawn(count);
    }

    /// <summary>
    /// Sizes the particle buffer for <see cref="MainModule.maxParticles"/> now, so that the first emission
    /// allocates nothing (otherwise the buffer is made then). Call it once the system is set up.
    /// </summary>
    public void ReserveParticles()
    {
        var max = main.maxParticles;
        if (_buffer.Length == max) return;
        var next = new Particle[max];
        _count = Math.Min(_count, max);
        Array.Copy(_buffer, next, _count);
        _buffer = next;
    }

    private void Seed()
    {
        var seed = useAutoRandomSeed ? (uint)Random.Range(1, int.MaxValue) : randomSeed;
        _rng = seed == 0 ? 0x9E3779B9u : seed;
    }

    // --- simulation -----------------------------------------------------------------------------------

    /// <summary>Advances the system by <paramref name="dt"/> seconds (already scaled by the simulation speed); called by the engine.</summary>
    internal void Simulate(float dt)
    {
        if (_awakePending)
        {
            _awakePending = false;
            if (main.playOnAwake) Play();
        }
        if (_paused || !(dt > 0f)) return;
        if (_count > 0) Age(dt);
        if (_playing && _emitting) EmitOver(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    private void Age(float dt)
    {
        var g = new Vector3(0f, -Gravity * main.gravityModifier, 0f);
        if (main.simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
            g = transform.InverseTransformDirection(g);
        var sizeCurve = sizeOverLifetime.enabled ? sizeOverLifetime.size : null;
        var colorCurve = colorOverLifetime.enabled ? colorOverLifetime.color : null;
        var buffer = _buffer;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref buffer[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // Swap the last live particle in and look at this slot again.
                buffer[i] = buffer[--_count];
                i--;
                continue;
            }
            p.velocity += g * dt;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            Shade(ref p, sizeCurve, colorCurve);
        }
    }

    private static void Shade(ref Particle p, AnimationCurve? sizeCurve, Gradient? colorCurve)
    {
        var t = p.normalizedAge;
        p.size = sizeCurve is null ? p.startSize : p.startSize * sizeCurve.Evaluate(t);
        p.color = colorCurve is null ? p.startColor : p.startColor * colorCurve.Evaluate(t);
    }

    private void EmitOver(float dt)
    {
        var duration = main.duration;
        var t0 = _time;
        var t1 = t0 + dt;
        // A long frame may cover more than one cycle; each is emitted, up to a bound.
        var guard = 0;
        while (t1 >= duration && guard++ < 64)
        {
            EmitRange(t0, duration);
            if (!main.loop)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            t0 = 0f;
            t1 -= duration;
        }
        if (t1 >= duration) t1 %= duration;
        EmitRange(t0, t1);
        _time = t1;
    }

    /// <summary>Emits what the cycle's time span [from, to) holds: the rate's share and the bursts that fall in it.</summary>
    private void EmitRange(float from, float to)
    {
        if (!emission.enabled || to <= from) return;
        var rate = emission.rateOverTime;
        if (rate > 0f && float.IsFinite(rate))
        {
            _carry += rate * (to - from);
            var n = (int)_carry;
            _carry -= n;
            Spawn(n);
        }
        foreach (var b in emission.Bursts)
            if (b.time >= from && b.time < to) Spawn(b.count);
    }

    private void Spawn(int n)
    {
        ReserveParticles();
        var max = main.maxParticles;
        if (n <= 0 || max == 0) return;
        var world = main.simulationSpace == ParticleSystemSimulationSpace.World;
        var toWorld = world ? transform.localToWorldMatrix : Matrix4x4.Identity;
        var rotation = world ? transform.rotation : Quaternion.Identity;
        var sizeCurve = sizeOverLifetime.enabled ? sizeOverLifetime.size : null;
        var colorCurve = colorOverLifetime.enabled ? colorOverLifetime.color : null;
        for (var k = 0; k < n && _count < max; k++)
        {
            var life = main.startLifetime.Evaluate(Next01());
            if (!(life > 0f)) continue;
            SampleShape(out var pos, out var dir);
            if (world)
            {
                pos = Vector3.Transform(pos, toWorld);
                dir = Vector3.Transform(dir, rotation);
            }
            var p = new Particle
            {
                position = pos,
                velocity = dir * main.startSpeed.Evaluate(Next01()),
                startSize = main.startSize.Evaluate(Next01()),
                startColor = main.startColor.Evaluate(Next01()),
                rotation = main.startRotation.Evaluate(Next01()),
                angularVelocity = rotationOverLifetime.enabled ? rotationOverLifetime.angularVelocity.Evaluate(Next01()) : 0f,
                startLifetime = life,
                remainingLifetime = life,
            };
            Shade(ref p, sizeCurve, colorCurve);
            _buffer[_count++] = p;
        }
    }

    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        var s = shape;
        if (!s.enabled)
        {
            position = Vector3.Zero;
            direction = Vector3.UnitZ;
            return;
        }
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            {
                var d = OnUnitSphere();
                position = d * (MathF.Max(0f, s.radius) * MathF.Cbrt(Next01()));
                direction = d;
                break;
            }
            case ParticleSystemShapeType.Box:
                position = new Vector3((Next01() - 0.5f) * s.scale.X, (Next01() - 0.5f) * s.scale.Y, (Next01() - 0.5f) * s.scale.Z);
                direction = Vector3.UnitZ;
                break;
            default:
            {
                // A point of the base disc; its direction leans out with its distance from the axis.
                var r = MathF.Sqrt(Next01());
                var a = Next01() * 2f * MathF.PI;
                var u = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
                var tan = MathF.Tan(Mathf.Clamp(s.angle, 0f, 89f) * Mathf.Deg2Rad);
                position = new Vector3(u * MathF.Max(0f, s.radius), 0f);
                direction = Vector3.Normalize(new Vector3(u.X * tan, u.Y * tan, 1f));
                break;
            }
        }
    }

    private Vector3 OnUnitSphere()
    {
        for (var i = 0; i < 16; i++)
        {
            var v = new Vector3(Next01() * 2f - 1f, Next01() * 2f - 1f, Next01() * 2f - 1f);
            var l = v.LengthSquared();
            if (l > 1e-6f && l <= 1f) return v / MathF.Sqrt(l);
        }
        return Vector3.UnitY;
    }

    /// <summary>xorshift32: a small, fast generator private to the system.</summary>
    private float Next01()
    {
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
