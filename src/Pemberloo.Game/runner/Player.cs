namespace Pemberloo.Game.Runner;

/// <summary>The card the player runs with: it follows the course path and the finger steers it sideways.</summary>
public sealed class Player : Behaviour
{
    public static Player? Instance;
    public static float leftBound = -17.5f;
    public static float rightBound = 18.0f;

    public float left;
    public float right;
    public float touchSpeed = 3f;
    public Vector3 movePos;
    public bool IsStart = true;
    public bool IsStuck;
    public bool InputStop;
    public GameObject? mainCamera;
    public Animator? anim;
    public AudioSource? audio;
    public AudioClip? moneySound;
    public AudioClip? upSound;
    public AudioClip? downSound;
    public AudioClip? ClapSound;
    public ParticleSystem? evoParticle;
    public ParticleSystem? badParticle;
    public ParticleSystem? goodParticle;
    public PathFollower? follower;
    public int activeCount;

    /// <summary>The sideways drag, in pixels per frame, that a held steering key or a fully pushed stick stands for.</summary>
    public float keySteerPixels = 10f;

    /// <summary>Stick travel below which the stick counts as centred.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>What steered the card last: none yet, a finger (or the mouse), the keyboard or a gamepad.</summary>
    public enum SteerSource { None, Touch, Keyboard, Gamepad }

    public SteerSource steerSource { get; private set; }

    private bool _keysHeld;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        InputStop = false;
        left = leftBound;
        right = rightBound;
        // The effects' particle buffers and sequences are made with the course, not in the frame of the first
        // gate or level: up to a second's worth of gems flash at once.
        evoParticle?.ReserveParticles();
        badParticle?.ReserveParticles();
        goodParticle?.ReserveParticles();
        FlashRoutine.Prepare(12);
        JumpEndRoutine.Prepare(2);
    }

    protected override void FixedUpdate()
    {
        if (follower is null) return;
        if (follower.spline is null)
        {
            var path = GameManager.Instance?.spline;
            if (path is not null) follower.spline = path;
            return;
        }
        follower.followSpeed = IsStart && !IsStuck ? 48f : 0f;
        if (!IsStart || InputStop) return;
        if (!SteerDelta(out var delta)) return;
        movePos = new Vector3(-delta.X * Time.deltaTime * touchSpeed, -delta.Y * Time.deltaTime * touchSpeed, 0f);
        var o = follower.motionOffset;
        if (o.X < left || o.X > right) return;
        var target = o.X - movePos.X;
        Vector2 offset;
        if (target <= left) offset = new Vector2(left, o.Y);
        else if (target >= right) offset = new Vector2(right, o.Y);
        else
        {
            if (mainCamera is not null)
            {
                var lp = mainCamera.transform.localPosition;
                mainCamera.transform.localPosition = lp with { X = lp.X + movePos.X * 0.15f };
            }
            offset = new Vector2(target, o.Y);
        }
        follower.motionOffset = offset;
        follower.rotationOffset = new Vector3(0f, 0f, -offset.X);
        if (mainCamera is not null)
        {
            var e = mainCamera.transform.localEulerAngles;
            mainCamera.transform.localEulerAngles = new Vector3(e.X, e.Y, offset.X);
        }
    }

    /// <summary>
    /// This step's steering as a drag delta in pixels: the first finger while it moves; otherwise ←/→ or
    /// A/D, else the gamepad's d-pad or left stick, each as a steady drag of <see cref="keySteerPixels"/>
    /// (the stick in proportion past its dead zone). False when nothing steers.
    /// </summary>
    private bool SteerDelta(out Vector2 delta)
    {
        delta = default;
        if (Input.touchCount > 0)
        {
            var touch = Input.GetTouch(0);
            if (touch.phase == TouchPhase.Moved)
            {
                delta = touch.deltaPosition;
                SetSource(SteerSource.Touch);
                return true;
            }
        }
        var keys = (Input.GetKey(KeyCode.RightArrow) || Input.GetKey(KeyCode.D) ? 1f : 0f)
                   - (Input.GetKey(KeyCode.LeftArrow) || Input.GetKey(KeyCode.A) ? 1f : 0f);
        if (keys == 0f && _keysHeld && follower is not null)
            Debug.Log($"Player: steering keys released at offset {follower.motionOffset.X.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)}.");
        _keysHeld = keys != 0f;
        if (keys != 0f)
        {
            delta = new Vector2(keys * keySteerPixels, 0f);
            SetSource(SteerSource.Keyboard);
            return true;
        }
        if (!Input.gamepadConnected) return false;
        var pad = (Input.GetGamepadButton(GamepadButton.DPadRight) ? 1f : 0f) - (Input.GetGamepadButton(GamepadButton.DPadLeft) ? 1f : 0f);
        if (pad == 0f)
        {
            var x = Input.gamepadLeftStick.X;
            if (MathF.Abs(x) > StickDeadZone) pad = MathF.Sign(x) * (MathF.Abs(x) - StickDeadZone) / (1f - StickDeadZone);
        }
        if (pad == 0f) return false;
        delta = new Vector2(pad * keySteerPixels, 0f);
        SetSource(SteerSource.Gamepad);
        return true;
    }

    private void SetSource(SteerSource source)
    {
        if (steerSource == source) return;
        steerSource = source;
        Debug.Log($"Player: steering by {source.ToString().ToLowerInvariant()}.");
    }

    public void StartTouch() => IsStart = true;

    public void Move_Start()
    {
        IsStart = true;
        Debug.Log("시작");
    }

    public void Move_End()
    {
        IsStart = false;
        Debug.Log("멈춰");
    }

    public void StopInput() => InputStop = true;

    /// <summary>Lights or puts out fire effects (children of child 2) until level × 2 + 1 burn.</summary>
    public void ActiveFire(int level, bool isOn)
    {
        var fires = transform.childCount > 2 ? transform.GetChild(2) : null;
        if (fires is null || fires.childCount < 5) return;
        var big = GameManager.Instance?.isBig ?? false;
        var target = big ? (isOn ? 5 : 1) : level * 2 + 1;
        if (isOn)
        {
            target = Math.Min(target, 5);
            while (activeCount < target)
            {
                var fire = fires.GetChild(Random.Range(0, 5)).gameObject;
                if (fire.activeSelf) continue;
                fire.SetActive(true);
                activeCount++;
            }
        }
        else
        {
            // Only effects 0..3 are put out; stop when none of them is lit any more.
            while (activeCount > target && AnyLit(fires, 4))
            {
                var fire = fires.GetChild(Random.Range(0, 4)).gameObject;
                if (!fire.activeSelf) continue;
                fire.SetActive(false);
                activeCount--;
            }
        }
    }

    private static bool AnyLit(Transform fires, int count)
    {
        for (var i = 0; i < count; i++)
            if (fires.GetChild(i).gameObject.activeSelf) return true;
        return false;
    }
}
