using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Content.Sound;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>Particle presets and synthesised sounds of the course.</summary>
public static class Effects
{
    private static ParticleSystem Make(string name, Transform parent, Vector3 position, Action<ParticleSystem> setup)
    {
        var go = Kit.Obj(name, parent, position);
        var ps = go.AddComponent<ParticleSystem>();
        ps.rendering.texture = SceneArt.Tex(ArtNames.ParticleSpark);
        ps.rendering.blend = ParticleBlend.Additive;
        setup(ps);
        return ps;
    }

    /// <summary>Confetti raining from above the finish.</summary>
    public static ParticleSystem Confetti(Transform parent, Vector3 position) => Make("Confetti", parent, position, ps =>
    {
        ps.rendering.texture = SceneArt.Tex(ArtNames.ParticleDot);
        ps.rendering.blend = ParticleBlend.Alpha;
        ps.main.startLifetime = new ParticleSystem.MinMaxCurve(2f, 3.5f);
        ps.main.startSpeed = new ParticleSystem.MinMaxCurve(18f, 30f);
        ps.main.startSize = new ParticleSystem.MinMaxCurve(0.8f, 1.6f);
        ps.main.startColor = new ParticleSystem.MinMaxGradient(Kit.Rgb(255, 80, 140), Kit.Rgb(80, 200, 255));
        ps.main.gravityModifier = 1.2f;
        ps.main.maxParticles = 300;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 60f;
        ps.emission.AddBurst(0f, 80);
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 30f;
        ps.rotationOverLifetime.enabled = true;
        ps.rotationOverLifetime.angularVelocity = new ParticleSystem.MinMaxCurve(-180f, 180f);
        ps.transform.localEulerAngles = new Vector3(-80f, 0f, 0f);
    });

    /// <summary>A fire effect on the card (lit by the player's ActiveFire).</summary>
    public static ParticleSystem Fire(Transform parent, Vector3 position) => Make("Fire", parent, position, ps =>
    {
        ps.main.startLifetime = new ParticleSystem.MinMaxCurve(0.4f, 0.7f);
        ps.main.startSpeed = new ParticleSystem.MinMaxCurve(3f, 6f);
        ps.main.startSize = new ParticleSystem.MinMaxCurve(1.2f, 2f);
        ps.main.startColor = new ParticleSystem.MinMaxGradient(Kit.Rgb(255, 200, 60), Kit.Rgb(255, 90, 30));
        ps.main.maxParticles = 60;
        ps.emission.rateOverTime = 40f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 15f;
        ps.shape.radius = 0.6f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.SetLinear(1f, 0.1f);
        ps.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
    });

    /// <summary>A short burst around the card: level up (gold), loss (red) or gain (cyan).</summary>
    public static ParticleSystem Burst(string name, Transform parent, Vector3 position, Color from, Color to, int count) => Make(name, parent, position, ps =>
    {
        ps.main.loop = false;
        ps.main.duration = 1f;
        ps.main.startLifetime = new ParticleSystem.MinMaxCurve(0.5f, 0.9f);
        ps.main.startSpeed = new ParticleSystem.MinMaxCurve(8f, 16f);
        ps.main.startSize = new ParticleSystem.MinMaxCurve(0.8f, 1.8f);
        ps.main.startColor = new ParticleSystem.MinMaxGradient(from, to);
        ps.main.maxParticles = count * 2;
        ps.emission.rateOverTime = 0f;
        ps.emission.AddBurst(0f, count);
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 3f;
        ps.colorOverLifetime.enabled = true;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.SetLinear(1f, 0f);
    });

    private static Dictionary<string, AudioClip>? _clips;
    private static Task<SynthSound[]>? _synthesis;
    private static readonly string[] SoundNames = ["gain", "levelup", "loss", "applause", "click"];

    /// <summary>
    /// Starts synthesising the course's sounds on a worker thread (plain sample arrays; the clips are made
    /// on the main thread by <see cref="Sound"/>). The samples are the same whenever they are made.
    /// </summary>
    public static void SynthesiseAhead() => _synthesis ??= Task.Run(Synthesise);

    /// <summary>True once the sounds' samples are made (or the clips are).</summary>
    public static bool SoundsSynthesised => _clips is not null || _synthesis is { IsCompleted: true };

    private static SynthSound[] Synthesise() => [SoundSynth.GemGain(), SoundSynth.LevelUp(), SoundSynth.Loss(), SoundSynth.Applause(), SoundSynth.Click()];

    /// <summary>The course's synthesised sounds by name ("gain", "levelup", "loss", "applause", "click").</summary>
    public static AudioClip Sound(string name)
    {
        if (_clips is null)
        {
            var sounds = _synthesis?.GetAwaiter().GetResult() ?? Synthesise();
            var clips = new Dictionary<string, AudioClip>(SoundNames.Length);
            for (var i = 0; i < SoundNames.Length; i++) clips[SoundNames[i]] = Clip(SoundNames[i], sounds[i]);
            _clips = clips;
        }
        return _clips[name];
    }

    private static AudioClip Clip(string name, SynthSound s) => AudioClip.Create(name, s.Samples, 1, s.SampleRate);
}
