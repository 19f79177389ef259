using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The pictures of the levels for the menus and the loading screen: the icon "Level/IMG/{id}.bytes"
/// and the background "Level/IMG/{id}b.bytes" from the built-in resources (plain picture files).
/// A level without a picture gets a painted stand-in in its chapter's colours, never an error.
/// </summary>
public static class LevelPictures
{
    // Pictures never change while the game runs; decoding them again on every page would stall it.
    [SurvivesReset] private static readonly Dictionary<string, UiTexture> cache = new(StringComparer.Ordinal);

    public static UiTexture Icon(string mapId) => Load(MapPaths.LevelIcon(mapId), mapId, background: false);
    public static UiTexture Background(string mapId) => Load(MapPaths.LevelBackground(mapId), mapId, background: true);

    /// <summary>Whether the built-in resources hold the picture (and it is not a stand-in).</summary>
    public static bool HasIcon(string mapId) => BuiltInResources.FileExists(MapPaths.LevelIcon(mapId));

    private static UiTexture Load(string path, string mapId, bool background)
    {
        lock (cache)
        {
            if (cache.TryGetValue(path, out var t)) return t;
            t = Read(path) ?? StandIn(mapId, background);
            cache[path] = t;
            return t;
        }
    }

    private static UiTexture? Read(string path)
    {
        if (!BuiltInResources.FileExists(path)) return null;
        try
        {
            var img = KeyedFile.LoadImage(path, KeyedFileSettings.BuiltIn);
            return new UiTexture(img.Width, img.Height, img.Pixels, "level://" + path);
        }
        catch (Exception e) when (e is IOException or KeyedFileException or UnauthorizedAccessException)
        {
            Log.Line($"Level picture '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The chapter a built-in level identifier belongs to (0 to 3).</summary>
    public static int ChapterOf(string mapId)
    {
        if (!int.TryParse(mapId, out int id)) return 0;
        if (id > 200000) return 3;
        int n = id - 100000;
        return n <= 6 ? 0 : n <= 12 ? 1 : 2;
    }

    /// <summary>Sky, sun and a road winding through the clouds, in the chapter's colours, shifted per level.</summary>
    private static UiTexture StandIn(string mapId, bool background)
    {
        var (top, bottom) = ChapterSky(ChapterOf(mapId));
        // Neighbouring identifiers differ in their last digit only: spread them over the whole turn.
        uint seed = (uint)mapId.Aggregate(17, (h, c) => h * 31 + c) * 2654435761u;
        float phase = (seed >> 24) / 255f * MathF.Tau;
        var road = Color.FromHex("#EDE3D0");
        var edge = Color.FromHex("#9C8B73");
        int w = background ? 320 : 192, h = background ? 180 : 108;
        return UiKit.Supersampled(w, h, (u, v) =>
        {
            var c = Color.Lerp(top, bottom, v);
            float sun = MathF.Sqrt((u - 0.78f) * (u - 0.78f) * 3f + (v - 0.25f) * (v - 0.25f));
            if (sun < 0.09f) c = Color.Lerp(c, Color.FromHex("#FFF4C9"), 0.9f);
            else if (sun < 0.2f) c = Color.Lerp(c, Color.FromHex("#FFF4C9"), (0.2f - sun) * 3f);
            // Two bands of cloud.
            float cloud = MathF.Sin(u * 9f + phase) * 0.03f + MathF.Sin(u * 23f + phase * 2) * 0.015f;
            if (v > 0.72f + cloud) c = Color.Lerp(c, Color.White, 0.75f);
            else if (v > 0.64f + cloud * 1.5f) c = Color.Lerp(c, Color.White, 0.35f);
            // The road: a ribbon that narrows toward the horizon.
            float centre = 0.5f + 0.22f * MathF.Sin(v * 5.5f + phase);
            float half = 0.015f + v * v * 0.11f;
            float d = MathF.Abs(u - centre);
            if (v > 0.38f && d < half) c = d > half * 0.82f ? edge : road;
            return c;
        }, (background ? "levelbg://" : "levelicon://") + mapId);
    }

    /// <summary>The sky colours of a chapter's pictures: morning, afternoon, dusk, night among the stars.</summary>
    public static (Color top, Color bottom) ChapterSky(int chapter) => chapter switch
    {
        1 => (Color.FromHex("#3F8FE0"), Color.FromHex("#BFE6FF")),
        2 => (Color.FromHex("#F07C54"), Color.FromHex("#FFD9A0")),
        3 => (Color.FromHex("#1B1F4B"), Color.FromHex("#6A4FA3")),
        _ => (Color.FromHex("#5CC0FA"), Color.FromHex("#E4F6FF")),
    };
}
