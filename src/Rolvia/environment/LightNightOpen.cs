using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A light that shines only in night levels: once the level has started it switches its own object off by day.</summary>
public sealed class LightNightOpen : Component
{
    protected override void Update()
    {
        if (LevelStatus.startCloseLight) NightClose();
    }

    public void NightClose()
    {
        if (MapLoader.LevelTime != Levelnfo.LevelTime.Night) SceneObject.SetActive(false);
    }
}
