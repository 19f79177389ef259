/*
 * Holds the replay screen's wording as English and Chinese pairs, English first. ReplayPanel
 * formats Title with the course name and takes Playing and Help as they stand.
 */
namespace Kelnort.Rolvia;

/// <summary>What the replay theatre says, in both languages.</summary>
public static class ReplayTexts
{
    public static readonly Words Title = new("Replay · {0}", "回放 · {0}");
    public static readonly Words Fastest = new("Fastest run", "最快记录");
    public static readonly Words HighScore = new("Highest score", "最高分记录");
    public static readonly Words Bounce = new("Best bounce run", "最佳弹跳记录");
    public static readonly Words FortyFive = new("Fastest 45-degree run", "最快45度记录");
    /// <summary>
    /// The label and its punctuation belong to the pattern, since Chinese uses a full-width colon;
    /// callers pass the bare value. Both languages must keep the {0}, or the value vanishes in one
    /// of them.
    /// </summary>
    public static readonly Words RunTime = new("Time: {0}", "时间：{0}");
    public static readonly Words RunDate = new("Date: {0}", "日期：{0}");
    public static readonly Words RunPlayer = new("Player: {0}", "玩家：{0}");
    public static readonly Words RunScore = new("Score: {0}", "得分：{0}");
    public static readonly Words Playing = new("Playing", "播放中");
    public static readonly Words Paused = new("Paused", "已暂停");
    /// <summary>
    /// Keys and speeds are spelled out by hand, so a changed binding must be edited in both
    /// strings.
    /// </summary>
    public static readonly Words Help = new(
        "Space play/pause   Left/Right scrub   1–5 speed 0.25×–4×   R restart   A/D turn view   Esc leave",
        "空格 播放/暂停   左/右 拖动   1–5 速度 0.25×–4×   R 重新开始   A/D 转动视角   Esc 离开");
    public static readonly Words NoRun = new(
        "No stored run of this kind for this course yet. Finish it to make one. (Esc leaves)",
        "这条赛道还没有这类记录。完成一次即可生成。（按 Esc 离开）");
    public static readonly Words OlderCourse = new(
        "Recorded on an older version of this course: the run may leave the road where the course has changed.",
        "记录于该赛道的旧版本：赛道改动处，回放可能偏离道路。");
}
