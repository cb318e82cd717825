using System.Numerics;
using Pemberloo.Desktop.Window;
using Pemberloo.Engine;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Draws a frame of the engine through raylib: every enabled camera in depth order (clear, 3D
/// world, world-space canvases), then the screen-space canvases, then the system screens, the
/// bars beside the portrait area and the statistics overlay. All of it runs on the window's thread.
/// Each part is a pass of its own (<see cref="WorldPass"/>, <see cref="CanvasPass"/>,
/// <see cref="WorldTextPass"/>, <see cref="ParticlePass"/>, <see cref="SystemScreenPass"/>); they share
/// the frame's <see cref="FrameContext"/>.
/// </summary>
internal sealed class RaylibRenderer
{
    private readonly List<Camera> _cameras = new(8);
    private readonly FrameContext _ctx;
    private readonly WorldPass _world;
    private readonly WorldTextPass _worldText;
    private readonly ParticlePass _particles;
    private readonly CanvasPass _canvases;
    private readonly SystemScreenPass _screens;

    public RaylibRenderer(FontLibrary fonts)
    {
        _ctx = new FrameContext(fonts);
        _worldText = new WorldTextPass(_ctx);
        _particles = new ParticlePass(_ctx);
        _world = new WorldPass(_ctx, _worldText, _particles);
        _canvases = new CanvasPass(_ctx);
        _screens = new SystemScreenPass(_ctx);
    }

    public TextureCache Textures => _ctx.Textures;
    public MeshCache Meshes => _ctx.Meshes;
    public FontLibrary Fonts => _ctx.Fonts;
    public TextPainter Text => _ctx.Text;

    /// <summary>The portrait area of this frame.</summary>
    public PortraitArea Area
    {
        get => _ctx.Area;
        set => _ctx.Area = value;
    }

    /// <summary>Off: everything in the camera's layers is drawn (for comparing pictures against culling).</summary>
    public bool FrustumCulling
    {
        get => _ctx.FrustumCulling;
        set => _ctx.FrustumCulling = value;
    }

    /// <summary>Things drawn in the last frame (meshes, sprites, texts, images, particle systems): the overlay's "draws".</summary>
    public int DrawCount { get; private set; }

    /// <summary>Drawn over everything at the end of the frame (the statistics overlay).</summary>
    public Action? Overlay { get; set; }

    /// <summary>Called after the frame is drawn and before it is shown (screenshots read the back buffer here).</summary>
    public Action? AfterDraw { get; set; }

    /// <summary>When set, some frames are drawn with and without culling and the pictures compared.</summary>
    public CullingCheck? CullingCheck { get; set; }

    /// <summary>When set, some frames are drawn with and without the canvas's shortcuts (nearest sampling, hidden parts left out) and the pictures compared.</summary>
    public CanvasCheck? CanvasCheck { get; set; }

    /// <summary>Draws one frame: the engine's step 8.</summary>
    public void DrawFrame()
    {
        Textures.BeginFrame();
        Meshes.BeginFrame();
        Fonts.BeginFrame();
        MakeFontsAhead();
        _worldText.SweepLayouts();
        Raylib.BeginDrawing();
        if (CullingCheck is { } check && check.Due())
        {
            var culling = FrustumCulling;
            var detail = _ctx.DetailLevels;
            check.Run((cull, levels) =>
            {
                FrustumCulling = cull;
                _ctx.DetailLevels = levels;
                DrawScene();
                Rlgl.DrawRenderBatchActive();
                return (_ctx.Draws, _ctx.Triangles);
            });
            FrustumCulling = culling;
            _ctx.DetailLevels = detail;
            check.RunLabels(alone =>
            {
                _worldText.OneLabelPerDraw = alone;
                var (draws, labels) = (_worldText.TextDraws, _worldText.LabelsDrawn);
                DrawScene();
                Rlgl.DrawRenderBatchActive();
                return (_worldText.TextDraws - draws, _worldText.LabelsDrawn - labels);
            });
            _worldText.OneLabelPerDraw = false;
        }
        if (CanvasCheck is { } canvasCheck && canvasCheck.Due())
            canvasCheck.Run(() =>
            {
                DrawScene();
                Rlgl.DrawRenderBatchActive();
                return (_canvases.LastFrameAreas.Nearest, _canvases.LastFrameAreas.Hidden);
            });
        DrawScene();
        DrawCount = _ctx.Draws;
        Overlay?.Invoke();

        Rlgl.DrawRenderBatchActive();
        AfterDraw?.Invoke();
        Raylib.EndDrawing();
    }

    private int _framesInScene;
    private bool _fontsQueued;

    /// <summary>Frames the map is shown before atlases are made ahead: its own first frames stay light.</summary>
    internal const int FontsAheadAfterFrames = 10;

    /// <summary>
    /// Largest text the course draws in its bold ladder atlases (world labels near the camera, counts
    /// popping in), in pixels of a 960-pixel-high area: the ladder up to it is made ahead.
    /// </summary>
    internal const float CourseLadderTop = 80f;

    /// <summary>
    /// The course draws its world labels and its growing counts from the bold atlases of the short
    /// ladder, all of them within its first seconds: made on the map once it has settled, one a frame
    /// (rasterised on a worker thread), they are there when the course opens.
    /// </summary>
    private void MakeFontsAhead()
    {
        _framesInScene++;
        if (_fontsQueued && Fonts.AheadPending == 0) return;
        if (_framesInScene < FontsAheadAfterFrames || SceneManager.GetActiveScene().name != Pemberloo.Game.Scenes.StageSelectScene.SceneName) return;
        if (!_fontsQueued)
        {
            _fontsQueued = true;
            foreach (var size in FontLibrary.LadderUpTo(CourseLadderTop * Area.Height / 960f)) Fonts.MakeAhead(size, bold: true);
            foreach (var (size, bold) in FontLibrary.CanvasSizesAhead(Area.Height)) Fonts.MakeAhead(size, bold);
        }
        if (Fonts.AheadPending > 0) Fonts.MakeAheadStep();
    }

    /// <summary>Everything of a frame but the overlay, into the back buffer.</summary>
    private void DrawScene()
    {
        _ctx.ResetDraws();
        Setup2D();
        Camera.GetDrawOrder(_cameras);
        // A first camera that clears the whole window leaves nothing of this clear to see: skip it (a full-screen clear is not free in software GL).
        if (!FirstCameraClearsWindow())
        {
            Rlgl.ClearColor(0, 0, 0, 255);
            ScreenClear.ColorAndDepth();
        }

        _canvases.Prepare();
        foreach (var camera in _cameras) DrawCamera(camera);

        _canvases.DrawScreenCanvases();
        _screens.Draw();
        DrawBars();
    }

    /// <summary>
    /// 2D drawing in window pixels over the whole window. raylib sets this up itself, but keeps the
    /// size it had when a window changes size without telling it (a borderless full screen under a
    /// bare X server), so the frame sets it from the window's size every time.
    /// </summary>
    private void Setup2D()
    {
        var a = Area;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, a.WindowWidth, a.WindowHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, a.WindowWidth, a.WindowHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private bool FirstCameraClearsWindow()
    {
        if (_cameras.Count == 0 || Area.HasBars) return false;
        var c = _cameras[0];
        if (c.clearFlags is not (CameraClearFlags.SolidColor or CameraClearFlags.Skybox)) return false;
        var (x, y, w, h) = _ctx.Viewport(c);
        return x == 0 && y == 0 && w == Area.WindowWidth && h == Area.WindowHeight;
    }

    private void DrawBars()
    {
        var a = Area;
        if (!a.HasBars) return;
        if (a.X > 0) Quads.Fill(0, 0, a.X, a.WindowHeight, RColor.Black);
        var right = a.X + a.Width;
        if (right < a.WindowWidth) Quads.Fill(right, 0, a.WindowWidth - right, a.WindowHeight, RColor.Black);
    }

    // --- cameras ------------------------------------------------------------------------------------

    private void DrawCamera(Camera camera)
    {
        var (vx, vy, vw, vh) = _ctx.Viewport(camera);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, vy, vw, vh);
        Rlgl.EnableDepthMask();
        switch (camera.clearFlags)
        {
            case CameraClearFlags.SolidColor:
            case CameraClearFlags.Skybox:
                var c = Quads.ToRaylib(camera.backgroundColor);
                Rlgl.ClearColor(c.R, c.G, c.B, 255);
                ScreenClear.ColorAndDepth();
                break;
            case CameraClearFlags.Depth:
                ScreenClear.Depth();
                break;
        }

        Rlgl.Viewport(vx, vy, vw, vh);
        Begin3D(camera, vw / (float)vh);
        _ctx.BeginView(camera);
        var drawsBefore = _ctx.Draws;
        _world.Draw(camera);
        // A camera that cleared depth and drew nothing in 3D has a depth buffer every canvas fragment passes.
        var depthTested = _ctx.Draws != drawsBefore || camera.clearFlags == CameraClearFlags.Nothing;
        _canvases.DrawWorldSpace(camera, depthTested);
        End3D();
        Rlgl.Viewport(0, 0, Area.WindowWidth, Area.WindowHeight);
        Rlgl.DisableScissorTest();

        _canvases.DrawCameraCanvases(camera);
    }

    private static void Begin3D(Camera camera, float aspect)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var near = Math.Max(1e-3f, camera.nearClipPlane);
        var far = Math.Max(near + 1e-3f, camera.farClipPlane);
        if (camera.orthographic)
        {
            var top = camera.orthographicSize;
            var right = top * aspect;
            Rlgl.Ortho(-right, right, -top, top, near, far);
        }
        else
        {
            var top = near * MathF.Tan(camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
            var right = top * aspect;
            Rlgl.Frustum(-right, right, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var t = camera.transform;
        var eye = t.position;
        var view = Raymath.MatrixLookAt(Handedness.ToRaylib(eye), Handedness.ToRaylib(eye + t.forward), Handedness.ToRaylib(t.up));
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    private static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// A new scene is in: GPU textures and meshes of the last scene are released (what the new scene
    /// draws is uploaded again), those kept between scenes stay, and font atlases not used for a while
    /// go. Answers the textures and meshes released.
    /// </summary>
    public (int Textures, int Meshes) OnSceneLoaded()
    {
        _framesInScene = 0;
        var textures = Textures.ReleaseSceneOwned();
        var meshes = Meshes.ReleaseSceneOwned();
        Fonts.ReleaseUnused();
        _worldText.ClearLayouts();
        return (textures, meshes);
    }

    public void Shutdown()
    {
        if (_canvases.Summary() is { } canvasSummary) Debug.Log(canvasSummary);
        NearestSampler.Forget();
        Textures.ReleaseAll();
        Meshes.ReleaseAll();
        _world.Dispose();
        _worldText.Dispose();
        Fonts.UnloadAll();
    }

    /// <summary>Makes UI layout measure text with this renderer's fonts.</summary>
    public void InstallTextMeasurer() => TextMetrics.Measurer = _ctx.UiMeasurer;

    /// <summary>A point of the area in window pixels for a screen point (origin bottom left of the area).</summary>
    public Vector2 ScreenToWindow(Vector2 screen) => Area.ScreenToWindow(screen);
}
