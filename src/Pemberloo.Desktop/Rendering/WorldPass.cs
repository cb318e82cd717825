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
internal sealed class WorldPass : IDisposable
{
    private readonly FrameContext _ctx;
    private readonly WorldTextPass _text;
    private readonly ParticlePass _particles;

    public WorldPass(FrameContext ctx, WorldTextPass text, ParticlePass particles)
    {
        _ctx = ctx;
        _text = text;
        _particles = particles;
    }

    // Cached delegates: sorting a span with one allocates nothing (a comparer object would be wrapped anew each sort).
    private static readonly Comparison<DrawItem> TransparentComparer = new TransparentOrder().Compare;
    private static readonly Comparison<DrawItem> OpaqueComparer = new OpaqueOrder().Compare;

    private readonly List<DrawItem> _opaque = new(512);
    private readonly List<DrawItem> _transparent = new(512);
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector2[] _uvs = new Vector2[4];
    private SurfaceShader? _surface;
    private SurfaceShader Surface => _surface ??= new SurfaceShader();

    /// <summary>The 3D items of <paramref name="camera"/>, whose view the context has begun.</summary>
    public void Draw(Camera camera)
    {
        _opaque.Clear();
        _transparent.Clear();
        CollectMeshes(camera);
        CollectSprites(camera);
        _text.Collect(camera, _transparent);
        _particles.Collect(camera, _transparent);

        var surface = Surface;
        if (surface.Valid) surface.SetScene(Handedness.ToRaylib(_ctx.Eye), Light.All, _ctx.WhiteTexture().Id);

        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_opaque).Sort(OpaqueComparer);
        UploadInstances();
        _ctx.SetCulling(true);
        // Opaque surfaces ignore alpha: without blending a software rasteriser skips reading the colour buffer.
        Rlgl.DisableColorBlend();
        DrawOpaque();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        if (_transparent.Count == 0) return;
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent).Sort(TransparentComparer);
        Rlgl.DisableDepthMask();
        foreach (var item in _transparent) DrawItemNow(item);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _ctx.SetCulling(true);
    }

    private void CollectMeshes(Camera camera)
    {
        foreach (var r in MeshRenderer.All)
        {
            if (!r.isActiveAndEnabled || !FrameContext.Visible(camera, r.gameObject)) continue;
            var mesh = r.mesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var box = r.bounds;
            if (!_ctx.InView(box)) continue;
            var m = r.GetSharedMaterial(0);
            if (m is not null && !m) m = null;
            var center = box.center;
            var item = new DrawItem { Kind = DrawItemKind.Mesh, Target = r, Mesh = mesh, Material = m, Queue = m?.renderQueue ?? EMaterial.GeometryQueue, Order = r.sortingOrder, Distance = _ctx.Depth(center) };
            if (m is { blend: MaterialBlend.Transparent }) _transparent.Add(item);
            else _opaque.Add(item);
        }
    }

    private void CollectSprites(Camera camera)
    {
        foreach (var s in SpriteRenderer.All)
        {
            if (!s.isActiveAndEnabled || s.sprite is null || !FrameContext.Visible(camera, s.gameObject) || !_ctx.InView(s.bounds)) continue;
            _transparent.Add(new DrawItem { Kind = DrawItemKind.Sprite, Target = s, Queue = EMaterial.TransparentQueue, Order = s.sortingOrder, Distance = _ctx.Depth(s.transform.position) });
        }
    }

    /// <summary>Every mesh item of the camera gets its entry (sorted opaque ones side by side), all uploaded at once.</summary>
    private void UploadInstances()
    {
        if (!Surface.Valid) return;
        var n = 0;
        var opaque = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_opaque);
        var transparent = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent);
        EnsureInstances(opaque.Length + transparent.Length);
        for (var i = 0; i < opaque.Length; i++)
        {
            ref var item = ref opaque[i];
            if (item.Kind != DrawItemKind.Mesh) continue;
            item.Slot = n;
            _instances[n++] = Instance(((MeshRenderer)item.Target).localToWorldMatrix, item.Material);
        }
        for (var i = 0; i < transparent.Length; i++)
        {
            ref var item = ref transparent[i];
            if (item.Kind != DrawItemKind.Mesh) continue;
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
            while (end < items.Length && items[end].Kind == DrawItemKind.Mesh && first.Kind == DrawItemKind.Mesh
                   && ReferenceEquals(items[end].Mesh, first.Mesh) && OpaqueOrder.SameLook(items[end].Material, first.Material) && items[end].Queue == first.Queue)
                end++;
            if (end - i > 1 && Surface.Valid && _ctx.Meshes.Get(first.Mesh!, out var gpu))
            {
                _ctx.CountDraw(end - i);
                DrawMeshGroup(first.Material, gpu, first.Slot, end - i);
            }
            else
            {
                for (var k = i; k < end; k++) DrawItemNow(items[k]);
            }
            i = end;
        }
    }

    private InstanceData[] _instances = new InstanceData[64];

    private void EnsureInstances(int count)
    {
        if (_instances.Length < count) _instances = new InstanceData[Math.Max(count, _instances.Length * 2)];
    }

    private static InstanceData Instance(in Matrix4x4 world, EMaterial? m)
    {
        var c = Quads.ToRaylib(m?.color ?? Pemberloo.Engine.Color.white);
        return new InstanceData { Model = ToGpuModel(world), Color = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f) };
    }

    /// <summary>Draws <paramref name="count"/> entries of the camera's instance upload from <paramref name="first"/> with one material's look.</summary>
    private void DrawMeshGroup(EMaterial? m, Raylib_cs.Mesh gpu, int first, int count)
    {
        var lit = m is null || m.shading == MaterialShading.Lit;
        var texture = m?.mainTexture is { } t && t ? _ctx.Textures.Get(t) : _ctx.WhiteTexture();
        _ctx.SetCulling(!(m?.doubleSided ?? false));
        // Batched quads queued before must reach the screen first: the mesh is drawn at once.
        if (_ctx.BatchedSinceMesh) { Rlgl.DrawRenderBatchActive(); _ctx.BatchedSinceMesh = false; }
        Surface.Draw(gpu, texture, lit, m?.mainTextureScale ?? Vector2.One, m?.mainTextureOffset ?? Vector2.Zero, first, count);
    }

    private void DrawItemNow(in DrawItem item)
    {
        _ctx.CountDraw();
        switch (item.Kind)
        {
            case DrawItemKind.Mesh: DrawMeshRenderer((MeshRenderer)item.Target, item.Slot); break;
            case DrawItemKind.Sprite: DrawSprite((SpriteRenderer)item.Target); break;
            case DrawItemKind.Text: _text.Draw((WorldTextLabel)item.Target); break;
            case DrawItemKind.Particles: _particles.Draw((ParticleSystem)item.Target); break;
        }
    }

    /// <summary>
    /// The instance matrix the surface shader reads for an engine local-to-world matrix: mirrored
    /// into raylib's space; a row-vector matrix in memory is the column-vector one in GL's column order.
    /// </summary>
    private static Matrix4x4 ToGpuModel(in Matrix4x4 engine) => FrameContext.Mirror * engine * FrameContext.Mirror;

    // --- meshes ---------------------------------------------------------------------------------

    private void DrawMeshRenderer(MeshRenderer r, int slot)
    {
        var mesh = r.mesh!;
        var m = r.GetSharedMaterial(0);
        if (m is not null && !m) m = null;
        var world = r.localToWorldMatrix;
        if (Surface.Valid && _ctx.Meshes.Get(mesh, out var gpu))
        {
            DrawMeshGroup(m, gpu, slot, 1);
            return;
        }
        var lit = m is null || m.shading == MaterialShading.Lit;
        var color = m?.color ?? Pemberloo.Engine.Color.white;
        var texture = m?.mainTexture is { } t && t ? _ctx.Textures.Get(t) : _ctx.WhiteTexture();
        _ctx.SetCulling(!(m?.doubleSided ?? false));
        DrawMeshImmediate(mesh, world, texture, color, lit, m?.mainTextureScale ?? Vector2.One, m?.mainTextureOffset ?? Vector2.Zero);
    }

    /// <summary>Meshes the GPU path cannot take: transformed and lit on the CPU into the batch.</summary>
    private void DrawMeshImmediate(EMesh mesh, in Matrix4x4 world, Raylib_cs.Texture2D texture, Pemberloo.Engine.Color color, bool lit, Vector2 texScale, Vector2 texOffset)
    {
        var vs = mesh.vertices;
        var tris = mesh.triangles;
        var ns = mesh.hasNormals ? mesh.normals : null;
        var uvs = mesh.hasUv ? mesh.uv : null;
        var cs = mesh.hasColors ? mesh.colors : null;
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var amb = RenderSettings.ambientLight;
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
                    if (len > 1e-8f) n /= len;
                    var light = new Vector3(amb.r, amb.g, amb.b);
                    foreach (var l in Light.All)
                    {
                        if (!l.isActiveAndEnabled) continue;
                        var d = MathF.Max(0f, Vector3.Dot(n, -l.direction)) * l.intensity;
                        light += new Vector3(l.color.r, l.color.g, l.color.b) * d;
                    }
                    c = new Pemberloo.Engine.Color(c.r * light.X, c.g * light.Y, c.b * light.Z, c.a);
                }
                var rc = Quads.ToRaylib(c);
                var uv = uvs is null ? Vector2.Zero : uvs[v] * texScale + texOffset;
                var p = Handedness.ToRaylib(Vector3.Transform(vs[v], world));
                Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        _ctx.BatchedSinceMesh = true;
    }

    // --- sprites ----------------------------------------------------------------------------------

    private void DrawSprite(SpriteRenderer s)
    {
        if (!s.GetLocalQuad(_corners, _uvs)) return;
        var world = s.localToWorldMatrix;
        var tex = s.sprite!.texture is { } t && t ? _ctx.Textures.Get(t) : _ctx.WhiteTexture();
        var color = s.color;
        var m = s.sharedMaterial;
        if (m is not null && m)
        {
            color *= m.color;
            if (m.shading == MaterialShading.Lit)
            {
                var normal = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, world));
                // A sprite has two faces: light the one the camera sees.
                if (Vector3.Dot(normal, _ctx.Eye - s.transform.position) < 0f) normal = -normal;
                color = Lit(color, normal);
            }
        }
        _ctx.SetCulling(false);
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
        _ctx.BatchedSinceMesh = true;
    }

    private static Vector2 FlipV(Vector2 uv) => new(uv.X, 1f - uv.Y);

    /// <summary>Colour of a lit surface with one normal: ambient plus every directional light.</summary>
    private static Pemberloo.Engine.Color Lit(Pemberloo.Engine.Color c, Vector3 normal)
    {
        var amb = RenderSettings.ambientLight;
        var light = new Vector3(amb.r, amb.g, amb.b);
        foreach (var l in Light.All)
        {
            if (!l.isActiveAndEnabled) continue;
            light += new Vector3(l.color.r, l.color.g, l.color.b) * (MathF.Max(0f, Vector3.Dot(normal, -l.direction)) * l.intensity);
        }
        return new Pemberloo.Engine.Color(c.r * light.X, c.g * light.Y, c.b * light.Z, c.a);
    }

    public void Dispose()
    {
        if (_surface is { Valid: true } surface)
            Debug.Log($"Renderer: {surface.Instances.Creations} instance buffer(s) made for {surface.Instances.Writes} instance uploads.");
        _surface?.Dispose();
        _surface = null;
    }
}
