using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// On the main camera: when the camera starts, the weather chooser picks the scene's sky and the rain
/// and snow take the quality level's collisions. A pink map has no scene of its own, so whichever
/// scene plays it shows the pink sky.
/// </summary>
public sealed class EnvironmentStart : Component
{
    public AutoSelectWeather? autoSelectWeather;

    /// <summary>A sky shown in every game scene whatever its map says (the command line's sky preview); -1 for none.</summary>
    [SurvivesReset] // set once from the command line for the whole process
    public static int previewSky = -1;

    protected override void Start()
    {
        if (autoSelectWeather != null)
        {
            if (MapLoader.LevelTime == Levelnfo.LevelTime.Pink) autoSelectWeather.levelTime = (int)Levelnfo.LevelTime.Pink;
            if (previewSky >= 0) autoSelectWeather.Show(previewSky);
            else autoSelectWeather.Switch();
        }
        foreach (var s in SceneObject.Engine.FindObjectsOfType<ParticleSwitchCollision>()) s.Switch();
    }
}
