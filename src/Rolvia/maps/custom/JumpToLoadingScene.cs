using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// Starts a chosen map: writes the cross-scene keys, forms the title, picks the game scene by the
/// map's time of day and weather and fades to black into the loading screen.
/// </summary>
public sealed class JumpToLoadingScene : Component
{
    public const string LoadingScene = "2_LoadingGame";

    public string targetLevelName = "";
    public int levelNumber;
    public bool isStandardLevel;
    public string LevelName = "";

    /// <summary>The game scene of a map by its time and weather; null for Pink or a weather outside the table (the key stays as it was).</summary>
    public static string? SceneFor(Levelnfo.LevelTime time, Levelnfo.LevelWeather weather) => time switch
    {
        Levelnfo.LevelTime.OverEarth => LevelScenes.SceneName(11),
        Levelnfo.LevelTime.Universe => LevelScenes.SceneName(12),
        Levelnfo.LevelTime.Daytime or Levelnfo.LevelTime.Night when Enum.IsDefined(weather) =>
            LevelScenes.SceneName(LevelScenes.SceneNumberFor(time, weather)),
        _ => null,
    };

    /// <summary>Whether the jump happened (a map that cannot be opened stays in the menu, with a word to the player).</summary>
    public bool JumpToTargetSceneWithLoading()
    {
        string path;
        MapFile? file;
        if (isStandardLevel)
        {
            Prefs.SetInt(PrefsKeys.IsStandardLevel, 1);
            Prefs.SetInt(PrefsKeys.LevelNumber, levelNumber);
            path = MapPaths.BuiltInLevel(levelNumber, easy: false);
            file = MapFile.OpenBuiltIn(path);
        }
        else
        {
            if (!CustomMapName.IsSafe(targetLevelName))
            {
                Log.Line($"Custom map '{targetLevelName}' refused: not a map name");
                return false;
            }
            Prefs.SetInt(PrefsKeys.IsStandardLevel, 0);
            Prefs.SetString(PrefsKeys.LevelName, targetLevelName);
            path = SaveData.CustomMap(targetLevelName);
            file = MapFile.Open(path, KeyedFileSettings.Default);
        }
        if (file == null || file.FirstUnusableRequiredKey(out var reason) is { } bad && Refused(file, bad, reason))
        {
            PlayerNotice.Once("custom-map-refused:" + path, "This map could not be opened: its file is missing, damaged or too large.",
                "无法打开这张地图：文件缺失、已损坏或过大。");
            return false;
        }
        var item = file.ReadMapItem();
        string author = file.Has("LevelInfoAuthorName") && file.TryRead<string>("LevelInfoAuthorName", out var a) ? a ?? "" : item.AuthorName;
        string name = file.Has("LevelInfoMapName") && file.TryRead<string>("LevelInfoMapName", out var m) ? m ?? "" : item.MapName;
        LevelName = author + " - " + name;
        Prefs.SetString(PrefsKeys.NextLevelName, LevelName);
        if (SceneFor(file.ReadEnum("LevelInfoTime", (Levelnfo.LevelTime)(-1)), file.ReadEnum("LevelInfoWeather", (Levelnfo.LevelWeather)(-1))) is { } scene)
            Prefs.SetString(PrefsKeys.TargetScene, scene);

        // What the loading screen and the game scene read to play this map as a new run.
        Prefs.SetString(PrefsKeys.TargetFilePath, path);
        Prefs.SetString(PrefsKeys.NextMapID, SaveData.RecordId(item.MapID, custom: !isStandardLevel));
        Prefs.SetInt(PrefsKeys.GhostMode, PlayMode.Hard);
        Prefs.SetInt(PrefsKeys.TargetProgress, 0);
        Prefs.SetInt(PrefsKeys.LoseLife, 0);
        Prefs.SetInt(PrefsKeys.CurrentSavePoint, 0);
        Prefs.Save();
        Engine.Current.Scenes.FadeAndLoad(LoadingScene, Color.Black, 1f);
        return true;
    }

    private static bool Refused(MapFile file, string key, string reason)
    {
        file.LogRefusal(key, reason);
        return true;
    }
}
