using Pemberloo.Engine;

namespace Pemberloo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return DesktopApp.Run(args);
        }
        catch (Exception e)
        {
            // The whole story goes to the log sinks other than the console; the player gets one line.
            Debug.SetConsoleEnabled(false);
            Debug.LogError("Pemberloo stopped on an unexpected error: " + e);
            Console.Error.WriteLine($"Pemberloo stopped: {e.GetType().Name}: {FirstLine(e.Message)}" + (DesktopApp.LogFilePath is { } log ? $" (details in {log})" : ""));
            return 1;
        }
    }

    private static string FirstLine(string text)
    {
        var i = text.IndexOfAny(['\r', '\n']);
        return i < 0 ? text : text[..i];
    }
}
