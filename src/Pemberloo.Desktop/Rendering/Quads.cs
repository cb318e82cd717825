using System.Numerics;
using Raylib_cs;
using EColor = Pemberloo.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Quads and triangles sent to raylib's batch (rlgl). 2D positions are window pixels from the top
/// left; texture coordinates are raylib's (v = 0 at the top row of the picture).
/// </summary>
internal static class Quads
{
    public static RColor ToRaylib(EColor c, float alpha = 1f)
    {
        static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return new RColor(B(c.r), B(c.g), B(c.b), B(c.a * alpha));
    }

    /// <summary>Starts a run of quads with a texture (0: untextured).</summary>
    public static void Begin(uint textureId, int quads)
    {
        Rlgl.CheckRenderBatchLimit(quads * 4);
        Rlgl.SetTexture(textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId);
        Rlgl.Begin(DrawMode.Quads);
    }

    public static void End()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One quad: corners top-left, bottom-left, bottom-right, top-right, with uv corners to match.</summary>
    public static void Quad(Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvTl, Vector2 uvBr, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(tl.X, tl.Y);
        Rlgl.TexCoord2f(uvTl.X, uvBr.Y); Rlgl.Vertex2f(bl.X, bl.Y);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(br.X, br.Y);
        Rlgl.TexCoord2f(uvBr.X, uvTl.Y); Rlgl.Vertex2f(tr.X, tr.Y);
    }

    /// <summary>An axis-aligned quad from left/top with width and height.</summary>
    public static void Rect(float x, float y, float w, float h, Vector2 uvTl, Vector2 uvBr, RColor c) =>
        Quad(new Vector2(x, y), new Vector2(x, y + h), new Vector2(x + w, y + h), new Vector2(x + w, y), uvTl, uvBr, c);

    /// <summary>A filled untextured rectangle.</summary>
    public static void Fill(float x, float y, float w, float h, RColor c)
    {
        Begin(0, 1);
        Rect(x, y, w, h, Vector2.Zero, Vector2.One, c);
        End();
    }

    /// <summary>One 3D quad (raylib space) with corner uvs in the order of the corners.</summary>
    public static void Quad3(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud, RColor col)
    {
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(ua.X, ua.Y); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(ub.X, ub.Y); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(uc.X, uc.Y); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(ud.X, ud.Y); Rlgl.Vertex3f(d.X, d.Y, d.Z);
    }
}
