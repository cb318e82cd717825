using System.Numerics;
using Pemberloo.Engine;
using Raylib_cs;
using EColor = Pemberloo.Engine.Color;
using Image = Pemberloo.Engine.Image;
using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Canvases: screen-space ones in 2D over the portrait area (window pixels), world-space ones in
/// the camera's 3D pass. Graphics draw in the order the canvas lists them, in their colour with
/// the canvas groups' alpha, clipped by their masks; images simple, sliced or filled, raw images
/// with their uv rectangle, and text from the label's own layout (measured with this renderer's
/// fonts, see <see cref="RaylibTextMeasurer"/>) turned into quads by <see cref="GlyphLayout"/>.
/// </summary>
internal sealed class CanvasPass
{
    private readonly FrameContext _ctx;
    private readonly List<Canvas> _canvases = new(16);
    /// <summary>The graphics of each canvas of the frame, by drawing order, listed once in <see cref="Prepare"/>.</summary>
    private readonly List<List<UiDrawItem>> _itemsOf = new(16);
    private List<UiDrawItem> _uiItems = [];
    private readonly List<Vector2> _fanPositions = new(16);
    private readonly List<Vector2> _fanUvs = new(16);
    private readonly List<LaidGlyph> _glyphs = new(64);

    /// <summary>Local units of the graphic being drawn to window pixels (2D) or to raylib's world (3D).</summary>
    private Matrix4x4 _uiMatrix;
    private bool _ui3D;
    private float _uiPixelScale;
    private bool _uiClipOn;
    private Rect _uiClip;

    public CanvasPass(FrameContext ctx) => _ctx = ctx;

    /// <summary>Screen pixels (origin bottom left of the area) to window pixels (origin top left).</summary>
    private Matrix4x4 ScreenToWindowMatrix
    {
        get
        {
            var a = _ctx.Area;
            return new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, a.X, a.Y + a.Height, 0, 1);
        }
    }

    /// <summary>Lays out every canvas and takes their drawing order for this frame.</summary>
    public void Prepare()
    {
        Canvas.ForceUpdateCanvases();
        Canvas.GetDrawOrder(_canvases);
        while (_itemsOf.Count < _canvases.Count) _itemsOf.Add(new List<UiDrawItem>(64));
        // Lists of canvases gone since keep no graphics of theirs alive.
        for (var k = _canvases.Count; k < _itemsOf.Count; k++) _itemsOf[k].Clear();
        _overlayCovers.Clear();
        for (var k = 0; k < _canvases.Count; k++)
        {
            var c = _canvases[k];
            c.GetDrawItems(_itemsOf[k]);
            // Overlays draw after every camera and every other kind of canvas: what they cover opaquely hides what those draw.
            if (c.renderMode == RenderMode.ScreenSpaceOverlay && CutHidden) FindCovers(k);
        }
    }

    private static Camera? CameraOf(Canvas c) => c.worldCamera is { } w && w ? w : Camera.main;

    /// <summary>
    /// World-space canvases seen by <paramref name="camera"/>, inside its 3D pass: depth tested (not written)
    /// when <paramref name="depthTested"/>; without the test when the camera drew nothing 3D, whose depth
    /// buffer then holds only its clear (every fragment would pass).
    /// </summary>
    public void DrawWorldSpace(Camera camera, bool depthTested)
    {
        var any = false;
        for (var k = 0; k < _canvases.Count; k++)
        {
            var c = _canvases[k];
            if (c.renderMode != RenderMode.WorldSpace || !ReferenceEquals(CameraOf(c), camera)) continue;
            if (!FrameContext.Visible(camera, c.gameObject)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                if (!depthTested) Rlgl.DisableDepthTest();
                _ctx.SetCulling(false);
                any = true;
            }
            _ui3D = true;
            DrawCanvas(k);
        }
        if (!any) return;
        EndClip();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Camera canvases of <paramref name="camera"/>: after its 3D pass, in 2D.</summary>
    public void DrawCameraCanvases(Camera camera)
    {
        for (var k = 0; k < _canvases.Count; k++)
        {
            var c = _canvases[k];
            if (c.renderMode != RenderMode.ScreenSpaceCamera || !ReferenceEquals(CameraOf(c), camera)) continue;
            _ui3D = false;
            _ctx.SetCulling(false);
            DrawCanvas(k);
        }
        EndClip();
    }

    public void DrawScreenCanvases()
    {
        _ctx.SetCulling(false);
        for (var k = 0; k < _canvases.Count; k++)
        {
            var c = _canvases[k];
            // Camera canvases whose camera drew nothing this frame still show, under the overlays.
            var draw = c.renderMode == RenderMode.ScreenSpaceOverlay
                || (c.renderMode == RenderMode.ScreenSpaceCamera && CameraOf(c) is not { isActiveAndEnabled: true });
            if (!draw) continue;
            _ui3D = false;
            DrawCanvas(k);
        }
        EndClip();
        Rlgl.DrawRenderBatchActive();
        EndFrameCount();
    }

    private void DrawCanvas(int index)
    {
        _uiItems = _itemsOf[index];
        var toScreen = ToScreen();
        FindHidden(index, toScreen);
        var cuts = toScreen is not null;
        for (var i = 0; i < _uiItems.Count; i++)
        {
            var item = _uiItems[i];
            if (item.Color.a <= 0f && item.Graphic is not TextLabel) continue;
            _drawingHidden = cuts ? _hidden[i] : Hidden.None;
            _drawingHole = cuts ? _holes[i] : default;
            if (_drawingHidden == Hidden.All) continue;
            SetClip(item.Clipped, item.ClipRect);
            var rt = item.Graphic.rectTransform;
            var m = rt.localToWorldMatrix;
            if (cuts) _itemMatrix = m * toScreen!.Value;
            if (_ui3D)
            {
                _uiMatrix = m * FrameContext.Mirror;
                var scale = new Vector3(m.M21, m.M22, m.M23).Length();
                _uiPixelScale = _ctx.PixelsPerUnitAt(rt.position) * scale;
            }
            else
            {
                _uiMatrix = m * ScreenToWindowMatrix;
                _uiPixelScale = new Vector2(m.M21, m.M22).Length();
            }
            switch (item.Graphic)
            {
                case Image image: DrawImage(image, item.Color); break;
                case RawImage raw: DrawRawImage(raw, item.Color); break;
                case TextLabel label: DrawLabel(label, item.Modulate); break;
                default: continue;
            }
            _ctx.CountDraw();
        }
        if (NearestSampler.Bound)
        {
            Rlgl.DrawRenderBatchActive();
            NearestSampler.Bind(false);
        }
    }

    // --- what later opaque graphics hide ---------------------------------------------------------------

    internal enum Hidden : byte { None, Middle, All }

    /// <summary>Off: every graphic is drawn whole, hidden or not (for comparing pictures against the cut).</summary>
    public static bool CutHidden { get; set; } = true;

    private readonly List<Hidden> _hidden = new(256);
    private readonly List<Rect> _holes = new(256);
    private readonly List<Rect> _covers = new(16);
    private Hidden _drawingHidden;
    private Rect _drawingHole;
    private Matrix4x4 _itemMatrix;

    /// <summary>At most this many covers are looked at per canvas (the largest ones).</summary>
    private const int MaxCovers = 16;

    /// <summary>Share of the portrait area from which an opaque graphic is taken as hiding what is under it.</summary>
    internal const float CoverAreaShare = 0.01f;

    /// <summary>Share of a graphic a cover must hide for the graphic to be drawn around the hidden part.</summary>
    internal const float HoleShare = 0.05f;

    /// <summary>Screen pixels a hole keeps clear of its cover's edges, so that rounding never opens a seam.</summary>
    internal const float HoleMargin = 1f / 64f;

    /// <summary>
    /// For a 2D canvas: the graphics that later opaque ones hide (each pixel under an opaque cover is drawn over
    /// whatever was there), wholly (not drawn), in their middle (a sliced image's), or in part (a simple or raw
    /// image drawn around a hole). A cover is a graphic in an opaque colour, not turned, over texels that are all
    /// opaque (a picture's opaque core inset from its rounded or soft edges, or a sliced image's middle).
    /// </summary>
    private void FindHidden(int index, Matrix4x4? toScreen)
    {
        if (toScreen is not { } w2s) return;
        _hidden.Clear();
        _holes.Clear();
        _covers.Clear();
        for (var i = 0; i < _uiItems.Count; i++)
        {
            _hidden.Add(Hidden.None);
            _holes.Add(default);
        }
        if (!CutHidden) return;
        foreach (var (k, cover) in _overlayCovers)
            if (k > index) AddCover(cover);
        var minCover = CoverAreaShare * _ctx.Area.Width * (float)_ctx.Area.Height;
        for (var i = _uiItems.Count - 1; i >= 0; i--)
        {
            var item = _uiItems[i];
            if (item.Graphic is TextLabel || item.Color.a <= 0f) continue;
            var m = item.Graphic.rectTransform.localToWorldMatrix * w2s;
            var turned = MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f;
            var image = item.Graphic as Image;
            var sliced = image is { type: ImageType.Sliced, sprite: { } sp } && sp.texture is not null && sp.border != Vector4.Zero;
            var local = image is { type: ImageType.Simple } ? image.GetDrawingRect() : item.Graphic.rectTransform.rect;
            var middle = sliced ? SlicedMiddle(image!, local) : default;
            if (_covers.Count > 0)
            {
                var box = ScreenBox(m, local);
                var best = LargestCover(box, out var covered);
                if (covered >= box.width * box.height && box.width > 0f)
                {
                    _hidden[i] = Hidden.All;
                    _frameHidden += box.width * box.height;
                    continue;
                }
                if (sliced && image!.fillCenter && middle.width > 0f && middle.height > 0f)
                {
                    var mbox = ScreenBox(m, middle);
                    LargestCover(mbox, out var middleCovered);
                    if (middleCovered >= mbox.width * mbox.height)
                    {
                        _hidden[i] = Hidden.Middle;
                        _frameHidden += mbox.width * mbox.height;
                    }
                }
                else if (!turned && !sliced && (image is null || image.type == ImageType.Simple) && covered >= HoleShare * VisibleArea(box))
                {
                    var hole = box.Intersect(best);
                    hole = Rect.MinMaxRect(hole.xMin + HoleMargin, hole.yMin + HoleMargin, hole.xMax - HoleMargin, hole.yMax - HoleMargin);
                    if (hole.width > 0f && hole.height > 0f)
                    {
                        _holes[i] = hole;
                        _frameHidden += hole.width * hole.height;
                    }
                }
            }
            // Depth-tested world canvases may be hidden themselves: only 2D graphics cover.
            if (_ui3D || turned || Quads.ToRaylib(item.Color).A != 255) continue;
            var cover = CoverOf(item, local, middle, sliced);
            if (cover.width <= 0f || cover.height <= 0f) continue;
            var screen = ScreenBox(m, cover);
            if (item.Clipped) screen = screen.Intersect(item.ClipRect);
            if (screen.width * screen.height >= minCover) AddCover(screen);
        }
    }

    private readonly List<(int Canvas, Rect Cover)> _overlayCovers = new(16);

    /// <summary>The covers of overlay canvas <paramref name="index"/>, for the canvases drawn before it.</summary>
    private void FindCovers(int index)
    {
        var items = _itemsOf[index];
        var minCover = CoverAreaShare * _ctx.Area.Width * (float)_ctx.Area.Height;
        foreach (var item in items)
        {
            if (item.Graphic is TextLabel || Quads.ToRaylib(item.Color).A != 255) continue;
            var m = item.Graphic.rectTransform.localToWorldMatrix;
            if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f) continue;
            var image = item.Graphic as Image;
            var sliced = image is { type: ImageType.Sliced, sprite: { } sp } && sp.texture is not null && sp.border != Vector4.Zero;
            var local = image is { type: ImageType.Simple } ? image.GetDrawingRect() : item.Graphic.rectTransform.rect;
            var cover = CoverOf(item, local, sliced ? SlicedMiddle(image!, local) : default, sliced);
            if (cover.width <= 0f || cover.height <= 0f) continue;
            var screen = ScreenBox(m, cover);
            if (item.Clipped) screen = screen.Intersect(item.ClipRect);
            if (screen.width * screen.height >= minCover && _overlayCovers.Count < 4 * MaxCovers) _overlayCovers.Add((index, screen));
        }
    }

    /// <summary>
    /// Local units of the canvas being drawn to screen pixels after its canvas matrix: none for a 2D canvas (its
    /// world space is the screen), the camera's for a world canvas seen by an unturned orthographic camera (an
    /// axis-aligned scale and shift), none (nothing is cut) for other world canvases.
    /// </summary>
    private Matrix4x4? ToScreen()
    {
        if (!_ui3D) return Matrix4x4.Identity;
        var camera = _ctx.Camera;
        if (!camera.orthographic) return null;
        var t = camera.transform;
        if (Vector3.Distance(t.forward, Vector3.UnitZ) > 1e-6f || Vector3.Distance(t.up, Vector3.UnitY) > 1e-6f) return null;
        var (vx, vy, vw, vh) = _ctx.Viewport(camera);
        var a = _ctx.Area;
        var bottom = a.WindowHeight - (a.Y + a.Height);
        var ppu = vh / (2f * MathF.Max(1e-4f, camera.orthographicSize));
        var eye = t.position;
        return new Matrix4x4(ppu, 0, 0, 0, 0, ppu, 0, 0, 0, 0, 1, 0,
            vx + vw * 0.5f - a.X - eye.X * ppu, vy + vh * 0.5f - bottom - eye.Y * ppu, 0, 1);
    }

    /// <summary>Keeps the <see cref="MaxCovers"/> largest covers: a larger one takes the place of the smallest.</summary>
    private void AddCover(Rect cover)
    {
        if (_covers.Count < MaxCovers)
        {
            _covers.Add(cover);
            return;
        }
        var smallest = 0;
        for (var i = 1; i < _covers.Count; i++)
            if (_covers[i].width * _covers[i].height < _covers[smallest].width * _covers[smallest].height) smallest = i;
        if (cover.width * cover.height > _covers[smallest].width * _covers[smallest].height) _covers[smallest] = cover;
    }

    /// <summary>Pixels of a screen box inside the portrait area (a map far larger than the screen shows only those).</summary>
    private float VisibleArea(Rect box)
    {
        var area = new Rect(0f, 0f, _ctx.Area.Width, _ctx.Area.Height);
        if (!area.Overlaps(box)) return 0f;
        var v = area.Intersect(box);
        return v.width * v.height;
    }

    private Rect LargestCover(Rect box, out float area)
    {
        var best = default(Rect);
        area = 0f;
        foreach (var c in _covers)
        {
            if (!c.Overlaps(box)) continue;
            var r = c.Intersect(box);
            var a = r.width * r.height;
            if (a <= area) continue;
            area = a;
            best = c;
        }
        return best;
    }

    /// <summary>The middle quad of a sliced image in local units (empty when the border leaves none).</summary>
    private static Rect SlicedMiddle(Image image, Rect r)
    {
        var b = image.GetSlicedBorder();
        return Rect.MinMaxRect(r.xMin + b.X, r.yMin + b.Y, MathF.Max(r.xMin + b.X, r.xMax - b.Z), MathF.Max(r.yMin + b.Y, r.yMax - b.W));
    }

    /// <summary>The local rectangle an opaque-coloured graphic paints opaquely in every pixel (empty: none).</summary>
    private Rect CoverOf(in UiDrawItem item, Rect local, Rect middle, bool sliced)
    {
        Pemberloo.Engine.Texture2D? texture;
        Rect uv;
        switch (item.Graphic)
        {
            case Image { type: ImageType.Sliced } img when sliced:
            {
                if (!img.fillCenter || middle.width <= 0f || middle.height <= 0f) return default;
                var sprite = img.sprite!;
                var t = sprite.texture!;
                var su = sprite.uv;
                var sb = sprite.border;
                // The middle's texels and the ring next to them that bilinear sampling reaches.
                var x0 = (int)MathF.Floor(su.xMin * t.width + sb.X) - 1;
                var x1 = (int)MathF.Ceiling(su.xMax * t.width - sb.Z) + 1;
                var y0 = (int)MathF.Floor((1f - su.yMax) * t.height + sb.W) - 1;
                var y1 = (int)MathF.Ceiling((1f - su.yMin) * t.height - sb.Y) + 1;
                return _ctx.Textures.IsOpaqueRegion(t, x0, y0, x1, y1) ? middle : default;
            }
            case Image { type: ImageType.Simple } img: texture = img.sprite?.texture; uv = img.uv; break;
            case RawImage raw: texture = raw.texture; uv = raw.uvRect; break;
            default: return default;
        }
        if (texture is null || !texture) return local;
        if (uv == new Rect(0f, 0f, 1f, 1f))
        {
            var k = _ctx.Textures.OpaqueCoreInset(texture);
            if (k == 0) return local;
            if (2 * (k + 1) >= Math.Min(texture.width, texture.height)) return default;
            // Inset by the core's margin and one texel more, the reach of bilinear sampling.
            var dx = (k + 1) * local.width / texture.width;
            var dy = (k + 1) * local.height / texture.height;
            return Rect.MinMaxRect(local.xMin + dx, local.yMin + dy, local.xMax - dx, local.yMax - dy);
        }
        var u0 = (int)MathF.Floor(uv.xMin * texture.width) - 1;
        var u1 = (int)MathF.Ceiling(uv.xMax * texture.width) + 1;
        var v0 = (int)MathF.Floor((1f - uv.yMax) * texture.height) - 1;
        var v1 = (int)MathF.Ceiling((1f - uv.yMin) * texture.height) + 1;
        var inside = u0 >= 0 && v0 >= 0 && u1 <= texture.width && v1 <= texture.height;
        // A uv rectangle reaching past the picture samples what the wrap mode gives: only a wholly opaque picture is sure.
        if (!inside) return _ctx.Textures.IsOpaque(texture) ? local : default;
        return _ctx.Textures.IsOpaqueRegion(texture, u0, v0, u1, v1) ? local : default;
    }

    /// <summary>The bounding box of a local rectangle on the screen (screen pixels, origin bottom left).</summary>
    internal static Rect ScreenBox(in Matrix4x4 m, Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// The quad of <paramref name="r"/> (local units) less <see cref="_drawingHole"/> (screen pixels): up to four bands
    /// around it, each with its share of <paramref name="uv"/>, so every pixel samples what the whole quad would give it.
    /// </summary>
    private void HoledQuad(Rect r, Rect uv, RColor c)
    {
        var m = _itemMatrix;
        var h0 = new Vector2((_drawingHole.xMin - m.M41) / m.M11, (_drawingHole.yMin - m.M42) / m.M22);
        var h1 = new Vector2((_drawingHole.xMax - m.M41) / m.M11, (_drawingHole.yMax - m.M42) / m.M22);
        var hole = Rect.MinMaxRect(MathF.Max(r.xMin, MathF.Min(h0.X, h1.X)), MathF.Max(r.yMin, MathF.Min(h0.Y, h1.Y)),
            MathF.Min(r.xMax, MathF.Max(h0.X, h1.X)), MathF.Min(r.yMax, MathF.Max(h0.Y, h1.Y)));
        if (hole.width <= 0f || hole.height <= 0f)
        {
            LocalQuad(r, uv, c);
            return;
        }
        Piece(r, uv, c, Rect.MinMaxRect(r.xMin, r.yMin, r.xMax, hole.yMin));
        Piece(r, uv, c, Rect.MinMaxRect(r.xMin, hole.yMax, r.xMax, r.yMax));
        Piece(r, uv, c, Rect.MinMaxRect(r.xMin, hole.yMin, hole.xMin, hole.yMax));
        Piece(r, uv, c, Rect.MinMaxRect(hole.xMax, hole.yMin, r.xMax, hole.yMax));
    }

    private void Piece(Rect r, Rect uv, RColor c, Rect part)
    {
        if (part.width <= 0f || part.height <= 0f) return;
        float U(float x) => uv.xMin + (x - r.xMin) / r.width * uv.width;
        float V(float y) => uv.yMin + (y - r.yMin) / r.height * uv.height;
        LocalQuad(part, Rect.MinMaxRect(U(part.xMin), V(part.yMin), U(part.xMax), V(part.yMax)), c);
    }

    /// <summary>Pixels of the hole of the graphic being drawn (screen pixels are window pixels in 2D).</summary>
    private float HolePixels => _drawingHole.width > 0f && _drawingHole.height > 0f ? _drawingHole.width * _drawingHole.height : 0f;

    // --- layers drawn: pixels of the portrait area covered by canvas graphics, summed over the run --------

    private long _canvasFrames;
    private double _pixelsBlended, _pixelsOpaque, _pixelsNearest, _pixelsHidden;

    /// <summary>
    /// Canvas pixels of the last frame in screen areas: of screen-space canvases blended, drawn without blending and,
    /// of those, sampled nearest; and left out under later opaque graphics (world canvases cut too included).
    /// </summary>
    public (double Blended, double Opaque, double Nearest, double Hidden) LastFrameAreas { get; private set; }

    private double _frameBlended, _frameOpaque, _frameNearest, _frameHidden;

    private void CountPixels(float pixels, bool opaque)
    {
        if (_ui3D) return;
        if (opaque) _frameOpaque += pixels;
        else _frameBlended += pixels;
        if (NearestSampler.Bound) _frameNearest += pixels;
    }

    private void EndFrameCount()
    {
        var a = _ctx.Area;
        var area = Math.Max(1.0, a.Width * (double)a.Height);
        LastFrameAreas = (_frameBlended / area, _frameOpaque / area, _frameNearest / area, _frameHidden / area);
        _pixelsBlended += LastFrameAreas.Blended;
        _pixelsOpaque += LastFrameAreas.Opaque;
        _pixelsNearest += LastFrameAreas.Nearest;
        _pixelsHidden += LastFrameAreas.Hidden;
        _canvasFrames++;
        _frameBlended = _frameOpaque = _frameNearest = _frameHidden = 0;
    }

    /// <summary>The closing log line: screen areas the canvases covered per frame.</summary>
    public string? Summary() => _canvasFrames == 0 ? null : string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"Canvas: {(_pixelsBlended + _pixelsOpaque) / _canvasFrames:F2} screen areas per frame ({_pixelsBlended / _canvasFrames:F2} blended, {_pixelsOpaque / _canvasFrames:F2} opaque, {_pixelsNearest / _canvasFrames:F2} sampled nearest; {_pixelsHidden / _canvasFrames:F2} left out under opaque graphics) over {_canvasFrames} frames.");

    // --- nearest sampling of 1:1 quads ----------------------------------------------------------------

    /// <summary>Share of the portrait area from which a 1:1 quad is sampled nearest (smaller ones are not worth a batch break).</summary>
    internal const float NearestAreaShare = 1f / 32f;

    /// <summary>Largest distance, in pixels or texels, from a whole number that still counts as on it.</summary>
    internal const float PixelSnap = 1f / 1024f;

    private void UseNearest(bool on)
    {
        on |= NearestSampler.Everywhere;
        if (on == NearestSampler.Bound) return;
        Rlgl.DrawRenderBatchActive();
        NearestSampler.Bind(on);
    }

    /// <summary>
    /// Whether a quad over <paramref name="r"/> with <paramref name="uv"/> of a <paramref name="texW"/> ×
    /// <paramref name="texH"/> texture lands texel for pixel on whole pixels through the 2D matrix
    /// <paramref name="m"/> (local units to window pixels): no rotation, each texel one pixel wide and high,
    /// corners on whole pixels and texel edges. Every pixel centre then sits on a texel centre, where bilinear
    /// sampling reads that one texel.
    /// </summary>
    internal static bool MapsOneToOne(in Matrix4x4 m, Rect r, Rect uv, int texW, int texH)
    {
        if (MathF.Abs(m.M12) > 1e-6f || MathF.Abs(m.M21) > 1e-6f) return false;
        var w = r.width * MathF.Abs(m.M11);
        var h = r.height * MathF.Abs(m.M22);
        if (!Near(w, uv.width * texW) || !Near(h, uv.height * texH)) return false;
        if (!Whole(w) || !Whole(h)) return false;
        var x0 = r.xMin * m.M11 + m.M41;
        var y0 = r.yMin * m.M22 + m.M42;
        return Whole(x0) && Whole(y0) && Whole(uv.xMin * texW) && Whole(uv.yMin * texH);

        static bool Near(float a, float b) => MathF.Abs(a - b) <= PixelSnap * MathF.Max(1f, MathF.Abs(b) / 256f);
        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) <= PixelSnap * MathF.Max(1f, MathF.Abs(v) / 1024f);
    }

    /// <summary>
    /// The sampling of the next quad: nearest is bound for a large quad that maps 1:1 (or has a one-texel
    /// texture) and stays bound over the quads after it that read the same either way; a quad that does not
    /// takes it off. Each change breaks the batch, so small quads do not bind it.
    /// </summary>
    private void ChooseSampling(Pemberloo.Engine.Texture2D? texture, Rect rect, Rect uv, float pixels)
    {
        if (_ui3D) return;
        var tex = texture is not null && texture ? texture : null;
        var same = tex is null || (tex.width == 1 && tex.height == 1) || tex.filterMode == FilterMode.Point
            || MapsOneToOne(_uiMatrix, rect, uv, tex.width, tex.height);
        if (!same) UseNearest(false);
        else if (NearestSampler.Everywhere || pixels >= NearestAreaShare * _ctx.Area.Width * (float)_ctx.Area.Height) UseNearest(true);
    }

    // --- clipping -------------------------------------------------------------------------------

    private void SetClip(bool clipped, Rect clip)
    {
        if (!clipped)
        {
            EndClip();
            return;
        }
        if (_uiClipOn && clip == _uiClip) return;
        Rlgl.DrawRenderBatchActive();
        _uiClipOn = true;
        _uiClip = clip;
        var a = _ctx.Area;
        var x0 = (int)MathF.Floor(a.X + clip.xMin);
        var x1 = (int)MathF.Ceiling(a.X + clip.xMax);
        var bottom = a.WindowHeight - (a.Y + a.Height);
        var y0 = (int)MathF.Floor(bottom + clip.yMin);
        var y1 = (int)MathF.Ceiling(bottom + clip.yMax);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void EndClip()
    {
        if (!_uiClipOn) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        _uiClipOn = false;
    }

    // --- emitting in local units ---------------------------------------------------------------------

    private void Vertex(float x, float y)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0f), _uiMatrix);
        if (_ui3D) Rlgl.Vertex3f(p.X, p.Y, p.Z);
        else Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>A quad over the local rectangle with engine texture coordinates (origin bottom left).</summary>
    private void LocalQuad(Rect r, Rect uv, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float u0 = uv.xMin, u1 = uv.xMax, v0 = 1f - uv.yMin, v1 = 1f - uv.yMax;
        Rlgl.TexCoord2f(u0, v1); Vertex(r.xMin, r.yMax);
        Rlgl.TexCoord2f(u0, v0); Vertex(r.xMin, r.yMin);
        Rlgl.TexCoord2f(u1, v0); Vertex(r.xMax, r.yMin);
        Rlgl.TexCoord2f(u1, v1); Vertex(r.xMax, r.yMax);
    }

    private void DrawImage(Image image, EColor color)
    {
        var sprite = image.sprite;
        var texture = sprite?.texture;
        var id = _ctx.TextureIdOf(texture);
        var c = Quads.ToRaylib(color);
        switch (image.type)
        {
            case ImageType.Sliced when sprite is not null && texture is not null && sprite.border != Vector4.Zero:
                DrawSliced(image, sprite, texture, id, c);
                return;
            case ImageType.Filled when image.fillMethod == FillMethod.Radial360:
                DrawRadial(image, id, c);
                return;
            case ImageType.Filled:
                if (!image.TryGetLinearFill(out var fillRect, out var fillUv) || fillRect.width <= 0f || fillRect.height <= 0f) return;
                var fillPixels = PixelsOf(fillRect);
                ChooseSampling(texture, fillRect, fillUv, fillPixels);
                CountPixels(fillPixels, false);
                Quads.Begin(id, 1);
                LocalQuad(fillRect, fillUv, c);
                Quads.End();
                return;
            default:
                var rect = image.GetDrawingRect();
                var pixels = PixelsOf(rect);
                if (pixels <= 0f) return;
                var opaque = DrawsOpaque(texture, pixels, c);
                ChooseSampling(texture, rect, image.uv, pixels);
                CountPixels(pixels - HolePixels, opaque);
                if (opaque) BeginOpaque();
                Quads.Begin(id, 4);
                HoledQuad(rect, image.uv, c);
                Quads.End();
                if (opaque) EndOpaque();
                return;
        }
    }

    /// <summary>Nine quads: corners keep the border's size, edges stretch one way, the middle both.</summary>
    private void DrawSliced(Image image, Sprite sprite, Pemberloo.Engine.Texture2D texture, uint id, RColor c)
    {
        var r = image.rectTransform.rect;
        var b = image.GetSlicedBorder();
        var uv = sprite.uv;
        var sb = sprite.border;
        float tw = texture.width, th = texture.height;
        if (!_ui3D)
        {
            // Corners keep their texels but edges and middle stretch: the texture's own filter.
            UseNearest(false);
            var hidden = _drawingHidden == Hidden.Middle ? PixelsOf(SlicedMiddle(image, r)) : 0f;
            CountPixels(PixelsOf(r) - hidden, false);
        }
        Span<float> xs = [r.xMin, r.xMin + b.X, r.xMax - b.Z, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b.Y, r.yMax - b.W, r.yMax];
        Span<float> us = [uv.xMin, uv.xMin + sb.X / tw, uv.xMax - sb.Z / tw, uv.xMax];
        Span<float> vs = [uv.yMin, uv.yMin + sb.Y / th, uv.yMax - sb.W / th, uv.yMax];
        Quads.Begin(id, 9);
        for (var j = 0; j < 3; j++)
        for (var i = 0; i < 3; i++)
        {
            if (i == 1 && j == 1 && (!image.fillCenter || _drawingHidden == Hidden.Middle)) continue;
            if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f) continue;
            LocalQuad(Rect.MinMaxRect(xs[i], ys[j], xs[i + 1], ys[j + 1]), Rect.MinMaxRect(us[i], vs[j], us[i + 1], vs[j + 1]), c);
        }
        Quads.End();
    }

    private void DrawRadial(Image image, uint id, RColor c)
    {
        image.GetRadialFill(_fanPositions, _fanUvs);
        if (_fanPositions.Count < 3) return;
        if (!_ui3D)
        {
            UseNearest(false);
            CountPixels(PixelsOf(image.rectTransform.rect), false);
        }
        Rlgl.CheckRenderBatchLimit(3 * _fanPositions.Count);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (var i = 1; i + 1 < _fanPositions.Count; i++)
        {
            FanVertex(0);
            // Sweep direction decides the turn of each triangle; with culling off either draws.
            FanVertex(i + 1);
            FanVertex(i);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void FanVertex(int i)
    {
        var uv = _fanUvs[i];
        Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
        var p = _fanPositions[i];
        Vertex(p.X, p.Y);
    }

    private void DrawRawImage(RawImage raw, EColor color)
    {
        var rect = raw.rectTransform.rect;
        var c = Quads.ToRaylib(color);
        var pixels = PixelsOf(rect);
        if (pixels <= 0f) return;
        var opaque = DrawsOpaque(raw.texture, pixels, c);
        ChooseSampling(raw.texture, rect, raw.uvRect, pixels);
        CountPixels(pixels - HolePixels, opaque);
        if (opaque) BeginOpaque();
        Quads.Begin(_ctx.TextureIdOf(raw.texture), 4);
        HoledQuad(rect, raw.uvRect, c);
        Quads.End();
        if (opaque) EndOpaque();
    }

    /// <summary>Share of the portrait area from which a fully opaque graphic is drawn without blending.</summary>
    internal const float OpaqueAreaShare = 0.25f;

    /// <summary>
    /// A large graphic in an opaque colour with a texture opaque in every pixel covers what is under it:
    /// blending would give the same picture, at the cost of reading every pixel under it (a full-screen
    /// background or map is the largest layer of its frame). Small ones stay in the batch.
    /// </summary>
    private bool DrawsOpaque(Pemberloo.Engine.Texture2D? texture, float pixels, RColor c)
    {
        if (c.A != 255 || texture is null || !texture) return false;
        var a = _ctx.Area;
        return OpaqueCover(pixels, a.Width * (float)a.Height) && _ctx.Textures.IsOpaque(texture);
    }

    /// <summary>Pixels a local rectangle of the graphic being drawn covers (0 when it has no area).</summary>
    private float PixelsOf(Rect r) => r.width <= 0f || r.height <= 0f ? 0f : r.width * r.height * _uiPixelScale * _uiPixelScale;

    internal static bool OpaqueCover(float pixels, float areaPixels) => pixels >= OpaqueAreaShare * areaPixels;

    private static void BeginOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
    }

    private static void EndOpaque()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // --- text ------------------------------------------------------------------------------------

    /// <summary>
    /// A label's segments as glyph quads: their atlas for the size in pixels where the label is drawn,
    /// their places from the label's layout (see <see cref="GlyphLayout"/>).
    /// </summary>
    private void DrawLabel(TextLabel label, EColor modulate)
    {
        var layout = label.GetLayout();
        // The scale the layout was measured at; a layout measured by another measurer is drawn at the scale it is shown at.
        var measureScale = ReferenceEquals(TextMetrics.Measurer, _ctx.UiMeasurer) ? _ctx.UiMeasurer.Scale : _uiPixelScale;
        var segments = layout.Segments;
        for (var s = 0; s < segments.Count; s++)
        {
            var seg = segments[s];
            if (seg.Text.Length == 0) continue;
            var c = seg.Color * modulate;
            if (c.a <= 0f) continue;
            _glyphs.Clear();
            GlyphLayout.Append(_ctx.Fonts, seg, Quads.ToRaylib(c), measureScale, _uiPixelScale, _glyphs);
            EmitGlyphs();
        }
    }

    /// <summary>The glyphs of one segment (one atlas) through the graphic's matrix.</summary>
    private void EmitGlyphs()
    {
        if (_glyphs.Count == 0) return;
        var face = _glyphs[0].Face;
        if (!_ui3D)
        {
            UseNearest(false);
            var pixels = 0f;
            foreach (var g in _glyphs) pixels += g.W * g.H;
            CountPixels(pixels * _uiPixelScale * _uiPixelScale, false);
        }
        Quads.Begin(face.TextureId, _glyphs.Count);
        foreach (var g in _glyphs)
        {
            Rlgl.Color4ub(g.Color.R, g.Color.G, g.Color.B, g.Color.A);
            float x0 = g.X, x1 = g.X + g.W, yTop = g.Y, yBottom = g.Y - g.H;
            Rlgl.TexCoord2f(g.Uv0.X, g.Uv0.Y); Vertex(x0, yTop);
            Rlgl.TexCoord2f(g.Uv0.X, g.Uv1.Y); Vertex(x0, yBottom);
            Rlgl.TexCoord2f(g.Uv1.X, g.Uv1.Y); Vertex(x1, yBottom);
            Rlgl.TexCoord2f(g.Uv1.X, g.Uv0.Y); Vertex(x1, yTop);
        }
        Quads.End();
    }
}
