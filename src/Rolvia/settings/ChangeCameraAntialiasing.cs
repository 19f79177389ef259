using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The camera's antialiasing by quality level: none at level 0, a fast post-process pass at 1 and 2
/// (none for any other level). It follows the setting when the player changes it. In a level it also
/// starts the weather chooser's sky, and its collision switches follow the quality level with it.
/// </summary>
public sealed class ChangeCameraAntialiasing : Component
{
    public int lastLevel = -1;
    public AutoSelectWeather? autoSelectWeather;
    public ParticleSwitchCollision[] particleSwitchCollisions = [];

    public static void Apply(QualitySettings quality, int level) => quality.PostAntialiasing = level is 1 or 2;

    protected override void Start()
    {
        Follow();
        autoSelectWeather?.Switch();
        Collision();
    }

    protected override void Update()
    {
        if (lastLevel == StaticSettings.EffectiveQuality) return;
        Follow();
        Collision();
    }

    /// <summary>Every particle collision switch takes the current quality level.</summary>
    public void Collision()
    {
        foreach (var s in particleSwitchCollisions) s?.Switch();
    }

    private void Follow()
    {
        lastLevel = StaticSettings.EffectiveQuality;
        Apply(RenderWorld.Of(SceneObject.Engine).Quality, lastLevel);
    }
}
