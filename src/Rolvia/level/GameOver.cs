/*
 * Hooks the panel's buttons to their handlers when enabled; restart and continue go through the
 * level's status, exit through the shared way out.
 */
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The game-over panel: restart, continue with refilled lives, or leave for the main menu.</summary>
public sealed class GameOver : Component
{
    public UiComponent? GameOverComp;
    public UiController? controller;

    protected override void OnEnable()
    {
        // Skips only once both are found; a missing controller means the next enable wires
        // everything again.
        if (GameOverComp != null && controller != null) return;
        GameOverComp = GetComponent<UiPanel>()?.Ui;
        if (GameOverComp == null) return;
        controller = GameOverComp.GetController("Appear");
        GameOverComp.FindDescendant("Button_Restart")?.Click.Set(OnClickRestart);
        GameOverComp.FindDescendant("Button_Exit")?.Click.Set(OnClickExit);
        GameOverComp.FindDescendant("Button_Yes")?.Click.Set(OnClickYesButton);
        if (controller != null) controller.SelectedIndex = 1;
    }

    /// <summary>
    /// Looked up at each click; on null, restart and continue do nothing.
    /// </summary>
    private static LevelStatus? Level => SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>();

    public void OnClickRestart() => Level?.RestartLevel();
    public void OnClickYesButton() => Level?.StartMaxLifeMode();
    /// <summary>
    /// Bypasses Level, so it runs even when that lookup gives null.
    /// </summary>
    public void OnClickExit() => LevelExit.ToMainMenu(1f);
}
