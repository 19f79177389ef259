/*
 * Turns a sky index into a full description of that sky: gradient, disc, fog, ambient light,
 * directional light, precipitation, grading and the recipe for its painted panorama. Get is the
 * way in; it sends the ten weather skies through Day or Night, which fill in what those groups
 * share, and writes the other three out in place. The constants, Names and the arms of Get must
 * agree on the numbering. Nothing is baked or applied here, and the only state is read-only tables
 * and directions.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>What falls from a sky.</summary>
public enum SkyFall { None, Rain, Snow }

/// <summary>One of the thirteen skies: its look, its sun (or moon), what falls from it and its grading.</summary>
public sealed record SkyDefinition(
    string Name, SkyLook Look, Vector3 SunAngles, Color SunColor, float SunIntensity,
    SkyFall Fall, PostProcessProfile Profile, Color CloudColor, PanoramaRecipe Panorama);

/// <summary>
/// The thirteen skies in the weather chooser's order: five days, five nights (sunny, cloudy, rainy,
/// thunderstorm, snowy), over the earth, the universe and pink. Every game scene's fog, sun, ambient
/// light and grading come from here.
/// </summary>
public static class SkyLooks
{
    /// <summary>
    /// Indices run from 0 without gaps because they double as positions in Names. Days and nights
    /// list their weather in the same order, so a night is its day plus 5: DayRainy 2, NightRainy
    /// 7.
    /// </summary>
    public const int DaySunny = 0, DayCloudy = 1, DayRainy = 2, DayThunderstorm = 3, DaySnowy = 4;
    public const int NightSunny = 5, NightCloudy = 6, NightRainy = 7, NightThunderstorm = 8, NightSnowy = 9;
    /// <summary>
    /// These three have no day or night twin, so the plus 5 rule stops at 9. Get spells them out
    /// because they break the shared pattern: Universe, for one, has flat ambient light and no fog.
    /// </summary>
    public const int OverEatrh = 10, Universe = 11, Pink = 12;
    /// <summary>
    /// Must stay one above the highest index. Nothing ties it to Names or Get at compile time, so a
    /// new sky needs a constant, a name at the same position, an arm in Get, this count and the
    /// number in Get's error text.
    /// </summary>
    public const int Count = 13;

    /// <summary>
    /// Position is the index: Names[7] is "NightRainy", the same text that Get(7) puts in its
    /// definition's Name. Reordering this list alone would label skies wrongly.
    /// </summary>
    public static readonly string[] Names =
    [
        "DaySunny", "DayCloudy", "DayRainy", "DayThunderstorm", "DaySnowy",
        "NightSunny", "NightCloudy", "NightRainy", "NightThunderstorm", "NightSnowy",
        "OverEatrh", "Universe", "Pink",
    ];

    /// <summary>The moon and the sun's disc sit low ahead-left, where the play camera sees sky.</summary>
    private static readonly Vector3 DiscAhead = Vector3.Normalize(new Vector3(-0.45f, 0.02f, 1f));
    /// <summary>
    /// About 14 degrees above the horizon, against about 1 degree for DiscAhead. The day skies,
    /// OverEatrh and Pink use it both for the drawn disc and for the recipe's LightDirection; the
    /// two must match, or the glow in the clouds would appear away from the disc.
    /// </summary>
    private static readonly Vector3 DiscHigh = Vector3.Normalize(new Vector3(-0.5f, 0.28f, 1f));

    /// <summary>
    /// The first three arguments are all floats, so a swapped pair still compiles: keep exposure,
    /// contrast, saturation. Tint channels may go above 1, as in the night skies' blue of 1.05 to
    /// 1.08.
    /// </summary>
    private static ColorGrading Grade(float exposure, float contrast, float saturation, Color tint) =>
        new() { Exposure = exposure, Contrast = contrast, Saturation = saturation, Tint = tint };

    /// <summary>
    /// Leaving out the alpha gives an opaque colour. Alpha matters for discs and cloud colours,
    /// where 0 makes them fully transparent.
    /// </summary>
    private static Color C(float r, float g, float b, float a = 1f) => new(r, g, b, a);

    /// <summary>
    /// Builds a new definition on every call, so keep the result rather than calling this each
    /// frame. Repeated calls still share one baked picture, since PanoramaRecipe is a record and
    /// SkyPanorama looks it up by value; changing any recipe value leads to a new bake. Seeds run
    /// from 1 to 13, with DaySunny on the recipe's default of 1, so no two skies share a noise
    /// pattern. An index outside 0 to 12 throws instead of falling back to some sky.
    /// </summary>
    public static SkyDefinition Get(int index) => index switch
    {
        DaySunny => Day("DaySunny", C(0.16f, 0.4f, 0.86f), C(0.7f, 0.84f, 0.98f), C(0.62f, 0.78f, 0.96f), 330f, 0.62f, 1.08f,
            C(1f, 0.97f, 0.86f), Grade(1.04f, 1.06f, 1.12f, C(1f, 0.99f, 0.96f)),
            new PanoramaRecipe { CloudCover = 0.32f, CloudShadow = C(0.72f, 0.78f, 0.88f), LightDirection = DiscHigh, LightGlow = C(1f, 0.95f, 0.8f) },
            C(1f, 1f, 1f, 0.8f), SkyFall.None, sunDisc: C(1f, 0.97f, 0.86f)),
        DayCloudy => Day("DayCloudy", C(0.44f, 0.52f, 0.63f), C(0.76f, 0.79f, 0.83f), C(0.66f, 0.7f, 0.76f), 250f, 0.6f, 0.8f,
            C(0.96f, 0.96f, 0.98f), Grade(1f, 0.98f, 0.85f, C(0.98f, 0.99f, 1f)),
            new PanoramaRecipe { CloudCover = 0.78f, CloudLight = C(0.93f, 0.94f, 0.96f), CloudShadow = C(0.58f, 0.61f, 0.67f), LightDirection = DiscHigh, LightGlow = C(0.6f, 0.6f, 0.55f), Seed = 2 },
            C(0.92f, 0.93f, 0.95f, 0.85f), SkyFall.None, sunDisc: C(1f, 1f, 0.95f, 0.35f)),
        DayRainy => Day("DayRainy", C(0.28f, 0.31f, 0.36f), C(0.5f, 0.53f, 0.57f), C(0.42f, 0.45f, 0.5f), 150f, 0.56f, 0.55f,
            C(0.86f, 0.9f, 0.96f), Grade(0.96f, 0.95f, 0.7f, C(0.94f, 0.97f, 1f)),
            new PanoramaRecipe { CloudCover = 1f, CloudLight = C(0.52f, 0.55f, 0.6f), CloudShadow = C(0.27f, 0.29f, 0.33f), CloudOpacity = 1f, LightDirection = DiscHigh, LightGlow = C(0.2f, 0.2f, 0.2f), Seed = 3 },
            C(0.55f, 0.58f, 0.63f, 0.9f), SkyFall.Rain, sunDisc: C(1f, 1f, 1f, 0f)),
        DayThunderstorm => Day("DayThunderstorm", C(0.13f, 0.14f, 0.19f), C(0.33f, 0.34f, 0.4f), C(0.24f, 0.25f, 0.3f), 130f, 0.5f, 0.42f,
            C(0.78f, 0.82f, 0.95f), Grade(0.95f, 1.1f, 0.6f, C(0.92f, 0.94f, 1.05f)),
            new PanoramaRecipe { CloudCover = 1f, CloudLight = C(0.36f, 0.37f, 0.44f), CloudShadow = C(0.1f, 0.1f, 0.14f), CloudOpacity = 1f, LightDirection = DiscHigh, LightGlow = C(0.15f, 0.15f, 0.2f), Seed = 4 },
            C(0.3f, 0.31f, 0.37f, 0.92f), SkyFall.Rain, sunDisc: C(1f, 1f, 1f, 0f)),
        DaySnowy => Day("DaySnowy", C(0.6f, 0.67f, 0.77f), C(0.9f, 0.92f, 0.95f), C(0.82f, 0.85f, 0.9f), 170f, 0.7f, 0.62f,
            C(0.95f, 0.97f, 1f), Grade(1.05f, 0.94f, 0.72f, C(0.96f, 0.99f, 1.04f)),
            new PanoramaRecipe { CloudCover = 0.9f, CloudLight = C(0.96f, 0.97f, 0.99f), CloudShadow = C(0.72f, 0.75f, 0.8f), LightDirection = DiscHigh, LightGlow = C(0.3f, 0.3f, 0.3f), Seed = 5 },
            C(0.97f, 0.98f, 1f, 0.85f), SkyFall.Snow, sunDisc: C(1f, 1f, 1f, 0.2f)),

        NightSunny => Night("NightSunny", C(0.01f, 0.025f, 0.09f), C(0.09f, 0.14f, 0.28f), C(0.04f, 0.07f, 0.16f), 300f, 0.62f,
            Grade(1.05f, 1.05f, 0.95f, C(0.92f, 0.96f, 1.08f)),
            new PanoramaRecipe { CloudCover = 0.14f, CloudLight = C(0.36f, 0.42f, 0.58f), CloudShadow = C(0.1f, 0.12f, 0.2f), StarDensity = 230f, StarBrightness = 1.1f, LightDirection = DiscAhead, LightGlow = C(0.75f, 0.8f, 0.95f), Seed = 6 },
            C(0.3f, 0.35f, 0.5f, 0.6f), SkyFall.None, moon: 1f),
        NightCloudy => Night("NightCloudy", C(0.03f, 0.04f, 0.08f), C(0.13f, 0.15f, 0.21f), C(0.07f, 0.08f, 0.13f), 230f, 0.56f,
            Grade(1f, 1f, 0.8f, C(0.94f, 0.96f, 1.05f)),
            new PanoramaRecipe { CloudCover = 0.68f, CloudLight = C(0.3f, 0.33f, 0.42f), CloudShadow = C(0.07f, 0.08f, 0.12f), StarDensity = 160f, LightDirection = DiscAhead, LightGlow = C(0.8f, 0.82f, 0.9f), Seed = 7 },
            C(0.24f, 0.26f, 0.33f, 0.75f), SkyFall.None, moon: 0.85f),
        NightRainy => Night("NightRainy", C(0.03f, 0.035f, 0.055f), C(0.1f, 0.115f, 0.15f), C(0.05f, 0.06f, 0.085f), 160f, 0.52f,
            Grade(0.98f, 0.96f, 0.65f, C(0.92f, 0.96f, 1.05f)),
            new PanoramaRecipe { CloudCover = 1f, CloudLight = C(0.17f, 0.19f, 0.24f), CloudShadow = C(0.05f, 0.055f, 0.075f), CloudOpacity = 0.93f, LightDirection = DiscAhead, LightGlow = C(0.4f, 0.42f, 0.5f), Seed = 8 },
            C(0.15f, 0.16f, 0.2f, 0.85f), SkyFall.Rain, moon: 0.35f),
        NightThunderstorm => Night("NightThunderstorm", C(0.02f, 0.02f, 0.04f), C(0.08f, 0.08f, 0.12f), C(0.04f, 0.04f, 0.07f), 130f, 0.5f,
            Grade(1f, 1.1f, 0.6f, C(0.95f, 0.94f, 1.08f)),
            new PanoramaRecipe { CloudCover = 1f, CloudLight = C(0.14f, 0.14f, 0.2f), CloudShadow = C(0.03f, 0.03f, 0.05f), CloudOpacity = 1f, LightDirection = DiscAhead, LightGlow = C(0.2f, 0.2f, 0.28f), Seed = 9 },
            C(0.11f, 0.11f, 0.15f, 0.9f), SkyFall.Rain, moon: 0f),
        NightSnowy => Night("NightSnowy", C(0.05f, 0.07f, 0.13f), C(0.24f, 0.28f, 0.38f), C(0.12f, 0.15f, 0.22f), 170f, 0.62f,
            Grade(1.02f, 0.96f, 0.7f, C(0.92f, 0.97f, 1.08f)),
            new PanoramaRecipe { CloudCover = 0.88f, CloudLight = C(0.42f, 0.46f, 0.58f), CloudShadow = C(0.17f, 0.19f, 0.27f), StarDensity = 90f, LightDirection = DiscAhead, LightGlow = C(0.55f, 0.6f, 0.75f), Seed = 10 },
            C(0.36f, 0.4f, 0.52f, 0.8f), SkyFall.Snow, moon: 0.5f),

        OverEatrh => new SkyDefinition("OverEatrh",
            new SkyLook
            {
                SkyTop = C(0f, 0.005f, 0.03f), SkyHorizon = C(0.04f, 0.08f, 0.22f), SkyBottom = C(0.05f, 0.12f, 0.3f),
                SunDisc = C(1f, 0.98f, 0.92f), SunSize = 1.6f, SunDiscDirection = DiscHigh,
                Ambient = AmbientMode.Sky, AmbientIntensity = 0.72f, Fog = FogMode.Linear, FogColor = C(0.08f, 0.14f, 0.3f), FogStart = 140f, FogEnd = 560f,
            },
            new Vector3(48, 30, 0), C(1f, 0.98f, 0.94f), 1.1f, SkyFall.None,
            new PostProcessProfile("MOverEatrhProfile", Grade(1.04f, 1.08f, 1.1f, C(0.97f, 1f, 1.06f))), C(1f, 1f, 1f, 0f),
            new PanoramaRecipe { Planet = true, StarDensity = 180f, LightDirection = DiscHigh, Seed = 11 }),
        Universe => new SkyDefinition("Universe",
            new SkyLook
            {
                SkyTop = C(0.005f, 0.004f, 0.02f), SkyHorizon = C(0.03f, 0.02f, 0.07f), SkyBottom = C(0.01f, 0.01f, 0.035f),
                SunDisc = C(1f, 0.98f, 0.9f), SunSize = 0.9f, SunDiscDirection = Vector3.Normalize(new Vector3(0.6f, -0.1f, 1f)),
                Ambient = AmbientMode.Flat, AmbientColor = C(0.34f, 0.33f, 0.44f), AmbientIntensity = 1f, Fog = FogMode.Off,
            },
            new Vector3(20, 120, 0), C(0.92f, 0.92f, 1f), 0.95f, SkyFall.None,
            new PostProcessProfile("MUniverseProfile", Grade(1.05f, 1.12f, 1.15f, C(0.98f, 0.96f, 1.06f))), C(1f, 1f, 1f, 0f),
            new PanoramaRecipe { StarDensity = 420f, StarBrightness = 1.2f, StarsAllRound = true, GalaxyBand = true, Seed = 12 }),
        Pink => new SkyDefinition("Pink",
            new SkyLook
            {
                SkyTop = C(0.86f, 0.42f, 0.7f), SkyHorizon = C(1f, 0.78f, 0.8f), SkyBottom = C(0.82f, 0.62f, 0.86f),
                SunDisc = C(1f, 0.93f, 0.9f), SunSize = 2.6f, SunDiscDirection = DiscHigh,
                Ambient = AmbientMode.Sky, AmbientIntensity = 0.66f, Fog = FogMode.Linear, FogColor = C(1f, 0.78f, 0.82f), FogStart = 70f, FogEnd = 300f,
            },
            new Vector3(40, 30, 0), C(1f, 0.86f, 0.9f), 0.95f, SkyFall.None,
            new PostProcessProfile("MPinkProfile", Grade(1.03f, 1f, 1.1f, C(1.04f, 0.96f, 1f))), C(1f, 0.84f, 0.92f, 0.8f),
            new PanoramaRecipe { CloudCover = 0.42f, CloudLight = C(1f, 0.9f, 0.94f), CloudShadow = C(0.9f, 0.58f, 0.76f), StarDensity = 40f, StarBrightness = 0.6f, LightDirection = DiscHigh, LightGlow = C(1f, 0.9f, 0.85f), Seed = 13 }),
        _ => throw new ArgumentOutOfRangeException(nameof(index), index, "there are 13 skies"),
    };

    /// <summary>
    /// Fog takes the horizon colour so that distant objects fade into the sky behind them, and it
    /// starts at 22 % of its end distance: 330 for DaySunny gives a start of 72.6. The alpha of
    /// sunDisc sets how far the sun shows through, from 1 when sunny to 0 in rain. The light's
    /// angles are fixed here and separate from DiscHigh, so moving the disc doesn't turn the
    /// shadows. The recipe is passed on untouched and must bring DiscHigh as its own
    /// LightDirection.
    /// </summary>
    private static SkyDefinition Day(string name, Color top, Color horizon, Color bottom, float fogEnd, float ambient, float sun,
        Color sunColor, ColorGrading grade, PanoramaRecipe pano, Color cloud, SkyFall fall, Color sunDisc) =>
        new(name,
            new SkyLook
            {
                SkyTop = top, SkyHorizon = horizon, SkyBottom = bottom, SunDisc = sunDisc, SunSize = 2.2f, SunDiscDirection = DiscHigh,
                Ambient = AmbientMode.Sky, AmbientIntensity = ambient, Fog = FogMode.Linear, FogColor = horizon, FogStart = fogEnd * 0.22f, FogEnd = fogEnd,
            },
            new Vector3(52, 35, 0), sunColor, sun, fall, new PostProcessProfile("M" + name + "Profile", grade), cloud, pano);

    /// <summary>
    /// One value, moon, drives both the disc's alpha and the light's strength, 0.55 + 0.25 * moon:
    /// 1 gives 0.8, 0.35 gives 0.6375, and 0 hides the disc yet leaves 0.55, so a thunderstorm
    /// night is still lit. Fog starts a little nearer than by day, at 20 % of its end: 300 gives
    /// 60. Recipes passed in must use DiscAhead as their LightDirection to match the disc set here.
    /// </summary>
    private static SkyDefinition Night(string name, Color top, Color horizon, Color bottom, float fogEnd, float ambient,
        ColorGrading grade, PanoramaRecipe pano, Color cloud, SkyFall fall, float moon) =>
        new(name,
            new SkyLook
            {
                SkyTop = top, SkyHorizon = horizon, SkyBottom = bottom, SunDisc = C(0.9f, 0.93f, 1f, moon), SunSize = 1.5f, SunDiscDirection = DiscAhead,
                Ambient = AmbientMode.Sky, AmbientIntensity = ambient, Fog = FogMode.Linear, FogColor = horizon, FogStart = fogEnd * 0.2f, FogEnd = fogEnd,
            },
            // Moonlight from ahead and above: enough to read the road, cold in colour.
            new Vector3(40, 20, 0), C(0.58f, 0.68f, 0.92f), 0.55f + 0.25f * moon, fall,
            new PostProcessProfile("M" + name + "Profile", grade), cloud, pano);
}
