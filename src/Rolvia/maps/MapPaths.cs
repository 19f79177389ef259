using Rolvia.Platform.Storage;
namespace Kelnort.Rolvia;

/// <summary>How the value of "TargetFilePath" names a file among the built-in resources.</summary>
public static class MapPaths
{
    public const string Extension = ".bytes";
    public const string MainMenu = "Level/MainMenu.bytes";

    /// <summary>
    /// The built-in resource path of a map: every ".bytes" is removed and one put back at the end. The
    /// chapter list forms a chapter-four path as "Level/{id}.bytes" and then appends ".bytes" again, so
    /// "Level/200001.bytes.bytes" must find the same file as "Level/20000{0}.bytes" with 1.
    /// </summary>
    public static string ResolveBuiltIn(string targetFilePath)
    {
        ArgumentNullException.ThrowIfNull(targetFilePath);
        return targetFilePath.Replace(Extension, "", StringComparison.Ordinal) + Extension;
    }

    /// <summary>
    /// "Level/Level{0}.bytes" (hard) or "Level/Level{0}EZ.bytes" (easy) of built-in level
    /// <paramref name="level"/> (the tutorial is -1); a chapter-four level goes by its identifier
    /// (200001 → "Level/200001.bytes") and has no easy file.
    /// </summary>
    public static string BuiltInLevel(int level, bool easy) =>
        IsChapterFour(level) ? $"Level/{level}{(easy ? "EZ" : "")}{Extension}" : $"Level/Level{level}{(easy ? "EZ" : "")}{Extension}";

    /// <summary>The identifiers of chapter four, which its levels also go by as course numbers.</summary>
    public const int ChapterFourFirst = 200001, ChapterFourLast = 200007;

    public static bool IsChapterFour(int level) => level is >= ChapterFourFirst and <= ChapterFourLast;

    /// <summary>A level's icon among the built-in resources: "Level/IMG/{id}.bytes".</summary>
    public static string LevelIcon(string mapId) => "Level/IMG/" + mapId + Extension;

    /// <summary>A level's background picture: "Level/IMG/{id}b.bytes".</summary>
    public static string LevelBackground(string mapId) => "Level/IMG/" + mapId + "b" + Extension;

    /// <summary>A chapter-four level's file: "Level/20000{n}.bytes", n = 1 to 7.</summary>
    public static string ChapterFourLevel(int n) => $"Level/20000{n}{Extension}";

    /// <summary>The tutorial's map identifier.</summary>
    public const string TutorialMapId = "99999";

    /// <summary>
    /// The course number <see cref="BuiltInLevel"/> takes for a built-in level's map identifier
    /// (100001 → 1, the tutorial → -1, 200001 → 200001), or null for an identifier no built-in course has.
    /// </summary>
    public static int? BuiltInLevelNumber(string mapId)
    {
        if (mapId == TutorialMapId) return -1;
        if (!int.TryParse(mapId, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id)) return null;
        if (IsChapterFour(id)) return BuiltInResources.FileExists(BuiltInLevel(id, easy: false)) ? id : null;
        int n = id - 100000;
        return n is >= 1 and <= 17 && BuiltInResources.FileExists(BuiltInLevel(n, easy: false)) ? n : null;
    }
}
