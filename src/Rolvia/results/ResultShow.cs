using System.Globalization;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// How the result screen comes in: the parts of the score one after another, the total counting up
/// to its value as the sum lands, the gem count rising by the award. The texts end on exactly the
/// values the screen computed.
/// </summary>
public static class ResultShow
{
    public const float TotalAt = 0.48f, TotalSeconds = 0.5f, GemsAt = 0.8f, GemsSeconds = 0.9f;

    public static void Play(Result result, int gemsBefore)
    {
        result.resultUI?.PlayTransition("Show");
        CountUp(result.totalScoreText, 0, result.totalScore, TotalAt, TotalSeconds);
        CountUp(result.userGemText, gemsBefore, result.currentGem, GemsAt, GemsSeconds);
    }

    /// <summary>Shows <paramref name="from"/> now and counts to <paramref name="to"/> after <paramref name="delay"/>.</summary>
    public static void CountUp(UiText? text, int from, int to, float delay, float seconds)
    {
        if (text == null) return;
        var stage = text.Stage ?? (Engine.HasCurrent ? UiSystem.Current.Stage : null);
        if (stage == null || from == to) { text.Text = Format(to); return; }
        text.Text = Format(from);
        var t = stage.Animator.Tween(from, to, seconds, v => text.Text = Format((int)MathF.Round(v)), Ease.OutCubic, realTime: true, delay: delay);
        t.Completed += () => text.Text = Format(to);
    }

    private static string Format(int v) => v.ToString(CultureInfo.InvariantCulture);
}
