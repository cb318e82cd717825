/*
 * Makes three self-contained pieces of the showcase: a particle emitter placed straight into the
 * scene, a short tone computed sample by sample, and a dialog screen. The button built elsewhere
 * in this class plays the tone, and the dialog button pushes the screen.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Platform.Screens;

namespace Pemberloo.Desktop.Showcase;

public sealed partial class ShowcaseScene
{
    /// <summary>Sparks rising beside the cube: additive soft dots that shrink and fade.</summary>
    private static void BuildParticles()
    {
        var go = new GameObject("Sparks");
        go.transform.position = new Vector3(1.45f, -0.2f, 0f);
        // A quarter turn about x stands the emitter's local z axis upright, so the sparks travel
        // vertically.
        go.transform.rotation = Mathf.FromEuler(-90f, 0f, 0f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startLifetime = new ParticleSystem.MinMaxCurve(1.2f, 2f);
        ps.main.startSpeed = new ParticleSystem.MinMaxCurve(0.8f, 1.6f);
        ps.main.startSize = new ParticleSystem.MinMaxCurve(0.12f, 0.3f);
        ps.main.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 0.6f, 0.1f), new Color(1f, 0.95f, 0.4f));
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 30f;
        ps.shape.angle = 20f;
        ps.shape.radius = 0.15f;
        ps.sizeOverLifetime.enabled = true;
        ps.colorOverLifetime.enabled = true;
        ps.rendering.blend = ParticleBlend.Additive;
        // Automatic seeding goes off so that the fixed seed below decides the random values,
        // keeping them repeatable.
        ps.useAutoRandomSeed = false;
        ps.randomSeed = 7;
    }

    /// <summary>A short tone made in code, played on each click of the button.</summary>
    internal static AudioClip Beep()
    {
        const int rate = 22050;
        // An eighth of a second: 22050 / 8 gives 2756 samples after integer division.
        var samples = new float[rate / 8];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            // Full volume until the last 661 samples or so (0.03 s), then a straight fade to
            // nearly zero, so the tone doesn't end in a click.
            var envelope = MathF.Min(1f, (samples.Length - i) / (rate * 0.03f));
            samples[i] = 0.3f * envelope * MathF.Sin(2f * MathF.PI * 880f * t);
        }
        return AudioClip.Create("Beep", samples, 1, rate);
    }

    /// <summary>A dialog over the game, as the platform's simulated services put them up.</summary>
    internal static SystemScreen DialogScreen()
    {
        var screen = new SystemScreen("showcase", "Enjoying the showcase?", "A system screen drawn over the game, with stars and a button.");
        screen.AddStars();
        // The callback captures this screen, so the button closes the very instance it sits on.
        screen.AddButton("Close", () => screen.Close());
        return screen;
    }
}
