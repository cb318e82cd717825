using Pemberloo.Platform.Consent;
using Pemberloo.Platform.Screens;

namespace Pemberloo.Game.Runner;

/// <summary>
/// A scripted player for demos, soak runs and end-to-end tests. It acts only through the engine's
/// input, as a person would: it drags the card toward the best gates and gems and away from traps,
/// and presses the ending panel's continue button once it appears. Full-screen ads are watched to
/// the end by the ads stand-in's auto-answer.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    public static AutoPlayer? Instance;

    /// <summary>Seconds a person takes to read a screen before pressing its button.</summary>
    public float readingPause = 1.2f;

    /// <summary>
    /// Steers for the worst lanes instead of the best (to reach the low-level ending on purpose);
    /// set by the environment variable PEMBERLOO_AUTOPLAY=worst.
    /// </summary>
    public bool aimForWorst = Environment.GetEnvironmentVariable("PEMBERLOO_AUTOPLAY") == "worst";

    private readonly ScriptedInput _input = new();
    private readonly List<Target> _targets = new(512);
    private CoursePath? _scannedPath;
    private Vector2 _finger;
    private bool _steering;
    private float _targetX;
    private float _sceneTime;
    private float _panelSeen = -1f;
    private int _tapStage;
    private Vector2 _tapAt;

    private struct Target
    {
        public float Distance, X, HalfWidth, Value;
        public GameObject Owner;
    }

    protected override void Awake()
    {
        if (Instance && !ReferenceEquals(Instance, this))
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(Input.Source, _input)) Input.Source = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        _sceneTime = 0f;
        _lastPackTap = -10f;
        _gacha = null;
        _panelSeen = -1f;
        _scannedPath = null;
        ReleaseFinger();
    }

    protected override void Update()
    {
        // A backend may install its own source after this object was made; the autoplayer's fingers win.
        if (!ReferenceEquals(Input.Source, _input)) Input.Source = _input;
        _sceneTime += Time.unscaledDeltaTime;
        if (RunTap()) return;
        if (SystemScreens.CapturesInput)
        {
            ReleaseFinger();
            AnswerConsentForm();
            return;
        }
        var scene = SceneManager.GetActiveScene().name;
        if (scene == "GameScene") PlayCourse();
        else if (scene == "StageSelectScene") PlayMap();
    }

    // --- taps ------------------------------------------------------------------------------------

    /// <summary>Presses at a screen point this frame and lifts the finger on the next.</summary>
    public void Tap(Vector2 screenPoint)
    {
        ReleaseFinger();
        _tapAt = screenPoint;
        _tapStage = 1;
    }

    public void TapButton(GameObject button)
    {
        if (button.transform is RectTransform rt) Tap(rt.GetScreenRect().center);
    }

    private bool RunTap()
    {
        switch (_tapStage)
        {
            case 1:
                _input.Down(0, _tapAt);
                _tapStage = 2;
                return true;
            case 2:
                _input.Up(0);
                _tapStage = 0;
                return true;
            default:
                return false;
        }
    }

    private void ReleaseFinger()
    {
        if (!_steering) return;
        _input.Up(0);
        _steering = false;
    }

    // --- the consent form -------------------------------------------------------------------------

    private float _consentSeen = -1f;

    /// <summary>The consent form in front: after a reading pause, press its consent button with the finger.</summary>
    private void AnswerConsentForm()
    {
        var form = SystemScreens.Top;
        if (form is null || form.Kind != ConsentForm.ScreenKind) { _consentSeen = -1f; return; }
        if (_consentSeen < 0f) _consentSeen = _sceneTime;
        if (_sceneTime - _consentSeen < readingPause || form.Button(ConsentForm.ConsentLabel) is not { Enabled: true } accept) return;
        Tap(SystemScreens.ReferenceToScreen(accept.Rect.center));
        _consentSeen = -1f;
    }

    /// <summary>The map's review prompt up: press its yes button (the store's dialog then answers itself).</summary>
    private bool AnswerReviewPrompt()
    {
        var prompt = UIManager.Instance?.ReviewPanel;
        if (prompt is null || !prompt.activeInHierarchy) return false;
        if (prompt.GetComponent<ReviewPanel>()?.yesBtn is { } yes) TapButton(yes.gameObject);
        _sceneTime = readingPause; // read it again before the next press
        return true;
    }

    // --- the world map -----------------------------------------------------------------------------

    /// <summary>Set by the world map: the start button of the focused stage, when it can be pressed.</summary>
    public static Func<GameObject?>? MapStartButton;

    private void PlayMap()
    {
        if (_sceneTime < readingPause * 2f) return;
        if (AnswerReviewPrompt()) return;
        var button = MapStartButton?.Invoke();
        if (button is null || !button.activeInHierarchy) return;
        TapButton(button);
        _sceneTime = -10f; // one press per visit
    }

    // --- the course ------------------------------------------------------------------------------

    private void PlayCourse()
    {
        var gm = GameManager.Instance;
        var hub = UIManager.Instance;
        if (gm is null || hub is null) return;
        if (PlayCardPack(hub)) return;
        var panel = hub.EngindUI is { activeInHierarchy: true } ? hub.EngindUI : hub.EndingUITwo is { activeInHierarchy: true } ? hub.EndingUITwo : null;
        if (panel is not null)
        {
            ReleaseFinger();
            if (_panelSeen < 0f) _panelSeen = _sceneTime;
            var cont = panel.GetComponent<EndingUI>()?.noThanksBtn;
            if (cont is { activeInHierarchy: true } && _sceneTime - _panelSeen > readingPause + 2f)
            {
                TapButton(cont);
                _panelSeen = float.MaxValue;
            }
            return;
        }
        var player = gm.player;
        var follower = player?.follower;
        var path = follower?.spline;
        if (player is null || follower is null || path is null || !player.IsStart) { ReleaseFinger(); return; }
        if (!ReferenceEquals(path, _scannedPath)) Scan(gm, path);
        Steer(player, follower);
    }

    private GachaScript? _gacha;
    private float _lastPackTap = -10f;

    /// <summary>The card pack after a full bar: open it, claim the cards, and decline the bonus pack.</summary>
    private bool PlayCardPack(UIManager hub)
    {
        if (!_gacha) _gacha = FindObjectOfType<GachaScript>();
        var offer = hub.RewardPanel is { activeInHierarchy: true } ? FindActive(hub.RewardPanel.transform, "NothanksButton") : null;
        var packUp = _gacha is { isActiveAndEnabled: true } || offer is not null;
        if (!packUp) return false;
        ReleaseFinger();
        if (_sceneTime - _lastPackTap < readingPause) return true;
        var button = _gacha?.openBtn is { activeInHierarchy: true } open ? open
            : _gacha?.claimBtn is { activeInHierarchy: true } claim ? claim
            : offer;
        if (button is null) return true;
        TapButton(button);
        _lastPackTap = _sceneTime;
        return true;
    }

    private static GameObject? FindActive(Transform root, string name)
    {
        if (root.gameObject.name == name && root.gameObject.activeInHierarchy) return root.gameObject;
        for (var i = 0; i < root.childCount; i++)
            if (FindActive(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    private void Scan(GameManager gm, CoursePath path)
    {
        _scannedPath = path;
        _targets.Clear();
        if (gm.CurrentMap is null) return;
        foreach (var gate in gm.CurrentMap.GetComponentsInChildren<Gate>(includeInactive: false))
            Add(path, gate.gameObject, gate.isReward ? 11f : 10f, gate.isReward ? 60f : gate.isPositive ? gate.textPoint : -gate.textPoint);
        foreach (var gem in gm.CurrentMap.GetComponentsInChildren<Gem>()) Add(path, gem.gameObject, 3f, 5f);
        foreach (var trap in gm.CurrentMap.GetComponentsInChildren<Trap>()) Add(path, trap.gameObject, 8f, -10f);
        foreach (var button in gm.CurrentMap.GetComponentsInChildren<TrapBtn>()) Add(path, button.gameObject, 4f, 6f);
    }

    private void Add(CoursePath path, GameObject owner, float halfWidth, float value)
    {
        var p = owner.transform.position;
        var d = path.GetClosestDistance(p);
        var x = Vector3.Dot(p - path.EvaluatePosition(d), path.EvaluateRight(d));
        _targets.Add(new Target { Distance = d, X = x, HalfWidth = halfWidth, Value = value, Owner = owner });
    }

    private void Steer(Player player, PathFollower follower)
    {
        var d0 = follower.distance;
        var bestScore = float.NegativeInfinity;
        var bestX = _targetX;
        for (var lane = -16f; lane <= 16f; lane += 2f)
        {
            var score = -0.02f * MathF.Abs(lane - follower.motionOffset.X);
            foreach (var t in _targets)
            {
                var ahead = t.Distance - d0;
                if (ahead < 2f || ahead > 120f || !t.Owner || !t.Owner.activeInHierarchy) continue;
                if (MathF.Abs(t.X - lane) > t.HalfWidth - 1.5f) continue;
                score += (aimForWorst ? -t.Value : t.Value) * (1.2f - ahead / 120f);
            }
            if (score > bestScore + 0.01f) { bestScore = score; bestX = lane; }
        }
        _targetX = bestX;

        var err = _targetX - follower.motionOffset.X;
        var gain = Time.fixedDeltaTime * player.touchSpeed;
        if (!_steering)
        {
            _finger = new Vector2(Screen.width * 0.5f, Screen.height * 0.3f);
            _input.Down(0, _finger);
            _steering = true;
            return;
        }
        if (MathF.Abs(err) < 0.25f) return;
        var step = Math.Clamp(err, -1.1f, 1.1f);
        _finger.X += step / gain;
        if (_finger.X < 0f || _finger.X > Screen.width)
        {
            // Out of room: lift and press again nearer the middle, as a thumb would.
            _input.Up(0);
            _steering = false;
            return;
        }
        _input.Move(0, _finger);
    }
}
