using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// Map packages: the "*.bm" files of "MapPack/", the catalogues that list their headers, installing a
/// bought map into the custom collection, and the sample package the game brings along. Packages and
/// catalogues are outside input: read within the map caps, names checked before they become paths.
/// </summary>
public static class MapPackage
{
    public const string PackageExtension = ".bm";
    /// <summary>The most headers a catalogue may list.</summary>
    public const int MaxCatalogue = 1000;

    /// <summary>The headers of a catalogue file ("MapItems"), or none when it is missing or unreadable (logged).</summary>
    public static List<MapItem> ReadCatalogue(string path)
    {
        var file = MapFile.Open(path, KeyedFileSettings.Default);
        if (file == null || !file.Has("MapItems") || !file.TryRead<MapItem[]>("MapItems", out var items) || items == null) return [];
        return items.Where(i => i != null).Take(MaxCatalogue).Select(Complete).ToList();
    }

    private static MapItem Complete(MapItem i)
    {
        var m = i.Clone();
        m.AuthorID ??= ""; m.AuthorName ??= ""; m.Version ??= ""; m.Date ??= ""; m.Difficulty ??= ""; m.SavePoints ??= "";
        m.Scene ??= ""; m.Weight ??= ""; m.MapID ??= ""; m.MapName ??= ""; m.Price ??= ""; m.Description ??= "";
        return m;
    }

    /// <summary>Package files directly in "MapPack/" whose name ends exactly in ".bm", in file system order, with their headers.</summary>
    public static List<(string Path, MapItem Item)> Packages()
    {
        var list = new List<(string, MapItem)>();
        string[] files;
        try { files = DataFolder.GetFiles(SaveData.MapPackFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Line($"Map packages: {e.Message}"); return list; }
        foreach (var path in files)
        {
            if (!path.EndsWith(PackageExtension, StringComparison.Ordinal)) continue;
            var file = MapFile.Open(path, KeyedFileSettings.Default);
            if (file == null || !file.Has("MapItem")) continue;
            list.Add((path, file.ReadMapItem()));
        }
        return list;
    }

    /// <summary>
    /// Copies the package of map <paramref name="mapId"/> into the custom collection and registers it;
    /// the custom map's file name, or null when no sound package holds that map.
    /// </summary>
    public static string? Install(string mapId)
    {
        foreach (var (path, item) in Packages())
        {
            if (item.MapID != mapId) continue;
            var name = System.IO.Path.GetFileNameWithoutExtension(path);
            if (!CustomMapName.IsSafe(name)) { Log.Line($"Map packages: '{path}' has a name no map may have"); continue; }
            var file = MapFile.Open(path, KeyedFileSettings.Default);
            if (file == null) continue;
            if (file.FirstUnusableRequiredKey(out var reason) is { } bad) { file.LogRefusal(bad, reason); continue; }
            try
            {
                DataFolder.CreateDirectory(SaveData.MapsFolder);
                KeyedFile.CopyFile(path, SaveData.CustomMap(name));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException)
            {
                Log.Line($"Map packages: '{path}' could not be installed: {e.Message}");
                return null;
            }
            string display = file.Has("LevelInfoMapName") && file.TryRead<string>("LevelInfoMapName", out var n) && !string.IsNullOrWhiteSpace(n) ? n : item.MapName;
            CustomMapIndex.Add(display, name);
            Log.Line($"Map {mapId} installed as '{name}'");
            MinimapPainter.Paint([name]);
            return name;
        }
        Log.Line($"Map packages: no package holds map {mapId}");
        return null;
    }

    /// <summary>Installs again every owned map whose package is there (after an import replaced the collection).</summary>
    public static void ReinstallOwned()
    {
        foreach (var (_, item) in Packages())
            if (item.MapID.Length > 0 && SaveData.Has(SaveData.BestScoreKey(item.MapID, easy: false))) Install(item.MapID);
    }

    /// <summary>
    /// The sample package on first start: its package files into "MapPack/", their catalogue and
    /// pictures into "MapPackages/". A package folder that exists already is left alone.
    /// </summary>
    public static void InstallSamples()
    {
        try
        {
            if (DataFolder.DirectoryExists(SaveData.MapPackFolder)) return;
            var samples = BuiltInResources.GetFiles(SaveData.MapPackFolder).Where(f => f.EndsWith(PackageExtension, StringComparison.Ordinal)).ToList();
            if (samples.Count == 0) return;
            DataFolder.CreateDirectory(SaveData.MapPackFolder);
            foreach (var s in samples) KeyedFile.CopyFile(s, s, KeyedFileSettings.BuiltIn, KeyedFileSettings.Default);
            var items = CreateIndex.Build(1);
            DataFolder.CreateDirectory(SaveData.MapPackagesFolder);
            KeyedFile.Save("MapItems", items.ToArray(), SaveData.MapPackagesIndex);
            foreach (var (path, item) in Packages())
                if (MapFile.Open(path, KeyedFileSettings.Default) is { } file && CustomMapName.IsSafe(item.MapID))
                    KeyedFile.SaveImage(MapPicture.Draw(file, 256), SaveData.MapPicture(item.MapID));
            Log.Line($"Sample map package installed: {samples.Count} maps");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or UnsafePathException or KeyedFileException)
        {
            Log.Line($"The sample map package could not be installed: {e.Message}");
        }
    }
}
