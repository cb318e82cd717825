/*
 * Covers a course from its map to its ending, with the camera and interface helpers of the scene.
 * MapSpawner instantiates the chosen stage's map and stores it and its path in GameManager. When
 * the card's collider enters Final's trigger, a coroutine banks the gems, stops and poses the
 * card, waits, and opens an ending panel taken from UIManager. CameraMovingManager and UIManager
 * each keep the first live instance in a static field and destroy later duplicates.
 */
using Pemberloo.Game.Common;
using Pemberloo.Game.WorldMap;

namespace Pemberloo.Game.Runner;

/// <summary>Creates the chosen stage's course map and hands its path to the course state.</summary>
public sealed class MapSpawner : Behaviour
{
    public List<GameObject> Maps = new();

    protected override void Start()
    {
        var gm = GameManager.Instance;
        if (gm is null || Maps.Count == 0)
        {
            Debug.LogError("MapSpawner has no course state or no maps; nothing is spawned.");
            return;
        }
        var i = StageStartManager.instance ? StageStartManager.instance!.stageIdx : 0;
        var n = Maps.Count;
        // The double modulo keeps the index in 0..n-1 even for a negative stage: with 5 maps,
        // stage 7 gives map 2 and stage -1 gives map 4.
        gm.CurrentMap = Instantiate(Maps[((i % n) + n) % n]);
        // Inactive children are searched too, so a path that is switched off in the map is still
        // found.
        gm.spline = gm.CurrentMap.GetComponentInChildren<CoursePath>(includeInactive: true);
        // Goes on only at the start of a repeat round of the list: with 10 maps, stages 10 and 20
        // pass, while 0 and 11 return.
        if (i < 1 || i % n != 0) return;
        var moving = GameObject.Find("GateRewardMoving2");
        if (moving is not null) moving.SetActive(false);
        else Debug.LogWarning("The map list wrapped but no active object is named \"GateRewardMoving2\"; nothing switched off.");
        // GameObject.Find sees active objects only, so the inactive object to switch on is reached
        // through its active parent.
        var parent = GameObject.Find("GateRewardMovingParent");
        if (parent is { transform.childCount: > 0 }) parent.transform.GetChild(0).gameObject.SetActive(true);
        else Debug.LogWarning("The map list wrapped but no active \"GateRewardMovingParent\" with a child exists; nothing switched on.");
    }
}

/// <summary>The finish line: stops the card, poses camera and card, applause and confetti, then the ending panel.</summary>
public sealed class Final : Behaviour
{
    public List<ParticleSystem> confetties = new();
    public Transform? camerapos;
    public Transform? playerpos;

    /// <summary>
    /// Guards the log line and the banking of gems; the sound, pose and panel steps run on every
    /// entry.
    /// </summary>
    private bool _endLogged;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("Player")) return;
        StartCoroutine(Ending(other));
    }

    /// <summary>
    /// Ends at once if the collider's parent has no Player. The other references are optional, and
    /// a missing one skips its own step.
    /// </summary>
    public IEnumerator Ending(Collider other)
    {
        var p = Contact.PlayerOf(other);
        if (p is null) yield break;
        if (!_endLogged && GameManager.Instance is { } course)
        {
            // The card can enter the line more than once; the stage ends once.
            _endLogged = true;
            Debug.Log($"Stage {course.imageNum + 1} finished at level {course.currentLevel}.");
            // The run's gems go into the balance here, whichever way out of the ending the player takes.
            if (course.BankCourseGems()) Debug.Log($"Banked {course.bankedGems} gems; balance {course.gems}.");
        }
        if (p.audio is not null)
        {
            p.audio.clip = p.ClapSound;
            p.audio.Play();
        }
        // Running and path following stop before the card is posed, so that they do not compete
        // with the final position.
        p.IsStart = false;
        if (p.follower is not null) p.follower.follow = false;
        if (p.mainCamera is not null && camerapos is not null)
        {
            var cam = p.mainCamera.transform;
            // Detached first, so that moving a former parent, such as the card below, cannot carry
            // the camera away from its ending pose.
            cam.SetParent(null, worldPositionStays: true);
            cam.position = camerapos.position;
            cam.rotation = camerapos.rotation;
        }
        if (playerpos is not null)
        {
            p.transform.position = playerpos.position;
            p.transform.rotation = playerpos.rotation;
        }
        p.anim?.SetBool("Final", true);
        foreach (var confetti in confetties)
            if (confetti) confetti.gameObject.SetActive(true);
        // Real time, so the three seconds pass even when the game's time scale is 0.
        yield return YieldInstructionCache.WaitForSecondsRealtime(3f);
        // Read again after the wait, since the course state may have changed or gone. The
        // UIManager on its own object is preferred to the global one.
        var gm = GameManager.Instance;
        var hub = gm?.GetComponent<UIManager>() ?? UIManager.Instance;
        if (gm is null || hub is null) yield break;
        // Levels 2 and 3 get EngindUI; any other level, such as 0 or 1, gets EndingUITwo.
        var panel = gm.currentLevel is 2 or 3 ? hub.EngindUI : hub.EndingUITwo;
        panel?.SetActive(true);
    }
}

/// <summary>Switches between the free and the focus virtual camera and sets the focus camera's target.</summary>
public sealed class CameraMovingManager : Behaviour
{
    public static CameraMovingManager? instance;

    public VirtualCamera? mainVCam;
    public VirtualCamera? focusVCam;

    protected override void Awake()
    {
        if (!instance) instance = this;
        else Destroy(gameObject);
    }

    /// <summary>
    /// Swaps priorities 10 and 0 between the two cameras, so the wanted one outranks the other. The
    /// target is set separately through SetFocusTarget.
    /// </summary>
    public void SetFocusMode(bool _isFocus)
    {
        if (mainVCam is not null) mainVCam.Priority = _isFocus ? 0 : 10;
        if (focusVCam is not null) focusVCam.Priority = _isFocus ? 10 : 0;
    }

    public void SetFocusTarget(Transform target)
    {
        if (focusVCam is not null) focusVCam.Follow = target;
    }
}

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
    /// Turns an instance that tests false, as a destroyed engine object does, into a real null, so
    /// that callers can rely on ?. and ??.
    /// </summary>
    public static UIManager? Instance => instance ? instance : null;

    /// <summary>Opens the collection book on a country's page; set by the book when it exists.</summary>
    public static Action<UIManager, int>? CollectionPageOpener;

    protected override void Awake()
    {
        Application.targetFrameRate = 60;
        // A duplicate leaves before the assignment, so the static field keeps pointing at the
        // first instance.
        if (Instance is not null && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        // The menu buttons are hidden only in the course scene; elsewhere they keep their authored
        // state.
        if (SceneManager.GetActiveScene().name != "GameScene") return;
        CollectionButton?.SetActive(false);
        EpicCollectionButton?.SetActive(false);
        CardPackButton?.SetActive(false);
        TradeButton?.SetActive(false);
        favorBtn?.SetActive(false);
    }

    public void StartTrade() => SceneManager.LoadScene("TradeSCene");

    public void ShowLoadFail() => StartCoroutine(ShowLoadFailCou());

    private IEnumerator ShowLoadFailCou()
    {
        adLoadFail?.SetActive(true);
        yield return YieldInstructionCache.WaitForSeconds(2f);
        adLoadFail?.SetActive(false);
    }

    /// <summary>
    /// Does nothing until CollectionPageOpener has been set.
    /// </summary>
    public void ShowCountryCollectionPage(int _idx) => CollectionPageOpener?.Invoke(this, _idx);
}
