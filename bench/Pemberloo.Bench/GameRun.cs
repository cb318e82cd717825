using System.Diagnostics;
using System.Globalization;

namespace Pemberloo.Bench;

/// <summary>Runs the real executable (or this bench in another mode) as a child process and reads its "bench-" lines.</summary>
internal static class GameRun
{
    /// <summary>The executable's dll: the one built beside the bench, or PEMBERLOO_BENCH_GAME (a published build, say).</summary>
    public static string GameDll => Environment.GetEnvironmentVariable("PEMBERLOO_BENCH_GAME") is { Length: > 0 } other
        ? other
        : Path.Combine(AppContext.BaseDirectory, "Pemberloo.Desktop.dll");
    public static string BenchDll => typeof(GameRun).Assembly.Location;

    /// <summary>Runs <c>dotnet ARGS</c> to its end; null (with the output on stderr) when it failed.</summary>
    public static string? Run(IEnumerable<string> args, TimeSpan timeout) => Run(args, timeout, out _);

    /// <summary>As <see cref="Run(IEnumerable{string}, TimeSpan)"/>, with the child's exit code (-1 when it timed out).</summary>
    public static string? Run(IEnumerable<string> args, TimeSpan timeout, out int exitCode)
    {
        exitCode = -1;
        var folder = Directory.CreateTempSubdirectory("pemberloo-bench-");
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = folder.FullName;
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit((int)timeout.TotalMilliseconds))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                Console.Error.WriteLine($"{string.Join(' ', args)} timed out");
                return null;
            }
            p.WaitForExit();
            exitCode = p.ExitCode;
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"{string.Join(' ', args)} failed ({p.ExitCode}):\n{output.Result}\n{err.Result}");
                return null;
            }
            return output.Result;
        }
        finally
        {
            try { folder.Delete(recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The value of <c>key=</c> on the first line starting with <paramref name="prefix"/>.</summary>
    public static string? Field(string output, string prefix, string key)
    {
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
        var token = line?.Split(' ').FirstOrDefault(t => t.StartsWith(key + "=", StringComparison.Ordinal));
        return token?[(key.Length + 1)..].Trim();
    }

    public static double? Number(string output, string prefix, string key) =>
        Field(output, prefix, key) is { } v && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : null;

    public static double Median(IEnumerable<double> values)
    {
        var list = values.Where(double.IsFinite).Order().ToList();
        if (list.Count == 0) return double.NaN;
        var mid = list.Count / 2;
        return list.Count % 2 == 1 ? list[mid] : (list[mid - 1] + list[mid]) / 2;
    }

    public static string F(double v, string format = "F2") => v.ToString(format, CultureInfo.InvariantCulture);
}
