/*
 * Drives scene registration, loading and rehearsed builds through an engine host, one frame at a
 * time. Each test starts a host and a journal, registers TestScene builders, requests a change and
 * then steps frames, because a change takes place at a frame's end. The builders put a Recorder on
 * their object, and its callbacks land in the same journal as the entries added by the tests'
 * event handlers, so the order of that one list shows the order of events.
 */
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>
    /// The scene name doubles as the name of the one object it builds, so "One.Awake" in the
    /// journal and Find("One") both point at what scene One built.
    /// </summary>
    private sealed class TestScene(string name, List<string> journal, int prepareMs = 0, bool rehearsable = true) : SceneDefinition
    {
        public override string Name => name;
        public override bool Rehearsable => rehearsable;

        /// <summary>
        /// Sleeps in four equal parts and reports 0.25, 0.5, 0.75 and 1. With the default of 0 the
        /// sleeps take no time, so a test that must catch a scene half prepared passes a duration:
        /// 200 gives four waits of 50 ms.
        /// </summary>
        public override void Prepare(Action<float> reportProgress)
        {
            for (var i = 1; i <= 4; i++)
            {
                Thread.Sleep(prepareMs / 4);
                reportProgress(i / 4f);
            }
        }

        public int Builds;

        public override void Build(Scene scene)
        {
            _ = journal;
            Builds++;
            new GameObject(name).AddComponent<Recorder>();
            // Changes global state rather than an object, so destroying the built objects would
            // not undo it; the rehearsal test checks that it is put back.
            RenderSettings.fog = true;
        }
    }

    [Fact]
    public void SceneChangeKeepsPersistentObjectsAndRaisesLoadedBeforeStart()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        SceneManager.Register(new TestScene("One", journal));
        SceneManager.Register(new TestScene("Two", journal));
        SceneManager.sceneLoaded += (s, _) => journal.Add("loaded " + s.name + " " + s.buildIndex);
        Assert.False(SceneManager.SceneChangePending);
        Application.SetPaused(true);
        host.Step();
        SceneManager.LoadScene(0);
        Assert.False(SceneManager.SceneChangePending, "a paused frame changes no scene");
        Application.SetPaused(false);
        host.Step(); // paused still: the resume takes effect at its end
        Assert.True(SceneManager.SceneChangePending, "a requested load ends the frame under way");
        host.Step();
        Assert.False(SceneManager.SceneChangePending);
        var keeper = new GameObject("keeper");
        Object.DontDestroyOnLoad(keeper);
        var one = GameObject.Find("One");
        // Lets One's object get its Start over with, so that after the Clear the journal begins
        // with One.Update and holds no One.Start.
        host.Step();
        journal.Clear();
        SceneManager.LoadScene("Two");
        Assert.NotNull(GameObject.Find("One")); // changes at the end of the frame
        host.Step();
        // The reference itself is not null; a destroyed object converts to false, which is what
        // this and the next line test.
        Assert.False(one);
        Assert.True(keeper);
        Assert.Equal("Two", SceneManager.GetActiveScene().name);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.Equal(["One.Update", "One.LateUpdate", "One.OnDisable", "One.OnDestroy", "Two.Awake", "Two.OnEnable", "loaded Two 1"], journal);
        host.Step();
        // The list above fills indexes 0 to 6, so Start, which waits for the frame after the load,
        // is entry 7.
        Assert.Equal("Two.Start", journal[7]);
    }

    [Fact]
    public void SceneBuildingRunsBeforeEachBuilderInsideTheBuildAndItsObjectsWakeWithTheScene()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        SceneManager.Register(new TestScene("One", journal));
        SceneManager.Register(new TestScene("Two", journal));
        SceneManager.sceneBuilding += s =>
        {
            // Find looks for the builder's object, which bears the scene's name, so null means the
            // builder has not run yet.
            journal.Add("building " + s.name + " " + s.buildIndex + " " + (GameObject.Find(s.name) is null ? "before" : "after"));
            new GameObject("made for " + s.name).AddComponent<Recorder>();
        };
        SceneManager.sceneLoaded += (s, _) => journal.Add("loaded " + s.name);
        SceneManager.LoadScene(0);
        host.Step();
        SceneManager.LoadScene("Two");
        host.Step();

        Assert.Equal("building One 0 before", journal[0]);
        Assert.Contains("building Two 1 before", journal);
        // The hook's object wakes in the same batch as the builder's: after the hook ran, before the loaded event.
        var building = journal.IndexOf("building Two 1 before");
        var madeAwake = journal.IndexOf("made for Two.Awake");
        var loaded = journal.IndexOf("loaded Two");
        // IndexOf gives -1 for a missing entry, which would sort before everything; checking
        // building >= 0 first makes a missing entry fail here instead of passing as early.
        Assert.True(building >= 0 && madeAwake > building && journal.IndexOf("Two.Awake") > building, string.Join(", ", journal));
        Assert.True(loaded > madeAwake && loaded > journal.IndexOf("Two.Awake"), string.Join(", ", journal));
        Assert.False(GameObject.Find("made for One")); // not persistent: gone with its scene
        Assert.True(GameObject.Find("made for Two"));
    }

    [Fact]
    public void UnknownSceneIsLoggedAndChangesNothing()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        SceneManager.Register(new TestScene("One", journal));
        SceneManager.LoadScene("One");
        host.Step();
        // With one scene registered, neither this name nor index 7 exists. The step after both
        // requests gives a wrongly queued change its chance to happen before the active scene is
        // checked.
        SceneManager.LoadScene("Missing");
        Assert.Null(SceneManager.LoadSceneAsync(7));
        host.Step();
        Assert.Equal("One", SceneManager.GetActiveScene().name);
        Assert.True(host.Log.Contains("Scene 'Missing' couldn't be loaded"));
        Assert.True(host.Log.Contains("build index 7"));
    }

    [Fact]
    public void AsyncLoadFollowsPreparationAndHoldsAtNinetyPercentUntilAllowed()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        SceneManager.Register(new TestScene("Boot", journal));
        SceneManager.Register(new TestScene("Slow", journal, prepareMs: 200));
        SceneManager.LoadScene(0);
        host.Step();
        var op = SceneManager.LoadSceneAsync("Slow")!;
        Assert.False(SceneManager.SceneChangePending, "allowed but still preparing: no change yet");
        op.allowSceneActivation = false;
        var seen = new List<float>();
        // Preparation takes real time, not engine time, so the loop sleeps between frames. The
        // deadline keeps a stuck load from hanging the run: the loop gives up and the progress
        // check below fails.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (op.progress < 0.9f && DateTime.UtcNow < deadline)
        {
            host.Step();
            seen.Add(op.progress);
            Thread.Sleep(5);
        }
        Assert.Equal(0.9f, op.progress, 3);
        Assert.Contains(seen, p => p > 0f && p < 0.9f);
        host.Step(30);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal("Boot", SceneManager.GetActiveScene().name);
        Assert.False(SceneManager.SceneChangePending, "prepared but held: no change at this frame's end");
        // Lifting the hold makes the change pending at once, without a frame in between; the step
        // that follows carries it out.
        op.allowSceneActivation = true;
        Assert.True(SceneManager.SceneChangePending);
        host.Step();
        Assert.False(SceneManager.SceneChangePending);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Slow", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void ARehearsedBuildOfAPreparedSceneLeavesTheShownSceneAsItWas()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        SceneManager.Register(new TestScene("Shown", journal));
        SceneManager.Register(new TestScene("Next", journal));
        // Four waits of 500 ms keep this scene unprepared when its rehearsal is tried just below,
        // which must then be refused rather than wait.
        SceneManager.Register(new TestScene("Slow", journal, prepareMs: 2000));
        SceneManager.LoadScene(0);
        host.Step();
        // Building Shown turned fog on. Turning it off here makes a fog setting left over from the
        // rehearsal visible.
        RenderSettings.fog = false;
        var objects = LiveCounts.Objects;
        journal.Clear();

        SceneManager.PrepareInBackground("Slow");
        Assert.False(SceneManager.RehearseBuild("Slow"), "a build never waits for its content here");
        Assert.False(SceneManager.RehearseBuild("Nowhere"));
        // Held in a variable so that its Builds count can show the builder was not run.
        var closed = new TestScene("Closed", journal, rehearsable: false);
        SceneManager.Register(closed);
        SceneManager.PrepareInBackground("Closed");
        SceneManager.PrepareInBackground("Next");
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!SceneManager.RehearseBuild("Next") && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.True(SceneManager.CanRehearse("Next"));
        Assert.False(SceneManager.CanRehearse("Closed"));
        Assert.False(SceneManager.RehearseBuild("Closed"), "a builder that does not say it may be rehearsed is not run for nothing");
        Assert.Equal(0, closed.Builds);
        // A frame after the rehearsal lets a leftover object wake, start or be counted before the
        // checks.
        host.Step();

        Assert.Equal("Shown", SceneManager.GetActiveScene().name);
        Assert.Equal(objects, LiveCounts.Objects);
        Assert.Null(GameObject.Find("Next"));
        Assert.DoesNotContain(journal, j => j.StartsWith("Next.", StringComparison.Ordinal)); // no Awake, OnEnable or Start
        Assert.False(RenderSettings.fog, "the render settings the builder set are put back");
    }
}
