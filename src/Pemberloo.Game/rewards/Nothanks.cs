using Pemberloo.Game.Common;

namespace Pemberloo.Game.Rewards;

/// <summary>Hides a no-thanks button for 2 real-time seconds whenever its panel opens.</summary>
public sealed class Nothanks : Behaviour
{
    public GameObject? NothanksBtn;

    protected override void OnEnable() => StartCoroutine(AppearNoThx());

    public IEnumerator AppearNoThx() => Delay(NothanksBtn);

    internal static IEnumerator Delay(GameObject? button)
    {
        button?.SetActive(false);
        yield return YieldInstructionCache.WaitForSecondsRealtime(2f);
        button?.SetActive(true);
    }
}
