using System.Numerics;
using Pemberloo.Engine;

namespace Pemberloo.Desktop.Showcase;

/// <summary>
/// Flat, unlit shapes whose pixels say whether the renderer keeps the engine's handedness: which
/// side is left, which of two objects is nearer, which face of a one-sided quad is its front, and
/// that a mesh keeps its own depth order. The window tests read it; players never see it.
/// </summary>
public sealed class RenderCheckScene : SceneDefinition
{
    public const string SceneName = "RenderCheck";
    public const float CameraZ = -10f;
    public const float FieldOfView = 40f;

    public static readonly Vector3 FrontQuad = new(-1f, 2f, 0f);
    public static readonly Vector3 BackQuad = new(1f, 2f, 0f);
    public static readonly Vector3 GlassQuad = new(-1f, 2f, -0.5f);
    public static readonly Vector3 Near = new(0f, -0.3f, -1f);
    public static readonly Vector3 Far = new(0f, -0.3f, 1f);
    public static readonly Vector3 Steps = new(0.2f, -2.6f, 0f);

    public override string Name => SceneName;

    public override void Build(Scene scene)
    {
        var cam = new GameObject("Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.backgroundColor = Color.black;
        camera.fieldOfView = FieldOfView;
        cam.transform.position = new Vector3(0f, 0f, CameraZ);

        Quad("Front", FrontQuad, 1.2f, Color.red, Quaternion.Identity);
        // Turned half round, its front faces away from the camera: culled.
        Quad("Back", BackQuad, 1.2f, Color.green, Mathf.FromEuler(0f, 180f, 0f));
        Quad("Far", Far, 2.4f, Color.yellow, Quaternion.Identity);
        Quad("Near", Near, 1f, Color.blue, Quaternion.Identity);
        var glass = Quad("Glass", GlassQuad, 0.5f, new Color(1f, 1f, 1f, 0.5f), Quaternion.Identity);
        glass.GetComponent<MeshRenderer>()!.sharedMaterial!.blend = MaterialBlend.Transparent;

        var steps = new GameObject("Steps");
        steps.AddComponent<MeshFilter>().sharedMesh = StepsMesh();
        steps.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialShading.Unlit);
        steps.transform.position = Steps;
    }

    private static GameObject Quad(string name, Vector3 position, float size, Color color, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = Mesh.Quad();
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(MaterialShading.Unlit) { color = color };
        go.transform.position = position;
        go.transform.rotation = rotation;
        go.transform.localScale = new Vector3(size, size, 1f);
        return go;
    }

    /// <summary>
    /// One mesh of two squares facing −z, coloured by vertex: magenta at local z −1 over x −1..0,
    /// cyan at local z +1 over x −0.5..0.5. Where they overlap the magenta one is nearer the camera.
    /// </summary>
    internal static Mesh StepsMesh()
    {
        var magenta = Color.magenta;
        var cyan = Color.cyan;
        var m = new Mesh { name = "Steps" };
        m.vertices =
        [
            new(-1f, -0.5f, -1f), new(-1f, 0.5f, -1f), new(0f, 0.5f, -1f), new(0f, -0.5f, -1f),
            new(-0.5f, -0.5f, 1f), new(-0.5f, 0.5f, 1f), new(0.5f, 0.5f, 1f), new(0.5f, -0.5f, 1f),
        ];
        m.colors = [magenta, magenta, magenta, magenta, cyan, cyan, cyan, cyan];
        // Corners run clockwise seen from −z: the fronts face the camera.
        m.triangles = [0, 1, 2, 0, 2, 3, 4, 5, 6, 4, 6, 7];
        m.RecalculateNormals();
        m.RecalculateBounds();
        return m;
    }
}
