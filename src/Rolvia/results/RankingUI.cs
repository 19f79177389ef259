using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// Restart, next level and exit for a ranking panel. The loading screen starts whatever level the
/// other cross-scene keys name, so "NextLevelID" is written but read by nothing.
/// </summary>
public sealed class RankingUI : Component
{
    /// <summary>Never set by the game, so it stays 0.</summary>
    public static int nextLevelID;

    public LevelStatus? LevelStatus;

    public void RestartLevel() => LevelStatus?.RestartLevel();

    public void NextLevel()
    {
        Prefs.SetInt(PrefsKeys.NextLevelID, nextLevelID);
        SceneObject.Engine.Scenes.LoadScene(LoadingUI.SceneName);
    }

    public void Exit() => SceneObject.Engine.Scenes.LoadScene(LevelExit.MainMenuScene);
}
