/*
 * Runs the touch settings window on top of a panel whose controls are looked up by name. Start and
 * Appear both call Wire, which connects the controls once; after that each change is saved, read
 * back through StaticSettings and, for most controls, drawn again from its fields. Two controllers
 * hold the visible state: one for the window as a whole, one for the page inside it. Closing only
 * starts a countdown, and Update switches the object off when it has run out.
 */
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The settings window of touch play: render scale, quality, master and music volume on its main
/// page, and three entries — the touch layout editor and two pages of help. Every change is saved at
/// once and read back through the settings store. Closing plays the window's hide animation first.
/// </summary>
public sealed class SettingsMobile : Component
{
    public UiComponent? mainUI;
    /// <summary>"PopUpController": 0 closed, 1 open, 2 the touch layout editor shown.</summary>
    public UiController? settingsPageController;
    public UiComponent? settingsWindow;
    /// <summary>The window's page: 0 main, 1 touch layout, 2 and 3 the two item pages.</summary>
    public UiController? windowPageController;
    public UiController? highResolutionController;
    public UiButton? resolution0, resolution1, resolution2, resolution3;
    public UiComponent? selectQuality;
    public UiController? qualityController;
    public UiButton? lowButton, middleButton, highButton;
    public UiSlider? masterSlider, BGMSlider;
    public UiButton? frameCloseButton;
    public UiList? settingsItemsList;
    /// <summary>
    /// Update switches the object off only when animationOver is true and isOpenSettings is false;
    /// Appear resets both, so a finished hide cannot close a window that was opened again.
    /// </summary>
    public bool animationOver, isOpenSettings;
    /// <summary>The touch layout editor's object.</summary>
    public SceneObject? controlSettingsCanvas;

    public const float AnimationSeconds = 0.25f;
    /// <summary>
    /// Seconds left of the hide animation; below zero no countdown is running.
    /// </summary>
    private float hideTimer = -1f;
    /// <summary>
    /// While refreshing is true the controls are being set from the store, and the change handlers
    /// return without saving.
    /// </summary>
    private bool wired, refreshing;
    private readonly List<ChangeTextFromSlider> percents = new();

    private void Wire()
    {
        // Start and Appear may come in either order, and both need the controls. A second pass
        // would add the Changed handlers again, and each change would then be saved twice.
        if (wired) return;
        wired = true;
        mainUI ??= GetComponent<UiPanel>()?.Ui;
        if (mainUI == null) return;
        settingsPageController = mainUI.GetController("PopUpController");
        settingsWindow = mainUI.GetChild<UiComponent>("Comp_SettingsWindowMobile");
        windowPageController = settingsWindow?.GetControllerAt(0);
        var res = mainUI.FindDescendant("Select_HighResolution") as UiComponent;
        highResolutionController = res?.GetController("Select");
        resolution0 = res?.GetChild<UiButton>("Button_0");
        resolution1 = res?.GetChild<UiButton>("Button_1");
        resolution2 = res?.GetChild<UiButton>("Button_2");
        resolution3 = res?.GetChild<UiButton>("Button_3");
        resolution0?.Click.Set(OnClickResolution0Button);
        resolution1?.Click.Set(OnClickResolution1Button);
        resolution2?.Click.Set(OnClickResolution2Button);
        resolution3?.Click.Set(OnClickResolution3Button);
        selectQuality = mainUI.FindDescendant("Select_Quality") as UiComponent;
        qualityController = selectQuality?.GetController("Select");
        lowButton = selectQuality?.GetChild<UiButton>("Button_Low");
        middleButton = selectQuality?.GetChild<UiButton>("Button_Middle");
        highButton = selectQuality?.GetChild<UiButton>("Button_High");
        qualityController?.Changed.Add(OnQualityChanged);
        masterSlider = mainUI.FindDescendant("Slider_Master") as UiSlider;
        BGMSlider = mainUI.FindDescendant("Slider_BGM") as UiSlider;
        masterSlider?.Changed.Add(OnMasterAudioChanged);
        BGMSlider?.Changed.Add(OnBGMAudioChanged);
        // A slider's percent label is its sibling with "Value" added to the name, such as
        // "Slider_MasterValue" for "Slider_Master". A slider without one is left out of the list.
        foreach (var s in new[] { masterSlider, BGMSlider })
            if (s != null && s.Parent?.GetChild<UiText>(s.Name + "Value") is { } label) percents.Add(new ChangeTextFromSlider(s, label));
        frameCloseButton = (mainUI.FindDescendant("WindowFrame") as UiComponent)?.GetChild<UiButton>("Button_Close");
        settingsItemsList = mainUI.FindDescendant("SettingsItems") as UiList;
        if (settingsItemsList != null)
            for (int i = 0; i < settingsItemsList.NumItems; i++)
            {
                // Each click needs its own copy: the loop variable is shared, so every entry would
                // otherwise pass the final count.
                int k = i;
                settingsItemsList.GetChildAt(i).Click.Set(() => OnClickSettingsItems(k));
            }
        windowPageController?.Changed.Add(ShowPage);
        SetExitButtonToExit();
    }

    protected override void Start()
    {
        Wire();
        // The store is repaired and loaded first, since RefreshAll copies its fields into the
        // controls.
        StaticSettings.RefreshMobileAll();
        RefreshAll();
        // The object has to be active for its set-up and then hides itself, unless Appear has
        // already opened the window.
        if (!isOpenSettings) SceneObject.SetActive(false);
    }

    /// <summary>
    /// Also works while the window is still hiding: the flags and the timer are reset, so the
    /// countdown under way no longer switches the object off.
    /// </summary>
    public void Appear()
    {
        SceneObject.SetActive(true);
        Wire();
        RefreshAll();
        if (settingsPageController != null) settingsPageController.SelectedIndex = 1;
        animationOver = false;
        isOpenSettings = true;
        hideTimer = -1f;
    }

    public void OnClickCloseSettingsButton()
    {
        if (settingsPageController != null) settingsPageController.SelectedIndex = 0;
        animationOver = false;
        isOpenSettings = false;
        // The object stays active for this long so that the animation can be seen; Update does the
        // rest.
        hideTimer = AnimationSeconds;
    }

    public void OnGearStop() => animationOver = true;

    protected override void Update()
    {
        if (!isOpenSettings && hideTimer >= 0f)
        {
            // Unscaled time keeps the countdown going when the time scale is 0. With frames of 0.1
            // s, 0.25 falls to 0.15, 0.05 and -0.05, so the third frame ends it and the block
            // below hides the object in that same frame.
            hideTimer -= Time.UnscaledDeltaTime;
            if (hideTimer < 0f) OnGearStop();
        }
        if (!isOpenSettings && animationOver)
        {
            animationOver = false;
            SceneObject.SetActive(false);
        }
    }

    public void OnClickResolution0Button() => SaveResolution(0);
    public void OnClickResolution1Button() => SaveResolution(1);
    public void OnClickResolution2Button() => SaveResolution(2);
    public void OnClickResolution3Button() => SaveResolution(3);

    private void SaveResolution(int step)
    {
        StaticSettings.Save(SettingsKeys.ResolutionRate, step);
        StaticSettings.RefreshMobileGraphicSettingsFromFile();
        // The selector is set from the value read back, not from the button pressed, so it agrees
        // with the store.
        RefreshMobileGraphicSettingsFromStaticSettings();
    }

    public void OnQualityChanged()
    {
        // RefreshMobileGraphicSettingsFromStaticSettings sets this controller too; without the
        // flag that would count as a choice and be saved again.
        if (refreshing || qualityController == null) return;
        StaticSettings.Save(SettingsKeys.QualityLevel, qualityController.SelectedIndex);
        StaticSettings.RefreshMobileGraphicSettingsFromFile();
        RefreshMobileGraphicSettingsFromStaticSettings();
    }

    public void OnMasterAudioChanged()
    {
        if (refreshing || masterSlider == null) return;
        // The cast drops the fraction, so 62.8 is saved as 62, and RefreshAudio then puts the
        // slider on 62.
        StaticSettings.Save(SettingsKeys.MasterAudioValue, (int)masterSlider.Value);
        StaticSettings.RefreshAudioSettingsFromFile();
        RefreshAudio();
    }

    public void OnBGMAudioChanged()
    {
        if (refreshing || BGMSlider == null) return;
        StaticSettings.Save(SettingsKeys.BGMAudioValue, (int)BGMSlider.Value);
        StaticSettings.RefreshAudioSettingsFromFile();
        // The audio refresh loads the music volume but passes only the master and effects volumes
        // on, so the music manager is given it here.
        BGMManager.BGMManagerStatic?.SetBGMVolume(StaticSettings.BGMAudioValue);
    }

    /// <summary>Entry 0 opens the touch layout editor, 1 and 2 the window's two other pages.</summary>
    public void OnClickSettingsItems(int index)
    {
        if (windowPageController == null) return;
        switch (index)
        {
            case 0:
                windowPageController.SelectedIndex = 1;
                if (settingsPageController != null) settingsPageController.SelectedIndex = 2;
                // ExitControlSettings is handed over as the way back; it undoes the two indices
                // set above.
                controlSettingsCanvas?.GetComponent<TouchLayoutEditor>()?.Open(null, ExitControlSettings);
                break;
            case 1:
                windowPageController.SelectedIndex = 2;
                // On an item page the frame's close button leads back to the main page instead of
                // closing the window.
                SetExitButtonToMainPage();
                break;
            case 2:
                windowPageController.SelectedIndex = 3;
                SetExitButtonToMainPage();
                break;
        }
    }

    /// <summary>Closes the touch layout editor and puts the stored layout on the level's buttons.</summary>
    public void ExitControlSettings()
    {
        controlSettingsCanvas?.SetActive(false);
        if (windowPageController != null) windowPageController.SelectedIndex = 0;
        // From 2 back to 1: the window counts as open again, on its main page.
        if (settingsPageController != null) settingsPageController.SelectedIndex = 1;
        StaticSettings.RefreshMobileControllerSettingsFromFile();
    }

    public void SetExitButtonToExit()
    {
        frameCloseButton?.Click.Set(OnClickCloseSettingsButton);
    }

    public void SetExitButtonToMainPage()
    {
        // One press returns to the main page and gives the button its closing role back, so the
        // next press closes the window.
        frameCloseButton?.Click.Set(() =>
        {
            if (windowPageController != null) windowPageController.SelectedIndex = 0;
            SetExitButtonToExit();
        });
    }

    /// <summary>The item pages and the main page, by the window's page controller.</summary>
    private void ShowPage()
    {
        if (settingsWindow == null || windowPageController == null) return;
        int page = windowPageController.SelectedIndex;
        // Page 1 belongs to the layout editor, which has no page here, so the main page stays
        // visible under it.
        if (settingsWindow.FindDescendant("Page_Main") is { } main) main.Visible = page is 0 or 1;
        if (settingsWindow.FindDescendant("Page_Help") is { } help) help.Visible = page == 2;
        if (settingsWindow.FindDescendant("Page_About") is { } about) about.Visible = page == 3;
    }

    /// <summary>
    /// Draws from the store's fields without reading the file; load them first if the file may have
    /// changed.
    /// </summary>
    public void RefreshAll()
    {
        RefreshMobileGraphicSettingsFromStaticSettings();
        RefreshAudio();
    }

    public void RefreshMobileGraphicSettingsFromStaticSettings()
    {
        refreshing = true;
        // The clamps keep an out-of-range value on an existing choice, so a step of 5 selects 3.
        if (highResolutionController != null) highResolutionController.SelectedIndex = Math.Clamp(StaticSettings.resolutionRate, 0, 3);
        if (qualityController != null) qualityController.SelectedIndex = Math.Clamp(StaticSettings.qualityLevel, 0, 2);
        refreshing = false;
    }

    private void RefreshAudio()
    {
        refreshing = true;
        if (masterSlider != null) masterSlider.Value = StaticSettings.masterAudioValue;
        if (BGMSlider != null) BGMSlider.Value = StaticSettings.BGMAudioValue;
        // The labels come after the sliders, once those hold the stored values.
        foreach (var p in percents) p.ChangeText();
        // Must be cleared at the end, or the handlers would go on ignoring the player's changes.
        refreshing = false;
    }
}
