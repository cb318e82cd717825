using System.Numerics;
using System.Runtime.InteropServices;
using Pemberloo.Engine;
using Raylib_cs;
using EMaterial = Pemberloo.Engine.Material;
using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Rendering;

/// <summary>Text in the world (world text labels), each label's layout kept until the label or the fonts change.</summary>
internal sealed class WorldTextPass : IDisposable
{
    private readonly FrameContext _ctx;
    private readonly Dictionary<Component, GlyphLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Component> _deadLayouts = new();
    private readonly RaylibTextMeasurer _measurer;
    private int _layoutSweepFrame;

    public WorldTextPass(FrameContext ctx)
    {
        _ctx = ctx;
        _measurer = new RaylibTextMeasurer(ctx.Text);
    }

    private GlyphLayout LayoutFor(Component owner)
    {
        if (!_layouts.TryGetValue(owner, out var layout))
        {
            layout = new GlyphLayout();
            _layouts[owner] = layout;
        }
        return layout;
    }

    /// <summary>Drops the layouts of destroyed components now and then.</summary>
    public void SweepLayouts()
    {
        if (++_layoutSweepFrame % 120 != 0) return;
        _deadLayouts.Clear();
        foreach (var key in _layouts.Keys)
            if (!key) _deadLayouts.Add(key);
        foreach (var key in _deadLayouts) _layouts.Remove(key);
    }

    /// <summary>Drops every layout (a new scene is in).</summary>
    public void ClearLayouts() => _layouts.Clear();

    /// <summary>Adds the camera's visible world text labels to its transparent items.</summary>
    public void Collect(Camera camera, List<DrawItem> transparent)
    {
        foreach (var t in WorldTextLabel.All)
        {
            if (!t.isActiveAndEnabled || t.text.Length == 0 || !FrameContext.Visible(camera, t.gameObject)) continue;
            if (WorldTextBounds(t, out var box) && !_ctx.InView(box)) continue;
            transparent.Add(new DrawItem { Kind = DrawItemKind.Text, Target = t, Queue = EMaterial.TransparentQueue, Order = t.sortingOrder, Distance = _ctx.Depth(t.transform.position) });
        }
    }

    /// <summary>
    /// The box a label's text covers in the world, from the layout of its last drawing; false when
    /// the label has changed since (or was never drawn), and its size is not known.
    /// </summary>
    private bool WorldTextBounds(WorldTextLabel label, out Bounds bounds)
    {
        bounds = default;
        if (!_layouts.TryGetValue(label, out var layout) || layout.LabelRevision != label.Revision) return false;
        var w = label.maxWidth > 0f ? label.maxWidth : layout.Width;
        var h = layout.Height;
        // Glyph quads reach a little beyond the line box, and the outline beyond them.
        var pad = label.fontSize * 0.5f + label.outlineWidth;
        if (label.faceCamera)
        {
            // The quad turns with the camera: a cube around every way it can face.
            var s = label.transform.lossyScale;
            var reach = (MathF.Sqrt(w * w + h * h) + 2f * pad) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            bounds = new Bounds(label.transform.position, new Vector3(2f * reach));
            return true;
        }
        var anchor = WorldTextLabel.AnchorFraction(label.alignment);
        var local = new Bounds();
        local.SetMinMax(new Vector3(-anchor.X * w - pad, -anchor.Y * h - pad, 0f), new Vector3((1f - anchor.X) * w + pad, (1f - anchor.Y) * h + pad, 0f));
        bounds = local.Transformed(label.localToWorldMatrix);
        return true;
    }

    public void Draw(WorldTextLabel label)
    {
        var t = label.transform;
        var pos = t.position;
        var scale = t.lossyScale;
        var unitScale = MathF.Max(1e-4f, MathF.Abs(scale.Y));
        var pixelScale = _ctx.PixelsPerUnitAt(pos) * unitScale;
        var faceSize = FontLibrary.CoarseFaceSizeFor(label.fontSize * pixelScale);
        var layout = LayoutFor(label);
        var key = ((long)label.Revision << 40) ^ ((long)_ctx.Fonts.Generation << 20) ^ faceSize;
        if (layout.Key != key)
        {
            layout.Key = key;
            layout.LabelRevision = label.Revision;
            LayOut(label, layout, faceSize / MathF.Max(1e-4f, label.fontSize));
        }

        Matrix4x4 m;
        if (label.faceCamera)
            m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(_ctx.Camera.transform.rotation) * Matrix4x4.CreateTranslation(pos);
        else m = label.localToWorldMatrix;
        _ctx.SetCulling(false);
        if (label.outlineWidth > 0f)
        {
            if (Outline.Valid)
            {
                EmitOutlined(layout, m, Quads.ToRaylib(label.outlineColor), label.outlineWidth);
                _ctx.BatchedSinceMesh = true;
                return;
            }
            var oc = Quads.ToRaylib(label.outlineColor);
            var ow = label.outlineWidth;
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                EmitGlyphs3D(layout, Matrix4x4.CreateTranslation(MathF.Cos(a) * ow, MathF.Sin(a) * ow, 0f) * m, oc, useOwnColor: false);
            }
        }
        EmitGlyphs3D(layout, m, default, useOwnColor: true);
        _ctx.BatchedSinceMesh = true;
    }

    /// <summary>
    /// Lays the label out in its local plane around its position as its anchor says, measured and
    /// drawn at the atlas size actually drawn (<paramref name="pixelScale"/> pixels per unit), so the
    /// quantised size is what the metrics say.
    /// </summary>
    private void LayOut(WorldTextLabel label, GlyphLayout layout, float pixelScale)
    {
        var wrap = label.maxWidth > 0f;
        var w = wrap ? label.maxWidth : 0f;
        var anchor = WorldTextLabel.AnchorFraction(label.alignment);
        _measurer.FixedScale = pixelScale;
        // The anchors are named in the order of the label anchors; the rectangle's height is 0, so the
        // block hangs below, centres on or stands on the label's position.
        layout.Layout.Build(label.runs, new Rect(-anchor.X * w, 0f, w, 0f), (TextAnchor)(int)label.alignment, 1f, TextOverflow.Overflow, wrap, _measurer);
        layout.BuildGlyphs(_ctx.Fonts, pixelScale, pixelScale);
    }

    private OutlineTextShader? _outline;

    private OutlineTextShader Outline => _outline ??= new OutlineTextShader();

    /// <summary>
    /// A layout's glyphs with their outline in one pass of the outline shader; the ring's radius is
    /// set for each atlas from its glyphs' size, at most the atlas's padding.
    /// </summary>
    private void EmitOutlined(GlyphLayout layout, in Matrix4x4 m, RColor outline, float width)
    {
        var shader = Outline;
        Rlgl.DrawRenderBatchActive();
        shader.Begin(outline);
        FontFace? face = null;
        var run = new GlyphRuns();
        foreach (var g in layout.Glyphs)
        {
            if (!ReferenceEquals(g.Face, face))
            {
                run.End();
                Rlgl.DrawRenderBatchActive();
                face = g.Face;
                var tw = Math.Max(1, face.TextureWidth);
                var th = Math.Max(1, face.TextureHeight);
                var perUnitX = g.W > 0f ? MathF.Abs(g.Uv1.X - g.Uv0.X) / g.W : 0f;
                var perUnitY = g.H > 0f ? MathF.Abs(g.Uv1.Y - g.Uv0.Y) / g.H : 0f;
                var limit = MathF.Max(0f, face.Padding - 0.5f);
                shader.SetRadius(new Vector2(MathF.Min(width * perUnitX, limit / tw), MathF.Min(width * perUnitY, limit / th)));
            }
            run.Use(g.Face.TextureId);
            var tl = Handedness.ToRaylib(Vector3.Transform(new Vector3(g.X, g.Y, 0), m));
            var bl = Handedness.ToRaylib(Vector3.Transform(new Vector3(g.X, g.Y - g.H, 0), m));
            var br = Handedness.ToRaylib(Vector3.Transform(new Vector3(g.X + g.W, g.Y - g.H, 0), m));
            var tr = Handedness.ToRaylib(Vector3.Transform(new Vector3(g.X + g.W, g.Y, 0), m));
            Quads.Quad3(tl, bl, br, tr, g.Uv0, new Vector2(g.Uv0.X, g.Uv1.Y), g.Uv1, new Vector2(g.Uv1.X, g.Uv0.Y), g.Color);
        }
        run.End();
        Rlgl.DrawRenderBatchActive();
        shader.End();
    }

    /// <summary>Sends a layout's glyphs as 3D quads through <paramref name="m"/> (layout space to engine world).</summary>
    private static void EmitGlyphs3D(GlyphLayout layout, in Matrix4x4 m, RColor overrideColor, bool useOwnColor)
    {
        var run = new GlyphRuns();
        foreach (var g in layout.Glyphs)
        {
            run.Use(g.Face.TextureId);
            var c = useOwnColor ? g.Color : overrideColor;
            var tl = Handedness.ToRaylib(Vector3.Transform(new Vector3(g.X, g.Y, 0), m));
            var bl = Handedness.ToRaylib(Vector3.Transform(new Vector3(g.X, g.Y - g.H, 0), m));
            var br = Handedness.ToRaylib(Vector3.Transform(new Vector3(g.X + g.W, g.Y - g.H, 0), m));
            var tr = Handedness.ToRaylib(Vector3.Transform(new Vector3(g.X + g.W, g.Y, 0), m));
            Quads.Quad3(tl, bl, br, tr, g.Uv0, new Vector2(g.Uv0.X, g.Uv1.Y), g.Uv1, new Vector2(g.Uv1.X, g.Uv0.Y), c);
        }
        run.End();
    }

    public void Dispose()
    {
        _outline?.Dispose();
        _outline = null;
    }
}
