using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Gives its object the night material on cloudy and thunderstorm nights (and for a time of day the
/// game does not know); every other sky keeps the material it was made with.
/// </summary>
public sealed class TimeChangeMat : Component
{
    public bool isParticle;
    public Material? NightMat;
    public MeshRenderer? currentMat;
    public ParticleSystem? ParticleRenderer;

    public static bool WantsNightMaterial(Levelnfo.LevelTime time, Levelnfo.LevelWeather weather) => time switch
    {
        Levelnfo.LevelTime.Night => weather is Levelnfo.LevelWeather.Cloudy or Levelnfo.LevelWeather.ThunderStorm,
        Levelnfo.LevelTime.Daytime or Levelnfo.LevelTime.OverEarth or Levelnfo.LevelTime.Universe or Levelnfo.LevelTime.Pink => false,
        _ => true,
    };

    protected override void Start()
    {
        if (isParticle) ParticleRenderer = GetComponent<ParticleSystem>();
        else currentMat = GetComponent<MeshRenderer>();
        if (NightMat == null || !WantsNightMaterial(MapLoader.LevelTime, MapLoader.LevelWeather)) return;
        if (isParticle) { if (ParticleRenderer != null) ParticleRenderer.Material = NightMat; }
        else if (currentMat != null) currentMat.Material = NightMat;
    }
}
