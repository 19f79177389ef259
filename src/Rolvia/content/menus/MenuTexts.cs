/*
 * Holds the wording of the menus as static fields, English first and Chinese second in each pair.
 * A panel hands a field over where a string is wanted, as UserInfoPanel does with its labels, so
 * the pair turns into text at the moment the panel is built. The arrays carry no keys: position is
 * the only link between an entry and what it names, so an entry may be reworded freely but moved
 * only together with the code that counts on its place. Wordings with {0} or {1} are patterns to
 * be filled with numbers before they are shown.
 */
namespace Kelnort.Rolvia;

/// <summary>The texts of the menus, the start page, the loading screens and the credits.</summary>
public static class MenuTexts
{
    public static readonly Words Tagline = new("Roll the ball home through the sky", "让球穿越天空，滚向终点");
    public static readonly Words PressAnyKey = new("Press any key", "按任意键继续");
    public static readonly Words Loading = new("Loading…", "加载中…");

    public static readonly Words WelcomeTitle = new("Welcome to Rolvia", "欢迎来到 Rolvia");
    /// <summary>
    /// StartPanel wraps this at 540 pixels (its width of 640 less 100) and pins the button 226
    /// pixels below the card's top whatever the text's height, so a longer wording in either
    /// language grows towards the button.
    /// </summary>
    public static readonly Words WelcomeText = new(
        "Roll a ball of wood, stone, paper, ice, iron, rubber or glow along courses in the sky, from the start to the flag. "
        + "The tutorial shows you the controls in a few minutes.",
        "驾驶木、石、纸、冰、钢、橡胶或发光材质的球，沿着空中的赛道从起点滚到终点旗帜。教程会在几分钟内教你操作方法。");
    public static readonly Words StartTutorial = new("Start the tutorial", "开始教程");

    /// <summary>
    /// Chapters count from zero here, in the same order as MenuLook.ChapterPicture, which paints
    /// stars for index 3. A fifth name would still get the fourth picture, because the index is
    /// clamped to 3 there.
    /// </summary>
    public static readonly Words[] ChapterNames =
    [
        new("Sky Meadows", "云端草原"),
        new("Cloud Harbour", "云之港"),
        new("Sunset Ridges", "落日山脊"),
        new("Among the Stars", "星海之间"),
    ];
    public static readonly Words ChapterNumber = new("Chapter {0}", "第 {0} 章");
    /// <summary>
    /// Takes the first and the last course number: 1 and 6 give "Courses 1 to 6". Both languages
    /// need both slots, or one of them loses a number.
    /// </summary>
    public static readonly Words ChapterLevels = new("Courses {0} to {1}", "第 {0} 至 {1} 关");
    public static readonly Words ChapterCount = new("{0} courses", "{0} 个关卡");
    public static readonly Words ChapterEmpty = new("No courses here yet", "暂无关卡");
    /// <summary>
    /// The 10 is written into both languages instead of being a slot, so this text does not follow
    /// the rule that opens the chapter; change them together.
    /// </summary>
    public static readonly Words ChapterLocked = new("Opens at user level 10", "用户等级 10 解锁");
    public static readonly Words ChooseChapter = new("Choose a chapter", "选择章节");
    public static readonly Words EmptyChapterText = new("The courses of this chapter are still being built. Come back soon!", "本章的关卡仍在建造中，敬请期待！");
    public static readonly Words LevelLocked = new("Finish the course before to open this one", "完成上一关后解锁");

    /// <summary>
    /// Easy and Hard repeat the first two entries of ModeNames word for word; reword them in both
    /// places.
    /// </summary>
    public static readonly Words Easy = new("Easy", "简单");
    public static readonly Words Hard = new("Hard", "困难");
    /// <summary>
    /// Runs parallel to ModeNames' partner, ModeHints: entry i there explains entry i here, so a
    /// mode is added, removed or moved in both arrays at once.
    /// </summary>
    public static readonly Words[] ModeNames =
    [
        new("Easy", "简单"),
        new("Hard", "困难"),
        new("Ghost race", "幽灵竞速"),
        new("Bounce", "弹跳"),
        new("45°", "45°"),
    ];
    /// <summary>
    /// Entries 2 to 4 all open with "Hard" because those modes are the hard course with one twist
    /// each: a ghost, a bouncing ball, a turned view.
    /// </summary>
    public static readonly Words[] ModeHints =
    [
        new("The gentler course: wider roads, more save points.", "较温和的赛道：道路更宽，存档点更多。"),
        new("The full course, for the real records.", "完整的赛道，用于正式记录。"),
        new("Hard, racing the ghost of your fastest run.", "困难模式，与你最快一次的幽灵赛跑。"),
        new("Hard, on a bouncing ball.", "困难模式，球会弹跳。"),
        new("Hard, with the view turned 45 degrees.", "困难模式，视角旋转 45 度。"),
    ];
    public static readonly Words PlayMode = new("Play mode", "游戏模式");
    public static readonly Words BestScore = new("Best score", "最高分");
    public static readonly Words BestTime = new("Best time", "最佳时间");
    public static readonly Words SavePoints = new("Save points", "存档点");
    public static readonly Words Start = new("Start", "开始");
    /// <summary>
    /// ProgressPanel also puts this on a button only 140 pixels wide, so a longer wording has to
    /// fit there too.
    /// </summary>
    public static readonly Words Back = new("Back", "返回");
    public static readonly Words Records = new("Records", "记录");
    public static readonly Words Rankings = new("Rankings", "排行榜");
    public static readonly Words TopScores = new("Top scores", "最高分榜");
    public static readonly Words TopTimes = new("Fastest times", "最快时间榜");
    public static readonly Words Watch = new("Watch", "观看");
    public static readonly Words[] WatchKinds =
    [
        new("Fastest run", "最快一局"),
        new("Highest score", "最高分一局"),
        new("Bounce run", "弹跳一局"),
        new("45° run", "45° 一局"),
    ];
    public static readonly Words NoReplays = new("Finish the course to keep a replay of your best runs.", "完成关卡后即可保存最佳一局的回放。");
    public static readonly Words Cleared = new("Cleared", "已通关");

    public static readonly Words Settings = new("Settings", "设置");
    public static readonly Words Credits = new("Credits", "制作人员");
    public static readonly Words Quit = new("Quit", "退出");
    /// <summary>
    /// The pair is crossed: the English slot holds the Chinese name and the other way round, so the
    /// button names the language that is not in use.
    /// </summary>
    public static readonly Words LanguageButton = new("中文", "English");
    public static readonly Words QuitTitle = new("Leave Rolvia?", "离开 Rolvia？");
    public static readonly Words QuitText = new("Your records are saved.\\nSee you in the sky!", "你的记录已保存。\\n天空中再见！");
    public static readonly Words QuitYes = new("Quit", "退出");
    public static readonly Words QuitNo = new("Stay", "留下");

    public static readonly Words UserLevel = new("Lv {0}", "等级 {0}");
    public static readonly Words UserTitle = new("Your record", "你的记录");
    public static readonly Words Level = new("Level", "等级");
    public static readonly Words Gems = new("Gems", "宝石");
    /// <summary>
    /// The Chinese reads "times finished", a count of runs, whereas ClearOverview below speaks of
    /// the courses themselves.
    /// </summary>
    public static readonly Words Finished = new("Courses finished", "完成次数");
    public static readonly Words LostBalls = new("Balls lost", "失球次数");
    public static readonly Words Experience = new("Experience", "经验值");
    public static readonly Words Completion = new("Completion", "完成度");
    public static readonly Words ScoreSum = new("Best scores together", "最高分总和");
    public static readonly Words ClearOverview = new("Courses cleared", "关卡通关情况");
    /// <summary>
    /// Names the tile colours of UserInfoPanel.PageColours for pages 1 to 3. Changing a colour
    /// there makes this line untrue until both languages are changed too.
    /// </summary>
    public static readonly Words ClearLegend = new("Blue: easy   Orange: hard   Green: both", "蓝：简单   橙：困难   绿：两者");

    public static readonly Words CreditsMadeWith = new("Made with", "使用技术");
    public static readonly Words CreditsFonts = new("Fonts", "字体");
    public static readonly Words CreditsSound = new("Music and sounds", "音乐与音效");
    public static readonly Words CreditsSoundText = new("Every tune and sound is synthesised by the game itself.", "所有音乐与音效均由游戏自身合成。");
    public static readonly Words CreditsPictures = new("Courses and pictures", "赛道与画面");
    public static readonly Words CreditsPicturesText = new("Courses, meshes and textures are built in code.", "赛道、模型和纹理均由代码生成。");
    public static readonly Words CreditsThanks = new("Thank you for playing!", "感谢游玩！");
    public static readonly Words CreditsSkip = new("Escape: back to the menu", "Esc：返回菜单");
}
