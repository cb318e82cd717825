using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pemberloo.Desktop.Window;

/// <summary>
/// Opens the raylib window and survives a failed start of the window system. raylib 5.5 carries on after
/// GLFW fails to start (an X server too busy to accept one more connection refuses it now and then; a
/// display without GLX) and then calls OpenGL through null pointers: the process dies by SIGSEGV inside
/// <c>InitWindow</c>. raylib's
/// log is watched while the window opens; on that failure, which the process cannot come back from, it is
/// started again in place (same arguments, same process id) once, after a short pause; a second failure
/// ends it with a message and the failure exit code instead of a crash.
/// </summary>
internal static unsafe partial class WindowStart
{
    /// <summary>Set in the environment of the restarted process, so that it restarts only once.</summary>
    internal const string RetryVariable = "PEMBERLOO_WINDOW_RETRY";

    // raylib's own verdicts, and GLFW's errors that leave no window: no display connection (65550), no
    // OpenGL on the display (65542, a server without GLX), no OpenGL of the version asked for (65543).
    // raylib goes on from each of them to a crash, some before it logs its verdict.
    private static readonly string[] FatalStarts =
    [
        "GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window",
        "GLFW: Error: 65550 ", "GLFW: Error: 65542 ", "GLFW: Error: 65543 ",
    ];

    private static bool _opening;

    private static string? _restartDirectory;

    /// <summary>
    /// raylib's <c>InitWindow</c>, with only errors of raylib's own log shown afterwards. A restart runs in
    /// <paramref name="workingDirectory"/> (the one the process started in, when the window opens elsewhere).
    /// </summary>
    public static void InitWindow(int width, int height, string title, string? workingDirectory = null)
    {
        _restartDirectory = workingDirectory;
        Raylib.SetTraceLogCallback(&OnTrace);
        // The failures of the window system are warnings: listen to those while the window opens.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _opening = true;
        try
        {
            Raylib.InitWindow(width, height, title);
        }
        finally
        {
            _opening = false;
            Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        }
    }

    /// <summary>Whether a line of raylib's log says the window system could not start.</summary>
    internal static bool IsFatalStart(string message) =>
        Array.Exists(FatalStarts, f => message.StartsWith(f, StringComparison.Ordinal));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((nint)text, (nint)args);
            if (_opening && IsFatalStart(message)) Restart(message);
            if (level >= (int)TraceLogLevel.Error) Console.Out.WriteLine("ERROR: " + message);
        }
        catch
        {
            // Nothing may leave a native callback.
        }
    }

    private static void Restart(string message)
    {
        Console.Out.Flush();
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable(RetryVariable) == "1")
        {
            Console.Error.WriteLine($"Cannot open a window: {message}. Use --headless to run without one.");
            Console.Error.Flush();
            Exit(DesktopApp.ExitFailure);
        }
        Console.Error.WriteLine($"Window: {message}; starting again.");
        Console.Error.Flush();
        Thread.Sleep(250);
        // Relative paths among the arguments mean what they meant at the start.
        if (_restartDirectory is not null) Directory.SetCurrentDirectory(_restartDirectory);
        var args = File.ReadAllBytes("/proc/self/cmdline");
        var argv = Split(args);
        var env = new List<string>();
        foreach (System.Collections.DictionaryEntry e in Environment.GetEnvironmentVariables())
            if ((string)e.Key != RetryVariable) env.Add($"{e.Key}={e.Value}");
        env.Add(RetryVariable + "=1");
        var argvPtrs = Pointers(argv);
        var envPtrs = Pointers(env);
        Exec("/proc/self/exe", argvPtrs, envPtrs);
        // Only reached when the restart itself failed.
        Console.Error.WriteLine($"Cannot open a window: {message}, and the restart failed (errno {Marshal.GetLastPInvokeError()}).");
        Console.Error.Flush();
        Exit(DesktopApp.ExitFailure);
    }

    private static List<string> Split(byte[] nulSeparated)
    {
        var list = new List<string>();
        var start = 0;
        for (var i = 0; i < nulSeparated.Length; i++)
        {
            if (nulSeparated[i] != 0) continue;
            list.Add(System.Text.Encoding.UTF8.GetString(nulSeparated, start, i - start));
            start = i + 1;
        }
        return list;
    }

    private static nint[] Pointers(List<string> strings)
    {
        var result = new nint[strings.Count + 1];
        for (var i = 0; i < strings.Count; i++) result[i] = Marshal.StringToCoTaskMemUTF8(strings[i]);
        return result;
    }

    [LibraryImport("libc", EntryPoint = "execve", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Exec(string path, nint[] argv, nint[] envp);

    [LibraryImport("libc", EntryPoint = "_exit")]
    private static partial void Exit(int code);
}
