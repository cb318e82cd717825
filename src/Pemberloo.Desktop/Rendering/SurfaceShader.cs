using System.Numerics;
using Pemberloo.Engine;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// The shader of mesh surfaces: texture × material colour × vertex colour, for lit materials
/// times (ambient + Lambert of up to four directional lights on the vertex normals; the lights not
/// in use are black), with linear distance fog. Meshes are drawn instanced, so that every object sharing a mesh and a material
/// goes in one draw call; each instance's model matrix arrives as a vertex attribute from one
/// reused <see cref="InstanceBuffer"/> (raylib's DrawMeshInstanced would make and free a buffer
/// per call). Lighting happens in raylib's space: light directions pass through
/// <see cref="Handedness"/> like positions, and normals through each instance's normal matrix.
/// <para>A software rasteriser pays for every fragment, so the vertices do all that varies slowly:
/// lighting and the fog's share (its distance changes little across the course's triangles). A
/// textured fragment is one texture read and a multiply-add; a material without a texture (the
/// plain white one) draws with a second program whose fragments only pass the colour on.</para>
/// </summary>
internal sealed unsafe class SurfaceShader : IDisposable
{
    public const int MaxLights = 4;

    private const string VertexCode = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        layout(location = 12) in vec4 instanceColor;
        uniform mat4 mvp;
        uniform vec4 texTransform;
        uniform int lit;
        uniform vec3 ambient;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform vec3 viewPos;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 fragColor;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        out vec3 fragFog;
        #endif
        void main()
        {
            // No branch and no loop of a varying count: a software rasteriser runs the vertices in SIMD lanes, where
            // either costs far more than the few products it would skip. The lights past the count are black (adding
            // exactly nothing); an unlit material, or fog off, picks its value by a select and a factor of 0.
            // The cofactor matrix is the inverse transpose up to the determinant: three cross products
            // instead of an inverse per vertex; the determinant's sign keeps mirrored objects lit outside.
            mat3 m = mat3(instanceTransform);
            mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = normalize(cof * vertexNormal) * sign(dot(m[0], cross(m[1], m[2])));
            vec3 shade = ambient;
            for (int i = 0; i < LIGHTS; i++) shade += max(dot(n, -lightDir[i]), 0.0) * lightColor[i];
            vec3 light = lit == 1 ? shade : vec3(1.0);
            vec4 color = vec4(vertexColor.rgb * light, vertexColor.a) * instanceColor;
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            float fog = float(fogOn) * clamp((distance(world.xyz, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
        #ifdef TEXTURED
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            // mix(texel × colour, fog, f) = texel × colour × (1 − f) + fog × f: the fragment keeps one multiply-add.
            fragColor = vec4(color.rgb * (1.0 - fog), color.a);
            fragFog = fogColor * fog;
        #else
            fragColor = vec4(mix(color.rgb, fogColor, fog), color.a);
        #endif
            gl_Position = mvp * world;
        }
        """;

    private const string TexturedFragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragFog;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * fragColor.rgb + fragFog, t.a * fragColor.a);
        }
        """;

    private const string PlainFragmentCode = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // Programs for scenes of at most one light (every scene of the game), and made when a scene has more.
    private readonly SurfaceProgram _textured;
    private readonly SurfaceProgram? _plain;
    private SurfaceProgram? _texturedAll, _plainAll;
    private bool _allMade;
    private readonly InstanceBuffer _instances = new();
    private readonly SurfaceScene _scene = new();
    private uint _plainTexture;

    public SurfaceShader()
    {
        _textured = new SurfaceProgram(Header(textured: true, lights: 1) + VertexCode, TexturedFragmentCode, textured: true);
        Valid = _textured.Valid;
        if (!Valid)
        {
            _textured.Dispose();
            Debug.LogWarning("Renderer: the surface shader did not compile; meshes are lit on the CPU.");
            return;
        }
        var plain = new SurfaceProgram(Header(textured: false, lights: 1) + VertexCode, PlainFragmentCode, textured: false);
        if (plain.Valid) _plain = plain;
        else Debug.LogWarning("Renderer: the plain surface shader did not compile; untextured meshes read the white texture.");
    }

    private static string Header(bool textured, int lights) =>
        "#version 330\n" + (textured ? "#define TEXTURED 1\n" : "") + $"#define LIGHTS {lights}\n";

    /// <summary>
    /// The programs for the camera's lights: those that add one light when it has at most one (the unused
    /// light black), else those that add all <see cref="MaxLights"/>, made on first need.
    /// </summary>
    private (SurfaceProgram Textured, SurfaceProgram? Plain) ProgramsFor(int lights)
    {
        if (lights <= 1) return (_textured, _plain);
        if (!_allMade)
        {
            _allMade = true;
            var textured = new SurfaceProgram(Header(textured: true, lights: MaxLights) + VertexCode, TexturedFragmentCode, textured: true);
            if (textured.Valid) _texturedAll = textured;
            var plain = new SurfaceProgram(Header(textured: false, lights: MaxLights) + VertexCode, PlainFragmentCode, textured: false);
            if (plain.Valid) _plainAll = plain;
            if (_texturedAll is null) Debug.LogWarning("Renderer: the surface shader for several lights did not compile; only the first light is drawn.");
        }
        return _texturedAll is null ? (_textured, _plain) : (_texturedAll, _plainAll);
    }

    public bool Valid { get; }

    public InstanceBuffer Instances => _instances;

    /// <summary>
    /// Per camera: lights, ambient, fog and the eye, in raylib space; <paramref name="plainTexture"/> is
    /// the GPU id of the white texture that materials without one draw with.
    /// </summary>
    public void SetScene(Vector3 eyeRaylib, ReadOnlySpan<Light> lights, uint plainTexture)
    {
        var s = _scene;
        var count = 0;
        foreach (var l in lights)
        {
            if (count == MaxLights) break;
            if (!l.isActiveAndEnabled) continue;
            s.Directions[count] = Handedness.ToRaylib(Vector3.Normalize(l.direction));
            s.Colors[count] = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            count++;
        }
        // The shader adds every light of its table: the rest are black.
        for (var i = count; i < MaxLights; i++)
        {
            s.Directions[i] = new Vector3(0f, -1f, 0f);
            s.Colors[i] = Vector3.Zero;
        }
        var amb = RenderSettings.ambientLight;
        s.Ambient = new Vector3(amb.r, amb.g, amb.b);
        s.LightCount = count;
        s.Eye = eyeRaylib;
        s.Fog = RenderSettings.fog;
        var fc = RenderSettings.fogColor;
        s.FogColor = new Vector3(fc.r, fc.g, fc.b);
        s.FogRange = new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        s.Version++;
        _plainTexture = plainTexture;
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of a mesh with one texture and shading, from entry
    /// <paramref name="first"/> of the instance data last uploaded (<see cref="InstanceBuffer.Write"/>);
    /// each brings its model matrix in raylib space (GL's column order) and its material colour.
    /// </summary>
    public void Draw(Raylib_cs.Mesh mesh, Raylib_cs.Texture2D texture, bool lit, Vector2 texScale, Vector2 texOffset, int first, int count)
    {
        if (count <= 0) return;
        var (textured, plain) = ProgramsFor(_scene.LightCount);
        var program = plain is not null && texture.Id == _plainTexture ? plain : textured;
        program.SetScene(_scene);
        program.SetLook(lit, new Vector4(texScale, texOffset.X, texOffset.Y));
        var offset = first * InstanceData.Stride;

        Rlgl.EnableShader(program.Id);
        // What raylib's own mesh drawing does: the modelview holds the view, the model comes per instance.
        var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(program.MvpLocation, Raymath.MatrixMultiply(modelView, Rlgl.GetMatrixProjection()));
        if (program.Textured)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            var slot = 0;
            if (program.TextureLocation >= 0) Rlgl.SetUniform(program.TextureLocation, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_instances.Id);
        for (var i = 0; i < 4; i++)
        {
            var attribute = (uint)(SurfaceProgram.InstanceTransformLocation + i);
            Rlgl.EnableVertexAttribute(attribute);
            Rlgl.SetVertexAttribute(attribute, 4, GlFloat, false, InstanceData.Stride, offset + i * 16);
            Rlgl.SetVertexAttributeDivisor(attribute, 1);
        }
        var colorAttribute = (uint)SurfaceProgram.InstanceColorLocation;
        Rlgl.EnableVertexAttribute(colorAttribute);
        Rlgl.SetVertexAttribute(colorAttribute, 4, GlFloat, false, InstanceData.Stride, offset + 64);
        Rlgl.SetVertexAttributeDivisor(colorAttribute, 1);
        Rlgl.DisableVertexBuffer();
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);

        if (program.Textured)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    private const int GlFloat = 0x1406;

    public void Dispose()
    {
        if (!Valid) return;
        // The material's maps are raylib's; the shader is unloaded on its own (the default texture is shared).
        _instances.Dispose();
        _textured.Dispose();
        _plain?.Dispose();
        _texturedAll?.Dispose();
        _plainAll?.Dispose();
    }
}
