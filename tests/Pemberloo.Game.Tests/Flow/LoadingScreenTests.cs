using Pemberloo.Engine;
using Object = Pemberloo.Engine.Object;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Scenes;

namespace Pemberloo.Game.Tests.Flow;

/// <summary>The activation rule of the boot screen and the loading overlay, frame by frame at 0.25 s a frame.</summary>
public sealed class LoadingScreenTests
{
    public enum Kind { Boot, Overlay }

    /// <summary>Boot: the real boot scene at index 0 loading the held scene at index 1.</summary>
    private static (LoadingManager manager, HeldScene next) StartBoot(FlowRig rig, HeldScene next)
    {
        rig.Register(new BootScene(), next);
        SceneManager.LoadScene(0);
        rig.Host.Step();
        var manager = Object.FindObjectOfType<LoadingManager>()!;
        Assert.NotNull(manager);
        return (manager, next);
    }

    /// <summary>Overlay: a plain first scene, then the overlay asked for the held scene.</summary>
    private static LoadingSceneController StartOverlay(FlowRig rig, HeldScene next)
    {
        var first = new HeldScene("First");
        rig.Register(first, next);
        SceneManager.LoadScene("First");
        rig.Host.Step();
        var overlay = LoadingSceneController.Instance;
        overlay.LoadScene(next.Name);
        return overlay;
    }

    /// <summary>Starts the boot screen or the overlay on <paramref name="next"/>; answers its held-time timer.</summary>
    private static Func<float> Start(Kind screen, FlowRig rig, HeldScene next)
    {
        if (screen == Kind.Boot)
        {
            var (manager, _) = StartBoot(rig, next);
            return () => manager.timer;
        }
        var overlay = StartOverlay(rig, next);
        return () => overlay.timer;
    }

    // Held frames add 0.25 s each: the bar is full on the 4th (1 s); with no advertisement the 21st is
    // the first past five seconds (5.25 s); an advertisement that turns up at 2.5 s is taken on the 10th.
    [Theory]
    [InlineData(Kind.Boot, 0f, 4)]
    [InlineData(Kind.Boot, 2.5f, 10)]
    [InlineData(Kind.Boot, float.PositiveInfinity, 21)]
    [InlineData(Kind.Overlay, 0f, 4)]
    [InlineData(Kind.Overlay, 2.5f, 10)]
    [InlineData(Kind.Overlay, float.PositiveInfinity, 21)]
    public void Scene_activates_on_the_held_frame_the_rule_gives(Kind screen, float adReadyAt, int expectedFrame)
    {
        using var rig = new FlowRig();
        var next = new HeldScene("Next");
        var timer = Start(screen, rig, next);
        rig.Ready = () => timer() >= adReadyAt;

        Assert.Equal(expectedFrame, rig.HeldFramesUntilActive(next, timer));
    }

    // A screen waiting for an answer (the consent form) keeps the scene back even with the bar full and
    // an advertisement ready; it activates on the first held frame after the answer (3 s: the 12th).
    [Theory]
    [InlineData(Kind.Boot)]
    [InlineData(Kind.Overlay)]
    public void A_screen_waiting_for_an_answer_holds_the_scene_until_answered(Kind screen)
    {
        using var rig = new FlowRig();
        var next = new HeldScene("Next");
        var timer = Start(screen, rig, next);
        rig.Ready = () => true;
        AppOpenGate.IsAnswerPending = () => timer() < 3f;

        Assert.Equal(12, rig.HeldFramesUntilActive(next, timer));
    }

    [Fact]
    public void Boot_fills_bar_and_label_shows_the_version_and_asks_for_the_ad_once()
    {
        using var rig = new FlowRig();
        Application.version = "1.0.3";
        var (manager, next) = StartBoot(rig, new HeldScene("Next"));
        rig.Ready = () => true;
        var seen = new List<string>();
        rig.HeldFramesUntilActive(next, () =>
        {
            if (manager.timer > 0f) seen.Add(manager.progressText!.text);
            return manager.timer;
        });

        Assert.Equal(["92.5%", "95.0%", "97.5%", "100.0%"], seen);
        Assert.Equal(1f, manager.progressBar!.value);
        Assert.Equal("Ver. 1.0.3", manager.versionText!.text);
        Assert.Equal(1, rig.Shows);

        // The handler removed itself: a later scene load asks for nothing more.
        SceneManager.LoadScene(0);
        rig.Host.Step();
        Assert.Equal(1, rig.Shows);
    }

    [Theory]
    [InlineData(Kind.Boot)]
    [InlineData(Kind.Overlay)]
    public void Progress_a_quarter_shows_a_quarter(Kind screen)
    {
        using var rig = new FlowRig();
        var next = new HeldScene("Next", reportFirst: 0.25f / 0.9f, open: false);
        try
        {
            if (screen == Kind.Boot)
            {
                var (manager, _) = StartBoot(rig, next);
                rig.StepUntil(() => manager.progressBar!.value > 0f);
                Assert.Equal(0.25f, manager.progressBar!.value, 4);
                Assert.Equal("25.0%", manager.progressText!.text);
                Assert.Equal(0f, manager.timer);
            }
            else
            {
                var overlay = StartOverlay(rig, next);
                rig.StepUntil(() => overlay.progressBar!.fillAmount > 0f);
                Assert.Equal(0.25f, overlay.progressBar!.fillAmount, 4);
                Assert.Equal(0f, overlay.timer);
            }
            // Still held below 90 %: nothing activates however long it takes.
            rig.Host.StepSeconds(10f);
            Assert.NotEqual("Next", SceneManager.GetActiveScene().name);
        }
        finally
        {
            next.Gate.Set();
        }
    }

    [Fact]
    public void Boot_fades_in_over_a_third_of_a_second_of_real_time_even_with_time_stopped()
    {
        using var rig = new FlowRig(frame: 1f / 60f);
        Time.timeScale = 0f;
        var next = new HeldScene("Next", open: false);
        try
        {
            var (manager, _) = StartBoot(rig, next);
            rig.Host.Step(10);
            Assert.InRange(manager.canvasGroup!.alpha, 0.4f, 0.6f);
            rig.Host.Step(12);
            Assert.Equal(1f, manager.canvasGroup.alpha);
            Assert.True(next.Started.Wait(TimeSpan.FromSeconds(10)), "the load starts once the fade has ended");
        }
        finally
        {
            next.Gate.Set();
        }
    }
}
