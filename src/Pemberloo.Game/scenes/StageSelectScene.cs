using Pemberloo.Game.Common;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Content;
using Pemberloo.Game.Services;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// The world map "StageSelectScene": the map picture in the world with one stage button per country and
/// the focus overlays above them, the two virtual cameras, the arrows and the stage info panel with its
/// start button, the scene's hub and the stage data manager.
/// </summary>
public sealed class StageSelectScene : SceneDefinition
{
    public const string SceneName = SceneNames.StageSelect;

    /// <summary>The map picture's size in world units (twice its pixels).</summary>
    public static readonly Vector2 MapSize = new(MapPainter.Width * 2f, MapPainter.Height * 2f);

    /// <summary>Half the camera's view height in world units: 1280 units over a 1920-pixel-high screen.</summary>
    public const float ViewSize = 640f;

    /// <summary>Where the focus camera sits from the focused button: below it, so the button shows above the info panel.</summary>
    public static readonly Vector3 FocusOffset = new(0f, -130f, -1000f);

    public const float ButtonSize = 90f;

    internal static readonly Color Sea = Kit.Rgb(64, 160, 226);
    /// <summary>The finished-stages counter's background: fully opaque so nothing on the map reads through it.</summary>
    internal static readonly Color CounterPill = new(0.22f, 0.15f, 0.38f, 1f);

    public override string Name => SceneName;

    /// <summary>
    /// The map's mode: normal mode moves the focus with the arrows, drag mode drags the map. Unset, the
    /// player's "map mode" setting decides, and the open map follows later changes of it.
    /// </summary>
    public bool? DragMode { get; init; }

    /// <summary>Stage buttons under the stage set; one per stage unless set.</summary>
    public int? ButtonCount { get; init; }

    /// <summary>Stages taken from the catalogue, in order; all unless set.</summary>
    public int? StageCount { get; init; }

    public override void Prepare(Action<float> reportProgress)
    {
        SceneArt.Ensure(ArtGroup.Cards | ArtGroup.Icons | ArtGroup.Ui | ArtGroup.Map, reportProgress);
        // The map opens the course, the trade table and the favorability screen at once (no loading
        // screen): their content is made in the background while the map is shown.
        SceneManager.PrepareInBackground(GameScene.SceneName);
        SceneManager.PrepareInBackground(TradeScene.SceneName);
        SceneManager.PrepareInBackground(FavorabilityScene.SceneName);
    }

    public override void Build(Scene scene)
    {
        Kit.Obj("EventSystem").AddComponent<EventSystem>();

        var stages = StageAssets.Build();
        if (StageCount is { } n) stages = stages.Take(Math.Max(n, 0)).ToList();
        var data = Kit.Obj("StageDataManager").AddComponent<StageDataManager>();
        data.stageDataList = stages;

        var camera = BuildCamera();
        var focusCamera = BuildCameraRig();

        var hubObject = Kit.Obj("UIManager");
        var hub = hubObject.AddComponent<UIManager>();
        var ui = BuildInterface();
        hub.canvas = ui.Canvas.gameObject;
        var books = BookScreens.Build(hub);
        MapModes.Build(hub);
        MenuButtons.Gear(ui.Canvas.transform);

        var dragMode = DragMode ?? GameSettings.Current.MapDragMode;
        var set = BuildMap(camera, stages, ButtonCount ?? stages.Count, dragMode);
        BuildFraming(ui, set, camera, focusCamera);
        if (DragMode is null) set.GetComponentInParent<WorldMapDragMove>()!.followsSettings = true;
        set.moveNextBtn = ui.Next;
        set.movePrevBtn = ui.Prev;
        set.stageInfoPanel = ui.Panel;
        set.startBtn = ui.Start;
        set.stageName_TMP = ui.Name;
        set.stageCountryIcon = ui.Flag;
        ui.Start.onClick.AddListener(set.StartRunning);
        ui.Hud.stageSet = set;
        set.showNotice = ui.Hud.ShowNotice;

        // The map's ordinary buttons (the two that open the books among them) request interstitials; the
        // buttons inside the books (page turns, thumbnails, the viewer) never do. The review prompt opens at its moment.
        AddAdToAllButtons.Place(ui.Canvas.gameObject);
        AddAdToAllButtons.Place(hub.CollectionButton!);
        AddAdToAllButtons.Place(hub.EpicCollectionButton!);
        ReviewPrompt.Build(hub);
        ContentWarmup.Place(hubObject);
    }

    /// <summary>The focus framing that keeps every stage button clear of the fixed buttons.</summary>
    private static void BuildFraming(Interface ui, StageSet set, Camera camera, VirtualCamera focusCamera)
    {
        var framing = ui.Canvas.gameObject.AddComponent<MapFraming>();
        framing.stageSet = set;
        framing.viewCamera = camera;
        framing.focusCamera = focusCamera;
        framing.keepClear = [ui.Title, ui.Cleared, (RectTransform)ui.Panel.transform];
    }

    private static Camera BuildCamera()
    {
        var go = Kit.Obj("Main Camera", null, new Vector3(0f, 0f, -1000f));
        go.tag = "MainCamera";
        var cam = go.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = ViewSize;
        cam.farClipPlane = 3000f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Sea;
        var brain = go.AddComponent<CameraBrain>();
        brain.defaultBlend = 0.6f;
        brain.ignoreTimeScale = true;
        return cam;
    }

    private static VirtualCamera BuildCameraRig()
    {
        var rig = Kit.Obj("CameraMovingManager");
        var manager = rig.AddComponent<CameraMovingManager>();
        var lens = new LensSettings(60f, ViewSize, 0.3f, 3000f);

        var main = Kit.Obj("MainVCam", rig.transform, new Vector3(0f, 0f, -1000f)).AddComponent<VirtualCamera>();
        main.Lens = lens;
        main.Priority = 10;

        var focus = Kit.Obj("FocusVCam", rig.transform, new Vector3(0f, 0f, -1000f)).AddComponent<VirtualCamera>();
        focus.Lens = lens;
        focus.Priority = 0;
        focus.followOffset = FocusOffset;
        focus.followDamping = 0.25f;

        manager.mainVCam = main;
        manager.focusVCam = focus;
        return focus;
    }

    /// <summary>The world-space map: the picture (dragged and zoomed), the stage buttons and the focus overlays.</summary>
    private static StageSet BuildMap(Camera camera, List<StageData> stages, int buttonCount, bool dragMode)
    {
        var canvasGo = new GameObject("MapCanvas", rect: true);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = camera;
        var canvasRt = (RectTransform)canvasGo.transform;
        // Added as a screen canvas first, it was sized and placed for the screen: put it back at the origin.
        canvasRt.anchorMin = canvasRt.anchorMax = canvasRt.pivot = Kit.Center;
        canvasRt.localScale = Vector3.One;
        canvasRt.sizeDelta = MapSize;
        canvasRt.localPosition = Vector3.Zero;

        var mapRt = Kit.At("WorldMap", canvasRt, Kit.Center, Vector2.Zero, MapSize);
        var picture = Kit.Raw(mapRt, SceneArt.Tex(ArtNames.WorldMap));
        picture.raycastTarget = true;
        var drag = mapRt.gameObject.AddComponent<WorldMapDragMove>();
        drag.mapRectTransform = mapRt;
        drag.isDragMode = dragMode;
        mapRt.gameObject.AddComponent<PinchToZoom>()._zoomTargetRt = mapRt;

        var setRt = Kit.At("StageSet", mapRt, Kit.Center, Vector2.Zero, Vector2.Zero);
        var overlaysRt = Kit.At("activatedBtn", mapRt, Kit.Center, Vector2.Zero, Vector2.Zero);
        var pinSprite = MapUi.Disc();
        for (var i = 0; i < buttonCount; i++)
        {
            var at = PinPosition(i);
            BuildPin(setRt, $"StageButton_{i + 1}", at, pinSprite);
            BuildFocusOverlay(overlaysRt, $"FocusedStage_{i + 1}", at, pinSprite);
        }

        var set = setRt.gameObject.AddComponent<StageSet>();
        set.stageDatas = new List<StageData>(stages);
        set.isDragMode = dragMode;
        set.activatedBtn = overlaysRt;
        drag.stageSetScript = set;
        return set;
    }

    /// <summary>The button of stage <paramref name="i"/> at its country on the map; further buttons line up along the bottom.</summary>
    internal static Vector2 PinPosition(int i)
    {
        if (i < Catalogue.Stages.Count)
        {
            var p = Catalogue.Stages[i].MapPosition;
            return new Vector2((p.X - 0.5f) * MapSize.X, (0.5f - p.Y) * MapSize.Y);
        }
        return new Vector2(-MapSize.X * 0.4f + (i - Catalogue.Stages.Count) * 200f, -MapSize.Y * 0.42f);
    }

    private static void BuildPin(RectTransform parent, string name, Vector2 at, Sprite disc)
    {
        var rt = Kit.At(name, parent, Kit.Center, at, new Vector2(ButtonSize, ButtonSize));
        var image = Kit.Image(rt, disc, StageButton.FlagColor, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.transition = SelectableTransition.None;
        var sb = rt.gameObject.AddComponent<StageButton>();
        sb.profile_Icon = Kit.Image(Kit.At("Profile", rt, Kit.Center, Vector2.Zero, new Vector2(76f, 76f)), disc);
        sb.flag_Icon = Kit.Image(Kit.At("Flag", rt, Kit.Center, Vector2.Zero, new Vector2(64f, 42f)), null);
    }

    /// <summary>The enlarged look shown over the focused button: a glow in the button's colour, a gold ring and a bouncing star.</summary>
    private static void BuildFocusOverlay(RectTransform parent, string name, Vector2 at, Sprite disc)
    {
        var rt = Kit.At(name, parent, Kit.Center, at, new Vector2(170f, 170f));
        rt.localScale = StageButton.ActiveScale;
        Kit.Image(rt, SceneArt.Sprite(ArtNames.Glow), StageButton.FlagColor);
        var ring = Kit.Image(Kit.At("Ring", rt, Kit.Center, Vector2.Zero, new Vector2(98f, 98f)), disc, Kit.Rgb(255, 206, 84), raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = ring;
        button.transition = SelectableTransition.None;
        var sb = rt.gameObject.AddComponent<StageButton>();
        sb.profile_Icon = Kit.Image(Kit.At("Profile", rt, Kit.Center, Vector2.Zero, new Vector2(82f, 82f)), disc);
        sb.flag_Icon = Kit.Image(Kit.At("Flag", rt, Kit.Center, Vector2.Zero, new Vector2(70f, 46f)), null);
        var star = Kit.At("Pointer", rt, Kit.Center, new Vector2(0f, 70f), new Vector2(36f, 36f));
        Kit.Image(star, SceneArt.Sprite(ArtNames.Star)).preserveAspect = true;
        star.DOLocalMoveY(8f, 0.45f).SetRelative().SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private sealed record Interface(Canvas Canvas, GameObject Panel, Button Start, TextLabel Name, Image Flag, Button Prev, Button Next, MapHud Hud,
        RectTransform Title, RectTransform Cleared);

    /// <summary>The screen interface: title, arrows and the stage info panel.</summary>
    private static Interface BuildInterface()
    {
        var canvas = Kit.ScreenCanvas("MapUI");
        var root = canvas.transform;
        var hud = canvas.gameObject.AddComponent<MapHud>();

        var ribbon = Kit.At("Title", root, new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(760f, 190f));
        MapUi.SlicedImage(ribbon, ArtNames.Ribbon);
        var title = Kit.At("Text", ribbon, Kit.Center, new Vector2(0f, 12f), new Vector2(520f, 110f));
        Kit.Text(title, "WORLD TOUR", 66f);

        var cleared = Kit.At("Cleared", root, new Vector2(0.5f, 1f), new Vector2(0f, -262f), new Vector2(330f, 70f));
        // Opaque: the screen canvas draws over the map, and a see-through pill let markers and the focus star show through the count.
        Kit.Image(cleared, MapUi.Sliced(ArtNames.Panel), CounterPill, sliced: true).pixelsPerUnitMultiplier = 2f;
        Kit.Image(Kit.At("Star", cleared, new Vector2(0f, 0.5f), new Vector2(44f, 0f), new Vector2(54f, 54f)), SceneArt.Sprite(ArtNames.Star)).preserveAspect = true;
        hud.cleared = Kit.Text(Kit.Rect("Count", cleared, Vector2.Zero, Vector2.One, new Vector2(26f, 0f), new Vector2(-70f, 0f)), "0 / 0", 38f);

        var prev = MapUi.IconButton(Kit.At("PrevButton", root, new Vector2(0f, 0.5f), new Vector2(100f, 180f), new Vector2(150f, 150f)), UiIcon.ArrowLeft);
        var next = MapUi.IconButton(Kit.At("NextButton", root, new Vector2(1f, 0.5f), new Vector2(-100f, 180f), new Vector2(150f, 150f)), UiIcon.ArrowRight);

        var panelRt = Kit.At("StageInfoPanel", root, new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(980f, 580f));
        MapUi.Panel(panelRt);
        var panel = panelRt.gameObject;

        var tab = Kit.At("StageTab", panelRt, new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(360f, 110f));
        MapUi.SlicedImage(tab, ArtNames.Button(UiColor.Blue));
        var tabLabel = Kit.At("Text", tab, Kit.Center, new Vector2(0f, 6f), new Vector2(320f, 80f));
        hud.stageNumber = Kit.Text(tabLabel, "STAGE 1", 50f);

        var flagFrame = Kit.At("FlagFrame", panelRt, new Vector2(0f, 1f), new Vector2(190f, -180f), new Vector2(272f, 192f));
        Kit.Image(flagFrame, MapUi.Sliced(ArtNames.Panel), MapUi.SoftInk.WithAlpha(0.35f), sliced: true).pixelsPerUnitMultiplier = 2.5f;
        var flag = Kit.Image(Kit.At("Flag", flagFrame, Kit.Center, Vector2.Zero, new Vector2(240f, 160f)), null);
        flag.preserveAspect = true;

        var name = Kit.Text(Kit.At("StageName", panelRt, new Vector2(0f, 1f), new Vector2(640f, -140f), new Vector2(560f, 110f)),
            "", 84f, MapUi.Ink, TextAnchor.MiddleLeft);
        name.wrapping = false;
        var stars = new Image[3];
        for (var i = 0; i < stars.Length; i++)
            stars[i] = Kit.Image(Kit.At($"Star{i + 1}", panelRt, new Vector2(0f, 1f), new Vector2(400f + i * 86f, -240f), new Vector2(76f, 76f)),
                SceneArt.Sprite(ArtNames.StarEmpty));
        hud.stars = stars;
        hud.starFilled = SceneArt.Sprite(ArtNames.Star);
        hud.starEmpty = SceneArt.Sprite(ArtNames.StarEmpty);

        var hint = Kit.Text(Kit.At("LockedHint", panelRt, Kit.Center, new Vector2(0f, -40f), new Vector2(900f, 60f)),
            MapHud.LockedText, 38f, MapUi.SoftInk, bold: false);
        hud.lockedHint = hint.gameObject;
        hud.lockedHintLabel = hint;

        var notice = Kit.At("LockedNotice", root, Kit.Center, new Vector2(0f, -170f), new Vector2(880f, 130f));
        Kit.Image(notice, MapUi.Sliced(ArtNames.Panel), CounterPill, sliced: true).pixelsPerUnitMultiplier = 2f;
        hud.noticeLabel = Kit.Text(Kit.Fill("Text", notice, 16f), "", 40f, Color.white);
        notice.gameObject.SetActive(false);
        hud.notice = notice.gameObject;

        var start = MapUi.TextButton(Kit.At("StartButton", panelRt, new Vector2(0.5f, 0f), new Vector2(0f, 125f), new Vector2(620f, 170f)),
            UiColor.Green, "START", 76f);
        panel.SetActive(false);
        return new Interface(canvas, panel, start, name, flag, prev, next, hud, ribbon, cleared);
    }
}
