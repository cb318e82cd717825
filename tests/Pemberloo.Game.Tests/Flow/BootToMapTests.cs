using Pemberloo.Engine;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Services;
using Pemberloo.Game.WorldMap;
using Object = Pemberloo.Engine.Object;

namespace Pemberloo.Game.Tests.Flow;

/// <summary>The real first three scenes, from the boot screen to the world map.</summary>
public sealed class BootToMapTests
{
    [Fact]
    public void Boot_hands_off_through_the_overlay_to_the_world_map_with_the_services_alive()
    {
        using var rig = new FlowRig(frame: 1f / 30f);
        FlowScenes.Register();
        rig.Register();
        Assert.Equal(BootScene.SceneName, SceneManager.BuildOrder[0].Name);
        Assert.Equal(HandOffScene.SceneName, SceneManager.BuildOrder[1].Name);
        Assert.Equal(StageSelectScene.SceneName, SceneManager.BuildOrder[2].Name);
        rig.Ready = () => true;

        SceneManager.LoadScene(0);
        rig.StepUntil(() => SceneManager.GetActiveScene().name == HandOffScene.SceneName, 30);
        Assert.Equal(1, rig.Shows); // the boot screen's request, once the next scene has loaded

        rig.StepUntil(() => SceneManager.GetActiveScene().name == StageSelectScene.SceneName, 30);
        var overlay = LoadingSceneController.Instance;
        rig.StepUntil(() => !overlay.gameObject.activeSelf);
        Assert.Equal(2, rig.Shows); // and the overlay's

        Assert.True(overlay.gameObject.IsPersistent);
        Assert.Single(Object.FindObjectsOfType<LoadingSceneController>(includeInactive: true));
        Assert.True(ADMob.Instance && ADMob.Instance!.gameObject.IsPersistent);
        Assert.True(StageStartManager.instance && StageStartManager.instance!.gameObject.IsPersistent);
        Assert.True(StageSet.instance);
        Assert.Equal(10, StageSet.instance!.StageCount);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
