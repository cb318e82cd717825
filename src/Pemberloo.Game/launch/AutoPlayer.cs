using Pemberloo.Game.Common;
using Pemberloo.Game.Rewards;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Services;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Consent;
using Pemberloo.Platform.Screens;

namespace Pemberloo.Game.Launch;

/// <summary>
/// A scripted player for demos, soak runs and end-to-end tests. It acts only through the engine's
/// input, as a person would: it drags the card along the line its <see cref="mode"/> asks for, and
/// presses the ending panel's continue button once it appears. Full-screen ads are watched to the
/// end by the ads stand-in's auto-answer.
/// </summary>
public sealed class AutoPlayer : Behaviour
{
    public static AutoPlayer? Instance;
    static AutoPlayer() => EngineRuntime.Register(static () => (Instance, MapStartButton) = (null, null));

    /// <summary>Seconds a person takes to read a screen before pressing its button.</summary>
    public float readingPause = 1.2f;

    /// <summary>The line steered on a course; from the environment variable PEMBERLOO_AUTOPLAY (best, worst or random; best when unset).</summary>
    public AutoPlayMode mode = ParseMode(Environment.GetEnvironmentVariable("PEMBERLOO_AUTOPLAY"));

    /// <summary>The mode a PEMBERLOO_AUTOPLAY value names: "best", "worst" or "random" in any case; anything else is best (logged unless empty).</summary>
    public static AutoPlayMode ParseMode(string? value)
    {
        switch (value?.Trim().ToLowerInvariant())
        {
            case null or "" or "best": return AutoPlayMode.Best;
            case "worst": return AutoPlayMode.Worst;
            case "random": return AutoPlayMode.Random;
            default:
                Debug.LogWarning($"AutoPlayer: PEMBERLOO_AUTOPLAY=\"{value}\" is not best, worst or random; playing best.");
                return AutoPlayMode.Best;
        }
    }

    /// <summary>How far ahead (world units) the best and worst lines look.</summary>
    public const float LookAhead = 120f;

    private readonly ScriptedInput _input = new();
    private readonly List<Target> _targets = new(512);
    private System.Random _random = new(1);
    private float _nextRandomPick;
    private int _nextTarget;
    private CoursePath? _scannedPath;
    private GachaScript? _gacha;
    private GameObject? _packNoThanks;
    private UIManager? _resolvedHub;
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
        _random = new System.Random(GameScenes.Options.Seed);
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        if (ReferenceEquals(Input.Source, _input)) Input.Source = null;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode loadMode)
    {
        _sceneTime = 0f;
        _lastPackTap = -10f;
        _gacha = null;
        _packNoThanks = null;
        _resolvedHub = null;
        _panelSeen = -1f;
        _scannedPath = null;
        _nextRandomPick = 0f;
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
        if (scene == SceneNames.Game) PlayCourse();
        else if (scene == SceneNames.StageSelect) PlayMap();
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
        if (!ReferenceEquals(hub, _resolvedHub)) Resolve(hub);
        if (PlayCardPack()) return;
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
        Steer(player, follower, mode == AutoPlayMode.Random ? RandomLane() : BestLane(follower));
    }

    private float _lastPackTap = -10f;

    /// <summary>Looks up, once per course, the card-pack screen and the bonus offer's decline button under the hub.</summary>
    private void Resolve(UIManager hub)
    {
        _resolvedHub = hub;
        _gacha = hub.GachaCanvas ? hub.GachaCanvas!.GetComponent<GachaScript>() : null;
        _packNoThanks = hub.RewardPanel ? Find(hub.RewardPanel!.transform, "NothanksButton") : null;
    }

    /// <summary>The card pack after a full bar: open it, claim the cards, and decline the bonus pack.</summary>
    private bool PlayCardPack()
    {
        var offer = _packNoThanks is { activeInHierarchy: true } ? _packNoThanks : null;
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

    private static GameObject? Find(Transform root, string name)
    {
        if (root.gameObject.name == name) return root.gameObject;
        for (var i = 0; i < root.childCount; i++)
            if (Find(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    /// <summary>Reads the course's objects once per course: where each lies along and across the path, how wide it is, and what it is worth.</summary>
    private void Scan(GameManager gm, CoursePath path)
    {
        _scannedPath = path;
        _targets.Clear();
        _nextTarget = 0;
        if (gm.CurrentMap is null) return;
        foreach (var gate in gm.CurrentMap.GetComponentsInChildren<Gate>(includeInactive: false))
            Add(path, gate.gameObject, gate.isReward ? SpecialGateValue : gate.isPositive ? gate.textPoint : -gate.textPoint);
        foreach (var gem in gm.CurrentMap.GetComponentsInChildren<Gem>()) Add(path, gem.gameObject, 5f);
        foreach (var trap in gm.CurrentMap.GetComponentsInChildren<Trap>()) Add(path, trap.gameObject, -10f);
        foreach (var button in gm.CurrentMap.GetComponentsInChildren<TrapBtn>()) Add(path, button.gameObject, 6f);
        _targets.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
    }

    /// <summary>What the special-image gate is worth to the best line (and what the worst line keeps clear of).</summary>
    private const float SpecialGateValue = 60f;

    private void Add(CoursePath path, GameObject owner, float value)
    {
        var p = owner.transform.position;
        var d = path.GetClosestDistance(p);
        var x = Vector3.Dot(p - path.EvaluatePosition(d), path.EvaluateRight(d));
        _targets.Add(new Target { Distance = d, X = x, HalfWidth = HalfWidthOf(owner), Value = value, Owner = owner });
    }

    /// <summary>Half the lateral width of an object's trigger.</summary>
    private static float HalfWidthOf(GameObject owner)
    {
        var scale = MathF.Abs(owner.transform.lossyScale.X);
        if (owner.GetComponent<BoxCollider>() is { } box) return box.size.X * scale / 2f;
        if (owner.GetComponent<SphereCollider>() is { } sphere) return sphere.radius * scale;
        return 4f;
    }

    /// <summary>Half the card body's width: a target is touched when its centre lies within its half width plus this of the card's.</summary>
    private const float CardHalfWidth = 4f;

    /// <summary>
    /// The lateral position the best or worst line steers for: the one whose nearby targets are worth
    /// most to the mode, counting what the mode wants only where the card surely touches it and what it
    /// shuns wherever the card's edge might graze it.
    /// </summary>
    private float BestLane(PathFollower follower)
    {
        var d0 = follower.distance;
        while (_nextTarget < _targets.Count && _targets[_nextTarget].Distance - d0 < 2f) _nextTarget++;
        var sign = mode == AutoPlayMode.Worst ? -1f : 1f;
        var bestScore = float.NegativeInfinity;
        var bestX = _targetX;
        for (var lane = Player.leftBound + 0.5f; lane <= Player.rightBound - 0.5f; lane += 0.5f)
        {
            var score = -0.02f * MathF.Abs(lane - follower.motionOffset.X);
            for (var i = _nextTarget; i < _targets.Count; i++)
            {
                var t = _targets[i];
                var ahead = t.Distance - d0;
                if (ahead > LookAhead) break;
                if (!t.Owner || !t.Owner.activeInHierarchy) continue;
                var worth = sign * t.Value;
                var reach = t.HalfWidth + CardHalfWidth + (worth > 0f ? -1.5f : 1.5f);
                if (MathF.Abs(t.X - lane) >= reach) continue;
                score += worth * (1.2f - ahead / LookAhead);
            }
            if (score > bestScore + 0.01f) { bestScore = score; bestX = lane; }
        }
        return bestX;
    }

    /// <summary>A lateral position within the steering bounds, drawn anew every 0.6–1.5 seconds of the course.</summary>
    private float RandomLane()
    {
        if (_sceneTime < _nextRandomPick) return _targetX;
        _nextRandomPick = _sceneTime + 0.6f + (float)_random.NextDouble() * 0.9f;
        return Player.leftBound + (float)_random.NextDouble() * (Player.rightBound - Player.leftBound);
    }

    private void Steer(Player player, PathFollower follower, float targetX)
    {
        _targetX = targetX;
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
