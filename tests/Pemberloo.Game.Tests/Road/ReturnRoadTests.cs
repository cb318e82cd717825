/*
 * Walks between the map, the course, favorability and trade scenes to check that each way back
 * leads to the scene it was opened from. Open loads a scene directly, while the hub's buttons and
 * StartTrade go through the game's own navigation, which records SceneLoader.Origin. The
 * constructor sets up a memory save, the registered scenes and a fixed network state before any
 * scene is loaded. Each scene change is followed by stepped frames, after which the managers are
 * fetched anew from their static instances.
 */
using Pemberloo.Engine;
using Pemberloo.Game.Content;
using Pemberloo.Game.Favorability;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Game.Trading;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Storage;
using Pemberloo.Platform;

namespace Pemberloo.Game.Tests.Road;

/// <summary>The favorability screen's Back and the trade ending's exit lead back to the scene that opened them.</summary>
public sealed class ReturnRoadTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so each one gets its own host and
    /// disposes it.
    /// </summary>
    private readonly EngineHost _host = new();

    public ReturnRoadTests()
    {
        SaveStore.UseMemory();
        GameScenes.RegisterAll(new GameLaunchOptions { AdsSettings = "latency=0.05,fill=1", Stage = 0 });
        // Reports a connection whatever the machine has, so the result does not depend on its
        // network.
        Application.ReachabilityProvider = static () => NetworkReachability.ReachableViaLocalAreaNetwork;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    private string Active => SceneManager.GetActiveScene().name;

    private void Open(string scene)
    {
        SceneManager.LoadScene(scene);
        _host.Step(2);
        Assert.Equal(scene, Active);
    }

    /// <summary>Presses a hub button through its click event, as a tap would, and lets the scene change happen.</summary>
    private void Press(GameObject? button, string expected)
    {
        Assert.NotNull(button);
        button!.GetComponent<Button>()!.onClick.Invoke();
        _host.Step(2);
        Assert.Equal(expected, Active);
    }

    /// <summary>
    /// Includes inactive objects, because the ending panels are read before they are shown. Single
    /// also demands exactly one GoRunButton, so a renamed or doubled button fails here.
    /// </summary>
    private static string ExitLabel(GameObject panel) =>
        panel.GetComponentsInChildren<Button>(true).Single(b => b.gameObject.name == "GoRunButton")
            .GetComponentInChildren<TextLabel>(true)!.text;

    public static TheoryData<string> Origins => new() { StageSelectScene.SceneName, GameScene.SceneName };

    [Theory]
    [MemberData(nameof(Origins))]
    public void Favorability_back_returns_to_the_scene_that_opened_it(string origin)
    {
        Open(origin);
        Press(UIManager.Instance!.favorBtn, FavorabilityScene.SceneName);
        // The origin must be recorded at the moment of leaving, as the Back button relies on it
        // afterwards.
        Assert.Equal(origin, SceneLoader.Origin);

        // The screen's own Back button, found by name.
        Press(GameObject.Find("BackButton"), origin);
    }

    [Theory]
    [MemberData(nameof(Origins))]
    public void Trade_endings_say_where_they_lead_and_lead_back_to_where_the_trade_was_opened(string origin)
    {
        Open(origin);
        UIManager.Instance!.StartTrade();
        _host.Step(2);
        Assert.Equal(TradeScene.SceneName, Active);

        var expectedLabel = origin == StageSelectScene.SceneName ? "Back to the map" : "Back to the course";
        // The trade scene reaches its ending through two managers, and both must carry the same
        // label or the player could be promised the wrong destination.
        Assert.Equal(expectedLabel, ExitLabel(TradeManager.Instance!.EndingUI!));
        Assert.Equal(expectedLabel, ExitLabel(UIManager.Instance!.tradeEndingUI!));

        UIManager.Instance.tradeEndingUI!.GetComponent<TradingEndingUI>()!.GoRun();
        _host.Step(2);
        Assert.Equal(origin, Active);
    }

    [Fact]
    public void A_screen_opened_first_falls_back_to_the_course_and_a_reload_keeps_no_stale_origin()
    {
        // Loaded directly and not from a hub, so there is no origin. Label and exit must then
        // agree on the course as the fallback.
        Open(TradeScene.SceneName);
        Assert.Null(SceneLoader.Origin);
        Assert.Equal("Back to the course", ExitLabel(UIManager.Instance!.tradeEndingUI!));
        TradeManager.Instance!.GoRun();
        _host.Step(2);
        Assert.Equal(GameScene.SceneName, Active);

        // Map → favorability → map → course → favorability: Back follows the latest opener, not the first.
        Open(StageSelectScene.SceneName);
        Press(UIManager.Instance!.favorBtn, FavorabilityScene.SceneName);
        FavorabilityManager.Instance!.BackToMain();
        _host.Step(2);
        Assert.Equal(StageSelectScene.SceneName, Active);
        // The map was the last recorded opener. If that value were kept, the next Back would lead
        // to the map and not to the course.
        Open(GameScene.SceneName);
        Press(UIManager.Instance!.favorBtn, FavorabilityScene.SceneName);
        FavorabilityManager.Instance!.BackToMain();
        _host.Step(2);
        Assert.Equal(GameScene.SceneName, Active);
    }
}
