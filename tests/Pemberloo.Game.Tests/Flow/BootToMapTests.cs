using Pemberloo.Engine;
using Object = Pemberloo.Engine.Object;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Services;
using Pemberloo.Game.WorldMap;

namespace Pemberloo.Game.Tests.Flow;

/// <summary>The real first three scenes, from the boot screen to the world map.</summary>
public sealed class BootToMapTests
{
    [Fact]
    public void Boot_hands_off_through_the_overlay_to_the_world_map_with_the_services_alive()
    {
        using var rig = new FlowRig(frame: 1f / 30f);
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
        Assert.Equal(1, rig.Shows); // the overlay asks for none: one was shown this launch

        Assert.True(overlay.gameObject.IsPersistent);
        Assert.Single(Object.FindObjectsOfType<LoadingSceneController>(includeInactive: true));
        Assert.True(ADMob.Instance && ADMob.Instance!.gameObject.IsPersistent);
        Assert.True(StageStartManager.instance && StageStartManager.instance!.gameObject.IsPersistent);
        Assert.True(StageSet.instance);
        Assert.Equal(10, StageSet.instance!.StageCount);
        Assert.DoesNotContain(rig.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(true)]  // a quick launch: the ad is loaded in time for the boot screen
    [InlineData(false)] // a slow consent answer: it is loaded only by the time of the hand-off
    public void A_launch_through_both_loading_screens_shows_one_app_open_ad(bool readyAtBoot)
    {
        using var rig = new FlowRig(frame: 1f / 30f);
        rig.Register();
        // A loaded ad is used up when shown; the next one is not loaded before the map.
        rig.Ready = () => rig.ShownAds == 0 && (readyAtBoot || LoadingSceneController.instance?.loadSceneName == StageSelectScene.SceneName);

        SceneManager.LoadScene(0);
        rig.StepUntil(() => SceneManager.GetActiveScene().name == HandOffScene.SceneName, 30);
        Assert.Equal(readyAtBoot ? 1 : 0, rig.ShownAds);
        rig.StepUntil(() => SceneManager.GetActiveScene().name == StageSelectScene.SceneName, 30);
        var overlay = LoadingSceneController.Instance;
        rig.StepUntil(() => !overlay.gameObject.activeSelf);

        Assert.Equal(1, rig.ShownAds);
        Assert.Equal(readyAtBoot ? 1 : 2, rig.Shows);
        // Once one was shown the overlay does not wait for another: it goes on as soon as its bar is full.
        if (readyAtBoot) Assert.InRange(overlay.timer, 0f, overlay.maxWaitTime / 2f);
    }
}
