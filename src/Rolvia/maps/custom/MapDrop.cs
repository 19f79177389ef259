using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Map files or folders dropped onto the window: their maps are added to the custom collection (a drop
/// adds; only an import from the panel's folder replaces the collection), and the player is told.
/// </summary>
public static class MapDrop
{
    public static SaveAndOpenMapFile.ImportReport Dropped(IReadOnlyList<string> paths)
    {
        var list = SceneObject.Find(CustomMapsPanel.ObjectName)?.GetComponent<ListCustomLevel>();
        var report = SaveAndOpenMapFile.Import(paths, replace: false, list);
        if (report.Imported.Count > 0)
            PlayerNotice.Once("drop:" + DateTime.UtcNow.Ticks,
                $"Added {report.Imported.Count} map(s) to your custom maps: {string.Join(", ", report.Imported)}.",
                $"已将 {report.Imported.Count} 张地图加入自定义地图：{string.Join("、", report.Imported)}。");
        return report;
    }
}
