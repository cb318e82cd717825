namespace Pemberloo.Game.Flow;

/// <summary>The boot hand-off: on its first frame asks the loading overlay for the world map.</summary>
public sealed class SceneLoader : Behaviour
{
    protected override void Start() => LoadingSceneController.Instance.LoadScene(StageSelectSceneName);

    public const string StageSelectSceneName = "StageSelectScene";
}
