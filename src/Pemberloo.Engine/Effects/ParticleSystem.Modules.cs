using System.Numerics;

namespace Pemberloo.Engine;

public enum ParticleSystemSimulationSpace
{
    /// <summary>Particles live in the system's local space and move with its object.</summary>
    Local,
    /// <summary>Particles live in world space: once emitted they do not follow the object.</summary>
    World,
}

public enum ParticleSystemShapeType { Sphere, Cone, Box }

public enum ParticleSystemStopBehavior { StopEmittingAndClear, StopEmitting }

/// <summary>How particles combine with what is behind them.</summary>
public enum ParticleBlend { Alpha, Additive }

public sealed partial class ParticleSystem
{
    /// <summary>A number: a constant, or drawn uniformly between two constants for each particle.</summary>
    [Serializable]
    public struct MinMaxCurve
    {
        public float min;
        public float max;

        public MinMaxCurve(float constant) { min = max = constant; }

        public MinMaxCurve(float min, float max)
        {
            this.min = min;
            this.max = max;
        }

        public readonly float constant => min;

        public readonly float Evaluate(float random01) => min + (max - min) * random01;

        public static implicit operator MinMaxCurve(float constant) => new(constant);
    }

    /// <summary>A colour: a constant, or blended at random between two colours for each particle.</summary>
    [Serializable]
    public struct MinMaxGradient
    {
        public Color colorMin;
        public Color colorMax;

        public MinMaxGradient(Color color) { colorMin = colorMax = color; }

        public MinMaxGradient(Color min, Color max)
        {
            colorMin = min;
            colorMax = max;
        }

        public readonly Color color => colorMin;

        public readonly Color Evaluate(float random01) => Color.Lerp(colorMin, colorMax, random01);

        public static implicit operator MinMaxGradient(Color color) => new(color);
    }

    /// <summary>A number of particles emitted at once at a time of the system's cycle.</summary>
    [Serializable]
    public struct Burst
    {
        public float time;
        public int count;

        public Burst(float time, int count)
        {
            this.time = time;
            this.count = count;
        }
    }

    /// <summary>One live particle. The backend draws it as a camera-facing square.</summary>
    public struct Particle
    {
        /// <summary>In the space of <see cref="MainModule.simulationSpace"/>: see <see cref="particleToWorld"/>.</summary>
        public Vector3 position;
        public Vector3 velocity;
        /// <summary>Current side length in world units (start size × size over lifetime).</summary>
        public float size;
        public float startSize;
        /// <summary>Current tint (start colour × colour over lifetime), multiplied with the texture.</summary>
        public Color color;
        public Color startColor;
        /// <summary>Degrees about the view axis.</summary>
        public float rotation;
        /// <summary>Degrees per second.</summary>
        public float angularVelocity;
        public float startLifetime;
        public float remainingLifetime;

        /// <summary>0 when born, 1 when it dies.</summary>
        public readonly float normalizedAge => startLifetime > 0f ? 1f - remainingLifetime / startLifetime : 1f;
    }

    /// <summary>The system's timing and the values every particle starts with.</summary>
    [Serializable]
    public sealed class MainModule
    {
        private float _duration = 5f;
        private int _maxParticles = 1000;

        /// <summary>Length of one emission cycle in seconds (at least 0.05).</summary>
        public float duration
        {
            get => _duration;
            set => _duration = float.IsFinite(value) ? MathF.Max(0.05f, value) : 5f;
        }

        /// <summary>Starts a new cycle at the end of each one; otherwise emission ends after one cycle.</summary>
        public bool loop = true;
        /// <summary>Seconds a particle lives (non-positive lifetimes emit nothing).</summary>
        public MinMaxCurve startLifetime = 5f;
        /// <summary>Units per second along the shape's emission direction.</summary>
        public MinMaxCurve startSpeed = 5f;
        public MinMaxCurve startSize = 1f;
        /// <summary>Degrees.</summary>
        public MinMaxCurve startRotation = 0f;
        public MinMaxGradient startColor = Color.white;
        /// <summary>Multiplies the gravity of 9.81 units/s² downwards (world −y).</summary>
        public float gravityModifier;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        /// <summary>Plays when the object becomes active (checked at the system's first update, so it may be set right after adding the component).</summary>
        public bool playOnAwake = true;
        /// <summary>Follows real time rather than scaled game time.</summary>
        public bool useUnscaledTime;
        /// <summary>Multiplies the time the system advances by.</summary>
        public float simulationSpeed = 1f;

        /// <summary>The most particles alive at once (0 emits nothing); emission beyond it is dropped.</summary>
        public int maxParticles
        {
            get => _maxParticles;
            set => _maxParticles = Math.Clamp(value, 0, 1_000_000);
        }
    }

    /// <summary>Particles per second and bursts.</summary>
    [Serializable]
    public sealed class EmissionModule
    {
        private Burst[] _bursts = [];

        public bool enabled = true;
        /// <summary>Particles per second, spread evenly (fractions carry over to the next frame).</summary>
        public float rateOverTime = 10f;

        public int burstCount => _bursts.Length;

        public Burst GetBurst(int index) => _bursts[index];

        public void SetBursts(params Burst[] bursts) => _bursts = (Burst[])(bursts ?? []).Clone();

        public void AddBurst(float time, int count)
        {
            Array.Resize(ref _bursts, _bursts.Length + 1);
            _bursts[^1] = new Burst(time, count);
        }

        internal Burst[] Bursts => _bursts;
    }

    /// <summary>Where particles are born and the way they set off, in the system's local space.</summary>
    [Serializable]
    public sealed class ShapeModule
    {
        /// <summary>When off, particles start at the origin moving along +z.</summary>
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        /// <summary>Cone: half-angle in degrees (0 = straight along +z, up to 89).</summary>
        public float angle = 25f;
        /// <summary>Cone: radius of the base disc in the xy plane; sphere: radius.</summary>
        public float radius = 1f;
        /// <summary>Box: size; particles move along +z.</summary>
        public Vector3 scale = Vector3.One;
    }

    /// <summary>Size multiplier over a particle's normalized age.</summary>
    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Default: from 1 at birth to 0 at death.</summary>
        public AnimationCurve size = AnimationCurve.Linear(0f, 1f, 1f, 0f);

        /// <summary>Sets a straight line from <paramref name="start"/> at birth to <paramref name="end"/> at death and turns the module on.</summary>
        public void SetLinear(float start, float end)
        {
            size = AnimationCurve.Linear(0f, start, 1f, end);
            enabled = true;
        }
    }

    /// <summary>Colour multiplier over a particle's normalized age.</summary>
    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Default: white fading from opaque to transparent.</summary>
        public Gradient color = new(Color.white, Color.white.WithAlpha(0f));
    }

    /// <summary>Spin of each particle.</summary>
    [Serializable]
    public sealed class RotationOverLifetimeModule
    {
        public bool enabled;
        /// <summary>Degrees per second.</summary>
        public MinMaxCurve angularVelocity = 45f;
    }

    /// <summary>How the backend draws the particles.</summary>
    [Serializable]
    public sealed class RenderModule
    {
        /// <summary>The picture of each particle; none draws a soft round dot.</summary>
        public Texture2D? texture;
        public ParticleBlend blend = ParticleBlend.Alpha;
        /// <summary>Order among transparent drawables (lower first).</summary>
        public int sortingOrder;
    }
}
