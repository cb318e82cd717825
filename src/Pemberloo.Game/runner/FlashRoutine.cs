/*
 * Plays one flash as a small state machine. Start fills a pooled routine with its arguments; each
 * Advance call then runs one step, puts the next wait in Current and returns true, or returns
 * false to end. The effects go on in step 0, the flag drops 0.1 s later, and the cleanup follows
 * after another 0.9 s, about 1 s in all.
 */
using Pemberloo.Game.Common;

namespace Pemberloo.Game.Runner;

/// <summary>The steps of <see cref="FlashEffects.Flash"/>, in a pooled routine.</summary>
internal sealed class FlashRoutine : PooledRoutine<FlashRoutine>
{
    private static readonly WaitForSecondsRealtime FlagTime;
    private static readonly WaitForSecondsRealtime ParticleTime;

    // An explicit static constructor: the waits are looked up when the first routine is made (the pool's
    // preparation), not at the first flash.
    static FlashRoutine()
    {
        FlagTime = YieldInstructionCache.WaitForSecondsRealtime(0.1f);
        ParticleTime = YieldInstructionCache.WaitForSecondsRealtime(0.9f);
    }

    private Player? _player;
    private FlashEffects.Kind _kind;
    /// <summary>
    /// Chosen in step 0 and kept, so the last step hides the same object that was shown.
    /// </summary>
    private ParticleSystem? _shown;
    private bool _startParticle;
    private bool _startBeforeOn;
    private GameObject? _destroyAtEnd;

    internal static FlashRoutine Start(Player? p, FlashEffects.Kind kind, bool startParticle, bool startBeforeOn, GameObject? destroyAtEnd)
    {
        var r = Take();
        // Sets every argument field, because Clear leaves the kind and the two booleans at their
        // previous values.
        r._player = p;
        r._kind = kind;
        r._startParticle = startParticle;
        r._startBeforeOn = startBeforeOn;
        r._destroyAtEnd = destroyAtEnd;
        return r;
    }

    protected override bool Advance()
    {
        var p = _player;
        switch (step++)
        {
            case 0:
                // Ends before the cleanup step, so without a player _destroyAtEnd is not destroyed
                // either.
                if (p is null) return false;
                p.anim?.SetBool("Evolution", true);
                if (p.audio is not null)
                {
                    p.audio.clip = FlashEffects.SoundOf(p, _kind);
                    p.audio.Play();
                }
                _shown = FlashEffects.ParticleOf(p, _kind);
                if (_shown is not null)
                {
                    if (_startBeforeOn) _shown.Play();
                    _shown.gameObject.SetActive(true);
                    if (_startParticle) _shown.Play();
                }
                Current = FlagTime;
                return true;
            case 1:
                // Not null here: step 0 ends the routine when there is no player.
                p!.anim?.SetBool("Evolution", false);
                Current = ParticleTime;
                return true;
            default:
                if (_shown is not null) _shown.gameObject.SetActive(false);
                if (_destroyAtEnd is not null) Object.Destroy(_destroyAtEnd);
                return false;
        }
    }

    protected override void Clear()
    {
        _player = null;
        _shown = null;
        _destroyAtEnd = null;
    }
}
