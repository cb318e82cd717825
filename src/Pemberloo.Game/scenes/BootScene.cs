using Pemberloo.Game.Common;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// Build index 0: the boot loading screen (title picture, bar, percentage and version) driven by
/// <see cref="LoadingManager"/>, and the services that stay alive for the whole run; its consent flow
/// asks for the player's consent first on every launch, and only its completion starts the ads.
/// </summary>
public sealed class BootScene : SceneDefinition
{
    public const string SceneName = SceneNames.Boot;

    /// <summary>The backdrop behind the loading picture: the picture's deepest violet (the window's plain first frame too).</summary>
    public static readonly Color Backdrop = Kit.Rgb(74, 58, 184);

    public override string Name => SceneName;

    /// <summary>What the boot screen itself shows.</summary>
    private const ArtGroup OwnArt = ArtGroup.Loading | ArtGroup.Ui;

    /// <summary>
    /// Paints nothing before the first frame: the boot's own artwork, then the hand-off's and the
    /// map's, are painted on a worker thread from here on, so the first frame is the plain backdrop
    /// and the scenes after it find their artwork ready.
    /// </summary>
    public override void Prepare(Action<float> reportProgress)
    {
        PaintAhead();
        reportProgress(1f);
    }

    private static int _paintingStarted;

    /// <summary>
    /// Starts painting the boot's artwork, then the hand-off's and the map's, on a worker thread, once per
    /// process: the window calls it before it opens, so the painting runs while the window system starts.
    /// </summary>
    public static void PaintAhead()
    {
        if (Interlocked.Exchange(ref _paintingStarted, 1) == 1) return;
        SceneArt.PaintInBackground(OwnArt, ArtGroup.Icons | ArtGroup.Map, ArtGroup.Cards);
    }

    public override void Build(Scene scene)
    {
        AddCamera();
        Kit.Obj("EventSystem").AddComponent<EventSystem>();
        // Runs built without frames of real time (headless) paint at once, so their frames stay the same.
        if (SceneManager.WaitForPreparation) SceneArt.Ensure(OwnArt);
        if (SceneArt.IsPainted(OwnArt)) BuildScreen();
        else Kit.Obj("LoadingScreenArt").AddComponent<WhenPainted>().Set(OwnArt, BuildScreen);
    }

    /// <summary>The loading screen itself, once its artwork is painted.</summary>
    private static void BuildScreen()
    {
        var canvas = Kit.ScreenCanvas("LoadingCanvas");
        var root = canvas.transform;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var manager = canvas.gameObject.AddComponent<LoadingManager>();
        manager.canvasGroup = group;

        Kit.Raw(Kit.Fill("Background", root), SceneArt.Tex(ArtNames.LoadingBackground));

        var plate = Kit.Rect("BarPlate", root, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(860f, 230f));
        Kit.Image(plate, MapUi.Sliced(ArtNames.Panel), new Color(0.16f, 0.1f, 0.3f, 0.55f), sliced: true);
        Kit.Text(Kit.At("Label", plate, new Vector2(0.5f, 1f), new Vector2(0f, -58f), new Vector2(760f, 64f)), "Loading...", 48f);

        var barRt = Kit.At("ProgressBar", plate, new Vector2(0.5f, 0.5f), new Vector2(0f, -12f), new Vector2(760f, 64f));
        var fill = MapUi.Bar(barRt, 8f);
        var slider = barRt.gameObject.AddComponent<Slider>();
        slider.transition = SelectableTransition.None;
        slider.interactable = false;
        slider.fillRect = fill.rectTransform;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        manager.progressBar = slider;

        manager.progressText = Kit.Text(Kit.At("Percent", plate, new Vector2(0.5f, 0f), new Vector2(0f, 44f), new Vector2(400f, 56f)), "0.0%", 40f);

        var version = Kit.Text(Kit.At("Version", root, new Vector2(1f, 0f), new Vector2(-170f, 60f), new Vector2(300f, 50f)),
            "Ver. ", 30f, MapUi.SoftInk, TextAnchor.MiddleRight, bold: false);
        manager.versionText = version;
    }

    /// <summary>Runs an action on the first frame at which a set of artwork is painted, then goes.</summary>
    private sealed class WhenPainted : Behaviour
    {
        private ArtGroup _groups;
        private Action? _then;

        public void Set(ArtGroup groups, Action then)
        {
            _groups = groups;
            _then = then;
        }

        protected override void Update()
        {
            if (_then is null || !SceneArt.IsPainted(_groups)) return;
            var then = _then;
            _then = null;
            then();
            Destroy(gameObject);
        }
    }

    internal static Camera AddCamera()
    {
        var go = Kit.Obj("Main Camera", null, new Vector3(0f, 0f, -10f));
        go.tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Backdrop;
        return cam;
    }
}
