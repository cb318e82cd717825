using Pemberloo.Engine;
using Pemberloo.Platform.Storage;

// Usage: Pemberloo.SaveCrashChild <save file>
// Opens the store, then saves an increasing counter and a list of the last three values, forever.
// After both saves of a round returned it prints "committed <n>", so the parent knows that
// value was on the disk when it kills this process.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Pemberloo.SaveCrashChild <save file>");
    return 2;
}

Debug.SetConsoleEnabled(false);
Debug.AddSink(new StderrSink());
using var store = SaveStore.Open(args[0]);
if (store.IsInMemory)
{
    Console.Error.WriteLine("the save file could not be opened");
    return 3;
}
var counter = store.KeyExists("counter") ? store.Load<int>("counter") : 0;
Console.Out.WriteLine($"opened {counter}");
while (true)
{
    counter++;
    store.Save("counter", counter);
    store.Save("recent", new List<int> { counter - 2, counter - 1, counter });
    Console.Out.WriteLine($"committed {counter}");
}

internal sealed class StderrSink : ILogSink
{
    public void Write(in LogEntry entry) => Console.Error.WriteLine(entry.Message);
}
