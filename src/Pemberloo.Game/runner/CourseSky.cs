namespace Pemberloo.Game.Runner;

/// <summary>On a course map: gives the course camera's sky and the fog the stage's colour when the map starts.</summary>
public sealed class CourseSky : Behaviour
{
    public Color sky = Color.white;

    protected override void Start()
    {
        RenderSettings.fogColor = sky;
        if (Camera.main is { } camera) camera.backgroundColor = sky;
    }
}
