using System.Collections;
using System.Reflection;
using Pemberloo.Engine;

namespace Pemberloo.Platform.Tests.Storage;

// The game's saved record shapes: classes with public fields.
public class CardDB
{
    public int currentCardLevel;
    public List<int> currentCardPower = [];
    public List<int> currentCardAmount = [];
}

public class OpponentCardDB
{
    public List<int> currentCardPower = [];
    public List<int> currentCardAmount = [];
}

public class ImageGained
{
    public List<int> imageGainedList = [];
}

public class SlotState
{
    public List<int> slotStates = [];
}

/// <summary>A fresh folder under the temporary directory, deleted afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "pemberloo-save-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names(string pattern) =>
        Directory.GetFiles(Path, pattern).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Captures the log for the duration of a test. Tests run in parallel: filter lines by a path of your own.</summary>
public sealed class LogCapture : IDisposable
{
    public LogCapture() => Debug.AddSink(Sink);

    public CaptureLogSink Sink { get; } = new();

    public string[] LinesWith(string text) => Sink.Messages.Where(m => m.Contains(text, StringComparison.Ordinal)).ToArray();

    public void Dispose() => Debug.RemoveSink(Sink);
}

public static class Deep
{
    /// <summary>
    /// Compares values field by field (public instance fields of classes, lists element by
    /// element), independently of the store's serialiser, so a dropped field shows up.
    /// </summary>
    public static void Equal(object? expected, object? actual, string path = "value")
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: expected {expected ?? "null"}, got {actual ?? "null"}");
            return;
        }
        Assert.True(expected.GetType() == actual.GetType(), $"{path}: expected a {expected.GetType().Name}, got a {actual.GetType().Name}");
        switch (expected)
        {
            case string or ValueType:
                Assert.True(expected.Equals(actual), $"{path}: expected {expected}, got {actual}");
                break;
            case IList list:
            {
                var other = (IList)actual;
                Assert.True(list.Count == other.Count, $"{path}: expected {list.Count} items, got {other.Count}");
                for (var i = 0; i < list.Count; i++) Equal(list[i], other[i], $"{path}[{i}]");
                break;
            }
            default:
                foreach (var field in expected.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                    Equal(field.GetValue(expected), field.GetValue(actual), $"{path}.{field.Name}");
                break;
        }
    }
}
