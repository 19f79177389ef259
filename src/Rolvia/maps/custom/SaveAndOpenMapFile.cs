using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The import and export panel of the custom collection. An import replaces the collection with the
/// maps found in a folder (and its subfolders), but only once it has found at least one usable map:
/// an empty, mistyped or missing folder leaves the collection as it was. Every file is outside
/// input: a hostile name, a link, an oversized or unsound map is refused with one message and one
/// log line, and the rest of the import goes on. Nothing is written outside the data folder except
/// the one file an export writes where the player pointed, and that never replaces a file unasked.
/// </summary>
public sealed class SaveAndOpenMapFile : Component
{
    /// <summary>Folders deeper than this below the chosen one are not searched.</summary>
    public const int MaxDepth = 16;
    /// <summary>At most this many files and folders are looked at in one import.</summary>
    public const int MaxVisited = 20_000;

    public UiTextInput? inputFieldFileName;
    public UiTextInput? folderPath;
    public SceneObject? successCanvas;
    public ListCustomLevel? listCustomLevel;
    public SceneObject? nullStringMassager;

    public enum ExportOutcome { EmptyPath, BadName, NoSuchMap, NeedsConfirmation, Written, Failed }

    /// <summary>What one import did: the maps taken in, and the files refused with why.</summary>
    public sealed record ImportReport(List<string> Imported, List<(string File, string Reason)> Refused, string? Problem);

    protected override void Start()
    {
        if (folderPath != null && SaveData.TryRead(SaveData.FolderPathKey, out string remembered, SaveData.DefaultFile)) folderPath.Text = remembered;
    }

    private string Folder => folderPath?.Text ?? "";

    private void ShowEmptyPathMessage()
    {
        nullStringMassager?.SetActive(true);
        Log.Line("Custom maps: no folder path was typed");
    }

    // ---- export ----

    /// <summary>Copies the custom map named in the file name input to the folder; asks (NeedsConfirmation) before replacing a file.</summary>
    public ExportOutcome SaveFile() => SaveFile(overwrite: false);

    public ExportOutcome SaveFile(bool overwrite)
    {
        if (Folder.Length == 0) { ShowEmptyPathMessage(); return ExportOutcome.EmptyPath; }
        string name = ExportName(inputFieldFileName?.Text ?? "");
        if (!CustomMapName.IsSafe(name)) return Refuse(ExportOutcome.BadName, MapTexts.NotAMapName.With(name));
        Log.Line(Folder[^1].ToString());
        string target = Folder.EndsWith('/') ? Folder + name + SaveData.CustomMapExtension : Folder + "/" + name + SaveData.CustomMapExtension;
        string source;
        try
        {
            if (!SaveData.FileExists(SaveData.CustomMap(name))) return Refuse(ExportOutcome.NoSuchMap, MapTexts.NoSuchMap.With(name));
            source = DataFolder.GetFullPath(SaveData.CustomMap(name));
            var info = new FileInfo(target);
            if (info.LinkTarget != null) return Refuse(ExportOutcome.Failed, MapTexts.TargetIsLink.With(target));
            if (Directory.Exists(target)) return Refuse(ExportOutcome.Failed, MapTexts.TargetIsFolder.With(target));
            if (info.Exists && !overwrite) return ExportOutcome.NeedsConfirmation;
            if (!Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(target)))) return Refuse(ExportOutcome.Failed, MapTexts.NoSuchFolder.With(Folder));
            string temp = target + ".part";
            File.Copy(source, temp, overwrite: true);
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refuse(ExportOutcome.Failed, new Words(e.Message, e.Message));
        }
        if (!File.Exists(target)) return ExportOutcome.Failed;
        successCanvas?.SetActive(true);
        SceneObject.Find("Check_Export")?.SetActive(false);
        Log.Line($"Custom map '{name}' exported to {target}");
        return ExportOutcome.Written;
    }

    /// <summary>The file name an export of <paramref name="typed"/> writes: the list shows maps by their names, so one typed as listed is found by it.</summary>
    public static string ExportName(string typed)
    {
        string name = typed.Trim();
        return !SaveData.FileExists(SaveData.CustomMap(name)) && CustomMapIndex.FindByName(name) is { } listed ? listed.PathName : name;
    }

    private static ExportOutcome Refuse(ExportOutcome outcome, Words reason)
    {
        Log.Line("Export refused: " + reason.English);
        var told = MapTexts.NotExportedBecause;
        PlayerNotice.Once("export:" + reason.English, told.With(reason.English).English, told.With(reason.Chinese).Chinese);
        return outcome;
    }

    // ---- import ----

    /// <summary>Imports every ".rolviamap" file of the folder and its subfolders, replacing the collection.</summary>
    public ImportReport GetFiles() => ImportFrom(Folder);

    public ImportReport ImportFrom(string folder)
    {
        if (folder.Length == 0) { ShowEmptyPathMessage(); return new ImportReport([], [], "empty path"); }
        SaveData.Write(SaveData.FolderPathKey, folder, SaveData.DefaultFile);
        if (!Directory.Exists(folder))
            return Problem([], [], $"there is no folder {folder}", $"没有文件夹 {folder}");
        return Import([folder], replace: true, listCustomLevel);
    }

    /// <summary>
    /// Imports the maps of <paramref name="roots"/> (folders, searched with their subfolders, and map
    /// files). With <paramref name="replace"/> the collection is replaced (only once something usable
    /// was found), otherwise the maps are added to it (files dropped onto the window).
    /// </summary>
    public static ImportReport Import(IReadOnlyList<string> roots, bool replace, ListCustomLevel? list)
    {
        var imported = new List<string>();
        var refused = new List<(string, Words)>();
        if (DataFolderLinkProblem() is { } linked) return Problem(imported, refused, linked, linked);

        var files = new List<string>();
        foreach (var root in roots)
        {
            if (Directory.Exists(root)) files.AddRange(Collect(root, refused));
            else if (File.Exists(root)) files.AddRange(Collect(root, refused, single: true));
        }
        Log.Line(files.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var where = roots.Count == 1 ? new Words(roots[0], roots[0]) : MapTexts.DroppedFiles;
        // Checked in a staging folder first: the collection changes only when something usable was found.
        var staged = new List<(string Name, string MapName, string Path)>();
        ResetStaging();
        try
        {
            foreach (var full in files)
            {
                Log.Line("FullName:" + full);
                var name = CustomMapName.FromFileName(Path.GetFileName(full))!;
                if (Stage(full, name, out string mapName, out Words reason) is { } path) staged.Add((name, mapName, path));
                else refused.Add((full, reason));
            }
            foreach (var (file, reason) in refused)
            {
                Log.Line($"Import: {file} refused: {reason.English}");
                var told = MapTexts.NotImportedBecause;
                PlayerNotice.Once("import:" + file, told.With(Path.GetFileName(file), reason.English).English, told.With(Path.GetFileName(file), reason.Chinese).Chinese);
            }
            if (staged.Count == 0)
                return Problem(imported, refused, $"no usable map was found in {where.English}; your maps are as they were", $"在 {where.Chinese} 中没有找到可用的地图；你的地图保持不变");

            if (replace) Clear(list);
            DataFolder.CreateDirectory(SaveData.MapsFolder);
            foreach (var (name, mapName, path) in staged)
            {
                File.Move(path, DataFolder.GetFullPath(SaveData.CustomMap(name)), overwrite: true);
                CustomMapIndex.Add(mapName, name);
                if (!imported.Contains(name)) imported.Add(name);
            }
            // Bought maps stay playable whatever was imported.
            if (replace) MapPackage.ReinstallOwned();
            list?.GenerateList();
            // The list's icons: drawn over the next frames, the list refreshed when they are there.
            MinimapPainter.Paint(imported);
            return new ImportReport(imported, InEnglish(refused), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException)
        {
            return Problem(imported, refused, "the maps could not be written into the data folder: " + e.Message, "无法写入数据文件夹：" + e.Message);
        }
        finally
        {
            ResetStaging(recreate: false);
        }
    }

    private static List<(string File, string Reason)> InEnglish(List<(string, Words)> refused) => refused.Select(r => (r.Item1, r.Item2.English)).ToList();

    private static ImportReport Problem(List<string> imported, List<(string, Words)> refused, string english, string chinese)
    {
        Log.Line("Import: " + english);
        PlayerNotice.Once("import-problem:" + english, "Import: " + english + ".", "导入：" + chinese + "。");
        return new ImportReport(imported, InEnglish(refused), english);
    }

    /// <summary>The collection and the staging folder must be real folders of the data folder, not links to elsewhere.</summary>
    private static string? DataFolderLinkProblem()
    {
        foreach (var f in new[] { SaveData.MapsFolder, SaveData.MapImportStaging })
        {
            var info = new DirectoryInfo(DataFolder.GetFullPath(f));
            if (info.LinkTarget != null || (File.Exists(info.FullName) && new FileInfo(info.FullName).LinkTarget != null))
                return $"the data folder's '{f}' is a link to somewhere else; nothing was imported";
        }
        return null;
    }

    /// <summary>The custom map files under <paramref name="root"/>, in listing order; links and odd names are refused into <paramref name="refused"/>.</summary>
    private static List<string> Collect(string root, List<(string, Words)> refused, bool single = false)
    {
        var found = new List<string>();
        if (single)
        {
            var info = new FileInfo(root);
            if (!root.EndsWith(SaveData.CustomMapExtension, StringComparison.Ordinal)) refused.Add((root, MapTexts.NotRolviaMap));
            else if (info.LinkTarget != null) refused.Add((root, MapTexts.IsALink));
            else if (CustomMapName.FromFileName(info.Name) == null) refused.Add((root, MapTexts.UnusableName));
            else found.Add(root);
            return found;
        }
        var pending = new Stack<(string Dir, int Depth)>();
        pending.Push((root, 0));
        int visited = 0;
        var order = new List<string>();
        while (pending.Count > 0 && visited < MaxVisited)
        {
            var (dir, depth) = pending.Pop();
            string[] entries;
            try { entries = Directory.GetFileSystemEntries(dir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Line($"Import: {dir} cannot be read: {e.Message}"); continue; }
            Array.Sort(entries, StringComparer.Ordinal);
            var subdirs = new List<string>();
            foreach (var entry in entries)
            {
                if (++visited > MaxVisited) { Log.Line($"Import: stopped after {MaxVisited} files and folders"); break; }
                FileSystemInfo info = Directory.Exists(entry) ? new DirectoryInfo(entry) : new FileInfo(entry);
                bool isMap = entry.EndsWith(SaveData.CustomMapExtension, StringComparison.Ordinal);
                if (info.LinkTarget != null)
                {
                    if (isMap) refused.Add((entry, MapTexts.IsALink));
                    continue;
                }
                if (info is DirectoryInfo)
                {
                    if (depth + 1 <= MaxDepth) subdirs.Add(entry);
                    continue;
                }
                if (!isMap) continue;
                if (CustomMapName.FromFileName(Path.GetFileName(entry)) == null) { refused.Add((entry, MapTexts.UnusableName)); continue; }
                found.Add(entry);
            }
            for (int i = subdirs.Count - 1; i >= 0; i--) pending.Push((subdirs[i], depth + 1));
        }
        return found;
    }

    /// <summary>Copies one file into the staging folder and checks it as the game would load it; its staged path, or null with the reason.</summary>
    private static string? Stage(string full, string name, out string mapName, out Words reason)
    {
        mapName = "";
        var info = new FileInfo(full);
        if (!info.Exists) { reason = MapTexts.NoLongerThere; return null; }
        if (info.Length > MapFile.MaxBytes) { reason = MapTexts.LargerThan.With(MapFile.MaxBytes / (1024 * 1024)); return null; }
        if (info.Length == 0) { reason = MapTexts.EmptyFile; return null; }
        string staged = SaveData.MapImportStaging + "/" + name + SaveData.CustomMapExtension;
        try
        {
            byte[] bytes;
            using (var fs = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (fs.Length > MapFile.MaxBytes) { reason = MapTexts.TooLarge; return null; }
                bytes = new byte[fs.Length];
                fs.ReadExactly(bytes);
            }
            KeyedFile.SaveRaw(bytes, staged, KeyedFileSettings.Default);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException)
        {
            reason = MapTexts.CannotRead.With(e.Message);
            return null;
        }
        var file = MapFile.Open(staged, KeyedFileSettings.Default);
        string? bad = null;
        string why = "";
        if (file == null) { reason = MapTexts.NotAMapFile; return Discard(staged); }
        if ((bad = file.FirstUnusableRequiredKey(out why)) != null) { reason = MapTexts.BadEntry.With(bad, why); return Discard(staged); }
        if (!file.Has("LevelInfoMapName") || !file.TryRead<string>("LevelInfoMapName", out var n) || string.IsNullOrWhiteSpace(n))
            n = file.ReadMapItem().MapName;
        mapName = string.IsNullOrWhiteSpace(n) ? name : n;
        reason = default;
        return DataFolder.GetFullPath(staged);
    }

    private static string? Discard(string staged)
    {
        try { KeyedFile.DeleteFile(staged); } catch (IOException) { }
        return null;
    }

    private static void ResetStaging(bool recreate = true)
    {
        var dir = DataFolder.GetFullPath(SaveData.MapImportStaging);
        if (Directory.Exists(dir) && new DirectoryInfo(dir).LinkTarget == null) Directory.Delete(dir, recursive: true);
        if (recreate) Directory.CreateDirectory(dir);
    }

    // ---- the collection ----

    /// <summary>Deletes the custom collection with its index and makes the folder anew; nothing happens when there is none.</summary>
    public void ClearCustomMaps() => Clear(listCustomLevel);

    private static void Clear(ListCustomLevel? list)
    {
        var dir = DataFolder.GetFullPath(SaveData.MapsFolder);
        if (!Directory.Exists(dir)) return;
        if (new DirectoryInfo(dir).LinkTarget != null) { Log.Line("Custom maps: 'Maps' is a link; left alone"); return; }
        // The index may still be on its way to the disk: it lands first, then goes with the folder.
        SaveData.Flush();
        Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        list?.GenerateList();
    }

    /// <summary>Registers a map in the index (<paramref name="fileName"/> is not used).</summary>
    public void AddMapToIndex(string mapName, string fileName, string fileNameWithoutExtension) =>
        CustomMapIndex.Add(mapName, fileNameWithoutExtension);
}
