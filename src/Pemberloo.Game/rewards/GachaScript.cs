using Pemberloo.Game.Common;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Services;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Rewards;

/// <summary>
/// One card pack: copies the pack model in front of the camera, draws and records its three cards at
/// once, then reveals them in steps (open, then three claims) and ends in a restart, the second-pack
/// offer or the stage-end continue.
/// </summary>
public sealed class GachaScript : Behaviour
{
    public bool _isCardPackButton;
    public GameObject? CardPack;
    public GameObject? CardPackSpawnPos;
    public GameObject? openBtn;
    public GameObject? claimBtn;
    public GameObject? RewardPanel;
    public GameObject? CamPos;
    public List<GameObject> Cards = new();
    public GameObject? cardPack;
    public Animator? cardPackAnim;
    public int claimCount;
    public int appearCount;

    /// <summary>Child of the pack that holds the card slots, and the slots of the three cards in it.</summary>
    public const int SlotHolderChild = 3;
    public static readonly int[] SlotChildren = [2, 3, 4];
    public const int FrameChild = 6;

    protected override void OnEnable()
    {
        var gm = GameManager.Instance;
        if (gm?.CurrentMap is { } map) map.SetActive(false);
        var player = gm?.player;
        if (player?.mainCamera is { } cam && CamPos is not null)
        {
            // The course camera rides on the player until the finish takes it off; the pack needs it free.
            if (cam.transform.parent is not null) cam.transform.SetParent(null, worldPositionStays: true);
            cam.transform.position = CamPos.transform.position;
            cam.transform.rotation = CamPos.transform.rotation;
        }
        if (_isCardPackButton) RewardPanel?.SetActive(false);
        else player?.gameObject.SetActive(false);

        if (CardPack is null)
        {
            Debug.LogError("GachaScript has no card-pack template; no pack is opened.");
            return;
        }
        cardPack = Instantiate(CardPack);
        cardPack.SetActive(true);
        cardPackAnim = cardPack.GetComponent<Animator>();
        if (CardPackSpawnPos is not null)
        {
            cardPack.transform.position = CardPackSpawnPos.transform.position;
            cardPack.transform.rotation = CardPackSpawnPos.transform.rotation;
        }
        openBtn?.SetActive(true);
        var holder = cardPack.transform.GetChild(SlotHolderChild);
        foreach (var slot in SlotChildren) Cards.Add(holder.GetChild(slot).GetChild(0).gameObject);
        ShuffleCard();
    }

    /// <summary>Draws the three cards (40 % one-star, 30 % two-star, 30 % three-star), dresses them and saves the records.</summary>
    public void ShuffleCard()
    {
        var cm = CardManager.Instance;
        var frames = GameManager.Instance?.cardManager?.frameTexture ?? cm?.frameTexture;
        if (cm is null || cm.girlTextures.Count == 0) return;
        foreach (var card in Cards)
        {
            var r = Random.Range(0, 100);
            var c = Random.Range(0, cm.girlTextures.Count);
            var level = LevelOf(r);
            var renderer = card.GetComponent<MeshRenderer>();
            renderer?.material.SetTexture("_MainTex", cm.girlTextures[c].levelCardTexs[level]);
            var frame = card.transform.parent!.GetChild(FrameChild).GetComponent<SpriteRenderer>();
            if (frame is not null)
            {
                if (level == 0) frame.enabled = false;
                else if (frames is not null)
                {
                    frame.enabled = true;
                    var tex = frames[level];
                    frame.sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
                }
            }
            cm.cardDBs[c].currentCardAmount[level] += 1;
        }
        SaveStore.Default.Save("CardDB", cm.cardDBs);
    }

    /// <summary>The card level of a draw r in [0, 100).</summary>
    public static int LevelOf(int r) => r <= 39 ? 0 : r <= 69 ? 1 : 2;

    public void ClickOpenCardPack()
    {
        openBtn?.SetActive(false);
        StartCoroutine(Open());
    }

    public IEnumerator Open()
    {
        cardPackAnim?.SetBool("Open", true);
        claimBtn?.SetActive(false);
        yield return YieldInstructionCache.WaitForSecondsRealtime(5f);
        claimBtn?.SetActive(true);
    }

    public IEnumerator ClaimDelay()
    {
        claimBtn?.SetActive(false);
        yield return YieldInstructionCache.WaitForSeconds(2f);
        claimBtn?.SetActive(true);
    }

    public void ClickClaim()
    {
        switch (claimCount)
        {
            case 0:
                claimCount = 1;
                claimBtn?.SetActive(false);
                cardPackAnim?.SetBool("Appear2", true);
                StartCoroutine(ClaimDelay());
                break;
            case 1:
                claimCount = 2;
                claimBtn?.SetActive(false);
                cardPackAnim?.SetBool("Appear3", true);
                StartCoroutine(ClaimDelay());
                break;
            case 2:
                claimCount = 3;
                claimBtn?.SetActive(false);
                cardPack?.SetActive(false);
                cardPack = null;
                cardPackAnim = null;
                if (_isCardPackButton) GameManager.Instance?.StartNewStage();
                else if (appearCount != 0) UIManager.Instance?.EngindUI?.GetComponent<EndingUI>()?.Continue();
                else
                {
                    RewardPanel?.SetActive(true);
                    appearCount += 1;
                }
                break;
        }
        if (claimCount == 3)
        {
            claimCount = 0;
            Cards.Clear();
        }
    }

    /// <summary>The second pack: a rewarded ad, then a fresh pack.</summary>
    public void GetReward()
    {
        if (!ADMob.Instance) return;
        ADMob.Instance!.AddMethodOnRewardAdComplete(() => StartCoroutine(CardPackReward()));
        ADMob.Instance.ShowRewardedAd();
    }

    public IEnumerator CardPackReward()
    {
        yield return YieldInstructionCache.WaitForEndOfFrame;
        var hub = UIManager.Instance;
        if (hub?.GachaCanvas is { } canvas)
        {
            canvas.SetActive(false);
            canvas.SetActive(true);
        }
        var panel = hub?.RewardPanel;
        if (panel?.GetComponent<Nothanks>()?.NothanksBtn is { } noThanks) noThanks.SetActive(false);
        panel?.SetActive(false);
    }
}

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

/// <summary>The course's card-pack path: opens a pack whose last claim restarts the stage.</summary>
public sealed class CardPackButtonPanel : Behaviour
{
    public GameObject? GatchaCanvas;

    protected override void OnEnable()
    {
        var gacha = GatchaCanvas?.GetComponent<GachaScript>();
        if (gacha is not null) gacha._isCardPackButton = true;
        GatchaCanvas?.SetActive(true);
        UIManager.Instance?.canvas?.SetActive(false);
    }
}
