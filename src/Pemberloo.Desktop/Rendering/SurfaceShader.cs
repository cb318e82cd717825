using System.Numerics;
using Pemberloo.Engine;
using Raylib_cs;
using RMaterial = Raylib_cs.Material;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// The shader of mesh surfaces: texture × material colour × vertex colour, for lit materials
/// times (ambient + Lambert of up to four directional lights on the vertex normals), with linear
/// distance fog. Meshes are drawn instanced, so that every object sharing a mesh and a material
/// goes in one draw call; each instance's model matrix arrives as a vertex attribute from one
/// reused <see cref="InstanceBuffer"/> (raylib's DrawMeshInstanced would make and free a buffer
/// per call). Lighting happens in raylib's space: light directions pass through
/// <see cref="Handedness"/> like positions, and normals through each instance's normal matrix.
/// </summary>
internal sealed unsafe class SurfaceShader : IDisposable
{
    public const int MaxLights = 4;

    private const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        in vec4 instanceColor;
        uniform mat4 mvp;
        uniform vec4 texTransform;
        uniform int lit;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform vec3 lightDir[4];
        uniform vec3 lightColor[4];
        uniform vec3 viewPos;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragDist;
        void main()
        {
            vec2 uv = vertexTexCoord * texTransform.xy + texTransform.zw;
            fragTexCoord = vec2(uv.x, 1.0 - uv.y);
            vec3 light = vec3(1.0);
            if (lit == 1)
            {
                // The cofactor matrix is the inverse transpose up to the determinant: three cross products
                // instead of an inverse per vertex; the determinant's sign keeps mirrored objects lit outside.
                mat3 m = mat3(instanceTransform);
                mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
                vec3 n = normalize(cof * vertexNormal) * sign(dot(m[0], cross(m[1], m[2])));
                light = ambient;
                for (int i = 0; i < lightCount; i++) light += max(dot(n, -lightDir[i]), 0.0) * lightColor[i];
            }
            fragColor = vec4(vertexColor.rgb * light, vertexColor.a) * instanceColor;
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragDist = distance(world.xyz, viewPos);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragDist;
        uniform sampler2D texture0;
        uniform int fogOn;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            if (fogOn == 1)
            {
                float f = clamp((fragDist - fogRange.x) / max(fogRange.y - fogRange.x, 0.0001), 0.0, 1.0);
                c.rgb = mix(c.rgb, fogColor, f);
            }
            finalColor = c;
        }
        """;

    private Shader _shader;
    private RMaterial _material;
    private readonly InstanceBuffer _instances = new();
    private readonly int _mvpLoc, _textureLoc, _modelLoc, _instanceColorLoc;
    private readonly int _texTransform, _lit, _ambient, _lightCount, _lightDir, _lightColor, _viewPos, _fogOn, _fogColor, _fogRange;
    private readonly Vector3[] _dirs = new Vector3[MaxLights];
    private readonly Vector3[] _colors = new Vector3[MaxLights];
    private int _currentLit = -1;
    private Vector4 _currentTex = new(float.NaN);

    public SurfaceShader()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexCode, FragmentCode);
        Valid = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
        {
            Debug.LogWarning("Renderer: the surface shader did not compile; meshes are lit on the CPU.");
            return;
        }
        _texTransform = Raylib.GetShaderLocation(_shader, "texTransform");
        _lit = Raylib.GetShaderLocation(_shader, "lit");
        _ambient = Raylib.GetShaderLocation(_shader, "ambient");
        _lightCount = Raylib.GetShaderLocation(_shader, "lightCount");
        _lightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _fogOn = Raylib.GetShaderLocation(_shader, "fogOn");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        // raylib feeds the instances' matrices to the attribute at the model-matrix location.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _modelLoc = _shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        _mvpLoc = _shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _instanceColorLoc = Raylib.GetShaderLocationAttrib(_shader, "instanceColor");
        _textureLoc = _shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public bool Valid { get; }

    public InstanceBuffer Instances => _instances;

    /// <summary>Per camera: lights, ambient, fog and the eye, in raylib space.</summary>
    public void SetScene(Vector3 eyeRaylib, ReadOnlySpan<Light> lights)
    {
        var count = 0;
        foreach (var l in lights)
        {
            if (count == MaxLights) break;
            if (!l.isActiveAndEnabled) continue;
            _dirs[count] = Handedness.ToRaylib(Vector3.Normalize(l.direction));
            _colors[count] = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            count++;
        }
        var amb = RenderSettings.ambientLight;
        Raylib.SetShaderValue(_shader, _ambient, new Vector3(amb.r, amb.g, amb.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _lightCount, count, ShaderUniformDataType.Int);
        fixed (Vector3* d = _dirs) Raylib.SetShaderValueV(_shader, _lightDir, d, ShaderUniformDataType.Vec3, MaxLights);
        fixed (Vector3* c = _colors) Raylib.SetShaderValueV(_shader, _lightColor, c, ShaderUniformDataType.Vec3, MaxLights);
        Raylib.SetShaderValue(_shader, _viewPos, eyeRaylib, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogOn, RenderSettings.fog ? 1 : 0, ShaderUniformDataType.Int);
        var fc = RenderSettings.fogColor;
        Raylib.SetShaderValue(_shader, _fogColor, new Vector3(fc.r, fc.g, fc.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogRange, new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance), ShaderUniformDataType.Vec2);
        _currentLit = -1;
        _currentTex = new Vector4(float.NaN);
    }

    /// <summary>
    /// Draws <paramref name="count"/> instances of a mesh with one texture and shading, from entry
    /// <paramref name="first"/> of the instance data last uploaded (<see cref="InstanceBuffer.Write"/>);
    /// each brings its model matrix in raylib space (GL's column order) and its material colour.
    /// </summary>
    public void Draw(Raylib_cs.Mesh mesh, Raylib_cs.Texture2D texture, bool lit, Vector2 texScale, Vector2 texOffset, int first, int count)
    {
        if (count <= 0) return;
        var litValue = lit ? 1 : 0;
        if (litValue != _currentLit)
        {
            _currentLit = litValue;
            Raylib.SetShaderValue(_shader, _lit, litValue, ShaderUniformDataType.Int);
        }
        var tex = new Vector4(texScale, texOffset.X, texOffset.Y);
        if (tex != _currentTex)
        {
            _currentTex = tex;
            Raylib.SetShaderValue(_shader, _texTransform, tex, ShaderUniformDataType.Vec4);
        }
        var offset = first * InstanceData.Stride;

        Rlgl.EnableShader(_shader.Id);
        // What raylib's own mesh drawing does: the modelview holds the view, the model comes per instance.
        var modelView = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(_mvpLoc, Raymath.MatrixMultiply(modelView, Rlgl.GetMatrixProjection()));
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture.Id);
        var slot = 0;
        if (_textureLoc >= 0) Rlgl.SetUniform(_textureLoc, &slot, (int)ShaderUniformDataType.Int, 1);

        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_instances.Id);
        for (var i = 0; i < 4; i++)
        {
            var attribute = (uint)(_modelLoc + i);
            Rlgl.EnableVertexAttribute(attribute);
            Rlgl.SetVertexAttribute(attribute, 4, GlFloat, false, InstanceData.Stride, offset + i * 16);
            Rlgl.SetVertexAttributeDivisor(attribute, 1);
        }
        if (_instanceColorLoc >= 0)
        {
            var attribute = (uint)_instanceColorLoc;
            Rlgl.EnableVertexAttribute(attribute);
            Rlgl.SetVertexAttribute(attribute, 4, GlFloat, false, InstanceData.Stride, offset + 64);
            Rlgl.SetVertexAttributeDivisor(attribute, 1);
        }
        Rlgl.DisableVertexBuffer();
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);

        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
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
        Raylib.MemFree(_material.Maps);
        Raylib.UnloadShader(_shader);
    }
}
