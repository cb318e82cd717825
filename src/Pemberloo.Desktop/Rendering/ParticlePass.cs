/*
 * Draws particle systems as camera-facing quads through raylib's batch. Collect runs per camera
 * and adds one transparent item for each visible system, with its order and depth, culled by the
 * box from ParticleBounds. Draw later takes such a system and emits its live particles, using the
 * generated soft dot when the system has no usable texture. Both work from the shared frame
 * context, whose camera must be the one being drawn, since Draw takes the quads' axes from it.
 */
using System.Numerics;
using Pemberloo.Engine;
using Raylib_cs;
using EMaterial = Pemberloo.Engine.Material;

namespace Pemberloo.Desktop.Rendering;

/// <summary>Particle systems: each particle a square facing the camera, turned by its rotation, alpha or additive.</summary>
internal sealed class ParticlePass
{
    private readonly FrameContext _ctx;
    private Pemberloo.Engine.Texture2D? _softDot;

    public ParticlePass(FrameContext ctx) => _ctx = ctx;

    /// <summary>The picture of particles without a texture: a round dot fading to its edge.</summary>
    private Pemberloo.Engine.Texture2D SoftDot()
    {
        // Built on first use and kept; a cached texture that no longer tests true is built again.
        if (_softDot is not null && _softDot) return _softDot;
        const int size = 32;
        var t = new Pemberloo.Engine.Texture2D(size, size) { name = "Soft dot" };
        var px = t.Pixels;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance from the pixel's centre to the picture's, 1 at the edge. Corner pixel (0,
            // 0) gives about 1.37, which the clamp below turns into alpha 0.
            var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
            var a = Mathf.Clamp01(1f - d);
            var i = (y * size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            // Smoothstep softens both ends of the fade: a = 0.5 gives 0.5, stored as 127. RGB
            // stays white so the particle's colour alone tints it.
            px[i + 3] = (byte)(a * a * (3f - 2f * a) * 255f);
        }
        t.Apply();
        return _softDot = t;
    }

    /// <summary>Adds the camera's visible particle systems to its transparent items.</summary>
    public void Collect(Camera camera, List<DrawItem> transparent)
    {
        foreach (var ps in ParticleSystem.All)
        {
            if (ps.particleCount == 0 || ps.destroyed || ps.owner is not { activeInHierarchy: true } go || !FrameContext.Visible(camera, go)) continue;
            if (_ctx.FrustumCulling && !_ctx.InView(ParticleBounds(ps))) continue;
            // The whole system sorts as one item by its transform's position; its particles are
            // not sorted among themselves.
            transparent.Add(new DrawItem { Kind = DrawItemKind.Particles, Target = ps, Queue = EMaterial.TransparentQueue, Order = ps.rendering.sortingOrder, Distance = _ctx.Depth(ps.transform.position) });
        }
    }

    /// <summary>The world box around a system's live particles, each square turned any way.</summary>
    internal static Bounds ParticleBounds(ParticleSystem ps)
    {
        var particles = ps.particles;
        // Inverted start, so the first particle sets both corners. With no particles the box would
        // stay infinite; Collect skips empty systems first.
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        var largest = 0f;
        foreach (ref readonly var p in particles)
        {
            lo = Vector3.Min(lo, p.position);
            hi = Vector3.Max(hi, p.position);
            largest = MathF.Max(largest, p.size);
        }
        var local = new Bounds();
        local.SetMinMax(lo, hi);
        // Transformed before growing, because Draw applies the matrix to centres only and uses
        // p.size unscaled in world units.
        var world = local.Transformed(ps.particleToWorld);
        // Half the diagonal of the largest square: the reach of a corner from its centre.
        world.Expand(largest * 1.5f);
        return world;
    }

    public void Draw(ParticleSystem ps)
    {
        var texture = ps.rendering.texture is { } t && t ? t : SoftDot();
        var id = _ctx.Textures.Get(texture).Id;
        var additive = ps.rendering.blend == ParticleBlend.Additive;
        _ctx.SetCulling(false);
        if (additive)
        {
            // Batched quads take the blend state in force when they are flushed, so earlier ones
            // go out before the switch.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetBlendMode(BlendMode.Additive);
        }
        var toWorld = ps.particleToWorld;
        var cam = _ctx.Camera.transform;
        var right = cam.right;
        var up = cam.up;
        var particles = ps.particles;
        var inRun = 0;
        Rlgl.CheckRenderBatchLimit(4 * 64);
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in particles)
        {
            // Splits before the 64th quad: the first run holds 63, later ones up to 64, within the
            // 256 vertices reserved.
            if (++inRun == 64)
            {
                inRun = 0;
                Rlgl.End();
                Rlgl.CheckRenderBatchLimit(4 * 64);
                Rlgl.SetTexture(id);
                Rlgl.Begin(DrawMode.Quads);
            }
            var center = Vector3.Transform(p.position, toWorld);
            var half = p.size * 0.5f;
            var (sin, cos) = MathF.SinCos(p.rotation * Mathf.Deg2Rad);
            // Turns the camera's axes by the rotation: at 90° r points along up and u along minus
            // right, a counterclockwise quarter turn on screen.
            var r = (right * cos + up * sin) * half;
            var u = (up * cos - right * sin) * half;
            var c = Quads.ToRaylib(p.color);
            Quads.Quad3(
                Handedness.ToRaylib(center - r + u), Handedness.ToRaylib(center - r - u),
                Handedness.ToRaylib(center + r - u), Handedness.ToRaylib(center + r + u),
                new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), c);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        _ctx.BatchedSinceMesh = true;
        // Alpha quads may stay batched; additive ones must be flushed before alpha blending
        // returns.
        if (!additive) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }
}
