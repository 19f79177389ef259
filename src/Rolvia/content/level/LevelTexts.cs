/*
 * Holds the wording of the game scene's screens as shared pairs, English first and Chinese second.
 * LevelPanels and ResultPanel read them while building their controls. Some entries are format
 * strings: both languages must use the same argument numbers, though they may place them
 * differently. The arrays are read by position, so their order is part of their meaning.
 */
namespace Kelnort.Rolvia;

/// <summary>The texts of a game scene: the pause menu, game over, the score and result screens, the tutorial's tips, the count-in and the save-point list.</summary>
public static class LevelTexts
{
    /// <summary>The seven balls by <see cref="GE.BallType"/>, as the ball card names them.</summary>
    public static readonly Words[] BallNames =
    [
        new("Wooden Ball", "木球"),
        new("Stone Ball", "石球"),
        new("Paper Ball", "纸球"),
        new("Ice Ball", "冰球"),
        new("Iron Ball", "钢球"),
        new("Rubber Ball", "橡胶球"),
        new("Glow Ball", "发光球"),
    ];
    public static readonly Words Paused = new("Paused", "已暂停");
    /// <summary>
    /// BuildPause matches these by index with its button names and styles, so a title moved here
    /// would end up on another button.
    /// </summary>
    public static readonly Words[] PauseButtons =
    [
        new("Resume", "继续"),
        new("Settings", "设置"),
        new("Restart", "重新开始"),
        new("Give up this life", "放弃这条命"),
        new("Exit to main menu", "返回主菜单"),
    ];
    public static readonly Words GameOver = new("Game Over", "游戏结束");
    /// <summary>
    /// The three lives and the score of 0 are only words here; a change to those rules has to be
    /// made in both texts as well.
    /// </summary>
    public static readonly Words GameOverText = new(
        "Out of lives. Continue from the last save point with three fresh lives? The clock keeps running, and a continued run scores 0 at the goal.",
        "生命已用完。要以三条新生命从上一个存档点继续吗？计时不会停止，继续的一局在终点得分为 0。");
    public static readonly Words Continue = new("Continue", "继续");
    public static readonly Words Restart = new("Restart", "重新开始");
    public static readonly Words Exit = new("Exit", "退出");
    public static readonly Words CourseClear = new("Course Clear", "过关");
    public static readonly Words Time = new("Time", "时间");
    /// <summary>
    /// Run, Lives and Durability label the compact score panel, while RunScore, LivesBonus and
    /// DurabilityBonus label the result screen, so the two can be worded apart.
    /// </summary>
    public static readonly Words Run = new("Run", "本局");
    public static readonly Words Lives = new("Lives", "生命");
    public static readonly Words Durability = new("Durability", "耐久");
    public static readonly Words Total = new("Total", "总分");
    public static readonly Words NewBestScore = new("New best score!", "新的最高分！");
    public static readonly Words NewBestTime = new("New best time!", "新的最佳时间！");
    public static readonly Words RunScore = new("Run score", "本局得分");
    public static readonly Words LivesBonus = new("Lives bonus", "生命奖励");
    public static readonly Words DurabilityBonus = new("Durability bonus", "耐久奖励");
    public static readonly Words NewBestScoreBadge = new("NEW BEST SCORE", "新的最高分");
    public static readonly Words NewBestTimeBadge = new("NEW BEST TIME", "新的最佳时间");
    public static readonly Words LevelBadge = new("LEVEL", "等级");
    public static readonly Words Experience = new("Experience", "经验值");
    public static readonly Words Gems = new("Gems", "宝石");
    public static readonly Words LevelUp = new("LEVEL UP!", "升级！");
    public static readonly Words MainMenu = new("Main menu", "主菜单");
    public static readonly Words NextCourse = new("Next course", "下一关");
    /// <summary>
    /// The English needs an ordinal, as in "3rd fastest", while the Chinese already carries its
    /// ordinal mark and takes a bare 3.
    /// </summary>
    public static readonly Words Fastest = new("{0} fastest", "最快第 {0} 名");
    public static readonly Words BestScoreRank = new("{0} best score", "最高分第 {0} 名");
    public static readonly Words NotRanked = new("Not in the top ten yet", "尚未进入前十");
    public static readonly Words LoadProgress = new("(Load Progress {0})", "（自存档点 {0}）");
    public static readonly Words Go = new("Go!", "出发！");
    public static readonly Words SavePointNote = new("Save point {0}/{1}", "存档点 {0}/{1}");

    /// <summary>
    /// Tips in the order of the course, from the first roll to the goal. They name keys and a
    /// rolling distance of some 30 m, which have to stay true to the controls and the physics.
    /// </summary>
    public static readonly Words[] TutorialPages =
    [
        new("Roll the ball with the arrow keys: Up rolls it away from you, Down holds it back.", "用方向键滚动球：上键让球向前滚，下键让它减速。"),
        new("A bend ahead: brake early with Down. A wooden ball rolls on for some 30 m before it stops.", "前方有弯道：提前按下键刹车。木球要滚出约 30 米才会停下。"),
        new("Round the bend: turn the view with A or D, so that Up rolls along the road again.", "转过弯道：用 A 或 D 旋转视角，让上键重新沿着道路前进。"),
        new("A save point: lose the ball from here on and the next life starts on it.", "存档点：从这里开始失去球，下一条命会从这里出发。"),
        new("A narrow board ahead: hold Space to look from above first. Knocks, fire and water wear the ball down (the card at the bottom left).",
            "前方是窄木板：先按住空格键从上方观察。撞击、火和水都会磨损球（见左下角的卡片）。"),
        new("The goal! Every save point taken, the run is scored.", "终点！经过所有存档点后，本局将计分。"),
    ];

    public static readonly Words StartFrom = new("Start from", "出发地点");
    /// <summary>
    /// This text also spells out a rule, a third of the rewards, and must follow it.
    /// </summary>
    public static readonly Words StartFromHint = new("Pick where to begin. A run from a save point earns a third of the rewards.", "选择出发地点。从存档点出发只能获得三分之一的奖励。");
    public static readonly Words StartEntry = new("Start", "起点");
    public static readonly Words Locked = new("Locked", "未解锁");
    public static readonly Words Destination = new("Destination", "终点");
    /// <summary>
    /// Arguments a, b and c give "a/b c" in English and "c/a/b" in Chinese, so the caller passes
    /// them in one order and the format arranges them.
    /// </summary>
    public static readonly Words SavedOn = new("Saved On\n{0}/{1} {2}", "保存于\n{2}/{0}/{1}");
}
