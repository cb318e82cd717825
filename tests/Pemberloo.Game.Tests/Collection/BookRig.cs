/*
 * Sets up the world map for the card book tests. The constructor fills the save, registers the
 * scenes, loads the map and steps twice, in that order, so a seed is in place before the map
 * exists. The properties look up the live objects on each read and fail if the map lacks them.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Rewards;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Game.Tests.WorldMap;
using Pemberloo.Game.Ui;
using Pemberloo.Game.WorldMap;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Collection;

/// <summary>The real world map with its books, headless, on an in-memory save; the course is a stand-in that counts its loads.</summary>
internal sealed class BookRig : HostRig
{
    public SaveStore Save { get; }
    public CountingScene Course { get; } = new(StageSet.CourseSceneName);

    public BookRig(string ads = "latency=0.05,autoclose=watch", Action<SaveStore>? seed = null)
    {
        Save = SaveStore.UseMemory();
        seed?.Invoke(Save);
        SceneManager.Register(new StageSelectScene());
        SceneManager.Register(Course);
        GameScenes.RegisterAll(new GameLaunchOptions { AdsSettings = ads });
        SceneManager.LoadScene(StageSelectScene.SceneName);
        Host.Step(2);
    }

    public UIManager Hub => UIManager.Instance!;
    public CollectionTest Book => Hub.collection!.GetComponent<CollectionTest>()!;
    /// <summary>
    /// The book may be switched off when it is looked up, so inactive objects are searched too.
    /// Single throws unless exactly one exists.
    /// </summary>
    public Pemberloo.Game.Rewards.Collection CardBook =>
        Pemberloo.Engine.Object.FindObjectsOfType<Pemberloo.Game.Rewards.Collection>(includeInactive: true).Single();
    public ShowThree Three => CardBook.ShowThree!.GetComponent<ShowThree>()!;
    public StageDataManager Stages => StageDataManager.instance!;
    public CardManager Cards => CardManager.Instance!;
    public StageSet Set => StageSet.instance!;

    /// <summary>
    /// ToList gives the stage a new list, so the caller's array is not shared with it.
    /// </summary>
    public void SetFlags(int stage, params int[] flags) => Stages.stageImageGained[stage].imageGainedList = flags.ToList();
}
