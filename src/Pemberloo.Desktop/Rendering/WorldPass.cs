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
    private readonly OpaqueOrder _opaqueOrder = new();
    private readonly TransparentRegroup _regroup = new();

    /// <summary>
    /// Both lists are refilled on each Draw and keep their capacity between cameras.
    /// </summary>
    private readonly List<DrawItem> _opaque = new(512);
    private readonly List<DrawItem> _transparent = new(512);
    /// <summary>
    /// Scratch for one sprite's quad, overwritten by the next DrawSprite.
    /// </summary>
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector2[] _uvs = new Vector2[4];
    /// <summary>
    /// Made on first use through Surface. Dispose reads the field instead, so that it does not
    /// create a shader just to release it.
    /// </summary>
    private SurfaceShader? _surface;
    private SurfaceShader Surface => _surface ??= new SurfaceShader();

    /// <summary>The 3D items of <paramref name="camera"/>, whose view the context has begun.</summary>
    public void Draw(Camera camera)
    {
        _opaque.Clear();
        _transparent.Clear();
        _opaqueOrder.Clear();
        GatherUnfogged(camera);
        SyncStatics();
        CollectMeshes(camera);
        CollectStatics(camera);
        DropHiddenInFog();
        CollectSprites(camera);
        _text.Collect(camera, _transparent);
        _particles.Collect(camera, _transparent);

        var surface = Surface;
        if (surface.Valid) surface.SetScene(Handedness.ToRaylib(_ctx.Eye), Light.All, _ctx.WhiteTexture().Id);
        _opaqueOrder.Sort(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_opaque));
        if (_tally is not null) TallyOpaque();
        // Sorted before the upload, so that neighbouring transparent meshes hold neighbouring instance entries.
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent).Sort(TransparentComparer);
        if (!_text.OneLabelPerDraw) _regroup.Apply(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent), _ctx, _text);
        UploadInstances();
        _ctx.SetCulling(true);
        var trianglesBefore = _ctx.Triangles;
        var callsBefore = _drawCalls;
        // Opaque surfaces ignore alpha: without blending a software rasteriser skips reading the colour buffer.
        Rlgl.DisableColorBlend();
        DrawOpaque();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (_opaque.Count > 0)
        {
            _views++;
            _opaqueCalls += _drawCalls - callsBefore;
            _opaqueInstances += _opaque.Count;
            _opaqueTriangles += _ctx.Triangles - trianglesBefore;
        }

        if (_transparent.Count == 0) return;
        Rlgl.DisableDepthMask();
        DrawTransparent();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        _ctx.SetCulling(true);
    }

    private StaticGroups? _statics;
    private int _syncedFrame = -1;

    /// <summary>Static meshes are grouped on the GPU path only (the CPU path draws every renderer itself).</summary>
    private StaticGroups? Statics => _statics ??= Surface.Valid ? new StaticGroups() : null;

    /// <summary>Once a frame (the engine draws inside its frame step), before the first view: the static groups follow what changed in the world.</summary>
    private void SyncStatics()
    {
        if (Statics is not { } statics || _syncedFrame == Time.frameCount) return;
        _syncedFrame = Time.frameCount;
        statics.Sync();
    }

    private void CollectMeshes(Camera camera)
    {
        var renderers = _statics is { } statics ? statics.Loose : MeshRenderer.All;
        foreach (var r in renderers)
        {
            if (!r.isActiveAndEnabled || !FrameContext.Visible(camera, r.gameObject)) continue;
            var mesh = r.mesh;
            if (mesh is null || mesh.vertexCount == 0) continue;
            var box = r.bounds;
            if (!_ctx.InView(box)) continue;
            var center = box.center;
            var radius = box.extents.Length();
            if (_ctx.DetailLevels)
            {
                var pixelsPerUnit = _ctx.PixelsPerUnitNear(center, radius);
                if (2f * radius * pixelsPerUnit < FrameContext.SmallestPixels)
                {
                    _tooSmall++;
                    continue;
                }
                if (mesh.lowerDetail is not null)
                {
                    var level = mesh.DetailFor(r.localToWorldMatrix, pixelsPerUnit * ClearShare(center, radius), FrameContext.DetailTolerancePixels);
                    if (!ReferenceEquals(level, mesh)) _coarser++;
                    mesh = level;
                }
            }
            var m = r.GetSharedMaterial(0);
            if (m is not null && !m) m = null;
            var item = new DrawItem { Kind = DrawItemKind.Mesh, Target = r, Mesh = mesh, Material = m, Queue = m?.renderQueue ?? EMaterial.GeometryQueue, Order = r.sortingOrder, Distance = _ctx.Depth(center) };
            if (m is { blend: MaterialBlend.Transparent })
            {
                // Blended over the fog's colour a fogged glass still moves a pixel by a level or two: it too must stay seen.
                if (_fogCulling) AddUnfogged(center, radius);
                _transparent.Add(item);
                continue;
            }
            // Only the surface shader draws fog (the CPU path for meshes it cannot take does not).
            if (_fogCulling && mesh.vertexCount <= MeshCache.MaxGpuVertices && WhollyInFog(box))
            {
                if (_fogCount == _fogCandidates.Length) Array.Resize(ref _fogCandidates, _fogCandidates.Length * 2);
                _fogCandidates[_fogCount++] = (_opaque.Count, new Vector4(center, radius));
            }
            item.MeshId = mesh.GetInstanceID();
            // Without culling (the reference picture of the culling check) a mesh cut down to its seen faces is
            // drawn whole, in the cut one's place in the order: surfaces at equal depths meet as they would.
            if (!_ctx.FrustumCulling && mesh.wholeShape is { } whole) item.Mesh = whole;
            item.Look = _opaqueOrder.LookOf(m);
            _opaque.Add(item);
        }
    }

    /// <summary>
    /// The static members the camera sees: a group whose box is out of view is passed over at once; the
    /// others' members are culled and given their detail level one by one just as <see cref="CollectMeshes"/>
    /// does for a renderer, from the group's packed arrays, and go in the opaque list as mesh items.
    /// </summary>
    private void CollectStatics(Camera camera)
    {
        if (_statics is not { } statics) return;
        var fogReady = false;
        foreach (var g in statics.Groups)
        {
            if (!FrameContext.Visible(camera, g.Layer) || !_ctx.InView(g.Bounds)) continue;
            var m = g.Material;
            var look = _opaqueOrder.LookOf(m);
            var boxes = g.Boxes;
            var radii = g.Radii;
            var levels = g.LevelCount;
            for (var i = 0; i < boxes.Length; i++)
            {
                ref readonly var box = ref boxes[i];
                if (!_ctx.InView(box)) continue;
                var center = box.center;
                var level = 0;
                if (_ctx.DetailLevels)
                {
                    var pixelsPerUnit = _ctx.PixelsPerUnitNear(center, radii[i]);
                    if (2f * radii[i] * pixelsPerUnit < FrameContext.SmallestPixels)
                    {
                        _tooSmall++;
                        continue;
                    }
                    level = g.LevelFor(i, pixelsPerUnit * ClearShare(center, radii[i]));
                    if (level > 0) _coarser++;
                }
                if (_fogCulling && WhollyInFog(box))
                {
                    if (!fogReady)
                    {
                        PrepareUnfogged();
                        fogReady = true;
                    }
                    if (HidesNothing(new Vector4(center, radii[i])))
                    {
                        _fogged++;
                        continue;
                    }
                }
                _staticItems++;
                var link = g.Links[i * levels + level];
                // The cut mesh's id keeps its place in the order: as in CollectMeshes, without culling it is drawn whole there.
                var meshId = link.GetInstanceID();
                if (!_ctx.FrustumCulling && link.wholeShape is { } whole) link = whole;
                _opaque.Add(new DrawItem
                {
                    Kind = DrawItemKind.Mesh, Target = g.Renderers[i], Mesh = link, Material = m, Queue = g.Queue,
                    Distance = _ctx.Depth(center), MeshId = meshId, Look = look, Group = g, Member = i,
                });
            }
        }
    }

    // The fog as the surface shader draws it in this view: start and end distances (end ≤ start: none).
    private float _fogStart, _fogEnd;

    /// <summary>
    /// The share of a surface's own colour left after the fog at the nearest point of a sphere (1 without
    /// fog), no less than <see cref="LeastClearShare"/>. An edge that strays by k pixels changes them by
    /// at most this share of the contrast against what lies behind (the fog's colour, or fogged ground):
    /// the detail choice takes pixels per unit times this share, a tolerance of 1 / share pixels.
    /// </summary>
    private float ClearShare(Vector3 center, float radius)
    {
        if (!(_fogEnd > _fogStart)) return 1f;
        var d = Vector3.Distance(center, _ctx.Eye) - radius;
        return Math.Clamp((_fogEnd - d) / (_fogEnd - _fogStart), LeastClearShare, 1f);
    }

    /// <summary>The tolerance grows no further than four pixels: meshes deeper in the fog are at their coarsest already, or left out.</summary>
    private const float LeastClearShare = 1f / 4f;

    // Opaque items wholly in the full fog, by their place in the opaque list, with their bounding spheres.
    private (int Index, Vector4 Sphere)[] _fogCandidates = new (int, Vector4)[256];
    private int _fogCount;
    private bool _fogCulling;

    /// <summary>Takes out of the opaque list the items wholly in the full fog that hide nothing drawn without it (keeping the order of the rest).</summary>
    private void DropHiddenInFog()
    {
        if (_fogCount == 0) return;
        PrepareUnfogged();
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_opaque);
        var write = 0;
        var next = 0;
        for (var read = 0; read < items.Length; read++)
        {
            if (next < _fogCount && _fogCandidates[next].Index == read)
            {
                var hidden = HidesNothing(_fogCandidates[next].Sphere);
                next++;
                if (hidden)
                {
                    _fogged++;
                    continue;
                }
            }
            items[write++] = items[read];
        }
        _opaque.RemoveRange(write, items.Length - write);
        _fogCount = 0;
    }

    // Bounding spheres (centre, radius) of the things this view draws without fog, beyond the fog's reach.
    private Vector4[] _unfogged = new Vector4[64];
    private int _unfoggedCount;

    /// <summary>
    /// Before the meshes: the bounding spheres of the world text, sprites, particles and world-space canvases that reach past
    /// the full fog. These are drawn without fog, so a fogged mesh in front of one of them still hides
    /// something, and is drawn. Every such item of the camera's layers that is in view counts.
    /// </summary>
    private void GatherUnfogged(Camera camera)
    {
        _unfoggedCount = 0;
        _fogCount = 0;
        // Only the surface shader draws fog (meshes it cannot take go without).
        var fogDrawn = RenderSettings.fog && Surface.Valid;
        _fogStart = fogDrawn ? RenderSettings.fogStartDistance : 0f;
        _fogEnd = fogDrawn ? RenderSettings.fogEndDistance : 0f;
        _fogCulling = _ctx.FrustumCulling && float.IsFinite(_ctx.FogHidesBeyond) && Surface.Valid;
        if (!_fogCulling) return;
        foreach (var t in WorldTextLabel.All)
        {
            if (!t.isActiveAndEnabled || t.text.Length == 0 || !FrameContext.Visible(camera, t.gameObject)) continue;
            var s = t.transform.lossyScale;
            // Generous: no line is longer than a line height per character, nor are there more lines than characters.
            var reach = ((t.text.Length + 1) * t.fontSize + MathF.Max(0f, t.maxWidth) + 2f * MathF.Max(0f, t.outlineWidth))
                        * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
            AddUnfogged(t.transform.position, reach);
        }
        foreach (var sr in SpriteRenderer.All)
        {
            if (!sr.isActiveAndEnabled || sr.sprite is null || !FrameContext.Visible(camera, sr.gameObject)) continue;
            var b = sr.bounds;
            AddUnfogged(b.center, b.extents.Length());
        }
        foreach (var ps in ParticleSystem.All)
        {
            if (ps.particleCount == 0 || ps.destroyed || ps.owner is not { activeInHierarchy: true } go || !FrameContext.Visible(camera, go)) continue;
            // The box holds every particle's square, so the sphere around it holds them too.
            var world = ParticlePass.ParticleBounds(ps);
            AddUnfogged(world.center, world.extents.Length());
        }
        GatherUnfoggedCanvases(camera);
    }

    private readonly List<Canvas> _canvases = new(16);
    private readonly Vector3[] _rectCorners = new Vector3[4];

    /// <summary>World-space canvases draw without fog, over the depth of the meshes: each one's rectangle, its reach taken three times for what its children place outside it.</summary>
    private void GatherUnfoggedCanvases(Camera camera)
    {
        Canvas.GetDrawOrder(_canvases);
        foreach (var c in _canvases)
        {
            if (c.renderMode != RenderMode.WorldSpace || !c.isActiveAndEnabled || !FrameContext.Visible(camera, c.gameObject) || c.transform is not RectTransform rt) continue;
            rt.GetWorldCorners(_rectCorners);
            var center = (_rectCorners[0] + _rectCorners[1] + _rectCorners[2] + _rectCorners[3]) * 0.25f;
            var reach = 0f;
            foreach (var corner in _rectCorners) reach = MathF.Max(reach, Vector3.Distance(corner, center));
            AddUnfogged(center, 3f * reach);
        }
    }

    private void AddUnfogged(Vector3 center, float radius)
    {
        if (!float.IsFinite(radius) || Vector3.Distance(center, _ctx.Eye) + radius < _ctx.FogHidesBeyond) return;
        // Wholly outside the view (beyond the far plane, say) it is not drawn, and nothing can hide it.
        if (!_ctx.InView(new Bounds(center, new Vector3(2f * radius)))) return;
        if (_unfoggedCount == _unfogged.Length) Array.Resize(ref _unfogged, _unfogged.Length * 2);
        _unfogged[_unfoggedCount++] = new Vector4(center, radius);
    }

    /// <summary>Whether a box lies wholly in the full fog, where a fog-shaded surface comes out in the colour the camera clears to.</summary>
    private bool WhollyInFog(in Bounds box)
    {
        var beyond = _ctx.FogHidesBeyond;
        return box.SqrDistance(_ctx.Eye) >= beyond * beyond;
    }

    /// <summary>
    /// Whether an opaque mesh in the full fog, within <paramref name="sphere"/> (centre, radius), covers none
    /// of the things gathered as drawn over the fog: drawn or not, it then changes no pixel.
    /// </summary>
    private bool HidesNothing(Vector4 sphere)
    {
        if (_unfoggedCount == 0) return true;
        var toBox = new Vector3(sphere.X, sphere.Y, sphere.Z) - _ctx.Eye;
        var d = toBox.Length();
        var r = sphere.W;
        var dirBox = toBox / d;
        // The sine and cosine of the angle the mesh's sphere takes up, seen from the eye.
        var sinBox = MathF.Min(1f, r / d);
        var cosBox = MathF.Sqrt(1f - sinBox * sinBox);
        for (var i = 0; i < _unfoggedCount; i++)
        {
            ref readonly var u = ref _unfoggedViews[i];
            // Wholly in front of the mesh: nothing of it is hidden.
            if (u.Distance + u.Radius < d - r) continue;
            if (u.Distance <= u.Radius) return false;
            // The two spheres' cones from the eye overlap (the angle between their axes is less than the
            // sum of their half-angles, both below a right angle): the mesh may cover part of the item.
            var cos = Math.Clamp(Vector3.Dot(dirBox, u.Direction), -1f, 1f);
            if (cos > cosBox * u.Cos - sinBox * u.Sin) return false;
        }
        return true;
    }

    /// <summary>An unfogged item as the eye sees it: its direction, distance and radius, and its cone's half-angle as sine and cosine.</summary>
    private struct UnfoggedView
    {
        public Vector3 Direction;
        public float Distance, Radius, Sin, Cos;
    }

    private UnfoggedView[] _unfoggedViews = new UnfoggedView[64];

    /// <summary>Works out, once per view, what <see cref="HidesNothing"/> asks of each unfogged item.</summary>
    private void PrepareUnfogged()
    {
        if (_unfoggedViews.Length < _unfoggedCount) _unfoggedViews = new UnfoggedView[_unfogged.Length];
        var eye = _ctx.Eye;
        for (var i = 0; i < _unfoggedCount; i++)
        {
            var u = _unfogged[i];
            var toItem = new Vector3(u.X, u.Y, u.Z) - eye;
            var du = toItem.Length();
            var sin = du > 0f ? MathF.Min(1f, u.W / du) : 1f;
            _unfoggedViews[i] = new UnfoggedView
            {
                Direction = du > 0f ? toItem / du : Vector3.Zero,
                Distance = du,
                Radius = u.W,
                Sin = sin,
                Cos = MathF.Sqrt(1f - sin * sin),
            };
        }
    }

    private void CollectSprites(Camera camera)
    {
        foreach (var s in SpriteRenderer.All)
        {
            if (!s.isActiveAndEnabled || s.sprite is null || !FrameContext.Visible(camera, s.gameObject) || !_ctx.InView(s.bounds)) continue;
            // A sprite sorts in the transparent queue whatever its material says, and by its
            // transform's position, where a mesh uses the centre of its bounds.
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
            // A static member's entry was worked out when its group was.
            _instances[n++] = item.Group is { } g ? g.Instances[item.Member] : Instance(((MeshRenderer)item.Target).localToWorldMatrix, item.Material);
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
                   && ReferenceEquals(items[end].Mesh, first.Mesh) && items[end].Look == first.Look && items[end].Queue == first.Queue)
                end++;
            DrawRun(items, i, end);
            i = end;
        }
    }

    /// <summary>
    /// Transparent items in their sorted order; a run of neighbours with one mesh and one look goes in a
    /// single instanced draw, whose instances blend one after another just as separate draws would.
    /// </summary>
    private void DrawTransparent()
    {
        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_transparent);
        var i = 0;
        while (i < items.Length)
        {
            var first = items[i];
            var end = i + 1;
            if (first.Kind == DrawItemKind.Mesh && Surface.Valid)
            {
                var look = OpaqueOrder.Look.Of(first.Material);
                while (end < items.Length && items[end].Kind == DrawItemKind.Mesh && ReferenceEquals(items[end].Mesh, first.Mesh)
                       && items[end].Slot == items[end - 1].Slot + 1 && OpaqueOrder.Look.Of(items[end].Material) == look)
                    end++;
            }
            else if (first.Kind == DrawItemKind.Text)
            {
                // Neighbouring labels: the text pass batches them in this order.
                while (end < items.Length && items[end].Kind == DrawItemKind.Text) end++;
                _ctx.CountDraw(end - i);
                _text.DrawRun(items[i..end]);
                i = end;
                continue;
            }
            DrawRun(items, i, end);
            i = end;
        }
    }

    /// <summary>Items <paramref name="start"/> to <paramref name="end"/> of one mesh and look: one instanced draw, or one draw each.</summary>
    private void DrawRun(ReadOnlySpan<DrawItem> items, int start, int end)
    {
        var first = items[start];
        if (end - start > 1 && Surface.Valid && _ctx.Meshes.Get(first.Mesh!, out var gpu))
        {
            _ctx.CountDraw(end - start);
            _ctx.CountTriangles((long)gpu.TriangleCount * (end - start));
            DrawMeshGroup(first.Material, gpu, first.Slot, end - start);
            return;
        }
        for (var k = start; k < end; k++) DrawItemNow(items[k]);
    }

    private InstanceData[] _instances = new InstanceData[64];

    private void EnsureInstances(int count)
    {
        // Old entries are dropped, not copied, because UploadInstances refills from 0. From 64, a
        // need of 70 gives 128 and a need of 300 gives 300.
        if (_instances.Length < count) _instances = new InstanceData[Math.Max(count, _instances.Length * 2)];
    }

    internal static InstanceData Instance(in Matrix4x4 world, EMaterial? m)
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
        _drawCalls++;
        Surface.Draw(gpu, texture, lit, m?.mainTextureScale ?? Vector2.One, m?.mainTextureOffset ?? Vector2.Zero, first, count);
    }

    private void DrawItemNow(in DrawItem item)
    {
        _ctx.CountDraw();
        switch (item.Kind)
        {
            case DrawItemKind.Mesh: DrawMeshRenderer((MeshRenderer)item.Target, item.Mesh!, item.Slot); break;
            case DrawItemKind.Sprite: DrawSprite((SpriteRenderer)item.Target); break;
            case DrawItemKind.Text: _text.DrawRun(new ReadOnlySpan<DrawItem>(in item)); break;
            case DrawItemKind.Particles: _particles.Draw((ParticleSystem)item.Target); break;
        }
    }

    /// <summary>
    /// The instance matrix the surface shader reads for an engine local-to-world matrix: mirrored
    /// into raylib's space; a row-vector matrix in memory is the column-vector one in GL's column order.
    /// </summary>
    /// <remarks>The mirror only turns z over, so the two products come to negating the entries of the z row and the z column, but not their crossing.</remarks>
    internal static Matrix4x4 ToGpuModel(in Matrix4x4 engine)
    {
        var m = engine;
        m.M13 = -m.M13;
        m.M23 = -m.M23;
        m.M43 = -m.M43;
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M34 = -m.M34;
        return m;
    }

    // --- meshes ---------------------------------------------------------------------------------

    /// <summary>One renderer with <paramref name="mesh"/>: its own mesh or a coarser version of it.</summary>
    private void DrawMeshRenderer(MeshRenderer r, EMesh mesh, int slot)
    {
        _ctx.CountTriangles(mesh.triangles.Length / 3);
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
        // The inverse transpose keeps normals perpendicular under uneven scale. Scaling x by 2
        // turns normal (1, 1, 0) into (0.5, 1, 0), still at right angles to the edge (1, -1, 0),
        // now (2, -1, 0).
        var normalMatrix = Matrix4x4.Transpose(inv);
        var amb = RenderSettings.ambientLight;
        // A multiple of 3, so no triangle is split between chunks and i % 3 is the corner number
        // in each of them.
        const int chunk = 1024 * 3;
        for (var start = 0; start < tris.Length; start += chunk)
        {
            var end = Math.Min(tris.Length, start + chunk);
            // Has to precede Begin, as it may flush the batch to make room for the chunk.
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
                    // A normal of almost no length is left as it is, to avoid dividing by zero.
                    if (len > 1e-8f) n /= len;
                    var light = new Vector3(amb.r, amb.g, amb.b);
                    foreach (var l in Light.All)
                    {
                        if (!l.isActiveAndEnabled) continue;
                        // The direction points away from the light, hence the minus. Surfaces
                        // facing away get 0 instead of negative light.
                        var d = MathF.Max(0f, Vector3.Dot(n, -l.direction)) * l.intensity;
                        light += new Vector3(l.color.r, l.color.g, l.color.b) * d;
                    }
                    c = new Pemberloo.Engine.Color(c.r * light.X, c.g * light.Y, c.b * light.Z, c.a);
                }
                var rc = Quads.ToRaylib(c);
                var uv = uvs is null ? Vector2.Zero : uvs[v] * texScale + texOffset;
                var p = Handedness.ToRaylib(Vector3.Transform(vs[v], world));
                // Colour and texture coordinate come first because Vertex3f stores the current
                // ones with the vertex.
                Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                Rlgl.TexCoord2f(uv.X, 1f - uv.Y);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        // Tells DrawMeshGroup to flush these triangles before its next direct draw.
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
        // Without a material a sprite is unlit and keeps its own colour, whereas a mesh without
        // one is lit.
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
        // Sprites show from both sides, so the corners need no swap after mirroring, unlike the
        // mesh triangles.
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

    /// <summary>
    /// Turns V over between the engine's and the texture's row order: 0.25 becomes 0.75.
    /// </summary>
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
        // Light scales only the colour channels; alpha stays, so lighting does not change
        // transparency.
        return new Pemberloo.Engine.Color(c.r * light.X, c.g * light.Y, c.b * light.Z, c.a);
    }

    // Counted over the run for the closing log line: meshes drawn in a coarser version, and left out as too small.
    private long _coarser, _tooSmall, _fogged;
    // Views that drew opaque meshes, and the opaque instances and triangles they drew.
    private long _views, _opaqueInstances, _opaqueTriangles;
    // Their draw calls, and the static members among their instances.
    private long _opaqueCalls, _staticItems;
    // Calls of the surface shader (an instanced draw counts once), over the run.
    private long _drawCalls;

    // Opaque triangles and instances by object name and mesh, over the run: filled only when PEMBERLOO_TRIANGLE_TALLY is set (a probe, it allocates).
    private readonly Dictionary<(string Object, string Mesh), (long Triangles, long Instances)>? _tally =
        Environment.GetEnvironmentVariable("PEMBERLOO_TRIANGLE_TALLY") is { Length: > 0 } ? new() : null;
    private long _tallyViews;

    private void TallyOpaque()
    {
        if (_opaque.Count == 0) return;
        _tallyViews++;
        foreach (var item in _opaque)
        {
            if (item.Kind != DrawItemKind.Mesh || item.Mesh is not { } mesh) continue;
            var key = (((MeshRenderer)item.Target).gameObject.name, mesh.name);
            _tally![key] = _tally.TryGetValue(key, out var v) ? (v.Triangles + mesh.triangles.Length / 3, v.Instances + 1) : (mesh.triangles.Length / 3, 1);
        }
    }

    public void Dispose()
    {
        if (_tally is { Count: > 0 } tally)
            foreach (var (key, v) in tally.OrderByDescending(e => e.Value.Triangles))
                Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"Renderer tally: {key.Object} / {key.Mesh}: {v.Triangles / (double)_tallyViews:F0} triangles in {v.Instances / (double)_tallyViews:F1} instances per view."));
        if (_surface is { Valid: true } surface)
            Debug.Log($"Renderer: {surface.Instances.Creations} instance buffer(s) made for {surface.Instances.Writes} instance uploads.");
        if (_views > 0)
            Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Renderer: {_opaqueTriangles / (double)_views:F0} opaque triangles in {_opaqueInstances / (double)_views:F1} instances per view ({_staticItems / (double)_views:F1} of them static) in {_opaqueCalls / (double)_views:F1} draw calls over {_views} views; {_coarser} mesh draws in a coarser version, {_tooSmall} left out as smaller than a pixel, {_fogged} as lost in the fog."));
        if (_statics is { } statics)
        {
            Debug.Log($"Renderer: {statics.Members} static meshes in {statics.Groups.Length} cell groups at the end; groups made {statics.Merges} times, {statics.Leaves} members left.");
            _statics = null;
        }
        _surface?.Dispose();
        _surface = null;
    }
}
