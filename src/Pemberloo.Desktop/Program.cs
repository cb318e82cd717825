using Pemberloo.Engine;

namespace Pemberloo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Window.LaunchTrace.AtMain();
        try
        {
            return DesktopApp.Run(args);
        }
        catch (Exception e)
        {
            // The whole story goes to the log file (the --log one, else crash.log in the data
            // folder), not to the console: the player gets one line.
            Debug.SetConsoleEnabled(false);
            var log = DesktopApp.LogFilePath ?? CrashLog();
            Debug.LogError("Pemberloo stopped on an unexpected error: " + e);
            Console.Error.WriteLine($"Pemberloo stopped: {e.GetType().Name}: {FirstLine(e.Message)}" + (log is not null ? $" (details in {log})" : ""));
            return 1;
        }
    }

    private static string? CrashLog()
    {
        try
        {
            var path = Path.Combine(Application.persistentDataPath, "crash.log");
            Debug.AddSink(new FileLogSink(path));
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static string FirstLine(string text)
    {
        var i = text.IndexOfAny(['\r', '\n']);
        return i < 0 ? text : text[..i];
    }
}
