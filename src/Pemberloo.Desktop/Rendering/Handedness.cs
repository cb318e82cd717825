using System.Numerics;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (x right, y up, z forward) becomes raylib's
/// right-handed one (OpenGL: x right, y up, the camera looking down -z): z is negated. Mirroring
/// one axis turns a triangle that the engine sees clockwise into one raylib sees anticlockwise
/// and back, so the renderer draws with back-face culling off and relies on the depth test.
/// Lighting and sorting are worked out in engine space; only positions sent to raylib (vertices,
/// the camera's eye, target and up) pass through here.
/// </summary>
internal static class Handedness
{
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);
}
