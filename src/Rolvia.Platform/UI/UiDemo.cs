/*
 * Builds a sample window from fixed pixel positions and puts it on screen through a UiPanel. Build
 * creates the whole node tree and wires it with controllers: one switches between the levels and
 * settings pages, others drive the quality and language choices. The level list and the info card
 * both read the Levels table by index. Show creates the scene object, scales the root, then finds
 * the opening transition and the experience bar by the names Build gave them, so those names must
 * match in both methods.
 */
using System.Numerics;

namespace Rolvia.Platform.UI;

/// <summary>
/// A sample window in the game's theme: level list with stars, level card with English and Chinese
/// text, an experience bar, a volume slider, buttons, and a settings tab with a quality choice and
/// a name field. The showcase scene shows it; it also exercises every widget.
/// </summary>
public static class UiDemo
{
    /// <summary>
    /// The position in this array is the level's identity: the list renderer, the item's Data and
    /// the ball texture key use the same index.
    /// </summary>
    public static readonly (string name, string chinese, int difficulty, Color color)[] Levels =
    {
        ("Meadow Run", "木球", 2, Color.FromHex("#C98B4E")),
        ("Stone Steps", "石球", 4, Color.FromHex("#9AA5B1")),
        ("Paper Bridge", "纸球", 5, Color.FromHex("#F3EEDC")),
        ("Frozen Lake", "冰球", 7, Color.FromHex("#8FD8F8")),
        ("Iron Rails", "钢球", 8, Color.FromHex("#6D7B8C")),
        ("Bouncy Peaks", "橡胶球", 9, Color.FromHex("#F25F5C")),
        ("Night Glow", "发光球", 10, Color.FromHex("#FFE066")),
    };

    /// <summary>
    /// These texts are shared by Build and Strings, so an edit here reaches both.
    /// </summary>
    public const string Title = "Rolvia";
    public const string TabLevels = "Levels  关卡";
    public const string TabSettings = "Settings  设置";
    public const string Blurb = "Roll the ball across floating islands, ride the rails and reach the goal before the clock runs out.";
    public const string ChineseBlurb = "使用方向键控制球的移动，到达终点！";
    public const string BallsLine = "木球 石球 纸球 冰球 钢球 橡胶球 发光球";

    /// <summary>Every string the demo shows, for the font coverage check.</summary>
    public static IEnumerable<string> Strings()
    {
        yield return Title; yield return TabLevels; yield return TabSettings; yield return Blurb; yield return ChineseBlurb; yield return BallsLine;
        foreach (var l in Levels) { yield return l.name; yield return l.chinese; }
        // These literals repeat texts that Build writes inline. Nothing ties the two together, so
        // a label changed in Build has to be changed here by hand.
        foreach (var s in new[] { "Start  开始游戏", "Best 2385", "EXP", "Music volume  音乐", "Quality  画质", "Low 低", "Middle 中", "High 高",
            "Player name  玩家名称", "Apply  应用", "Quit  退出游戏", "Language  语言", "English", "中文", "Master  主音量", "×", "Lv. 7" })
            yield return s;
    }

    /// <summary>
    /// The factory makes an empty row; the ItemRenderer in Build fills it in later. It looks the
    /// children up by name and does not check for null, so renaming one here breaks the list.
    /// </summary>
    public static readonly UiItemTemplate LevelItem = new("LevelItem", () =>
    {
        // In Common mode a click leaves the button's Selected alone, so the row does not toggle
        // itself.
        var b = new UiButton("LevelItem", "", UiButtonStyle.Item) { Size = new Vector2(300, 66), Mode = UiButtonMode.Common };
        // The capital letter matters: the button already owns a child named "icon", names are
        // compared by case, and GetChild returns the first match. Touchable is off so that a
        // pointer over the picture hits the row button.
        b.AddChild(new UiLoader("Icon") { Position = new Vector2(12, 9), Size = new Vector2(44, 44), Touchable = false });
        b.AddChild(new UiText("Name") { Position = new Vector2(66, 8), FontSize = 20, Color = UiTheme.Default.Ink, Touchable = false });
        var stars = UiKit.StarRow("List_Stars", 18);
        stars.Position = new Vector2(66, 36);
        b.AddChild(stars);
        var badge = b.AddChild(new UiImage("IMG_IsClear") { Size = new Vector2(28, 28), Texture = UiKit.CheckTexture(), Touchable = false });
        badge.PlaceIn(UiAnchor.MiddleRight, 16, -2);
        return b;
    });

    /// <summary>
    /// Returns the root with its "Appear" transition defined but not started; the caller decides
    /// whether to play it.
    /// </summary>
    public static UiComponent Build()
    {
        var th = UiTheme.Default;
        var root = new UiComponent("DemoPanel") { Size = new Vector2(1280, 720) };
        var win = UiKit.Window("DemoWindow", Title, 940, 620);
        root.AddChild(win);
        // Centring 940 by 620 in the 1280 by 720 root leaves 170 pixels at each side and 50 above
        // and below.
        win.PlaceIn(UiAnchor.Center);

        // A new controller starts on page 0, so the levels page is the one shown first. Clicking a
        // tab changes the page, which updates both tab buttons and the pages bound by ShowOnPages.
        var tabs = win.AddController("Tabs", "levels", "settings");
        var tabLevels = win.AddChild(new UiButton("Tab_Levels", TabLevels, UiButtonStyle.Tab) { Position = new Vector2(28, 80), Size = new Vector2(200, 48), TitleFontSize = 20 });
        var tabSettings = win.AddChild(new UiButton("Tab_Settings", TabSettings, UiButtonStyle.Tab) { Position = new Vector2(236, 80), Size = new Vector2(200, 48), TitleFontSize = 20 });
        tabLevels.LinkTo(tabs, 0);
        tabSettings.LinkTo(tabs, 1);
        var levelText = win.AddChild(UiKit.Label("Text_Level", "Lv. 7", 20, th.Muted, UiAlign.Right));
        // Gives x = 792, so the box of 120 ends at 912, 28 pixels from the window's right edge.
        levelText.Position = new Vector2(940 - 28 - 120, 92);
        // Automatic sizing is turned off so the box keeps its 120 pixels, which right alignment
        // needs to hold the text against the edge.
        levelText.AutoSize = UiAutoSize.None;
        levelText.Size = new Vector2(120, 28);

        // --- Levels page ---
        var levels = win.AddChild(new UiComponent("Page_Levels") { Position = new Vector2(0, 140), Size = new Vector2(940, 480) });
        levels.ShowOnPages(tabs, 0);
        var list = levels.AddChild(UiKit.List("List_Maps", 340, 452, LevelItem));
        list.Position = new Vector2(24, 0);
        var info = levels.AddChild(UiKit.Card("Comp_BIGetReady", 528, 452));
        // 388 is the list's left margin 24, its width 340 and a gap of 24; the card's 528 then
        // ends at 916, 24 short of the window's edge.
        info.Position = new Vector2(388, 0);
        var preview = info.AddChild(new UiImage("IMG_Preview") { Position = new Vector2(20, 20), Size = new Vector2(112, 112), CornerRadius = 18, Color = Color.White, ShadowColor = th.PanelShadow.WithAlpha(0.2f), ShadowBlur = 10 });
        var previewBall = info.AddChild(new UiLoader("Loader_BG") { Position = new Vector2(30, 30), Size = new Vector2(92, 92), Touchable = false });
        var mapName = info.AddChild(UiKit.Label("Text_MapName", Levels[0].name, 30, th.Navy));
        mapName.Position = new Vector2(150, 22);
        var ballName = info.AddChild(UiKit.Label("Text_Ball", Levels[0].chinese, 22, th.SkyDeep));
        ballName.Position = new Vector2(152, 62);
        var stars = info.AddChild(UiKit.StarRow("List_Stars", 22));
        stars.Position = new Vector2(152, 100);
        var blurb = info.AddChild(UiKit.Paragraph("Text_About", Blurb, 488, 18));
        blurb.Position = new Vector2(20, 146);
        var cn = info.AddChild(UiKit.Paragraph("Text_AboutCN", ChineseBlurb, 488, 18, th.Ink));
        // A paragraph's height depends on how its text wraps, so each text is placed from the
        // measured bottom of the one above. The rows from y = 282 down are fixed, so the three
        // texts must fit between 146 and 282.
        cn.Position = new Vector2(20, blurb.Y + blurb.Height + 8);
        var balls = info.AddChild(UiKit.Label("Text_Balls", BallsLine, 18, th.Muted));
        balls.Position = new Vector2(20, cn.Y + cn.Height + 6);
        var expLabel = info.AddChild(UiKit.Label("Text_EXP", "EXP", 18, th.Muted));
        expLabel.Position = new Vector2(20, 282);
        var bar = info.AddChild(UiKit.ProgressBar("Bar_EXPBar", 100, 0, 430, 26));
        bar.Position = new Vector2(76, 282);
        var musicLabel = info.AddChild(UiKit.Label("Text_Music", "Music volume  音乐", 18, th.Muted));
        musicLabel.Position = new Vector2(20, 328);
        var music = info.AddChild(UiKit.Slider("Slider_BGM", 0, 100, 70, 300));
        music.Position = new Vector2(206, 324);
        var best = info.AddChild(UiKit.Label("Text_HSScore", "Best 2385", 20, th.Ink));
        best.Position = new Vector2(20, 452 - 58 - 2);
        var start = info.AddChild(UiKit.Button("Button_Start", "Start  开始游戏", UiButtonStyle.Primary, 220, 58));
        // Works out to (288, 376): the button ends 20 pixels from the card's right edge and 18
        // from its bottom.
        start.Position = new Vector2(528 - 220 - 20, 452 - 58 - 18);

        // Fills the info card for one level; i must be a valid index into Levels. Inside Build
        // this local function hides the static Show.
        void Show(int i)
        {
            var l = Levels[i];
            mapName.Text = l.name;
            ballName.Text = l.chinese;
            previewBall.Texture = UiKit.BallTexture(l.color, "demo-ball-" + i);
            UiKit.SetStars(stars, l.difficulty);
        }

        // Assigned before NumItems so that the rows have a renderer when the list creates them. It
        // sets each value that depends on the level, so a row keeps nothing from an earlier index.
        list.ItemRenderer = (i, item) =>
        {
            var b = (UiButton)item;
            var l = Levels[i];
            b.GetChild<UiLoader>("Icon")!.Texture = UiKit.BallTexture(l.color, "demo-ball-" + i);
            b.GetChild<UiText>("Name")!.Text = l.name;
            // Sample progress: levels 0 to 2 show the clear badge, and the rest hide it through a
            // zero alpha.
            b.GetChild("IMG_IsClear")!.Alpha = i < 3 ? 1 : 0;
            UiKit.SetStars(b.GetChild<UiList>("List_Stars")!, l.difficulty);
            // Carries the index to the ItemClicked handler below, which casts it back to int.
            b.Data = i;
        };
        list.NumItems = Levels.Length;
        list.ItemClicked.Add(item => Show((int)item.Data!));
        list.SelectedIndex = 0;
        // Apart from this call, the card is filled only from ItemClicked, so the first level has
        // to be shown explicitly.
        Show(0);

        // --- Settings page ---
        var settings = win.AddChild(new UiComponent("Page_Settings") { Position = new Vector2(0, 140), Size = new Vector2(940, 480) });
        settings.ShowOnPages(tabs, 1);
        var card = settings.AddChild(UiKit.Card("Comp_Settings", 892, 452));
        card.Position = new Vector2(24, 0);
        var master = card.AddChild(UiKit.Label("Text_Master", "Master  主音量", 20, th.Ink));
        master.Position = new Vector2(28, 30);
        var masterSlider = card.AddChild(UiKit.Slider("Slider_Master", 0, 100, 85, 420));
        masterSlider.Position = new Vector2(260, 26);
        masterSlider.WholeNumbers = true;
        // The starting text is typed to match the slider's initial 85, since the handler below
        // only runs on later changes.
        var masterValue = card.AddChild(UiKit.Label("Text_MasterValue", "85%", 20, th.Muted));
        masterValue.Position = new Vector2(700, 30);
        masterSlider.Changed.Add(s => masterValue.Text = $"{s.Value:0}%");
        var quality = card.AddChild(UiKit.Label("Text_Quality", "Quality  画质", 20, th.Ink));
        quality.Position = new Vector2(28, 100);
        var select = card.AddChild(new UiComponent("Select_Quality") { Position = new Vector2(260, 90), Size = new Vector2(456, 52) });
        var q = select.AddController("Select", "low", "middle", "high");
        string[] qn = { "Low 低", "Middle 中", "High 高" };
        // A step of 152 is the button's width 144 plus a gap of 8, so the third button ends at 448
        // inside the 456 of its parent.
        for (int i = 0; i < 3; i++)
        {
            var b = select.AddChild(new UiButton(i == 0 ? "Button_Low" : i == 1 ? "Button_Middle" : "Button_High", qn[i], UiButtonStyle.Tab) { Position = new Vector2(i * 152, 0), Size = new Vector2(144, 50), TitleFontSize = 20 });
            b.LinkTo(q, i);
        }
        // Linking left "Low" selected, as the controller began on page 0. This change raises
        // Changed, which clears that button and selects "High".
        q.SelectedIndex = 2;
        var nameLabel = card.AddChild(UiKit.Label("Text_Name", "Player name  玩家名称", 20, th.Ink));
        nameLabel.Position = new Vector2(28, 176);
        var input = card.AddChild(UiKit.Input("Input_Name", "Player name  玩家名称", 420));
        input.Position = new Vector2(260, 168);
        input.MaxLength = 16;
        var langLabel = card.AddChild(UiKit.Label("Text_Language", "Language  语言", 20, th.Ink));
        langLabel.Position = new Vector2(28, 252);
        var langs = card.AddChild(new UiComponent("Select_Language") { Position = new Vector2(260, 242), Size = new Vector2(304, 52) });
        var lang = langs.AddController("Language", "English", "Chinese");
        // AddChild returns the node with its own type, so LinkTo can be chained. English is page
        // 0, the page already on, and so shows as selected at once.
        langs.AddChild(new UiButton("Button_English", "English", UiButtonStyle.Tab) { Position = new Vector2(0, 0), Size = new Vector2(144, 50), TitleFontSize = 20 }).LinkTo(lang, 0);
        langs.AddChild(new UiButton("Button_Chinese", "中文", UiButtonStyle.Tab) { Position = new Vector2(152, 0), Size = new Vector2(144, 50), TitleFontSize = 20 }).LinkTo(lang, 1);
        var apply = card.AddChild(UiKit.Button("Button_Apply", "Apply  应用", UiButtonStyle.Success, 200, 56));
        apply.Position = new Vector2(892 - 200 - 28, 452 - 56 - 24);
        var quit = card.AddChild(UiKit.Button("Button_YesExit", "Quit  退出游戏", UiButtonStyle.Danger, 200, 56));
        // Gives x = 448, so Quit ends at 648, 16 pixels before Apply at 664.
        quit.Position = new Vector2(892 - 400 - 44, 452 - 56 - 24);

        // Opening animation, and the bar fills once the window is up.
        var appear = root.AddTransition("Appear");
        // The animation acts on the window, not the root, so it does not overwrite the scale that
        // Show gives the root. OutBack carries the size slightly past 1 before it settles.
        appear.Alpha(win, 0, 1, 0, 0.3f).Scale(win, 0.92f, 1f, 0, 0.4f, Ease.OutBack);
        // The bar starts to fill at 0.3 seconds, when the fade ends but the scaling still has 0.1
        // to go. Show repeats the 72 for the version without animation.
        appear.CallAt(0.3f, () => bar.TweenValue(72, 1.2f));
        return root;
    }

    /// <summary>
    /// Puts the demo on screen on its own scene object and plays its opening. With a
    /// <paramref name="scale"/> below 1 the whole panel shrinks towards <paramref name="towards"/>
    /// (a corner or edge of the screen), leaving the rest of the view free.
    /// </summary>
    public static UiPanel Show(Engine engine, bool animate = true, float scale = 1f, UiAnchor towards = UiAnchor.Center)
    {
        var obj = new SceneObject(engine, "UiDemoPanel");
        // Build is supplied in the initializer because the finished tree is read from panel.Ui on
        // the next line.
        var panel = obj.AddComponent(new UiPanel { Build = Build, SortingOrder = 10 });
        var root = panel.Ui;
        root.Scale = new Vector2(scale);
        // The pivot is the point that stays in place as the root shrinks: BottomRight gives (1,
        // 1), Center gives (0.5, 0.5). Left and Top are tested first, so they win when a stretch
        // flag sets both edges.
        root.Pivot = new Vector2((towards & UiAnchor.Left) != 0 ? 0 : (towards & UiAnchor.Right) != 0 ? 1 : 0.5f,
                                 (towards & UiAnchor.Top) != 0 ? 0 : (towards & UiAnchor.Bottom) != 0 ? 1 : 0.5f);
        var appear = root.GetTransition("Appear")!;
        appear.Play();
        // The transition is played and stopped at once to reach its end state, and the bar is then
        // given its final value directly instead of through the timed call.
        if (!animate) appear.Stop(true, false);
        if (!animate) root.GetChildByPath<UiProgressBar>("DemoWindow/Page_Levels/Comp_BIGetReady/Bar_EXPBar")!.Value = 72;
        return panel;
    }
}
