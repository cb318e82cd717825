/*
 * Lets the monkey send a fixed number of seeded input events to tiny scenes built here and reads
 * its counters afterwards. Each test registers its scenes, installs the monkey on a fresh host,
 * loads a scene and steps frames until the monkey has finished. ButtonMap bears the name of the
 * monkey's map scene, so the monkey's restarts land on it. Uninstall comes last, while the host
 * still lives.
 */
using System.Numerics;
using Pemberloo.Engine;
using Pemberloo.Game.Launch;

namespace Pemberloo.Game.Tests.Soak;

/// <summary>What the monkey counts, on stand-in scenes: a dead end it must call stuck, and a button that throws.</summary>
public class MonkeyCountTests
{
    /// <summary>A scene with nothing to press and nothing moving.</summary>
    private sealed class DeadEnd : SceneDefinition
    {
        public override string Name => "DeadEnd";
        public override void Build(Scene scene) => new GameObject("Nothing");
    }

    /// <summary>A stand-in map: an event system and one full-screen button with the given listener.</summary>
    private sealed class ButtonMap(string buttonName, Action onClick) : SceneDefinition
    {
        public override string Name => Monkey.MapScene;

        public override void Build(Scene scene)
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = new GameObject("Canvas", typeof(RectTransform));
            canvas.AddComponent<Canvas>();
            var button = new GameObject(buttonName, typeof(RectTransform));
            button.transform.SetParent(canvas.transform, false);
            var rt = (RectTransform)button.transform;
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            // With the anchors in opposite corners and no offsets, the button fills the canvas, so
            // presses need no aiming.
            rt.offsetMin = rt.offsetMax = Vector2.Zero;
            button.AddComponent<Image>();
            button.AddComponent<Button>().onClick.AddListener(onClick);
        }
    }

    [Fact]
    public void ADeadEndIsCountedStuckAfterAMinuteAndTheRunGoesBackToTheMapWhereAThrowingButtonIsCounted()
    {
        using var host = new EngineHost();
        SceneManager.Register(new DeadEnd());
        SceneManager.Register(new ButtonMap("Trap", () => throw new InvalidOperationException("the trap went off")));
        var monkey = new Monkey(events: 3000, seed: 5);
        monkey.Install();
        SceneManager.LoadScene("DeadEnd");
        host.Step();

        // Stops one second short of the limit, where nothing may be counted yet; the two seconds
        // that follow pass it by one, which leaves time for the return to the map.
        host.StepSeconds(Monkey.StuckSeconds - 1f);
        Assert.Equal((0, "DeadEnd"), (monkey.StuckStates, SceneManager.GetActiveScene().name));
        host.StepSeconds(2f);
        Assert.Equal(1, monkey.StuckStates);
        Assert.Equal(Monkey.MapScene, SceneManager.GetActiveScene().name);

        Assert.True(host.RunUntil(() => monkey.Finished, timeoutSeconds: 600f));
        host.Step();
        Assert.True(Application.QuitRequested);
        Assert.Equal(3000, monkey.EventsSent);
        Assert.True(monkey.Exceptions > 0);
        Assert.Contains("the trap went off", monkey.FirstExceptions[0]);
        // One load is the test's own and one is the restart after the dead end; the throwing
        // button causes none.
        Assert.Equal(["DeadEnd", Monkey.MapScene], monkey.SceneLoads);
        // Pressing the button counts as input taken: the map is never called stuck.
        Assert.Equal(1, monkey.StuckStates);
        Assert.Matches(@"^monkey: 3000 events \(seed 5\), \d+ exceptions, 0 other errors, 1 stuck, 1 restarts, 2 scenes visited \(DeadEnd, StageSelectScene\), 2 scene loads; first exception: ", monkey.Summary);
        monkey.Uninstall();
    }

    [Fact]
    public void AQuitAskedByTheGameIsTheEndOfARoadTheRunGoesOnFromTheMapUntilItsEventsAreSpent()
    {
        using var host = new EngineHost();
        SceneManager.Register(new ButtonMap("Quit", Application.Quit));
        var monkey = new Monkey(events: 400, seed: 2);
        monkey.Install();
        SceneManager.LoadScene(Monkey.MapScene);
        var quitFrames = 0;
        // The frame cap turns a monkey that does not finish into a failed assertion instead of a
        // hang.
        for (var frame = 0; frame < 5000 && !monkey.Finished; frame++)
        {
            host.Step();
            if (Application.QuitRequested) quitFrames++;
        }
        Assert.True(monkey.Finished);
        Assert.Equal(0, quitFrames); // every request was withdrawn within its frame
        Assert.True(monkey.Restarts > 0);
        // The test's own load comes on top of one load per restart, so three restarts give four
        // entries.
        Assert.Equal(monkey.Restarts + 1, monkey.SceneLoads.Count);
        // The loop also sampled the frame in which the monkey finished and saw no quit there, so
        // its own request needs this further step.
        host.Step();
        Assert.True(Application.QuitRequested); // the monkey's own quit at the end stands
        monkey.Uninstall();
    }
}
