using System.Numerics;
using Rolvia.Platform;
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

    /// <summary>Sets the keys and preloads; returns the scene to load.</summary>
    public static string Prepare(int level, bool easy)
    {
        string path = MapPaths.BuiltInLevel(level, easy && level != Tutorial);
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
        MapLoader.isRestarted = false;
        StaticPieceLoader.DestroyAll();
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
        new SceneObject("Sky").AddComponent(new Sky { Look = SkyLooks.Get(SkyLooks.DaySunny).Look.Clone() });
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 2, -6);
        cam.AddComponent(new Camera { FieldOfView = 50 });

        var root = new UiComponent("MainMenu") { Size = new Vector2(1280, 720) };
        var win = root.AddChild(UiKit.Window("Comp_Menu", "Rolvia", 460, 300, closeButton: false));
        win.Position = new Vector2((1280 - 460) / 2, (720 - 300) / 2);
        win.Anchor = UiAnchor.Center;
        var text = win.AddChild(UiKit.Paragraph("Text", "The menus are on their way. Play the first course again?", 380, 20));
        text.Position = new Vector2(40, UiKit.HeaderHeight + 24);
        var play = win.AddChild(UiKit.Button("Button_Play", "Play course 1", UiButtonStyle.Primary, 240, 58));
        play.Position = new Vector2(110, 200);
        play.Click.Set(() => Engine.Current.Scenes.FadeAndLoad(LevelLauncher.Prepare(1, easy: false), Color.Black, 1f));
        new SceneObject("MainMenuUI").AddComponent(new UiPanel { Ui = root });
    }
}
