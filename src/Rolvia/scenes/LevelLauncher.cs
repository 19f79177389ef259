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

    /// <summary>The numbers of the built-in courses, the tutorial first.</summary>
    public static IEnumerable<int> Courses()
    {
        if (BuiltInResources.FileExists(MapPaths.BuiltInLevel(Tutorial, false))) yield return Tutorial;
        for (int n = 1; BuiltInResources.FileExists(MapPaths.BuiltInLevel(n, false)); n++) yield return n;
    }

    /// <summary>The built-in courses' numbers as the player reads them ("1 to 6"), the tutorial aside.</summary>
    public static string CourseRange(string to = "to")
    {
        var list = Courses().Where(n => n != Tutorial).ToList();
        return list.Count == 0 ? "none" : $"{list.Min()} {to} {list.Max()}";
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
        string mode = level == Tutorial ? "" : easy ? " (Easy)" : " (Hard)";
        Prefs.SetString(PrefsKeys.NextLevelName, item == null ? "" : $"{item.AuthorName} - {item.MapName}{mode}");
        Prefs.SetInt(PrefsKeys.GhostMode, easy ? PlayMode.Easy : PlayMode.Hard);
        Prefs.SetInt(PrefsKeys.TargetProgress, 0);
        Prefs.SetInt(PrefsKeys.LoseLife, 0);
        Prefs.SetInt(PrefsKeys.CurrentSavePoint, 0);
        if (preload) StaticPieceLoader.PreLoadNow(path);
        Prefs.Save();
        return scene;
    }
}

/// <summary>
/// A plain main menu: every exit from a level lands here, and it offers to play the first course
/// again. The real menu replaces it under the same scene name.
/// </summary>
public static class MainMenuPlaceholder
{
    public const string Name = LevelExit.MainMenuScene;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, _ => Build());

    public static void Build()
    {
        LevelStatus.canMove = false;
        new SceneObject("Sky").AddComponent(new Sky { Look = SkyLooks.Get(SkyLooks.DaySunny).Look.Clone() });
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 2, -6);
        cam.AddComponent(new Camera { FieldOfView = 50 });

        var root = new UiComponent("MainMenu") { Size = new Vector2(1280, 720) };
        // Taller than its first layout for the settings button; the play button keeps its place.
        var win = root.AddChild(UiKit.Window("Comp_Menu", "Rolvia", 460, 352, closeButton: false));
        win.Position = new Vector2((1280 - 460) / 2, (720 - 300) / 2);
        win.Anchor = UiAnchor.Center;
        var text = win.AddChild(UiKit.Paragraph("Text", "The menus are on their way. Play the first course again?", 380, 20));
        text.Position = new Vector2(40, UiKit.HeaderHeight + 24);
        var play = win.AddChild(UiKit.Button("Button_Play", "Play course 1", UiButtonStyle.Primary, 240, 58));
        play.Position = new Vector2(110, 200);
        play.Click.Set(() => Engine.Current.Scenes.FadeAndLoad(LevelLauncher.Prepare(1, easy: false), Color.Black, 1f));
        var menu = new SceneObject("MainMenuUI");
        menu.AddComponent(new UiPanel { Ui = root });
        var settings = SettingsScreens.Build(menu, inGame: false).GetComponent<SettingsMenuBackTo>()!;
        var open = win.AddChild(UiKit.Button("Button_Settings", "Settings", UiButtonStyle.Ghost, 240, 50));
        open.Position = new Vector2(110, 272);
        open.Click.Set(settings.OpenSettingsCanvas);
        if (BGMManager.Ensure() is { } music && music.requestedBGMType != (int)BGMManager.BGMType.MainMenu)
            music.ChangeBGMType((int)BGMManager.BGMType.MainMenu);
        NoticeBanner.Ensure();
        new SceneObject("CheatCode").AddComponent<CheatCode>();

        // A course with a stored save point can be started there, as the level selection will offer.
        var item = MapFile.OpenBuiltIn(MapPaths.BuiltInLevel(1, easy: false))?.ReadMapItem();
        if (item == null || !SaveData.Has(SaveData.SnapshotKey(item.MapID, 1, "Score", easy: false), SaveData.Progress(item.MapID))) return;
        var progress = ProgressPanel.Build().GetComponent<ProgressMain>()!;
        play.Position = new Vector2(30, 200);
        play.Width = 190;
        var from = win.AddChild(UiKit.Button("Button_Progress", "Save points", UiButtonStyle.Secondary, 190, 58));
        from.Position = new Vector2(240, 200);
        from.Click.Set(() =>
        {
            // The loading screen places the course once an entry is picked.
            LevelLauncher.Prepare(1, easy: false, preload: false);
            progress.InitialItem(item);
        });
    }
}

/// <summary>
/// Stands in for the loading screen until it exists: the result screen's next course and the
/// progress list go through "2_LoadingGame", which places the course's static pieces and opens the
/// game scene the cross-scene keys name.
/// </summary>
public static class LoadingGamePlaceholder
{
    public const string Name = "2_LoadingGame";

    public static void Register(Engine engine)
    {
        if (!engine.Scenes.Has(Name)) engine.Scenes.Register(Name, _ => Build());
    }

    public static void Build()
    {
        LevelStatus.canMove = false;
        new SceneObject("Sky").AddComponent(new Sky { Look = SkyLooks.Get(SkyLooks.DaySunny).Look.Clone() });
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent(new Camera { FieldOfView = 50 });
        var root = new UiComponent("Loading") { Size = new Vector2(1280, 720) };
        var text = root.AddChild(UiKit.Label("Text_Loading", Prefs.GetString(PrefsKeys.NextLevelName), 30, Color.White, UiAlign.Center));
        text.AutoSize = UiAutoSize.None;
        text.SetBounds(0, 330, 1280, 60);
        new SceneObject("LoadingUI").AddComponent(new UiPanel { Ui = root });
        new SceneObject("Loader").AddComponent<LoadTargetScene>();
    }
}

/// <summary>One frame after the loading stand-in appears, preloads the course and opens its scene.</summary>
public sealed class LoadTargetScene : Component
{
    private bool done;

    protected override void Update()
    {
        if (done) return;
        done = true;
        Prefs.SetInt(PrefsKeys.LoseLife, 0);
        Prefs.SetInt(PrefsKeys.CurrentSavePoint, 0);
        // A course chosen here (the next course, a save point of the list) is a new run.
        StaticPieceLoader.DestroyAll();
        ClassState.ResetRun();
        StaticPieceLoader.PreLoadNow(Prefs.GetString(PrefsKeys.TargetFilePath));
        Prefs.Save();
        string scene = Prefs.GetString(PrefsKeys.TargetScene);
        if (!SceneObject.Engine.Scenes.Has(scene))
        {
            global::Rolvia.Platform.Logging.Log.Line($"Loading: no game scene '{scene}'; back to the menu");
            scene = LevelExit.MainMenuScene;
        }
        SceneObject.Engine.Scenes.LoadScene(scene);
    }
}
