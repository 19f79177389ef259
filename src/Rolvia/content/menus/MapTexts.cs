/*
 * Keeps the wording of the custom map features in one place, each text as a Words pair with
 * English first and Chinese second. The map store panel passes a pair on as it is, fills its
 * numbered holes with Format, or takes its current text through Now. A hole must mean the same in
 * both languages, though its place in the sentence may differ. The reasons near the end are
 * fragments, made to be put into the two sentences that end in Because.
 */
namespace Kelnort.Rolvia;

/// <summary>The texts of the custom maps window, the map store, free flight on a custom map and the pictures drawn after an import.</summary>
public static class MapTexts
{
    public static readonly Words CustomMaps = new("Custom maps", "自制地图");
    public static readonly Words FolderLabel = new("Folder with .rolviamap files", "存放 .rolviamap 文件的文件夹");
    public static readonly Words Import = new("Import", "导入");
    public static readonly Words ImportHint = new("Importing replaces the maps below with the folder's maps. Map files dropped onto the window are added.", "导入会用该文件夹中的地图替换下方的地图。拖到窗口上的地图文件会被添加。");
    public static readonly Words EmptyHint = new("No maps yet: import a folder, drop .rolviamap files onto the window, or get maps in the map store.", "还没有地图：导入一个文件夹，把 .rolviamap 文件拖到窗口上，或在地图商店获取地图。");
    public static readonly Words Previous = new("‹ Previous", "‹ 上一页");
    public static readonly Words Next = new("Next ›", "下一页 ›");
    /// <summary>
    /// Holes are the page, the number of pages and the number of maps, in that order: 1, 3 and 25
    /// give "Page 1 of 3 · 25 maps".
    /// </summary>
    public static readonly Words Page = new("Page {0} of {1} · {2} maps", "第 {0}/{1} 页 · 共 {2} 张地图");
    public static readonly Words ExportNameExample = new("File name to export, e.g. {0}", "要导出的文件名，例如 {0}");
    public static readonly Words Export = new("Export to the folder", "导出到文件夹");
    public static readonly Words MapStore = new("Map store", "地图商店");
    public static readonly Words ReplaceTitle = new("Replace the file?", "替换文件？");
    public static readonly Words Replace = new("Replace", "替换");
    public static readonly Words KeepIt = new("Keep it", "保留");
    /// <summary>
    /// The Chinese text names the folder, {1}, before the file, {0}. The numbers and not the order
    /// tie a hole to its value, so do not renumber them to run from left to right.
    /// </summary>
    public static readonly Words ReplaceQuestion = new("{0}.rolviamap already exists in {1}. Replace it with the map from your collection?", "{1} 中已有 {0}.rolviamap。要用你收藏中的地图替换它吗？");
    /// <summary>
    /// Gives no reason itself and sends the player to the message above, so it makes sense only
    /// when such a message has been shown. NotExported works the same way.
    /// </summary>
    public static readonly Words NothingImported = new("Nothing imported: see the message above.", "没有导入任何地图：请看上方的消息。");
    public static readonly Words Imported = new("Imported {0} map(s): {1}.", "已导入 {0} 张地图：{1}。");
    public static readonly Words FilesRefused = new("{0} file(s) refused.", "{0} 个文件被拒绝。");
    public static readonly Words Exported = new("Exported {0}.rolviamap.", "已导出 {0}.rolviamap。");
    public static readonly Words TypeFolder = new("Type the folder path first.", "请先输入文件夹路径。");
    public static readonly Words NotExported = new("Not exported: see the message above.", "未导出：请看上方的消息。");

    public static readonly Words MostPopular = new("Most popular", "最受欢迎");
    public static readonly Words Newest = new("Newest", "最新");
    /// <summary>
    /// Shown in place of the lists when the store's top list has no entries at opening.
    /// </summary>
    public static readonly Words AllOwned = new("You own every map of the catalogue.", "目录中的地图你都已拥有。");
    public static readonly Words Map = new("Map", "地图");
    public static readonly Words Back = new("‹ Back", "‹ 返回");
    public static readonly Words Author = new("Author", "作者");
    public static readonly Words SavePoints = new("Save points", "存档点");
    public static readonly Words Version = new("Version", "版本");
    public static readonly Words Date = new("Date", "日期");
    public static readonly Words YourGems = new("Your gems", "你的宝石");
    public static readonly Words Buy = new("Buy", "购买");
    public static readonly Words OwnedPlay = new("Owned · Play", "已拥有 · 开始");
    public static readonly Words Bought = new("Bought: it is in your custom maps.", "已购买：它已在你的自制地图中。");
    public static readonly Words AlreadyOwned = new("You own this map.", "你已拥有这张地图。");
    public static readonly Words NotEnoughGems = new("Not enough gems.", "宝石不足。");
    /// <summary>
    /// The hole takes the gems the player has, not the price or the shortfall.
    /// </summary>
    public static readonly Words FewGems = new("You have {0} gems. Finish courses to earn more.", "你有 {0} 颗宝石。完成赛道可以获得更多。");
    /// <summary>
    /// Also the store panel's answer for any purchase outcome that has no text of its own.
    /// </summary>
    public static readonly Words NotForSale = new("This map is not for sale.", "这张地图不出售。");
    public static readonly Words NotOpened = new("The map could not be opened.", "无法打开这张地图。");

    /// <summary>
    /// Shown by state: this one tells how to start free flight, and FreeFlightOn tells how to steer
    /// and end it. Both name the keys in plain words, so a changed key must be changed here in both
    /// languages.
    /// </summary>
    public static readonly Words FreeFlightOff = new("G: free flight, to look the map over", "按 G 自由移动，查看地图");
    public static readonly Words FreeFlightOn = new("Free flight: W rises · S sinks · G lands", "自由移动：W 上升 · S 下降 · 按 G 结束");
    public static readonly Words DrawingPictures = new("Drawing map pictures… {0} of {1}", "正在绘制地图图片… {0}/{1}");

    // Why a map was not exported or imported, told in the notice strip.
    public static readonly Words NotAMapName = new("'{0}' is not a map name", "“{0}”不是地图名称");
    /// <summary>
    /// Starts in lower case and has no full stop because it goes into the hole of
    /// NotExportedBecause, giving "The map was not exported: there is no custom map 'Loop'." The
    /// other reasons follow the same rule, or the sentence would end in two stops.
    /// </summary>
    public static readonly Words NoSuchMap = new("there is no custom map '{0}'", "没有名为“{0}”的自制地图");
    public static readonly Words TargetIsLink = new("{0} is a link; pick another folder", "{0} 是一个链接，请选择其他文件夹");
    public static readonly Words TargetIsFolder = new("{0} is a folder", "{0} 是一个文件夹");
    public static readonly Words NoSuchFolder = new("the folder {0} does not exist", "文件夹 {0} 不存在");
    public static readonly Words NotExportedBecause = new("The map was not exported: {0}.", "地图未导出：{0}。");
    /// <summary>
    /// Takes the name first and the reason second: "hill.rolviamap was not imported: it is empty."
    /// </summary>
    public static readonly Words NotImportedBecause = new("{0} was not imported: {1}.", "{0} 未导入：{1}。");
    public static readonly Words NoLongerThere = new("it is no longer there", "文件已不存在");
    /// <summary>
    /// The limit is a hole here, so the caller supplies the number of megabytes.
    /// </summary>
    public static readonly Words LargerThan = new("it is larger than {0} MB", "文件大于 {0} MB");
    public static readonly Words EmptyFile = new("it is empty", "文件是空的");
    public static readonly Words TooLarge = new("it is too large", "文件太大");
    public static readonly Words CannotRead = new("it cannot be read: {0}", "无法读取：{0}");
    /// <summary>
    /// Unlike LargerThan, this spells out its limits, 16 MB and 50,000 pieces, in both languages,
    /// so the text does not follow if a limit changes.
    /// </summary>
    public static readonly Words NotAMapFile = new("it is not a map file, or it is too large (over 16 MB or 50,000 pieces)", "它不是地图文件，或者太大（超过 16 MB 或 50,000 个部件）");
    /// <summary>
    /// In English {1} carries straight on after the entry's name, so it has to read as the rest of
    /// the sentence, while in Chinese it follows a colon. A reason put here must suit both.
    /// </summary>
    public static readonly Words BadEntry = new("its entry '{0}' {1}", "它的条目“{0}”无法使用：{1}");
    public static readonly Words NotRolviaMap = new("it is not a .rolviamap file", "它不是 .rolviamap 文件");
    public static readonly Words IsALink = new("it is a link, not a file", "它是一个链接，不是文件");
    public static readonly Words UnusableName = new("its name cannot be used for a map", "它的名称不能用作地图名");
    /// <summary>
    /// A phrase in lower case, fit to stand inside another sentence and not to open one.
    /// </summary>
    public static readonly Words DroppedFiles = new("the dropped files", "拖入的文件");
}
