namespace Pemberloo.Platform.Storage;

/// <summary>
/// The lock that keeps one game on one save: an exclusive OS lock (flock) on <c>&lt;save&gt;.lock</c>,
/// held for as long as the store is open and released by the OS when the process ends, however it
/// ends. The file itself is left in place: deleting it could let two processes lock two different files.
/// </summary>
internal sealed class SaveFileLock : IDisposable
{
    private readonly FileStream _stream;

    private SaveFileLock(FileStream stream) => _stream = stream;

    public static string PathFor(string savePath) => savePath + ".lock";

    /// <summary>
    /// Takes the lock beside <paramref name="savePath"/>. Throws <see cref="SaveFileInUseException"/>
    /// when another process (or another store in this one) holds it; answers null with the
    /// <paramref name="problem"/> when the lock file can neither be created nor opened (a read-only
    /// folder without one: no copy of the game can write there either).
    /// </summary>
    public static SaveFileLock? Acquire(string savePath, out string? problem)
    {
        problem = null;
        var path = PathFor(savePath);
        try
        {
            return new SaveFileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new SaveFileInUseException(savePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder: lock the existing lock file through a read-only handle, if there is one.
            try
            {
                if (File.Exists(path)) return new SaveFileLock(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
            catch (IOException again) when (IsHeldElsewhere(again))
            {
                throw new SaveFileInUseException(savePath);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                e = again;
            }
            problem = $"the lock file {path} cannot be created ({e.Message})";
            return null;
        }
    }

    /// <summary>flock answers EWOULDBLOCK (11) when another open file holds the lock; .NET reports it as a sharing violation.</summary>
    private static bool IsHeldElsewhere(IOException e) =>
        e.HResult is 11 or unchecked((int)0x80070020) || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    public void Dispose() => _stream.Dispose();
}
