using Pemberloo.Game.Services;
using Pemberloo.Game.WorldMap;

namespace Pemberloo.Game.Runner;

/// <summary>A "+"/"-" value gate, or the special-image gate that shows the stage's special illustration.</summary>
public sealed class Gate : Behaviour
{
    public bool isPositive;
    public bool isReward;
    public List<Sprite> actualImages = new();
    public float changeImageTime;
    public int index;
    public int textPoint;
    public WorldTextLabel? text;
    public float timer;

    protected override void Start()
    {
        if (isReward)
        {
            // With stage number 0 the animator is looked up on the parent, with another number on
            // the gate itself; the one found is switched off.
            var stageNum = GameManager.Instance?.StageNum ?? 0;
            var anim = stageNum != 0 ? GetComponent<Animator>() : transform.parent?.GetComponent<Animator>();
            if (anim is not null) anim.enabled = false;
            return;
        }
        text = transform.childCount > 0 ? transform.GetChild(0).GetComponent<WorldTextLabel>() : null;
        if (text is not null) text.text = (isPositive ? "+" : "-") + textPoint.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        timer += Time.deltaTime;
        // An empty sprite list must leave here, because the modulo below would divide by zero.
        if (!isReward || timer < changeImageTime || actualImages.Count == 0) return;
        timer = 0f;
        var parent = transform.parent;
        var shown = parent is { childCount: > 1 } ? parent.GetChild(1).GetComponent<SpriteRenderer>() : null;
        // The index only grows and the modulo wraps it: with 3 sprites, index 4 shows sprite 1.
        if (shown is not null) shown.sprite = actualImages[index % actualImages.Count];
        index++;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Contact.IsPlayer(other)) return;
        if (isReward)
        {
            RewardedImage(other);
            return;
        }
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (isPositive)
        {
            gm.gemCount += textPoint;
            RunCoroutine(GoodEffect(other));
        }
        else
        {
            gm.gemCount -= textPoint;
            RunCoroutine(BadEffect(other));
        }
    }

    /// <summary>The special image, shown at once and, from the second stage on, again when a rewarded ad is watched.</summary>
    private void RewardedImage(Collider other)
    {
        if (StageStartManager.instance && StageStartManager.instance!.stageIdx >= 1 && ADMob.Instance)
        {
            ShowImageAgainAfterAd(other);
            ADMob.Instance!.ShowRewardedAd();
        }
        ActualImage(other);
    }

    // A method of its own: the callback's capture of the collider is then made only when an ad is asked for,
    // not on entry to every contact of a gate.
    private void ShowImageAgainAfterAd(Collider other) => ADMob.Instance!.AddMethodOnRewardAdComplete(() => ActualImage(other));

    /// <summary>The card shows the stage's special illustration in the special frame; the level rule stops.</summary>
    public void ActualImage(Collider player)
    {
        var gm = GameManager.Instance;
        if (gm is null || !player) return;
        var stage = StageDataManager.instance!.stageDataList[StageStartManager.instance!.stageIdx];
        gm.isActualImage = true;
        gm.currentLevel = stage.girlIllust.Count - 1;
        var face = player.transform.childCount > 4 ? player.transform.GetChild(4) : null;
        if (face is not null)
        {
            var illust = face.GetChild(0).GetComponent<RawImage>();
            if (illust is not null) illust.texture = stage.girlIllust[3].texture;
            var frame = face.GetChild(1).GetComponent<RawImage>();
            if (frame is not null)
            {
                frame.enabled = true;
                frame.texture = gm.cardManager!.frameTexture[3];
            }
        }
        if (gameObject.activeInHierarchy) RunCoroutine(GoodEffect(player));
    }

    public IEnumerator GoodEffect(Collider other) =>
        FlashEffects.Flash(Contact.PlayerOf(other), FlashEffects.Kind.Gain, startParticle: false);

    public IEnumerator BadEffect(Collider other) =>
        FlashEffects.Flash(Contact.PlayerOf(other), FlashEffects.Kind.Loss, startParticle: false);
}
