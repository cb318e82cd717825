using System.Runtime.CompilerServices;

namespace Pemberloo.Game.Common;

/// <summary>Stops a loop that reports from the same call site more than <see cref="DetectionThreshold"/> times in a row.</summary>
public static class InfiniteLoopDetector
{
    public const int DetectionThreshold = 100000;

    private static string prevPoint = "";
    private static int detectionCount;

    public static void Run([CallerMemberName] string mn = "", [CallerFilePath] string fp = "", [CallerLineNumber] int ln = 0)
    {
        var point = string.Format("{0}{1} : {2}()", fp, ln, mn);
        if (string.Equals(point, prevPoint, StringComparison.Ordinal)) detectionCount++;
        else detectionCount = 0;
        if (detectionCount > DetectionThreshold) throw new InvalidOperationException("Infinite Loop Detected: \n" + point + "\n\n");
        prevPoint = point;
    }

    internal static int DetectionCount => detectionCount;
}
