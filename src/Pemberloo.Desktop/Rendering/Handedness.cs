using System.Numerics;

namespace Pemberloo.Desktop.Rendering;

/// <summary>
/// The one place where the engine's left-handed world (x right, y up, z forward) becomes raylib's
/// right-handed one (OpenGL: x right, y up, the camera looking down -z): z is negated. The camera
/// is mirrored with the world, so the picture is the same; a front face the engine sees clockwise
/// is still clockwise on the screen, while OpenGL's front faces run anticlockwise: mesh triangles
/// are sent with two corners swapped (GPU meshes at upload, CPU meshes as they are drawn) and
/// back-face culling then works as the materials ask. Lighting and sorting are worked out in
/// engine space; positions, normals and light directions sent to raylib pass through here.
/// </summary>
internal static class Handedness
{
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);
}
