using Pemberloo.Game.Common;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Rewards;

/// <summary>
/// The stage-end card-pack bar: fills a third per showing. A full bar readies a pack: the result panel
/// stays in view and its way on (the continue button, relabelled) opens the pack.
/// </summary>
public sealed class CardPackPanel : Behaviour
{
    public GameObject? ProgressImage;
    public float percentage;
    public GameObject? NextBtn;
    public GameObject? GatchaCanvas;
    public TextLabel? percentagetxt;

    /// <summary>The label of the panel's way on; it names the pack while one is ready.</summary>
    public TextLabel? nextLabel;

    public const string OpenPackText = "Open Pack!";

    /// <summary>The bar is full and its pack waits for the panel's way on.</summary>
    public bool packReady;

    public const float Step = 0.333f;
    public const float FillSeconds = 1.5f;

    protected override void OnEnable()
    {
        var save = SaveStore.Default;
        if (SavedValues.TryLoad("Percentage", new SavedContent(), 0f, out float saved)) percentage = saved;
        else
        {
            percentage = 0f;
            save.Save("Percentage", 0f);
        }
        NextBtn?.SetActive(false);
        StartCoroutine(PercentageSequence());
    }

    public IEnumerator PercentageSequence()
    {
        var timer = 0f;
        var target = percentage + Step;
        var bar = ProgressImage?.GetComponent<Image>();
        do
        {
            var dt = Time.fixedDeltaTime;
            percentage += dt * Step / FillSeconds;
            if (bar is not null) bar.fillAmount = 1f - percentage;
            if (percentagetxt is not null) percentagetxt.text = Label(percentage);
            timer += dt;
            yield return YieldInstructionCache.WaitForFixedUpdate;
        } while (timer < FillSeconds);

        percentage = target;
        if (percentage > 0.998f)
        {
            // The stage's result stays on screen; the bar starts again once the pack is opened, so a
            // way out that skips the pack (the epic card, a restart) does not lose it.
            packReady = true;
            if (nextLabel is not null) nextLabel.text = OpenPackText;
        }
        else SaveStore.Default.Save("Percentage", percentage);
        NextBtn?.SetActive(true);
    }

    /// <summary>Opens the ready pack: the bar starts again from empty and the pack screen replaces the course interface.</summary>
    public bool OpenReadyPack()
    {
        if (!packReady) return false;
        packReady = false;
        SaveStore.Default.Save("Percentage", 0f);
        GatchaCanvas?.SetActive(true);
        UIManager.Instance?.canvas?.SetActive(false);
        return true;
    }

    /// <summary>The progress as a whole percentage (halves to the even neighbour) followed by "%".</summary>
    public static string Label(float progress)
    {
        var whole = (int)Math.Round(progress * 100f, MidpointRounding.ToEven);
        return whole is >= 0 and <= 200 ? Labels[whole] : whole.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    // The bar redraws its label every physics step: the texts are made once.
    private static readonly string[] Labels = Enumerable.Range(0, 201).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%").ToArray();
}
