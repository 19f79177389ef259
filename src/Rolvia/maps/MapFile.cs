using System.Globalization;
using System.Numerics;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// One map file opened as a cached keyed file, read soundly: map files may come from outside (custom
/// maps), so every read that could fail on a damaged or hostile file reports one log line and gives
/// the caller something safe instead of an exception.
/// </summary>
public sealed class MapFile
{
    /// <summary>Positions and scales beyond this are refused as absurd.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>The largest map file read at all (the built-in courses hold a few kilobytes).</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    /// <summary>The most items any one array of a map may hold (a section's names, placements or further values).</summary>
    public const int MaxEntriesPerSection = 50_000;

    /// <summary>The most pieces all sections of a map may hold together.</summary>
    public const int MaxEntries = 50_000;

    /// <summary>Entries the loaders cannot do without.</summary>
    public static readonly string[] RequiredKeys = ["MapItem", "LevelInfoTime", "LevelInfoWeather", "Destination"];

    private readonly KeyedFileCache cache;

    private MapFile(string path, KeyedFileCache cache)
    {
        Path = path;
        this.cache = cache;
    }

    /// <summary>The resource path the file was opened from.</summary>
    public string Path { get; }

    /// <summary>
    /// Opens the map named by a "TargetFilePath" value among the built-in resources (through
    /// <see cref="MapPaths.ResolveBuiltIn"/>). A missing, unreadable or out-of-bounds file gives null and one log line.
    /// </summary>
    public static MapFile? OpenBuiltIn(string targetFilePath) =>
        Open(MapPaths.ResolveBuiltIn(targetFilePath ?? ""), KeyedFileSettings.BuiltIn);

    /// <summary>
    /// Whether the level being entered is a custom map: the jump from the custom level list sets
    /// "IsStandardLevel" to 0, "LevelName" to the map's file name and "TargetFilePath" to its place in
    /// the collection. Launchers of built-in courses only set "TargetFilePath", so a stale
    /// "IsStandardLevel" never turns a built-in course into a custom one.
    /// </summary>
    public static bool IsCustomTarget(string targetFilePath)
    {
        if (Prefs.GetInt(PrefsKeys.IsStandardLevel) != 0) return false;
        var name = Prefs.GetString(PrefsKeys.LevelName);
        return CustomMapName.IsSafe(name) && targetFilePath == SaveData.CustomMap(name);
    }

    /// <summary>
    /// The map of the level being entered: a custom map from the data folder (see
    /// <see cref="IsCustomTarget"/>), otherwise the built-in map named by <paramref name="targetFilePath"/>.
    /// Both go through the same caps and checks.
    /// </summary>
    public static MapFile? OpenLevel(string targetFilePath) =>
        IsCustomTarget(targetFilePath ?? "") ? Open(targetFilePath!, KeyedFileSettings.Default) : OpenBuiltIn(targetFilePath ?? "");

    /// <summary>Opens a map file at <paramref name="path"/> with <paramref name="settings"/> (data folder or built-in).</summary>
    public static MapFile? Open(string path, KeyedFileSettings settings)
    {
        try
        {
            if (!KeyedFile.FileExists(path, settings))
            {
                Log.Line($"Map '{path}' refused: there is no such file");
                return null;
            }
            var cache = new KeyedFileCache(path, settings, MaxBytes);
            if (CostProblem(cache) is { } problem)
            {
                Log.Line($"Map '{path}' refused: {problem}");
                return null;
            }
            return new MapFile(path, cache);
        }
        catch (UnsafePathException e)
        {
            Log.Line($"Map '{path}' refused: {e.Message}");
        }
        catch (KeyedFileException e)
        {
            Log.Line($"Map '{path}' refused: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Line($"Map '{path}' refused: {e.Message}");
        }
        return null;
    }

    /// <summary>Why loading the map would cost too much, or null: any array over its cap, or too many pieces in all.</summary>
    private static string? CostProblem(KeyedFileCache cache)
    {
        foreach (var key in cache.GetKeys())
        {
            int n = cache.ArrayLength(key);
            if (n > MaxEntriesPerSection) return $"entry '{key}' holds {n} items, more than the {MaxEntriesPerSection} allowed";
        }
        long total = 0;
        foreach (var section in MapSection.All) total += Math.Max(0, cache.ArrayLength(section.NameKey));
        return total > MaxEntries ? $"it holds {total} pieces, more than the {MaxEntries} allowed" : null;
    }

    public bool Has(string key) => cache.KeyExists(key);

    /// <summary>Reads <paramref name="key"/> as T; false (and one log line) when it holds another type or a damaged value.</summary>
    public bool TryRead<T>(string key, out T value)
    {
        try
        {
            value = cache.Load<T>(key);
            return true;
        }
        catch (KeyedFileException e)
        {
            Log.Line($"Map '{Path}': {e.Message}");
            value = default!;
            return false;
        }
    }

    /// <summary>
    /// The first required key that is missing or unreadable, or null when all are there. Checks
    /// everything the loaders rely on before any level state is touched.
    /// </summary>
    public string? FirstUnusableRequiredKey(out string reason)
    {
        foreach (var key in RequiredKeys)
        {
            if (!Has(key)) { reason = "is missing"; return key; }
            bool ok = key switch
            {
                "MapItem" => TryReadQuiet<MapItem>(key, out var item) && item != null,
                "LevelInfoTime" => TryReadQuiet<Levelnfo.LevelTime>(key, out _),
                "LevelInfoWeather" => TryReadQuiet<Levelnfo.LevelWeather>(key, out _),
                _ => TryReadQuiet<TransformRecord>(key, out var t) && IsSound(t),
            };
            if (!ok) { reason = key == "Destination" ? "is not a usable placement" : "cannot be read"; return key; }
        }
        reason = "";
        return null;
    }

    /// <summary>Logs the refusal of the map for <paramref name="key"/>; the one line the caller reports.</summary>
    public void LogRefusal(string key, string reason) =>
        Log.Line($"Map '{Path}' refused: required entry '{key}' {reason}");

    private bool TryReadQuiet<T>(string key, out T value)
    {
        try
        {
            value = cache.Load<T>(key);
            return true;
        }
        catch (KeyedFileException)
        {
            value = default!;
            return false;
        }
    }

    /// <summary>The header with every field non-null (a null field in the file reads as "").</summary>
    public MapItem ReadMapItem()
    {
        TryRead<MapItem>("MapItem", out var item);
        var m = item?.Clone() ?? new MapItem();
        m.AuthorID ??= ""; m.AuthorName ??= ""; m.Version ??= ""; m.Date ??= ""; m.Difficulty ??= "";
        m.SavePoints ??= ""; m.Scene ??= ""; m.Weight ??= ""; m.MapID ??= ""; m.MapName ??= "";
        m.Price ??= ""; m.Description ??= "";
        return m;
    }

    /// <summary>An enum entry whose number names a value of <typeparamref name="TEnum"/>, else <paramref name="fallback"/> (logged).</summary>
    public TEnum ReadEnum<TEnum>(string key, TEnum fallback) where TEnum : struct, Enum
    {
        if (!Has(key)) return fallback;
        if (!TryRead<TEnum>(key, out var v)) return fallback;
        if (Enum.IsDefined(v)) return v;
        Log.Line($"Map '{Path}': entry '{key}' holds {Convert.ToInt32(v, CultureInfo.InvariantCulture)}, which is no {typeof(TEnum).Name}; using {fallback}");
        return fallback;
    }

    /// <summary>A decimal integer, or 0 (logged) when the text is not one.</summary>
    public int ParseDecimal(string text, string what)
    {
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n)) return n;
        Log.Line($"Map '{Path}': {what} '{text}' is not a decimal integer; read as 0");
        return 0;
    }

    /// <summary>
    /// Whether a placement can be used: finite, within ±<see cref="MaxCoordinate"/>, a rotation that is
    /// not degenerate, and a scale above 0 on every axis.
    /// </summary>
    public static bool IsSound(in TransformRecord t)
    {
        var p = t.Position;
        var s = t.Scale;
        var q = t.Rotation;
        if (!Within(p.X) || !Within(p.Y) || !Within(p.Z)) return false;
        if (!Within(s.X) || !Within(s.Y) || !Within(s.Z) || s.X <= 0 || s.Y <= 0 || s.Z <= 0) return false;
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W)) return false;
        float len = q.LengthSquared();
        return len > 1e-6f && len < 1e6f;
    }

    private static bool Within(float v) => float.IsFinite(v) && MathF.Abs(v) <= MaxCoordinate;

    /// <summary>A sound placement read from a single entry, or null (logged) when absent, unreadable or absurd.</summary>
    public TransformRecord? ReadPlacement(string key)
    {
        if (!Has(key) || !TryRead<TransformRecord>(key, out var t)) return null;
        if (IsSound(t)) return Normalised(t);
        Log.Line($"Map '{Path}': entry '{key}' holds an absurd placement {Describe(t)}; skipped");
        return null;
    }

    internal static TransformRecord Normalised(in TransformRecord t) => t with { Rotation = Quaternion.Normalize(t.Rotation) };

    internal static string Describe(in TransformRecord t) =>
        FormattableString.Invariant($"(position {t.Position}, rotation {t.Rotation}, scale {t.Scale})");
}
