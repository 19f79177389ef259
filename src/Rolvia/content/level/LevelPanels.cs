/*
 * Builds three full-screen overlays of a game scene in code: the pause menu, the game-over panel
 * and the score panel. Each builder makes a dimmed 1280 by 720 root, centres a window in it, fills
 * the window at fixed positions and puts the tree on a scene object together with the component
 * that drives it. The pause menu is returned active, the other two inactive. The Words become
 * plain strings on the way into the controls, so a panel takes its wording when it is built.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The pause menu, the game-over panel and the compact score panel of a game scene.</summary>
public static class LevelPanels
{
    private static UiComponent Screen(string name, float dim)
    {
        var root = new UiComponent(name) { Size = new Vector2(1280, 720), ArrowNavigation = true };
        var shade = root.AddChild(new UiImage("Shade") { Color = new Color(0.02f, 0.04f, 0.08f, dim), Anchor = UiAnchor.Stretch });
        shade.SetBounds(0, 0, 1280, 720);
        return root;
    }

    /// <summary>
    /// Works in the 1280 by 720 space of the root: a window of 420 by 470 lands at (430, 125).
    /// </summary>
    private static UiComponent CenteredWindow(UiComponent root, string name, string title, float w, float h)
    {
        var win = root.AddChild(UiKit.Window(name, title, w, h, closeButton: false));
        win.Position = new Vector2((1280 - w) / 2, (720 - h) / 2);
        win.Anchor = UiAnchor.Center;
        return win;
    }

    public static SceneObject BuildPause()
    {
        var root = Screen("PausePanel", 0.35f);
        var win = CenteredWindow(root, "Comp_Pause", LevelTexts.Paused, 420, 470);
        // Names and titles pair up by index, so LevelTexts.PauseButtons must keep this order and
        // hold at least five entries; a shorter list throws in the loop.
        string[] names = ["Button_Resume", "Button_Settings", "Button_Restart", "Button_Suicide", "Button_YesExit"];
        string[] titles = LevelTexts.PauseButtons.Select(w => w.Now).ToArray();
        float y = UiKit.HeaderHeight + 24;
        for (int i = 0; i < names.Length; i++)
        {
            // Styles go by index too: 0 is the primary button and 4, the exit, the danger one.
            // Adding or moving a button means checking these numbers.
            var style = i == 0 ? UiButtonStyle.Primary : i == 4 ? UiButtonStyle.Danger : UiButtonStyle.Secondary;
            var b = win.AddChild(UiKit.Button(names[i], titles[i], style, 320, 58));
            b.Position = new Vector2(50, y);
            // A button of 58 plus a gap of 16. The fifth starts at HeaderHeight + 320 and ends at
            // HeaderHeight + 378, which has to fit in the window's 470.
            y += 74;
        }
        var status = root.AddController("Status", "hidden", "shown");
        _ = status;
        var o = new SceneObject("PauseUI");
        // Built shown and hidden by its own start (see PauseUI.Start): not drawn in the frame the level is built.
        o.AddComponent(new UiPanel { Ui = root, ShowFromStart = true }).SortingOrder = 20;
        o.AddComponent(new PauseUI { mainUI = root });
        return o;
    }

    public static SceneObject BuildGameOver()
    {
        var root = Screen("GameOverPanel", 0.5f);
        var win = CenteredWindow(root, "Comp_GameOver", LevelTexts.GameOver, 520, 330);
        var text = win.AddChild(UiKit.Paragraph("Text_Continue", LevelTexts.GameOverText, 440, 20));
        text.Position = new Vector2(40, UiKit.HeaderHeight + 24);
        var yes = win.AddChild(UiKit.Button("Button_Yes", LevelTexts.Continue, UiButtonStyle.Primary, 140, 56));
        yes.Position = new Vector2(30, 240);
        var restart = win.AddChild(UiKit.Button("Button_Restart", LevelTexts.Restart, UiButtonStyle.Secondary, 140, 56));
        restart.Position = new Vector2(190, 240);
        var exit = win.AddChild(UiKit.Button("Button_Exit", LevelTexts.Exit, UiButtonStyle.Danger, 140, 56));
        exit.Position = new Vector2(350, 240);
        root.AddController("Appear", "hidden", "shown");
        var o = new SceneObject("GameOverUI");
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 20;
        o.AddComponent<GameOver>();
        o.SetActive(false);
        return o;
    }

    public static SceneObject BuildScorePanel()
    {
        var root = Screen("ScorePanel", 0.3f);
        var win = CenteredWindow(root, "Comp_Score", LevelTexts.CourseClear, 560, 520);
        // Adds a caption and an empty value to the window, and returns the value so that
        // CalculateScore can be given it. The value's box ends at 260 + 260 = 520, as far from the
        // window's right edge as the caption is from the left: 40.
        UiText Row(string label, string name, float y)
        {
            var l = win.AddChild(UiKit.Label(name + "Label", label, 22));
            l.Position = new Vector2(40, y);
            var v = win.AddChild(UiKit.Label(name, "", 22, align: UiAlign.Right));
            v.SetBounds(260, y, 260, 30);
            // The box must not shrink to its text, or the right alignment would have no fixed edge
            // to work from.
            v.AutoSize = UiAutoSize.None;
            return v;
        }
        var levelName = win.AddChild(UiKit.Label("LevelName", "", 20));
        levelName.Position = new Vector2(40, UiKit.HeaderHeight + 14);
        var time = Row(LevelTexts.Time, "TimeText", UiKit.HeaderHeight + 54);
        var run = Row(LevelTexts.Run, "CurrentScoreText", UiKit.HeaderHeight + 94);
        var lifeScore = Row(LevelTexts.Lives, "LifeScoreText", UiKit.HeaderHeight + 134);
        var lives = win.AddChild(new UiComponent("LifeList"));
        lives.SetBounds(40, UiKit.HeaderHeight + 170, 300, 24);
        for (int i = 0; i < 10; i++)
        {
            // Icons are named "1" to "10" and start faint, at an alpha of 0.2. The last one ends
            // at 9 * 28 + 22 = 274, inside the list's 300.
            var icon = lives.AddChild(new UiImage((i + 1).ToString()) { Texture = LevelHud.LifeBall, Color = new Color(1, 1, 1, 0.2f) });
            icon.SetBounds(i * 28, 0, 22, 22);
        }
        var durScore = Row(LevelTexts.Durability, "DurabilityScoreText", UiKit.HeaderHeight + 204);
        var slider = win.AddChild(new UiSlider("DurabilitySlider") { Min = 0, Max = 1, Touchable = false });
        slider.SetBounds(40, UiKit.HeaderHeight + 242, 480, 16);
        var total = Row(LevelTexts.Total, "TotalScoreText", UiKit.HeaderHeight + 280);
        total.FontSize = 30;
        var menu = win.AddChild(UiKit.Button("Button_Menu", LevelTexts.MainMenu, UiButtonStyle.Primary, 220, 56));
        menu.Position = new Vector2(170, 440);

        var o = new SceneObject("CalculateScore");
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 15;
        // The badges are parented to the score object and have to exist before CalculateScore,
        // which is handed both.
        var badgeScore = Badge("NewScore", LevelTexts.NewBestScore, o.Transform);
        var badgeSpeed = Badge("NewSpeed", LevelTexts.NewBestTime, o.Transform);
        var calc = o.AddComponent(new CalculateScore
        {
            currentScoreText = run, timeText = time, lifeScoreText = lifeScore, lifeList = lives, durabilityScoreText = durScore,
            totalScoreText = total, durabilitySlider = slider, levelName = levelName, NewScore = badgeScore, NewSpeed = badgeSpeed,
        });
        menu.Click.Set(calc.ExitToMenu);
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A badge is a panel of its own, one sorting step above the score panel's 15, and starts with
    /// a transparent plate at a scale of 0.4. It is inactive in its own right, so activating the
    /// score object does not bring it up.
    /// </summary>
    private static SceneObject Badge(string name, string text, Transform parent)
    {
        var root = new UiComponent(name) { Size = new Vector2(1280, 720), Touchable = false };
        var img = root.AddChild(new UiImage("Badge") { Color = new Color(1, 1, 1, 0), CornerRadius = 14, Touchable = false });
        img.SetBounds(1280 / 2 - 130, 28, 260, 56);
        NoticeBanner.KeepClear(img);
        var label = root.AddChild(new UiText("BadgeText", text) { FontSize = 24, Bold = true, Color = new Color(0.85f, 0.45f, 0.05f), Touchable = false });
        label.SetBounds(1280 / 2 - 108, 40, 230, 32);
        var o = new SceneObject(name, parent);
        o.Transform.LocalScale = new Vector3(0.4f);
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 16;
        o.AddComponent<NewScoreAnim>();
        o.SetActive(false);
        return o;
    }
}
