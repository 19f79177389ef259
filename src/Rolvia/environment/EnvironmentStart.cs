using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// On the main camera, before its antialiasing component starts the weather chooser: a pink map has
/// no scene of its own, so whichever scene plays it shows the pink sky; and the command line's sky
/// preview shows its sky in every scene.
/// </summary>
public sealed class EnvironmentStart : Component
{
    public AutoSelectWeather? autoSelectWeather;

    /// <summary>A sky shown in every game scene whatever its map says (the command line's sky preview); -1 for none.</summary>
    [SurvivesReset] // set once from the command line for the whole process
    public static int previewSky = -1;

    /// <summary>A time and weather that show sky <paramref name="index"/> (in the order of <see cref="SkyLooks"/>).</summary>
    public static (int time, int weather) SkyFor(int index) => index switch
    {
        SkyLooks.OverEatrh => (2, 0),
        SkyLooks.Universe => (3, 0),
        SkyLooks.Pink => (4, 0),
        _ => (index >= SkyLooks.NightSunny ? 1 : 0, (index % 5) switch { 3 => 4, 4 => 3, var w => w }),
    };

    protected override void Start()
    {
        if (autoSelectWeather == null) return;
        if (previewSky is >= 0 and < SkyLooks.Count) (autoSelectWeather.levelTime, autoSelectWeather.levelWeather) = SkyFor(previewSky);
        else if (MapLoader.LevelTime == Levelnfo.LevelTime.Pink) autoSelectWeather.levelTime = (int)Levelnfo.LevelTime.Pink;
    }
}
