/*
 * Exercises the particle system by stepping simulated time and comparing counts and particle
 * values with figures worked out by hand. Make gives a plain emitter whose particles stay put and
 * outlive the test, and each test changes just the settings it is about. Settings are made before
 * the first step, because that is when a system set to play on awake begins to emit. Tests that
 * need exact particles turn this off and call Emit, which adds them at once. The last test calls
 * the effects update directly to measure its allocations.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>A still emitter (no shape, no speed) with long-lived particles unless told otherwise.</summary>
    private static ParticleSystem Make(float rate = 0f, float lifetime = 100f, bool loop = true, float duration = 1f, int max = 10_000, string name = "fx")
    {
        // The component is added first and configured afterwards, which works because nothing is
        // emitted until the host steps.
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        ps.main.duration = duration;
        ps.main.loop = loop;
        ps.main.startLifetime = lifetime;
        ps.main.startSpeed = 0f;
        ps.main.maxParticles = max;
        // With the shape off, particles are born at the emitter's origin and head along +z, so
        // positions can be predicted exactly.
        ps.shape.enabled = false;
        ps.emission.rateOverTime = rate;
        return ps;
    }

    [Theory]
    [InlineData(50f, 1f)]
    [InlineData(50f, 2.5f)]
    [InlineData(7f, 3f)]
    [InlineData(240f, 0.5f)]
    public void RateOverTimeEmitsRateTimesTime(float rate, float seconds)
    {
        using var host = new EngineHost();
        var ps = Make(rate);
        host.StepSeconds(seconds);
        Assert.True(ps.isPlaying);
        // Up to one particle may still be owed as a fraction, hence the wider lower margin: 50 a
        // second for 2.5 s must give 124 or 125. No particle dies within the default lifetime, and
        // times beyond the 1 s duration show that looping does not interrupt the rate.
        Assert.InRange(ps.particleCount, rate * seconds - 1.01f, rate * seconds + 0.01f);
    }

    [Fact]
    public void BurstsEmitExactCountsOncePerCycle()
    {
        using var host = new EngineHost();
        var once = Make(loop: false, name: "once");
        once.emission.SetBursts(new ParticleSystem.Burst(0f, 7), new ParticleSystem.Burst(0.5f, 5));
        var looping = Make(loop: true, name: "loop");
        looping.emission.AddBurst(0f, 7);
        looping.emission.AddBurst(0.5f, 5);

        // The sample times keep clear of the bursts at 0, 0.5, 1, 1.5 and 2 s, so the rounding of
        // frames cannot shift a burst across a check. Looping adds 12 per cycle: 7, 12, 12 + 7 =
        // 19, then 24 + 7 = 31.
        host.StepSeconds(0.25f);
        Assert.Equal(7, once.particleCount);
        host.StepSeconds(0.35f);          // 0.6 s
        Assert.Equal(12, once.particleCount);
        host.StepSeconds(0.5f);           // 1.1 s: the second cycle's first burst
        Assert.Equal(12, once.particleCount);
        Assert.Equal(19, looping.particleCount);
        host.StepSeconds(1.0f);           // 2.1 s
        Assert.Equal(12, once.particleCount);
        Assert.Equal(31, looping.particleCount);
        Assert.False(once.isEmitting);
        Assert.True(once.isPlaying);      // its particles still live
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetime()
    {
        using var host = new EngineHost();
        var burst = Make(lifetime: 0.5f, name: "burst");
        // Only the ten particles from Emit should exist. They live 0.5 s, so the checks at 0.4 s
        // and 0.6 s fall on either side of their death.
        burst.main.playOnAwake = false;
        burst.Emit(10);
        Assert.Equal(10, burst.particleCount);
        var steady = Make(rate: 20f, lifetime: 1f, name: "steady");

        host.StepSeconds(0.4f);
        Assert.Equal(10, burst.particleCount);
        host.StepSeconds(0.2f);
        Assert.Equal(0, burst.particleCount);
        Assert.True(burst.isStopped);

        host.StepSeconds(2.4f);           // 3 s: births and deaths balance at rate × lifetime
        Assert.InRange(steady.particleCount, 19, 21);
    }

    [Fact]
    public void StopEndsEmissionButLetsLiveParticlesDieClearRemovesThemAtOnce()
    {
        using var host = new EngineHost();
        var ps = Make(rate: 100f, lifetime: 0.5f);
        host.StepSeconds(1f);
        var alive = ps.particleCount;
        // 100 a second living 0.5 s settles at about 50 alive.
        Assert.InRange(alive, 48, 51);

        ps.Stop();
        // Stop makes isPlaying false at once, even with particles alive. A system that reaches the
        // end of its duration behaves differently and stays playing until the last one dies.
        Assert.False(ps.isPlaying);
        Assert.False(ps.isEmitting);
        host.Step();
        Assert.InRange(ps.particleCount, 45, alive);   // none born, the oldest dying
        // A little over 0.25 s after Stop, only those born in the last quarter second before it
        // remain, about 23 to 25. The further 0.3 s takes the total past the 0.5 s lifetime, so
        // none can be left.
        host.StepSeconds(0.25f);
        Assert.InRange(ps.particleCount, 1, 30);
        host.StepSeconds(0.3f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        ps.Play();
        host.StepSeconds(0.2f);
        Assert.True(ps.particleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isPlaying);                    // clearing does not stop emission
        host.StepSeconds(0.1f);
        // 0.1 s at 100 a second gives about 10, so the count has started again from zero.
        Assert.InRange(ps.particleCount, 9, 11);

        ps.Stop(ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void OneShotSystemStopsPlayingOnceItsLastParticleIsGone()
    {
        using var host = new EngineHost();
        // The last birth comes by 0.5 s and the last death by 0.8 s. The checks at 0.6 s and 1 s
        // therefore see the system first finished emitting but still playing, then stopped.
        var ps = Make(rate: 10f, lifetime: 0.3f, loop: false, duration: 0.5f);
        host.StepSeconds(0.6f);
        Assert.False(ps.isEmitting);
        Assert.True(ps.isPlaying);
        host.StepSeconds(0.4f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
    }

    [Fact]
    public void CapacityBoundsTheParticlesAndZeroCapacityIsSafe()
    {
        using var host = new EngineHost();
        var small = Make(max: 10, name: "small");
        // Asks for ten times the capacity in one burst; what does not fit is dropped.
        small.emission.AddBurst(0f, 100);
        var none = Make(rate: 1000f, max: 0, name: "none");
        // Emitting into a system with no room adds nothing and throws nothing, and the system
        // still counts as playing afterwards.
        none.Emit(5);
        host.StepSeconds(0.5f);
        Assert.Equal(10, small.particleCount);
        Assert.Equal(10, small.particles.Length);
        Assert.Equal(0, none.particleCount);
        Assert.True(none.particles.IsEmpty);
        Assert.True(none.isPlaying);
    }

    [Fact]
    public void PlayOnAwakeMayBeTurnedOffRightAfterAddingAndInactiveSystemsHoldStill()
    {
        using var host = new EngineHost();
        var quiet = Make(rate: 100f, name: "quiet");
        // Turned off after the component was added, yet still in time, as no frame has run.
        quiet.main.playOnAwake = false;
        var hidden = Make(rate: 100f, name: "hidden");
        host.StepSeconds(0.5f);
        Assert.False(quiet.isPlaying);
        Assert.Equal(0, quiet.particleCount);
        Assert.InRange(hidden.particleCount, 49, 50);

        hidden.gameObject.SetActive(false);          // deactivation stops and clears
        Assert.Equal(0, hidden.particleCount);
        host.StepSeconds(0.5f);
        Assert.Equal(0, hidden.particleCount);
        hidden.gameObject.SetActive(true);           // and activation plays it again
        host.StepSeconds(0.2f);
        // 0.2 s at 100 a second gives 20. The half second spent inactive adds nothing, nor do the
        // particles from before.
        Assert.InRange(hidden.particleCount, 19, 20);
    }

    [Fact]
    public void LocalParticlesFollowTheObjectWorldParticlesStayWhereTheyWereBorn()
    {
        using var host = new EngineHost();
        var local = Make(name: "local");
        var world = Make(name: "world");
        world.main.simulationSpace = ParticleSystemSimulationSpace.World;
        foreach (var ps in new[] { local, world })
        {
            ps.main.playOnAwake = false;
            ps.transform.position = new Vector3(5, 0, 0);
            // The order matters: the particle is born while the emitter is at x = 5, and only then
            // does the emitter move, so the two simulation spaces give different places.
            ps.Emit(1);
            ps.transform.position = new Vector3(0, 3, 0);
        }
        host.Step();
        // particleToWorld hides the difference between the spaces: it applies the emitter's
        // current place to local particles and leaves world ones where they are. Speed and gravity
        // are zero, so the results can be compared exactly.
        Vector3 WorldOf(ParticleSystem ps) => Vector3.Transform(ps.particles[0].position, ps.particleToWorld);
        Assert.Equal(new Vector3(0, 3, 0), WorldOf(local));
        Assert.Equal(new Vector3(5, 0, 0), WorldOf(world));
    }

    [Fact]
    public void SpeedGravityAndLifetimeModulesShapeEachParticle()
    {
        using var host = new EngineHost();
        var ps = Make(lifetime: 1f);
        ps.main.playOnAwake = false;
        ps.main.startSpeed = 2f;
        ps.main.startSize = 0.4f;
        ps.main.startColor = Color.red;
        ps.main.gravityModifier = 1f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Setting the curve is enough for this module to act, while the colour and rotation
        // modules are switched on explicitly.
        ps.sizeOverLifetime.SetLinear(1f, 0f);
        ps.colorOverLifetime.enabled = true;          // default: fades to transparent
        ps.rotationOverLifetime.enabled = true;
        ps.rotationOverLifetime.angularVelocity = 90f;
        ps.Emit(1);
        host.StepSeconds(0.5f);

        var p = ps.particles[0];
        // Half of the 1 s lifetime has passed, so the linear modules stand at their midpoint: size
        // 0.4 × 0.5 = 0.2, alpha 0.5. The others grow with time: 2 × 0.5 = 1 along z, and 90 × 0.5
        // = 45 degrees.
        Assert.Equal(0.5f, p.normalizedAge, 3);
        Assert.Equal(2f * 0.5f, p.position.Z, 2);                       // shape off: along +z
        Assert.Equal(-9.81f * 0.5f, p.velocity.Y, 2);
        Assert.Equal(0.2f, p.size, 3);
        Assert.Equal(1f, p.color.r, 4);
        Assert.Equal(0.5f, p.color.a, 2);
        Assert.Equal(45f, p.rotation, 1);
    }

    [Fact]
    public void ConeShapeEmitsWithinItsAngleAndRadius()
    {
        using var host = new EngineHost();
        var ps = Make();
        ps.main.playOnAwake = false;
        ps.main.startSpeed = 1f;
        ps.shape.enabled = true;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 30f;
        ps.shape.radius = 0.5f;
        // No frame is stepped after this, so the loop sees birth positions, all in the plane z =
        // 0, and starting velocities.
        ps.Emit(300);
        var maxLean = 0f;
        foreach (var p in ps.particles)
        {
            Assert.True(new Vector2(p.position.X, p.position.Y).Length() <= 0.5001f);
            Assert.Equal(0f, p.position.Z);
            // The angle between the velocity and the cone's axis, +z. Normalizing first makes Z
            // the cosine that Acos needs, whatever the speed.
            var lean = MathF.Acos(Vector3.Normalize(p.velocity).Z) * Mathf.Rad2Deg;
            Assert.True(lean <= 30.01f, $"lean {lean}");
            maxLean = MathF.Max(maxLean, lean);
        }
        // Particles flying straight ahead would pass every check in the loop, so at least one of
        // the 300 must lean well outwards.
        Assert.True(maxLean > 20f, "the cone is used, not a line");
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        using var host = new EngineHost();
        // The seed is fixed before the first step, and speed, size and shape all draw random
        // values, so two systems agree only if they draw the same sequence.
        ParticleSystem Seeded(string n)
        {
            var ps = Make(rate: 30f, name: n);
            ps.useAutoRandomSeed = false;
            ps.randomSeed = 42;
            ps.main.startSpeed = new ParticleSystem.MinMaxCurve(1f, 3f);
            ps.main.startSize = new ParticleSystem.MinMaxCurve(0.1f, 0.5f);
            ps.shape.enabled = true;
            ps.shape.shapeType = ParticleSystemShapeType.Sphere;
            return ps;
        }
        var a = Seeded("a");
        var b = Seeded("b");
        host.StepSeconds(1f);
        Assert.Equal(a.particleCount, b.particleCount);
        Assert.True(a.particles.SequenceEqual(b.particles));
        // Rules out a pass in which the random values had no effect and the particles were alike
        // anyway.
        Assert.True(a.particles[0].position != a.particles[1].position);
    }

    [Fact]
    public void CopiesHaveTheirOwnModulesAndParticles()
    {
        using var host = new EngineHost();
        var ps = Make(rate: 10f);
        ps.emission.AddBurst(0f, 3);
        host.StepSeconds(0.5f);
        var copy = Object.Instantiate(ps.gameObject).GetComponent<ParticleSystem>()!;
        copy.main.startSize = 9f;
        copy.emission.AddBurst(0.1f, 1);
        Assert.Equal(1f, ps.main.startSize.constant);
        Assert.Equal(1, ps.emission.burstCount);
        Assert.Equal(0, copy.particleCount);
        host.Step();
        Assert.True(copy.isPlaying);
        // The copy starts at its own time zero with no particles, so its first frame emits just
        // the burst of 3. The burst added at 0.1 s is not due, and 10 a second yields no particle
        // in one frame.
        Assert.Equal(3, copy.particleCount);
    }

    [Fact]
    public void SimulatingParticlesAndAudioDoesNotAllocate()
    {
        using var host = new EngineHost();
        var a = Make(rate: 200f, lifetime: 0.5f, name: "a");
        a.sizeOverLifetime.enabled = true;
        a.colorOverLifetime.enabled = true;
        a.shape.enabled = true;
        a.main.gravityModifier = 0.5f;
        var b = Make(rate: 50f, lifetime: 0.3f, name: "b");
        b.main.simulationSpace = ParticleSystemSimulationSpace.World;
        b.emission.AddBurst(0.2f, 20);
        var src = new GameObject("music").AddComponent<AudioSource>();
        // 4410 samples at 44100 a second last 0.1 s, so the looping clip wraps round many times
        // during the measured frames.
        src.clip = AudioClip.Create("tone", new float[4410], 1, 44100);
        src.loop = true;
        src.Play();
        host.StepSeconds(1f);
        // Warm up with the measured loop itself, so buffers have grown to this loop's peak (emission
        // jitter can otherwise set a new peak inside the measured frames), until a whole loop allocates
        // nothing: a one-off allocation in the first loops (2 KB, seen only on a loaded machine) is not
        // the steady state, while an allocation in every loop never gets there and fails below.
        for (var warm = 0; warm < 5 && AllocatedBy(() => Simulate(240)) != 0; warm++) { }
        // 240 frames of 1/60 s make 4 s, long enough for several cycles of b's burst and for the
        // particles of both systems to be replaced many times over.
        Assert.Equal(0, AllocatedBy(() => Simulate(240)));
        // Systems that had emptied would allocate nothing either, so both must still have
        // particles.
        Assert.True(a.particleCount > 0 && b.particleCount > 0);

        // The counter only rises and covers the calling thread alone, so work on other threads
        // does not disturb the difference. The delegate is created before the first reading and is
        // not counted.
        static long AllocatedBy(Action run)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            run();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // Sets the clock and calls the effects update itself instead of stepping the host, so that
        // allocations elsewhere in a frame stay out of the measurement.
        static void Simulate(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                Time.deltaTime = Time.unscaledDeltaTime = 1f / 60f;
                EffectsRunner.Update();
            }
        }
    }
}
