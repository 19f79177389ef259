using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The tutorial's tips: pages shown as the ball passes triggers, the last one leading back to the main menu.</summary>
public sealed class Tips : Component
{
    public UiPanel? pcPanel, mobilePanel;
    public UiComponent? mainUI;
    public UiController? controller;
    public UiTransition? transition;
    public LevelStatus? levelStatus;

    public const int LastPage = 6;
    /// <summary>From the goal's page to the main menu: time to read the score panel (its button leaves sooner).</summary>
    public const float GoodbyeSeconds = 12f;

    /// <summary>The furthest page this run has shown: a life started after a fall shows it again, not the first.</summary>
    public static int reachedPage;

    protected override void Start()
    {
        if (mobilePanel != null) mobilePanel.Enabled = true;
        mainUI = mobilePanel?.Ui;
        controller = mainUI?.GetController("Status");
        transition = mainUI?.GetTransition("Tips");
        if (Prefs.GetInt(PrefsKeys.LoseLife) == 0) reachedPage = 0;
        Invoke(nameof(GoToPage1), 3.2f);
    }

    /// <summary>The first page, or after a lost life the page the run had reached.</summary>
    public void GoToPage1()
    {
        if (controller != null) controller.SelectedIndex = Math.Max(1, reachedPage);
        transition?.Play();
    }

    public void GoToPage(int page)
    {
        reachedPage = Math.Max(reachedPage, page);
        if (controller != null) controller.SelectedIndex = page;
        if (page != 0) transition?.Play();
        if (page != LastPage) return;
        // Cleared on reaching the goal, so leaving early by the score panel's button keeps it.
        SaveData.Write(SaveData.Stat.ClearTutorial, 1);
        Invoke(nameof(GoToMainMenu), GoodbyeSeconds);
    }

    public void GoToMainMenu()
    {
        LevelExit.ToMainMenu(1f);
        levelStatus?.ExitGame();
    }
}

/// <summary>A trigger along the tutorial course that turns the tips to its page, once.</summary>
public sealed class TipsTrigger : Component
{
    public int targetPage;
    public Tips? Tips;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!(other.CompareTag("Ball") || other.CompareTag("IronBall"))) return;
        // A tip passed in an earlier life stays passed: the page does not step back.
        if (targetPage > Tips.reachedPage) Tips?.GoToPage(targetPage);
        SceneObject.Destroy(SceneObject);
    }
}

/// <summary>The desktop pause buttons: the ranking and settings sub-pages take the Escape key while open.</summary>
public sealed class PauseGoto : Component
{
    public SceneObject? rankingUI, settingsUI;
    public BGMManager? BGMManager;

    protected override void Awake() => BGMManager ??= BGMManager.BGMManagerStatic;

    public void ExitToMainMenu()
    {
        LevelExit.ToMainMenu(1f);
        SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>()?.ExitGame();
    }

    public void GotoRankingUI() => LevelStatus.disableESCkey = true;
    public void GotoSettingsUI() => LevelStatus.disableESCkey = true;
    public void BackToPauseUI() => LevelStatus.disableESCkey = false;
}
