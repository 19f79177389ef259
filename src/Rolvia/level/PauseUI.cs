using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The pause panel: resume, settings, restart, give up this life, exit. It stays up until its hide
/// animation has played, then deactivates itself.
/// </summary>
public sealed class PauseUI : Component
{
    public UiComponent? mainUI;
    public UiController? controller;
    public bool pausing;
    public bool animationOver;
    public LevelStatus? levelStatus;
    /// <summary>The touch-play settings window; without it and the desktop canvas the settings button is not shown.</summary>
    public SceneObject? settingsUIControlMobile;
    /// <summary>The desktop settings canvas, opened instead while the keyboard steers.</summary>
    public SceneObject? settingsUIDesktop;

    /// <summary>Length of the show/hide animation, on real time (the game is paused while it plays).</summary>
    public const float AnimationSeconds = 0.25f;

    private bool wired;
    private float hideTimer = -1f;

    private void Wire()
    {
        if (wired) return;
        wired = true;
        mainUI ??= GetComponent<UiPanel>()?.Ui;
        if (mainUI == null) return;
        controller = mainUI.GetController("Status");
        mainUI.FindDescendant("Button_YesExit")?.Click.Set(OnExitButtonClick);
        mainUI.FindDescendant("Button_Resume")?.Click.Set(OnResumeButtonClick);
        mainUI.FindDescendant("Button_Restart")?.Click.Set(OnRestartButtonClick);
        mainUI.FindDescendant("Button_Suicide")?.Click.Set(OnSuicideButtonClick);
        if (mainUI.FindDescendant("Button_Settings") is { } settings)
        {
            settings.Visible = settingsUIControlMobile != null || settingsUIDesktop != null;
            settings.Click.Set(OnSettingsButtonClick);
            if (!settings.Visible) CloseGap(settings);
        }
    }

    /// <summary>Moves the buttons below a hidden one up into its place and shortens their window.</summary>
    private static void CloseGap(UiNode hidden)
    {
        if (hidden.Parent is not { } window) return;
        float step = 0f;
        foreach (var n in window.Children)
            if (n is UiButton b && b != hidden && b.Position.Y > hidden.Position.Y)
                step = step == 0f ? b.Position.Y - hidden.Position.Y : MathF.Min(step, b.Position.Y - hidden.Position.Y);
        if (step <= 0f) return;
        foreach (var n in window.Children)
            if (n is UiButton b && b.Position.Y > hidden.Position.Y) b.Position -= new System.Numerics.Vector2(0, step);
        window.Size -= new System.Numerics.Vector2(0, step);
        window.Position += new System.Numerics.Vector2(0, step / 2);
    }

    protected override void Start()
    {
        Wire();
        if (!pausing) SceneObject.SetActive(false);
    }

    public void Appear()
    {
        SceneObject.SetActive(true);
        Wire();
        if (controller != null) controller.SelectedIndex = 1;
        pausing = true;
        animationOver = false;
        hideTimer = -1f;
    }

    public void Disappear()
    {
        if (controller != null) controller.SelectedIndex = 0;
        settingsUIControlMobile?.GetComponent<SettingsMobile>()?.OnClickCloseSettingsButton();
        settingsUIControlMobile?.SetActive(false);
        if (settingsUIDesktop is { ActiveSelf: true } desktop)
        {
            desktop.SetActive(false);
            LevelStatus.disableESCkey = false;
        }
        pausing = false;
        animationOver = false;
        hideTimer = AnimationSeconds;
    }

    /// <summary>The end of the hide animation of "Button_Restart".</summary>
    public void OnGearStop() => animationOver = true;

    protected override void Update()
    {
        if (!pausing && hideTimer >= 0f)
        {
            hideTimer -= Time.UnscaledDeltaTime;
            if (hideTimer < 0f) OnGearStop();
        }
        if (!pausing && animationOver)
        {
            animationOver = false;
            SceneObject.SetActive(false);
        }
    }

    private LevelStatus? Level => levelStatus ??= SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>();

    public void OnResumeButtonClick() => Level?.ResumeGame();
    /// <summary>The touch window while a touch scheme steers, the desktop canvas while the keyboard does.</summary>
    public void OnSettingsButtonClick()
    {
        bool touch = SceneObject.FindObjectOfType<GameInputController>() is { IsKeyboard: false };
        if ((touch || settingsUIDesktop == null) && settingsUIControlMobile?.GetComponent<SettingsMobile>() is { } mobile) mobile.Appear();
        else settingsUIDesktop?.GetComponent<SettingsMenuBackTo>()?.OpenSettingsCanvas();
    }
    public void OnRestartButtonClick() => Level?.RestartLevel();
    public void OnSuicideButtonClick() => Level?.Suicide();

    public void OnExitButtonClick()
    {
        LevelExit.ToMainMenu(1.5f);
        Level?.ExitGame();
    }
}

/// <summary>A sound that follows the pause: it holds while the game is paused and picks up where it stopped.</summary>
public sealed class PauseAudio : Component
{
    public AudioSource? AudioSource;

    protected override void Awake() => AudioSource ??= GetComponent<AudioSource>();

    protected override void Update()
    {
        if (AudioSource == null) return;
        if (LevelStatus.isGamePausing) AudioSource.Pause(); else AudioSource.UnPause();
    }
}
