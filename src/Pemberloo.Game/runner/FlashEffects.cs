namespace Pemberloo.Game.Runner;

/// <summary>
/// The flash effect shared by the course: the player's "Evolution" flag on, a sound and a particle
/// object on; 0.1 s later the flag off; 0.9 s later the particle off, and the given object destroyed.
/// Waits are in real time. Nothing happens without a player. The sequence is a pooled object: run it
/// with <see cref="Behaviour.RunCoroutine"/> and an effect allocates nothing.
/// </summary>
internal static class FlashEffects
{
    internal static IEnumerator Flash(Player? p, Func<Player, AudioClip?> sound, Func<Player, ParticleSystem?> particle, bool startParticle,
        bool startBeforeOn = false, GameObject? destroyAtEnd = null) =>
        FlashRoutine.Start(p, sound, particle, startParticle, startBeforeOn, destroyAtEnd);
}
