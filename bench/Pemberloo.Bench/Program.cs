using System.Reflection;

namespace Pemberloo.Bench;

/// <summary>A named benchmark, run as <c>dotnet run -c Release --project bench/Pemberloo.Bench -- NAME</c>.</summary>
public interface IBench
{
    string Name { get; }

    /// <summary>Runs the benchmark and prints its figures; the last line is the summary.</summary>
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBench).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBench)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (args.Length == 0 || benches.All(b => b.Name != args[0]))
        {
            Console.Error.WriteLine("usage: Pemberloo.Bench <" + string.Join("|", benches.Select(b => b.Name)) + "> [args]");
            return 2;
        }
        return benches.First(b => b.Name == args[0]).Run(args[1..]);
    }
}
