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
            if (TryGetBounds(t, out var box) && !_ctx.InView(box)) continue;
            transparent.Add(new DrawItem { Kind = DrawItemKind.Text, Target = t, Queue = EMaterial.TransparentQueue, Order = t.sortingOrder, Distance = _ctx.Depth(t.transform.position) });
        }
    }

    /// <summary>
    /// The box a label's text covers in the world, from the layout of its last drawing; false when
    /// the label has changed since (or was never drawn), and its size is not known.
    /// </summary>
    internal bool TryGetBounds(WorldTextLabel label, out Bounds bounds)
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

    /// <summary>
    /// Draws neighbouring text items of the sorted transparent order, back to front. Outlined labels follow
    /// one another in the batch under one outline shader (their outlines ride on the vertices), so a run of
    /// labels of one atlas is one draw; the shader ends with the run.
    /// </summary>
    public void DrawRun(ReadOnlySpan<DrawItem> items)
    {
        _lastTexture = 0;
        foreach (ref readonly var item in items) Draw((WorldTextLabel)item.Target);
        EndOutlined();
    }

    /// <summary>
    /// Labels in the sorted transparent order as it is (not regrouped), each label and each atlas in it in
    /// draws of its own, the outline's colour and radius as uniforms: the picture the batched labels must match.
    /// </summary>
    public bool OneLabelPerDraw { get; set; }

    /// <summary>Draws of glyph quads caused so far (a run of one atlas and one shader state in raylib's batch).</summary>
    public long TextDraws { get; private set; }

    /// <summary>Labels drawn so far.</summary>
    public long LabelsDrawn { get; private set; }

    private bool _outlineOn;
    // The atlas of the last glyph batched, 0 after a flush: a glyph of another atlas starts a new draw.
    private uint _lastTexture;

    private void Flush()
    {
        Rlgl.DrawRenderBatchActive();
        _lastTexture = 0;
    }

    private void CountTexture(uint texture)
    {
        if (texture == _lastTexture) return;
        _lastTexture = texture;
        TextDraws++;
    }

    /// <summary>Ends the outline shader if a run left it on (its glyphs drawn first).</summary>
    private void EndOutlined()
    {
        if (!_outlineOn) return;
        Flush();
        Outline.End();
        _outlineOn = false;
    }

    private void Draw(WorldTextLabel label)
    {
        LabelsDrawn++;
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
        _ctx.BatchedSinceMesh = true;
        if (label.outlineWidth > 0f && Outline.Valid)
        {
            if (OneLabelPerDraw) EmitOutlinedAlone(layout, m, Quads.ToRaylib(label.outlineColor), label.outlineWidth);
            else EmitOutlined(layout, m, Quads.ToRaylib(label.outlineColor), label.outlineWidth);
            return;
        }
        EndOutlined();
        if (label.outlineWidth > 0f)
        {
            var oc = Quads.ToRaylib(label.outlineColor);
            var ow = label.outlineWidth;
            for (var i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4f;
                EmitGlyphs3D(layout, Matrix4x4.CreateTranslation(MathF.Cos(a) * ow, MathF.Sin(a) * ow, 0f) * m, oc, useOwnColor: false);
            }
        }
        EmitGlyphs3D(layout, m, default, useOwnColor: true);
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
    /// The outline's ring radius in atlas texels for a label's glyphs from <paramref name="g"/>'s atlas: the
    /// outline width in the glyph's local units turned into texels, at most the atlas's padding.
    /// </summary>
    private static float RadiusTexels(in LaidGlyph g, float width)
    {
        var texelsPerUnit = g.W > 0f ? MathF.Abs(g.Uv1.X - g.Uv0.X) * Math.Max(1, g.Face.TextureWidth) / g.W : 0f;
        return MathF.Min(width * texelsPerUnit, MathF.Max(0f, g.Face.Padding - 0.5f));
    }

    /// <summary>
    /// A layout's glyphs with their outline through the outline shader, after whatever labels the run
    /// batched before: the outline's colour and radius go with the vertices (the radius set again at each
    /// change of atlas), so nothing is flushed between labels.
    /// </summary>
    private void EmitOutlined(GlyphLayout layout, in Matrix4x4 m, RColor outline, float width)
    {
        if (!_outlineOn)
        {
            Flush();
            Outline.Begin();
            if (Outline.UseUniforms) Outline.UseUniforms = false;
            _outlineOn = true;
        }
        FontFace? face = null;
        var run = new GlyphRuns();
        foreach (var g in layout.Glyphs)
        {
            if (!ReferenceEquals(g.Face, face))
            {
                face = g.Face;
                var radius = RadiusTexels(g, width);
                var entry = Outline.EntryFor(outline, radius);
                if (entry < 0)
                {
                    // The table is full: what was batched with it goes first.
                    run.End();
                    Flush();
                    Outline.ClearEntries();
                    entry = Outline.EntryFor(outline, radius);
                }
                OutlineTextShader.UseEntry(entry);
            }
            CountTexture(g.Face.TextureId);
            run.Use(g.Face.TextureId);
            EmitGlyph(g, m, g.Color);
        }
        run.End();
    }

    /// <summary>
    /// A layout's glyphs with their outline in draws of their own: the outline's colour and radius as
    /// uniforms, the batch flushed before the label, at each change of atlas, and after.
    /// </summary>
    private void EmitOutlinedAlone(GlyphLayout layout, in Matrix4x4 m, RColor outline, float width)
    {
        var shader = Outline;
        EndOutlined();
        Flush();
        shader.Begin();
        shader.UseUniforms = true;
        shader.SetUniformColor(outline);
        FontFace? face = null;
        var run = new GlyphRuns();
        foreach (var g in layout.Glyphs)
        {
            if (!ReferenceEquals(g.Face, face))
            {
                run.End();
                Flush();
                face = g.Face;
                var r = RadiusTexels(g, width);
                shader.SetUniformRadius(new Vector2(r / Math.Max(1, face.TextureWidth), r / Math.Max(1, face.TextureHeight)));
            }
            CountTexture(g.Face.TextureId);
            run.Use(g.Face.TextureId);
            EmitGlyph(g, m, g.Color);
        }
        run.End();
        Flush();
        shader.End();
    }

    private static void EmitGlyph(in LaidGlyph g, in Matrix4x4 m, RColor c)
    {
        var tl = Handedness.ToRaylib(Vector3.Transform(new Vector3(g.X, g.Y, 0), m));
        var bl = Handedness.ToRaylib(Vector3.Transform(new Vector3(g.X, g.Y - g.H, 0), m));
        var br = Handedness.ToRaylib(Vector3.Transform(new Vector3(g.X + g.W, g.Y - g.H, 0), m));
        var tr = Handedness.ToRaylib(Vector3.Transform(new Vector3(g.X + g.W, g.Y, 0), m));
        Quads.Quad3(tl, bl, br, tr, g.Uv0, new Vector2(g.Uv0.X, g.Uv1.Y), g.Uv1, new Vector2(g.Uv1.X, g.Uv0.Y), c);
    }

    /// <summary>Sends a layout's glyphs as 3D quads through <paramref name="m"/> (layout space to engine world).</summary>
    private void EmitGlyphs3D(GlyphLayout layout, in Matrix4x4 m, RColor overrideColor, bool useOwnColor)
    {
        var run = new GlyphRuns();
        foreach (var g in layout.Glyphs)
        {
            CountTexture(g.Face.TextureId);
            run.Use(g.Face.TextureId);
            EmitGlyph(g, m, useOwnColor ? g.Color : overrideColor);
        }
        run.End();
    }

    public void Dispose()
    {
        if (LabelsDrawn > 0) Debug.Log($"Renderer: {LabelsDrawn} world labels drawn in {TextDraws} text draws.");
        _outline?.Dispose();
        _outline = null;
    }
}
