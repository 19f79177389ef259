namespace Rolvia.Platform.Storage;

/// <summary>Base of the keyed file facility's errors; the message always names the file.</summary>
public class KeyedFileException : Exception
{
    /// <summary>The file's relative path as the caller gave it.</summary>
    public string FilePath { get; }

    /// <summary>Where the file was looked for.</summary>
    public KeyedFileLocation Location { get; }

    internal KeyedFileException(string filePath, KeyedFileLocation location, string message, Exception? inner = null)
        : base(message, inner)
    {
        FilePath = filePath;
        Location = location;
    }

    internal static string Describe(string path, KeyedFileLocation location) =>
        $"keyed file '{path}' ({(location == KeyedFileLocation.BuiltIn ? "built-in resources" : "data folder")})";
}

/// <summary>Loading an entry without a default when the file has no such entry (or no file exists).</summary>
public sealed class KeyedFileKeyNotFoundException : KeyedFileException
{
    /// <summary>The missing entry's name.</summary>
    public string Key { get; }

    internal KeyedFileKeyNotFoundException(string filePath, KeyedFileLocation location, string key, bool fileMissing)
        : base(filePath, location, $"{Describe(filePath, location)} has no entry '{key}'" + (fileMissing ? " (the file does not exist)" : ""))
    {
        Key = key;
    }
}

/// <summary>Loading an entry as a different type than the one it was saved with.</summary>
public sealed class KeyedFileTypeMismatchException : KeyedFileException
{
    /// <summary>The entry's name.</summary>
    public string Key { get; }

    /// <summary>The type name stored in the file (e.g. "int", "enum LevelTime", "MapItem").</summary>
    public string StoredType { get; }

    /// <summary>The type name asked for.</summary>
    public string RequestedType { get; }

    internal KeyedFileTypeMismatchException(string filePath, KeyedFileLocation location, string key, string storedType, string requestedType)
        : base(filePath, location, $"{Describe(filePath, location)}: entry '{key}' holds {storedType}, not {requestedType}")
    {
        Key = key;
        StoredType = storedType;
        RequestedType = requestedType;
    }
}

/// <summary>
/// A file (or one of its entries) that cannot be read: not a keyed file document, an unknown format
/// version, a damaged value, or encipherment that does not match the settings. The file is left as it
/// is; a later save first copies it to "&lt;name&gt;.corrupt-&lt;timestamp&gt;".
/// </summary>
public sealed class KeyedFileCorruptException : KeyedFileException
{
    /// <summary>What is wrong, without the file name.</summary>
    public string Reason { get; }

    internal KeyedFileCorruptException(string filePath, KeyedFileLocation location, string reason, Exception? inner = null)
        : base(filePath, location, $"{Describe(filePath, location)} is unreadable: {reason}", inner)
    {
        Reason = reason;
    }
}

/// <summary>An attempt to write, delete or back up a file among the read-only built-in resources.</summary>
public sealed class KeyedFileReadOnlyException : KeyedFileException
{
    internal KeyedFileReadOnlyException(string filePath, string operation)
        : base(filePath, KeyedFileLocation.BuiltIn, $"{Describe(filePath, KeyedFileLocation.BuiltIn)} is read only: cannot {operation} it")
    {
    }
}

/// <summary>A file from outside refused before it is read: not a regular file, empty, or larger than allowed.</summary>
public sealed class KeyedFileRefusedException : KeyedFileException
{
    /// <summary>Why it was refused, without the file name.</summary>
    public string Reason { get; }

    internal KeyedFileRefusedException(string filePath, KeyedFileLocation location, string reason)
        : base(filePath, location, $"{Describe(filePath, location)} is refused: {reason}")
    {
        Reason = reason;
    }
}
