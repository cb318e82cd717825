using System.Globalization;
using Pemberloo.Platform.Screens;
using Pemberloo.Platform;

namespace Pemberloo.Game.WorldMap;

/// <summary>
/// Decides the map's mode for the scene and, in drag mode, lets one finger drag the map picture within
/// its bounds; when a drag ends, the stage buttons near the screen centre become active. A drag acts only
/// when it began on the map itself, and never while a system screen is up. When the mode comes from the
/// player's settings (<see cref="followsSettings"/>) the open map switches as soon as the setting changes.
/// </summary>
public sealed class WorldMapDragMove : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static WorldMapDragMove? instance;

    public Camera? mainCamera;
    public RectTransform? mapRectTransform;
    public StageSet? stageSetScript;
    public Vector2 lastDragPosition;
    public float dragSensitivity = 1f;
    public bool isDragMode;

    /// <summary>The mode is the player's "map mode" setting: a change of the setting switches the open map.</summary>
    public bool followsSettings;

    private bool _dragging;

    protected override void Awake()
    {
        if (!instance) instance = this;
        else Destroy(gameObject);
    }

    protected override void Start()
    {
        if (!mainCamera) mainCamera = Camera.main;
        if (stageSetScript) stageSetScript!.isDragMode = isDragMode;
        if (isDragMode) return;
        var cameras = CameraMovingManager.instance;
        if (!cameras) return;
        if (stageSetScript && stageSetScript!.stageBtnList.Count > 0)
            cameras!.SetFocusTarget(stageSetScript.stageBtnList[0].transform);
        cameras!.SetFocusMode(true);
    }

    protected override void OnEnable() => GameSettings.Changed += OnSettingsChanged;

    protected override void OnDisable() => GameSettings.Changed -= OnSettingsChanged;

    private void OnSettingsChanged(GameSettings settings)
    {
        if (followsSettings && settings.MapDragMode != isDragMode) SetDragMode(settings.MapDragMode);
    }

    /// <summary>
    /// Switches the open map between the modes. Into drag mode: the arrows hide, the buttons shrink and the
    /// main camera takes over where the view is. Back to normal mode: the arrows return and the focus
    /// camera frames the focused stage (within the stages reached) again.
    /// </summary>
    public void SetDragMode(bool on)
    {
        isDragMode = on;
        _dragging = false;
        var set = stageSetScript;
        if (set is null) return;
        set.isDragMode = on;
        if (set.moveNextBtn) set.moveNextBtn!.gameObject.SetActive(!on);
        if (set.movePrevBtn) set.movePrevBtn!.gameObject.SetActive(!on);
        var cameras = CameraMovingManager.instance;
        if (on)
        {
            if (cameras && cameras!.mainVCam is { } main && (mainCamera ? mainCamera : Camera.main) is { } view)
                main.transform.position = view.transform.position;
            foreach (var btn in set.stageBtnList) btn.GetComponent<StageButton>()?.InActiveButton();
            set.InactiveAllFocusBtn();
            if (cameras) cameras!.SetFocusMode(false);
            return;
        }
        set.focusIdx = Math.Clamp(set.focusIdx, 0, Math.Max(set.LastFocusable, 0));
        set.isFocusing = false;
        set.SetStageInfo();
        set.FocusStageButton();
        if (cameras) cameras!.SetFocusMode(true);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = isDragMode && !SystemScreens.CapturesInput;
        if (!_dragging) return;
        lastDragPosition = eventData.position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDragMode || !_dragging || SystemScreens.CapturesInput || !mapRectTransform) return;
        var p = eventData.position;
        var target = mapRectTransform!.anchoredPosition + (p - lastDragPosition) * dragSensitivity;
        mapRectTransform.anchoredPosition = ClampMapPosition(target);
        lastDragPosition = p;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _ = eventData;
        var dragged = _dragging;
        _dragging = false;
        if (!isDragMode || !dragged || !mainCamera) return;
        var c = mainCamera!.ScreenToWorldPoint(new Vector3(Screen.width / 2f, Screen.height / 2f, 0f));
        Debug.Log("center : " + Format(c));
        if (stageSetScript) stageSetScript!.ActiveStageButton(c);
    }

    /// <summary>The position clamped so the map's centre stays within half its own size of its anchor.</summary>
    public Vector2 ClampMapPosition(Vector2 targetPos)
    {
        if (!mapRectTransform) return targetPos;
        var size = mapRectTransform!.rect.size;
        float w = MathF.Abs(size.X) / 2f, h = MathF.Abs(size.Y) / 2f;
        // A position that is not a number keeps the map where it is.
        var x = float.IsNaN(targetPos.X) ? mapRectTransform.anchoredPosition.X : targetPos.X;
        var y = float.IsNaN(targetPos.Y) ? mapRectTransform.anchoredPosition.Y : targetPos.Y;
        return new Vector2(Math.Clamp(x, -w, w), Math.Clamp(y, -h, h));
    }

    /// <summary>A world point as the log writes it: three coordinates in parentheses.</summary>
    private static string Format(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:F2}, {v.Y:F2}, {v.Z:F2})");
}
