/*
 * Holds the wording of the settings screens as Words pairs, English first and Chinese second. The
 * screens read single texts by field and lists by index, so the order within an array is part of
 * its meaning and has to match the arrays of names or controls beside it. Some texts carry
 * numbered placeholders, which have the same meaning in both languages so that one list of
 * arguments serves either. Several messages also promise behaviour, such as what a reset keeps,
 * and must change along with the code that does it.
 */
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>The texts of the settings window, its four pages, the touch layout editor and the touch settings.</summary>
public static class SettingsTexts
{
    /// <summary>
    /// Heads both the touch-play window and the settings canvas, so rewording it changes the two.
    /// </summary>
    public static readonly Words Title = new("Settings", "设置");
    /// <summary>The four pages in the order of <see cref="SettingsScreens"/>: data, audio, controls, graphics.</summary>
    public static readonly Words[] PageNames = [new("Data", "数据"), new("Audio", "音频"), new("Controls", "操作"), new("Graphics", "画面")];
    /// <summary>
    /// Shown centred in a fixed box of 560 by 24 on the settings canvas, so both languages have to
    /// fit on one line.
    /// </summary>
    public static readonly Words Hint = new("Esc closes a page, then the settings.", "Esc 先关闭页面，再关闭设置。");
    public static readonly Words Back = new("Back", "返回");
    /// <summary>
    /// Replaces Back on the same button of 240 units when the settings were opened from a level.
    /// </summary>
    public static readonly Words BackToPause = new("Back to pause", "返回暂停菜单");
    public static readonly Words Language = new("Language", "语言");
    /// <summary>
    /// Takes the place of Hint when the canvas has been built again for a language just chosen.
    /// </summary>
    public static readonly Words LevelFollowsLater = new("The course's own texts change from the next screen.", "关卡内的其他文字将在下一个画面切换。");

    public static readonly Words Off = new("Off", "关");
    public static readonly Words On = new("On", "开");

    // Audio
    public static readonly Words MasterVolume = new("Master volume", "主音量");
    /// <summary>
    /// Also the title of the Slider_BGM row in the touch-play window.
    /// </summary>
    public static readonly Words Music = new("Music", "音乐");
    public static readonly Words SoundEffects = new("Sound effects", "音效");
    public static readonly Words NoSoundDevice = new("No sound device was found: the game runs silent. The volumes are kept for when there is one.",
        "未找到声音设备：游戏将静音运行。音量设置会保留，等有设备时使用。");

    // Controls
    public static readonly Words[] ActionNames =
    [
        new("Roll forward", "向前滚"), new("Roll back", "向后滚"), new("Roll left", "向左滚"), new("Roll right", "向右滚"),
        new("Turn view clockwise", "顺时针转动视角"), new("Turn view anticlockwise", "逆时针转动视角"), new("Overlook (hold)", "俯瞰（按住）"), new("Pause", "暂停"),
    ];
    /// <summary>
    /// Runs parallel to ActionNames, eight entries each: index 0 pairs "Roll forward" with "Left
    /// stick up", index 6 pairs the overlook with "A (hold)". Add, remove or move entries in both.
    /// </summary>
    public static readonly Words[] GamepadNames =
    [
        new("Left stick up", "左摇杆上"), new("Left stick down", "左摇杆下"), new("Left stick left", "左摇杆左"), new("Left stick right", "左摇杆右"),
        new("LB", "LB"), new("RB", "RB"), new("A (hold)", "A（按住）"), new("Start", "Start"),
    ];
    /// <summary>Keys with a name of their own in Chinese; letters, digits and the rest read the same in both.</summary>
    public static readonly KeyCode[] NamedKeys =
    [
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space, KeyCode.Escape, KeyCode.Return,
        KeyCode.Backspace, KeyCode.Tab, KeyCode.LeftShift, KeyCode.RightShift, KeyCode.LeftControl, KeyCode.RightControl, KeyCode.LeftAlt, KeyCode.RightAlt,
    ];
    /// <summary>The names of <see cref="NamedKeys"/>, in the same order.</summary>
    public static readonly Words[] KeyNames =
    [
        new("Up Arrow", "上方向键"), new("Down Arrow", "下方向键"), new("Left Arrow", "左方向键"), new("Right Arrow", "右方向键"),
        new("Space", "空格键"), new("Escape", "Esc 键"), new("Enter", "回车键"), new("Backspace", "退格键"), new("Tab", "Tab 键"),
        new("Left Shift", "左 Shift"), new("Right Shift", "右 Shift"), new("Left Control", "左 Ctrl"), new("Right Control", "右 Ctrl"),
        new("Left Alt", "左 Alt"), new("Right Alt", "右 Alt"),
    ];
    public static readonly Words Gamepad = new("Gamepad", "手柄");
    public static readonly Words Swap = new("Swap", "交换");
    /// <summary>
    /// The layout editor has its own "Cancel" inside EditorButtons, so a new wording must be made
    /// in both places.
    /// </summary>
    public static readonly Words Cancel = new("Cancel", "取消");
    public static readonly Words ResetKeys = new("Reset to defaults", "恢复默认");
    public static readonly Words ShiftTurns = new("Shift turns", "Shift 转向");
    /// <summary>
    /// Title of the layout editor's bar. The item button that leads there takes the same words from
    /// TouchItems[0], a separate copy.
    /// </summary>
    public static readonly Words TouchLayout = new("Touch layout", "触屏布局");
    public static readonly Words PressAKey = new("Press a key…", "请按键…");
    public static readonly Words ShiftModeOn = new("Shift mode: Shift with the Left or Right Arrow turns the view, and the turn keys rest.",
        "Shift 模式：按住 Shift 再按左或右方向键转动视角，转向键暂停使用。");
    public static readonly Words ClickAKey = new("Click a key to change it.", "点击按键即可更改。");
    /// <summary>
    /// {0} is the key and {1} the action that holds it now, for example: Space is used for "Pause".
    /// The text also names Enter and Esc as answers, so it depends on how the prompt handles those
    /// keys.
    /// </summary>
    public static readonly Words KeyTaken = new("{0} is used for \"{1}\". Swap the two keys? (Enter swaps, Esc cancels)", "{0} 已用于“{1}”。要交换这两个按键吗？（Enter 交换，Esc 取消）");
    /// <summary>
    /// Here {0} is the action, not the key as in KeyTaken, for example: Press the new key for "Roll
    /// left".
    /// </summary>
    public static readonly Words PressNewKey = new("Press the new key for \"{0}\". Esc cancels.", "请按下“{0}”的新按键。Esc 取消。");

    // Data
    public static readonly Words DataFolder = new("Data folder", "数据文件夹");
    public static readonly Words OpenFolder = new("Open folder", "打开文件夹");
    public static readonly Words Progress = new("Progress", "进度");
    /// <summary>
    /// Tells the player what is cleared, what stays and how backups are named; keep it in step with
    /// what the reset really does.
    /// </summary>
    public static readonly Words ResetInfo = new("Resetting clears your levels, records, experience and gems. Your settings stay. A backup of every file is kept beside it (.bak).",
        "重置会清除你的关卡、记录、经验值和宝石，设置会保留。每个文件旁都会留有一份 .bak 备份。");
    public static readonly Words ResetProgress = new("Reset progress", "重置进度");
    public static readonly Words ResetQuestion = new("Reset all progress? This cannot be undone in the game.", "要重置全部进度吗？此操作无法在游戏中撤销。");
    public static readonly Words Reset = new("Reset", "重置");
    public static readonly Words KeepIt = new("Keep it", "保留");
    /// <summary>
    /// Says the path is "above", so the message has to stand below the path on its page.
    /// </summary>
    public static readonly Words FolderNotOpened = new("The folder could not be opened here; its path is shown above.", "无法在此打开文件夹，它的路径显示在上方。");
    public static readonly Words ResetDone = new("Progress reset ({0} files). The backups end in \".bak\" in the data folder.", "进度已重置（{0} 个文件）。备份文件位于数据文件夹中，以“.bak”结尾。");
    /// <summary>
    /// {0} counts the files that were reset and {1} those left alone because no backup could be
    /// made. With 3 and 1 it reads: Progress reset (3 files); 1 could not be backed up and were
    /// left as they were.
    /// </summary>
    public static readonly Words ResetPartly = new("Progress reset ({0} files); {1} could not be backed up and were left as they were.", "进度已重置（{0} 个文件）；{1} 个文件无法备份，保持原样。");

    // Graphics
    public static readonly Words Display = new("Display", "显示");
    public static readonly Words[] DisplayModes = [new("Window", "窗口"), new("Fullscreen", "全屏")];
    public static readonly Words WindowSize = new("Window size", "窗口大小");
    /// <summary>
    /// Labels the row named Select_HighResolution in the touch-play window.
    /// </summary>
    public static readonly Words RenderScale = new("Render scale", "渲染比例");
    public static readonly Words Quality = new("Quality", "画质");
    /// <summary>
    /// The index is the choice: 0 low, 1 middle, 2 high. The touch-play window pairs these with its
    /// buttons Button_Low, Button_Middle and Button_High by position, so a new level needs a button
    /// name there as well.
    /// </summary>
    public static readonly Words[] QualityNames = [new("Low", "低"), new("Middle", "中"), new("High", "高")];
    public static readonly Words FrameRateLimit = new("Frame rate limit", "帧率上限");
    public static readonly Words Unlimited = new("Unlimited", "无限制");
    public static readonly Words VerticalSync = new("Vertical sync", "垂直同步");
    public static readonly Words FpsCounter = new("FPS counter", "帧率显示");
    /// <summary>
    /// Index 0 is hidden and 1 is shown, the same off-then-on order as a zero-or-one setting.
    /// </summary>
    public static readonly Words[] CounterModes = [new("Hidden", "隐藏"), new("Shown", "显示")];
    public static readonly Words DisplayRefused = new("The display could not take that choice; the previous one was kept.", "显示器无法使用该选项，已保留之前的设置。");

    // Touch layout editor
    public static readonly Words[] EditorButtons = [new("Apply", "应用"), new("Cancel", "取消"), new("Reset", "重置"), new("Done", "完成")];
    public static readonly Words EditorStart = new("Drag the buttons where your thumbs like them.", "把按钮拖到拇指顺手的位置。");
    public static readonly Words EditorSaved = new("Saved. The level's buttons take this layout.", "已保存。关卡中的按钮将使用此布局。");
    public static readonly Words EditorReverted = new("Back to the saved layout.", "已恢复为保存的布局。");
    /// <summary>
    /// Tells the player that the default layout is only a proposal until applied, which holds as
    /// long as resetting leaves the saved layout untouched.
    /// </summary>
    public static readonly Words EditorDefault = new("The default layout: apply to keep it, cancel to go back.", "默认布局：应用以保留，取消以返回。");

    // Touch settings
    public static readonly Words[] TouchItems = [new("Touch layout", "触屏布局"), new("How to play", "玩法说明"), new("About", "关于")];
    /// <summary>
    /// Shown as one paragraph on the help page, where the blank line comes from the two line breaks
    /// in the text. The pieces are joined as they stand, so each English piece that breaks between
    /// words must end in a space; Chinese needs none. The page adds no scrolling, so a longer text
    /// has to be checked against its height.
    /// </summary>
    public static readonly Words HowToPlay = new(
        "Roll the ball with the arrow buttons on the left, or the stick, or by tilting the device. The two round buttons on the right "
        + "turn the view by a quarter turn; hold the eye to look over the course.\n\nEach save point you pass in order keeps your run: a lost "
        + "life starts again there. Reach the flag to finish.",
        "用左侧的方向按钮、摇杆或倾斜设备来滚动球。右侧的两个圆形按钮可将视角转动四分之一圈；按住眼睛按钮可俯瞰赛道。\n\n"
        + "按顺序经过的每个存档点都会保存你的进度：失去一条命后从那里重新出发。到达旗帜即完成。");
    /// <summary>
    /// The number of balls and the statements about sound and stored data are plain text, not
    /// worked out from the game, and need editing by hand when those change.
    /// </summary>
    public static readonly Words About = new(
        "Rolvia: roll seven kinds of ball along courses in the sky.\n\nEverything you see and hear is made by the game itself, "
        + "music included. Your records and settings stay on this device.",
        "Rolvia：驾驶七种球，沿着空中的赛道滚动。\n\n你看到和听到的一切，包括音乐，都由游戏自身生成。你的记录和设置只保存在本设备上。");
}
