namespace Pemberloo.Bench;

/// <summary>The save store's save and load under BenchmarkDotNet (<see cref="SaveStoreBenchmarks"/>), short job.</summary>
public sealed class BdnSaveBench : IBench
{
    public string Name => "bdn-save";

    public int Run(string[] args) => BdnConfig.Run<SaveStoreBenchmarks>();
}
