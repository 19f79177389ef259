using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>Direct scene changes of a page's buttons: to the level editor's loading screen, or back to the main menu.</summary>
public sealed class GotoLevels : Component
{
    public const string LevelEditorScene = "3_LevelEditor", LevelEditorLoadingScene = "3_LoadingToLevelEditor";

    /// <summary>The level editor is not part of this game; with no such scene the load is refused and logged.</summary>
    public void ClickLevelEditor()
    {
        Prefs.SetString(PrefsKeys.TargetScene, LevelEditorScene);
        SceneObject.Engine.Scenes.LoadScene(LevelEditorLoadingScene);
    }

    public void ClickBackToMainMenu() => SceneObject.Engine.Scenes.LoadScene(LevelExit.MainMenuScene);
}
