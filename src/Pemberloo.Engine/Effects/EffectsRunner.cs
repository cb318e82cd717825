namespace Pemberloo.Engine;

/// <summary>
/// Simulates particle systems and advances audio sources once per frame (after the updates and
/// sequences).
/// </summary>
internal static class EffectsRunner
{
    internal static void Update()
    {
        var systems = ParticleSystem.All;
        // Indexed over the span taken now: a system added by a handler this frame starts next frame.
        for (var i = 0; i < systems.Length; i++)
        {
            var ps = systems[i];
            if (ps.destroyed || ps.owner is not { activeInHierarchy: true }) continue;
            var m = ps.main;
            var dt = (m.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * m.simulationSpeed;
            ps.Simulate(dt);
        }
        AudioSource.AdvanceAll(Time.unscaledDeltaTime);
    }
}
