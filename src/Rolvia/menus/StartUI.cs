using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The first-start page ("0_Start"): its OK button makes the player's fresh record (an old user data
/// file is backed up first) and starts the tutorial. A second press does nothing.
/// </summary>
public sealed class StartUI : Component
{
    public const string SceneName = "0_Start";

    public UiComponent? mainUI;
    public UiButton? OKButton;
    public string userName = "", userEMail = "";

    protected override void Start()
    {
        mainUI ??= GetComponent<UiPanel>()?.Ui;
        OKButton ??= mainUI?.FindDescendant("Button_OK") as UiButton;
        OKButton?.Click.Set(OnOKButtonClick);
        foreach (var lang in Enum.GetValues<SwitchLanguage.language>())
            if (mainUI?.FindDescendant("Button_Language_" + lang) is UiButton button) button.Click.Set(() => ChooseLanguage(lang));
    }

    /// <summary>Keeps the language and shows this page again in it.</summary>
    public void ChooseLanguage(SwitchLanguage.language lang)
    {
        if (lang == SwitchLanguage.currentLanguage) return;
        SwitchLanguage.Choose(lang);
        SceneObject.Engine.Scenes.FadeAndLoad(SceneName, Color.White, 3f);
    }

    public void OnOKButtonClick()
    {
        UserRecord.ReplaceWithFresh();
        Prefs.SetInt(PrefsKeys.TargetProgress, 0);
        OKButton?.Click.Clear();
        OnYesButtonClick();
    }

    public void OnYesButtonClick()
    {
        // The tutorial opens straight from here, without the loading screen, so its pieces go in now.
        LevelLauncher.Prepare(LevelLauncher.Tutorial, easy: false);
        Prefs.SetInt(PrefsKeys.IsBuiltInLevel, 1);
        Prefs.SetString(PrefsKeys.TargetFilePath, MapPaths.BuiltInLevel(LevelLauncher.Tutorial, easy: false));
        Prefs.SetString(PrefsKeys.TargetScene, LevelScenes.TutorialScene);
        Prefs.Save();
        SceneObject.Engine.Scenes.FadeAndLoad(LevelScenes.TutorialScene, Color.Black, 1f);
    }
}
