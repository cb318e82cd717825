using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Services;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>
/// A hand-built course without maps or artwork: stage data, card database, course state and hub,
/// and the runner card with the object layout the course objects rely on (card body at child 1 with
/// the "Player" trigger and the card face at its child 4; five fires at child 2). Frames are 0.02 s,
/// so every frame runs exactly one physics step.
/// </summary>
internal sealed class CourseRig : HostRig
{
    public const float Frame = 0.02f;

    public SaveStore Save { get; }
    public StageDataManager Stages { get; }
    public StageStartManager StageStart { get; }
    public CardManager Cards { get; }
    public GameManager Gm { get; }
    public UIManager Hub { get; }
    public Player Player { get; }
    public GameObject Body { get; }
    public RawImage Illustration { get; }
    public RawImage FrameImage { get; }
    public RawImage CountryIcon { get; }
    public Transform Fires { get; }
    public GameObject Camera { get; }
    public CoursePath? Path { get; }
    public ADMob? Ads { get; }

    /// <param name="stage">The stage index the course plays.</param>
    /// <param name="seed">Writes into the empty save before any manager is created.</param>
    /// <param name="stageNum">The authored <c>GameManager.StageNum</c>.</param>
    /// <param name="withPath">Give the course a straight path the card runs along; without it the card stands still.</param>
    /// <param name="ads">Settings of the simulated ads network; when given, the platform is installed and an <see cref="ADMob"/> created.</param>
    public CourseRig(int stage = 0, int stageCount = 4, Action<SaveStore>? seed = null, int stageNum = 0, bool withPath = false, string? ads = null,
        Action<Player>? authorPlayer = null)
        : base(frameSeconds: Frame)
    {
        Save = SaveStore.UseMemory();
        SaveStore.RegisterRecordTypes(typeof(GameManager).Assembly);
        seed?.Invoke(Save);
        if (ads is not null)
        {
            PlatformServices.Install(new PlatformOptions { AdsSettings = ads });
            GameResources.Register();
            Ads = new GameObject("ADMob").AddComponent<ADMob>();
            Ads.InitializeAds(); // as the consent flow does once ads may be requested
        }

        StageStart = new GameObject("StageStartManager").AddComponent<StageStartManager>();
        StageStart.stageIdx = stage;

        var stageObject = Inactive("StageDataManager");
        Stages = stageObject.AddComponent<StageDataManager>();
        Stages.stageDataList = BuildStages(stageCount);
        stageObject.SetActive(true);

        var cardObject = Inactive("CardManager");
        Cards = cardObject.AddComponent<CardManager>();
        for (var level = 0; level < 4; level++) Cards.frameTexture.Add(Tex("frame" + level));
        cardObject.SetActive(true);

        Player = BuildPlayer(out var body, out var illustration, out var frame, out var icon, out var fires, out var camera);
        Body = body;
        Illustration = illustration;
        FrameImage = frame;
        CountryIcon = icon;
        Fires = fires;
        Camera = camera;
        authorPlayer?.Invoke(Player);

        var hubObject = Inactive("GameManager");
        Gm = hubObject.AddComponent<GameManager>();
        Gm.StageNum = stageNum;
        Gm.cardManager = Cards;
        Gm.player = Player;
        Hub = hubObject.AddComponent<UIManager>();
        Hub.canvas = Inactive("Canvas");
        Hub.EngindUI = Inactive("EngindUI");
        Hub.EndingUITwo = Inactive("EndingUITwo");
        hubObject.SetActive(true);

        if (withPath)
        {
            Path = new GameObject("Course").AddComponent<CoursePath>();
            Path.SetPoints([new Vector3(0, 0, 0), new Vector3(0, 0, 1000), new Vector3(0, 0, 2000), new Vector3(0, 0, 3000)]);
            Gm.spline = Path;
        }
        Host.Step(); // first-frame steps; with a path the runner binds to it in this frame's physics step
    }

    /// <summary>The advertisement manager's load-failed notice, if it was created.</summary>
    public static GameObject? LoadFailedNotice() =>
        Pemberloo.Engine.Object.FindObjectsOfType<Canvas>(includeInactive: true)
            .Select(c => c.gameObject)
            .FirstOrDefault(g => g.name.StartsWith("AD_LoadFailed", StringComparison.Ordinal));

    public static GameObject Inactive(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.SetActive(false);
        return go;
    }

    public static Texture2D Tex(string name) => new(name, 2, 2, new byte[16]);

    public static Sprite Sprite(string name) => Pemberloo.Engine.Sprite.Create(Tex(name));

    public static List<StageData> BuildStages(int count)
    {
        var list = new List<StageData>();
        for (var s = 0; s < count; s++)
        {
            var data = new StageData { stageID = s + 1, stageName = "Stage" + s, countryIcon = Sprite($"flag{s}") };
            for (var level = 0; level < 4; level++) data.girlIllust.Add(Sprite($"illust{s}-{level}"));
            list.Add(data);
        }
        return list;
    }

    public static AnimatorController CardAnimator()
    {
        var c = new AnimatorController { name = "Card" };
        c.AddParameter("Evolution", AnimatorControllerParameterType.Bool);
        c.AddParameter("Jump", AnimatorControllerParameterType.Bool);
        c.AddParameter("Final", AnimatorControllerParameterType.Bool);
        c.AddState("Idle");
        return c;
    }

    private static Player BuildPlayer(out GameObject body, out RawImage illustration, out RawImage frame, out RawImage icon, out Transform fires, out GameObject camera)
    {
        var root = Inactive("Player");
        new GameObject("Shadow").transform.SetParent(root.transform, false);

        body = new GameObject("CardBody");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0, 7, 0);
        body.tag = "Player";
        var box = body.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(8f, 11f, 2f);
        body.AddComponent<Rigidbody>().isKinematic = true;
        for (var i = 0; i < 4; i++) new GameObject("Spare" + i).transform.SetParent(body.transform, false);
        var face = new GameObject("CardFace", rect: true);
        face.transform.SetParent(body.transform, false);
        illustration = Child(face.transform, "Illustration").AddComponent<RawImage>();
        frame = Child(face.transform, "Frame").AddComponent<RawImage>();
        var badge = Child(face.transform, "CountryBadge");
        icon = Child(badge.transform, "CountryIcon").AddComponent<RawImage>();

        fires = new GameObject("Fires").transform;
        fires.SetParent(root.transform, false);
        for (var i = 0; i < 5; i++) Inactive("Fire" + i, fires);

        camera = new GameObject("Main Camera");
        camera.transform.SetParent(root.transform, false);
        camera.transform.localPosition = new Vector3(0f, 21f, -34f);
        camera.transform.localEulerAngles = new Vector3(16f, 0f, 0f);

        var player = root.AddComponent<Player>();
        player.mainCamera = camera;
        var anim = root.AddComponent<Animator>();
        anim.runtimeAnimatorController = CardAnimator();
        player.anim = anim;
        player.audio = root.AddComponent<AudioSource>();
        player.audio.playOnAwake = false;
        player.moneySound = Clip("money");
        player.upSound = Clip("up");
        player.downSound = Clip("down");
        player.ClapSound = Clip("clap");
        player.evoParticle = Inactive("EvoParticle", root.transform).AddComponent<ParticleSystem>();
        player.badParticle = Inactive("BadParticle", root.transform).AddComponent<ParticleSystem>();
        player.goodParticle = Inactive("GoodParticle", root.transform).AddComponent<ParticleSystem>();
        var follower = root.AddComponent<PathFollower>();
        follower.updateMode = FollowerUpdateMode.FixedUpdate;
        follower.followSpeed = 0f;
        player.follower = follower;
        root.SetActive(true);
        return player;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name, rect: true);
        go.transform.SetParent(parent, false);
        return go;
    }

    public static AudioClip Clip(string name) => AudioClip.Create(name, new float[4410], 1, 44100);

    /// <summary>A trigger object with <typeparamref name="T"/>, far from the card until <see cref="Touch"/> moves it there.</summary>
    public T Place<T>(string name, Transform? parent = null, Vector3? size = null) where T : Behaviour, new()
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.position = new Vector3(500f, 0f, -500f);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size ?? new Vector3(4f, 4f, 4f);
        return go.AddComponent<T>();
    }

    /// <summary>Puts <paramref name="target"/> on the card body and runs one frame (one physics step), so its trigger reports the card.</summary>
    public void Touch(Component target)
    {
        target.transform.position = Body.transform.position;
        Host.Step();
    }

    /// <summary>A body that is not the card (untagged collider on a kinematic body), placed on <paramref name="target"/>, then one frame.</summary>
    public GameObject TouchWithStranger(Component target)
    {
        var spot = new Vector3(-500f, 0f, 500f);
        target.transform.position = spot;
        var stranger = new GameObject("Stranger");
        stranger.transform.position = spot;
        stranger.AddComponent<BoxCollider>().size = new Vector3(6f, 6f, 6f);
        stranger.AddComponent<Rigidbody>().isKinematic = true;
        Host.Step();
        return stranger;
    }
}
