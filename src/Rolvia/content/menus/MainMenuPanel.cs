/*
 * Builds the main menu as one tree of components, with most texts and pictures left empty to be
 * filled later through child names, so renaming a child breaks whatever looks it up. Build makes
 * the root and the MainMenuPage controller, then hands both the frame and the controller to one
 * builder per page. Each builder ties its component to a page number, so selecting a page in the
 * controller is what switches the screen. The top bar and the version text are tied to no page and
 * stay on all of them. The play modes and the records and ranking tabs have small controllers of
 * their own.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The main menu's panel: the top bar (the player's button, language, settings, credits, quit), the
/// chapter cards (page 0 of "MainMenuPage"), a chapter's level list (page 2) and a level's information
/// page (page 7) with its picture, play modes, records, replays and ranking tables. <see cref="ChapterList"/>
/// finds everything here by name and fills it.
/// </summary>
public static class MainMenuPanel
{
    /// <summary>
    /// Read from UiTheme.Default at each use rather than copied into a field, so the builders take
    /// whatever it returns at that moment.
    /// </summary>
    private static UiTheme T => UiTheme.Default;
    /// <summary>
    /// Indexes into the MainMenuPage controller. PageCount is the controller's size and not a page,
    /// so it must stay above the highest index: page 9 needs 10 pages. The unnamed numbers in
    /// between are valid pages, but no page component built here shows on them.
    /// </summary>
    public const int PageChapters = 0, PageLevels = 2, PageInfo = 7, PageProgress = 9, PageCount = 10;
    /// <summary>
    /// Two columns fill List_Maps exactly: 2 × 428, the column gap of 16 and the padding of 14 on
    /// both sides add up to its width of 900. A wider item would no longer leave room for the
    /// second column.
    /// </summary>
    public const float ItemWidth = 428, ItemHeight = 124;

    public static UiComponent Build()
    {
        var (root, frame) = MenuLook.Root("MainMenu");
        root.ArrowNavigation = true;
        // Made before the builders run, because each of them needs the controller for its
        // ShowOnPages call.
        var page = root.AddController("MainMenuPage", PageCount);

        // The level's background dims the 3D view behind its information page.
        var blank = frame.AddChild(new UiComponent("Comp_BIBlank") { Size = new Vector2(1280, 720), Touchable = false });
        blank.AddChild(new UiLoader("Loader_BG") { Fill = UiFill.Cover, Size = new Vector2(1280, 720), Color = Color.White.WithAlpha(0.55f) });
        blank.AddChild(new UiImage("Dim") { Size = new Vector2(1280, 720), Color = new Color(0.05f, 0.12f, 0.22f, 0.35f), GradientBottom = new Color(0.05f, 0.12f, 0.22f, 0.6f) });
        // On page 9 this panel shows only this dimmed picture, the top bar and the version text,
        // since the information component is tied to page 7 alone.
        blank.ShowOnPages(page, PageInfo, PageProgress);

        // The background is already a child of the frame at this point, so the top bar and the
        // pages come after it and lie over it.
        BuildTopBar(frame);
        BuildChapters(frame, page);
        BuildLevelList(frame, page);
        BuildInfoPage(frame, page);

        var n0 = frame.AddChild(new UiComponent("n0") { Size = new Vector2(300, 24), Position = new Vector2(970, 690), Touchable = false });
        var version = MenuLook.Text(n0, "Text_Version", "", 15, 0, 0, 300, 24, Color.White.WithAlpha(0.85f), UiAlign.Right);
        version.ShadowColor = new Color(0, 0, 0, 0.4f);
        return root;
    }

    private static void BuildTopBar(UiComponent frame)
    {
        var user = frame.AddChild(UiKit.Button("Button_User", "", UiButtonStyle.Item, 300, 64));
        user.Position = new Vector2(24, 18);
        // Not touchable, so a click on the player's icon, name or gems goes to the button
        // underneath instead of stopping at this layer.
        var comp = user.AddChild(new UiComponent("Comp_User") { Size = new Vector2(300, 60), Touchable = false });
        comp.AddChild(new UiLoader("Icon") { Position = new Vector2(10, 8), Size = new Vector2(44, 44), Texture = UiKit.BallTexture(T.Sky, "ui://avatar") });
        MenuLook.Text(comp, "Name", "", 20, 64, 6, 150, 28, bold: true);
        MenuLook.Text(comp, "Level", "", 16, 64, 32, 150, 22, T.Muted);
        comp.AddChild(new UiImage("GemIcon") { Position = new Vector2(214, 20), Size = new Vector2(22, 22), Texture = GemTexture() });
        MenuLook.Text(comp, "Gem", "", 18, 240, 16, 52, 28, bold: true);

        // The right edge for the next button, starting at the frame's 1280 less a margin of 24.
        float x = 1256;
        // Places a button to the left of the one before by moving x, so the calls below run from
        // right to left. Quit takes 1146 to 1256, x drops to 1134 with the gap, and Credits takes
        // 984 to 1134. The last button starts at 528 and the player's button ends at 324, so a
        // further one has to fit between those two.
        UiButton Right(string name, string title, UiButtonStyle style, float w)
        {
            x -= w;
            var b = frame.AddChild(UiKit.Button(name, title, style, w, 52));
            b.Position = new Vector2(x, 24);
            b.TitleFontSize = 19;
            NoticeBanner.KeepClear(b);
            x -= 12;
            return b;
        }
        Right("Button_Quit", MenuTexts.Quit, UiButtonStyle.Danger, 110);
        Right("Button_ETC", MenuTexts.Credits, UiButtonStyle.Ghost, 150);
        Right("Button_SettingsButton", MenuTexts.Settings, UiButtonStyle.Ghost, 140);
        // Besides the settings' chooser: it names the other language in that language, so a player
        // who cannot read this menu's finds theirs without first finding "Settings" in it.
        Right("Button_Language", MenuTexts.LanguageButton, UiButtonStyle.Ghost, 110);
        // The only button of the bar whose click is set in this method; the others are reached by
        // name.
        Right("Button_CustomMaps", MapTexts.CustomMaps, UiButtonStyle.Ghost, 170).Click.Set(() => CustomMapsPanel.Open());
    }

    private static void BuildChapters(UiComponent frame, UiController page)
    {
        var comp = frame.AddChild(new UiComponent("Comp_SelectChapter") { Size = new Vector2(1280, 720) });
        comp.ShowOnPages(page, PageChapters);
        MenuLook.Headline(comp, "Title", "Rolvia", 92, 340, 96, 600, 110);
        MenuLook.Headline(comp, "Tagline", MenuTexts.Tagline, 26, 290, 198, 700, 40);

        var list = comp.AddChild(new UiList("List_Chapter")
        {
            Layout = UiListLayout.SingleRow, ColumnGap = 24, Padding = 8, Scroll = UiScroll.None, Opaque = false, Selection = UiListSelection.None,
        });
        // From the left padding of 8, four cards of 270 and three gaps of 24 end at 8 + 1080 + 72
        // = 1160, the list's full width. Scrolling is off, so a wider card, a wider gap or a fifth
        // card would run past the edge with no way to reach it.
        list.SetBounds(60, 268, 1160, 350);
        for (int c = 0; c < 4; c++) list.AddChild(ChapterCard(c));
    }

    /// <summary>
    /// The chapter counts from 0 and picks the picture and the name, while the number on the card
    /// is one higher: Chapter0 is shown as chapter 1. ChapterNames needs an entry for each card the
    /// list asks for.
    /// </summary>
    private static UiButton ChapterCard(int chapter)
    {
        var b = new UiButton("Chapter" + chapter, "", UiButtonStyle.Item) { Size = new Vector2(270, 330) };
        b.AddChild(new UiImage("Picture") { Position = new Vector2(12, 12), Size = new Vector2(246, 160), Texture = MenuLook.ChapterPicture(chapter), Touchable = false });
        MenuLook.Text(b, "Number", MenuTexts.ChapterNumber.Format(chapter + 1), 18, 14, 182, 242, 28, T.Muted, UiAlign.Center);
        MenuLook.Text(b, "Name", MenuTexts.ChapterNames[chapter], 27, 14, 210, 242, 42, T.Ink, UiAlign.Center, bold: true);
        MenuLook.Text(b, "Info", "", 17, 14, 256, 242, 28, T.Muted, UiAlign.Center);
        // Centred on the picture: 103 + 32 is half the card's width of 270, and 60 + 32 is the
        // picture's middle at 92. It starts hidden, so a card looks open until the lock is made
        // visible.
        var lockIcon = b.AddChild(new UiImage("Lock") { Position = new Vector2(103, 60), Size = new Vector2(64, 64), Texture = MenuLook.LockTexture(), Touchable = false, Visible = false });
        _ = lockIcon;
        return b;
    }

    /// <summary>A level's entry in "List_Maps": icon, name, stars and a badge per cleared difficulty.</summary>
    public static readonly UiItemTemplate LevelItem = new("LevelItem", () =>
    {
        // Makes one blank entry per run, so nothing here may depend on a particular level; icon,
        // number, name, stars and badges are set afterwards through the child names.
        var b = new UiButton("LevelItem", "", UiButtonStyle.Item) { Size = new Vector2(ItemWidth, ItemHeight) };
        b.AddChild(new UiLoader("Icon") { Position = new Vector2(12, 12), Size = new Vector2(176, 99), Fill = UiFill.Cover, Touchable = false });
        MenuLook.Text(b, "Number", "", 17, 204, 10, 200, 24, T.Muted);
        MenuLook.Text(b, "Name", "", 23, 204, 32, 212, 32, T.Ink, bold: true);
        var stars = b.AddChild(UiKit.StarRow("List_Stars"));
        stars.Position = new Vector2(204, 68);
        // The EZ suffix marks the easy badge and the bare name the hard one. The picture on the
        // information page uses the same two names, so a lookup by name works on either.
        MenuLook.ClearBadge(b, "IMG_IsClearEZ", 204, 94, 22);
        MenuLook.Text(b, "Text_EZ", MenuTexts.Easy, 15, 230, 94, 70, 22, T.Muted);
        MenuLook.ClearBadge(b, "IMG_IsClear", 300, 94, 22);
        MenuLook.Text(b, "Text_HD", MenuTexts.Hard, 15, 326, 94, 70, 22, T.Muted);
        b.AddChild(new UiImage("Lock") { Position = new Vector2(72, 33), Size = new Vector2(56, 56), Texture = MenuLook.LockTexture(), Touchable = false, Visible = false });
        return b;
    });

    private static void BuildLevelList(UiComponent frame, UiController page)
    {
        var comp = frame.AddChild(new UiComponent("Comp_SelectMap") { Size = new Vector2(1280, 720) });
        comp.ShowOnPages(page, PageLevels);
        MenuLook.Card(comp, "Side", 24, 104, 300, 560);
        comp.AddChild(new UiImage("IMG_Chapter") { Position = new Vector2(40, 120), Size = new Vector2(268, 175), CornerRadius = 14, Touchable = false });
        MenuLook.Text(comp, "Text_ChapterNumber", "", 19, 40, 306, 268, 28, T.Muted, UiAlign.Center);
        MenuLook.Text(comp, "Text_ChapterName", "", 30, 40, 334, 268, 44, T.Ink, UiAlign.Center, bold: true);
        MenuLook.Text(comp, "Text_ChapterInfo", "", 18, 40, 380, 268, 28, T.Muted, UiAlign.Center);
        var back = comp.AddChild(UiKit.Button("Button_SelectMapExit", MenuTexts.Back, UiButtonStyle.Ghost, 268, 56));
        back.Position = new Vector2(40, 592);

        MenuLook.Card(comp, "ListCard", 340, 104, 916, 560, 0.6f);
        var list = comp.AddChild(new UiList("List_Maps")
        {
            Layout = UiListLayout.FlowHorizontal, ColumnGap = 16, LineGap = 16, Padding = 14, Opaque = false, Selection = UiListSelection.None, DefaultItem = LevelItem,
        });
        list.SetBounds(348, 112, 900, 544);
        // Starts fully transparent rather than with Visible off, so the empty-chapter text appears
        // by raising Alpha. It lies across the middle of the list and is not touchable, which
        // leaves clicks to the entries below.
        var blank = comp.AddChild(new UiComponent("IMG_Blank") { Size = new Vector2(900, 200), Position = new Vector2(348, 280), Touchable = false, Alpha = 0 });
        MenuLook.Text(blank, "Text", MenuTexts.EmptyChapterText, 24, 60, 0, 780, 200, T.Ink, UiAlign.Center);
    }

    private static void BuildInfoPage(UiComponent frame, UiController page)
    {
        var comp = frame.AddChild(new UiComponent("Comp_BIGetReady") { Size = new Vector2(1280, 720) });
        comp.ShowOnPages(page, PageInfo);

        // The level's picture is a button too: clicking it starts the level.
        var icon = comp.AddChild(new UiButton("Button_MapIcon", "", UiButtonStyle.Plain) { Size = new Vector2(560, 315), Position = new Vector2(24, 100) });
        icon.AddChild(new UiLoader("Icon") { Size = new Vector2(560, 315), Fill = UiFill.Cover, CornerRadius = 20, Touchable = false });
        // Covers the last 80 of the picture's 315, from 235 down, and fades from clear to dark so
        // that the name, stars and badges stay readable on a bright picture.
        icon.AddChild(new UiImage("Strip") { Position = new Vector2(0, 235), Size = new Vector2(560, 80), CornerRadius = 20, Color = new Color(0.04f, 0.1f, 0.2f, 0.0f), GradientBottom = new Color(0.04f, 0.1f, 0.2f, 0.75f), Touchable = false });
        MenuLook.Headline(icon, "Name", "", 30, 20, 246, 340, 40, UiAlign.Left);
        var stars = icon.AddChild(UiKit.StarRow("List_Stars", 24));
        stars.Position = new Vector2(22, 284);
        MenuLook.ClearBadge(icon, "IMG_IsClearEZ", 400, 276, 30);
        MenuLook.ClearBadge(icon, "IMG_IsClear", 470, 276, 30);
        // The course's one line, over a shade across the top of the picture, beside the sky badge.
        icon.AddChild(new UiImage("TopStrip") { Size = new Vector2(560, 116), CornerRadius = 20, Color = new Color(0.04f, 0.1f, 0.2f, 0.6f), GradientBottom = new Color(0.04f, 0.1f, 0.2f, 0f), Touchable = false });
        var scene = icon.AddChild(new UiLoader("Loader_Scene") { Position = new Vector2(16, 16), Size = new Vector2(64, 64), Touchable = false });
        _ = scene;
        var description = MenuLook.Text(icon, "Description", "", 17, 94, 12, 452, 78, Color.White, vertical: UiVerticalAlign.Top);
        description.AutoSize = UiAutoSize.None;   // wraps onto up to three lines rather than shrinking
        description.LineSpacing = 2;
        description.ShadowColor = new Color(0, 0, 0, 0.5f);
        description.ShadowOffset = new Vector2(0, 1);

        MenuLook.Headline(comp, "Text_Mode", MenuTexts.PlayMode, 20, 24, 424, 560, 26, UiAlign.Left);
        var modes = comp.AddChild(new UiComponent("GhostModes") { Size = new Vector2(560, 52), Position = new Vector2(24, 452) });
        // One page per play mode. The index ties together the tab, its entry in ModeNames and its
        // hint in ModeHints, so both need five entries in the same order, and a sixth mode means
        // changing this count and the loop as well.
        var ghost = modes.AddController("GhostModeChange", 5);
        for (int m = 0; m < 5; m++)
        {
            var tab = modes.AddChild(UiKit.Button("Mode" + m, MenuTexts.ModeNames[m], UiButtonStyle.Tab, 104, 50));
            // A step of 114 is the tab's 104 plus a gap of 10; the last tab runs from 456 to 560,
            // the full width of the row.
            tab.Position = new Vector2(m * 114, 0);
            tab.TitleFontSize = 18;
            tab.LinkTo(ghost, m);
        }
        // The hint for mode 0 is set by hand, because the handler below runs only when the mode
        // changes.
        var hint = MenuLook.Text(comp, "Text_ModeHint", MenuTexts.ModeHints[0], 17, 24, 508, 560, 26, Color.White);
        hint.ShadowColor = new Color(0, 0, 0, 0.45f);
        ghost.Changed.Add(c => hint.Text = MenuTexts.ModeHints[c.SelectedIndex]);

        var back = comp.AddChild(UiKit.Button("Button_BIBack", MenuTexts.Back, UiButtonStyle.Ghost, 160, 70));
        back.Position = new Vector2(24, 560);
        var start = comp.AddChild(UiKit.Button("Button_Start", MenuTexts.Start, UiButtonStyle.Primary, 384, 70));
        start.Position = new Vector2(200, 560);
        start.TitleFontSize = 30;
        // Relies on the frame already hanging under its root, as it does when Build calls this;
        // with a detached frame Root would be null and this line would throw.
        frame.Root!.DefaultFocus = start;

        // Records and rankings share the right-hand card.
        MenuLook.Card(comp, "RightCard", 608, 100, 648, 590);
        var tabs = comp.AddChild(new UiComponent("InfoTabs") { Size = new Vector2(620, 50), Position = new Vector2(622, 114) });
        // Chooses between Comp_Records and Comp_Ranking, which occupy the same rectangle at (622,
        // 176), so each must stay tied to its own page.
        var infoTab = tabs.AddController("InfoTab", 2);
        var recordsTab = tabs.AddChild(UiKit.Button("Button_Records", MenuTexts.Records, UiButtonStyle.Tab, 200, 48));
        recordsTab.LinkTo(infoTab, 0);
        var rankingTab = tabs.AddChild(UiKit.Button("Button_Ranking", MenuTexts.Rankings, UiButtonStyle.Tab, 200, 48));
        rankingTab.Position = new Vector2(212, 0);
        rankingTab.LinkTo(infoTab, 1);

        var records = comp.AddChild(new UiComponent("Comp_Records") { Size = new Vector2(620, 500), Position = new Vector2(622, 176) });
        records.ShowOnPages(infoTab, 0);
        RecordBlock(records, hard: true, 0);
        RecordBlock(records, hard: false, 150);
        MenuLook.Text(records, "Text_Replays", MenuTexts.Watch, 20, 10, 306, 600, 28, T.Ink, bold: true);
        var watch = records.AddChild(new UiComponent("Comp_Watch") { Size = new Vector2(600, 130), Position = new Vector2(10, 340) });
        for (int k = 0; k < 4; k++)
        {
            var w = watch.AddChild(UiKit.Button("Button_Watch" + k, MenuTexts.WatchKinds[k], UiButtonStyle.Secondary, 290, 52));
            // A grid of two by two: k % 2 gives the column and the integer division k / 2 the row,
            // so k = 3 lands at (304, 62).
            w.Position = new Vector2(k % 2 * 304, k / 2 * 62);
            w.TitleFontSize = 19;
        }
        // Sits at the same spot as Comp_Watch, (10, 340), so the two must not be visible together.
        MenuLook.Text(records, "Text_NoReplays", MenuTexts.NoReplays, 17, 10, 340, 600, 52, T.Muted);

        var ranking = comp.AddChild(new UiComponent("Comp_Ranking") { Size = new Vector2(620, 500), Position = new Vector2(622, 176) });
        ranking.ShowOnPages(infoTab, 1);
        MenuLook.Text(ranking, "Text_MapName", "", 18, 10, 0, 600, 26, T.Muted);
        RankingTable(ranking, "Comp_HSRanking", MenuTexts.TopScores, 0, "");
        RankingTable(ranking, "Comp_SRRanking", MenuTexts.TopTimes, 312, "sr");
    }

    /// <summary>
    /// Lays out one difficulty's records, with y as the top of the block inside the parent. The
    /// hard block uses bare child names and the easy one adds EZ, as in Text_HSScore and
    /// Text_HSScoreEZ, which keeps the two sets apart under one parent.
    /// </summary>
    private static void RecordBlock(UiComponent parent, bool hard, float y)
    {
        string ez = hard ? "" : "EZ";
        // Only a backdrop: the texts below are added to the parent and not to this image, so they
        // are direct children of Comp_Records and need y added to their positions.
        var block = parent.AddChild(new UiImage("Block" + (hard ? "Hard" : "Easy")) { Position = new Vector2(0, y), Size = new Vector2(620, 138), CornerRadius = 16, Color = T.SkyPale, Touchable = false });
        _ = block;
        MenuLook.ClearBadge(parent, "IMG_Record" + (hard ? "" : "EZ"), 16, y + 14, 30);
        MenuLook.Text(parent, "Text_Difficulty" + ez, hard ? MenuTexts.Hard : MenuTexts.Easy, 24, 56, y + 12, 300, 34, T.Ink, bold: true);
        MenuLook.Text(parent, "Label_Score" + ez, MenuTexts.BestScore, 16, 16, y + 56, 190, 24, T.Muted);
        MenuLook.Text(parent, "Text_HSScore" + ez, "0", 28, 16, y + 80, 190, 40, T.Ink, bold: true);
        MenuLook.Text(parent, "Label_Time" + ez, MenuTexts.BestTime, 16, 216, y + 56, 190, 24, T.Muted);
        MenuLook.Text(parent, "Text_SRTime" + ez, "0", 28, 216, y + 80, 190, 40, T.Ink, bold: true);
        MenuLook.Text(parent, "Label_SavePoints" + ez, MenuTexts.SavePoints, 16, 416, y + 56, 190, 24, T.Muted);
        MenuLook.Text(parent, "Text_SavePoints" + ez, "0", 28, 416, y + 80, 190, 40, T.Ink, bold: true);
    }

    /// <summary>
    /// Builds ten blank ranks: three separate rows for the medals and a list for ranks 4 to 10. The
    /// suffix keeps the child names of the score and time tables distinct, for example Button_Rank1
    /// and Button_Rank1sr.
    /// </summary>
    private static void RankingTable(UiComponent parent, string name, string title, float x, string suffix)
    {
        var table = parent.AddChild(new UiComponent(name) { Size = new Vector2(300, 470), Position = new Vector2(x, 30) });
        MenuLook.Text(table, "Title", title, 20, 6, 0, 290, 30, T.Ink, bold: true);
        for (int r = 1; r <= 3; r++)
        {
            // Ranks 1 to 3 start at 34, 84 and 134, so the third ends at 180, just above the list
            // at 186. Rows start untouchable and react to clicks only once that is turned on.
            var row = table.AddChild(new UiButton("Button_Rank" + r + suffix, "", UiButtonStyle.Item) { Size = new Vector2(300, 46), Position = new Vector2(0, 34 + (r - 1) * 50), Touchable = false });
            RankRow(row, r);
        }
        var rest = table.AddChild(new UiList("List_NO4" + suffix) { Layout = UiListLayout.SingleColumn, LineGap = 2, Padding = 0, Scroll = UiScroll.None, Opaque = false, Selection = UiListSelection.None, Touchable = false });
        // Room for seven rows: 7 × 36 plus six gaps of 2 is 264, within the 266 given. Scrolling
        // is off, so an extra row needs more height here.
        rest.SetBounds(0, 186, 300, 7 * 38);
        for (int r = 4; r <= 10; r++)
        {
            // These names carry no suffix and are the same in both tables, so a row has to be
            // looked up through its own list.
            var row = rest.AddChild(new UiComponent("Rank" + r) { Size = new Vector2(300, 36) });
            RankRow(row, r);
        }
    }

    /// <summary>
    /// Indexed by rank - 1 for ranks 1 to 3; the length must match the rank &lt;= 3 test in
    /// RankRow.
    /// </summary>
    private static readonly string[] MedalColours = ["#FFC93C", "#C9D3DE", "#E0A46E"];

    /// <summary>
    /// Fills a row with its medal and columns, centring by the row's height, so the row must have
    /// its size before this is called. Ranks start at 1, since rank - 1 picks the medal colour.
    /// </summary>
    private static void RankRow(UiComponent row, int rank)
    {
        float h = row.Height;
        if (rank <= 3)
            row.AddChild(new UiImage("Medal") { Position = new Vector2(8, (h - 30) / 2), Size = new Vector2(30, 30), Shape = UiShape.Ellipse, Color = Color.FromHex(MedalColours[rank - 1]), Touchable = false });
        // Added after the medal so that the number lies on top of it. The invariant culture keeps
        // the number's format independent of the system's regional settings.
        MenuLook.Text(row, "Rank", rank.ToString(System.Globalization.CultureInfo.InvariantCulture), 17, 8, 0, 30, h, T.Ink, UiAlign.Center, bold: true);
        MenuLook.Text(row, "Name", "", 17, 46, 0, 100, h, T.Ink);
        MenuLook.Text(row, "Score", "", 17, 148, 0, 66, h, T.Ink, UiAlign.Right, bold: true);
        MenuLook.Text(row, "Time", "", 17, 218, 0, 74, h, T.Muted, UiAlign.Right);
    }

    /// <summary>A cut blue gem.</summary>
    public static UiTexture GemTexture() => gem ??= UiKit.Supersampled(48, 48, (u, v) =>
    {
        // Distance from the vertical centre line, so a single width test shapes both sides.
        float x = MathF.Abs(u - 0.5f);
        // The half-width grows from 0.22 at v = 0.18 to about 0.42 at v = 0.4, then shrinks to 0
        // at v = 0.86, the point of the gem. Both formulas give nearly the same width at 0.4;
        // changing one alone leaves a step in the outline.
        bool inside = v > 0.18f && v < 0.86f && (v < 0.4f ? x < 0.22f + (v - 0.18f) * 0.9f : x < (0.86f - v) * 0.92f);
        if (!inside) return Color.Clear;
        var c = v < 0.4f ? Color.FromHex("#8FE3FF") : Color.FromHex("#3BA7F0");
        // Darkens the left half of the lower part, which gives the gem its facets; the upper part
        // stays one colour.
        if (u < 0.5f && v >= 0.4f) c = Color.FromHex("#2C86D6");
        return c;
    }, "ui://gem");

    /// <summary>
    /// Filled by the first call to GemTexture and reused afterwards, so the picture is drawn once
    /// however many panels ask for it.
    /// </summary>
    [SurvivesReset] private static UiTexture? gem;
}
