/*
 * Chooses the sky, fog, sun and precipitation of a game scene from its number, and builds the wide
 * trigger below the course. Scenes 1 to 10 run through five weathers twice, first by day and then
 * by night, while 11 and 12 have skies of their own. The look methods depend on the number alone;
 * the public Weather method and DeathPlanes.Build create scene objects. Build reads the positions
 * in MapLoader.globalStaticList, so it has to run after the pieces are placed.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Sky, fog, sun and weather of the twelve game scenes.</summary>
public static class LevelLooks
{
    private static bool Night(int n) => n is >= 6 and <= 10;
    /// <summary>
    /// The remainder gives both halves the same order: scenes 3 and 8 both come out as 2, since (3
    /// - 1) % 5 = (8 - 1) % 5. Numbers above 10 get -1, which matches no weather.
    /// </summary>
    private static int Weather(int n) => n <= 10 ? (n - 1) % 5 : -1; // 0 sunny, 1 cloudy, 2 rainy, 3 storm, 4 snowy

    public static SkyLook Sky(int n)
    {
        var look = new SkyLook { Fog = FogMode.Linear, FogStart = 60f, FogEnd = 320f, Ambient = AmbientMode.Sky, SunSize = 2.2f };
        // Scenes 11 and 12 return before the weather table, since their weather is -1 and the
        // table would give them its fallback colours.
        if (n == 11)
        {
            // Over the earth: a deep blue dome over a bright curved haze far below.
            look.SkyTop = new Color(0.02f, 0.04f, 0.14f); look.SkyHorizon = new Color(0.35f, 0.55f, 0.85f); look.SkyBottom = new Color(0.55f, 0.72f, 0.95f);
            look.FogColor = new Color(0.3f, 0.45f, 0.7f); look.FogStart = 120f; look.FogEnd = 520f; look.AmbientIntensity = 0.7f;
            return look;
        }
        if (n == 12)
        {
            look.SkyTop = new Color(0.01f, 0.01f, 0.03f); look.SkyHorizon = new Color(0.06f, 0.04f, 0.12f); look.SkyBottom = new Color(0.02f, 0.02f, 0.05f);
            look.SunDisc = new Color(1f, 0.98f, 0.9f); look.Fog = FogMode.Off; look.AmbientIntensity = 0.45f;
            return look;
        }
        // The same weather has one row for day and another for night. The fallback row serves
        // scene 10, the snowy night, and also catches a number outside 1 to 12.
        bool night = Night(n);
        (Color top, Color horizon, float ambient, float fogEnd) = (Weather(n), night) switch
        {
            (0, false) => (new Color(0.2f, 0.42f, 0.8f), new Color(0.74f, 0.85f, 0.96f), 0.62f, 320f),
            (1, false) => (new Color(0.45f, 0.52f, 0.62f), new Color(0.75f, 0.78f, 0.82f), 0.55f, 240f),
            (2, false) => (new Color(0.32f, 0.36f, 0.42f), new Color(0.55f, 0.58f, 0.62f), 0.5f, 170f),
            (3, false) => (new Color(0.16f, 0.18f, 0.24f), new Color(0.38f, 0.4f, 0.46f), 0.42f, 140f),
            (4, false) => (new Color(0.62f, 0.7f, 0.8f), new Color(0.9f, 0.92f, 0.95f), 0.66f, 190f),
            (0, true) => (new Color(0.02f, 0.04f, 0.12f), new Color(0.12f, 0.18f, 0.32f), 0.6f, 300f),
            (1, true) => (new Color(0.05f, 0.06f, 0.1f), new Color(0.16f, 0.18f, 0.24f), 0.55f, 220f),
            (2, true) => (new Color(0.04f, 0.05f, 0.08f), new Color(0.12f, 0.14f, 0.18f), 0.52f, 160f),
            (3, true) => (new Color(0.03f, 0.03f, 0.06f), new Color(0.1f, 0.1f, 0.15f), 0.5f, 130f),
            _ => (new Color(0.1f, 0.12f, 0.2f), new Color(0.3f, 0.34f, 0.42f), 0.6f, 170f),
        };
        look.SkyTop = top; look.SkyHorizon = horizon; look.SkyBottom = Color.Lerp(horizon, top, 0.4f);
        // Fog in the horizon's colour lets distant pieces fade into the sky instead of standing
        // out against it. FogStart keeps the 60 set above, so a stormy night thickens from 60 to
        // 130.
        look.FogColor = horizon; look.FogEnd = fogEnd; look.AmbientIntensity = ambient;
        look.SunDisc = night ? new Color(0.85f, 0.9f, 1f) : Weather(n) == 0 ? new Color(1f, 0.96f, 0.84f) : new Color(1f, 1f, 1f, 0.25f);
        look.SunSize = night ? 1.4f : 2.2f;
        return look;
    }

    public static Vector3 SunAngles(int n) => Night(n) ? new Vector3(40, 20, 0) : n == 12 ? new Vector3(20, 120, 0) : new Vector3(52, 35, 0);

    public static Color SunColor(int n) => Night(n) ? new Color(0.55f, 0.65f, 0.9f) : n == 12 ? new Color(0.9f, 0.9f, 1f) : new Color(1f, 0.96f, 0.88f);

    public static float SunIntensity(int n) => n switch
    {
        1 or 11 => 1.05f,
        2 or 5 => 0.8f,
        3 => 0.65f,
        4 => 0.5f,
        12 => 0.9f,
        _ => 0.65f,
    };

    /// <summary>Rain or snow falling round the view in the wet and snowy scenes.</summary>
    public static void Weather(int n, Transform? follow)
    {
        int w = Weather(n);
        if (w is not (2 or 3 or 4)) return;
        bool snow = w == 4;
        var o = new SceneObject(snow ? "Snow" : "Rain");
        // Speed times lifetime sets how far a particle gets: rain covers about 16 to 26 units,
        // snow about 4 to 10.
        o.AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Box, BoxSize = new Vector3(40, 1, 40), RateOverTime = snow ? 160 : 420,
            StartLifetime = snow ? new FloatRange(4f, 6f) : new FloatRange(0.8f, 1.1f),
            StartSpeed = snow ? new FloatRange(-1.6f, -1f) : new FloatRange(-24f, -20f),
            StartSize = snow ? new FloatRange(0.05f, 0.11f) : new FloatRange(0.02f, 0.035f),
            StartColor = snow ? new Color(1f, 1f, 1f, 0.85f) : new Color(0.75f, 0.82f, 0.95f, 0.5f),
            Material = new Material(snow ? "Snowflake" : "Raindrop") { Blend = BlendMode.Transparent, Texture = ProceduralTexture.SoftDot(), Unlit = true },
        });
        o.Transform.Position = new Vector3(0, 14, 0);
        o.AddComponent(new ParticleFollowCamera { followTarget = follow });
    }
}

/// <summary>Death planes tagged "DeathBox" under the whole course, sized from the placed static pieces.</summary>
public static class DeathPlanes
{
    public const string Tag = "DeathBox";

    public static SceneObject Build()
    {
        // The bounds start from a fixed area and can only grow, so an empty list still gives a
        // plane, centred at (0, -25, 75) and measuring 700 by 850. Since minY starts at 0, a
        // course lying wholly above zero gets its plane at -25 as well.
        float minY = 0f, minX = -50f, maxX = 50f, minZ = -50f, maxZ = 200f;
        foreach (var o in MapLoader.globalStaticList)
        {
            if (!SceneObject.IsAlive(o)) continue;
            var p = o.Transform.Position;
            minY = MathF.Min(minY, p.Y); minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        var plane = new SceneObject("DeathPlane") { Tag = Tag };
        plane.Transform.Position = new Vector3((minX + maxX) / 2, minY - 25f, (minZ + maxZ) / 2);
        // The bounds come from the pieces' positions, not their extents. The extra 600 adds 300 on
        // each side, which leaves room for the pieces' own size and for a ball flying far out.
        plane.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(maxX - minX + 600f, 4f, maxZ - minZ + 600f) });
        plane.AddComponent<FallDown>();
        return plane;
    }
}
