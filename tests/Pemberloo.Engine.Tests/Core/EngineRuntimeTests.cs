using System.Collections;
using System.Numerics;

namespace Pemberloo.Engine.Tests.Core;

/// <summary>A new host is a fresh engine: every static holder is back in its first state, and the world belongs to one thread.</summary>
public class EngineRuntimeTests
{
    private sealed class Counter : Behaviour
    {
        public int Resumed;

        public IEnumerator Count()
        {
            while (true)
            {
                Resumed++;
                yield return null;
            }
        }
    }

    /// <summary>Reads what its object's destruction saw of the running systems.</summary>
    private sealed class DestroyWitness : Behaviour
    {
        public static float TimeScaleSeen = -1f;
        public static int BuildIndexSeen = -2;

        protected override void OnDestroy()
        {
            TimeScaleSeen = Time.timeScale;
            BuildIndexSeen = SceneManager.BuildIndexOf("Witnessed");
        }
    }

    private sealed class NamedScene(string name) : SceneDefinition
    {
        public override string Name => name;
        public override void Build(Scene scene) { }
    }

    /// <summary>What a test run changes through the static front, and how to read it back.</summary>
    private static readonly (string What, Action Change, Func<object> Read)[] Holders =
    [
        ("Time.timeScale", () => Time.timeScale = 0.25f, () => Time.timeScale),
        ("Time.fixedDeltaTime", () => Time.fixedDeltaTime = 0.05f, () => Time.fixedDeltaTime),
        ("Time.frameCount", () => EngineLoop.Tick(0.1f), () => Time.frameCount),
        ("Physics.gravity", () => Pemberloo.Engine.Physics.gravity = new Vector3(0f, -1f, 0f), () => Pemberloo.Engine.Physics.gravity),
        ("DOTween.timeScale", () => DOTween.timeScale = 3f, () => DOTween.timeScale),
        ("DOTween.defaultAutoKill", () => DOTween.defaultAutoKill = false, () => DOTween.defaultAutoKill),
        ("AudioListener.volume", () => AudioListener.volume = 0.3f, () => AudioListener.volume),
        ("AudioListener.pause", () => AudioListener.pause = true, () => AudioListener.pause),
        ("Application.targetFrameRate", () => Application.targetFrameRate = 30, () => Application.targetFrameRate),
        ("Application.QuitRequested", Application.Quit, () => Application.QuitRequested),
        ("Screen.width", () => Screen.SetSize(300, 400), () => Screen.width),
        ("Screen.dpi", () => Screen.dpi = 96f, () => Screen.dpi),
        ("SceneManager build order", () => SceneManager.Register(new NamedScene("Extra")), () => SceneManager.BuildIndexOf("Extra")),
        ("Resources", () => Resources.Register("Thing", static () => new GameObject("Thing")), () => Resources.Contains("Thing")),
        ("EngineLoop.Render", () => EngineLoop.Render = static () => { }, () => EngineLoop.Render is null),
    ];

    [Fact]
    public void A_new_host_puts_every_holder_changed_through_the_static_front_back_to_its_first_state()
    {
        object[] fresh;
        using (new EngineHost(screenWidth: 1080, screenHeight: 1920))
        {
            fresh = Holders.Select(h => h.Read()).ToArray();
            var unchanged = new List<string>();
            for (var i = 0; i < Holders.Length; i++)
            {
                Holders[i].Change();
                if (Equals(Holders[i].Read(), fresh[i])) unchanged.Add(Holders[i].What);
            }
            Assert.Empty(unchanged); // every row really changed something
        }

        using var host = new EngineHost(screenWidth: 1080, screenHeight: 1920);
        var stale = Holders.Where((h, i) => !Equals(h.Read(), fresh[i])).Select(h => $"{h.What} = {h.Read()}").ToList();
        Assert.Empty(stale);
    }

    [Fact]
    public void Objects_and_sequences_of_the_last_host_are_gone_from_the_next()
    {
        Counter counter;
        GameObject old;
        using (var first = new EngineHost())
        {
            old = new GameObject("Old");
            counter = old.AddComponent<Counter>();
            counter.StartCoroutine(counter.Count());
            first.Step(2);
        }
        var resumed = counter.Resumed;

        using var host = new EngineHost();
        host.Step(3);
        Assert.False(old);
        Assert.Null(GameObject.Find("Old"));
        Assert.Equal(resumed, counter.Resumed);
    }

    [Fact]
    public void Destruction_at_a_reset_sees_the_systems_as_they_ran_and_they_are_fresh_afterwards()
    {
        using (new EngineHost())
        {
            Time.timeScale = 0.5f;
            SceneManager.Register(new NamedScene("Witnessed"));
            new GameObject("Witness").AddComponent<DestroyWitness>();
        }
        Assert.Equal((0.5f, 0), (DestroyWitness.TimeScaleSeen, DestroyWitness.BuildIndexSeen));
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(-1, SceneManager.BuildIndexOf("Witnessed"));
    }

    public static TheoryData<string> Changes => ["Creating", "Reparenting", "Destroying", "Destroying at once"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Changing_the_world_off_its_thread_fails_in_debug_builds_and_names_the_thread(string change)
    {
        using var host = new EngineHost();
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        Action act = change switch
        {
            "Creating" => () => _ = new GameObject("Stray"),
            "Reparenting" => () => child.transform.SetParent(parent.transform, false),
            "Destroying" => () => Object.Destroy(child),
            _ => () => Object.DestroyImmediate(child),
        };

        var thrown = OnThread("Loader worker", act);

#if DEBUG
        var e = Assert.IsType<InvalidOperationException>(thrown);
        Assert.Contains("'Loader worker'", e.Message);
        Assert.StartsWith(change.Split(' ')[0] + " '", e.Message);
        Assert.Contains(change == "Creating" ? "'Stray'" : "'Child'", e.Message);
#else
        Assert.Null(thrown); // release builds carry no check
#endif
    }

    [Fact]
    public void After_a_reset_the_world_belongs_to_whichever_thread_builds_it_first()
    {
        new EngineHost().Dispose();
        var thrown = OnThread("Second engine", () =>
        {
            using var host = new EngineHost();
            var go = new GameObject("Built here");
            go.transform.SetParent(new GameObject("Root").transform, false);
            Object.Destroy(go);
            host.Step();
        });
        Assert.Null(thrown);

        using var back = new EngineHost();
        _ = new GameObject("Main again");
    }

    private static Exception? OnThread(string name, Action act)
    {
        Exception? thrown = null;
        var t = new Thread(() =>
        {
            try { act(); }
            catch (Exception e) { thrown = e; }
        }) { Name = name };
        t.Start();
        Assert.True(t.Join(TimeSpan.FromSeconds(10)));
        return thrown;
    }
}
