using Pemberloo.Game.Common;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Services;

namespace Pemberloo.Game.Rewards;

/// <summary>
/// When the course's card-pack button is offered: at the start of a run, after the hub has hidden its
/// menu buttons on the first frame, for the first <see cref="offerSeconds"/> of game time, and only
/// while the saved "isCardPackOpened" is false (the stage-end continue clears it again). The button's
/// press goes through <see cref="GameManager.CardPackButton"/>; a press that is down when the time is up
/// keeps the button until it is released.
/// </summary>
public sealed class CardPackOffer : Behaviour
{
    public const string SaveKey = "isCardPackOpened";

    /// <summary>The course hub's card-pack button.</summary>
    public GameObject? button;

    /// <summary>Game seconds of the run during which the button stays up.</summary>
    public float offerSeconds = 5f;

    private bool _offering;
    private float _shownFor;

    protected override void Start() => StartCoroutine(Offer());

    private IEnumerator Offer()
    {
        // The hub hides the button in its own first-frame step; show it only after that.
        yield return YieldInstructionCache.WaitForEndOfFrame;
        var opened = SavedValues.TryLoad(SaveKey, new SavedContent(), false, out bool saved) && saved;
        if (GameManager.Instance is { } gm) gm.isCardPackOpened = opened;
        if (opened || button is null) yield break;
        button.SetActive(true);
        _offering = true;
        _shownFor = 0f;
    }

    /// <summary>
    /// A finger is down on the button: it stays until the finger lifts, so a press begun in the offer's
    /// last moments still ends in its click instead of on a button that has gone.
    /// </summary>
    private bool Held() => button && button!.GetComponent<Button>() is { currentSelectionState: SelectionState.Pressed };

    protected override void Update()
    {
        if (!_offering) return;
        var gm = GameManager.Instance;
        if (gm is not null && gm.isCardPackOpened)
        {
            _offering = false;
            return;
        }
        _shownFor += Time.deltaTime;
        if (_shownFor < offerSeconds || (ADMob.Instance is { } ads && ads.isADShowing) || Held()) return;
        _offering = false;
        if (button) button!.SetActive(false);
    }
}
