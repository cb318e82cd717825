/*
 * Loads the course scene fifty times on one headless host and compares the live object, renderer,
 * collider and behaviour counts after each load with those of the first, so anything a load leaves
 * behind shows up as a higher number.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Scenes;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Soak;

/// <summary>Loading the course again and again leaves nothing of the earlier loads behind.</summary>
public class CourseReloadTests
{
    [Fact]
    public void FiftyCourseLoadsLeaveTheSameObjectsRenderersAndCollidersEachTime()
    {
        using var host = new EngineHost();
        try
        {
            SaveStore.UseMemory();
            GameScenes.RegisterAll(new GameLaunchOptions { AdsSettings = "latency=0.2" });
            SceneManager.WaitForPreparation = true;
            var counts = new List<(int objects, int renderers, int colliders, int behaviours)>();
            for (var load = 0; load < 50; load++)
            {
                SceneManager.LoadScene(GameScene.SceneName);
                host.Step(3); // the load, then the first frame that spawns the map
                Assert.NotNull(GameManager.Instance?.CurrentMap);
                counts.Add((LiveCounts.Objects, LiveCounts.Renderers, LiveCounts.Colliders, LiveCounts.Behaviours));
            }
            // The floor on the first counts keeps the comparison below from passing on fifty
            // equally empty scenes.
            Assert.True(counts[0].renderers > 100 && counts[0].colliders > 20, $"a course was spawned: {counts[0]}");
            Assert.All(counts, c => Assert.Equal(counts[0], c));
        }
        finally
        {
            // The flag is static, so it is put back even when an assertion fails.
            SceneManager.WaitForPreparation = false;
        }
    }
}
