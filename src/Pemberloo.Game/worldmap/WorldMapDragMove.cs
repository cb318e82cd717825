using System.Globalization;
using Pemberloo.Game.Runner;

namespace Pemberloo.Game.WorldMap;

/// <summary>
/// Decides the map's mode for the scene and, in drag mode, lets one finger drag the map picture within
/// its bounds; when a drag ends, the stage buttons near the screen centre become active.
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

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!isDragMode) return;
        lastDragPosition = eventData.position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDragMode || !mapRectTransform) return;
        var p = eventData.position;
        var target = mapRectTransform!.anchoredPosition + (p - lastDragPosition) * dragSensitivity;
        mapRectTransform.anchoredPosition = ClampMapPosition(target);
        lastDragPosition = p;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _ = eventData;
        if (!isDragMode || !mainCamera) return;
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
