using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The one way the game starts in an engine. The executable and the test kits both come through
/// here, so a test plays the game exactly as it boots for the player.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Puts the game into <paramref name="engine"/>: clean class-level state, a data folder known to
    /// be writable (or the player told it is not), the record types,
    /// every scene and object template. <paramref name="quit"/> ends the process when the player
    /// leaves the game (nothing to quit on a headless run); <paramref name="commandLine"/> goes into
    /// the log's start line.
    /// </summary>
    public static void Install(Engine engine, Action? quit = null, IReadOnlyList<string>? commandLine = null)
    {
        ClassState.ResetAll();
        // The prefs store is part of the platform: its damaged file is told to the player like a save file's.
        Prefs.Damaged = (file, copy) => PlayerNotice.Once("damaged:" + file,
            copy != null ? $"The game's state file {file} was damaged; a copy was kept in {copy}" : $"The game's state file {file} was damaged and could not be copied.",
            copy != null ? $"游戏文件 {file} 已损坏；副本保存在 {copy}" : $"游戏文件 {file} 已损坏，无法保存副本。");
        GameStart.Begin(commandLine ?? []);
        GameScenes.Register(engine);
        // A new player finds a few maps in the store to see how custom maps work.
        MapPackage.InstallSamples();
        LevelStatus.QuitApplication = quit;
    }

    /// <summary>
    /// The scene to open first: built-in course <paramref name="level"/> prepared as the level
    /// selection would (it wins over a scene name), else the named scene, else the boot scene when
    /// nothing was asked for; <paramref name="mode"/> picks the play mode of the course. With
    /// <paramref name="throughLoading"/> the course opens through the loading screen, as from the menu
    /// (the executable); without it the course is placed at once and its game scene named (test kits).
    /// Null when the named scene does not exist.
    /// </summary>
    public static string? FirstScene(Engine engine, string? scene = null, int? level = null, bool easy = false, int? mode = null, bool throughLoading = false)
    {
        if (level is { } course)
        {
            var start = LevelLauncher.Prepare(course, mode is { } m ? m == PlayMode.Easy : easy, preload: !throughLoading);
            if (mode is { } chosen) Prefs.SetInt(PrefsKeys.GhostMode, chosen);
            Prefs.Save();
            return throughLoading && start != LevelExit.MainMenuScene ? LoadingUI.SceneName : start;
        }
        scene ??= MenuScenes.Boot;
        return engine.Scenes.Has(scene) ? scene : null;
    }
}
