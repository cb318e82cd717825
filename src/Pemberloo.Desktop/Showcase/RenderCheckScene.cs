using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Showcase;

/// <summary>
/// Flat, unlit shapes whose pixels say whether the renderer keeps the engine's handedness: which
/// side is left, which of two objects is nearer, which face of a one-sided quad is its front, and
/// that a mesh keeps its own depth order. The window tests read it; players never see it.
/// </summary>
public sealed class RenderCheckScene : SceneDefinition
{
    public const string SceneName = "RenderCheck";
    public const float CameraZ = -10f;
    public const float FieldOfView = 40f;

    public static readonly Vector3 FrontQuad = new(-1f, 2f, 0f);
    public static readonly Vector3 BackQuad = new(1f, 2f, 0f);
    public static readonly Vector3 GlassQuad = new(-1f, 2f, -0.5f);
    public static readonly Vector3 Near = new(0f, -0.3f, -1f);
    public static readonly Vector3 Far = new(0f, -0.3f, 1f);
    public static readonly Vector3 Steps = new(0.2f, -2.6f, 0f);
    public static readonly Vector3 TexturedQuad = new(1.5f, -2.5f, 0f);
    public static readonly Vector3 SpriteAt = new(-1.5f, -2.5f, 0f);
    /// <summary>
    /// Two red quads in the fog, one without a texture and one with a white one of its own, left and
    /// right at the same distance from the eye: both must fog alike, half way to blue.
    /// </summary>
    public static readonly Vector3 FoggedPlain = new(-5.57f, -0.53f, 25f), FoggedTextured = new(5.57f, -0.53f, 25f);
    public const float FogStart = 20f, FogEnd = 50f;
    public static readonly Color FogColor = Color.blue;
    /// <summary>The raw image's rectangle in reference units (1080 × 1920, origin bottom left).</summary>
    public static readonly Rect RawImageRect = new(880, 1720, 160, 160);
    public const float PictureSize = 0.8f;

    /// <summary>A second, orthographic camera drawing one layer into the top-left corner, after the main one.</summary>
    public static readonly Rect InsetViewport = new(0f, 0.8f, 0.2f, 0.2f);
    public const float InsetSize = 1f;
    public const int InsetLayer = 8;
    public static readonly Vector3 InsetTarget = new(50f, 0f, 0f);
    public static readonly Color InsetBackground = new(0.5f, 0.5f, 0.5f);
    public static readonly Color InsetColor = new(1f, 0.5f, 0f);

    /// <summary>The quadrants of <see cref="Quadrants"/>: top left, top right, bottom left, bottom right.</summary>
    public static readonly Color32[] QuadrantColors = [new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255), new(255, 255, 255, 255)];

    public override string Name => SceneName;

    public override void Build(Scene scene)
    {
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.black;
        camera.fieldOfView = FieldOfView;
        cam.transform.position = new Vector3(0f, 0f, CameraZ);

        Quad("Front", FrontQuad, 1.2f, Color.red, Quaternion.Identity);
        // Turned half round, its front faces away from the camera: culled.
        Quad("Back", BackQuad, 1.2f, Color.green, Mathf.FromEuler(0f, 180f, 0f));
        Quad("Far", Far, 2.4f, Color.yellow, Quaternion.Identity);
        Quad("Near", Near, 1f, Color.blue, Quaternion.Identity);
        var glass = Quad("Glass", GlassQuad, 0.5f, new Color(1f, 1f, 1f, 0.5f), Quaternion.Identity);
        glass.GetComponent<MeshRenderer>()!.sharedMaterial!.blend = MaterialBlend.Transparent;

        // One picture three ways (a mesh's texture, a sprite, a raw image): where its corners land.
        var picture = Quadrants();
        var textured = Quad("Textured", TexturedQuad, PictureSize, Color.white, Quaternion.Identity);
        textured.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = picture;
        var sprite = new GameObject("Sprite");
        sprite.AddComponent<SpriteRenderer>().sprite = Sprite.Create(picture, new Rect(0, 0, 8, 8), new Vector2(0.5f, 0.5f), 8f / PictureSize);
        sprite.transform.position = SpriteAt;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var raw = new GameObject("Raw", rect: true);
        raw.transform.SetParent(canvas.transform, false);
        var rt = (RectTransform)raw.transform;
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = RawImageRect.position;
        rt.sizeDelta = RawImageRect.size;
        raw.AddComponent<RawImage>().texture = picture;

        var insetObject = new GameObject("Inset Camera");
        var inset = insetObject.AddComponent<Camera>();
        inset.orthographic = true;
        inset.orthographicSize = InsetSize;
        inset.rect = InsetViewport;
        inset.depth = 1f;
        inset.backgroundColor = InsetBackground;
        inset.cullingMask = 1 << InsetLayer;
        insetObject.transform.position = InsetTarget + new Vector3(0f, 0f, -10f);
        Quad("Inset Target", InsetTarget, 1f, InsetColor, Quaternion.Identity).layer = InsetLayer;
        // In the inset camera's view but on another layer: it must not show there.
        Quad("Other Layer", InsetTarget + new Vector3(0.35f, 0.7f, 0f), 0.3f, Color.white, Quaternion.Identity);

        // Fog starts beyond every other object of the check.
        RenderSettings.fog = true;
        RenderSettings.fogColor = FogColor;
        RenderSettings.fogStartDistance = FogStart;
        RenderSettings.fogEndDistance = FogEnd;
        Quad("Fogged Plain", FoggedPlain, 2f, Color.red, Quaternion.Identity);
        var white = new Texture2D(2, 2) { name = "White" };
        Array.Fill(white.Pixels, (byte)255);
        white.Apply();
        Quad("Fogged Textured", FoggedTextured, 2f, Color.red, Quaternion.Identity).GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture = white;

        var steps = new GameObject("Steps");
        steps.AddComponent<MeshFilter>().sharedMesh = StepsMesh();
        steps.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialShading.Unlit);
        steps.transform.position = Steps;
    }

    private static GameObject Quad(string name, Vector3 position, float size, Color color, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad();
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialShading.Unlit) { color = color };
        go.transform.position = position;
        go.transform.rotation = rotation;
        go.transform.localScale = new Vector3(size, size, 1f);
        return go;
    }

    /// <summary>An 8 × 8 picture in four coloured quadrants (see <see cref="QuadrantColors"/>), drawn with point sampling.</summary>
    internal static Texture2D Quadrants()
    {
        var t = new Texture2D(8, 8) { name = "Quadrants", filterMode = FilterMode.Point };
        var px = t.Pixels;
        for (var y = 0; y < 8; y++)
        for (var x = 0; x < 8; x++)
        {
            // Row 0 of the pixels is the top of the picture.
            var c = QuadrantColors[(y < 4 ? 0 : 2) + (x < 4 ? 0 : 1)];
            var i = (y * 8 + x) * 4;
            px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = c.a;
        }
        t.Apply();
        return t;
    }

    /// <summary>
    /// One mesh of two squares facing −z, coloured by vertex: magenta at local z −1 over x −1..0,
    /// cyan at local z +1 over x −0.5..0.5. Where they overlap the magenta one is nearer the camera.
    /// </summary>
    internal static Mesh StepsMesh()
    {
        var magenta = Color.magenta;
        var cyan = Color.cyan;
        var m = new Mesh { name = "Steps" };
        m.vertices =
        [
            new(-1f, -0.5f, -1f), new(-1f, 0.5f, -1f), new(0f, 0.5f, -1f), new(0f, -0.5f, -1f),
            new(-0.5f, -0.5f, 1f), new(-0.5f, 0.5f, 1f), new(0.5f, 0.5f, 1f), new(0.5f, -0.5f, 1f),
        ];
        m.colors = [magenta, magenta, magenta, magenta, cyan, cyan, cyan, cyan];
        // Corners run clockwise seen from −z: the fronts face the camera.
        m.triangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
