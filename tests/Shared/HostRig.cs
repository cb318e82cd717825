using Pemberloo.Engine;
using Pemberloo.Platform;

namespace Pemberloo.Tests;

/// <summary>
/// The base of every engine test rig: a fresh headless engine (and with it fresh platform services and
/// game statics) on creation, frames that let the callbacks each one handed to worker threads finish,
/// and everything reset on disposal.
/// </summary>
public class HostRig : IDisposable
{
    /// <summary>How long one frame's worker-thread callbacks may take before the rig calls it a hang.</summary>
    public static readonly TimeSpan CallbackTimeout = TimeSpan.FromSeconds(10);

    public HostRig(float frameSeconds = 1f / 60f, int seed = 1)
    {
        Host = new EngineHost(seed: seed, frameSeconds: frameSeconds);
    }

    public EngineHost Host { get; }

    public CaptureLogSink Log => Host.Log;

    /// <summary>Whole frames in <paramref name="seconds"/> of real time (a rounding error does not add one).</summary>
    public int FramesIn(float seconds) => Math.Max(0, (int)MathF.Ceiling(seconds / Host.FrameSeconds - 1e-4f));

    /// <summary>Runs <paramref name="frames"/> frames, after each waiting for the callbacks it handed to worker threads.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            if (!PlatformServices.WaitForCallbacks(CallbackTimeout))
                throw new TimeoutException($"Worker-thread callbacks did not finish within {CallbackTimeout.TotalSeconds:0} s of frame {Time.frameCount}.");
        }
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => Step(FramesIn(seconds));

    /// <summary>Runs frames until the condition holds; false when <paramref name="seconds"/> of real time passed first.</summary>
    public bool RunUntil(Func<bool> condition, float seconds)
    {
        var frames = FramesIn(seconds);
        for (var i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Rigs that own more (a data folder) release it here, then call the base.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing) Host.Dispose();
    }
}
