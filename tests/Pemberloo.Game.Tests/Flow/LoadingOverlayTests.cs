/*
 * Checks that one loading overlay exists at a time, that it outlives scene changes, and that it
 * finishes only for the scene it was asked to load. Tests register small scenes on a FlowRig and
 * step its host by hand, 0.25 s a frame, so the overlay advances only when a test steps. Reading
 * LoadingSceneController.Instance creates the overlay when none exists, so counts meant to show
 * its absence come before that read.
 */
using Pemberloo.Engine;
using Object = Pemberloo.Engine.Object;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Launch;

namespace Pemberloo.Game.Tests.Flow;

/// <summary>The loading overlay's single instance, its survival across scenes and its scene-name filter.</summary>
public sealed class LoadingOverlayTests
{
    /// <summary>
    /// Inactive objects are included because a finished overlay deactivates itself and would
    /// otherwise escape the count.
    /// </summary>
    private static int OverlayCount() => Object.FindObjectsOfType<LoadingSceneController>(includeInactive: true).Length;

    [Fact]
    public void First_use_creates_the_overlay_from_its_resource_and_keeps_it_across_scene_loads()
    {
        using var rig = new FlowRig();
        rig.Register(new HeldScene("A"), new HeldScene("B"));
        SceneManager.LoadScene("A");
        rig.Host.Step();
        Assert.Equal(0, OverlayCount());

        var overlay = LoadingSceneController.Instance;
        Assert.Same(overlay, LoadingSceneController.Instance);
        Assert.True(overlay.gameObject.IsPersistent);

        SceneManager.LoadScene("B");
        rig.Host.Step();
        SceneManager.LoadScene("A");
        rig.Host.Step();
        Assert.True(overlay);
        Assert.Same(overlay, LoadingSceneController.Instance);
        Assert.Equal(1, OverlayCount());
    }

    /// <summary>A scene that carries an overlay of its own.</summary>
    private sealed class SceneWithOverlay(string name) : SceneDefinition
    {
        public override string Name => name;
        public override void Build(Scene scene)
        {
            // Registration comes first because the prefab is looked up by name on the next line.
            GameResources.Register();
            Object.Instantiate(Resources.Load<GameObject>(LoadingSceneController.PrefabName)!);
        }
    }

    [Fact]
    public void A_scene_overlay_destroys_itself_when_one_exists_and_is_taken_when_none_does()
    {
        using var rig = new FlowRig();
        rig.Register(new SceneWithOverlay("WithOverlay"), new SceneWithOverlay("Again"));

        SceneManager.LoadScene("WithOverlay");
        rig.Host.Step();
        var first = LoadingSceneController.Instance;
        // A count of one shows that Instance took the overlay the scene had built instead of
        // creating a second.
        Assert.Equal(1, OverlayCount());
        Assert.True(first.gameObject.IsPersistent);

        SceneManager.LoadScene("Again");
        // The extra frame leaves room for the duplicate to be destroyed before the count.
        rig.Host.Step(2);
        Assert.Same(first, LoadingSceneController.Instance);
        Assert.True(first);
        Assert.Equal(1, OverlayCount());
    }

    [Fact]
    public void Loads_of_other_scenes_are_ignored_until_the_named_scene_has_loaded()
    {
        using var rig = new FlowRig();
        // The closed gate blocks the target's preparation, keeping its load pending while another
        // scene loads.
        var target = new HeldScene("Target", open: false);
        rig.Register(new HeldScene("Start"), new HeldScene("Other"), target);
        // With an advertisement ready, the target can activate as soon as the bar is full instead
        // of after the five second wait.
        rig.Ready = () => true;
        SceneManager.LoadScene("Start");
        rig.Host.Step();
        var overlay = LoadingSceneController.Instance;
        try
        {
            overlay.LoadScene("Target");
            // Waits until the worker is inside the target's preparation, so the load of Other
            // really overtakes one in progress.
            rig.StepUntil(() => target.Started.IsSet);

            SceneManager.LoadScene("Other");
            rig.Host.Step(3);
            Assert.Equal("Other", SceneManager.GetActiveScene().name);
            Assert.True(overlay.gameObject.activeSelf);
            Assert.Equal(1f, overlay.canvasGroup!.alpha);
            Assert.Equal(0, rig.Shows);
        }
        finally
        {
            // Released even when an assertion fails, or the worker would stay blocked for up to 30
            // seconds. The gate remains open, so the later reload of Target passes straight
            // through.
            target.Gate.Set();
        }

        rig.StepUntil(() => SceneManager.GetActiveScene().name == "Target");
        Assert.Equal(1, rig.Shows);
        // Three frames give the overlay 0.75 s to fade out, after which it must be inactive and no
        // longer block input.
        rig.Host.Step(3);
        Assert.False(overlay.gameObject.activeSelf);
        Assert.Equal(0f, overlay.canvasGroup!.alpha);
        Assert.False(overlay.canvasGroup.blocksRaycasts);

        // The matching load removed the handler: loading the same scene again asks for nothing.
        SceneManager.LoadScene("Target");
        rig.Host.Step();
        Assert.Equal(1, rig.Shows);
    }

    [Fact]
    public void An_unknown_scene_name_gives_the_screen_back()
    {
        using var rig = new FlowRig();
        rig.Register(new HeldScene("Start"));
        SceneManager.LoadScene("Start");
        rig.Host.Step();
        var overlay = LoadingSceneController.Instance;
        overlay.LoadScene("NoSuchScene");
        // Six frames, 1.5 s, let the overlay give up and fade; the active scene stays and the log
        // names the missing one.
        rig.Host.Step(6);
        Assert.False(overlay.gameObject.activeSelf);
        Assert.Equal("Start", SceneManager.GetActiveScene().name);
        Assert.True(rig.Host.Log.Contains("NoSuchScene"));
    }
}
