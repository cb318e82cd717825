using Pemberloo.Engine;
using Pemberloo.Game.Content.Art;
using Pemberloo.Game.Flow;
using Pemberloo.Game.Launch;
using Pemberloo.Game.Runner;
using Pemberloo.Game.Ui;
using Pemberloo.Platform.Storage;

namespace Pemberloo.Game.Tests.Flow;

/// <summary>A scene whose background preparation the test holds and releases; it builds nothing.</summary>
internal sealed class HeldScene(string name, float reportFirst = -1f, bool open = true) : SceneDefinition
{
    public readonly ManualResetEventSlim Gate = new(open);
    public readonly ManualResetEventSlim Started = new();
    public readonly ManualResetEventSlim Done = new();

    public override string Name => name;

    public override void Prepare(Action<float> reportProgress)
    {
        Started.Set();
        if (reportFirst >= 0f) reportProgress(reportFirst);
        Gate.Wait(TimeSpan.FromSeconds(30));
        Done.Set();
    }

    public override void Build(Scene scene) { }
}

/// <summary>
/// A headless host with an in-memory save, the platform stand-ins, the app-open seam under the test's
/// control (a count of show requests, readiness by a condition; a request while ready counts as an ad
/// shown this launch, as the ad manager's does) and frames of 0.25 s, a step that adds up exactly.
/// </summary>
internal sealed class FlowRig : HostRig
{
    public const float Frame = 0.25f;

    public int Shows;
    public int ShownAds;
    public Func<bool> Ready = () => false;

    public FlowRig(float frame = Frame)
        : base(frameSeconds: frame)
    {
        SaveStore.UseMemory();
        AppOpenGate.IsReady = () => Ready();
        AppOpenGate.Show = () =>
        {
            Shows++;
            if (Ready()) ShownAds++;
        };
        AppOpenGate.HasShown = () => ShownAds > 0;
        SceneArt.Ensure(ArtGroup.Loading | ArtGroup.Ui);
    }

    /// <summary>Registers the given scenes in order, then the game's own.</summary>
    public void Register(params SceneDefinition[] scenes)
    {
        foreach (var s in scenes) SceneManager.Register(s);
        GameScenes.RegisterAll(new GameLaunchOptions { AdsSettings = "latency=0.2" });
    }

    /// <summary>
    /// Steps frame by frame until <paramref name="target"/> is the active scene. Until its preparation has
    /// finished the frames are spaced on the wall clock (the worker needs real time), so the load reports
    /// 90 % on the frame after it finished. Answers how many frames ran with <paramref name="timer"/> above 0
    /// (frames held at 90 %).
    /// </summary>
    public int HeldFramesUntilActive(HeldScene target, Func<float> timer, double wallSeconds = 10)
    {
        var held = 0;
        var prepared = false;
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (!prepared && target.Done.IsSet)
            {
                Thread.Sleep(20);
                prepared = true;
            }
            else if (!prepared) Thread.Sleep(1);
            Host.Step();
            if (timer() > 0f) held++;
            if (SceneManager.GetActiveScene().name == target.Name) return held;
        }
        throw new Xunit.Sdk.XunitException($"'{target.Name}' did not activate in time");
    }

    /// <summary>Steps (sleeping a little between frames) until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, double wallSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new Xunit.Sdk.XunitException("condition not reached in time");
            Thread.Sleep(2);
            Host.Step();
        }
    }
}
