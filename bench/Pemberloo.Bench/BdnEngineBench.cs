namespace Pemberloo.Bench;

/// <summary>The engine frame under BenchmarkDotNet (<see cref="EngineFrameBenchmarks"/>), short job.</summary>
public sealed class BdnEngineBench : IBench
{
    public string Name => "bdn-engine";

    public int Run(string[] args) => BdnConfig.Run<EngineFrameBenchmarks>();
}
