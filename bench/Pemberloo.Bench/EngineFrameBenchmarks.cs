using BenchmarkDotNet.Attributes;
using Pemberloo.Engine;

namespace Pemberloo.Bench;

/// <summary>
/// One engine frame of the <c>engine</c> scene (1,000 updates, 100 sequences, 50 boxes kept tossing on a
/// plane), headless at 60 frames per game second, as BenchmarkDotNet measures it.
/// </summary>
public class EngineFrameBenchmarks
{
    private EngineHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(frameSeconds: EngineBench.FrameSeconds);
        EngineBench.Populate();
        // The boxes leave their starting rows and land on the plane and on each other.
        for (var i = 0; i < 1200; i++) EngineLoop.Tick(EngineBench.FrameSeconds);
    }

    [Benchmark]
    public void Frame() => EngineLoop.Tick(EngineBench.FrameSeconds);

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();
}
