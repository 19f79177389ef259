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
/// <para>
/// Writes never wait for the disk: what is written is what every read in this process gets back at
/// once, and one writer thread puts each file on the disk whole and in order
/// (<see cref="KeyedFileWriter"/>). A write the disk refuses later is told and logged the same way,
/// and costs the values it carried. Leaving the game waits until everything written is on the disk.
/// </para>
/// </summary>
public static class SaveData
{
    // ---- files ----
    public const string UserData = "PersonalData/UserData.bdt";
    /// <summary>The player's settings; its keys, defaults and ranges are <see cref="SettingsKeys"/>.</summary>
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

    /// <summary>
    /// The identifier a map's saved data (its progress file, compact records and ghosts) is filed
    /// under. A custom map may carry any identifier, a built-in course's too: such a one is filed apart
    /// as "Custom{id}", so it never shares, or overwrites, the course's progress and records. Every
    /// other custom identifier is kept, so what those maps stored before reads as it always did.
    /// </summary>
    public static string RecordId(string mapId, bool custom) => custom && Result.IsBuiltInCourse(mapId) ? CustomRecordPrefix + mapId : mapId;
    public const string CustomRecordPrefix = "Custom";

    /// <summary>The progress file of one map: a snapshot per activated save point and difficulty.</summary>
    public static string Progress(string mapId) => PersonalFolder + "/" + mapId + ".bdt";

    /// <summary>A promoted ghost record; <paramref name="prefix"/> is "SR", "HS", "BO" or "45".</summary>
    public static string Ghost(string prefix, string mapId) => GhostsFolder + "/" + prefix + mapId + ".rolviarec";

    /// <summary>An imported map in the custom collection.</summary>
    public static string CustomMap(string levelName) => MapsFolder + "/" + levelName + CustomMapExtension;
    /// <summary>The extension of a custom map file (matched exactly, letter case included).</summary>
    public const string CustomMapExtension = ".rolviamap";
    /// <summary>Where an import puts the maps it found while it checks them, before the collection is replaced.</summary>
    public const string MapImportStaging = "MapsImport";
    /// <summary>The file holding the remembered import folder ("FolderPath").</summary>
    public const string DefaultFile = "PersonalData/Default.bdt";
    public const string FolderPathKey = "FolderPath";
    /// <summary>Map package files ("*.bm") and their catalogue, as the catalogue tool reads them.</summary>
    public const string MapPackFolder = "MapPack";
    /// <summary>The store's catalogue and map pictures.</summary>
    public const string MapPackagesFolder = "MapPackages";

    /// <summary>The store's picture of a map: "MapPackages/" + its identifier + ".jpg".</summary>
    public static string MapPicture(string mapId) => MapPackagesFolder + "/" + mapId + ".jpg";
    /// <summary>The picture of a custom map the minimap creator drew: "ScreenShots/" + its file name + ".png".</summary>
    public static string MiniMapPicture(string name) => ScreenShotsFolder + "/" + name + ".png";

    /// <summary>Entries of the custom map index: "Index" the count, "k" the display name, "kPathName" the file name of map k.</summary>
    public static class MapIndexKeys
    {
        public const string Count = "Index";
        public static string Name(int k) => k.ToString(System.Globalization.CultureInfo.InvariantCulture);
        public static string PathName(int k) => Name(k) + "PathName";
    }

    // ---- keys ----
    /// <summary>int in <see cref="Settings"/>: the interface language the player chose (0 English, 1 Chinese).</summary>
    public const string LanguageKey = "Language";
    public const string UserIdKey = "UserID";
    public const string UserNameKey = "UserName";
    /// <summary>The identity of a fresh user record.</summary>
    public const string FreshUserId = "100001";
    public const string FreshUserName = "Default";
    /// <summary>Best records append "EZ" on easy: "HS{0}" / "HS{0}EZ", "SR{0}" / "SR{0}EZ".</summary>
    public static string BestScoreKey(string mapId, bool easy) => "HS" + mapId + (easy ? "EZ" : "");
    public static string BestTimeKey(string mapId, bool easy) => "SR" + mapId + (easy ? "EZ" : "");
    /// <summary>Clear flags insert "EZ": "HSClear{0}" / "HSClearEZ{0}" (kind "HS" or "SR").</summary>
    public static string ClearKey(string kind, string mapId, bool easy) => kind + (easy ? "ClearEZ" : "Clear") + mapId;
    /// <summary>A save point snapshot entry of the progress file: "{map}HSSP{n}{suffix}", "EZ" appended on easy.</summary>
    public static string SnapshotKey(string mapId, int savePoint, string suffix, bool easy) =>
        mapId + "HSSP" + savePoint + suffix + (easy ? "EZ" : "");

    /// <summary>The experience table among the built-in resources: key the user level ("1" to "49"), value the EXP to leave it.</summary>
    public const string ExpTable = "Value/EXPList.bytes";
    /// <summary>Where the developer tool writes a fresh experience table (copied into the built-in resources by hand).</summary>
    public const string ExpTableExport = "EXPList.bytes";

    /// <summary>Entries of the user data file: the player's identity, level, gems and totals.</summary>
    public static class User
    {
        public const string ID = UserIdKey;
        public const string Name = UserNameKey;
        public const string CreateDate = "CreateDate";
        public const string Level = "UserLevel";
        public const string Exp = "UserExp";
        public const string Gem = "UserGem";
        public const string TotalScore = "TotalScore";
        public const string TotalArrival = "TotalArrival";
        public const string TotalDeath = "TotalDeath";
        public const string AvatarURL = "UserAvataURL";
        public const string EMail = "UserEMail";
        /// <summary>Time of the last map purchase, "{0:0000}{1:00}{2:00}{3:00}{4:00}{5:00}".</summary>
        public const string RefreshDate = "RefreshDate";
    }

    /// <summary>The statistics counters of the user data file. Nothing in play depends on them.</summary>
    public static class Stat
    {
        public const string Velocity500 = "Stat_Velocity500Count";
        public const string Velocity1000 = "Stat_Velocity1000Count";
        public const string FireWoodBall = "Stat_FireWoodBall";
        public const string FirePaperBall = "Stat_FirePaperBall";
        public const string JumpBoardDeath = "Stat_JumpBoardDeath";
        public const string PaperBallWaterDeath = "Stat_PaperBallWaterDeath";
        public const string DeathCount = "Stat_DeathCount";
        public const string SuicideCount = "Stat_SuicideCount";
        public const string ExtraBallDeath = "Stat_ExtraBallDeath";
        public const string IceBallMinScaleCount = "Stat_IceBallMinScaleCount";
        public const string ClearTutorial = "Stat_ClearTutorial";
        public const string TNTExplode = "Stat_TNTExplode";
        public const string PaperBallFireTNT = "Stat_PaperBallFireTNT";
        public const string JumpBoardJump = "Stat_JumpBoardJump";
        public const string OnceJumpBoardJumpS = "Stat_OnceJumpBoardJumpS";
        /// <summary>float: metres rolled on single rails, added at the end of every finished run.</summary>
        public const string SingleRail = "Stat_SingleRail";
        public const string Durability1Count = "Stat_Durability1Count";
        public const string Durability5Count = "Stat_Durability5Count";
        public const string Durability10Count = "Stat_Durability10Count";
        public const string MaxDurabilityCount = "Stat_MaxDurabilityCount";
        /// <summary>Set (not counted) to the user level and the gems after a run.</summary>
        public const string Level = "Stat_Level";
        public const string Gem = "Stat_Gem";
    }

    /// <summary>
    /// One field of one row of a level's top-ten table in <see cref="Rankings"/>:
    /// "Level{id}Rank{rank}HighScore{field}" or "…HighSpeed{field}", field "Name", "Score" or "Time".
    /// </summary>
    public static string RankingKey(int levelId, int rank, bool speedTable, string field) =>
        "Level" + levelId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "Rank" + rank.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + (speedTable ? "HighSpeed" : "HighScore") + field;

    /// <summary>Loads an entry of a built-in resource file (the experience table), or <paramref name="fallback"/>.</summary>
    public static T ReadBuiltIn<T>(string key, T fallback, string path)
    {
        try { return KeyedFile.Load(key, path, fallback, KeyedFileSettings.BuiltIn); }
        catch (Exception e) when (IsStorageFault(e)) { Log.Line($"Save data: could not read '{key}' of built-in '{path}': {e.Message}"); return fallback; }
    }

    /// <summary>Whether the file exists in the data folder; false when the folder cannot be asked.</summary>
    public static bool FileExists(string path)
    {
        try { return KeyedFile.FileExists(path); }
        catch (Exception e) when (IsStorageFault(e) || e is UnsafePathException) { Log.Line($"Save data: could not look for '{path}': {e.Message}"); return false; }
    }

    /// <summary>Creates the folders the game writes into from its first moment ("Ghosts", "PersonalData").</summary>
    public static void CreateFolders()
    {
        foreach (var folder in new[] { GhostsFolder, PersonalFolder })
        {
            try { Directory.CreateDirectory(DataFolder.GetFullPath(folder)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Report(folder, "create", folder, e);
            }
        }
    }

    /// <summary>The compact score panel's best score and best time of one map: "{map}HS", "{map}SR".</summary>
    public static string CompactBestScoreKey(string mapId) => mapId + "HS";
    public static string CompactBestTimeKey(string mapId) => mapId + "SR";

    // ---- operations under the error policy ----

    /// <summary>Loads an entry, or <paramref name="fallback"/> when it is absent or the file cannot be read.</summary>
    public static T Read<T>(string key, T fallback, string path = UserData)
    {
        try { return KeyedFile.Load(key, path, fallback); }
        catch (Exception e) when (IsStorageFault(e)) { Report(path, "read", key, e); return fallback; }
    }

    /// <summary>
    /// Loads an entry that must be there: false when it is absent, holds another type, or the file
    /// cannot be read (all but plain absence logged and, for a damaged file, told).
    /// </summary>
    public static bool TryRead<T>(string key, out T value, string path = UserData)
    {
        try
        {
            if (KeyedFile.KeyExists(key, path))
            {
                value = KeyedFile.Load<T>(key, path);
                return true;
            }
        }
        catch (Exception e) when (IsStorageFault(e)) { Report(path, "read", key, e); }
        value = default!;
        return false;
    }

    /// <summary>Whether the entry exists; false when the file cannot be read.</summary>
    public static bool Has(string key, string path = UserData)
    {
        try { return KeyedFile.KeyExists(key, path); }
        catch (Exception e) when (IsStorageFault(e)) { Report(path, "read", key, e); return false; }
    }

    /// <summary>
    /// Saves an entry; false (and the player told once) when it cannot be saved at all. The disk is
    /// written later: a failure there is told and logged then.
    /// </summary>
    public static bool Write<T>(string key, T value, string path = UserData)
    {
        EnsureListening();
        try { KeyedFileWriter.Save(key, value, path); return true; }
        catch (Exception e) when (IsStorageFault(e)) { Report(path, "write", key, e); return false; }
    }

    /// <summary>
    /// A file held in memory to gather several entries for one write (<see cref="Commit"/>). A damaged
    /// file starts it empty (the write keeps the damaged one aside first, as every save does); null
    /// when the file cannot be reached at all. Either way the player is told as for any read.
    /// </summary>
    public static KeyedFileCache? Gather(string path)
    {
        EnsureListening();
        try { return new KeyedFileCache(path); }
        catch (KeyedFileCorruptException e) { Report(path, "read", "(all entries)", e); return KeyedFileCache.Empty(path); }
        catch (Exception e) when (IsStorageFault(e)) { Report(path, "read", "(all entries)", e); return null; }
    }

    /// <summary>Writes what was gathered in one save, later on the disk, as <see cref="Write{T}"/> does.</summary>
    public static bool Commit(KeyedFileCache gathered)
    {
        EnsureListening();
        try { KeyedFileWriter.Sync(gathered); return true; }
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

    /// <summary>
    /// Many entries of one file at once (the ranking tables): the file is read once, <paramref name="work"/>
    /// reads and changes it in memory, and when it returns true the file is written back once. A file
    /// that cannot be read gives an empty one (reported); one that cannot be written loses the change.
    /// </summary>
    public static void Batch(string path, Func<KeyedFileCache, bool> work)
    {
        KeyedFileCache cache;
        try { cache = new KeyedFileCache(path); }
        catch (Exception e) when (IsStorageFault(e)) { Report(path, "read", "(every entry)", e); cache = KeyedFileCache.Empty(path); }
        bool write;
        try { write = work(cache); }
        catch (Exception e) when (IsStorageFault(e)) { Report(path, "read", "(an entry)", e); return; }
        if (!write) return;
        EnsureListening();
        try { KeyedFileWriter.Sync(cache); }
        catch (Exception e) when (IsStorageFault(e)) { Report(path, "write", "(every entry)", e); }
    }

    // A type mismatch is an entry damaged in its own way (a hand-edited file): the value is lost, play goes on.
    // A refused path (a map identifier holding "../") names no file the game may touch.
    private static bool IsStorageFault(Exception e) =>
        e is KeyedFileException or IOException or UnauthorizedAccessException or UnsafePathException;

    /// <summary>Damaged files already kept aside this run, by relative path, with the copy's full path.</summary>
    private static readonly Dictionary<string, string> keptAside = new(StringComparer.Ordinal);
    /// <summary>The listener is attached to the platform's event once per process; a reset must not attach it twice.</summary>
    [SurvivesReset] private static bool listening;

    /// <summary>Waits until everything written is on the disk: the game is leaving, or a test looks at the files themselves.</summary>
    public static void Flush() => KeyedFileWriter.Flush();

    /// <summary>Back to a fresh process: what the last one wrote is on the disk, and nothing was kept aside.</summary>
    internal static void Reset()
    {
        KeyedFileWriter.Flush();
        keptAside.Clear();
    }

    // A save that meets an unreadable file keeps a copy itself (the facility does that before
    // writing); hear of it, so the player is told about that copy too.
    private static void EnsureListening()
    {
        if (listening) return;
        listening = true;
        KeyedFile.DamagedFileKeptAside += (path, copy) => Told(path, copy);
        // Told from the writer thread: the notice and the log take messages from any thread.
        KeyedFileWriter.WriteFailed += (path, e) => Report(path, "write", "(all entries)", e);
    }

    private static void Report(string path, string what, string key, Exception e)
    {
        Log.Line($"Save data: could not {what} '{key}' in '{path}': {e.Message}");
        switch (e)
        {
            case KeyedFileCorruptException or KeyedFileTypeMismatchException:
                Told(path, KeepAside(path));
                break;
            case UnsafePathException:
                break; // the file was never there to keep: the caller skips it, the log has the reason
            default:
                PlayerNotice.Once("unwritable:" + path,
                    $"Your progress could not be saved ({path}): the data folder cannot be written.",
                    $"无法保存你的进度（{path}）：数据文件夹无法写入。");
                break;
        }
    }

    /// <summary>The damaged file moved or copied aside once per run; the copy's full path, or null when none could be made.</summary>
    private static string? KeepAside(string path)
    {
        if (keptAside.TryGetValue(path, out var copy)) return copy;
        try
        {
            copy = KeyedFile.KeepDamaged(path);
            if (copy == null) return null;
            keptAside[path] = copy;
            Log.Line($"Save data: the damaged '{path}' was kept as '{copy}'");
            return copy;
        }
        catch (Exception e) when (IsStorageFault(e))
        {
            Log.Line($"Save data: the damaged '{path}' could not be kept aside: {e.Message}");
            return null;
        }
    }

    private static void Told(string path, string? copy)
    {
        if (copy != null) keptAside.TryAdd(path, copy);
        if (copy != null)
            PlayerNotice.Once("damaged:" + path,
                $"Your records file was damaged; a copy was kept in {copy}",
                $"你的记录文件已损坏；副本保存在 {copy}");
        else
            PlayerNotice.Once("damaged:" + path,
                $"Your records file {path} was damaged and is left as it was.",
                $"你的记录文件 {path} 已损坏，已原样保留。");
    }
}
