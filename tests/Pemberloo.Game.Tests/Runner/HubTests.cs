/*
 * Checks the interface hub's start-up, its single instance, its timed notice and its card pack
 * button, and the priorities that select a camera. CourseFixture supplies the real course scene
 * where the hub's scene-dependent behaviour matters; CourseRig supplies a smaller set-up for the
 * rest. Both hub and camera manager publish a static instance, so the tests for duplicates step
 * the host once before looking at the survivor.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Services;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;

namespace Pemberloo.Game.Tests.Runner;

/// <summary>The course's interface hub and the camera switch.</summary>
public class HubTests
{
    private static GameObject?[] MenuButtons(UIManager hub) =>
        [hub.CollectionButton, hub.EpicCollectionButton, hub.CardPackButton, hub.TradeButton, hub.favorBtn];

    [Fact]
    public void TheCourseHidesTheMenuButtonsAndShowsItsInterfaceAtTheEndOfTheFirstFrame()
    {
        using var f = new CourseFixture();
        var hub = UIManager.Instance!;
        Assert.Same(GameManager.Instance!.GetComponent<UIManager>(), hub);
        Assert.All(MenuButtons(hub), b => Assert.False(b!.activeSelf));
        Assert.True(hub.canvas!.activeSelf);
    }

    [Fact]
    public void OutsideTheCourseSceneTheButtonsStayAsAuthored()
    {
        using var rig = new CourseRig();
        Assert.True(rig.Hub.canvas!.activeSelf); // the course state still shows the interface root
        var hub = new GameObject("Hub2");
        // Keeping the object inactive delays the new hub's start-up; if it woke now, it would find
        // the first hub alive and remove itself.
        hub.SetActive(false);
        var other = hub.AddComponent<UIManager>();
        other.CollectionButton = new GameObject("CollectionButton");
        other.favorBtn = new GameObject("FavorButton");
        Pemberloo.Engine.Object.Destroy(rig.Hub.gameObject);
        // The destroyed hub has to be gone before the second is activated, or the second would
        // count as the duplicate.
        rig.Host.Step();
        hub.SetActive(true);
        rig.Host.Step();
        Assert.Same(other, UIManager.Instance);
        Assert.True(other.CollectionButton.activeSelf);
        Assert.True(other.favorBtn.activeSelf);
    }

    [Fact]
    public void ASecondHubRemovesItselfWhileTheFirstLives()
    {
        using var rig = new CourseRig();
        var second = new GameObject("Hub2").AddComponent<UIManager>();
        rig.Host.Step();
        Assert.Same(rig.Hub, UIManager.Instance);
        Assert.False(second);
    }

    [Fact]
    public void TheLoadFailNoticeStaysTwoSecondsOfGameTime()
    {
        using var rig = new CourseRig();
        rig.Hub.adLoadFail = new GameObject("AdLoadFail");
        rig.Hub.adLoadFail.SetActive(false);
        rig.Hub.ShowLoadFail();
        Assert.True(rig.Hub.adLoadFail.activeSelf);
        // Five seconds with game time stopped must not use up any of the notice's two seconds.
        Time.timeScale = 0f;
        rig.Host.StepSeconds(5f);
        Assert.True(rig.Hub.adLoadFail.activeSelf);
        Time.timeScale = 1f;
        rig.Host.StepSeconds(1.9f);
        Assert.True(rig.Hub.adLoadFail.activeSelf);
        // This brings the running game time to 2.1 s, just past the limit; the check at 1.9 s was
        // just short of it.
        rig.Host.StepSeconds(0.2f);
        Assert.False(rig.Hub.adLoadFail.activeSelf);
    }

    [Fact]
    public void TheCardPackButtonOffersARewardedAdWhoseRewardMarksTheCourse()
    {
        using var rig = new CourseRig(ads: "latency=0.05,autoclose=watch");
        rig.Hub.CardPackButton = new GameObject("CardPackButton");
        // The rewarded ad loads asynchronously, so the button is pressed only once one is ready.
        Assert.True(rig.RunUntil(() => rig.Ads!.HasLoaded(ADMob.AdType.Rewarded), 2f));
        rig.Gm.CardPackButton();
        // The reward arrives some frames after the press, so the test polls for the flag instead
        // of checking it at once.
        Assert.True(rig.RunUntil(() => rig.Gm.isCardPackOpened, 20f));
        Assert.True(rig.Save.Load<bool>("isCardPackOpened"));
        Assert.False(rig.Hub.CardPackButton.activeSelf);
    }

    [Fact]
    public void TheCameraSwitchGivesTheChosenCameraTheHigherPriorityAndFollowsTheTarget()
    {
        using var host = new EngineHost();
        var go = new GameObject("CameraMovingManager");
        var manager = go.AddComponent<CameraMovingManager>();
        manager.mainVCam = new GameObject("Main").AddComponent<VirtualCamera>();
        manager.focusVCam = new GameObject("Focus").AddComponent<VirtualCamera>();
        manager.SetFocusMode(true);
        // Each switch must set both priorities: raising one camera without lowering the other
        // would leave them tied at 10.
        Assert.Equal((0, 10), (manager.mainVCam.Priority, manager.focusVCam.Priority));
        manager.SetFocusMode(false);
        Assert.Equal((10, 0), (manager.mainVCam.Priority, manager.focusVCam.Priority));
        var target = new GameObject("Stage3").transform;
        manager.SetFocusTarget(target);
        Assert.Same(target, manager.focusVCam.Follow);

        // The later manager gives way to the one already registered, so the static instance keeps
        // the configured cameras.
        var second = new GameObject("Again").AddComponent<CameraMovingManager>();
        host.Step();
        Assert.Same(manager, CameraMovingManager.instance);
        Assert.False(second);
    }
}
