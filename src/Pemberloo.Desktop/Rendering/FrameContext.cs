using System.Numerics;
using Pemberloo.Desktop.Window;
using Pemberloo.Engine;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// What the passes of a frame share: the portrait area, the GPU caches and fonts, the frame's draw
/// counter, the raylib state they switch (back-face culling, queued quads), and the view of the camera
/// being drawn (its frustum, eye and the pixels per world unit it gives).
/// </summary>
internal sealed class FrameContext
{
    /// <summary>Engine space to raylib's: z turns over (see <see cref="Handedness"/>).</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private bool _cullingOn = true;
    private Frustum _frustum;
    private Vector3 _viewForward;

    public FrameContext(FontLibrary fonts)
    {
        Fonts = fonts;
        Text = new TextPainter(fonts);
        UiMeasurer = new RaylibTextMeasurer(Text);
    }

    /// <summary>The measurer of UI text layout (installed as the engine's text measurer by the window).</summary>
    public RaylibTextMeasurer UiMeasurer { get; }

    public TextureCache Textures { get; } = new();
    public MeshCache Meshes { get; } = new();
    public FontLibrary Fonts { get; }
    public TextPainter Text { get; }

    /// <summary>The portrait area of this frame.</summary>
    public PortraitArea Area { get; set; } = PortraitArea.For(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight);

    /// <summary>Things drawn so far in the frame being drawn.</summary>
    public int Draws { get; private set; }

    /// <summary>Off: everything in the camera's layers is drawn (for comparing pictures against culling).</summary>
    public bool FrustumCulling { get; set; } = true;

    /// <summary>
    /// Off: every mesh is drawn with its full tessellation, however small it is on the screen (for
    /// comparing pictures against the coarser versions and the small-object cut).
    /// </summary>
    public bool DetailLevels { get; set; } = true;

    /// <summary>How far, in pixels, a coarser version of a mesh may stray from the shape it stands for.</summary>
    public const float DetailTolerancePixels = 1f;

    /// <summary>A mesh whose bounding sphere is narrower than this on the screen, in pixels, is not drawn.</summary>
    public const float SmallestPixels = 1f;

    /// <summary>Triangles drawn so far in the frame being drawn (meshes only).</summary>
    public long Triangles { get; private set; }

    public void CountTriangles(long count) => Triangles += count;

    /// <summary>Quads or triangles went into raylib's batch since the last mesh draw: a mesh draw flushes them first.</summary>
    public bool BatchedSinceMesh { get; set; }

    /// <summary>The camera being drawn.</summary>
    public Camera Camera { get; private set; } = null!;

    public Vector3 Eye { get; private set; }

    public void ResetDraws()
    {
        Draws = 0;
        Triangles = 0;
    }

    public void CountDraw(int count = 1) => Draws += count;

    /// <summary>Starts the view of <paramref name="camera"/>: its frustum and eye for culling, sorting and text sizes.</summary>
    public void BeginView(Camera camera)
    {
        Camera = camera;
        Eye = camera.transform.position;
        _viewForward = camera.transform.forward;
        var viewport = Viewport(camera);
        ViewportHeight = viewport.H;
        _frustum = Frustum.Of(camera, viewport.W / (float)viewport.H);
        FogHidesBeyond = FogHidingDistance(camera);
        _pixelsPerUnitDepth = camera.orthographic
            ? 0f
            : ViewportHeight / (2f * MathF.Max(1e-4f, MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad)));
    }

    public float ViewportHeight { get; private set; }

    /// <summary>
    /// Fog-shaded surfaces wholly farther than this from the eye come out in the fog's colour, which is the
    /// colour the camera clears to: such a surface changes no pixel unless it hides something drawn
    /// without fog. Infinite when there is no fog, or the camera clears to another colour (or not at all).
    /// </summary>
    public float FogHidesBeyond { get; private set; } = float.PositiveInfinity;

    private static float FogHidingDistance(Camera camera)
    {
        if (!RenderSettings.fog || camera.clearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) return float.PositiveInfinity;
        var fog = Quads.ToRaylib(RenderSettings.fogColor);
        var sky = Quads.ToRaylib(camera.backgroundColor);
        if (fog.R != sky.R || fog.G != sky.G || fog.B != sky.B) return float.PositiveInfinity;
        // The shader's fog is full at the end distance (at once past the start when the end comes first);
        // a unit more leaves room for the rounding of distances interpolated across a triangle.
        var full = MathF.Max(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance) + 1f;
        return float.IsFinite(full) && full > 1f ? full : float.PositiveInfinity;
    }

    // Perspective: pixels per world unit at depth 1 (divide by the depth); orthographic: zero.
    private float _pixelsPerUnitDepth;

    /// <summary>
    /// Pixels per world unit at the nearest point of a sphere of <paramref name="radius"/> about
    /// <paramref name="center"/>; infinite when the sphere reaches the near plane (nothing is too small there).
    /// </summary>
    public float PixelsPerUnitNear(Vector3 center, float radius)
    {
        var camera = Camera;
        if (camera.orthographic) return ViewportHeight / (2f * MathF.Max(1e-4f, camera.orthographicSize));
        var depth = Depth(center) - radius;
        return depth <= camera.nearClipPlane ? float.PositiveInfinity : _pixelsPerUnitDepth / depth;
    }

    public static bool Visible(Camera camera, GameObject go) => Visible(camera, go.layer);

    /// <summary>Whether the camera's culling mask takes in <paramref name="layer"/>.</summary>
    public static bool Visible(Camera camera, int layer) => (camera.cullingMask & (1 << (layer & 31))) != 0;

    /// <summary>Whether the camera being drawn can see a box (always, with culling off).</summary>
    public bool InView(in Bounds worldBounds) => !FrustumCulling || _frustum.Intersects(worldBounds);

    /// <summary>Distance of a point in front of the camera being drawn, along its view.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Eye, _viewForward);

    /// <summary>Pixels on the screen per world unit at a point, for choosing the font atlas of world text.</summary>
    public float PixelsPerUnitAt(Vector3 world)
    {
        var camera = Camera;
        if (camera.orthographic) return ViewportHeight / (2f * MathF.Max(1e-4f, camera.orthographicSize));
        var depth = MathF.Max(camera.nearClipPlane, Depth(world));
        var tanHalf = MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        return ViewportHeight / (2f * depth * MathF.Max(1e-4f, tanHalf));
    }

    /// <summary>The camera's viewport in GL framebuffer pixels (origin bottom left).</summary>
    public (int X, int Y, int W, int H) Viewport(Camera camera)
    {
        var a = Area;
        var r = camera.rect;
        float x0 = Math.Clamp(r.xMin, 0f, 1f), x1 = Math.Clamp(r.xMax, 0f, 1f);
        float y0 = Math.Clamp(r.yMin, 0f, 1f), y1 = Math.Clamp(r.yMax, 0f, 1f);
        var x = a.X + (int)MathF.Round(x0 * a.Width);
        var w = Math.Max(1, (int)MathF.Round((x1 - x0) * a.Width));
        var bottomOfArea = a.WindowHeight - (a.Y + a.Height);
        var y = bottomOfArea + (int)MathF.Round(y0 * a.Height);
        var h = Math.Max(1, (int)MathF.Round((y1 - y0) * a.Height));
        return (x, y, w, h);
    }

    public void SetCulling(bool on)
    {
        if (on == _cullingOn) return;
        Rlgl.DrawRenderBatchActive();
        _cullingOn = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    public Raylib_cs.Texture2D WhiteTexture() => Textures.Get(Pemberloo.Engine.Texture2D.whiteTexture);

    /// <summary>The GPU texture id of an engine texture, or of the white texture when there is none.</summary>
    public uint TextureIdOf(Pemberloo.Engine.Texture2D? texture) =>
        texture is not null && texture ? Textures.Get(texture).Id : WhiteTexture().Id;
}
