using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>The playgrounds' daylight: the first course's sky and a warm sun casting shadows.</summary>
public static class PlaygroundSky
{
    public static void Add(Vector3 sunAngles)
    {
        new SceneObject("Sky").AddComponent(new Sky { Look = SkyLooks.Get(SkyLooks.DaySunny).Look.Clone() });
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = sunAngles;
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.95f, 0.86f), Intensity = 1.05f, Shadows = true });
    }
}
