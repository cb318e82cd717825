using Pemberloo.Game.Common;

namespace Pemberloo.Game.Runner;

/// <summary>
/// The flash effect shared by the course: the player's "Evolution" flag on, a sound and a particle
/// object on; 0.1 s later the flag off; 0.9 s later the particle off. Waits are in real time.
/// </summary>
internal static class FlashEffects
{
    internal static IEnumerator Flash(Player? p, Func<Player, AudioClip?> sound, Func<Player, ParticleSystem?> particle, bool startParticle,
        Action? first = null, Action? last = null, bool startBeforeOn = false)
    {
        first?.Invoke();
        if (p is null) yield break;
        p.anim?.SetBool("Evolution", true);
        if (p.audio is not null)
        {
            p.audio.clip = sound(p);
            p.audio.Play();
        }
        var ps = particle(p);
        if (ps is not null)
        {
            if (startBeforeOn) ps.Play();
            ps.gameObject.SetActive(true);
            if (startParticle) ps.Play();
        }
        yield return YieldInstructionCache.WaitForSecondsRealtime(0.1f);
        p.anim?.SetBool("Evolution", false);
        yield return YieldInstructionCache.WaitForSecondsRealtime(0.9f);
        if (ps is not null) ps.gameObject.SetActive(false);
        last?.Invoke();
    }
}
