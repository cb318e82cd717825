/*
 * Runs a card pack from the moment its object is enabled: OnEnable clears the view, copies the
 * pack and calls ShuffleCard, which draws and saves the cards before anything is revealed.
 * ClickOpenCardPack then plays the opening, and ClickClaim counts three presses in claimCount. How
 * the third press ends depends on _isCardPackButton, which must be set before enabling, and on
 * appearCount, which tells a first stage-end pack from a later one. GetReward leads to that later
 * pack by switching the canvas off and on again.
 */
using Pemberloo.Game.Common;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Services;
using Pemberloo.Game.Ui;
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
        // The player is switched off only after the camera has left it, since a camera still
        // attached would go dark with it. A pack from the course button keeps the player.
        if (_isCardPackButton) RewardPanel?.SetActive(false);
        else player?.gameObject.SetActive(false);

        if (CardPack is null)
        {
            Debug.LogError("GachaScript has no card-pack template; no pack is opened.");
            return;
        }
        // Working on a copy leaves the template untouched, so animator flags set during one pack
        // do not reach the next.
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
        // The card is the first child of its slot, and ShuffleCard finds the frame as another
        // child of that same slot, so this layout of the model must hold.
        foreach (var slot in SlotChildren) Cards.Add(holder.GetChild(slot).GetChild(0).gameObject);
        ShuffleCard();
    }

    /// <summary>Draws the three cards (40 % one-star, 30 % two-star, 30 % three-star), dresses them and saves the records.</summary>
    public void ShuffleCard()
    {
        var cm = CardManager.Instance;
        var frames = GameManager.Instance?.cardManager?.frameTexture ?? cm?.frameTexture;
        // With no textures to draw from, nothing is recorded or saved.
        if (cm is null || cm.girlTextures.Count == 0) return;
        foreach (var card in Cards)
        {
            // The upper bound is exclusive, so r runs from 0 to 99. The cards are drawn
            // independently, and the same one may come up twice and be counted twice.
            var r = Random.Range(0, 100);
            var c = Random.Range(0, cm.girlTextures.Count);
            var level = LevelOf(r);
            var renderer = card.GetComponent<MeshRenderer>();
            renderer?.material.SetTexture("_MainTex", cm.girlTextures[c].levelCardTexs[level]);
            var frame = card.transform.parent!.GetChild(FrameChild).GetComponent<SpriteRenderer>();
            if (frame is not null)
            {
                // One-star cards have no frame.
                if (level == 0) frame.enabled = false;
                else if (frames is not null)
                {
                    frame.enabled = true;
                    var tex = frames[level];
                    frame.sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new Vector2(0.5f, 0.5f));
                }
            }
            // The same c picks texture and record, so girlTextures and cardDBs must be in the same
            // order.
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

    /// <summary>
    /// The claim button stays hidden for the five seconds of the opening, so no card can be claimed
    /// before then.
    /// </summary>
    public IEnumerator Open()
    {
        cardPackAnim?.SetBool("Open", true);
        claimBtn?.SetActive(false);
        yield return YieldInstructionCache.WaitForSecondsRealtime(5f);
        claimBtn?.SetActive(true);
    }

    /// <summary>
    /// Brings the claim button back two seconds after a claim, so a quick double press cannot skip
    /// a card.
    /// </summary>
    public IEnumerator ClaimDelay()
    {
        claimBtn?.SetActive(false);
        yield return YieldInstructionCache.WaitForSeconds(2f);
        claimBtn?.SetActive(true);
    }

    /// <summary>
    /// The first two presses reveal the second and third card, and the third press puts the pack
    /// away.
    /// </summary>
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
                // A course pack restarts the stage. A first stage-end pack shows the panel
                // offering another and raises appearCount, so the next pack's third press goes on
                // to Continue.
                if (_isCardPackButton) GameManager.Instance?.StartNewStage();
                else if (appearCount != 0) UIManager.Instance?.EngindUI?.GetComponent<EndingUI>()?.Continue();
                else
                {
                    RewardPanel?.SetActive(true);
                    appearCount += 1;
                }
                break;
        }
        // OnEnable appends three cards to the list; without the clearing, the next ShuffleCard
        // would draw and record for the old ones as well.
        if (claimCount == 3)
        {
            claimCount = 0;
            Cards.Clear();
        }
    }

    /// <summary>The second pack: a rewarded ad, then a fresh pack.</summary>
    public void GetReward()
    {
        // Without an ad service the press does nothing and the panel stays up.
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
            // Switching off and on makes OnEnable run again for what is on the canvas, which is
            // how a fresh pack gets built.
            canvas.SetActive(false);
            canvas.SetActive(true);
        }
        var panel = hub?.RewardPanel;
        if (panel?.GetComponent<Nothanks>()?.NothanksBtn is { } noThanks) noThanks.SetActive(false);
        // OnEnable hides this panel only for a course pack, so it has to be closed here before the
        // second pack is played.
        panel?.SetActive(false);
    }
}
