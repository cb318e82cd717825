namespace Pemberloo.Platform.Storage;

/// <summary>A save store operation failed; <see cref="Key"/> names the key involved, when there is one.</summary>
public class SaveStoreException : Exception
{
    public SaveStoreException(string message, string? key = null, Exception? inner = null) : base(message, inner)
    {
        Key = key;
    }

    public string? Key { get; }
}

/// <summary>A load asked for a key that holds no value.</summary>
public sealed class SaveKeyNotFoundException : SaveStoreException
{
    public SaveKeyNotFoundException(string key)
        : base($"No saved value under key \"{key}\".", key)
    {
    }
}

/// <summary>A load asked for a type the stored value cannot be converted to.</summary>
public sealed class SaveTypeMismatchException : SaveStoreException
{
    public SaveTypeMismatchException(string key, string storedType, string requestedType)
        : base($"The saved value under key \"{key}\" is {storedType} and cannot be loaded as {requestedType}.", key)
    {
        StoredType = storedType;
        RequestedType = requestedType;
    }

    public string StoredType { get; }
    public string RequestedType { get; }
}

/// <summary>An import was refused because of one of its lines; nothing was written.</summary>
public sealed class SaveImportException : SaveStoreException
{
    public SaveImportException(int lineNumber, string detail, string? key = null)
        : base($"Import line {lineNumber}: {detail}. Nothing was imported.", key)
    {
        LineNumber = lineNumber;
    }

    /// <summary>The 1-based number of the offending line.</summary>
    public int LineNumber { get; }
}

/// <summary>Raised while opening a file that is not a sound save file (damaged, or not ours).</summary>
internal sealed class DamagedSaveFileException : Exception
{
    public DamagedSaveFileException(string reason, Exception? inner = null) : base(reason, inner)
    {
    }
}

/// <summary>Another copy of the game (or another store in this process) has the save file open.</summary>
public sealed class SaveFileInUseException : SaveStoreException
{
    public SaveFileInUseException(string path)
        : base($"The save file {path} is in use by another copy of Pemberloo.")
    {
        Path = path;
    }

    public string Path { get; }
}
