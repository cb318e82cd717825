using System.Numerics;
using Pemberloo.Engine;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// Outlined text in one pass: each fragment of a glyph quad takes the glyph's coverage for the fill
/// (vertex colour) and the largest coverage on two rings around it for the outline, and puts the fill
/// over the outline. The outline's colour and the ring's radius (in atlas texels) are entries of tables in
/// the program, and each vertex names its entry in raylib's batch normal (see <see cref="UseEntry"/>), so
/// that labels of different outlines follow one another in one draw. The radius must stay within the atlas's glyph padding so that no
/// neighbouring glyph is read. With <see cref="UseUniforms"/> the colour and radius are uniforms instead,
/// set once for each label and atlas: one draw each, the way to check the batched picture against.
/// </summary>
internal sealed unsafe class OutlineTextShader : IDisposable
{
    private static readonly string VertexCode = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        const int Entries = {{Entries}};
        uniform vec4 outlineColors[Entries];
        uniform float outlineTexels[Entries];
        uniform sampler2D texture0;
        uniform int useUniforms;
        uniform vec4 outlineColor;
        uniform vec2 outlineRadius;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        flat out vec4 fragOutline;
        flat out vec2 fragRadius;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            // The batch keeps normals of unit length: the entry is the ratio of y to x.
            int entry = clamp(int(round(vertexNormal.y / vertexNormal.x)), 0, Entries - 1);
            // Per vertex rather than per fragment: the rasteriser shades many more fragments than vertices.
            fragOutline = useUniforms != 0 ? outlineColor : outlineColors[entry];
            fragRadius = useUniforms != 0 ? outlineRadius : outlineTexels[entry] / vec2(textureSize(texture0, 0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        flat in vec4 fragOutline;
        flat in vec2 fragRadius;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 outline = fragOutline;
            vec2 radius = fragRadius;
            float fill = texture(texture0, fragTexCoord).a;
            float edge = fill;
            for (int i = 0; i < 12; i++)
            {
                float a = 6.2831853 * float(i) / 12.0;
                vec2 d = vec2(cos(a), sin(a)) * radius;
                edge = max(edge, texture(texture0, fragTexCoord + d).a);
                edge = max(edge, texture(texture0, fragTexCoord + d * 0.5).a);
            }
            float fa = fill * fragColor.a;
            float oa = edge * outline.a * (1.0 - fa);
            float alpha = fa + oa;
            if (alpha <= 0.0) discard;
            finalColor = vec4((fragColor.rgb * fa + outline.rgb * oa) / alpha, alpha);
        }
        """;

    private Shader _shader;
    private readonly int _color, _radius, _useUniforms;
    private bool _uniforms;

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
        _useUniforms = Raylib.GetShaderLocation(_shader, "useUniforms");
        for (var i = 0; i < Entries; i++)
        {
            _entryColor[i] = Raylib.GetShaderLocation(_shader, $"outlineColors[{i}]");
            _entryTexels[i] = Raylib.GetShaderLocation(_shader, $"outlineTexels[{i}]");
        }
    }

    public bool Valid { get; }

    /// <summary>Whether the outline comes from uniforms (one label and atlas per draw) rather than from each vertex.</summary>
    public bool UseUniforms
    {
        get => _uniforms;
        set
        {
            _uniforms = value;
            Raylib.SetShaderValue(_shader, _useUniforms, value ? 1 : 0, ShaderUniformDataType.Int);
        }
    }

    /// <summary>Starts drawing batched glyphs with the outline shader (flush the batch first).</summary>
    public void Begin() => Raylib.BeginShaderMode(_shader);

    /// <summary>Outlines one program holds at once (the size of its tables).</summary>
    public const int Entries = 32;

    private readonly int[] _entryColor = new int[Entries], _entryTexels = new int[Entries];
    private readonly (Raylib_cs.Color Color, float Texels)[] _entries = new (Raylib_cs.Color, float)[Entries];
    private int _entryCount;

    /// <summary>
    /// The table entry of an outline of <paramref name="color"/> and a ring of <paramref name="radiusTexels"/>
    /// atlas texels, added (and sent to the program) when new; -1 when the table is full (flush the batch and
    /// <see cref="ClearEntries"/>). Entries never change while vertices batched before may use them.
    /// </summary>
    public int EntryFor(Raylib_cs.Color color, float radiusTexels)
    {
        for (var i = 0; i < _entryCount; i++)
        {
            var e = _entries[i];
            if (e.Texels == radiusTexels && e.Color.R == color.R && e.Color.G == color.G && e.Color.B == color.B && e.Color.A == color.A) return i;
        }
        if (_entryCount == Entries) return -1;
        var n = _entryCount++;
        _entries[n] = (color, radiusTexels);
        Raylib.SetShaderValue(_shader, _entryColor[n], new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _entryTexels[n], radiusTexels, ShaderUniformDataType.Float);
        return n;
    }

    /// <summary>Empties the table (nothing batched may use it any more).</summary>
    public void ClearEntries() => _entryCount = 0;

    /// <summary>
    /// The outline entry of the vertices that follow, in raylib's current normal, which its batch keeps with
    /// each vertex scaled to unit length: the entry is the ratio of its y to its x.
    /// </summary>
    public static void UseEntry(int entry) => Rlgl.Normal3f(1f, entry, 0f);

    /// <summary>The outline colour for the glyphs that follow, with <see cref="UseUniforms"/> (flush the batch first).</summary>
    public void SetUniformColor(Raylib_cs.Color color) =>
        Raylib.SetShaderValue(_shader, _color, new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f), ShaderUniformDataType.Vec4);

    /// <summary>The ring's radius in texture coordinates for the glyphs that follow, with <see cref="UseUniforms"/> (flush the batch first).</summary>
    public void SetUniformRadius(Vector2 uv) => Raylib.SetShaderValue(_shader, _radius, uv, ShaderUniformDataType.Vec2);

    public void End()
    {
        Raylib.EndShaderMode();
        // Back to raylib's own normal for whatever batches vertices next.
        Rlgl.Normal3f(0f, 0f, 1f);
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(_shader);
    }
}
