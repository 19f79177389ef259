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

    /// <summary>Starts a new run: clean class-level state, the keys set, the course preloaded; returns the scene to load (the main menu, with a word to the player, when there is no such course).</summary>
    public static string Prepare(int level, bool easy)
    {
        StaticPieceLoader.DestroyAll();
        ClassState.ResetRun();
        string path = MapPaths.BuiltInLevel(level, easy && level != Tutorial);
        if (!BuiltInResources.FileExists(path))
        {
            var list = Courses().Where(n => n != Tutorial).ToList();
            string range = list.Count == 0 ? "none" : $"{list.Min()} to {list.Max()}";
            string rangeZh = list.Count == 0 ? "无" : $"{list.Min()} 至 {list.Max()}";
            Log.Line($"No built-in course {level}{(easy ? " (easy)" : "")}: {path} is missing");
            PlayerNotice.Once("course:" + path,
                $"There is no course {level}{(easy ? " in its easy form" : "")}. The courses are {range}, and -1 the tutorial.",
                $"没有第 {level} 关。关卡为 {rangeZh}，-1 为教程。");
            return LevelExit.MainMenuScene;
        }
        var file = MapFile.OpenBuiltIn(path);
        string scene = level == Tutorial
            ? LevelScenes.TutorialScene
            : LevelScenes.SceneName(file == null ? 1 : LevelScenes.SceneNumberFor(
                file.ReadEnum("LevelInfoTime", Levelnfo.LevelTime.Daytime), file.ReadEnum("LevelInfoWeather", Levelnfo.LevelWeather.Sunny)));
        var item = file?.ReadMapItem();
        Prefs.SetString(PrefsKeys.TargetFilePath, path);
        Prefs.SetString(PrefsKeys.TargetScene, scene);
        Prefs.SetString(PrefsKeys.NextMapID, item?.MapID ?? "");
        Prefs.SetString(PrefsKeys.NextLevelName, item == null ? "" : $"{item.AuthorName} - {item.MapName}");
        Prefs.SetInt(PrefsKeys.GhostMode, easy ? PlayMode.Easy : PlayMode.Hard);
        Prefs.SetInt(PrefsKeys.TargetProgress, 0);
        Prefs.SetInt(PrefsKeys.LoseLife, 0);
        Prefs.SetInt(PrefsKeys.CurrentSavePoint, 0);
        StaticPieceLoader.PreLoadNow(path);
        Prefs.Save();
        return scene;
    }
}

/// <summary>
/// Stands in for the main menu until the menus exist: every exit from a level lands here, and it
/// offers to play the first course again.
/// </summary>
public static class MainMenuPlaceholder
{
    public const string Name = LevelExit.MainMenuScene;

    public static void Register(Engine engine) => engine.Scenes.Register(Name, _ => Build());

    public static void Build()
    {
        LevelStatus.canMove = false;
        new SceneObject("Sky").AddComponent(new Sky { Look = LevelLooks.Sky(1) });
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

        var notes = root.AddChild(new UiText("Notices", "") { FontSize = 20, Color = new Color(0.6f, 0.12f, 0.06f), Bold = true, Touchable = false, AutoSize = UiAutoSize.Height, Anchor = UiAnchor.TopCenter });
        notes.SetBounds(1280 / 2 - 420, 40, 840, 120);
        new SceneObject("Notices").AddComponent(new NoticeLabel { label = notes });
    }
}

/// <summary>Shows the messages posted for the player (<see cref="PlayerNotice"/>) on the menu, each once.</summary>
public sealed class NoticeLabel : Component
{
    public UiText? label;

    protected override void Update()
    {
        if (label == null) return;
        while (PlayerNotice.TryTake(out var m))
            label.Text = label.Text.Length == 0 ? m.In(SwitchLanguage.currentLanguage) : label.Text + "\n" + m.In(SwitchLanguage.currentLanguage);
    }
}
