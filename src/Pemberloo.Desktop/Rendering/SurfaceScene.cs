using System.Numerics;

namespace Pemberloo.Desktop.Rendering;

/// <summary>What the surface programs share for one camera: lights, ambient, fog and the eye, in raylib space; <see cref="Version"/> grows with every camera.</summary>
internal sealed class SurfaceScene
{
    public long Version;
    public Vector3 Ambient;
    public int LightCount;
    public readonly Vector3[] Directions = new Vector3[SurfaceShader.MaxLights];
    public readonly Vector3[] Colors = new Vector3[SurfaceShader.MaxLights];
    public Vector3 Eye;
    public bool Fog;
    public Vector3 FogColor;
    public Vector2 FogRange;
}
