/*
 * Holds a scene's interface objects as nullable references and publishes the live holder through a
 * static. Awake claims that static, then Start hides a set of buttons in the game scene. The other
 * methods load the trade scene, show the ad failure notice for two seconds and pass collection
 * requests to a delegate set elsewhere.
 */
using Pemberloo.Game.Common;

namespace Pemberloo.Game.Ui;

/// <summary>The per-scene registry of interface objects that other components switch on and off.</summary>
public sealed class UIManager : Behaviour
{
    public static UIManager? instance;

    public GameObject? TutoOneUI;
    public GameObject? CollectionButton;
    public GameObject? EpicCollectionButton;
    public GameObject? EngindUI;
    public GameObject? canvas;
    public GameObject? adLoadFail;
    public GameObject? TradeButton;
    public GameObject? ReviewPanel;
    public GameObject? EndingUITwo;
    public GameObject? tutoTwoUI;
    public GameObject? GachaCanvas;
    public GameObject? RewardPanel;
    public GameObject? EndingClaimBtn;
    public GameObject? CardPackButton;
    public GameObject? CardPackButtonPannel;
    public GameObject? tradeEndingUI;
    public GameObject? favorBtn;
    public GameObject? collection;

    /// <summary>
    /// Turns a destroyed but still referenced manager into a plain null, so callers can rely on
    /// null patterns.
    /// </summary>
    public static UIManager? Instance => instance ? instance : null;

    /// <summary>Opens the collection book on a country's page; set by the book when it exists.</summary>
    public static Action<UIManager, int>? CollectionPageOpener;

    static UIManager() => EngineRuntime.Register(static () => CollectionPageOpener = null);

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        // The first live manager keeps the slot; a later one destroys its whole object, not just
        // this component.
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        // In other scenes these buttons keep the state they were authored with.
        if (SceneManager.GetActiveScene().name != SceneNames.Game) return;
        CollectionButton?.SetActive(false);
        EpicCollectionButton?.SetActive(false);
        CardPackButton?.SetActive(false);
        TradeButton?.SetActive(false);
        favorBtn?.SetActive(false);
    }

    public void StartTrade() => SceneManager.LoadScene(SceneNames.Trade);

    public void ShowLoadFail() => StartCoroutine(ShowLoadFailCou());

    private IEnumerator ShowLoadFailCou()
    {
        adLoadFail?.SetActive(true);
        yield return YieldInstructionCache.WaitForSeconds(2f);
        adLoadFail?.SetActive(false);
    }

    /// <summary>
    /// Takes a zero-based stage index: a click on stage id 3 passes 2. With no opener set, nothing
    /// happens.
    /// </summary>
    public void ShowCountryCollectionPage(int _idx) => CollectionPageOpener?.Invoke(this, _idx);
}
