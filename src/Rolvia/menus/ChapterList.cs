/*
 * Builds the main menu from its panel and moves between its pages: chapters, levels, level
 * information and save-point progress. Start finds the parts by name and wires the buttons; a
 * chapter click fills the level list, and a level click fills the information page and writes the
 * level's keys to Prefs. OnClickStart completes those keys for the chosen mode, then opens the
 * progress list or fades to the loading screen. The page controller drives focus and the back key,
 * while isAlreadyStart is shared by Start and Watch so that one press leads to one launch.
 */
using System.Globalization;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.Logging;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The main menu's chapter and level selection: the four chapters (the fourth from user level 10),
/// a chapter's levels with stars and clear marks (levels 14 to 17 once the level before has a best
/// score), a level's information page with its records, rankings and replays, the five play modes
/// (the fourth chapter plays against the speed-run ghost), and the start, which writes the keys the
/// loading screen and the level read. Back goes one page back; on the chapters it asks before quitting.
/// </summary>
public sealed class ChapterList : Component
{
    public SceneObject? settingsUIControlMobile;
    /// <summary>The desktop settings window (the keyboard plays here).</summary>
    public SceneObject? settingsUIDesktop;
    public SceneObject? waitingUI;
    public ProgressMain? progressMain;
    /// <summary>The extra panel (the credits).</summary>
    public SceneObject? ETC;
    public UiComponent? mainUI;
    public UiComponent? chapterComp, mapListComp, getReadyComp, BIGetReadyComp, BIGetReadyCompBlank, mapStoreComp;
    public UiButton? mapStoreButton;
    public UiList? chapterList, mapList;
    public UiController? controller, BIgetReadyGhostModeController;
    /// <summary>
    /// The star lists filled for the listed levels, kept so RemoveStarPool can hand their stars
    /// back before the level page is left.
    /// </summary>
    public readonly List<UiList> starLists = new();
    public UiList? singleStarList;
    public UiComponent? rankingComp, HSRankingComp, SRRankingComp;
    public UiText? mapName;
    public UiButton? rank1, rank2, rank3, rank1sr, rank2sr, rank3sr;
    public UiList? rankList, rankListsr;
    /// <summary>
    /// The chosen play mode as a PlayMode number. It follows the mode controller through the
    /// handler added in Start, and SetMode also writes it directly.
    /// </summary>
    public int ghostModeInt;
    public string gameVersion = "";
    /// <summary>
    /// Set once a start or a replay is under way; OnClickStart and Watch return early while it is
    /// true. Backing out of the progress page clears it.
    /// </summary>
    public bool isAlreadyStart;
    /// <summary>Opens the quit question (set in the scene).</summary>
    public MessagerCall? quitCall;

    /// <summary>
    /// Both descriptions of the level last clicked, hard and easy; in chapter four the two are the
    /// same object. They are static, so they belong to no single menu instance and outlast a menu
    /// rebuild.
    /// </summary>
    public static MapItem? selectedMapItem, selectedMapItemEZ;

    /// <summary>The chapter whose levels are listed, -1 before any.</summary>
    public int openChapter = -1;

    protected override void Start()
    {
        Physics.Gravity = new System.Numerics.Vector3(0, -18, 0);
        mainUI = GetComponent<UiPanel>()?.Ui;
        // Without a panel nothing is wired. Past this point a missing part is skipped, as each
        // lookup is tested for null before use.
        if (mainUI == null) return;
        chapterComp = Find<UiComponent>("Comp_SelectChapter");
        mapListComp = Find<UiComponent>("Comp_SelectMap");
        // Both fields name the same component, so a change through one shows through the other.
        BIGetReadyComp = getReadyComp = Find<UiComponent>("Comp_BIGetReady");
        BIGetReadyCompBlank = Find<UiComponent>("Comp_BIBlank");
        mapStoreComp = Find<UiComponent>("Comp_MapStore");
        mapStoreButton = Find<UiButton>("Button_Store");
        chapterList = Find<UiList>("List_Chapter");
        mapList = Find<UiList>("List_Maps");
        controller = mainUI.GetController("MainMenuPage");
        BIgetReadyGhostModeController = (Find<UiComponent>("GhostModes"))?.GetController("GhostModeChange");
        singleStarList = (Find<UiComponent>("Button_MapIcon"))?.GetChild<UiList>("List_Stars");
        if (Find<UiComponent>("n0")?.GetChild<UiText>("Text_Version") is { } version) version.Text = gameVersion;

        if (Find<UiButton>("Button_ETC") is { } etc) etc.Click.Set(OpenETC);
        if (ETC != null)
        {
            ETC.SetActive(false);
            if (ETC.GetComponent<UiPanel>()?.Ui.FindDescendant("Comp_ETC") is UiComponent comp && comp.GetChildByPath("n8/Button_Close") is { } close)
                close.Click.Set(CloseETC);
        }

        if (chapterList != null)
        {
            // A button's position in the list is its chapter number, here and in OnClickChapter,
            // so the order of the buttons in the scene matters.
            for (int c = 0; c < chapterList.NumChildren; c++)
            {
                if (chapterList.GetChildAt(c) is not UiButton b) continue;
                // The courses there are: a chapter still being built names only the ones it has.
                var levels = Chapters.Levels(c);
                int count = levels.Count;
                // The guards keep an empty chapter from indexing into an empty list. With all its
                // files present, chapter index 1 gives 7 and 12.
                int first = count > 0 ? levels[0].Number : 0, last = count > 0 ? levels[^1].Number : 0;
                var info = b.GetChild<UiText>("Info");
                bool locked = c == Chapters.ChapterFour && !Chapters.ChapterFourOpen();
                // The second and third chapters can be entered whatever the progress; the third
                // locks its levels one by one in AddLevel instead.
                if (c is 1 or 2) { b.Grayed = false; b.Touchable = true; }
                if (c == Chapters.ChapterFour) { b.Grayed = locked; b.Touchable = !locked; }
                if (b.GetChild("Lock") is { } lockIcon) lockIcon.Visible = locked;
                // The lock text wins over the empty text. Chapter four shows a count, the others
                // their first and last level numbers.
                if (info != null)
                    info.Text = locked ? MenuTexts.ChapterLocked : count == 0 ? MenuTexts.ChapterEmpty
                        : c == Chapters.ChapterFour ? MenuTexts.ChapterCount.Format(count) : MenuTexts.ChapterLevels.Format(first, last);
            }
            chapterList.ItemClicked.Set(OnClickChapter);
        }
        // The stars go back to their pool before the page changes, as they do for the back key in
        // LateUpdate.
        if (Find<UiButton>("Button_SelectMapExit") is { } exit) exit.Click.Set(() => { RemoveStarPool(); ShowPage(MainMenuPanel.PageChapters); });
        if (Find<UiButton>("Button_BIBack") is { } back) back.Click.Set(() => ShowPage(MainMenuPanel.PageLevels));
        if (Find<UiButton>("Button_SettingsButton") is { } settings) settings.Click.Set(OpenSettingsWindow);
        if (Find<UiButton>("Button_Quit") is { } quit) quit.Click.Set(AskToQuit);
        if (Find<UiButton>("Button_Language") is { } language) language.Click.Set(SwitchToOtherLanguage);

        rankingComp = Find<UiComponent>("Comp_Ranking");
        mapName = rankingComp?.GetChild<UiText>("Text_MapName");
        HSRankingComp = Find<UiComponent>("Comp_HSRanking");
        SRRankingComp = Find<UiComponent>("Comp_SRRanking");
        rank1 = HSRankingComp?.GetChild<UiButton>("Button_Rank1"); rank2 = HSRankingComp?.GetChild<UiButton>("Button_Rank2"); rank3 = HSRankingComp?.GetChild<UiButton>("Button_Rank3");
        rankList = HSRankingComp?.GetChild<UiList>("List_NO4");
        rank1sr = SRRankingComp?.GetChild<UiButton>("Button_Rank1sr"); rank2sr = SRRankingComp?.GetChild<UiButton>("Button_Rank2sr"); rank3sr = SRRankingComp?.GetChild<UiButton>("Button_Rank3sr");
        rankListsr = SRRankingComp?.GetChild<UiList>("List_NO4sr");

        ghostModeInt = 0;
        // Keeps ghostModeInt in step when the player changes the mode on the page itself.
        BIgetReadyGhostModeController?.Changed.Add(c => ghostModeInt = c.SelectedIndex);
        controller?.Changed.Add(_ => FocusPage());
        FocusPage();
        // The flag is static and so survives the rebuild that follows a language change. It is
        // cleared before the window opens, so the next menu build does not open it again.
        if (SettingsMenuBackTo.reopenAfterLanguage)
        {
            SettingsMenuBackTo.reopenAfterLanguage = false;
            OpenSettingsWindow();
        }
    }

    /// <summary>
    /// Gives null when there is no UI, no node of that name, or a node of another type, so callers
    /// test the result.
    /// </summary>
    private T? Find<T>(string name) where T : UiNode => mainUI?.FindDescendant(name) as T;

    /// <summary>
    /// The frame in which this object was last enabled; LateUpdate leaves the back key alone in
    /// that frame.
    /// </summary>
    private int enabledFrame = -1;

    protected override void OnEnable() => enabledFrame = Time.FrameCount;

    protected override void LateUpdate()
    {
        // Sub-pages over the menu (a message, the user window) take back first, in their own update;
        // a page that closed on this very press and brought the menu back has used it up too.
        if (Time.FrameCount == enabledFrame || !MenuKeys.TakeBack() || controller == null) return;
        // The cases step one page back; the chapters page and any page not named here fall to the
        // quit question.
        switch (controller.SelectedIndex)
        {
            case MainMenuPanel.PageInfo: ShowPage(MainMenuPanel.PageLevels); break;
            case MainMenuPanel.PageLevels: RemoveStarPool(); ShowPage(MainMenuPanel.PageChapters); break;
            case MainMenuPanel.PageProgress:
                // The save-point list may be left for the information page, and the level started again from there.
                progressMain?.Hide();
                isAlreadyStart = false;
                break;
            default: AskToQuit(); break;
        }
    }

    /// <summary>
    /// An index at or past the controller's page count is ignored and the current page stays.
    /// </summary>
    public void ShowPage(int page)
    {
        if (controller != null && page < controller.PageCount) controller.SelectedIndex = page;
    }

    // Keyboard and gamepad players keep a focus on the page they arrive at.
    private void FocusPage()
    {
        if (mainUI == null || controller == null) return;
        // The chapters page returns to the chapter last opened, or to the first one before any
        // was. The levels page takes the first entry that accepts input, and the exit button when
        // there is none, as in an empty chapter.
        UiNode? first = controller.SelectedIndex switch
        {
            MainMenuPanel.PageChapters => openChapter >= 0 && chapterList != null && openChapter < chapterList.NumChildren ? chapterList.GetChildAt(openChapter) : chapterList?.NumChildren > 0 ? chapterList.GetChildAt(0) : null,
            MainMenuPanel.PageLevels => mapList?.Children.FirstOrDefault(c => c.IsInteractive) ?? Find<UiButton>("Button_SelectMapExit"),
            MainMenuPanel.PageInfo => Find<UiButton>("Button_Start"),
            _ => null,
        };
        mainUI.DefaultFocus = first;
        var stage = mainUI.Stage;
        // Focus moves only if something already holds it, so a player using the mouse gets no
        // focus mark. DefaultFocus above is set either way.
        if (stage?.Focused != null && first != null && first.IsShownInHierarchy) stage.SetFocus(first);
    }

    /// <summary>
    /// Refills the level list for the clicked chapter. The old entries return to the pool first; an
    /// item outside the chapter range leaves the list empty, yet the levels page still opens.
    /// </summary>
    public void OnClickChapter(UiNode item)
    {
        if (mapList == null || chapterList == null) return;
        mapList.RemoveChildrenToPool();
        int chapter = chapterList.GetChildIndex(item);
        if (Find<UiComponent>("IMG_Blank") is { } blank) blank.Alpha = 0;
        if (chapter is >= 0 and < Chapters.Count)
        {
            openChapter = chapter;
            // Chapter four is played against the speed-run ghost, so that mode is forced. On
            // entering another chapter just that mode is replaced, by Easy; another choice the
            // player made is kept.
            if (chapter == Chapters.ChapterFour) SetMode(PlayMode.SpeedRunGhost);
            else if (BIgetReadyGhostModeController?.SelectedIndex == PlayMode.SpeedRunGhost) SetMode(PlayMode.Easy);
            if (Find<UiImage>("IMG_Chapter") is { } picture) picture.Texture = MenuLook.ChapterPicture(chapter);
            if (Find<UiText>("Text_ChapterNumber") is { } number) number.Text = MenuTexts.ChapterNumber.Format(chapter + 1);
            if (Find<UiText>("Text_ChapterName") is { } name) name.Text = MenuTexts.ChapterNames[chapter];
            var levels = Chapters.Levels(chapter);
            if (Find<UiText>("Text_ChapterInfo") is { } info) info.Text = levels.Count == 0 ? MenuTexts.ChapterEmpty : MenuTexts.ChapterCount.Format(levels.Count);
            foreach (var level in levels) AddLevel(chapter, level);
            // The blank panel was hidden above and returns only when the chapter has no level
            // files.
            if (levels.Count == 0 && Find<UiComponent>("IMG_Blank") is { } empty) empty.Alpha = 1;
        }
        ShowPage(MainMenuPanel.PageLevels);
        FocusPage();
    }

    /// <summary>
    /// Writes the field as well as the controller, so the mode holds even when the controller is
    /// missing.
    /// </summary>
    private void SetMode(int mode)
    {
        if (BIgetReadyGhostModeController != null) BIgetReadyGhostModeController.SelectedIndex = mode;
        ghostModeInt = mode;
    }

    private void AddLevel(int chapter, Chapters.Level level)
    {
        var hard = MapFile.OpenBuiltIn(level.HardPath)?.ReadMapItem();
        // Chapter four has one file per level, so its hard description serves as the easy one too
        // and is not read twice.
        var easy = chapter == Chapters.ChapterFour ? hard : MapFile.OpenBuiltIn(level.EasyPath)?.ReadMapItem();
        if (hard == null || easy == null)
        {
            Log.Line($"Chapter {chapter + 1}: level {level.MapId} has no readable description; not listed");
            return;
        }
        // The entry comes from a pool and may carry the state of another level, so its marks,
        // labels, grey state and lock are written for both outcomes, not just switched on.
        // OnClickChapter has already checked that mapList is there.
        var entry = (UiButton)mapList!.AddItemFromPool(MainMenuPanel.LevelItem);
        if (entry.GetChild<UiLoader>("Icon") is { } icon) icon.Texture = LevelPictures.Icon(hard.MapID);
        if (entry.GetChild<UiText>("Name") is { } name) name.Text = CourseTitle.Name(hard);
        if (entry.GetChild<UiText>("Number") is { } number)
            number.Text = chapter == Chapters.ChapterFour ? $"IV-{level.Number}" : level.Number.ToString(CultureInfo.InvariantCulture);
        // A stored best score is what counts as cleared, separately for each difficulty.
        bool clear = SaveData.Has(SaveData.BestScoreKey(hard.MapID, easy: false));
        bool clearEz = SaveData.Has(SaveData.BestScoreKey(hard.MapID, easy: true));
        Show(entry.GetChild("IMG_IsClear"), clear);
        Show(entry.GetChild("IMG_IsClearEZ"), chapter != Chapters.ChapterFour && clearEz);
        // Chapter four has one difficulty: no easy mark, and its one mark is not labelled.
        if (entry.GetChild("Text_EZ") is { } ezLabel) ezLabel.Visible = chapter != Chapters.ChapterFour;
        if (entry.GetChild("Text_HD") is { } hdLabel) hdLabel.Visible = chapter != Chapters.ChapterFour;
        if (entry.GetChild<UiList>("List_Stars") is { } stars) SetStarCount(stars, Difficulty(hard));
        entry.Click.Set(() => OnClickBuiltInMap(hard, easy));
        // In chapter three this depends on saved scores: level 14 opens once level 13 has a best
        // score on either difficulty. Levels of other chapters come back as open.
        bool open = Chapters.IsOpen(chapter, level.Number);
        entry.Grayed = !open;
        entry.Touchable = open;
        if (entry.GetChild("Lock") is { } lockIcon) lockIcon.Visible = !open;
    }

    /// <summary>
    /// Hides through alpha, not Visible; a missing node is ignored.
    /// </summary>
    private static void Show(UiNode? node, bool shown)
    {
        if (node != null) node.Alpha = shown ? 1f : 0f;
    }

    /// <summary>
    /// A difficulty that is not a whole number counts as 0.
    /// </summary>
    private static int Difficulty(MapItem item) => int.TryParse(item.Difficulty, NumberStyles.Integer, CultureInfo.InvariantCulture, out int d) ? d : 0;

    /// <summary>
    /// Fills the information page for one level and stores what the loading screen needs. The
    /// selected items and the keys are in place before the player can press Start, which reads them
    /// back.
    /// </summary>
    public void OnClickBuiltInMap(MapItem mapItem, MapItem mapItemEZ)
    {
        var icon = Find<UiButton>("Button_MapIcon");
        string id = mapItem.MapID;
        if (icon?.GetChild<UiLoader>("Icon") is { } picture) picture.Texture = LevelPictures.Icon(id);
        if (icon?.GetChild<UiText>("Name") is { } name) name.Text = CourseTitle.Name(mapItem);
        if (icon?.GetChild<UiText>("Description") is { } description) description.Text = CourseTitle.Description(mapItem);
        if (singleStarList != null) { singleStarList.RemoveChildrenToPool(); UiKit.SetStars(singleStarList, Difficulty(mapItem)); }
        // Records only ever switches a mark on, so both are cleared first; otherwise the marks of
        // the level viewed before would remain.
        Show(icon?.GetChild("IMG_IsClear"), false);
        Show(icon?.GetChild("IMG_IsClearEZ"), false);

        // Levels of chapters one to three have ids of 100000 plus their number, chapter four
        // 200000 plus it: 100013 is level 13, 200003 the third level of chapter four.
        bool chapterFour = int.TryParse(id, out int numeric) && numeric > 200000;
        Records(id, easy: false, icon?.GetChild("IMG_IsClear"));
        // With no mark passed for chapter four, its easy clear mark stays hidden.
        Records(id, easy: true, chapterFour ? null : icon?.GetChild("IMG_IsClearEZ"));
        if (Find<UiComponent>("BlockEasy") is { } easyBlock) easyBlock.Visible = !chapterFour;
        foreach (var n in new[] { "IMG_RecordEZ", "Text_DifficultyEZ", "Label_ScoreEZ", "Text_HSScoreEZ", "Label_TimeEZ", "Text_SRTimeEZ", "Label_SavePointsEZ", "Text_SavePointsEZ" })
            if (Find<UiNode>(n) is { } node) node.Visible = !chapterFour;
        if (Find<UiNode>("BlockEasy") is { } block) block.Visible = !chapterFour;

        var background = LevelPictures.Background(id);
        foreach (var holder in new UiComponent?[] { getReadyComp, BIGetReadyCompBlank, rankingComp })
            if (holder?.FindDescendant("Loader_BG") is UiLoader bg) bg.Texture = background;
        // NumberStyles.None accepts digits alone, without sign or spaces. A scene outside 1 to 13
        // leaves the picture as it was.
        if (int.TryParse(mapItem.Scene, NumberStyles.None, CultureInfo.InvariantCulture, out int scene) && scene is >= 1 and <= 13
            && icon?.GetChild<UiLoader>("Loader_Scene") is { } scenePicture)
            scenePicture.Texture = MenuLook.ScenePicture(scene);
        if (Find<UiText>("Text_SavePoints") is { } sp) sp.Text = mapItem.SavePoints;
        if (Find<UiText>("Text_SavePointsEZ") is { } spEz) spEz.Text = mapItemEZ.SavePoints;

        selectedMapItem = mapItem;
        selectedMapItemEZ = mapItemEZ;
        if (Find<UiButton>("Button_Start") is { } start) start.Click.Set(OnClickStart);
        icon?.Click.Set(OnClickStart);
        FillRankings(mapItem);
        FillReplays(mapItem);
        ShowPage(MainMenuPanel.PageInfo);

        Prefs.SetInt(PrefsKeys.IsBuiltInLevel, 1);
        // For chapters one to three the path stops before its ending, as the mode may still
        // change: 100013 gives "Level/Level13", and OnClickStart adds the rest.
        Prefs.SetString(PrefsKeys.TargetFilePath, numeric <= 200000 ? "Level/Level" + (numeric - 100000).ToString(CultureInfo.InvariantCulture) : "Level/" + id + MapPaths.Extension);
        Prefs.SetString(PrefsKeys.NextLevelName, CourseTitle.Full(mapItem));
        Prefs.SetString(PrefsKeys.NextMapID, id);
        Prefs.SetString(PrefsKeys.TargetScene, LevelScenes.ScenePrefix + mapItem.Scene);
    }

    private void Records(string id, bool easy, UiNode? clearMark)
    {
        string ez = easy ? "EZ" : "";
        var score = Find<UiText>("Text_HSScore" + ez);
        var time = Find<UiText>("Text_SRTime" + ez);
        bool cleared = SaveData.Has(SaveData.BestScoreKey(id, easy));
        if (cleared)
        {
            if (score != null) score.Text = SaveData.Read(SaveData.BestScoreKey(id, easy), 0).ToString(CultureInfo.InvariantCulture);
            // A best score can exist without a best time; the time then reads "0".
            if (time != null) time.Text = SaveData.TryRead(SaveData.BestTimeKey(id, easy), out int ms) ? FullMStoMSMs(ms) : "0";
            Show(clearMark, true);
        }
        else
        {
            if (score != null) score.Text = "0";
            if (time != null) time.Text = "0";
        }
        Show(Find<UiNode>("IMG_Record" + ez), cleared);
    }

    /// <summary>The two top-ten tables of the level, from the ranking file (placeholder rows the first time).</summary>
    private void FillRankings(MapItem item)
    {
        if (mapName != null) mapName.Text = CourseTitle.Full(item);
        // An id that is not a number leaves the tables untouched; the title above is already set.
        if (!int.TryParse(item.MapID, out int id)) return;
        // The hard file's path is used whatever mode is chosen: id 100007 gives the hard file of
        // level 7.
        string path = id <= 200000 ? MapPaths.BuiltInLevel(id - 100000, easy: false) : "Level/" + item.MapID + MapPaths.Extension;
        var tables = RankingManager.ForLevel(id, path);
        FillTable(HSRankingComp, "", tables.HighScore);
        FillTable(SRRankingComp, "sr", tables.HighSpeed);
    }

    private static void FillTable(UiComponent? table, string suffix, RankingManager.Row[] rows)
    {
        if (table == null) return;
        for (int r = 1; r <= rows.Length; r++)
        {
            // Ranks 1 to 3 are buttons of their own, the later ones are children of a list, so row
            // 4 is "Rank4" inside "List_NO4" plus the suffix.
            var row = r <= 3 ? table.GetChild<UiComponent>("Button_Rank" + r + suffix) : table.GetChild<UiList>("List_NO4" + suffix)?.GetChild<UiComponent>("Rank" + r);
            if (row == null) continue;
            var data = rows[r - 1];
            // A score of int.MinValue marks an unfilled row, shown as "-" with blanks. A real row
            // whose time is int.MaxValue has no time to show.
            bool real = data.Score != int.MinValue;
            if (row.GetChild<UiText>("Name") is { } name) name.Text = real ? data.Name : "-";
            if (row.GetChild<UiText>("Score") is { } score) score.Text = real ? data.Score.ToString(CultureInfo.InvariantCulture) : "";
            if (row.GetChild<UiText>("Time") is { } time) time.Text = real && data.TimeMs != int.MaxValue ? FullMStoMSMs(data.TimeMs) : "";
        }
    }

    /// <summary>The ghost kinds the Watch buttons play, in button order.</summary>
    public static readonly TransformReader.GhostType[] WatchKinds =
        [TransformReader.GhostType.sr, TransformReader.GhostType.hs, TransformReader.GhostType.bo, TransformReader.GhostType.fourfive];

    /// <summary>A Watch button per stored run of the level; the replay theatre plays it.</summary>
    private void FillReplays(MapItem item)
    {
        bool any = false;
        bool builtIn = MapPaths.BuiltInLevelNumber(item.MapID) != null;
        for (int k = 0; k < WatchKinds.Length; k++)
        {
            if (Find<UiButton>("Button_Watch" + k) is not { } button) continue;
            // Declared inside the loop so that each button's handler keeps its own kind; the
            // handler must not use k, which has moved on by the time of the click.
            var kind = WatchKinds[k];
            bool stored = builtIn && SaveData.FileExists(SaveData.Ghost(ReplayScene.Prefix(kind), item.MapID));
            button.Visible = stored;
            any |= stored;
            string id = item.MapID;
            button.Click.Set(() => Watch(id, kind));
        }
        if (Find<UiNode>("Text_NoReplays") is { } none) none.Visible = !any;
    }

    public void Watch(string mapId, TransformReader.GhostType kind)
    {
        if (isAlreadyStart) return;
        // When nothing can be prepared the method ends before the flag is set, so the buttons
        // still respond.
        if (ReplayScene.Prepare(mapId, kind) is not { } scene) return;
        isAlreadyStart = true;
        SceneObject.Engine.Scenes.FadeAndLoad(scene, Color.Black, 1.3f);
    }

    public void OnClickStart()
    {
        if (isAlreadyStart) return;
        // Easy alone uses the easy file and description; the other modes play the hard one.
        bool easy = ghostModeInt == PlayMode.Easy;
        Prefs.SetString(PrefsKeys.TargetFilePath, Prefs.GetString(PrefsKeys.TargetFilePath) + (easy ? "EZ" + MapPaths.Extension : MapPaths.Extension));
        var item = easy ? selectedMapItemEZ : selectedMapItem;
        if (item == null) return;
        Prefs.SetString(PrefsKeys.NextLevelName, CourseTitle.Full(item, ghostModeInt));
        Prefs.SetInt(PrefsKeys.GhostMode, ghostModeInt);
        Log.Line("SelectedMapItem : " + item.SavePoints);
        // A save-point count that is empty, not a number or 0 means the level has none.
        bool hasSavePoints = int.TryParse(item.SavePoints, NumberStyles.Integer, CultureInfo.InvariantCulture, out int sp) && sp != 0;
        // The progress list is offered only if the first save point's score is stored for this
        // difficulty. Otherwise the level starts from the beginning, with both progress keys at 0
        // and Prefs saved before the loading screen comes.
        if (hasSavePoints && progressMain != null
            && SaveData.Has(SaveData.SnapshotKey(item.MapID, 1, "Score", easy), SaveData.Progress(Prefs.GetString(PrefsKeys.NextMapID))))
        {
            progressMain.InitialItem(item);
        }
        else
        {
            Prefs.SetInt(PrefsKeys.TargetProgress, 0);
            Prefs.SetInt(PrefsKeys.CurrentSavePoint, 0);
            Prefs.Save();
            SceneObject.Engine.Scenes.FadeAndLoad(LoadingUI.SceneName, Color.Black, 1.3f);
        }
        // Also set when the progress list opens, where no scene is loading yet; LateUpdate clears
        // it if the player backs out.
        isAlreadyStart = true;
    }

    /// <summary>
    /// Emptying the lists and then forgetting them keeps a later call from touching entries that
    /// now serve other levels.
    /// </summary>
    public void RemoveStarPool()
    {
        foreach (var list in starLists) list.RemoveChildrenToPool();
        starLists.Clear();
    }

    public void SetStarCount(UiList starList, int difficulty)
    {
        UiKit.SetStars(starList, difficulty);
        starLists.Add(starList);
    }

    /// <summary>"{minutes}:{seconds:00}:{hundredths:00}" of a time in hundredths of a second: 12345 is 2:03:45.</summary>
    public static string FullMStoMSMs(int Ms)
    {
        // Negative times show as 0:00:00. Minutes are not turned into hours: 360000 gives
        // 60:00:00.
        Ms = Math.Max(0, Ms);
        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", Ms / 6000, Ms / 100 % 60, Ms % 100);
    }

    /// <summary>
    /// The menu object is switched off last, so its own back handling rests while the panel is
    /// open.
    /// </summary>
    public void OpenETC()
    {
        if (ETC == null) return;
        ETC.SetActive(true);
        if (ETC.GetComponent<UiPanel>()?.Ui is { Controllers.Count: > 0 } ui) ui.GetControllerAt(0).SelectedIndex = 1;
        SceneObject.SetActive(false);
    }

    private void CloseETC()
    {
        if (ETC?.GetComponent<UiPanel>()?.Ui is { Controllers.Count: > 0 } ui) ui.GetControllerAt(0).SelectedIndex = 0;
        // The panel goes to its closed page at once but is switched off 0.35 seconds later. The
        // method is called by name, so it has to keep matching InvokeCloseETC.
        Invoke(nameof(InvokeCloseETC), 0.35f);
    }

    public void InvokeCloseETC()
    {
        ETC?.SetActive(false);
        // Enabling the menu also records the frame in OnEnable, so a back press in this same frame
        // does not act on the menu.
        SceneObject.SetActive(true);
    }

    /// <summary>The settings button: the settings window over the menu.</summary>
    public void OpenSettingsWindow() => settingsUIDesktop?.GetComponent<SettingsMenuBackTo>()?.OpenSettingsCanvas();

    public void AskToQuit() => quitCall?.Call();

    /// <summary>The language button: the other language, kept for the next launch, shown from the menu's next build.</summary>
    public void SwitchToOtherLanguage()
    {
        // The language must be chosen before the rebuild, since the new menu takes its texts from
        // it.
        SwitchLanguage.Choose(SwitchLanguage.Other(SwitchLanguage.currentLanguage));
        RebuildInLanguage(SceneObject.Engine);
    }

    /// <summary>Builds the menu again, so every text takes the language just chosen.</summary>
    public static void RebuildInLanguage(Engine engine) => engine.Scenes.FadeAndLoad(LevelExit.MainMenuScene, Color.White, 2.5f);
}
