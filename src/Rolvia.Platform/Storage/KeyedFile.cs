using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Rolvia.Platform.Imaging;
using Rolvia.Platform.Logging;

namespace Rolvia.Platform.Storage;

/// <summary>
/// The keyed save file facility: files of named, typed entries addressed by a relative path in the
/// data folder or among the built-in resources (see <see cref="KeyedFileSettings"/>).
/// </summary>
/// <remarks>
/// <para>
/// Storable types: <c>string</c>, <c>int</c>, <c>float</c>, <c>bool</c>, any enum (stored as its number
/// with the enum's type name; <see cref="KeyCode"/> included), <see cref="DateTime"/>, <c>float[]</c>,
/// <c>int[]</c>, <c>int[][]</c>, <c>string[]</c>, <see cref="Color"/>, <c>Color[]</c>,
/// <see cref="System.Numerics.Vector2"/>, <see cref="System.Numerics.Vector3"/>,
/// <see cref="System.Numerics.Vector4"/>, <see cref="System.Numerics.Quaternion"/>, <c>Vector3[]</c>,
/// <see cref="TransformRecord"/>, <c>TransformRecord[]</c>, <c>byte[]</c>, <see cref="Image"/> (as PNG),
/// and record types registered with <see cref="RegisterRecordType{T}(string, JsonSerializerOptions?)"/>
/// (and arrays of them).
/// </para>
/// <para>
/// Every file holds one versioned JSON document
/// (<c>{"format":"rolvia-keyed","version":1,"entries":{"key":{"type":"int","value":3}}}</c>), optionally
/// enciphered. Each save rewrites the whole file atomically (temporary file, flush to disk, rename), so
/// a crash leaves the old file or the new one, never half of one. A file that does not parse is
/// reported with <see cref="KeyedFileCorruptException"/> and left alone; a save to it first copies it to
/// "&lt;name&gt;.corrupt-&lt;timestamp&gt;" and logs that, then writes the new content.
/// </para>
/// <para>Nothing is cached between calls: each operation reads the file as it is on disk now
/// (use <see cref="KeyedFileCache"/> to keep a whole file in memory), or, while writes saved through
/// <see cref="KeyedFileWriter"/> still wait, as those writes left it.</para>
/// </remarks>
public static class KeyedFile
{
    /// <summary>Suffix <see cref="CreateBackup"/> appends to the file name.</summary>
    public const string BackupSuffix = ".bak";

    // ---- entries ----

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/>, creating the file (and its folders) if needed.</summary>
    /// <exception cref="KeyedFileReadOnlyException">the settings point at the built-in resources.</exception>
    /// <exception cref="ArgumentException">T is not a storable type.</exception>
    public static void Save<T>(string key, T value, string path, KeyedFileSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = settings ?? KeyedFileSettings.Default;
        var full = WritablePath(path, s, "save to");
        var entry = KeyedValueCodec.Encode(value); // an unstorable type fails before the disk is touched
        var doc = ReadForUpdate(path, s, full);
        doc.Entries[key] = entry;
        WriteDocument(full, s, doc);
    }

    /// <summary>Loads the entry <paramref name="key"/> as T.</summary>
    /// <exception cref="KeyedFileKeyNotFoundException">no such entry, or no such file.</exception>
    /// <exception cref="KeyedFileTypeMismatchException">the entry holds another type.</exception>
    /// <exception cref="KeyedFileCorruptException">the file or the entry's value cannot be read.</exception>
    public static T Load<T>(string key, string path, KeyedFileSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = settings ?? KeyedFileSettings.Default;
        var doc = ReadShared(path, s, FullPath(path, s));
        if (doc == null) throw new KeyedFileKeyNotFoundException(path, s.Location, key, fileMissing: true);
        if (!doc.Entries.TryGetValue(key, out var entry)) throw new KeyedFileKeyNotFoundException(path, s.Location, key, fileMissing: false);
        return DecodeEntry<T>(entry, path, s.Location, key);
    }

    /// <summary>Loads the entry <paramref name="key"/> as T, or <paramref name="defaultValue"/> when the file or the entry is absent.</summary>
    /// <exception cref="KeyedFileTypeMismatchException">the entry exists but holds another type.</exception>
    /// <exception cref="KeyedFileCorruptException">the file or the entry's value cannot be read.</exception>
    public static T Load<T>(string key, string path, T defaultValue, KeyedFileSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = settings ?? KeyedFileSettings.Default;
        var doc = ReadShared(path, s, FullPath(path, s));
        if (doc == null || !doc.Entries.TryGetValue(key, out var entry)) return defaultValue;
        return DecodeEntry<T>(entry, path, s.Location, key);
    }

    /// <summary>Whether the file exists and has an entry <paramref name="key"/>.</summary>
    /// <exception cref="KeyedFileCorruptException">the file cannot be read.</exception>
    public static bool KeyExists(string key, string path, KeyedFileSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = settings ?? KeyedFileSettings.Default;
        return ReadShared(path, s, FullPath(path, s))?.Entries.ContainsKey(key) ?? false;
    }

    /// <summary>Removes the entry <paramref name="key"/>; nothing happens when the file or the entry is absent.</summary>
    /// <exception cref="KeyedFileCorruptException">the file cannot be read (it is left as it is).</exception>
    public static void DeleteKey(string key, string path, KeyedFileSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        var s = settings ?? KeyedFileSettings.Default;
        var full = WritablePath(path, s, "delete an entry of");
        var doc = ReadDocument(path, s, full);
        if (doc != null && doc.Entries.Remove(key)) WriteDocument(full, s, doc);
    }

    /// <summary>The entry names of the file, in stored order; empty when the file is absent.</summary>
    public static string[] GetKeys(string path, KeyedFileSettings? settings = null)
    {
        var s = settings ?? KeyedFileSettings.Default;
        return ReadShared(path, s, FullPath(path, s))?.Entries.Keys.ToArray() ?? [];
    }

    /// <summary>
    /// Registers a game record type (e.g. the map header under "MapItem") so it and arrays of it can be
    /// stored. Serialised with System.Text.Json; public fields are included unless
    /// <paramref name="options"/> says otherwise. Registering the same type under the same name again is harmless.
    /// </summary>
    public static void RegisterRecordType<T>(string typeName, JsonSerializerOptions? options = null)
    {
        options ??= new JsonSerializerOptions
        {
            IncludeFields = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
        };
        KeyedValueCodec.Register(typeName, (JsonTypeInfo<T>)options.GetTypeInfo(typeof(T)));
    }

    /// <summary>As <see cref="RegisterRecordType{T}(string, JsonSerializerOptions?)"/>, with source-generated metadata.</summary>
    public static void RegisterRecordType<T>(string typeName, JsonTypeInfo<T> typeInfo)
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        KeyedValueCodec.Register(typeName, typeInfo);
    }

    // ---- whole files ----

    /// <summary>Whether the file exists.</summary>
    public static bool FileExists(string path, KeyedFileSettings? settings = null)
    {
        var s = settings ?? KeyedFileSettings.Default;
        var full = FullPath(path, s);
        return File.Exists(full) || (s.Location == KeyedFileLocation.DataFolder && KeyedFileWriter.IsPending(full));
    }

    /// <summary>Deletes the file; nothing happens when it is absent.</summary>
    public static void DeleteFile(string path, KeyedFileSettings? settings = null)
    {
        var s = settings ?? KeyedFileSettings.Default;
        var full = WritablePath(path, s, "delete");
        File.Delete(full);
        KeyedFileReadCache.Forget(full);
    }

    /// <summary>
    /// Copies a file. With equal encipherment the bytes are copied as they are; otherwise the content is
    /// deciphered with <paramref name="sourceSettings"/> and written with <paramref name="destinationSettings"/>.
    /// </summary>
    /// <exception cref="FileNotFoundException">the source does not exist.</exception>
    public static void CopyFile(string sourcePath, string destinationPath, KeyedFileSettings? sourceSettings = null, KeyedFileSettings? destinationSettings = null)
    {
        var src = sourceSettings ?? KeyedFileSettings.Default;
        var dst = destinationSettings ?? KeyedFileSettings.Default;
        WritablePath(destinationPath, dst, "copy onto");
        bool sameCipher = src.Encryption == dst.Encryption && (src.Encryption == KeyedFileEncryption.None || src.Password == dst.Password);
        var bytes = sameCipher ? ReadFileBytes(sourcePath, src) : LoadRawBytes(sourcePath, src);
        if (sameCipher) AtomicFile.Write(FullPath(destinationPath, dst), bytes);
        else SaveRaw(bytes, destinationPath, dst);
    }

    /// <summary>Copies the file to <paramref name="path"/> + <see cref="BackupSuffix"/> (replacing an older backup) and returns that path.</summary>
    /// <exception cref="FileNotFoundException">the file does not exist.</exception>
    public static string CreateBackup(string path, KeyedFileSettings? settings = null)
    {
        var s = settings ?? KeyedFileSettings.Default;
        WritablePath(path, s, "back up");
        var backup = path + BackupSuffix;
        AtomicFile.Write(FullPath(backup, s), ReadFileBytes(path, s));
        return backup;
    }

    /// <summary>
    /// Raised after a save found its file unreadable and copied it aside before writing it anew, with
    /// the file's relative path and the copy's full path (the game tells the player from here).
    /// </summary>
    public static event Action<string, string>? DamagedFileKeptAside;

    /// <summary>
    /// Keeps a damaged file where nothing will overwrite it: when its document cannot be read at all it
    /// is renamed to "&lt;name&gt;.corrupt-&lt;timestamp&gt;" (later reads find no file and start afresh);
    /// when it reads but an entry is damaged it is copied there (the entry costs its own value only).
    /// Returns the copy's full path, or null when there is no such file.
    /// </summary>
    public static string? KeepDamaged(string path, KeyedFileSettings? settings = null)
    {
        var s = settings ?? KeyedFileSettings.Default;
        var full = WritablePath(path, s, "keep aside");
        if (!File.Exists(full)) return null;
        bool wholeFile;
        try { ReadShared(path, s, full); wholeFile = false; }
        catch (KeyedFileCorruptException) { wholeFile = true; }
        return AtomicFile.BackupCorrupt(full, move: wholeFile);
    }

    /// <summary>
    /// The file's whole content after undoing the settings' encipherment. With encryption none this is
    /// exactly the bytes on disk (even if they happen to be an enciphered file).
    /// </summary>
    /// <exception cref="FileNotFoundException">the file does not exist.</exception>
    /// <exception cref="KeyedFileCorruptException">enciphered settings, but the file cannot be deciphered with them.</exception>
    public static byte[] LoadRawBytes(string path, KeyedFileSettings? settings = null)
    {
        var s = settings ?? KeyedFileSettings.Default;
        var bytes = ReadFileBytes(path, s);
        return s.Encryption == KeyedFileEncryption.None ? bytes : Decipher(bytes, path, s);
    }

    /// <summary>Writes <paramref name="bytes"/> as the whole file, applying the settings' encipherment (atomically).</summary>
    public static void SaveRaw(byte[] bytes, string path, KeyedFileSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var s = settings ?? KeyedFileSettings.Default;
        var full = WritablePath(path, s, "save to");
        AtomicFile.Write(full, s.Encryption == KeyedFileEncryption.None ? bytes : KeyedCipher.Encrypt(bytes, RequirePassword(s)));
    }

    /// <summary>Loads a PNG or JPEG file (level pictures, map icons, minimaps).</summary>
    /// <exception cref="FileNotFoundException">the file does not exist.</exception>
    /// <exception cref="KeyedFileCorruptException">the content is not a readable picture.</exception>
    public static Image LoadImage(string path, KeyedFileSettings? settings = null)
    {
        var s = settings ?? KeyedFileSettings.Default;
        var bytes = LoadRawBytes(path, s);
        try { return Image.Decode(bytes); }
        catch (FormatException e) { throw new KeyedFileCorruptException(path, s.Location, e.Message, e); }
    }

    /// <summary>Writes a picture file: JPEG when the path ends in ".jpg" or ".jpeg", PNG otherwise.</summary>
    public static void SaveImage(Image image, string path, KeyedFileSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(image);
        var ext = Path.GetExtension(path);
        bool jpeg = ext.Equals(".jpg", StringComparison.OrdinalIgnoreCase) || ext.Equals(".jpeg", StringComparison.OrdinalIgnoreCase);
        SaveRaw(jpeg ? image.EncodeJpeg() : image.EncodePng(), path, settings);
    }

    // ---- shared with the cache ----

    internal static string FullPath(string path, KeyedFileSettings s) =>
        s.Location == KeyedFileLocation.BuiltIn ? BuiltInResources.GetFullPath(path) : DataFolder.GetFullPath(path);

    /// <summary>The full path of a file about to be handled on the disk, once its pending writes are there.</summary>
    internal static string WritablePath(string path, KeyedFileSettings s, string operation)
    {
        var full = WritablePathNow(path, s, operation);
        KeyedFileWriter.WaitFor(full);
        return full;
    }

    /// <summary>The full path of a file in the data folder (refusing the built-in resources), without waiting for anything.</summary>
    internal static string WritablePathNow(string path, KeyedFileSettings s, string operation)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (s.Location == KeyedFileLocation.BuiltIn) throw new KeyedFileReadOnlyException(path, operation);
        return FullPath(path, s);
    }

    /// <summary>
    /// The parsed document, or null when there is no file, for the caller to change. With
    /// <paramref name="maxBytes"/> the file must be a regular file of at most that size (see
    /// <see cref="ReadRegularFile"/>).
    /// </summary>
    internal static KeyedDocument? ReadDocument(string path, KeyedFileSettings s, string full, long? maxBytes = null)
    {
        if (s.Location == KeyedFileLocation.DataFolder && KeyedFileWriter.TryRead(full, out var saved)) return saved;
        if (Cached(s) && maxBytes == null) return ReadShared(path, s, full)?.Clone();
        return ReadFromDisk(path, s, full, maxBytes);
    }

    /// <summary>
    /// As <see cref="ReadDocument"/>, for reading only: the document may be the one the read cache
    /// holds, so the caller must not change it.
    /// </summary>
    internal static KeyedDocument? ReadShared(string path, KeyedFileSettings s, string full)
    {
        if (s.Location != KeyedFileLocation.DataFolder) return ReadFromDisk(path, s, full, null);
        if (KeyedFileWriter.TryRead(full, out var saved)) return saved;
        return Cached(s) ? KeyedFileReadCache.Read(full, () => ReadFromDisk(path, s, full, null)) : ReadFromDisk(path, s, full, null);
    }

    // The game's own files are plain; an enciphered one is read as it always was, so the settings it is read with decide.
    private static bool Cached(KeyedFileSettings s) => s.Location == KeyedFileLocation.DataFolder && s.Encryption == KeyedFileEncryption.None;

    private static KeyedDocument? ReadFromDisk(string path, KeyedFileSettings s, string full, long? maxBytes)
    {
        byte[] bytes;
        try { bytes = maxBytes is { } max ? ReadRegularFile(path, s, full, max) : File.ReadAllBytes(full); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        if (s.Encryption == KeyedFileEncryption.None)
        {
            if (KeyedCipher.LooksEnciphered(bytes))
                throw new KeyedFileCorruptException(path, s.Location, "it is enciphered; open it with the enciphered settings it was saved with");
        }
        else
        {
            bytes = Decipher(bytes, path, s);
        }
        try { return KeyedDocument.Parse(bytes); }
        catch (InvalidDataException e) { throw new KeyedFileCorruptException(path, s.Location, e.Message, e); }
    }

    /// <summary>
    /// The document to add to before a save. An unreadable file is copied aside first (and that is
    /// logged), so the save that follows never destroys bytes nobody could read back.
    /// </summary>
    internal static KeyedDocument ReadForUpdate(string path, KeyedFileSettings s, string full)
    {
        try
        {
            return ReadDocument(path, s, full) ?? new KeyedDocument();
        }
        catch (KeyedFileCorruptException e)
        {
            var backup = AtomicFile.BackupCorrupt(full);
            Log.Line($"{e.Message}; kept it as '{Path.GetFileName(backup)}' and wrote it anew");
            try { DamagedFileKeptAside?.Invoke(path, backup); }
            catch (Exception) { /* a listener's fault must not cost the save */ }
            return new KeyedDocument();
        }
    }

    /// <summary>
    /// The bytes of a file from outside, read only when it is a regular file (a link is followed to
    /// its final target) of 1 to <paramref name="maxBytes"/> bytes, and never more than that many.
    /// Devices, pipes and sockets report no size, so they are refused before they are ever opened:
    /// reading one could block for ever or never end.
    /// </summary>
    /// <exception cref="KeyedFileRefusedException">not a regular file, empty, or too large.</exception>
    internal static byte[] ReadRegularFile(string path, KeyedFileSettings s, string full, long maxBytes)
    {
        FileSystemInfo info = new FileInfo(full);
        if (info.LinkTarget != null)
            info = File.ResolveLinkTarget(full, returnFinalTarget: true) ?? throw new FileNotFoundException(null, full);
        if (!info.Exists)
        {
            if (Directory.Exists(info.FullName)) throw new KeyedFileRefusedException(path, s.Location, "it is a folder, not a file");
            throw new FileNotFoundException(null, full);
        }
        if (info is not FileInfo f) throw new KeyedFileRefusedException(path, s.Location, "it is not a regular file");
        long length = f.Length;
        if (length == 0) throw new KeyedFileRefusedException(path, s.Location, "it is empty or not a regular file (a device, pipe or socket)");
        if (length > maxBytes) throw new KeyedFileRefusedException(path, s.Location, $"it holds {length} bytes, more than the {maxBytes} allowed");
        using var fs = new FileStream(f.FullName, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = fs.Read(buffer, read, buffer.Length - read);
            if (n == 0) break;
            read += n;
        }
        // It may have grown since it was measured: what lies beyond the measured size is not read.
        if (fs.ReadByte() >= 0) throw new KeyedFileRefusedException(path, s.Location, "it changed size while it was read");
        return read == buffer.Length ? buffer : buffer[..read];
    }

    internal static void WriteDocument(string full, KeyedFileSettings s, KeyedDocument doc) => WriteBytes(full, s, doc.Serialize());

    /// <summary>A document's plain bytes written as the whole file, enciphered as the settings say.</summary>
    internal static void WriteBytes(string full, KeyedFileSettings s, byte[] plain)
    {
        var bytes = plain;
        if (s.Encryption != KeyedFileEncryption.None) bytes = KeyedCipher.Encrypt(bytes, RequirePassword(s));
        AtomicFile.Write(full, bytes);
    }

    internal static T DecodeEntry<T>(KeyedEntry entry, string path, KeyedFileLocation location, string key)
    {
        try
        {
            return KeyedValueCodec.Decode<T>(entry, path, location, key);
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidOperationException or OverflowException)
        {
            throw new KeyedFileCorruptException(path, location, $"entry '{key}' ({entry.Describe()}) has a damaged value: {e.Message}", e);
        }
    }

    private static byte[] ReadFileBytes(string path, KeyedFileSettings s)
    {
        var full = FullPath(path, s);
        if (s.Location == KeyedFileLocation.DataFolder) KeyedFileWriter.WaitFor(full);
        try { return File.ReadAllBytes(full); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new FileNotFoundException($"{KeyedFileException.Describe(path, s.Location)} does not exist", full, e);
        }
    }

    private static byte[] Decipher(byte[] bytes, string path, KeyedFileSettings s)
    {
        var plain = KeyedCipher.Decrypt(bytes, RequirePassword(s), out var reason);
        return plain ?? throw new KeyedFileCorruptException(path, s.Location, reason!);
    }

    private static string RequirePassword(KeyedFileSettings s) =>
        string.IsNullOrEmpty(s.Password) ? throw new ArgumentException("enciphered keyed file settings need a password") : s.Password;
}
