using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// What the map preparation tools do to a map file, over relative paths of the keyed file facility:
/// read and write the header, move a file between two sets of facility settings, and strip the
/// static road sections. The tool components and the command line both call these.
/// </summary>
public static class MapFileTools
{
    /// <summary>The entries the stripper removes; the iron rail entries stay.</summary>
    public static readonly string[] StrippedKeys =
        ["StoneRoadName", "StoneRoadTransform", "WoodenBoardName", "WoodenBoardTransform", "IceBoardName", "IceBoardTransform"];

    /// <summary>The header of the map at <paramref name="path"/>, or null when the file has none (or cannot be read: logged).</summary>
    public static MapItem? LoadHeader(string path, KeyedFileSettings settings)
    {
        var file = MapFile.Open(path, settings);
        if (file == null || !file.Has("MapItem")) return null;
        return file.TryRead<MapItem>("MapItem", out var item) && item != null ? file.ReadMapItem() : null;
    }

    /// <summary>Saves <paramref name="item"/> as the header (the file's other entries stay); whether it took effect.</summary>
    public static bool SaveHeader(string path, KeyedFileSettings settings, MapItem item)
    {
        try
        {
            KeyedFile.Save("MapItem", item.Clone(), path, settings);
            return KeyedFile.KeyExists("MapItem", path, settings);
        }
        catch (Exception e) when (IsFault(e))
        {
            Log.Line($"Map tool: could not write the header of '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Reads <paramref name="from"/> with <paramref name="fromSettings"/> and writes the same content to
    /// <paramref name="to"/> with <paramref name="toSettings"/>. The source must be a keyed file within
    /// the map size cap; anything else is refused and nothing is written. Null on success, else why not.
    /// </summary>
    public static string? Convert(string from, KeyedFileSettings fromSettings, string to, KeyedFileSettings toSettings)
    {
        try
        {
            if (!KeyedFile.FileExists(from, fromSettings)) return $"'{from}' does not exist";
            // Parsing it first refuses what is no keyed file, or one too large for a map.
            _ = new KeyedFileCache(from, fromSettings, MapFile.MaxBytes);
            var bytes = KeyedFile.LoadRawBytes(from, fromSettings);
            KeyedFile.SaveRaw(bytes, to, toSettings);
            return null;
        }
        catch (Exception e) when (IsFault(e))
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Deletes the static road entries of the map at <paramref name="path"/>; how many were there.
    /// Logs "Success Remove in " + the map's name once the stone roads are gone. -1 when the file
    /// cannot be read or written (logged).
    /// </summary>
    public static int Strip(string path, KeyedFileSettings settings)
    {
        try
        {
            if (!KeyedFile.FileExists(path, settings)) { Log.Line($"Map tool: '{path}' does not exist"); return -1; }
            var cache = new KeyedFileCache(path, settings, MapFile.MaxBytes);
            int removed = 0;
            foreach (var key in StrippedKeys)
                if (cache.DeleteKey(key)) removed++;
            if (removed > 0) cache.Sync();
            if (!KeyedFile.KeyExists("StoneRoadName", path, settings))
                Log.Line("Success Remove in " + (cache.KeyExists("MapItem") ? cache.Load<MapItem>("MapItem")?.MapName : ""));
            return removed;
        }
        catch (Exception e) when (IsFault(e))
        {
            Log.Line($"Map tool: could not strip '{path}': {e.Message}");
            return -1;
        }
    }

    private static bool IsFault(Exception e) =>
        e is KeyedFileException or IOException or UnauthorizedAccessException or UnsafePathException or ArgumentException;
}
