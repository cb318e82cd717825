/*
 * Builds the showcase's interface in code: a screen canvas with a titled panel, a partly filled
 * bar, two buttons and a scrolling list, and a second canvas standing in the 3D scene. BuildLater
 * makes the event system and the screen canvas, then passes the canvas object to the builders,
 * which attach their parts to it through Place. The main rectangles come from UiLayout, and
 * PanelSprite draws the picture used by both the panel and the click button. Once built, the code
 * here runs again only through the two click listeners: one counts clicks and plays Beep, the
 * other pushes a new DialogScreen.
 */
using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Showcase;

public sealed partial class ShowcaseScene
{
    /// <summary>Where the screen canvas puts things (reference units 1080 × 1920, origin bottom left).</summary>
    public static class UiLayout
    {
        /// <summary>
        /// Rectangles are x, y, width, height, so this one spans y 1560 to 1860. The bar ends at
        /// 1496 and the dialog button at 1410, which leaves gaps between them; moving one means
        /// checking its neighbours.
        /// </summary>
        public static readonly Rect Panel = new(60, 1560, 960, 300);
        public static readonly Color PanelColor = Color.FromRgb(236, 240, 248);
        public static readonly Rect Bar = new(140, 1440, 800, 56);
        /// <summary>
        /// Share of the bar that is filled: 0.7 of 800 units puts the end of the fill 560 units in,
        /// at canvas x 700.
        /// </summary>
        public const float BarFill = 0.7f;
        public static readonly Color BarFillColor = Color.FromRgb(60, 200, 90);
        public static readonly Color BarBackColor = Color.FromRgb(70, 20, 30);
        public static readonly Rect Button = new(600, 60, 420, 150);
        public static readonly Color ButtonColor = Color.FromRgb(220, 40, 120);
        public static readonly Rect List = new(60, 60, 480, 460);
        public const string ButtonText = "Click me";
        public static readonly Rect DialogButton = new(800, 1330, 220, 80);
    }

    /// <summary>A white rounded panel picture with a 16-pixel border for nine-slice drawing.</summary>
    internal static Sprite PanelSprite()
    {
        // The border serves both as the corner radius and as the nine-slice margin, so the curved
        // corners lie wholly in the slices that are not stretched.
        const int size = 64, border = 16;
        var t = new Texture2D(size, size) { name = "Panel" };
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance outside a rounded square: 0 inside, growing in the corners.
            var dx = MathF.Max(0f, MathF.Max(border - x - 0.5f, x + 0.5f - (size - border)));
            // Same measure as dx, taken from pixel centres: y = 0 and y = 63 both give 15.5, while
            // y = 16 to 47 give 0.
            var dy = MathF.Max(0f, MathF.Max(border - y - 0.5f, y + 0.5f - (size - border)));
            var d = MathF.Sqrt(dx * dx + dy * dy);
            // Alpha falls from 1 to 0 over the last pixel of the radius, which smooths the
            // outline. Halfway along a side the outermost pixel has d = 15.5 and alpha 0.5; the
            // corner pixel has d of about 21.9 and alpha 0.
            var alpha = Mathf.Clamp01(border - d);
            // Darkens a rim about four pixels wide: along a side, d is 12.5 at x = 3 (grey 0.8)
            // and 11.5 at x = 4 (white). The image's colour tints both, so the rim stays a darker
            // shade of it.
            var edge = d > border - 4f ? 0.8f : 1f;
            t.SetPixel(x, y, new Color(edge, edge, edge, alpha));
        }
        t.Apply();
        // The four equal borders mark the slices; without them ImageType.Sliced would have no
        // corners to keep unstretched.
        return Sprite.Create(t, new Vector4(border, border, border, border));
    }

    partial void BuildLater(Scene scene)
    {
        // The buttons and the list depend on an event system to receive pointer input.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Canvas", rect: true);
        canvasObject.AddComponent<Canvas>();

        var panel = Place(new GameObject("Panel", rect: true), canvasObject, UiLayout.Panel);
        var panelImage = panel.AddComponent<Image>();
        panelImage.sprite = PanelSprite();
        panelImage.type = ImageType.Sliced;
        panelImage.color = UiLayout.PanelColor;
        // Measured from the panel's corner, not the canvas's: with the panel at (60, 1560), the
        // title starts at canvas (100, 1710).
        var title = Place(new GameObject("Title", rect: true), panel, new Rect(40, 150, 880, 110));
        var titleLabel = title.AddComponent<TextLabel>();
        // The tags style parts of one label; the size tag overrides the 72 set below for its own
        // word only.
        titleLabel.text = "<b>Showcase</b> <color=#2060D0>colour</color> <size=40>small</size>";
        titleLabel.fontSize = 72f;
        titleLabel.color = Color.FromRgb(30, 30, 40);
        titleLabel.alignment = TextAnchor.MiddleCenter;
        var sub = Place(new GameObject("Subtitle", rect: true), panel, new Rect(40, 30, 880, 110));
        var subLabel = sub.AddComponent<TextLabel>();
        subLabel.text = "Sliced panel, wrapped text that runs on to a second line.";
        subLabel.fontSize = 40f;
        subLabel.color = Color.FromRgb(60, 60, 80);
        subLabel.alignment = TextAnchor.UpperCenter;

        var barBack = Place(new GameObject("Bar", rect: true), canvasObject, UiLayout.Bar);
        barBack.AddComponent<Image>().color = UiLayout.BarBackColor;
        // The fill covers the whole bar, and fillAmount alone decides how much of it is drawn.
        // Changing the value therefore needs no resizing.
        var fill = Place(new GameObject("Fill", rect: true), barBack, new Rect(0, 0, UiLayout.Bar.width, UiLayout.Bar.height));
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = UiLayout.BarFillColor;
        fillImage.type = ImageType.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.fillAmount = UiLayout.BarFill;

        BuildButton(canvasObject);
        BuildDialogButton(canvasObject);
        BuildList(canvasObject);
        BuildWorldCanvas();
    }

    private static void BuildButton(GameObject canvasObject)
    {
        var buttonObject = Place(new GameObject("Button", rect: true), canvasObject, UiLayout.Button);
        var image = buttonObject.AddComponent<Image>();
        image.sprite = PanelSprite();
        image.type = ImageType.Sliced;
        image.color = UiLayout.ButtonColor;
        var button = buttonObject.AddComponent<Button>();
        // The graphic that the button tints to show its state; it is also what the pointer hits,
        // as the label opts out of raycasts.
        button.targetGraphic = image;
        var labelObject = Place(new GameObject("Label", rect: true), buttonObject, new Rect(0, 0, UiLayout.Button.width, UiLayout.Button.height));
        var label = labelObject.AddComponent<TextLabel>();
        label.text = UiLayout.ButtonText;
        label.fontSize = 64f;
        label.bold = true;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        var audio = buttonObject.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        // Made once here and captured by the listener, so clicks replay the same clip instead of
        // computing it again.
        var beep = Beep();
        // The listener captures this local, so the count lives as long as the listener does and
        // starts at 0 with each build.
        var clicks = 0;
        button.onClick.AddListener(() =>
        {
            clicks++;
            audio.PlayOneShot(beep);
            label.text = $"Clicked {clicks}";
            Debug.Log($"Showcase: button clicked, label '{label.text}'");
        });
    }

    private static void BuildDialogButton(GameObject canvasObject)
    {
        var go = Place(new GameObject("Dialog Button", rect: true), canvasObject, UiLayout.DialogButton);
        var image = go.AddComponent<Image>();
        image.color = Color.FromRgb(90, 100, 130);
        var button = go.AddComponent<Button>();
        button.targetGraphic = image;
        var labelObject = Place(new GameObject("Label", rect: true), go, new Rect(0, 0, UiLayout.DialogButton.width, UiLayout.DialogButton.height));
        var label = labelObject.AddComponent<TextLabel>();
        label.text = "Dialog";
        label.fontSize = 44f;
        label.color = Color.white;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        // A new screen is made on each click, so a dialog that was closed is never pushed again.
        button.onClick.AddListener(() => Pemberloo.Platform.Screens.SystemScreens.Push(DialogScreen()));
    }

    private static void BuildList(GameObject canvasObject)
    {
        var scroll = Place(new GameObject("List", rect: true), canvasObject, UiLayout.List);
        scroll.AddComponent<Image>().color = Color.FromRgb(20, 24, 40);
        // Inset by 10 units on each side, giving a 460 × 440 window; the mask clips the items to
        // it.
        var viewport = Place(new GameObject("Viewport", rect: true), scroll, new Rect(10, 10, UiLayout.List.width - 20, UiLayout.List.height - 20));
        viewport.AddComponent<RectMask2D>();
        var content = new GameObject("Content", rect: true);
        content.transform.SetParent(viewport.transform, false);
        var crt = (RectTransform)content.transform;
        // Anchored across the viewport's top edge with the pivot at its own top, so the content
        // matches the viewport's width, starts at the first item and grows downwards.
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = new Vector2(1, 1);
        crt.pivot = new Vector2(0.5f, 1);
        crt.anchoredPosition = Vector2.Zero;
        crt.sizeDelta = new Vector2(0, 0);
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.spacing = 10f;
        group.childControlWidth = true;
        group.childForceExpandWidth = true;
        // Items keep the height of 90 set on them below, while the group sets their width.
        group.childControlHeight = false;
        // Takes the content's height from its items: 14 × 90 plus 13 gaps of 10 makes 1390 units,
        // against 440 visible, so there is something to scroll.
        content.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        for (var i = 1; i <= 14; i++)
        {
            var item = new GameObject($"Item {i}", rect: true);
            item.transform.SetParent(content.transform, false);
            ((RectTransform)item.transform).sizeDelta = new Vector2(0, 90);
            // Alternating shades make the rows easy to tell apart while scrolling.
            item.AddComponent<Image>().color = i % 2 == 0 ? Color.FromRgb(50, 60, 100) : Color.FromRgb(70, 85, 140);
            var text = new GameObject("Text", rect: true);
            text.transform.SetParent(item.transform, false);
            var trt = (RectTransform)text.transform;
            trt.anchorMin = Vector2.Zero;
            trt.anchorMax = Vector2.One;
            // With the anchors stretched over the item, a negative size is a margin: the text is
            // 40 units narrower than its row and just as high.
            trt.sizeDelta = new Vector2(-40, 0);
            var label = text.AddComponent<TextLabel>();
            label.text = $"List item {i}";
            label.fontSize = 44f;
            label.color = Color.white;
            label.alignment = TextAnchor.MiddleLeft;
            label.raycastTarget = false;
        }
        // Added to the outer list object once the content and viewport it refers to exist.
        var sr = scroll.AddComponent<ScrollRect>();
        sr.content = crt;
        sr.viewport = (RectTransform)viewport.transform;
        sr.horizontal = false;
    }

    /// <summary>A canvas standing in the 3D scene beside the cube.</summary>
    private static void BuildWorldCanvas()
    {
        var go = new GameObject("World Canvas", rect: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        var rt = (RectTransform)go.transform;
        // Canvas units, shrunk by the scale of 0.004 below to 1.2 × 0.64 world units; the text
        // size of 46 becomes about 0.18.
        rt.sizeDelta = new Vector2(300, 160);
        go.transform.position = new Vector3(0.95f, -1.6f, 0f);
        go.transform.localScale = new Vector3(0.004f, 0.004f, 0.004f);
        go.transform.rotation = Mathf.FromEuler(0f, 15f, 0f);
        var back = new GameObject("Back", rect: true);
        back.transform.SetParent(go.transform, false);
        var brt = (RectTransform)back.transform;
        brt.anchorMin = Vector2.Zero;
        brt.anchorMax = Vector2.One;
        brt.sizeDelta = Vector2.Zero;
        back.AddComponent<Image>().color = new Color(0.1f, 0.6f, 0.6f, 0.85f);
        var text = new GameObject("Text", rect: true);
        text.transform.SetParent(go.transform, false);
        var trt = (RectTransform)text.transform;
        trt.anchorMin = Vector2.Zero;
        trt.anchorMax = Vector2.One;
        trt.sizeDelta = new Vector2(-20, -20);
        var label = text.AddComponent<TextLabel>();
        label.text = "World canvas";
        label.fontSize = 46f;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
    }

    /// <summary>Puts a rectangle at <paramref name="r"/> (units from the parent's bottom left) inside its parent.</summary>
    private static GameObject Place(GameObject go, GameObject parent, Rect r)
    {
        // False keeps the local values instead of preserving the world position, so the parent's
        // placement doesn't leak into the child's.
        go.transform.SetParent(parent.transform, false);
        // The object must have been created with rect: true, or this cast throws.
        var rt = (RectTransform)go.transform;
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = r.position;
        // Both anchors sit on the parent's bottom left corner, so sizeDelta is the full size and
        // the rectangle doesn't stretch when the parent is resized.
        rt.sizeDelta = r.size;
        return go;
    }
}
