using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// Starts a built-in course the way the level selection will: sets the cross-scene keys, preloads
/// the course's static pieces and names the game scene to open. Level -1 is the tutorial.
/// </summary>
public static class LevelLauncher
{
    public const int Tutorial = -1;

    /// <summary>The numbers of the built-in courses of chapters one to three, the tutorial first.</summary>
    public static IEnumerable<int> Courses()
    {
        if (BuiltInResources.FileExists(MapPaths.BuiltInLevel(Tutorial, false))) yield return Tutorial;
        for (int n = 1; BuiltInResources.FileExists(MapPaths.BuiltInLevel(n, false)); n++) yield return n;
    }

    /// <summary>Chapter four's courses that are on disk, by identifier (200001 …).</summary>
    public static IEnumerable<int> ChapterFourCourses()
    {
        for (int id = MapPaths.ChapterFourFirst; id <= MapPaths.ChapterFourLast; id++)
            if (BuiltInResources.FileExists(MapPaths.BuiltInLevel(id, false))) yield return id;
    }

    /// <summary>The built-in courses' numbers as the player reads them ("1 to 6, 200001 to 200007"), the tutorial aside.</summary>
    public static string CourseRange(string to = "to")
    {
        var list = Courses().Where(n => n != Tutorial).ToList();
        var four = ChapterFourCourses().ToList();
        string range = list.Count == 0 ? "none" : $"{list.Min()} {to} {list.Max()}";
        return four.Count == 0 ? range : $"{range}, {four.Min()} {to} {four.Max()}";
    }

    /// <summary>
    /// Starts a new run: clean class-level state, the player's record there, the keys set, the course
    /// preloaded (unless the loading screen will do it); returns the scene to load (the main menu, with
    /// a word to the player, when there is no such course).
    /// </summary>
    public static string Prepare(int level, bool easy, bool preload = true)
    {
        StaticPieceLoader.DestroyAll();
        ClassState.ResetRun();
        SaveData.CreateFolders();
        UserRecord.EnsureExists();
        string path = MapPaths.BuiltInLevel(level, easy && level != Tutorial);
        if (!BuiltInResources.FileExists(path))
        {
            Log.Line($"No built-in course {level}{(easy ? " (easy)" : "")}: {path} is missing");
            PlayerNotice.Once("course:" + path,
                $"There is no course {level}{(easy ? " in its easy form" : "")}. The courses are {CourseRange()}, and -1 the tutorial.",
                $"没有第 {level} 关。关卡为 {CourseRange("至")}，-1 为教程。");
            return LevelExit.MainMenuScene;
        }
        var file = MapFile.OpenBuiltIn(path);
        string scene = level == Tutorial
            ? LevelScenes.TutorialScene
            : LevelScenes.SceneName(file == null ? 1 : LevelScenes.SceneNumberFor(
                file.ReadEnum("LevelInfoTime", Levelnfo.LevelTime.Daytime), file.ReadEnum("LevelInfoWeather", Levelnfo.LevelWeather.Sunny)));
        var item = file?.ReadMapItem();
        // The course's music starts composing now, so it is ready when the course has loaded.
        if (file != null)
            BGMManager.Prefetch((int)MapLoader.MusicTypeFor(file.ReadEnum("LevelInfoWeather", Levelnfo.LevelWeather.Sunny), file.ReadEnum("LevelInfoTime", Levelnfo.LevelTime.Daytime)));
        Prefs.SetString(PrefsKeys.TargetFilePath, path);
        Prefs.SetString(PrefsKeys.TargetScene, scene);
        Prefs.SetString(PrefsKeys.NextMapID, item?.MapID ?? "");
        // As the level selection names it: the difficulty after the title (the tutorial has none).
        // Chapter four is always raced against the speed-run ghost, and has no difficulty to name.
        bool four = MapPaths.IsChapterFour(level);
        Prefs.SetString(PrefsKeys.NextLevelName, item == null ? "" : CourseTitle.Full(item, level == Tutorial || four ? null : easy ? PlayMode.Easy : PlayMode.Hard));
        Prefs.SetInt(PrefsKeys.GhostMode, four ? PlayMode.SpeedRunGhost : easy ? PlayMode.Easy : PlayMode.Hard);
        Prefs.SetInt(PrefsKeys.TargetProgress, 0);
        Prefs.SetInt(PrefsKeys.LoseLife, 0);
        Prefs.SetInt(PrefsKeys.CurrentSavePoint, 0);
        if (preload) StaticPieceLoader.PreLoadNow(path);
        Prefs.Save();
        return scene;
    }
}
