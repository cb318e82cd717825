namespace Pemberloo.Game.Runner;

/// <summary>
/// The flash effect shared by the course: the player's "Evolution" flag on, a sound and a particle
/// object on; 0.1 s later the flag off; 0.9 s later the particle off, and the given object destroyed.
/// Waits are in real time. Nothing happens without a player. The sequence is a pooled object: run it
/// with <see cref="Behaviour.RunCoroutine"/> and an effect allocates nothing.
/// </summary>
internal static class FlashEffects
{
    /// <summary>Which of the player's sounds and particles a flash uses.</summary>
    internal enum Kind
    {
        /// <summary>Gems won (a gem, a "+" gate): the money sound and the good particle.</summary>
        Gain,
        /// <summary>Gems lost or a level down (a "-" gate, a trap): the down sound and the bad particle.</summary>
        Loss,
        /// <summary>A level up: the up sound and the evolution particle.</summary>
        Evolution,
    }

    internal static IEnumerator Flash(Player? p, Kind kind, bool startParticle, bool startBeforeOn = false, GameObject? destroyAtEnd = null) =>
        FlashRoutine.Start(p, kind, startParticle, startBeforeOn, destroyAtEnd);

    internal static AudioClip? SoundOf(Player p, Kind kind) => kind switch
    {
        Kind.Gain => p.moneySound,
        Kind.Loss => p.downSound,
        _ => p.upSound,
    };

    internal static ParticleSystem? ParticleOf(Player p, Kind kind) => kind switch
    {
        Kind.Gain => p.goodParticle,
        Kind.Loss => p.badParticle,
        _ => p.evoParticle,
    };
}
