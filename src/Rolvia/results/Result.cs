using System.Globalization;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;
using Stat = Kelnort.Rolvia.SaveData.Stat;
using User = Kelnort.Rolvia.SaveData.User;

namespace Kelnort.Rolvia;

/// <summary>
/// The result screen of a built-in course. In one pass when it starts it counts the run into the
/// statistics, shows the final score and its parts, awards EXP (at most one level up per run) and
/// gems, adds to the totals, updates the level's records and both top-ten tables, and offers
/// restart, main menu and the next course. Everything is written before any button can be pressed.
/// </summary>
public sealed class Result : Component
{
    public const string ObjectName = "Result";
    public const float LevelUpDelay = 0.51f;

    public int maxLevel = 100017;
    public MapLoader? mapLoader;
    public int currentLifeCount;
    public Color lifeNotActiveColor;
    public int lifeConvertToScoreRate;
    public int lifeScore, durabilityScore;
    public int totalScore, finalTimeMS;
    public string MapID = "";
    public int MapDifficulty;
    public bool isAlreadyHaveHS;
    public UiComponent? resultUI, resultPop;
    public UiImage? uploadingGhost;
    public UiButton? restartButton, exitButton, nextLevelButton, uploadButton;
    public UiController? BuildInController;
    public UiText? lifeText, durabilityText, scoreText, totalScoreText, clearTimeText;
    public UiText? userLevelText, userGemText, userExpPlusText, userGemPlusText;
    public UiTransition? newScoreTween, newSpeedTween, levelUpTween;
    public UiProgressBar? expBar;
    public int currentLevel, currentExp, currentGem, currentMaxExp;
    public int addExp, addGem;
    public bool breakHS, breakSR;
    public bool isClickNextLevelButton;
    public bool isOpenBounceMode, isOpen45DegreeMode;

    /// <summary>The level name above the panel, the line that tells the ranks reached, the EXP figures under the bar.</summary>
    public UiText? levelNameText, rankText, expValueText;
    /// <summary>Ranks reached in the two top-ten tables (0: not entered).</summary>
    public int scoreRank, speedRank;
    /// <summary>The run started at a save point ("TargetProgress"), so its awards are a third.</summary>
    public int targetProgress;

    // ---- the rules, kept pure for the tables that check them ----

    /// <summary>The result-screen rule: every part cut to an integer before the sum; max-life mode scores 0.</summary>
    public static (int life, int durability, int run, int total) ScoreParts(int lives, float runScore, float durability, bool maxLife)
    {
        int life = lives * 400;
        int dur = (int)(durability * 4f);
        int run = (int)runScore;
        if (maxLife) life = -(run + dur);
        return (life, dur, run, life + run + dur);
    }

    /// <summary>EXP of a finished run: first clear scales with difficulty and adds half a level; a repeat grows with its square root.</summary>
    public static int ExpAward(int totalScore, int difficulty, int maxExp, bool repeat, bool fromSavePoint)
    {
        int exp = repeat
            ? (int)((double)(totalScore * 0.004f) * Math.Sqrt(difficulty))
            : (int)(totalScore * 0.004f * difficulty + maxExp * 0.5f);
        return fromSavePoint ? exp / 3 : exp;
    }

    public static int GemAward(int totalScore, bool fromSavePoint)
    {
        int gem = (int)(totalScore * 0.003f + 5f);
        return fromSavePoint ? gem / 3 : gem;
    }

    /// <summary>
    /// The level and EXP after an award: one level up at most, the surplus kept (even past the next
    /// level's need). At the top level EXP keeps adding up and the level stays.
    /// </summary>
    public static (int level, int exp, bool levelUp) AddExp(int level, int exp, int add, int maxExp)
    {
        if (level >= ExpTable.TopLevel || maxExp <= 0) return (level, exp + add, false);
        if (exp + add < maxExp) return (level, exp + add, false);
        return (level + 1, exp + add - maxExp, true);
    }

    /// <summary>Built-in courses: chapters one to three, 100001 to 100017, and chapter four, 200001 to 200007.</summary>
    public static bool IsBuiltInCourse(string mapId) =>
        int.TryParse(mapId, NumberStyles.None, CultureInfo.InvariantCulture, out int id) && (id is >= 100001 and <= 100017 or >= 200001 and <= 200007);

    /// <summary>The next-level button is offered while the level identifier is below <see cref="maxLevel"/>.</summary>
    public bool OffersNextLevel(int nextMapId) => nextMapId < maxLevel;

    // ---- start-up ----

    protected override void Start()
    {
        mapLoader ??= SceneObject.Find(MapLoader.ObjectName)?.GetComponent<MapLoader>();
        MapID = mapLoader?.MapID ?? "";

        float rail = SaveData.Count(Stat.SingleRail, SingleRail.pathLength);
        Log.Line("SetStatRail: " + rail.ToString(CultureInfo.InvariantCulture));
        float durability = BallStatus.durability;
        if (durability < 10f) SaveData.Count(durability < 1f ? Stat.Durability1Count : durability < 5f ? Stat.Durability5Count : Stat.Durability10Count);
        if (durability > 99f) SaveData.Count(Stat.MaxDurabilityCount);

        FindUi();
        restartButton?.Click.Set(OnClickRestartButton);
        exitButton?.Click.Set(OnClickExitButton);
        isAlreadyHaveHS = false;

        targetProgress = Prefs.GetInt(PrefsKeys.TargetProgress);
        string name = Prefs.GetString(PrefsKeys.NextLevelName);
        if (targetProgress != 0) name += LevelTexts.LoadProgress.Format(targetProgress);
        if (levelNameText != null) levelNameText.Text = name;

        MapDifficulty = mapLoader?.MapDifficulty ?? 0;
        LevelStatus.disableESCkey = true;

        lifeConvertToScoreRate = 400;
        currentLifeCount = LevelStatus.life;
        int run;
        (lifeScore, durabilityScore, run, totalScore) = ScoreParts(LevelStatus.life, LevelStatus.score, BallStatus.durability, LevelStatus.maxLifeMode);
        finalTimeMS = LevelStatus.levelFullTimeMS;
        if (clearTimeText != null) clearTimeText.Text = UIController.TimeText(LevelStatus.levelTimeMinutes, LevelStatus.levelTimeSeconds, LevelStatus.levelTimeMS);
        SetNumber(lifeText, lifeScore);
        SetNumber(durabilityText, durabilityScore);
        SetNumber(scoreText, run);
        SetNumber(totalScoreText, totalScore);

        currentExp = UserRecord.ReadRequired(User.Exp);
        currentLevel = UserRecord.ReadRequired(User.Level);
        currentGem = UserRecord.ReadRequired(User.Gem);
        currentMaxExp = ExpTable.ToLeave(currentLevel);
        Log.Line(currentMaxExp.ToString(CultureInfo.InvariantCulture));
        SetLevel(currentLevel);
        SetNumber(userGemText, currentGem);
        int gemsBefore = currentGem;

        bool fromSavePoint = targetProgress != 0;
        addExp = ExpAward(totalScore, MapDifficulty, ExpTable.AwardBase(currentLevel), LevelRecords.WasCleared(MapID), fromSavePoint);
        AwardExp();

        addGem = GemAward(totalScore, fromSavePoint);
        currentGem += addGem;
        SetNumber(userGemText, currentGem);
        SaveData.Write(User.Gem, currentGem);
        if (userExpPlusText != null) userExpPlusText.Text = "+" + addExp.ToString(CultureInfo.InvariantCulture);
        if (userGemPlusText != null) userGemPlusText.Text = "+" + addGem.ToString(CultureInfo.InvariantCulture);

        SaveData.Write(User.TotalScore, UserRecord.ReadRequired(User.TotalScore) + totalScore);
        SaveData.Write(User.TotalArrival, UserRecord.ReadRequired(User.TotalArrival) + 1);
        SaveData.Write(Stat.Level, currentLevel);
        SaveData.Write(Stat.Gem, currentGem);

        var records = LevelRecords.Record(MapID, Prefs.GetInt(PrefsKeys.GhostMode), totalScore, finalTimeMS);
        if (records.NewBestScore)
        {
            newScoreTween?.Play();
            Log.Line("NewScore!" + totalScore.ToString(CultureInfo.InvariantCulture));
            isAlreadyHaveHS = true;
            breakHS = true;
        }
        if (records.NewBestTime)
        {
            if (!isAlreadyHaveHS) newSpeedTween?.Play();
            Log.Line("NewSpeed!" + finalTimeMS.ToString(CultureInfo.InvariantCulture));
            breakSR = true;
        }
        EnterRankings();
        // The run's ghost record ends with the final time and score, and is promoted where it is better.
        Recorder.RunEnded(finalTimeMS, totalScore);

        if (uploadingGhost != null) uploadingGhost.Alpha = 0f;
        if (BuildInController != null) BuildInController.SelectedIndex = 0;
        nextLevelButton?.Click.Set(OnClickNextLevelButton);
        uploadButton?.Click.Set(OnClickUploadButton);
        bool next = NextLevelExists();
        if (BuildInController != null && next) BuildInController.SelectedIndex = 1;
        // Return takes the way on: the next course when there is one, otherwise another go.
        resultUI?.Stage?.SetFocus(next ? nextLevelButton : restartButton);

        ResultShow.Play(this, gemsBefore);
    }

    private void FindUi()
    {
        resultUI ??= GetComponent<UiPanel>()?.Ui;
        if (resultUI == null) return;
        T? Find<T>(UiComponent? from, string name) where T : UiNode => from?.GetChild(name) as T;
        resultPop = Find<UiComponent>(resultUI, "Comp_ResultPop");
        uploadingGhost = Find<UiImage>(resultUI, "IMG_UploadGhost");
        restartButton = Find<UiButton>(resultUI, "Button_Restart");
        exitButton = Find<UiButton>(resultUI, "Button_Exit");
        nextLevelButton = Find<UiButton>(resultUI, "Button_NextLevel");
        uploadButton = Find<UiButton>(resultUI, "Button_Upload");
        levelNameText = Find<UiText>(resultUI, "Text_LevelName");
        BuildInController = resultUI.GetController("BIControl");
        newScoreTween = resultUI.GetTransition("NewScore");
        newSpeedTween = resultUI.GetTransition("NewSpeed");
        levelUpTween = resultUI.GetTransition("LevelUp");
        lifeText = Find<UiText>(resultPop, "Text_Life");
        durabilityText = Find<UiText>(resultPop, "Text_Durability");
        scoreText = Find<UiText>(resultPop, "Text_Score");
        totalScoreText = Find<UiText>(resultPop, "Text_TotalScore");
        clearTimeText = Find<UiText>(resultPop, "Text_ClearTime");
        userLevelText = Find<UiText>(resultPop, "Text_Level");
        userGemText = Find<UiText>(resultPop, "Text_GemCount");
        userExpPlusText = Find<UiText>(resultPop, "Text_EXPPlus");
        userGemPlusText = Find<UiText>(resultPop, "Text_GemPlus");
        expBar = Find<UiProgressBar>(resultPop, "Bar_EXPBar");
        rankText = Find<UiText>(resultPop, "Text_Rank");
        expValueText = Find<UiText>(resultPop, "Text_EXPValue");
    }

    private void AwardExp()
    {
        if (expBar != null)
        {
            expBar.Max = currentMaxExp > 0 ? currentMaxExp : 1;
            expBar.Value = currentMaxExp > 0 ? currentExp : 1;
            ShowTopLevel(currentMaxExp <= 0);
        }
        var (level, exp, up) = AddExp(currentLevel, currentExp, addExp, currentMaxExp);
        if (!up)
        {
            if (currentMaxExp > 0) expBar?.TweenValue(currentExp + addExp, 1f);
            currentExp = exp;
        }
        else
        {
            expBar?.TweenValue(expBar.Max, 0.5f);
            Invoke(nameof(InvolkLevelUpExp), LevelUpDelay);
            currentLevel = level;
            currentExp = exp;
            SaveData.Write(User.Level, currentLevel);
        }
        SaveData.Write(User.Exp, currentExp);
    }

    /// <summary>The level-up step: the bar starts again at the new level and fills to the surplus.</summary>
    public void InvolkLevelUpExp()
    {
        currentMaxExp = ExpTable.ToLeave(currentLevel);
        if (expBar != null)
        {
            expBar.Value = 0;
            expBar.Max = currentMaxExp > 0 ? currentMaxExp : 1;
            // At the top level there is nothing left to fill: the bar shows full.
            expBar.TweenValue(currentMaxExp > 0 ? currentExp : 1, 0.4f);
            ShowTopLevel(currentMaxExp <= 0);
        }
        SetLevel(currentLevel);
        levelUpTween?.Play();
    }

    private void EnterRankings()
    {
        if (!int.TryParse(MapID, NumberStyles.None, CultureInfo.InvariantCulture, out int id)) return;
        RankingManager.EnsureLevel(id, Prefs.GetString(PrefsKeys.TargetFilePath));
        (scoreRank, speedRank) = RankingManager.InsertToRanking(id, totalScore, finalTimeMS, SaveData.Read(User.Name, UserRecord.FreshName));
        if (rankText != null) rankText.Text = RankLine(scoreRank, speedRank);
    }

    /// <summary>"3rd fastest · 1st best score", or the encouragement when neither table was entered.</summary>
    public static string RankLine(int scoreRank, int speedRank)
    {
        var parts = new List<string>(2);
        bool chinese = SwitchLanguage.currentLanguage == SwitchLanguage.language.Chinese;
        string Rank(int n) => chinese ? n.ToString(CultureInfo.InvariantCulture) : Ordinal(n);
        if (speedRank > 0) parts.Add(LevelTexts.Fastest.Format(Rank(speedRank)));
        if (scoreRank > 0) parts.Add(LevelTexts.BestScoreRank.Format(Rank(scoreRank)));
        return parts.Count == 0 ? LevelTexts.NotRanked : string.Join("  ·  ", parts);
    }

    public static string Ordinal(int n) => n.ToString(CultureInfo.InvariantCulture) + ((n % 100) is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });

    // At the top level the bar stays full and says so instead of showing a need that does not exist.
    private void ShowTopLevel(bool top)
    {
        if (expBar == null) return;
        if (resultPop?.GetChild("Text_EXPMax") is { } max) max.Visible = top;
        if (expValueText != null) expValueText.Visible = !top;
    }

    private void SetLevel(int level)
    {
        if (userLevelText != null) userLevelText.Text = level.ToString(CultureInfo.InvariantCulture);
    }

    private static void SetNumber(UiText? text, int value)
    {
        if (text != null) text.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    private int NextMapId() =>
        int.TryParse(Prefs.GetString(PrefsKeys.NextMapID), NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : 0;

    // The identifier rule, and the next course must be on disk: a build without it offers no next level.
    private bool NextLevelExists()
    {
        int id = NextMapId();
        return OffersNextLevel(id) && id > 0 && BuiltInResources.FileExists(MapPaths.BuiltInLevel(id - 99999, false));
    }

    // The figures under the bar follow it while it fills.
    protected override void Update()
    {
        if (expBar == null || expValueText == null || !expValueText.IsShownInHierarchy) return;
        // Rewritten in place while the bar fills: no garbage per frame.
        Span<char> buf = stackalloc char[48];
        int n = 0;
        bool ok = ((int)MathF.Round(expBar.Value)).TryFormat(buf, out int w, default, CultureInfo.InvariantCulture);
        n += w;
        if (ok && n + 3 < buf.Length) { " / ".AsSpan().CopyTo(buf[n..]); n += 3; } else ok = false;
        ok = ok && ((int)MathF.Round(expBar.Max)).TryFormat(buf[n..], out w, default, CultureInfo.InvariantCulture);
        n += w;
        if (ok && n + 4 <= buf.Length) { " EXP".AsSpan().CopyTo(buf[n..]); n += 4; expValueText.SetText(buf[..n]); }
        else expValueText.Text = string.Format(CultureInfo.InvariantCulture, "{0} / {1} EXP", (int)MathF.Round(expBar.Value), (int)MathF.Round(expBar.Max));
    }

    // ---- buttons ----

    public void OnClickRestartButton()
    {
        if (isClickNextLevelButton) return;
        mapLoader?.ChangeBGMType(MapLoader.LevelWeather, MapLoader.LevelTime);
        SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>()?.RestartLevel();
    }

    public void OnClickExitButton()
    {
        if (isClickNextLevelButton) return;
        LevelExit.ToMainMenu(1f);
    }

    public void OnClickNextLevelButton()
    {
        if (isClickNextLevelButton) return;
        isClickNextLevelButton = true;
        LevelExit.LeaveLevel();
        int n = NextMapId() - 99999;
        int mode = Prefs.GetInt(PrefsKeys.GhostMode);
        Prefs.SetInt(PrefsKeys.IsBuiltInLevel, 1);
        Prefs.SetString(PrefsKeys.TargetFilePath, MapPaths.BuiltInLevel(n, easy: mode == PlayMode.Easy));
        var item = MapFile.OpenBuiltIn(MapPaths.BuiltInLevel(n, easy: false))?.ReadMapItem();
        if (item != null)
        {
            Prefs.SetString(PrefsKeys.NextLevelName, CourseTitle.Full(item, mode));
            Prefs.SetString(PrefsKeys.NextMapID, item.MapID);
            Prefs.SetString(PrefsKeys.TargetScene, LevelScenes.ScenePrefix + item.Scene);
        }
        Prefs.SetInt(PrefsKeys.TargetProgress, 0);
        Prefs.Save();
        Engine.Current.Scenes.FadeAndLoad(LoadingUI.SceneName, Color.Black, 1f);
    }

    /// <summary>There is no online service: uploading does nothing.</summary>
    public void OnClickUploadButton() { }

    public void BackUploadController()
    {
        if (BuildInController != null) BuildInController.SelectedIndex = OffersNextLevel(NextMapId()) ? 1 : 0;
    }

    public void SwitchBIControllerToTrue()
    {
        if (BuildInController != null) BuildInController.SelectedIndex = 1;
    }
}
