/*
 * Builds four scenes in code, each registered under its scene name. The builders share
 * SkyAndCamera, which locks movement and sets up the sky, sun and main camera; each then builds
 * its panels and hands the parts to the components that run them. Order counts inside a builder
 * wherever a later component takes an earlier object, above all in BuildMainMenu.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The scenes around the courses: the boot scene, the first-start page "0_Start", the main menu
/// "1_MainMenu" over its slowly circled menu course, and the level loading screen "2_LoadingGame".
/// </summary>
public static class MenuScenes
{
    public const string Boot = "Boot";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(Boot, _ => BuildBoot());
        engine.Scenes.Register(StartUI.SceneName, _ => BuildStart());
        engine.Scenes.Register(LevelExit.MainMenuScene, _ => BuildMainMenu());
        engine.Scenes.Register(LoadingUI.SceneName, _ => BuildLoading());
    }

    private static void SkyAndCamera(int look, Vector3 position)
    {
        // The flag is static, so a true left by a played scene would otherwise carry over into
        // these.
        LevelStatus.canMove = false;
        // look counts from 1 and the index from 0: 1 gives entry 0, 13 gives entry 12, and 0 or 20
        // are pulled to the nearest end.
        var skyDef = SkyLooks.Get(Math.Clamp(look, 1, 13) - 1);
        // Cloned so that a change to this scene's sky leaves the look held by the definition as it
        // was.
        new SceneObject("Sky").AddComponent(new Sky { Look = skyDef.Look.Clone() });
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = skyDef.SunAngles;
        sun.AddComponent(new Light { Type = LightType.Directional, Color = skyDef.SunColor, Intensity = skyDef.SunIntensity, Shadows = true });
        // BuildMainMenu finds the camera by this name, so the two must change together.
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = position;
        cam.AddComponent(new Camera { FieldOfView = 50 });
    }

    public static void BuildBoot()
    {
        // The language chosen last time holds from the first scene on.
        new SceneObject("SwitchLanguage").AddComponent(new SwitchLanguage { selectedLanguage = SwitchLanguage.Remembered() });
        SkyAndCamera(1, new Vector3(0, 40, -60));
        var parts = BootPanel.Build();
        var ui = new SceneObject("BootUI");
        ui.AddComponent(new UiPanel { Ui = parts.Root });
        ui.SetActive(false);
        var press = new SceneObject("PressAnyKey");
        press.AddComponent(new PressAnyKey { canvasTo = ui });
        var chime = new SceneObject("FinishedAudio");
        chime.AddComponent(new AudioSource { Clip = LevelSounds.SavePoint, PlayOnAwake = true, Volume = 0.6f });
        // Switched off here but still reachable: LoadingToMainMenu holds the object as
        // FinishedAudio, and its clip is marked to play on awake.
        chime.SetActive(false);
        var music = BGMManager.Ensure();
        new SceneObject("LoadingToMainMenu").AddComponent(new LoadingToMainMenu
        {
            slider = parts.Slider, whiteImage = parts.White, BGMManager = music, FinishedAudio = chime,
        });
        NoticeBanner.Ensure();
    }

    public static void BuildStart()
    {
        SkyAndCamera(1, new Vector3(0, 60, -90));
        var ui = new SceneObject("StartUI");
        var root = StartPanel.Build();
        ui.AddComponent(new UiPanel { Ui = root });
        ui.AddComponent(new StartUI { mainUI = root });
        SceneFadeInAndOut.Make(Color.White, 3f);
        NoticeBanner.Ensure();
    }

    public static void BuildMainMenu()
    {
        SkyAndCamera(1, new Vector3(0, 15, -34));
        var course = new SceneObject("MenuMap").AddComponent<MenuMapLoader>();
        // SkyAndCamera has to run first: without its camera Find would return null and this call
        // would throw.
        SceneObject.Find("Main Camera")!.AddComponent(new MenuCamera { course = course });

        var menu = new SceneObject("MainMenuUI");
        var root = MainMenuPanel.Build();
        menu.AddComponent(new UiPanel { Ui = root }).SortingOrder = 5;
        var progress = ProgressPanel.Build(root).GetComponent<ProgressMain>()!;
        var userWindow = UserInfoPanel.Build();
        var credits = CreditsPanel.Build(menu);

        // The callback looks up MessagerTask when it runs, not when it is made, so the component
        // can be added on the next line. If the box had none, the callback would do nothing.
        var quitBox = MessageBoxPanel.Build("QuitMessage", box => box.GetComponent<MessagerTask>()?.MSGExitGame());
        quitBox.SceneObject.AddComponent<MessagerTask>();
        var quit = menu.AddComponent(new MessagerCall
        {
            messagerType = MessagerType.Check, Messager = quitBox.SceneObject, FromCanvas = menu,
            title = MenuTexts.QuitTitle, content = MenuTexts.QuitText, button = MenuTexts.QuitYes, secondaryButton = MenuTexts.QuitNo,
        });
        var settings = SettingsScreens.Build(menu, inGame: false);

        // Made after the others because it takes them: the progress, credits, quit call and
        // settings are built above.
        menu.AddComponent(new ChapterList
        {
            progressMain = progress, ETC = credits, gameVersion = "Rolvia " + GameStart.Version, quitCall = quit, settingsUIDesktop = settings,
        });
        menu.AddComponent(new ShowUserInfo { compUserMainPanel = userWindow });
        SceneFadeInAndOut.Make(Color.White, 3f);
        NoticeBanner.Ensure();
        new SceneObject("CheatCode").AddComponent<CheatCode>();
        // The type is changed only when a different one was requested last, so entering the menu
        // with its music already requested leaves it alone. If Ensure gives null, the step is
        // skipped.
        if (BGMManager.Ensure() is { } music && music.requestedBGMType != (int)BGMManager.BGMType.MainMenu)
            music.ChangeBGMType((int)BGMManager.BGMType.MainMenu);
    }

    public static void BuildLoading()
    {
        SkyAndCamera(1, new Vector3(0, 200, -300));
        var parts = LoadingPanel.Build();
        var ui = new SceneObject("LoadingUI");
        ui.AddComponent(new UiPanel { Ui = parts.Root });
        ui.AddComponent(new LoadingUI { loadingProgressSlider = parts.Bar, levelName = parts.Name, mapBGLoader = parts.Picture });
        NoticeBanner.Ensure();
    }
}
