/*
 * Each frame the glow follows the playing state of the ParticleSystem on its own object; while
 * lit, its alpha swings between 0.2 and 1.0 on unscaled time, whatever the time scale.
 */
namespace Pemberloo.Game.Favorability;

/// <summary>A grade button's highlight glow: visible while the highlight's particles play.</summary>
public sealed class FavorHighlight : Behaviour
{
    public Image? glow;
    private ParticleSystem? _sparks;

    protected override void Awake() => _sparks = GetComponent<ParticleSystem>();

    protected override void Update()
    {
        if (glow is null) return;
        var on = _sparks is not null && _sparks.isPlaying;
        if (glow.enabled != on) glow.enabled = on;
        if (on) glow.color = new Color(1f, 0.9f, 0.55f, 0.6f + 0.4f * MathF.Sin(Time.unscaledTime * 6f));
    }
}
