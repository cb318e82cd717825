using System.Numerics;
using Pemberloo.Engine;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Outlined text in one pass: each fragment of a glyph quad takes the glyph's coverage for the fill
/// (vertex colour) and the largest coverage on two rings around it for the outline (a uniform colour),
/// and puts the fill over the outline. The ring's radius is in atlas texture coordinates; it must stay
/// within the atlas's glyph padding so that no neighbouring glyph is read.
/// </summary>
internal sealed unsafe class OutlineTextShader : IDisposable
{
    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 outlineColor;
        uniform vec2 outlineRadius;
        out vec4 finalColor;
        void main()
        {
            float fill = texture(texture0, fragTexCoord).a;
            float edge = fill;
            for (int i = 0; i < 12; i++)
            {
                float a = 6.2831853 * float(i) / 12.0;
                vec2 d = vec2(cos(a), sin(a)) * outlineRadius;
                edge = max(edge, texture(texture0, fragTexCoord + d).a);
                edge = max(edge, texture(texture0, fragTexCoord + d * 0.5).a);
            }
            float fa = fill * fragColor.a;
            float oa = edge * outlineColor.a * (1.0 - fa);
            float alpha = fa + oa;
            if (alpha <= 0.0) discard;
            finalColor = vec4((fragColor.rgb * fa + outlineColor.rgb * oa) / alpha, alpha);
        }
        """;

    private Shader _shader;
    private readonly int _color, _radius;

    public OutlineTextShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        Valid = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
        {
            Debug.LogWarning("Renderer: the outline shader did not compile; outlines are drawn as offset copies.");
            return;
        }
        _color = Raylib.GetShaderLocation(_shader, "outlineColor");
        _radius = Raylib.GetShaderLocation(_shader, "outlineRadius");
    }

    public bool Valid { get; }

    /// <summary>Starts drawing batched glyphs with an outline of <paramref name="color"/>.</summary>
    public void Begin(Raylib_cs.Color color)
    {
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _color, new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f), ShaderUniformDataType.Vec4);
    }

    /// <summary>The ring's radius in texture coordinates for the glyphs that follow (flush the batch first).</summary>
    public void SetRadius(Vector2 uv) => Raylib.SetShaderValue(_shader, _radius, uv, ShaderUniformDataType.Vec2);

    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(_shader);
    }
}
