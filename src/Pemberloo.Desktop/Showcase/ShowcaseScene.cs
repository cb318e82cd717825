using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Showcase;

/// <summary>
/// A scene that shows what the desktop backend draws: a lit textured cube, a sprite, world text,
/// particles, a world-space canvas, and a screen canvas with a sliced panel, a filled bar, a button
/// whose label counts its clicks, and a scroll list. The window tests read its pixels at the
/// places given by <see cref="Layout"/>.
/// </summary>
public sealed partial class ShowcaseScene : SceneDefinition
{
    public const string SceneName = "Showcase";

    public override string Name => SceneName;

    /// <summary>Colours and places that the window tests check (screen canvas units, 1080 × 1920, origin bottom left).</summary>
    public static class Layout
    {
        public static readonly Color Background = Color.FromRgb(34, 40, 64);
        public static readonly Color CubeLight = Color.FromRgb(255, 140, 40);
        public static readonly Color CubeDark = Color.FromRgb(40, 90, 220);
        /// <summary>Centre of the cube on the screen, as fractions of the area (from the bottom left).</summary>
        public static readonly Vector2 CubeCenter = new(0.5f, 0.57f);
    }

    public override void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Layout.Background;
        camera.fieldOfView = 50f;
        cameraObject.transform.position = new Vector3(0f, 0f, -6f);

        var lightObject = new GameObject("Sun");
        lightObject.AddComponent<Light>().intensity = 0.8f;
        lightObject.transform.rotation = Mathf.FromEuler(40f, 30f, 0f);

        BuildCube();
        BuildSprite();
        BuildWorldText();
        BuildParticles();
        BuildLater(scene);
    }

    partial void BuildLater(Scene scene);

    /// <summary>A checker picture painted in code: light and dark squares.</summary>
    internal static Texture2D CheckerTexture(int size = 64, int cells = 4)
    {
        var t = new Texture2D(size, size) { name = "Checker", filterMode = FilterMode.Point };
        var light = Layout.CubeLight.ToColor32();
        var dark = Layout.CubeDark.ToColor32();
        var px = t.Pixels;
        var cell = size / cells;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var c = ((x / cell) + (y / cell)) % 2 == 0 ? light : dark;
            var i = (y * size + x) * 4;
            px[i] = c.r; px[i + 1] = c.g; px[i + 2] = c.b; px[i + 3] = 255;
        }
        t.Apply();
        return t;
    }

    private static void BuildCube()
    {
        var cube = new GameObject("Cube");
        cube.AddComponent<MeshFilter>().sharedMesh = Mesh.Cube();
        var renderer = cube.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(MaterialShading.Lit) { name = "Checker", mainTexture = CheckerTexture() };
        cube.transform.position = new Vector3(0f, 0.4f, 0f);
        cube.transform.rotation = Mathf.FromEuler(20f, 35f, 0f);
        cube.transform.localScale = new Vector3(1.2f, 1.2f, 1.2f);
        cube.AddComponent<Spinner>();
    }

    private static void BuildSprite()
    {
        var go = new GameObject("Sprite");
        var texture = new Texture2D(32, 32) { name = "Disc" };
        for (var y = 0; y < 32; y++)
        for (var x = 0; x < 32; x++)
        {
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16, 16));
            texture.SetPixel(x, y, d < 15f ? new Color(1f, 0.85f, 0.2f) : Color.clear);
        }
        texture.Apply();
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(texture);
        go.transform.position = new Vector3(-1.25f, 0.15f, -0.5f);
        go.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
    }

    private static void BuildWorldText()
    {
        var go = new GameObject("World Text");
        var label = go.AddComponent<WorldTextLabel>();
        label.text = "Pemberloo";
        label.fontSize = 0.45f;
        label.bold = true;
        label.color = Color.white;
        label.outlineWidth = 0.02f;
        go.transform.position = new Vector3(0f, -0.95f, 0f);
    }

    /// <summary>Turns the cube slowly, to show the lighting change.</summary>
    private sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.Rotate(new Vector3(0f, 20f * Time.deltaTime, 0f), worldSpace: true);
    }
}
