using System.Globalization;

namespace Pemberloo.Game.Flow;

/// <summary>
/// The bar rule both loading screens share: the load's own progress up to 0.9, then the last tenth fills
/// over one second of real time while activation is held back.
/// </summary>
internal static class LoadFill
{
    /// <summary>The progress a held-back load stops at.</summary>
    public const float Held = 0.9f;

    /// <summary>The bar once <paramref name="timer"/> real seconds have passed since 0.9.</summary>
    public static float AfterHeld(float timer)
    {
        var fill = Mathf.Clamp01(Held + 0.1f * timer);
        // Summed frame steps land a hair short of a whole second; count that as full.
        return fill > 0.9999f ? 1f : fill;
    }

    /// <summary>
    /// The loading screens' fade: one frame's wait, then the group's alpha follows 3 × real time (about a
    /// third of a second); <paramref name="fadedOut"/> runs at the end of a fade out.
    /// </summary>
    public static IEnumerator Fade(CanvasGroup? group, bool isFadeIn, Action fadedOut)
    {
        var fadeTimer = 0f;
        yield return null;
        while (true)
        {
            fadeTimer += Time.unscaledDeltaTime * 3f;
            var t = Mathf.Clamp01(fadeTimer);
            if (group) group!.alpha = isFadeIn ? t : 1f - t;
            if (fadeTimer > 1f)
            {
                if (!isFadeIn) fadedOut();
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>The percentage label: one decimal and a per-cent sign, e.g. "45.0%".</summary>
    public static string Percent(float fill) => (fill * 100f).ToString("F1", CultureInfo.InvariantCulture) + "%";
}
