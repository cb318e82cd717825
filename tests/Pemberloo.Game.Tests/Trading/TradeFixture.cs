using Pemberloo.Engine;
using Pemberloo.Game.Common;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Scenes;
using Pemberloo.Game.Tests.Runner;
using Pemberloo.Game.Trading;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Trading;

/// <summary>Runs the real trading scene headless on an in-memory save, with the simulated ads network.</summary>
internal sealed class TradeFixture : HostRig
{
    public SaveStore Save { get; }
    public TradeManager Tm { get; }
    public EnemyAI Enemy { get; }
    public CardManager Cards => Tm.cardManager!;

    /// <param name="seed">Writes into the empty save before the scene is built.</param>
    /// <param name="waitFirstTurn">Run until the opponent's opening turn has thrown its card and unlocked the table.</param>
    /// <param name="store">Makes the default store (a file store, say); an in-memory store when not given.</param>
    public TradeFixture(Action<SaveStore>? seed = null, bool waitFirstTurn = true, string ads = "latency=0.05,fill=1", int randomSeed = 1,
        Func<SaveStore>? store = null)
        : base(seed: randomSeed)
    {
        Save = store?.Invoke() ?? SaveStore.UseMemory();
        GameScenes.RegisterAll(new GameLaunchOptions { AdsSettings = ads });
        BuildOrder.Register(SceneNames.Trade);
        seed?.Invoke(Save);
        SceneManager.LoadScene(TradeScene.SceneName);
        Host.Step(2);
        Tm = TradeManager.Instance ?? throw new InvalidOperationException("no trade table");
        Enemy = Pemberloo.Engine.Object.FindObjectOfType<EnemyAI>()!;
        if (waitFirstTurn && !RunUntil(() => !Tm.isPlayingAnim, 5f)) throw new InvalidOperationException("the opening turn did not end");
    }

    /// <summary>Exact log lines, in order.</summary>
    public List<string> Lines => Host.Log.Messages.ToList();

    public int Exactly(string line) => Host.Log.Messages.Count(m => m == line);

    public TradePlayerScroll Tab(int star) =>
        Pemberloo.Engine.Object.FindObjectsOfType<TradePlayerScroll>(true).Single(s => s.cardStar == star);

    public GameObject FindButton(string name) =>
        Pemberloo.Engine.Object.FindObjectsOfType<Animator>(true).Single(a => a.gameObject.name == name && a.GetComponent<Button>() is not null).gameObject;

    /// <summary>Runs one opponent turn from the current state and waits until it has finished.</summary>
    public void EnemyTurn(float seconds = 8f)
    {
        var done = false;
        Enemy.StartCoroutine(Wrap(Enemy.Idle(), () => done = true));
        if (!RunUntil(() => done, seconds)) throw new InvalidOperationException("the turn did not finish");
    }

    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, Action done)
    {
        yield return inner;
        done();
    }
}
