using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Rolvia.Platform.Logging;

namespace Rolvia.Platform.Storage;

/// <summary>
/// The prefs store: int, float and string values by key that outlive a scene (and the process).
/// A key never written reads 0, 0f or ""; reading a key as another type than it was written with
/// also gives the default, as if it had never been written.
/// </summary>
/// <remarks>
/// <para>
/// Kept in <see cref="FileName"/> in the data folder. Every value carries an HMAC-SHA256 over its key,
/// type and value, keyed by 32 random bytes made for this installation and kept in
/// <see cref="KeyFileName"/> beside it. A value whose check fails (the file was edited) reads as never
/// written and is logged once, when the file is read.
/// </para>
/// <para>
/// Save policy: setting a value changes memory only (the game sets keys several times per life);
/// <see cref="Save"/> hands the file to the save writer (<see cref="KeyedFileWriter"/>) when something
/// changed, which writes it atomically off the caller's thread: a lost life saves the store in the
/// frame the ball is lost. The game saves at scene changes, when the application is paused and at
/// exit. A failed write is logged, and the changes stay pending for the next <see cref="Save"/>.
/// </para>
/// <para>Values belong to the data folder in force: when it changes, pending changes are saved to
/// the old folder and the store is read afresh from the new one.</para>
/// </remarks>
public static class Prefs
{
    /// <summary>The values file, relative to the data folder.</summary>
    public const string FileName = "prefs.json";

    /// <summary>The per-installation MAC key file, relative to the data folder.</summary>
    public const string KeyFileName = "prefs.key";

    private const string Format = "rolvia-prefs";
    private const int Version = 1;
    private const int MacKeySize = 32;

    private enum Kind : byte { Int, Float, String }

    private readonly record struct Value(Kind Kind, int I, float F, string? S);

    private static Dictionary<string, Value>? values;
    private static string? loadedRoot;
    private static byte[]? macKey;
    private static bool dirty;
    /// <summary>Set by the writer thread when a write of the file failed: the changes it carried are pending again.</summary>
    private static volatile bool writeFailed;

    private static readonly List<(string File, string? Copy)> unreported = new();
    private static Action<string, string?>? damaged;

    /// <summary>
    /// Told once for each damaged (or edited) prefs file read: its name and the full path of the copy
    /// kept of it (null when none could be made). Damage found before anyone listens is told as soon
    /// as someone does, since the store may be read before the game is up.
    /// </summary>
    public static Action<string, string?>? Damaged
    {
        get => damaged;
        set
        {
            damaged = value;
            if (value == null) return;
            var told = unreported.ToArray();
            unreported.Clear();
            foreach (var (file, copy) in told) value(file, copy);
        }
    }

    private static void ReportDamage(string file, string? copy)
    {
        if (damaged != null) damaged(file, copy);
        else unreported.Add((file, copy));
    }

    /// <summary>A copy of the damaged file beside it; its full path, or null when none could be made (logged).</summary>
    private static string? KeepCopy(string path, bool move = false)
    {
        try { return AtomicFile.BackupCorrupt(path, move); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"prefs: no copy of the damaged '{Path.GetFileName(path)}' could be kept ({e.Message})");
            return null;
        }
    }

    /// <summary>Whether there are changes that <see cref="Save"/> has not written yet.</summary>
    public static bool HasUnsavedChanges { get { Ensure(); return dirty || writeFailed; } }

    /// <summary>The int stored under <paramref name="key"/>, or 0.</summary>
    public static int GetInt(string key) => GetInt(key, 0);

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue) =>
        Ensure().TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or 0.</summary>
    public static float GetFloat(string key) => GetFloat(key, 0f);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloat(string key, float defaultValue) =>
        Ensure().TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : defaultValue;

    /// <summary>The string stored under <paramref name="key"/>, or "".</summary>
    public static string GetString(string key) => GetString(key, "");

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue) =>
        Ensure().TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S! : defaultValue;

    /// <summary>Stores an int (in memory until <see cref="Save"/>).</summary>
    public static void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));

    /// <summary>Stores a float (in memory until <see cref="Save"/>).</summary>
    public static void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));

    /// <summary>Stores a string (null is stored as ""; in memory until <see cref="Save"/>).</summary>
    public static void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    /// <summary>Whether a value of any type is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => Ensure().ContainsKey(key);

    /// <summary>Removes <paramref name="key"/>.</summary>
    public static void DeleteKey(string key)
    {
        if (Ensure().Remove(key)) dirty = true;
    }

    /// <summary>Removes every key.</summary>
    public static void DeleteAll()
    {
        var v = Ensure();
        if (v.Count > 0) dirty = true;
        v.Clear();
    }

    /// <summary>Writes pending changes to <see cref="FileName"/> (atomically). Never throws; a failure is logged.</summary>
    public static void Save()
    {
        Ensure();
        SaveTo(loadedRoot!);
    }

    /// <summary>
    /// Forgets everything in memory without saving; the next access reads the file again (tests, and a
    /// host whose temporary data folder is about to be removed).
    /// </summary>
    internal static void Reset()
    {
        writeFailed = false;
        unreported.Clear();
        values = null;
        loadedRoot = null;
        macKey = null;
        dirty = false;
    }

    private static void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var v = Ensure();
        if (v.TryGetValue(key, out var old) && old == value) return;
        v[key] = value;
        dirty = true;
    }

    private static Dictionary<string, Value> Ensure()
    {
        var root = DataFolder.Root;
        if (values != null && loadedRoot == root) return values;
        if (values != null && dirty) SaveTo(loadedRoot!);
        Load(root);
        return values!;
    }

    private static void Load(string root)
    {
        values = new Dictionary<string, Value>(StringComparer.Ordinal);
        loadedRoot = root;
        dirty = false;
        macKey = ReadMacKey(root);

        var path = SafePath.Resolve(root, FileName);
        KeyedFileWriter.WaitFor(path);   // a save of this process still on its way is what the file holds
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"prefs: cannot read '{FileName}' ({e.Message}); starting with no values");
            return;
        }

        List<(string Key, Value Value, byte[] Mac)> stored;
        try
        {
            stored = Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException)
        {
            // Moved aside: nothing in it can be read, and the next read starts clean instead of finding it again.
            var copy = KeepCopy(path, move: true);
            string kept = copy != null ? $"; kept it as '{Path.GetFileName(copy)}'" : "";
            Log.Line($"prefs: '{FileName}' is unreadable ({e.Message}){kept}; starting with no values");
            ReportDamage(FileName, copy);
            return;
        }

        int failed = 0;
        foreach (var (key, value, mac) in stored)
        {
            if (macKey != null && CryptographicOperations.FixedTimeEquals(mac, Mac(macKey, key, value)))
                values[key] = value;
            else
            {
                failed++;
                Log.Line($"prefs: value of '{key}' failed its check and was ignored");
            }
        }
        // The next save writes the file without those values: what they were is kept aside first.
        if (failed > 0)
        {
            var copy = KeepCopy(path);
            if (copy != null) Log.Line($"prefs: '{FileName}' kept as '{Path.GetFileName(copy)}' before its {failed} failed value(s) are dropped");
            ReportDamage(FileName, copy);
            // The next save writes the sound values alone, so the damage is met (and copied) once.
            dirty = true;
        }
    }

    private static byte[]? ReadMacKey(string root)
    {
        var path = SafePath.Resolve(root, KeyFileName);
        try
        {
            var key = File.ReadAllBytes(path);
            if (key.Length == MacKeySize) return key;
            Log.Line($"prefs: '{KeyFileName}' is damaged; stored values cannot be checked and a new key will be made");
            KeepCopy(path);
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"prefs: cannot read '{KeyFileName}' ({e.Message})");
            return null;
        }
    }

    private static void SaveTo(string root)
    {
        if (writeFailed) { writeFailed = false; dirty = true; }
        if (!dirty || values == null) return;
        try
        {
            if (macKey == null)
            {
                // Once per installation, and straight to the disk: values checked by a key that never
                // reached it would all read as edited.
                var key = RandomNumberGenerator.GetBytes(MacKeySize);
                AtomicFile.Write(SafePath.Resolve(root, KeyFileName), key);
                macKey = key;
            }
            KeyedFileWriter.WriteWhole(SafePath.Resolve(root, FileName), Serialize(values, macKey), WriteFailed);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            Log.Line($"prefs: could not save '{FileName}' ({e.Message}); the changes stay pending");
        }
    }

    private static void WriteFailed(Exception e)
    {
        Log.Line($"prefs: could not save '{FileName}' ({e.Message}); the changes stay pending");
        writeFailed = true;
    }

    private static byte[] Serialize(Dictionary<string, Value> vals, byte[] key)
    {
        return JsonEnvelope.Write(Format, Version, "values"u8, 256 + vals.Count * 96, w =>
        {
            foreach (var (k, v) in vals)
            {
                w.WriteStartObject(k);
                switch (v.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type"u8, "int");
                        w.WriteNumber("value"u8, v.I);
                        break;
                    case Kind.Float:
                        w.WriteString("type"u8, "float");
                        if (float.IsFinite(v.F)) w.WriteNumber("value"u8, v.F);
                        else w.WriteString("value"u8, v.F.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type"u8, "string");
                        w.WriteString("value"u8, v.S);
                        break;
                }
                w.WriteBase64String("mac"u8, Mac(key, k, v));
                w.WriteEndObject();
            }
        });
    }

    private static List<(string, Value, byte[])> Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"it is not a '{Format}' document");
        string? format = root.TryGetProperty("format", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() : null;
        int? version = root.TryGetProperty("version", out var ver) && ver.ValueKind == JsonValueKind.Number && ver.TryGetInt32(out var n) ? n : null;
        JsonEnvelope.Check(format, version, Format, Version, "values");
        if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("it has no 'values'");

        var list = new List<(string, Value, byte[])>();
        foreach (var p in vals.EnumerateObject())
        {
            // A single damaged value is treated like a tampered one: ignored and logged by the caller.
            var v = p.Value;
            byte[] mac = [];
            Value value = new(Kind.String, 0, 0, null);
            try
            {
                if (v.TryGetProperty("mac", out var m) && m.ValueKind == JsonValueKind.String) mac = m.GetBytesFromBase64();
                var type = v.GetProperty("type").GetString();
                var val = v.GetProperty("value");
                value = type switch
                {
                    "int" => new Value(Kind.Int, val.GetInt32(), 0, null),
                    "float" => new Value(Kind.Float, 0, val.ValueKind == JsonValueKind.String
                        ? float.Parse(val.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture) : val.GetSingle(), null),
                    "string" => new Value(Kind.String, 0, 0, val.GetString() ?? ""),
                    _ => throw new FormatException("unknown type"),
                };
            }
            catch (Exception e) when (e is InvalidOperationException or FormatException or KeyNotFoundException)
            {
                mac = [];
            }
            list.Add((p.Name, value, mac));
        }
        return list;
    }

    private static byte[] Mac(byte[] key, string name, Value v)
    {
        var (kind, text) = v.Kind switch
        {
            Kind.Int => ("int", v.I.ToString(CultureInfo.InvariantCulture)),
            Kind.Float => ("float", BitConverter.SingleToInt32Bits(v.F).ToString("x8", CultureInfo.InvariantCulture)),
            _ => ("string", v.S ?? ""),
        };
        // Length-prefixed fields, so no choice of key and value text can imitate another pair.
        var buffer = new ArrayBufferWriter<byte>(64 + name.Length * 3 + text.Length * 3);
        Append(buffer, "rolvia-prefs/1");
        Append(buffer, name);
        Append(buffer, kind);
        Append(buffer, text);
        return HMACSHA256.HashData(key, buffer.WrittenSpan);
    }

    private static void Append(ArrayBufferWriter<byte> buffer, string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        var span = buffer.GetSpan(4 + n);
        BinaryPrimitives.WriteInt32LittleEndian(span, n);
        Encoding.UTF8.GetBytes(s, span[4..]);
        buffer.Advance(4 + n);
    }
}
