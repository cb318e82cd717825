using Pemberloo.Game.Common;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Ui;

namespace Pemberloo.Game.Scenes;

/// <summary>
/// Build index 1: the hand-off to the world map. It keeps the loading picture on screen while its
/// <see cref="SceneLoader"/> asks the loading overlay for "StageSelectScene". Its preparation paints the
/// world map's lighter artwork, which is what the boot screen's bar shows.
/// </summary>
public sealed class HandOffScene : SceneDefinition
{
    public const string SceneName = SceneNames.HandOff;

    public override string Name => SceneName;

    public override void Prepare(Action<float> reportProgress) =>
        SceneArt.Ensure(ArtGroup.Loading | ArtGroup.Ui | ArtGroup.Icons | ArtGroup.Map, reportProgress);

    public override void Build(Scene scene)
    {
        BootScene.AddCamera();
        var canvas = Kit.ScreenCanvas("HandOffCanvas");
        Kit.Raw(Kit.Fill("Background", canvas.transform), SceneArt.Tex(ArtNames.LoadingBackground));
        Kit.Obj("SceneLoader").AddComponent<SceneLoader>();
    }
}
