using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The scene's weather chooser: of its thirteen sky objects (inactive until chosen) it activates the
/// one for <see cref="levelTime"/> and <see cref="levelWeather"/> and gives the colour-grading volume
/// that sky's profile. The camera's antialiasing component calls <see cref="Switch"/> when it starts.
/// </summary>
public sealed class AutoSelectWeather : Component
{
    public PostProcessVolume? targetPPV;
    public int levelTime;
    public int levelWeather;

    public SceneObject? DaySunny, DayCloudy, DayRainy, DayThunderstorm, DaySnowy;
    public SceneObject? NightSunny, NightCloudy, NightRainy, NightThunderstorm, NightSnowy;
    public SceneObject? OverEatrh, Universe, Pink;

    public PostProcessProfile? MDaySunnyProfile, MDayCloudyProfile, MDayRainyProfile, MDayThunderstormProfile, MDaySnowyProfile;
    public PostProcessProfile? MNightSunnyProfile, MNightCloudyProfile, MNightRainyProfile, MNightThunderstormProfile, MNightSnowyProfile;
    public PostProcessProfile? MOverEatrhProfile, MUniverseProfile, MPinkProfile;

    /// <summary>
    /// Which of the thirteen skies (in the order of <see cref="SkyLooks"/>) a time and weather show, or
    /// -1 for a combination that changes nothing. Over the earth, universe and pink ignore the weather.
    /// </summary>
    public static int SkyIndex(int time, int weather)
    {
        switch (time)
        {
            case 0 or 1:
                int offset = time == 1 ? SkyLooks.NightSunny : SkyLooks.DaySunny;
                return weather switch
                {
                    0 => offset + 0,   // sunny
                    1 => offset + 1,   // cloudy
                    2 => offset + 2,   // rainy
                    3 => offset + 4,   // snowy
                    4 => offset + 3,   // thunderstorm
                    _ => -1,
                };
            case 2: return SkyLooks.OverEatrh;
            case 3: return SkyLooks.Universe;
            case 4: return SkyLooks.Pink;
            default: return -1;
        }
    }

    public SceneObject? SkyObject(int index) => index switch
    {
        SkyLooks.DaySunny => DaySunny, SkyLooks.DayCloudy => DayCloudy, SkyLooks.DayRainy => DayRainy,
        SkyLooks.DayThunderstorm => DayThunderstorm, SkyLooks.DaySnowy => DaySnowy,
        SkyLooks.NightSunny => NightSunny, SkyLooks.NightCloudy => NightCloudy, SkyLooks.NightRainy => NightRainy,
        SkyLooks.NightThunderstorm => NightThunderstorm, SkyLooks.NightSnowy => NightSnowy,
        SkyLooks.OverEatrh => OverEatrh, SkyLooks.Universe => Universe, SkyLooks.Pink => Pink,
        _ => null,
    };

    public PostProcessProfile? Profile(int index) => index switch
    {
        SkyLooks.DaySunny => MDaySunnyProfile, SkyLooks.DayCloudy => MDayCloudyProfile, SkyLooks.DayRainy => MDayRainyProfile,
        SkyLooks.DayThunderstorm => MDayThunderstormProfile, SkyLooks.DaySnowy => MDaySnowyProfile,
        SkyLooks.NightSunny => MNightSunnyProfile, SkyLooks.NightCloudy => MNightCloudyProfile, SkyLooks.NightRainy => MNightRainyProfile,
        SkyLooks.NightThunderstorm => MNightThunderstormProfile, SkyLooks.NightSnowy => MNightSnowyProfile,
        SkyLooks.OverEatrh => MOverEatrhProfile, SkyLooks.Universe => MUniverseProfile, SkyLooks.Pink => MPinkProfile,
        _ => null,
    };

    /// <summary>The index shown now, or -1 before a switch chose one.</summary>
    public int Shown { get; private set; } = -1;

    public void Switch() => Show(SkyIndex(levelTime, levelWeather));

    /// <summary>Shows sky <paramref name="index"/> (in the order of <see cref="SkyLooks"/>); any other number changes nothing.</summary>
    public void Show(int index)
    {
        if (index < 0 || index >= SkyLooks.Count) return;
        // Only one sky at a time: a second switch (a changed quality level) must not leave two suns.
        for (int i = 0; i < SkyLooks.Count; i++)
            if (i != index) SkyObject(i)?.SetActive(false);
        SkyObject(index)?.SetActive(true);
        if (targetPPV != null) targetPPV.profile = Profile(index);
        Shown = index;
    }
}
