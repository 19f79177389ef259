using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// Every file the game keeps in the data folder and every key scheme inside them, named once.
/// Game code asks here for a path or a key and never formats one itself.
/// <para>
/// The read and write operations carry the one error policy: a file that cannot be read or written
/// costs at most the value concerned. They never throw; a damaged file is left as it is (the keyed
/// file facility copies it aside before it is ever written again), the player is told once through
/// <see cref="PlayerNotice"/>, and the log gets the detail.
/// </para>
/// </summary>
public static class SaveData
{
    // ---- files ----
    public const string UserData = "PersonalData/UserData.bdt";
    public const string Settings = "PersonalData/Settings.bdt";
    /// <summary>Best records of the compact score panel.</summary>
    public const string CompactRecords = "Ranking/Ranking.rolviarank";
    /// <summary>The top-ten tables of every level.</summary>
    public const string Rankings = "Ranking.rolviarank";
    public const string GhostTemp = "Ghosts/tempRecord.rolviarec";
    public const string MapIndex = "Maps/index.rolviaindex";
    public const string MapPackIndex = "MapPack/Index.midx";
    public const string MapPackagesIndex = "MapPackages/Index.midx";
    /// <summary>Its presence switches the keyboard scheme to Shift mode.</summary>
    public const string ShiftKeySwitch = "Extras/UseShiftKey.bex";
    public const string GhostsFolder = "Ghosts";
    public const string PersonalFolder = "PersonalData";
    public const string MapsFolder = "Maps";
    public const string ScreenShotsFolder = "ScreenShots";

    /// <summary>The progress file of one map: a snapshot per activated save point and difficulty.</summary>
    public static string Progress(string mapId) => PersonalFolder + "/" + mapId + ".bdt";

    /// <summary>A promoted ghost record; <paramref name="prefix"/> is "SR", "HS", "BO" or "45".</summary>
    public static string Ghost(string prefix, string mapId) => GhostsFolder + "/" + prefix + mapId + ".rolviarec";

    /// <summary>An imported map in the custom collection.</summary>
    public static string CustomMap(string levelName) => MapsFolder + "/" + levelName + ".rolviamap";

    // ---- keys ----
    /// <summary>Best records append "EZ" on easy: "HS{0}" / "HS{0}EZ", "SR{0}" / "SR{0}EZ".</summary>
    public static string BestScoreKey(string mapId, bool easy) => "HS" + mapId + (easy ? "EZ" : "");
    public static string BestTimeKey(string mapId, bool easy) => "SR" + mapId + (easy ? "EZ" : "");
    /// <summary>Clear flags insert "EZ": "HSClear{0}" / "HSClearEZ{0}" (kind "HS" or "SR").</summary>
    public static string ClearKey(string kind, string mapId, bool easy) => kind + (easy ? "ClearEZ" : "Clear") + mapId;
    /// <summary>A save point snapshot entry of the progress file: "{map}HSSP{n}{suffix}", "EZ" appended on easy.</summary>
    public static string SnapshotKey(string mapId, int savePoint, string suffix, bool easy) =>
        mapId + "HSSP" + savePoint + suffix + (easy ? "EZ" : "");

    // ---- operations under the error policy ----

    /// <summary>Loads an entry, or <paramref name="fallback"/> when it is absent or the file cannot be read.</summary>
    public static T Read<T>(string key, T fallback, string path = UserData)
    {
        try { return KeyedFile.Load(key, path, fallback); }
        catch (Exception e) when (IsStorageFault(e)) { Report(path, "read", key, e); return fallback; }
    }

    /// <summary>Whether the entry exists; false when the file cannot be read.</summary>
    public static bool Has(string key, string path = UserData)
    {
        try { return KeyedFile.KeyExists(key, path); }
        catch (Exception e) when (IsStorageFault(e)) { Report(path, "read", key, e); return false; }
    }

    /// <summary>Saves an entry; false (and the player told once) when it could not be written.</summary>
    public static bool Write<T>(string key, T value, string path = UserData)
    {
        try { KeyedFile.Save(key, value, path); return true; }
        catch (Exception e) when (IsStorageFault(e)) { Report(path, "write", key, e); return false; }
    }

    /// <summary>
    /// A file held in memory to gather several entries for one write (<see cref="Commit"/>); null when
    /// the file cannot be read, and the player is told as for any read.
    /// </summary>
    public static KeyedFileCache? Gather(string path)
    {
        try { return new KeyedFileCache(path); }
        catch (Exception e) when (IsStorageFault(e)) { Report(path, "read", "(all entries)", e); return null; }
    }

    /// <summary>Writes what was gathered in one save; false (and the player told once) when it could not be written.</summary>
    public static bool Commit(KeyedFileCache gathered)
    {
        try { gathered.Sync(); return true; }
        catch (Exception e) when (IsStorageFault(e)) { Report(gathered.Path, "write", "(all entries)", e); return false; }
    }

    /// <summary>A counter update: load with default 0, add, save. Each call is its own load and save.</summary>
    public static int Count(string key, int increment = 1, string path = UserData)
    {
        int n = Read(key, 0, path) + increment;
        Write(key, n, path);
        return n;
    }

    /// <summary>The float form of <see cref="Count(string, int, string)"/>.</summary>
    public static float Count(string key, float increment, string path = UserData)
    {
        float n = Read(key, 0f, path) + increment;
        Write(key, n, path);
        return n;
    }

    private static bool IsStorageFault(Exception e) =>
        e is KeyedFileException or IOException or UnauthorizedAccessException;

    private static void Report(string path, string what, string key, Exception e)
    {
        Log.Line($"Save data: could not {what} '{key}' in '{path}': {e.Message}");
        if (e is KeyedFileCorruptException)
            PlayerNotice.Once("damaged:" + path,
                $"Your records file was damaged; a copy was kept in {path}.corrupt-…",
                $"你的记录文件已损坏；副本保存在 {path}.corrupt-…");
        else
            PlayerNotice.Once("unwritable:" + path,
                $"Your progress could not be saved ({path}): the data folder cannot be written.",
                $"无法保存你的进度（{path}）：数据文件夹无法写入。");
    }
}
