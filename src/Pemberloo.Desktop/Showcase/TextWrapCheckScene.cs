using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Showcase;

/// <summary>
/// One text twice, white on black, at the same size and width in pixels: as a UI label in the top
/// half of the screen and as a world label in the bottom half, under an orthographic camera that
/// makes a world unit 100 reference units. Both go through the engine's text layout, so their
/// lines must break at the same words. Its letters have no ascenders or descenders, so that lines
/// stand apart in a picture. The window tests read it; players never see it.
/// </summary>
public sealed class TextWrapCheckScene : SceneDefinition
{
    public const string SceneName = "TextWrapCheck";

    public const string Text = "a caravan across seven summer zones was seen near oceans once more as snow came over a warm coarse crown across serene cameras";

    /// <summary>The UI label's rectangle in reference units (1080 × 1920, origin bottom left), text from its top left.</summary>
    public static readonly Rect UiRect = new(90, 1100, 900, 700);
    public const float UiFontSize = 60f;

    /// <summary>Reference units per world unit.</summary>
    public const float UnitsPerWorld = 100f;

    /// <summary>Top of the world label's block in reference units.</summary>
    public const float WorldTop = 900f;

    public override string Name => SceneName;

    public override void Build(Scene scene)
    {
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.black;
        camera.orthographic = true;
        camera.orthographicSize = 1920f / 2f / UnitsPerWorld;
        cam.transform.position = new Vector3(0f, 0f, -10f);

        var world = new GameObject("World label");
        var w = world.AddComponent<WorldTextLabel>();
        w.text = Text;
        w.fontSize = UiFontSize / UnitsPerWorld;
        w.maxWidth = UiRect.width / UnitsPerWorld;
        w.color = Color.white;
        w.alignment = WorldTextAnchor.UpperLeft;
        world.transform.position = new Vector3((UiRect.xMin - 540f) / UnitsPerWorld, (WorldTop - 960f) / UnitsPerWorld, 0f);

        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var labelObject = new GameObject("UI label", rect: true);
        labelObject.transform.SetParent(canvas.transform, false);
        var rt = (RectTransform)labelObject.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = UiRect.position;
        rt.sizeDelta = UiRect.size;
        var label = labelObject.AddComponent<TextLabel>();
        label.text = Text;
        label.fontSize = UiFontSize;
        label.color = Color.white;
        label.alignment = TextAnchor.UpperLeft;
        label.wrapping = true;
        label.raycastTarget = false;
    }
}
