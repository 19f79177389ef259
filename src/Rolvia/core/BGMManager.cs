namespace Kelnort.Rolvia;

/// <summary>
/// The music pieces by number; callers pass these numbers to the music player, so never renumber.
/// The player itself comes with the music work.
/// </summary>
public partial class BGMManager
{
    public enum BGMType
    {
        MainMenu = 0,
        SunnyDay = 1,
        CloudyDay = 2,
        RainyDay = 3,
        ThunderStomDay = 4,
        SnowyDay = 5,
        SunnyNight = 6,
        CloudyNight = 7,
        RainyNight = 8,
        ThunderStomNight = 9,
        SnowyNight = 10,
        OverEarth = 11,
        Universe = 12,
        Pink = 13,
    }
}
