/*
 * Checks how the stage data manager fills its two per-stage lists from the save, pads short ones,
 * stores gained flags and gives way to an existing instance. xUnit builds this class anew for each
 * test, so each has its own host, an in-memory store and a start manager at stage index 2. Manager
 * creates the component under test, and anything it should find in the save must be stored before
 * that call. StoredFlags reads the store again, so that memory and save can be compared
 * separately.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Stages;

/// <summary>The stage data manager's per-stage progress and gained flags: seeding, padding, gaining and resetting.</summary>
public sealed class StageDataManagerTests : IDisposable
{
    /// <summary>
    /// Initialisers run in this order before the constructor body, so the engine is up when the
    /// first object is made there.
    /// </summary>
    private readonly EngineHost _host = new();
    private readonly SaveStore _save = SaveStore.UseMemory();

    public StageDataManagerTests()
    {
        SaveStore.RegisterRecordTypes(typeof(StageDataManager).Assembly);
        var start = new GameObject("StageStartManager").AddComponent<StageStartManager>();
        // GainCurrentGirlImage works on this index, which is why the gaining test puts its flags
        // in entry 2.
        start.stageIdx = 2;
    }

    public void Dispose() => _host.Dispose();

    private static StageDataManager Manager(int stages)
    {
        // The object stays inactive until the stage list is assigned; its start-up code runs on
        // activation and needs the number of stages for padding.
        var go = CourseRig.Inactive("StageDataManager");
        var m = go.AddComponent<StageDataManager>();
        m.stageDataList = CourseRig.BuildStages(stages);
        go.SetActive(true);
        return m;
    }

    /// <summary>
    /// Each call builds a new list, so no two records share one and a flag set for one stage cannot
    /// show up in another.
    /// </summary>
    private static List<int> Flags(int a, int b, int c, int d) => [a, b, c, d];

    /// <summary>
    /// The function receives the stage index; without it, each record gets four zero flags.
    /// </summary>
    private static List<ImageGained> Records(int count, Func<int, List<int>>? flags = null) =>
        Enumerable.Range(0, count).Select(i => new ImageGained { imageGainedList = flags?.Invoke(i) ?? Flags(0, 0, 0, 0) }).ToList();

    private List<List<int>> StoredFlags() => _save.Load<List<ImageGained>>("StageImageGained").Select(g => g.imageGainedList).ToList();

    [Fact]
    public void FirstLaunchSeedsZeroProgressAndFourZeroFlagsPerStage()
    {
        var m = Manager(10);
        // No frame has been stepped yet, so the manager must seed, save and publish itself while
        // it is being switched on.
        Assert.Same(m, StageDataManager.instance);
        Assert.Equal(Enumerable.Repeat(0, 10), m.stageImageProcess);
        Assert.Equal(10, m.stageImageGained.Count);
        Assert.All(m.stageImageGained, g => Assert.Equal(Flags(0, 0, 0, 0), g.imageGainedList));
        Assert.Equal(Enumerable.Repeat(0, 10), _save.Load<List<int>>("StageImageProcess"));
        Assert.All(StoredFlags(), f => Assert.Equal(Flags(0, 0, 0, 0), f));
        Assert.Equal(10, StoredFlags().Count);
    }

    [Fact]
    public void AShorterSaveIsPaddedToTheStageCountAndSavedAgainKeepingItsEntries()
    {
        var progress = new List<int> { 3, 2, 2, 1, 0, 0, 1, 2 };
        _save.Save("StageImageProcess", progress);
        // The pattern differs between stages, 1,0,0,1 for stage 0 and 1,1,0,0 for stage 1, so
        // entries that were moved or overwritten would be noticed.
        _save.Save("StageImageGained", Records(8, i => Flags(1, i % 2, 0, i == 0 ? 1 : 0)));

        var m = Manager(10);

        List<int> expectedProgress = [.. progress, 0, 0];
        Assert.Equal(expectedProgress, m.stageImageProcess);
        Assert.Equal(expectedProgress, _save.Load<List<int>>("StageImageProcess"));
        var stored = StoredFlags();
        Assert.Equal(10, m.stageImageGained.Count);
        Assert.Equal(10, stored.Count);
        for (var i = 0; i < 8; i++)
        {
            Assert.Equal(Flags(1, i % 2, 0, i == 0 ? 1 : 0), m.stageImageGained[i].imageGainedList);
            Assert.Equal(Flags(1, i % 2, 0, i == 0 ? 1 : 0), stored[i]);
        }
        // Entries 8 and 9 are the padded ones; one is checked in the store and the other in
        // memory.
        Assert.Equal(Flags(0, 0, 0, 0), stored[8]);
        Assert.Equal(Flags(0, 0, 0, 0), m.stageImageGained[9].imageGainedList);
    }

    [Fact]
    public void ALongerSaveStaysWhole()
    {
        var progress = Enumerable.Range(0, 12).Select(i => i % 4).ToList();
        _save.Save("StageImageProcess", progress);
        _save.Save("StageImageGained", Records(12, i => Flags(i % 2, 0, 0, 0)));

        var m = Manager(10);

        Assert.Equal(progress, m.stageImageProcess);
        Assert.Equal(12, m.stageImageGained.Count);
        Assert.Equal(progress, _save.Load<List<int>>("StageImageProcess"));
        Assert.Equal(12, StoredFlags().Count);
        // Entry 11 lies past the ten stages and has an odd index, so its leading 1 shows that the
        // tail was neither cut off nor zeroed.
        Assert.Equal(Flags(1, 0, 0, 0), StoredFlags()[11]);
    }

    [Fact]
    public void TheTwoKeysAreHandledIndependently()
    {
        // Only the progress key exists here: its three entries are padded to four, while the
        // missing flags are seeded from nothing.
        _save.Save("StageImageProcess", new List<int> { 2, 2, 1 });
        var m = Manager(4);
        Assert.Equal([2, 2, 1, 0], m.stageImageProcess);
        Assert.Equal(4, m.stageImageGained.Count);
        Assert.Equal(4, StoredFlags().Count);
    }

    /// <summary>
    /// Level n sets flags 0 to n and leaves the higher ones alone: level 2 turns 0,0,0,1 into
    /// 1,1,1,1 because the last flag was already set, and level -1 sets none.
    /// </summary>
    [Theory]
    // flags before, level reached, flags after
    [InlineData(new[] { 0, 0, 0, 1 }, 2, new[] { 1, 1, 1, 1 })]
    [InlineData(new[] { 0, 0, 0, 0 }, 2, new[] { 1, 1, 1, 0 })]
    [InlineData(new[] { 0, 0, 0, 0 }, 0, new[] { 1, 0, 0, 0 })]
    [InlineData(new[] { 0, 0, 0, 0 }, 3, new[] { 1, 1, 1, 1 })]
    [InlineData(new[] { 0, 1, 1, 0 }, -1, new[] { 0, 1, 1, 0 })]
    public void GainingSetsTheFlagsUpToTheLevelOfTheCurrentStageAndSaves(int[] before, int level, int[] after)
    {
        _save.Save("StageImageGained", Records(4, i => i == 2 ? before.ToList() : Flags(0, 0, 0, 0)));
        var m = Manager(4);
        m.GainCurrentGirlImage(level);
        Assert.Equal(after, m.stageImageGained[2].imageGainedList);
        var stored = StoredFlags();
        Assert.Equal(after, stored[2]);
        foreach (var i in new[] { 0, 1, 3 }) Assert.Equal(Flags(0, 0, 0, 0), stored[i]);
    }

    [Fact]
    public void AResetLivesInMemoryOnlyTheNextManagerReadsTheSavedFlags()
    {
        _save.Save("StageImageGained", Records(4, i => i == 1 ? Flags(1, 1, 0, 1) : Flags(1, 0, 0, 0)));
        var m = Manager(4);
        m.ResetStageResult(1);
        Assert.Equal(Flags(0, 0, 0, 0), m.stageImageGained[1].imageGainedList);
        Assert.Equal(Flags(1, 0, 0, 0), m.stageImageGained[0].imageGainedList);
        Assert.Equal(Flags(1, 1, 0, 1), StoredFlags()[1]);

        // The old manager has to be gone before the next is made, or the next would count as a
        // duplicate and remove itself; the step completes the destruction.
        Pemberloo.Engine.Object.Destroy(m.gameObject);
        _host.Step();
        var next = Manager(4);
        Assert.Same(next, StageDataManager.instance);
        Assert.Equal(Flags(1, 1, 0, 1), next.stageImageGained[1].imageGainedList);
    }

    [Fact]
    public void ASecondManagerDestroysItselfButStillReadsTheSave()
    {
        var first = Manager(4);
        // The first manager saved zeros when it seeded, so a 0 in the second shows that it read
        // the store and not this list.
        first.stageImageProcess[0] = 3; // in memory only
        var second = Manager(4);
        _host.Step();
        Assert.Same(first, StageDataManager.instance);
        // A destroyed engine object converts to false, yet the C# object remains, so its list can
        // still be read below.
        Assert.False(second);
        Assert.Equal(0, second.stageImageProcess[0]);
    }

    [Fact]
    public void CollectionSearchSpriteIsTheTextureOfTheStagesIllustration()
    {
        var m = Manager(4);
        for (var level = 0; level < 4; level++)
            Assert.Same(m.stageDataList[3].girlIllust[level].texture, m.CollectionSearchSprite(3, level));
        var data = m.stageDataList[1];
        Assert.Equal((2, "Stage1", false), (data.StageID, data.StageName, data.StageClearFlag));
    }

    [Fact]
    public void TheStageIndexSurvivesSceneLoadsAndASecondStartManagerRemovesItself()
    {
        // A negative index means the scene is not registered yet; the check avoids registering it
        // twice.
        if (SceneManager.BuildIndexOf(WorldMapStand.SceneName) < 0) SceneManager.Register(new WorldMapStand());
        var start = StageStartManager.instance!;
        // Set through the property and later read through the field, so the test also covers the
        // setter.
        start.StageIdx = 5;
        SceneManager.LoadScene(WorldMapStand.SceneName);
        _host.Step(2);
        Assert.Equal(WorldMapStand.SceneName, SceneManager.GetActiveScene().name);
        Assert.Same(start, StageStartManager.instance);
        Assert.Equal(5, StageStartManager.instance!.stageIdx);

        var second = new GameObject("StageStartManager").AddComponent<StageStartManager>();
        _host.Step();
        Assert.False(second);
        Assert.Same(start, StageStartManager.instance);
    }
}
