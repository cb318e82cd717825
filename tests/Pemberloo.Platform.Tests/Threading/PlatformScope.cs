using System.Collections.Concurrent;
using Pemberloo.Engine;

namespace Pemberloo.Platform.Tests.Threading;

/// <summary>
/// A headless engine with the platform services installed over a fresh temporary data folder;
/// everything is reset and the folder deleted afterwards.
/// </summary>
public sealed class PlatformScope : HostRig
{
    public PlatformScope(PlatformOptions? options = null, string? dataFolder = null)
    {
        Folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "pemberloo-platform-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        PlatformServices.Install((options ?? new PlatformOptions()) with { DataFolder = Folder });
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public string Folder { get; }

    public int MainThreadId { get; }

    public string File(string name) => Path.Combine(Folder, name);

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Records what happens, and on which thread, from any thread.</summary>
public sealed class EventLog
{
    private readonly ConcurrentQueue<(string what, int thread)> _entries = new();

    public void Add(string what) => _entries.Enqueue((what, Environment.CurrentManagedThreadId));

    public string[] Names => _entries.Select(e => e.what).ToArray();

    public int[] Threads => _entries.Select(e => e.thread).ToArray();

    public int ThreadOf(string what) => _entries.First(e => e.what == what).thread;

    public bool Has(string what) => _entries.Any(e => e.what == what);
}

/// <summary>A behaviour that records the application's pause notices into an <see cref="EventLog"/>.</summary>
public sealed class PauseRecorder : Behaviour
{
    public EventLog? Events;

    protected override void OnApplicationPause(bool paused) => Events?.Add(paused ? "pause" : "resume");
}
