/*
 * Turns the enabled mesh, sprite and text components a camera can see into draw items and issues
 * them through raylib. DrawWorld first stores the camera's eye, forward, frustum and viewport
 * height in fields, which the culling, depth and text-scale helpers then read. The order sort,
 * upload, draw is fixed, because draws find their matrix and colour by a slot handed out in sorted
 * order. Meshes go through the instanced shader where possible; otherwise their triangles are
 * computed on the CPU and join the sprites in raylib's batch, which must be flushed before render
 * state changes.
 */
using System.Numerics;
using Pemberloo.Engine;
using Raylib_cs;
using EMaterial = Pemberloo.Engine.Material;
using EMesh = Pemberloo.Engine.Mesh;
using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// The 3D part of a camera's drawing: opaque meshes first, then everything transparent
/// (transparent meshes, sprites, world text, particles) by render queue, sorting order and
/// distance, back to front, without writing depth.
/// </summary>
internal sealed partial class RaylibRenderer
{
    private enum ItemKind : byte { Mesh, Sprite, Text, Particles }

    private struct DrawItem
    {
        public ItemKind Kind;
        public Component Target;
        /// <summary>Meshes: what instances must share to go in one draw call.</summary>
        public EMesh? Mesh;
        /// <summary>
        /// Null stands for no usable material and draws as lit, white, untextured and single-sided.
        /// </summary>
        public EMaterial? Material;
        public int Queue;
        public int Order;
        /// <summary>
        /// Signed depth along the view direction, from Depth; it is negative behind the eye.
        /// </summary>
        public float Distance;
        /// <summary>Meshes: the entry of the camera's instance upload that holds this one's matrix and colour.</summary>
        public int Slot;
    }

    private sealed class TransparentOrder : IComparer<DrawItem>
    {
        /// <summary>
        /// Lower queues and orders come first. Distance is compared the other way round, so with
        /// equal queue and order an item at depth 10 precedes one at depth 4 and the nearer one
        /// blends over it.
        /// </summary>
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
            return b.Distance.CompareTo(a.Distance);
        }
    }

    /// <summary>
    /// Opaque meshes by queue, then grouped by mesh and by what a draw call must share (texture,
    /// shading, sides, texture placement), so that a group draws at once whatever its colours.
    /// </summary>
    private sealed class OpaqueOrder : IComparer<DrawItem>
    {
        /// <summary>
        /// Queue comes first so that grouping never moves an item across queues. Items equal in
        /// queue, mesh and look end up side by side, which DrawOpaque relies on to find its runs,
        /// and are nearest first within the run.
        /// </summary>
        public int Compare(DrawItem a, DrawItem b)
        {
            if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
            var c = Id(a.Mesh).CompareTo(Id(b.Mesh));
            if (c != 0) return c;
            c = CompareLook(a.Material, b.Material);
            return c != 0 ? c : a.Distance.CompareTo(b.Distance);
        }

        private static int Id(Pemberloo.Engine.Object? o) => o is null ? 0 : o.GetInstanceID();

        /// <summary>
        /// Compares only what one instanced draw must share; colour is left out because it travels
        /// with each instance. A null material compares as its drawing defaults: no texture (id 0),
        /// lit, single-sided, scale one, offset zero. It can therefore share a run with a real
        /// material that has those values. A new per-draw material setting must be added here, or
        /// unlike meshes would be merged.
        /// </summary>
        private static int CompareLook(EMaterial? a, EMaterial? b)
        {
            if (ReferenceEquals(a, b)) return 0;
            var c = Id(a?.mainTexture is { } ta && ta ? ta : null).CompareTo(Id(b?.mainTexture is { } tb && tb ? tb : null));
            if (c != 0) return c;
            c = (a is null || a.shading == MaterialShading.Lit).CompareTo(b is null || b.shading == MaterialShading.Lit);
            if (c != 0) return c;
            c = (a?.doubleSided ?? false).CompareTo(b?.doubleSided ?? false);
            if (c != 0) return c;
            var sa = a?.mainTextureScale ?? Vector2.One;
            var sb = b?.mainTextureScale ?? Vector2.One;
            c = sa.X.CompareTo(sb.X);
            if (c == 0) c = sa.Y.CompareTo(sb.Y);
            if (c != 0) return c;
            var oa = a?.mainTextureOffset ?? Vector2.Zero;
            var ob = b?.mainTextureOffset ?? Vector2.Zero;
            c = oa.X.CompareTo(ob.X);
            return c != 0 ? c : oa.Y.CompareTo(ob.Y);
        }

        /// <summary>Whether two materials can share one instanced draw (their colours may differ).</summary>
        public static bool SameLook(EMaterial? a, EMaterial? b) => CompareLook(a, b) == 0;
    }

    // Cached delegates: sorting a span with one allocates nothing (a comparer object would be wrapped anew each sort).
    private static readonly Comparison<DrawItem> TransparentComparer = new TransparentOrder().Compare;
    private static readonly Comparison<DrawItem> OpaqueComparer = new OpaqueOrder().Compare;
    /// <summary>
    /// Negates Z, taking (1, 2, 3) to (1, 2, -3). It is its own inverse, so putting it on both
    /// sides of a matrix re-expresses that matrix in the mirrored space: a translation of Z 5
    /// becomes -5, while a plain scale stays as it was.
    /// </summary>
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly List<DrawItem> _opaque = new(512);
    private readonly List<DrawItem> _transparent = new(512);
    /// <summary>
    /// Scratch space for the sprite being drawn: GetLocalQuad fills both arrays and the next sprite
    /// overwrites them.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector2[] _uvs = new Vector2[4];
    private SurfaceShader? _surface;
    /// <summary>
    /// Mirrors the culling state in GL. SetCulling returns early on a match, so switching culling
    /// elsewhere without updating this would leave later meshes drawn with the wrong state.
    /// </summary>
    private bool _cullingOn = true;
    /// <summary>
    /// Set when triangles or sprite quads are queued in raylib's batch, so that DrawMeshGroup
    /// flushes only when something is waiting.
    /// </summary>
    private bool _batchedSinceMesh;

    public MeshCache Meshes { get; } = new();

    /// <summary>
    /// Created on first use, because compiling the shader needs a live GL context.
    /// </summary>
    private SurfaceShader Surface => _surface ??= new SurfaceShader();

    /// <summary>
    /// This and the next four fields describe the camera being drawn; DrawWorld overwrites them for
    /// each camera before anything is collected.
    /// </summary>
    private Camera _camera = null!;
    private Frustum _frustum;
    private Vector3 _eye;
    private Vector3 _viewForward;
    private float _viewportHeight;

    private void DrawWorld(Camera camera)
    {
        _camera = camera;
        _eye = camera.transform.position;
        _viewForward = camera.transform.forward;
        var viewport = Viewport(camera);
        _viewportHeight = viewport.H;
        // The cast keeps the aspect ratio fractional: 1080 by 1920 gives 0.5625, where integer
        // division would give 0.
        _frustum = Frustum.Of(camera, viewport.W / (float)viewport.H);
        _opaque.Clear();
        _transparent.Clear();
        CollectMeshes(camera);
        CollectSprites(camera);
        CollectWorldText(camera);
        CollectParticles(camera);

        var surface = Surface;
        // Lights, ambient, fog and eye are uniforms shared by the camera's mesh draws, so they are
        // set once here, before the first of them.
        if (surface.Valid) surface.SetScene(Handedness.ToRaylib(_eye), Light.All);

        // Sorting must precede UploadInstances: slots follow list order, and a run can only be
        // drawn as one range if its slots are consecutive.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_opaque).Sort(OpaqueComparer);
        UploadInstances();
        SetCulling(true);
        DrawOpaque();

        if (_transparent.Count == 0) return;
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent).Sort(TransparentComparer);
        // Opaque triangles from the CPU path may still be queued; they must be drawn while depth
        // writing is on, or transparent items behind them would show through.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (var item in _transparent) DrawItemNow(item);
        // Flushes the transparent quads still queued before depth writing returns, otherwise they
        // would write depth after all.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        SetCulling(true);
    }

    /// <summary>
    /// Each layer is one bit of the mask: layer 3 tests bit value 8. The &amp; 31 keeps the shift
    /// within the 32 bits, so layer 33 tests the same bit as layer 1.
    /// </summary>
    private bool Visible(Camera camera, GameObject go) => (camera.cullingMask & (1 << (go.layer & 31))) != 0;

    /// <summary>Whether the camera being drawn can see a box (always, with culling off).</summary>
    private bool InView(in Bounds worldBounds) => !FrustumCulling || _frustum.Intersects(worldBounds);

    /// <summary>Off: everything in the camera's layers is drawn (for comparing pictures against culling).</summary>
    public bool FrustumCulling { get; set; } = true;

    /// <summary>
    /// Measures along the view direction, not in a straight line: with the eye at the origin
    /// looking along +Z, the point (3, 0, 4) has depth 4, not 5.
    /// </summary>
    private float Depth(Vector3 world) => Vector3.Dot(world - _eye, _viewForward);

    private void CollectMeshes(Camera camera)
    {
        foreach (var r in MeshRenderer.All)
        {
            if (!r.isActiveAndEnabled || !Visible(camera, r.gameObject)) continue;
            var mesh = r.mesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var box = r.bounds;
            if (!InView(box)) continue;
            var m = r.GetSharedMaterial(0);
            // An engine object can be non-null yet convert to false. Turning it into a real null
            // lets the ?. and ?? operators below fall back to defaults, since they test only the
            // reference.
            if (m is not null && !m) m = null;
            var center = box.center;
            var item = new DrawItem { Kind = ItemKind.Mesh, Target = r, Mesh = mesh, Material = m, Queue = m?.renderQueue ?? EMaterial.GeometryQueue, Order = r.sortingOrder, Distance = Depth(center) };
            // The blend mode alone picks the list; the queue only orders items inside it. An
            // opaque material with a high queue is therefore still drawn before the transparent
            // items.
            if (m is { blend: MaterialBlend.Transparent }) _transparent.Add(item);
            else _opaque.Add(item);
        }
    }

    /// <summary>
    /// Sprites go to the transparent list whatever their material, and are sorted by the depth of
    /// their transform position, not of their bounds' centre as meshes are.
    /// </summary>
    private void CollectSprites(Camera camera)
    {
        foreach (var s in SpriteRenderer.All)
        {
            if (!s.isActiveAndEnabled || s.sprite is null || !Visible(camera, s.gameObject) || !InView(s.bounds)) continue;
            _transparent.Add(new DrawItem { Kind = ItemKind.Sprite, Target = s, Queue = EMaterial.TransparentQueue, Order = s.sortingOrder, Distance = Depth(s.transform.position) });
        }
    }

    private void CollectWorldText(Camera camera)
    {
        foreach (var t in WorldTextLabel.All)
        {
            if (!t.isActiveAndEnabled || t.text.Length == 0 || !Visible(camera, t.gameObject)) continue;
            // Text is culled only when its bounds are known; if WorldTextBounds answers false the
            // label is kept.
            if (WorldTextBounds(t, out var box) && !InView(box)) continue;
            _transparent.Add(new DrawItem { Kind = ItemKind.Text, Target = t, Queue = EMaterial.TransparentQueue, Order = t.sortingOrder, Distance = Depth(t.transform.position) });
        }
    }

    /// <summary>Every mesh item of the camera gets its entry (sorted opaque ones side by side), all uploaded at once.</summary>
    private void UploadInstances()
    {
        // Without a valid shader the slots stay 0 and unread, because DrawMeshRenderer then takes
        // the CPU path.
        if (!Surface.Valid) return;
        var n = 0;
        var opaque = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_opaque);
        var transparent = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent);
        // The count of both lists is an upper bound, as sprites and texts take no entry.
        EnsureInstances(opaque.Length + transparent.Length);
        for (var i = 0; i < opaque.Length; i++)
        {
            // The ref writes the slot into the list's own element; a copy would lose it. Neither
            // list may grow while these spans are in use.
            ref var item = ref opaque[i];
            if (item.Kind != ItemKind.Mesh) continue;
            item.Slot = n;
            _instances[n++] = Instance(((MeshRenderer)item.Target).localToWorldMatrix, item.Material);
        }
        for (var i = 0; i < transparent.Length; i++)
        {
            ref var item = ref transparent[i];
            if (item.Kind != ItemKind.Mesh) continue;
            // Numbering carries on from the opaque meshes: after three of those, a sprite followed
            // by a mesh gives the mesh slot 3.
            item.Slot = n;
            _instances[n++] = Instance(((MeshRenderer)item.Target).localToWorldMatrix, item.Material);
        }
        if (n > 0) Surface.Instances.Write(_instances.AsSpan(0, n));
    }

    /// <summary>Opaque meshes, each run of one mesh and one look in a single instanced draw.</summary>
    private void DrawOpaque()
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_opaque);
        var i = 0;
        while (i < items.Length)
        {
            var first = items[i];
            var end = i + 1;
            // Comparing with the first item is enough, since equal look means equal values
            // throughout. The queue test matters where one queue ends and the next starts with the
            // same mesh and look: they stay separate draws.
            while (end < items.Length && items[end].Kind == ItemKind.Mesh && first.Kind == ItemKind.Mesh
                   && ReferenceEquals(items[end].Mesh, first.Mesh) && OpaqueOrder.SameLook(items[end].Material, first.Material) && items[end].Queue == first.Queue)
                end++;
            // A run of one, or a mesh without a GPU copy, goes item by item through DrawItemNow,
            // which chooses the GPU or CPU path itself.
            if (end - i > 1 && Surface.Valid && Meshes.Get(first.Mesh!, out var gpu))
            {
                // Counts objects, not GL calls: a run of five adds 5, as five separate draws
                // would.
                _drawCount += end - i;
                DrawMeshGroup(first.Material, gpu, first.Slot, end - i);
            }
            else
            {
                for (var k = i; k < end; k++) DrawItemNow(items[k]);
            }
            i = end;
        }
    }

    /// <summary>
    /// Reused by every camera and never shrunk; only the entries written by the current
    /// UploadInstances have meaning.
    /// </summary>
    private InstanceData[] _instances = new InstanceData[64];

    private void EnsureInstances(int count)
    {
        // At least doubles, so a slowly growing scene seldom reallocates: from 64, a need of 65
        // gives 128 and a need of 300 gives 300. Old entries are dropped, so this must run before
        // any are written.
        if (_instances.Length < count) _instances = new InstanceData[Math.Max(count, _instances.Length * 2)];
    }

    /// <summary>
    /// The colour goes through raylib's byte form and back to fractions, so byte 128 reaches the
    /// shader as about 0.502. No material means white.
    /// </summary>
    private static InstanceData Instance(in Matrix4x4 world, EMaterial? m)
    {
        var c = Quads.ToRaylib(m?.color ?? Pemberloo.Engine.Color.white);
        return new InstanceData { Model = ToGpuModel(world), Color = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f) };
    }

    /// <summary>Draws <paramref name="count"/> entries of the camera's instance upload from <paramref name="first"/> with one material's look.</summary>
    private void DrawMeshGroup(EMaterial? m, Raylib_cs.Mesh gpu, int first, int count)
    {
        var lit = m is null || m.shading == MaterialShading.Lit;
        var texture = m?.mainTexture is { } t && t ? Textures.Get(t) : WhiteTexture();
        // Double-sided materials need culling off; SetCulling flushes the batch itself if that
        // changes the state.
        SetCulling(!(m?.doubleSided ?? false));
        // Batched quads queued before must reach the screen first: the mesh is drawn at once.
        if (_batchedSinceMesh) { Rlgl.DrawRenderBatchActive(); _batchedSinceMesh = false; }
        Surface.Draw(gpu, texture, lit, m?.mainTextureScale ?? Vector2.One, m?.mainTextureOffset ?? Vector2.Zero, first, count);
    }

    private void DrawItemNow(in DrawItem item)
    {
        _drawCount++;
        switch (item.Kind)
        {
            case ItemKind.Mesh: DrawMeshRenderer((MeshRenderer)item.Target, item.Slot); break;
            case ItemKind.Sprite: DrawSprite((SpriteRenderer)item.Target); break;
            case ItemKind.Text: DrawWorldText((WorldTextLabel)item.Target); break;
            case ItemKind.Particles: DrawParticleItem(item.Target); break;
        }
    }

    private void SetCulling(bool on)
    {
        if (on == _cullingOn) return;
        // Queued geometry is rasterised with the state in force at the flush, so it has to go out
        // before culling switches.
        Rlgl.DrawRenderBatchActive();
        _cullingOn = on;
        if (on) Rlgl.EnableBackfaceCulling();
        else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// The instance matrix the surface shader reads for an engine local-to-world matrix: mirrored
    /// into raylib's space; a row-vector matrix in memory is the column-vector one in GL's column order.
    /// </summary>
    private static Matrix4x4 ToGpuModel(in Matrix4x4 engine) => Mirror * engine * Mirror;

    // --- meshes ---------------------------------------------------------------------------------

    private void DrawMeshRenderer(MeshRenderer r, int slot)
    {
        // Cannot be null for a collected item, because CollectMeshes skips renderers without a
        // mesh.
        var mesh = r.mesh!;
        var m = r.GetSharedMaterial(0);
        if (m is not null && !m) m = null;
        var world = r.localToWorldMatrix;
        if (Surface.Valid && Meshes.Get(mesh, out var gpu))
        {
            DrawMeshGroup(m, gpu, slot, 1);
            return;
        }
        var lit = m is null || m.shading == MaterialShading.Lit;
        var color = m?.color ?? Pemberloo.Engine.Color.white;
        var texture = m?.mainTexture is { } t && t ? Textures.Get(t) : WhiteTexture();
        SetCulling(!(m?.doubleSided ?? false));
        DrawMeshImmediate(mesh, world, texture, color, lit, m?.mainTextureScale ?? Vector2.One, m?.mainTextureOffset ?? Vector2.Zero);
    }

    /// <summary>
    /// Sampling white leaves the surface colour unchanged, so untextured surfaces need no shader or
    /// batch variant of their own.
    /// </summary>
    private Raylib_cs.Texture2D WhiteTexture() => Textures.Get(Pemberloo.Engine.Texture2D.whiteTexture);

    /// <summary>Meshes the GPU path cannot take: transformed and lit on the CPU into the batch.</summary>
    private void DrawMeshImmediate(EMesh mesh, in Matrix4x4 world, Raylib_cs.Texture2D texture, Pemberloo.Engine.Color color, bool lit, Vector2 texScale, Vector2 texOffset)
    {
        var vs = mesh.vertices;
        var tris = mesh.triangles;
        var ns = mesh.hasNormals ? mesh.normals : null;
        var uvs = mesh.hasUv ? mesh.uv : null;
        var cs = mesh.hasColors ? mesh.colors : null;
        Matrix4x4.Invert(world, out var inv);
        // Normals need the inverse transpose to stay perpendicular under uneven scale: with X
        // scaled by 2, the normal (1, 1, 0) becomes (0.5, 1, 0), still at right angles to the
        // stretched edge (2, -1, 0).
        var normalMatrix = Matrix4x4.Transpose(inv);
        var amb = RenderSettings.ambientLight;
        // Must stay a multiple of three: chunks then end on whole triangles, and i % 3 gives the
        // corner in each chunk. 4500 indices are drawn as 3072 and then 1428.
        const int chunk = 1024 * 3;
        for (var start = 0; start < tris.Length; start += chunk)
        {
            var end = Math.Min(tris.Length, start + chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.SetTexture(texture.Id);
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = start; i < end; i++)
            {
                // The mirror turns triangles over: corners 1 and 2 swap so front faces stay front.
                var v = tris[(i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i }];
                var c = cs is null ? color : cs[v] * color;
                if (lit)
                {
                    var n = ns is null ? Vector3.UnitY : ns[v];
                    n = Vector3.TransformNormal(n, normalMatrix);
                    var len = n.Length();
                    // A normal of almost no length is left as it is rather than divided by nearly
                    // zero.
                    if (len > 1e-8f) n /= len;
                    var light = new Vector3(amb.r, amb.g, amb.b);
                    foreach (var l in Light.All)
                    {
                        if (!l.isActiveAndEnabled) continue;
                        // The light's direction points the way it shines, hence the minus;
                        // surfaces turned away get 0 instead of darkening the sum.
                        var d = MathF.Max(0f, Vector3.Dot(n, -l.direction)) * l.intensity;
                        light += new Vector3(l.color.r, l.color.g, l.color.b) * d;
                    }
                    c = new Pemberloo.Engine.Color(c.r * light.X, c.g * light.Y, c.b * light.Z, c.a);
                }
                var rc = Quads.ToRaylib(c);
                var uv = uvs is null ? Vector2.Zero : uvs[v] * texScale + texOffset;
                var p = Handedness.ToRaylib(Vector3.Transform(vs[v], world));
                Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                // V is turned over because the engine counts it from the other edge of the image:
                // 0.25 becomes 0.75.
                Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        _batchedSinceMesh = true;
    }

    // --- sprites ----------------------------------------------------------------------------------

    private void DrawSprite(SpriteRenderer s)
    {
        // False means there is no quad to draw, and the scratch arrays must not be read.
        if (!s.GetLocalQuad(_corners, _uvs)) return;
        var world = s.localToWorldMatrix;
        var tex = s.sprite!.texture is { } t && t ? Textures.Get(t) : WhiteTexture();
        var color = s.color;
        var m = s.sharedMaterial;
        // Without a usable material the sprite is unlit and keeps its own colour; with one, the
        // two colours multiply.
        if (m is not null && m)
        {
            color *= m.color;
            if (m.shading == MaterialShading.Lit)
            {
                var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, world));
                // A sprite has two faces: light the one the camera sees.
                if (Vector3.Dot(normal, _eye - s.transform.position) < 0f) normal = -normal;
                color = Lit(color, normal);
            }
        }
        // Sprites are visible from both sides, so the corners need no reordering after the mirror
        // into raylib's space.
        SetCulling(false);
        var rc = Quads.ToRaylib(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        var p0 = Handedness.ToRaylib(Vector3.Transform(_corners[0], world));
        var p1 = Handedness.ToRaylib(Vector3.Transform(_corners[1], world));
        var p2 = Handedness.ToRaylib(Vector3.Transform(_corners[2], world));
        var p3 = Handedness.ToRaylib(Vector3.Transform(_corners[3], world));
        Quads.Quad3(p0, p1, p2, p3, FlipV(_uvs[0]), FlipV(_uvs[1]), FlipV(_uvs[2]), FlipV(_uvs[3]), rc);
        Rlgl.End();
        Rlgl.SetTexture(0);
        _batchedSinceMesh = true;
    }

    private static Vector2 FlipV(Vector2 uv) => new(uv.X, 1f - uv.Y);

    /// <summary>Colour of a lit surface with one normal: ambient plus every directional light.</summary>
    private static Pemberloo.Engine.Color Lit(Pemberloo.Engine.Color c, Vector3 normal)
    {
        // Light is summed per channel: ambient 0.2 plus a white light of intensity 1 at 60 degrees
        // (cosine 0.5) gives a factor of 0.7. The sum is not clamped here, and alpha passes
        // through unlit.
        var amb = RenderSettings.ambientLight;
        var light = new Vector3(amb.r, amb.g, amb.b);
        foreach (var l in Light.All)
        {
            if (!l.isActiveAndEnabled) continue;
            light += new Vector3(l.color.r, l.color.g, l.color.b) * (MathF.Max(0f, Vector3.Dot(normal, -l.direction)) * l.intensity);
        }
        return new Pemberloo.Engine.Color(c.r * light.X, c.g * light.Y, c.b * light.Z, c.a);
    }

    /// <summary>Pixels on the screen per world unit at a point, for choosing the font atlas of world text.</summary>
    private float PixelsPerUnitAt(Vector3 world)
    {
        // The view is twice the orthographic size high, so 1080 pixels at size 5 give 108 pixels
        // per unit at any depth. The floor of 1e-4 avoids division by zero.
        if (_camera.orthographic) return _viewportHeight / (2f * MathF.Max(1e-4f, _camera.orthographicSize));
        // Points nearer than the near plane, or behind the eye, count as lying on it, which keeps
        // the divisor positive. At depth 10 with a 60 degree field of view, 1080 pixels give about
        // 93.5 per unit.
        var depth = MathF.Max(_camera.nearClipPlane, Depth(world));
        var tanHalf = MathF.Tan(_camera.fieldOfView * 0.5f * Mathf.Deg2Rad);
        return _viewportHeight / (2f * depth * MathF.Max(1e-4f, tanHalf));
    }

    /// <summary>
    /// Scales alpha only. Adding 0.5 before the cast rounds to nearest: 255 at half strength gives
    /// 128. The clamp stops a factor outside 0 to 1 from wrapping the byte.
    /// </summary>
    private static RColor Mul(RColor c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp((int)(c.A * alpha + 0.5f), 0, 255));
}
