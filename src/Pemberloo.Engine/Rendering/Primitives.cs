using System.Numerics;

namespace Pemberloo.Engine;

public enum PrimitiveType { Cube, Sphere, Cylinder, Plane, Quad, Gem }

/// <summary>Ready-made objects: a primitive mesh on a <see cref="MeshFilter"/> with a <see cref="MeshRenderer"/>.</summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveType, Mesh> Meshes = new();
    private static Material? _default;

    /// <summary>
    /// Called for every object made by <see cref="Create"/>, after its filter and renderer are on;
    /// the physics module can add a matching collider here.
    /// </summary>
    public static Action<GameObject, PrimitiveType>? Created { get; set; }

    /// <summary>The white lit material that new primitives share.</summary>
    public static Material DefaultMaterial =>
        _default is { } m && m ? m : _default = new Material(MaterialShading.Lit) { name = "Default-Material" };

    /// <summary>Segments around of the cylinder's coarser versions (<see cref="Mesh.lowerDetail"/>), fine to coarse.</summary>
    public static ReadOnlySpan<int> CoarserSegments => [20, 16, 12, 8, 6];

    /// <summary>
    /// The sphere's coarser versions, fine to coarse: a positive number is a <see cref="Mesh.Geosphere"/> of
    /// that frequency, a negative one a <see cref="Mesh.Sphere"/> of that many segments, zero the
    /// <see cref="Mesh.Octasphere"/>. Each strays more and has fewer triangles than the one before (320,
    /// 180, 80, 48, 20 and 8 after the full sphere's 528).
    /// </summary>
    public static ReadOnlySpan<int> CoarserSpheres => [4, 3, 2, -8, 1, 0];

    /// <summary>
    /// The shared mesh of a primitive (unit-sized, centred). Edit a copy, not this one. Spheres and
    /// cylinders come with their chain of coarser versions (<see cref="Mesh.lowerDetail"/>), made once
    /// with the mesh and kept with it.
    /// </summary>
    public static Mesh GetMesh(PrimitiveType type)
    {
        if (Meshes.TryGetValue(type, out var m) && m) return m;
        m = type switch
        {
            PrimitiveType.Cube => Mesh.Cube(),
            PrimitiveType.Sphere => WithCoarser(Mesh.Sphere(), CoarserSpheres, k => k > 0 ? Mesh.Geosphere(k) : k < 0 ? Mesh.Sphere(-k) : Mesh.Octasphere()),
            PrimitiveType.Cylinder => WithCoarser(Mesh.Cylinder(), CoarserSegments, Mesh.Cylinder),
            PrimitiveType.Plane => Mesh.Plane(),
            PrimitiveType.Quad => Mesh.Quad(),
            PrimitiveType.Gem => Mesh.Gem(),
            _ => Mesh.Cube(),
        };
        m.keepBetweenScenes = true;
        Meshes[type] = m;
        return m;
    }

    private static readonly Dictionary<PrimitiveType, Mesh> Grounded = new();

    /// <summary>
    /// The shared mesh of a primitive without its faces that look straight down (and its chain cut the
    /// same way), for things standing on the ground under a camera that stays above it: those faces are
    /// always turned away, and culled, but a software rasteriser still pays for each triangle.
    /// </summary>
    public static Mesh GetGroundedMesh(PrimitiveType type)
    {
        if (Grounded.TryGetValue(type, out var m) && m) return m;
        m = GetMesh(type).WithoutFacesToward(-Vector3.UnitY);
        Grounded[type] = m;
        return m;
    }

    private static Mesh WithCoarser(Mesh full, ReadOnlySpan<int> levels, Func<int, Mesh> make)
    {
        var last = full;
        foreach (var level in levels)
        {
            var coarser = make(level);
            coarser.name = coarser.name switch
            {
                "Geosphere" => $"{full.name} geo{level}",
                "Octasphere" => $"{full.name} octa",
                _ => $"{full.name} {Math.Abs(level)}",
            };
            coarser.keepBetweenScenes = true;
            last.lowerDetail = coarser;
            last = coarser;
        }
        return full;
    }

    /// <summary>An object named <paramref name="name"/> (default: the primitive's name) with the primitive's shared mesh and the default material.</summary>
    public static GameObject Create(PrimitiveType type, string? name = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = GetMesh(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = DefaultMaterial;
        Created?.Invoke(go, type);
        return go;
    }

    static Primitives() => EngineRuntime.Register(Reset);

    internal static void Reset()
    {
        Meshes.Clear();
        Grounded.Clear();
        _default = null;
    }
}
