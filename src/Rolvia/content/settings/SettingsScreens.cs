using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The settings canvas with its four pages, and the frame counter's corner label.</summary>
public static class SettingsScreens
{
    public const string CanvasName = "SettingsCanvas";

    /// <summary>
    /// The canvas, inactive until opened. <paramref name="from"/> is what it returns to; in a level
    /// that is the pause panel (<paramref name="inGame"/>), and Escape there goes back to pausing.
    /// <paramref name="languageChanged"/>: built again in a level for a language just chosen.
    /// </summary>
    public static SceneObject Build(SceneObject? from, bool inGame, Transform? parent = null, bool languageChanged = false)
    {
        var root = new UiComponent("Settings") { Size = new Vector2(1280, 720), ArrowNavigation = true };
        var shade = root.AddChild(new UiImage("Shade") { Color = new Color(0.02f, 0.04f, 0.08f, inGame ? 0.35f : 0.25f), Anchor = UiAnchor.Stretch });
        shade.SetBounds(0, 0, 1280, 720);

        const float W = 560, H = 560;
        var main = root.AddChild(UiKit.Window("Comp_Settings", SettingsTexts.Title, W, H));
        main.Position = new Vector2((1280 - W) / 2, (720 - H) / 2);
        main.Anchor = UiAnchor.Center;

        var o = new SceneObject(CanvasName, parent);
        var resolution = o.AddComponent<ResolutionSlider>();
        var control = new ControlSettingsPage();
        var pages = new SettingsSubPage[] { new DataSettingsPage(), new AudioSettingsPage(), control, new GraphicsSettingsPage(resolution) };
        string[] names = ["Button_Data", "Button_Audio", "Button_Control", "Button_Graphic"];
        // Laid out as players look for them: controls and graphics first.
        int[] order = [2, 3, 1, 0];
        for (int k = 0; k < 4; k++)
        {
            int i = order[k];
            var page = pages[i];
            page.MainPage = main;
            root.AddChild(page.Page);
            var b = main.AddChild(UiKit.Button(names[i], SettingsTexts.PageNames[i], UiButtonStyle.Secondary, 220, 96));
            b.Position = new Vector2(50 + (k % 2) * 240, UiKit.HeaderHeight + 30 + (k / 2) * 116);
            b.TitleFontSize = 26;
            b.Click.Set(page.Open);
            if (k == 0) root.DefaultFocus = b;
        }

        float ly = UiKit.HeaderHeight + 266;
        var languageLabel = main.AddChild(UiKit.Label("Text_Language", SettingsTexts.Language, 21));
        languageLabel.Position = new Vector2(50, ly + 10);
        var languages = MenuLook.LanguageButtons(main, W - 50, ly);
        var hint = main.AddChild(UiKit.Label("Text_Hint", languageChanged ? SettingsTexts.LevelFollowsLater : SettingsTexts.Hint, 17, UiTheme.Default.Muted, UiAlign.Center));
        hint.AutoSize = UiAutoSize.None;
        hint.SetBounds(0, ly + 62, W, 24);
        var back = main.AddChild(UiKit.Button("Button_Back", inGame ? SettingsTexts.BackToPause : SettingsTexts.Back, UiButtonStyle.Primary, 240, 56));
        back.Position = new Vector2((W - 240) / 2, H - 56 - 30);

        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 30;
        var menu = o.AddComponent(new SettingsMenuBackTo
        {
            EventSysAndESCData = pages[0], EventSysAndESCAudio = pages[1], EventSysAndESCControl = pages[2], EventSysAndESCGraphic = pages[3],
            FromCanvas = from, inGameSettings = inGame, rebuild = () => Build(from, inGame, parent, languageChanged: true),
        });
        foreach (var (lang, button) in languages) button.Click.Set(() => menu.ChooseLanguage(lang));
        back.Click.Set(menu.BackToFromCanvas);
        main.FindDescendant("Button_Close")!.Click.Set(menu.BackToFromCanvas);
        var editor = TouchLayoutScreens.BuildEditor(o.Transform);
        control.openTouchLayout = () => editor.GetComponent<TouchLayoutEditor>()!.Open(control);
        o.SetActive(false);
        return o;
    }

    /// <summary>The frame counter in the bottom-right corner; it shows while the setting is on.</summary>
    public static SceneObject BuildFpsCounter(Transform parent)
    {
        var root = new UiComponent("FPSCounter") { Size = new Vector2(1280, 720), Touchable = false };
        var text = root.AddChild(new UiText("Text_FPS", "") { FontSize = 18, Bold = true, Color = Color.White, ShadowColor = new Color(0, 0, 0, 0.6f), ShadowOffset = new Vector2(0, 1), Touchable = false });
        // Bottom right: the corner the level's panels leave free.
        text.Position = new Vector2(1280 - 110, 720 - 34);
        text.Anchor = UiAnchor.BottomRight;
        var o = new SceneObject("ShowFPS", parent);
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 90;
        o.AddComponent(new ShowFPS { text = text });
        o.AddComponent<ChangeCameraAntialiasing>();
        return o;
    }
}
