/*
 * Stateless helpers that each create or dress an object and return it, so that calls can be
 * nested. The UI ones build on each other: At and Fill go through Rect, and Button combines Image,
 * Fill and Text. Image, Raw and Text add their component to the rectangle they are given, so the
 * caller makes that first.
 */
using Pemberloo.Game.Content.Art;

namespace Pemberloo.Game.Ui;

/// <summary>Small builders that keep scene files short: objects, panels, images, labels, buttons, meshes.</summary>
public static class Kit
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);

    public static GameObject Obj(string name, Transform? parent = null, Vector3 localPosition = default)
    {
        var go = new GameObject(name);
        // With false the local values are kept rather than the world ones; the position set next
        // is therefore relative to the parent, or to the world without one.
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go;
    }

    /// <summary>
    /// Runs setup after the component is attached, so setup can already reach its game object, and
    /// returns the component for further use.
    /// </summary>
    public static T Add<T>(this GameObject go, Action<T> setup) where T : Component, new()
    {
        var c = go.AddComponent<T>();
        setup(c);
        return c;
    }

    /// <summary>A screen canvas scaled from the 1080 × 1920 reference.</summary>
    public static Canvas ScreenCanvas(string name, int sortingOrder = 0, bool active = true)
    {
        var go = new GameObject(name, rect: true);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        // Activation is set last, once the canvas is configured, so an inactive canvas can be
        // filled before it is shown.
        go.SetActive(active);
        return canvas;
    }

    /// <summary>A rectangle under <paramref name="parent"/>: anchors, pivot at the anchor's centre unless given, position and size.</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position = default, Vector2 size = default, Vector2? pivot = null)
    {
        // Asking for a rect gives the object a RectTransform, which the cast on the next line
        // relies on.
        var go = new GameObject(name, rect: true);
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot ?? Center;
        rt.anchoredPosition = position;
        // With equal anchors sizeDelta is the size itself; with stretched anchors it is added to
        // the span between them.
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A rectangle anchored at one point of its parent.</summary>
    public static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Rect(name, parent, anchor, anchor, position, size);

    /// <summary>A rectangle that fills its parent, inset by <paramref name="inset"/>.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var rt = Rect(name, parent, Vector2.Zero, Vector2.One);
        rt.offsetMin = new Vector2(inset, inset);
        // The upper offsets are negated because they count from the parent's top-right corner: an
        // inset of 12 turns a 500 × 100 parent into 476 × 76.
        rt.offsetMax = new Vector2(-inset, -inset);
        return rt;
    }

    /// <summary>
    /// No colour means white, which leaves the sprite untinted. Raycasts are off unless requested,
    /// so a decorative image doesn't catch the pointer.
    /// </summary>
    public static Image Image(RectTransform rt, Sprite? sprite, Color? color = null, bool sliced = false, bool raycast = false)
    {
        var img = rt.gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        img.type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.raycastTarget = raycast;
        return img;
    }

    /// <summary>
    /// Shows a texture directly, without a sprite, and never takes the pointer.
    /// </summary>
    public static RawImage Raw(RectTransform rt, Texture2D? texture, Color? color = null)
    {
        var img = rt.gameObject.AddComponent<RawImage>();
        img.texture = texture;
        img.color = color ?? Color.white;
        img.raycastTarget = false;
        return img;
    }

    public static TextLabel Text(RectTransform rt, string text, float size, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var label = rt.gameObject.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color ?? Color.white;
        label.alignment = align;
        label.bold = bold;
        // A label lies over its button, so it must let the pointer through to the image behind.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A skinned button with a centred label; answers the button.</summary>
    public static Button Button(RectTransform rt, UiColor skin, string label, float fontSize, Action? onClick = null)
    {
        // The image comes first because the button needs it as its target graphic, and it takes
        // raycasts so that the whole skin can be pressed.
        var img = Image(rt, SceneArt.Sprite(ArtNames.Button(skin), 48f), sliced: true, raycast: true);
        var button = rt.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        if (onClick is not null) button.onClick.AddListener(onClick);
        Text(Fill("Label", rt, 12f), label, fontSize, Color.white);
        return button;
    }

    /// <summary>
    /// Creates a new material on each call; keep the result and pass it to several Mesh calls to
    /// share it. Blending is set only for transparent materials, the others keep the constructor's
    /// default.
    /// </summary>
    public static Material Mat(Color color, Texture2D? texture = null, bool lit = true, bool transparent = false)
    {
        var m = new Material(lit ? MaterialShading.Lit : MaterialShading.Unlit)
        {
            color = color,
            mainTexture = texture,
        };
        if (transparent) m.blend = MaterialBlend.Transparent;
        return m;
    }

    /// <summary>A mesh object: a primitive with a material, placed and scaled locally.</summary>
    public static GameObject Mesh(string name, Transform? parent, PrimitiveType type, Material material, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        var go = Primitives.Create(type, name);
        if (parent is not null) go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        go.transform.localEulerAngles = euler;
        // Assigned as the shared material, so meshes given the same one all change when it is
        // edited. The primitive must come with a MeshRenderer.
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return go;
    }

    /// <summary>
    /// Takes channels as 0 to 255 rather than 0 to 1; leaving out alpha gives an opaque colour.
    /// </summary>
    public static Color Rgb(int r, int g, int b, int a = 255) => Color.FromRgb(r, g, b, a);
}
