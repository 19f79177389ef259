using Kelnort.Rolvia;
using Rolvia.Platform.Storage;

namespace Rolvia.CourseBuilder;

/// <summary>
/// Notes the level clock each time the route bot takes the next save point, so a course's authors
/// see what a lost life costs between two of them (the bot's seconds, not a guess from the road's length).
/// </summary>
internal sealed class SavePointClock
{
    private readonly List<float> taken = new();

    /// <summary>Where the bot's steering lines go as well, when they are wanted.</summary>
    public TextWriter? Echo { get; init; }

    /// <summary>The bot's trace hook: it is called every quarter second of steering.</summary>
    public void Watch(string steering)
    {
        Echo?.WriteLine(FormattableString.Invariant($"{LevelStatus.levelFullTimeMS / 100f,6:0.00} {steering} durability {BallStatus.durability:0}"));
        int now = Prefs.GetInt(PrefsKeys.CurrentSavePoint);
        while (taken.Count < now) taken.Add(LevelStatus.levelFullTimeMS / 100f);
    }

    /// <summary>"12.0 +31.5 +28.0 … → 140.2": the time at the first save point, then each stretch up to the end.</summary>
    public string Spacing(float finish)
    {
        var marks = taken.Append(finish).ToList();
        var parts = marks.Select((t, i) => i == 0 ? t : t - marks[i - 1]);
        return string.Join(" ", parts.Select((d, i) => (i == 0 ? "" : "+") + d.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)));
    }
}
