using Pemberloo.Engine;

namespace Pemberloo.Desktop.Showcase;

/// <summary>
/// A scene that shows what the desktop backend draws: a lit textured cube, a sprite, world text,
/// particles, a world-space canvas, and a screen canvas with a sliced panel, a filled bar, a button
/// whose label counts its clicks, and a scroll list.
/// </summary>
public sealed class ShowcaseScene : SceneDefinition
{
    public const string SceneName = "Showcase";

    public override string Name => SceneName;

    public override void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Color.FromRgb(34, 40, 64);
        camera.fieldOfView = 50f;
        cameraObject.transform.position = new System.Numerics.Vector3(0f, 1.2f, -6f);
        cameraObject.transform.LookAt(new System.Numerics.Vector3(0f, 0.4f, 0f));
    }
}
