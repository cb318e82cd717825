/*
 * Steps an EngineHost frame by frame and compares the lifecycle calls that Recorder components
 * wrote with the exact order the engine must keep. A test opens the host first, then begins a
 * journal, then builds its objects, since creation alone already writes entries. Clearing the
 * journal between phases keeps an assertion to the calls of one phase. The last test uses the same
 * helper but checks the finders instead of call order.
 */
using Pemberloo.Engine;

namespace Pemberloo.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Builds the object completely, parent and activity included, before the Recorder is added,
    /// because adding it to an active object runs Awake and OnEnable at once. The journal argument
    /// isn't used for writing: entries go to the list that BeginJournal last made on this thread,
    /// so that call must come first. The label becomes the object's name and so the prefix of its
    /// entries.
    /// </summary>
    internal static (GameObject go, Recorder rec) Make(List<string> journal, string label, bool active = true, Transform? parent = null)
    {
        _ = journal;
        var go = new GameObject(label);
        if (parent is not null) go.transform.SetParent(parent, false);
        if (!active) go.SetActive(false);
        return (go, go.AddComponent<Recorder>());
    }

    [Fact]
    public void ActiveObjectRunsAwakeEnableAtCreationThenStartBeforeItsFirstStep()
    {
        using var host = new EngineHost();
        // This switch is static and outlives the host, so the test turns it off again at its end.
        // Other tests compare exact lists over several frames and would otherwise find FixedUpdate
        // entries in them.
        Recorder.RecordFixed = true;
        var journal = Recorder.BeginJournal();
        Make(journal, "a");
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        journal.Clear();
        host.Step(); // 1/60 s: no physics step yet
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate"], journal);
        journal.Clear();
        // Two frames add up to 1/30 s, enough for the first physics step. It runs ahead of Update
        // in the same frame, and Start isn't repeated.
        host.Step();
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], journal);
        Recorder.RecordFixed = false;
    }

    [Fact]
    public void InactiveObjectIsAwakenedOnFirstActivationOnly()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        var (go, _) = Make(journal, "a", active: false);
        host.Step(3);
        Assert.Empty(journal);
        go.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);
        // No frame has run since the first activation, so Start is still owed. Going off and on
        // again adds only OnDisable and OnEnable, and the next step then opens with Start.
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable", "a.OnEnable"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal("a.Start", journal[0]);
    }

    [Fact]
    public void ChildOfInactiveParentWakesWhenParentActivates()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        var (parent, _) = Make(journal, "p", active: false);
        // The child is active itself but sits under an inactive parent, so adding its Recorder
        // writes nothing. On activation the parent gets both Awake and OnEnable before the child
        // gets its Awake; the calls aren't grouped by kind.
        Make(journal, "c", parent: parent.transform);
        Assert.Empty(journal);
        parent.SetActive(true);
        Assert.Equal(["p.Awake", "p.OnEnable", "c.Awake", "c.OnEnable"], journal);
    }

    private sealed class Spawner : Behaviour
    {
        public bool spawned;

        protected override void Update()
        {
            // Update comes round again in the second step; without this guard another "late"
            // object would add its own Awake and OnEnable to the list compared there.
            if (spawned) return;
            spawned = true;
            new GameObject("late").AddComponent<Recorder>();
        }
    }

    [Fact]
    public void ComponentCreatedDuringAFrameStartsInTheNextFrame()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        new GameObject("s").AddComponent<Spawner>();
        host.Step(); // Start of spawner, then its Update creates "late"
        // Awake and OnEnable run inside AddComponent, in the middle of the spawner's Update. The
        // new object gets no LateUpdate in this frame, because its Start has yet to run.
        Assert.Equal(["late.Awake", "late.OnEnable"], journal);
        journal.Clear();
        host.Step();
        Assert.Equal(["late.Start", "late.Update", "late.LateUpdate"], journal);
    }

    [Fact]
    public void DestroyIsDeferredToAfterLateUpdateAndKillsTheAliveTest()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        var (go, rec) = Make(journal, "a");
        var (_, child) = Make(journal, "c", parent: go.transform);
        host.Step();
        journal.Clear();
        // Destroy is called between two frames, so the next one still runs in full for both
        // objects. At its end OnDisable reaches parent and child before either gets OnDestroy.
        Object.Destroy(go);
        Assert.True(go); // still alive until the end of the frame
        host.Step();
        Assert.Equal(["a.Update", "c.Update", "a.LateUpdate", "c.LateUpdate", "a.OnDisable", "c.OnDisable", "a.OnDestroy", "c.OnDestroy"], journal);
        Assert.False(go);
        // The references aren't null; the conversion to bool reports whether the engine object is
        // alive. Destroying the parent ends its components and its children too.
        Assert.False(rec);
        Assert.False(child);
        Object.Destroy(go); // twice: logged, harmless
        host.Step();
        Assert.True(host.Log.Contains("'a', which is already destroyed"));
    }

    [Fact]
    public void DisabledBehaviourSkipsStartAndUpdatesUntilEnabled()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        var (_, rec) = Make(journal, "a");
        // The Recorder was enabled when added, so OnEnable is already written and disabling adds
        // OnDisable. Start stays owed over both frames and runs only in the first frame after
        // enabling.
        rec.enabled = false;
        host.Step(2);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.OnDisable"], journal);
        journal.Clear();
        rec.enabled = true;
        host.Step();
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate"], journal);
    }

    [Fact]
    public void ExceptionIsLoggedWithObjectNameAndStopsOnlyThatCall()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        var (_, bad) = Make(journal, "bad");
        bad.throwInUpdate = true;
        Make(journal, "good");
        // The exception is thrown in both frames, yet the same object still gets its LateUpdate
        // and the other object its Update. The log names the component type, the method, the
        // object and the message.
        host.Step(2);
        Assert.Contains("good.Update", journal);
        Assert.Contains("bad.LateUpdate", journal);
        Assert.True(host.Log.Contains("Recorder.Update on 'bad': boom"));
    }

    [Fact]
    public void PauseReachesEveryLiveBehaviourAtTheEndOfTheFrame()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        Make(journal, "a");
        Make(journal, "b");
        host.Step();
        journal.Clear();
        // SetPaused only notes the request, so the journal stays empty until a step delivers it.
        // That frame also writes Update and LateUpdate entries, which is why the comparison
        // filters for "Pause".
        Application.SetPaused(true);
        Assert.Empty(journal);
        host.Step();
        Assert.Equal(["a.PauseTrue", "b.PauseTrue"], journal.Where(j => j.Contains("Pause")));
        Application.SetPaused(false);
        host.Step();
        Assert.Contains("a.PauseFalse", journal);
    }

    [Fact]
    public void FindersHonourActivityTagsAndTypes()
    {
        using var host = new EngineHost();
        var journal = Recorder.BeginJournal();
        var (a, _) = Make(journal, "alpha");
        a.tag = "Player";
        var (b, _) = Make(journal, "beta", active: false);
        Assert.Same(a, GameObject.Find("alpha"));
        Assert.Null(GameObject.Find("beta"));
        Assert.Same(a, GameObject.FindWithTag("Player"));
        Assert.Single(Object.FindObjectsOfType<Recorder>());
        Assert.Equal(2, Object.FindObjectsOfType<Recorder>(includeInactive: true).Length);
        // Results come in creation order here: alpha's Recorder at index 0, the inactive beta's at
        // index 1.
        Assert.Same(b.GetComponent<Recorder>(), Object.FindObjectsOfType<Recorder>(true)[1]);
    }
}
