namespace Rolvia.Platform.Storage;

/// <summary>
/// A whole keyed file held in memory: read once when made, then entries are read and changed in
/// memory only, and <see cref="Sync"/> writes them all back (atomically, like every save).
/// Map loaders use it to read many entries of one file without reading the file each time.
/// </summary>
public sealed class KeyedFileCache
{
    private KeyedDocument doc;

    /// <summary>The file's relative path.</summary>
    public string Path { get; }

    /// <summary>The settings the file is read and written with.</summary>
    public KeyedFileSettings Settings { get; }

    /// <summary>Reads <paramref name="path"/> now; a missing file gives an empty cache (created on the first <see cref="Sync"/>).</summary>
    /// <exception cref="KeyedFileCorruptException">the file cannot be read.</exception>
    public KeyedFileCache(string path, KeyedFileSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        Settings = settings ?? KeyedFileSettings.Default;
        doc = KeyedFile.ReadDocument(path, Settings, KeyedFile.FullPath(path, Settings)) ?? new KeyedDocument();
    }

    /// <summary>
    /// Reads a file that comes from outside: only a regular file of at most <paramref name="maxBytes"/>
    /// bytes is read at all; a missing file gives an empty cache.
    /// </summary>
    /// <exception cref="KeyedFileRefusedException">not a regular file, empty, or too large.</exception>
    /// <exception cref="KeyedFileCorruptException">the file cannot be read.</exception>
    public KeyedFileCache(string path, KeyedFileSettings? settings, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        Settings = settings ?? KeyedFileSettings.Default;
        doc = KeyedFile.ReadDocument(path, Settings, KeyedFile.FullPath(path, Settings), maxBytes) ?? new KeyedDocument();
    }

    /// <summary>
    /// How many items the array stored under <paramref name="key"/> holds, counted without decoding it;
    /// -1 when there is no such entry or it holds no array.
    /// </summary>
    public int ArrayLength(string key)
    {
        if (!doc.Entries.TryGetValue(key, out var entry)) return -1;
        var reader = new System.Text.Json.Utf8JsonReader(entry.Raw.Span);
        try
        {
            if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartArray) return -1;
            int n = 0;
            while (reader.Read() && reader.TokenType != System.Text.Json.JsonTokenType.EndArray)
            {
                n++;
                reader.Skip();
            }
            return n;
        }
        catch (System.Text.Json.JsonException) { return -1; }
    }

    private KeyedFileCache(string path, KeyedFileSettings settings, KeyedDocument document)
    {
        Path = path;
        Settings = settings;
        doc = document;
    }

    /// <summary>
    /// A cache that starts with no entries, without reading the file (which may be unreadable); the
    /// first <see cref="Sync"/> copies an unreadable file aside before writing.
    /// </summary>
    public static KeyedFileCache Empty(string path, KeyedFileSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new KeyedFileCache(path, settings ?? KeyedFileSettings.Default, new KeyedDocument());
    }

    /// <summary>Number of entries in memory.</summary>
    public int Count => doc.Entries.Count;

    /// <summary>Whether an entry <paramref name="key"/> is in memory.</summary>
    public bool KeyExists(string key) => doc.Entries.ContainsKey(key);

    /// <summary>The entry names, in stored order.</summary>
    public string[] GetKeys() => doc.Entries.Keys.ToArray();

    /// <summary>Reads an entry as T (errors as <see cref="KeyedFile.Load{T}(string, string, KeyedFileSettings?)"/>).</summary>
    public T Load<T>(string key)
    {
        if (!doc.Entries.TryGetValue(key, out var entry)) throw new KeyedFileKeyNotFoundException(Path, Settings.Location, key, fileMissing: false);
        return KeyedFile.DecodeEntry<T>(entry, Path, Settings.Location, key);
    }

    /// <summary>Reads an entry as T, or <paramref name="defaultValue"/> when it is absent.</summary>
    public T Load<T>(string key, T defaultValue) =>
        doc.Entries.TryGetValue(key, out var entry) ? KeyedFile.DecodeEntry<T>(entry, Path, Settings.Location, key) : defaultValue;

    /// <summary>Sets an entry in memory (the value is encoded now, so later changes to an array do not leak in).</summary>
    public void Save<T>(string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        doc.Entries[key] = KeyedValueCodec.Encode(value);
    }

    /// <summary>Removes an entry from memory; returns whether it was there.</summary>
    public bool DeleteKey(string key) => doc.Entries.Remove(key);

    /// <summary>Removes every entry from memory (the file itself changes only at the next <see cref="Sync"/>).</summary>
    public void Clear() => doc = new KeyedDocument();

    /// <summary>The entries in memory now, for a save that writes them later.</summary>
    internal KeyedDocument Snapshot() => doc.Clone();

    /// <summary>The plain document as <see cref="Sync"/> would write it, before encipherment.</summary>
    public byte[] GetRawBytes() => doc.Serialize();

    /// <summary>
    /// Writes every entry in memory to the file. If the file on disk has meanwhile become unreadable it is
    /// copied aside first, as with every save.
    /// </summary>
    /// <exception cref="KeyedFileReadOnlyException">the file is among the built-in resources.</exception>
    public void Sync()
    {
        var full = KeyedFile.WritablePath(Path, Settings, "sync");
        KeyedFile.ReadForUpdate(Path, Settings, full);
        KeyedFile.WriteDocument(full, Settings, doc);
    }
}
