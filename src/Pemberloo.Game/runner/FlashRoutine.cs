using Pemberloo.Game.Common;

namespace Pemberloo.Game.Runner;

/// <summary>The steps of <see cref="FlashEffects.Flash"/>, in a pooled routine.</summary>
internal sealed class FlashRoutine : PooledRoutine<FlashRoutine>
{
    private Player? _player;
    private Func<Player, AudioClip?>? _sound;
    private Func<Player, ParticleSystem?>? _particle;
    private ParticleSystem? _shown;
    private bool _startParticle;
    private bool _startBeforeOn;
    private GameObject? _destroyAtEnd;

    internal static FlashRoutine Start(Player? p, Func<Player, AudioClip?> sound, Func<Player, ParticleSystem?> particle, bool startParticle,
        bool startBeforeOn, GameObject? destroyAtEnd)
    {
        var r = Take();
        r._player = p;
        r._sound = sound;
        r._particle = particle;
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
                if (p is null) return false;
                p.anim?.SetBool("Evolution", true);
                if (p.audio is not null)
                {
                    p.audio.clip = _sound!(p);
                    p.audio.Play();
                }
                _shown = _particle!(p);
                if (_shown is not null)
                {
                    if (_startBeforeOn) _shown.Play();
                    _shown.gameObject.SetActive(true);
                    if (_startParticle) _shown.Play();
                }
                Current = YieldInstructionCache.WaitForSecondsRealtime(0.1f);
                return true;
            case 1:
                p!.anim?.SetBool("Evolution", false);
                Current = YieldInstructionCache.WaitForSecondsRealtime(0.9f);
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
        _sound = null;
        _particle = null;
        _shown = null;
        _destroyAtEnd = null;
    }
}
