using System.Text.Json;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// A course's name and description as the player reads them. The map header carries them in English
/// only (its format is shared with every custom map); a built-in course's route file carries the
/// Chinese beside them. The Chinese is used only while the route's English name is the map's own, so
/// a custom map that reuses a built-in identifier keeps the name its author gave it.
/// </summary>
public static class CourseTitle
{
    private sealed record Texts(string Name, string? NameZh, string? Description, string? DescriptionZh);

    // Route files never change while the game runs; the chapter list asks for every entry each time it opens.
    [SurvivesReset] private static readonly Dictionary<string, Texts?> cache = new(StringComparer.Ordinal);

    public static readonly Words HardSuffix = new(" (Hard)", "（困难）");
    public static readonly Words EasySuffix = new(" (Easy)", "（简单）");
    /// <summary>The HUD adds these after the title for the two modes that change how the ball plays.</summary>
    public static readonly Words BounceSuffix = new(" (Bounce Mode)", "（弹跳模式）");
    public static readonly Words FortyFiveSuffix = new(" (45Degree Mode)", "（45度模式）");

    /// <summary>The course's name in the current language.</summary>
    public static string Name(MapItem item) =>
        SwitchLanguage.currentLanguage == SwitchLanguage.language.Chinese && Of(item) is { NameZh: { Length: > 0 } zh } ? zh : item.MapName;

    /// <summary>The course's one-line description in the current language.</summary>
    public static string Description(MapItem item) =>
        SwitchLanguage.currentLanguage == SwitchLanguage.language.Chinese && Of(item) is { DescriptionZh: { Length: > 0 } zh } ? zh : item.Description;

    /// <summary>"author - name", with the difficulty after it for <see cref="PlayMode.Easy"/> and <see cref="PlayMode.Hard"/>.</summary>
    public static string Full(MapItem item, int? mode = null)
    {
        string suffix = mode switch { PlayMode.Easy => EasySuffix.Now, PlayMode.Hard => HardSuffix.Now, _ => "" };
        return item.AuthorName + " - " + Name(item) + suffix;
    }

    private static Texts? Of(MapItem item)
    {
        var path = RouteOf(item.MapID);
        if (path == null) return null;
        Texts? texts;
        lock (cache)
        {
            if (!cache.TryGetValue(path, out texts)) cache[path] = texts = Read(path);
        }
        return texts != null && texts.Name == item.MapName ? texts : null;
    }

    /// <summary>The route file of the built-in course with identifier <paramref name="mapId"/>, or null.</summary>
    private static string? RouteOf(string mapId)
    {
        if (MapPaths.BuiltInLevelNumber(mapId) is int n) return CourseRoute.PathFor(MapPaths.BuiltInLevel(n, easy: false));
        return mapId.Length == 6 && mapId.StartsWith("2000", StringComparison.Ordinal) && mapId.All(char.IsAsciiDigit)
            ? CourseRoute.PathFor("Level/" + mapId + MapPaths.Extension) : null;
    }

    private static Texts? Read(string path)
    {
        try
        {
            if (!BuiltInResources.FileExists(path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(BuiltInResources.GetFullPath(path)));
            var root = doc.RootElement;
            string? S(string key) => root.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
            return S("name") is { } name ? new Texts(name, S("nameZh"), S("description"), S("descriptionZh")) : null;
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Line($"Route '{path}' unreadable for the course's title: {e.Message}");
            return null;
        }
    }
}
