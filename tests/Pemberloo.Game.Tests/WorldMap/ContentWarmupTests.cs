using System.Diagnostics;
using Pemberloo.Engine;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Platform.Storage;
using Object = Pemberloo.Engine.Object;
using Pemberloo.Game.Content;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.WorldMap;

namespace Pemberloo.Game.Tests.WorldMap;

/// <summary>The map makes the course's templates ahead; START at any moment still plays a complete course.</summary>
public sealed class ContentWarmupTests : IDisposable
{
    private readonly EngineHost _host = new();

    public ContentWarmupTests()
    {
        SaveStore.UseMemory();
        GameScenes.RegisterAll(new GameLaunchOptions { AdsSettings = "latency=0.05,fill=0", Stage = 0 });
        SceneManager.LoadScene(StageSelectScene.SceneName);
        _host.Step(2);
        Assert.Equal(StageSelectScene.SceneName, SceneManager.GetActiveScene().name);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private static GameObject NotBuilt(int i) => throw new InvalidOperationException($"course map {i} was built again");

    private void PressStart()
    {
        StageSet.instance!.startBtn!.onClick.Invoke();
        _host.Step(3);
        Assert.Equal(GameScene.SceneName, SceneManager.GetActiveScene().name);
    }

    private static List<GameObject> CourseMapsInUse() => Object.FindObjectOfType<MapSpawner>()!.Maps;

    [Fact]
    public void After_an_idle_map_the_course_load_finds_every_template_made()
    {
        var warmup = Object.FindObjectOfType<ContentWarmup>();
        Assert.NotNull(warmup);
        // The compilation runs on a worker; the rest follows one piece per frame.
        var clock = Stopwatch.StartNew();
        while (!warmup!.Done && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Thread.Sleep(5); // map frames at a player's pace, not thousands while the worker compiles
            _host.Step();
        }
        Assert.True(warmup.Done);
        Assert.Equal(0, LiveCountsOfTemplatesInWorld());

        // Complete: loading the set builds nothing.
        var made = Resources.LoadTemplates(ContentWarmup.CourseMapsSet, CourseMaps.Courses.Count, NotBuilt);
        Assert.Equal(CourseMaps.Courses.Count, made.Count);

        PressStart();
        Assert.Equal(made, CourseMapsInUse()); // the very templates made on the map
        _host.StepSeconds(2f);
        Assert.True(GameManager.Instance!.CurrentMap, "the course plays a map");
    }

    [Fact]
    public void Start_pressed_at_once_builds_the_rest_and_plays_the_course()
    {
        PressStart();
        var maps = CourseMapsInUse();
        Assert.Equal(CourseMaps.Courses.Count, maps.Count);
        Assert.All(maps, m => Assert.True(m));
        Assert.Equal(maps.Select((_, i) => CourseMapName(i)), maps.Select(m => m.name));
        _host.StepSeconds(2f);
        Assert.True(GameManager.Instance!.CurrentMap, "the course plays a map");
    }

    [Fact]
    public void The_surface_rehearsal_is_seen_only_by_its_own_camera_drawn_before_the_map_clears_the_window()
    {
        var map = Camera.main!;
        var rehearsal = ContentWarmup.BuildSurfaces();
        _host.Step();
        var own = rehearsal.GetComponentInChildren<Camera>()!;
        Assert.True(own.depth < map.depth, "drawn first, so the map's camera clears over it");
        Assert.True(own.rect.width * own.rect.height < 0.01f, "a corner of the window");
        var meshes = rehearsal.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(meshes);
        foreach (var r in meshes)
        {
            // The map's camera pans over the picture (and a view's height past its edge) and never lower.
            var lowestSeen = -(StageSelectScene.MapSize.Y / 2f + 2f * StageSelectScene.ViewSize);
            Assert.True(r.bounds.max.Y < lowestSeen, $"{r.gameObject.name} at {r.bounds.center} is where the map's camera can look");
            var inOwn = own.WorldToViewportPoint(r.bounds.center);
            Assert.True(inOwn.X is >= 0f and <= 1f && inOwn.Y is >= 0f and <= 1f && inOwn.Z > 0f, $"{r.gameObject.name} is outside its own camera's view at {inOwn}");
        }
        Object.Destroy(rehearsal);
    }

    private static string CourseMapName(int i) => $"CourseMap{i + 1:00}-{Catalogue.Stages[i % Catalogue.Stages.Count].Key}";

    /// <summary>Templates stay out of the world: no active course map exists while the map is shown.</summary>
    private static int LiveCountsOfTemplatesInWorld() =>
        Object.FindObjectsOfType<CoursePath>().Length;
}
