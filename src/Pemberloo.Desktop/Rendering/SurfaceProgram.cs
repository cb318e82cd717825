using System.Numerics;
using Raylib_cs;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// One compiled form of the surface shader (<see cref="SurfaceShader"/>): textured, or plain for
/// materials without a texture, whose fragments then only pass the interpolated colour on. Its
/// uniform and attribute locations, and the values last set on it, so that a draw sets only what changed.
/// </summary>
internal sealed unsafe class SurfaceProgram : IDisposable
{
    /// <summary>Attribute locations of the per-instance data, the same in every program (the mesh's VAO keeps them).</summary>
    public const int InstanceTransformLocation = 8, InstanceColorLocation = 12;

    private Shader _shader;
    private readonly int _texTransform, _lit, _ambient, _lightDir, _lightColor, _viewPos, _fogOn, _fogColor, _fogRange;
    private int _currentLit = -1;
    private Vector4 _currentTex = new(float.NaN);
    private long _sceneVersion = -1;

    public SurfaceProgram(string vertexCode, string fragmentCode, bool textured)
    {
        Textured = textured;
        _shader = Raylib.LoadShaderFromMemory(vertexCode, fragmentCode);
        Valid = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid) return;
        _texTransform = Raylib.GetShaderLocation(_shader, "texTransform");
        _lit = Raylib.GetShaderLocation(_shader, "lit");
        _ambient = Raylib.GetShaderLocation(_shader, "ambient");
        _lightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _fogOn = Raylib.GetShaderLocation(_shader, "fogOn");
        _fogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        MvpLocation = _shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        TextureLocation = textured ? _shader.Locs[(int)ShaderLocationIndex.MapAlbedo] : -1;
    }

    public bool Valid { get; }

    public bool Textured { get; }

    public uint Id => _shader.Id;

    public int MvpLocation { get; }

    public int TextureLocation { get; }

    /// <summary>Sets the camera's lights, fog and eye unless this program has them already.</summary>
    public void SetScene(SurfaceScene scene)
    {
        if (_sceneVersion == scene.Version) return;
        _sceneVersion = scene.Version;
        Raylib.SetShaderValue(_shader, _ambient, scene.Ambient, ShaderUniformDataType.Vec3);
        fixed (Vector3* d = scene.Directions) Raylib.SetShaderValueV(_shader, _lightDir, d, ShaderUniformDataType.Vec3, SurfaceShader.MaxLights);
        fixed (Vector3* c = scene.Colors) Raylib.SetShaderValueV(_shader, _lightColor, c, ShaderUniformDataType.Vec3, SurfaceShader.MaxLights);
        Raylib.SetShaderValue(_shader, _viewPos, scene.Eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogOn, scene.Fog ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(_shader, _fogColor, scene.FogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _fogRange, scene.FogRange, ShaderUniformDataType.Vec2);
        _currentLit = -1;
        _currentTex = new Vector4(float.NaN);
    }

    /// <summary>The material's shading and texture transform, set when they differ from the last draw's.</summary>
    public void SetLook(bool lit, Vector4 texTransform)
    {
        var litValue = lit ? 1 : 0;
        if (litValue != _currentLit)
        {
            _currentLit = litValue;
            Raylib.SetShaderValue(_shader, _lit, litValue, ShaderUniformDataType.Int);
        }
        if (!Textured || texTransform == _currentTex) return;
        _currentTex = texTransform;
        Raylib.SetShaderValue(_shader, _texTransform, texTransform, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadShader(_shader);
    }
}
