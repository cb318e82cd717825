namespace Pemberloo.Engine;

/// <summary>Simulates particle systems and advances audio sources once per frame.</summary>
internal static class EffectsRunner
{
    internal static void Reset() { }

    internal static void Update() { }
}
