using System.Globalization;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Pemberloo.Bench;

/// <summary>
/// The BenchmarkDotNet setup of the <c>bdn-*</c> entries: one short job run in this process (the engine's
/// statics and the save file belong to it), allocations measured, results written under the temporary folder.
/// </summary>
internal static class BdnConfig
{
    public static IConfig Short() => DefaultConfig.Instance
        .AddJob(Job.ShortRun.WithLaunchCount(1).WithToolchain(InProcessEmitToolchain.Instance))
        .AddDiagnoser(MemoryDiagnoser.Default)
        .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "pemberloo-bdn"))
        .WithOptions(ConfigOptions.DisableLogFile);

    /// <summary>Runs the benchmarks of <typeparamref name="T"/> and prints their means and allocations on one last line; 1 when one failed.</summary>
    public static int Run<T>()
    {
        var summary = BenchmarkRunner.Run<T>(Short());
        var failed = summary.HasCriticalValidationErrors || summary.Reports.Length == 0 || summary.Reports.Any(r => !r.Success);
        var figures = summary.Reports.Where(r => r.Success && r.ResultStatistics is not null).Select(r => string.Format(CultureInfo.InvariantCulture,
            "{0} {1:F1} us mean, {2} B/op", r.BenchmarkCase.Descriptor.WorkloadMethod.Name, r.ResultStatistics!.Mean / 1000.0,
            r.GcStats.GetBytesAllocatedPerOperation(r.BenchmarkCase)?.ToString(CultureInfo.InvariantCulture) ?? "?"));
        Console.WriteLine(typeof(T).Name + ": " + (failed ? "FAILED; " : "") + string.Join("; ", figures));
        return failed ? 1 : 0;
    }
}
