/*
 * Plays one stage from boot to the saved result, with the autoplayer giving the input. The test
 * registers the scenes, loads the first one and runs frames until the map has been entered a
 * second time with the focus on stage 1. It then checks the order of scenes from the log, the
 * saved progress and flags, and finally the button of stage 0 on the map.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Launch;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Road;

/// <summary>The whole road of one stage from launch, played by the autoplayer through the real input.</summary>
public class RoadOfOneStageTests
{
    [Fact]
    public void AutoplayBootsPlaysStageZeroAndComesBackToTheMapWithTheResultSaved()
    {
        using var host = new EngineHost();
        var save = SaveStore.UseMemory();
        GameScenes.RegisterAll(new GameLaunchOptions { Autoplay = true, AdsSettings = "latency=0.3" });
        // The connection guard pauses an offline game; this road must not depend on the machine's network.
        Application.ReachabilityProvider = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
        SceneManager.WaitForPreparation = true;
        SceneManager.LoadScene(0);

        var mapVisits = 0;
        var lastScene = "";
        var back = host.RunUntil(() =>
        {
            var name = SceneManager.GetActiveScene().name;
            // Counts entries into the map, not frames spent on it, by comparing with the scene of
            // the frame before. The first entry comes from launch, the second from the finished
            // course.
            if (name != lastScene && name == "StageSelectScene") mapVisits++;
            lastScene = name;
            return mapVisits == 2 && StageSet.instance is { } set && set.focusIdx == 1;
        }, timeoutSeconds: 180f);

        var loads = host.Log.Messages.Where(m => m.StartsWith("Scene '", StringComparison.Ordinal)).ToList();
        Assert.True(back, "not back on the map focused on stage 1; scenes: " + string.Join(" > ", loads));
        // The scene name stands between quotes in the log, so splitting at the quote leaves it at
        // index 1.
        Assert.Equal(["BootScene", "HandOffScene", "StageSelectScene", "GameScene", "StageSelectScene"],
            loads.Select(m => m.Split('\'')[1]));

        var progress = save.Load<List<int>>("StageImageProcess");
        // The course may end with or without the special illustration, so 2 and 3 are both
        // accepted.
        Assert.InRange(progress[0], 2, 3);
        Assert.Equal(0, progress[1]);
        var flags = save.Load<List<ImageGained>>("StageImageGained")[0].imageGainedList;
        // Flags run from 0 up to the progress: progress 2 checks three of them, progress 3 all
        // four.
        Assert.All(flags.Take(progress[0] + 1), f => Assert.Equal(1, f));
        Assert.False(save.Load<bool>("isCardPackOpened"));

        // Stage 0's button now shows the character's profile on green.
        host.Step(5);
        var button = StageSet.instance!.stageBtnList[0].GetComponent<StageButton>()!;
        Assert.True(button.profile_Icon!.gameObject.activeSelf);
        Assert.False(button.flag_Icon!.gameObject.activeSelf);
        Assert.Equal(StageButton.ProfileColor, button.GetComponent<Image>()!.color);
        // Whether the ad is ready depends on how the run went, so either message will do; what
        // counts is that an interstitial was asked for.
        Assert.True(host.Log.Contains("Showing interstitial ad.") || host.Log.Contains("Interstitial ad is not ready yet."));
    }
}
