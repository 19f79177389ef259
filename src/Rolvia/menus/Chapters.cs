using Rolvia.Platform.Storage;
namespace Kelnort.Rolvia;

/// <summary>
/// The built-in levels by chapter: chapters one to three hold levels 1–6, 7–12 and 13–17 (hard
/// "Level/Level{n}.bytes" and easy "Level/Level{n}EZ.bytes"), chapter four the seven levels
/// "Level/20000{n}.bytes" with no easy file. A level whose file is not among the built-in resources
/// is left out.
/// </summary>
public static class Chapters
{
    public const int Count = 4, ChapterFour = 3, ChapterFourUserLevel = 10;

    /// <summary>One level of a chapter: its identifier and its two files (the same file twice in chapter four).</summary>
    public sealed record Level(int Number, string MapId, string HardPath, string EasyPath);

    public static (int first, int last) Range(int chapter) => chapter switch
    {
        0 => (1, 6),
        1 => (7, 12),
        2 => (13, 17),
        _ => (1, 7),
    };

    /// <summary>The levels of a chapter whose files exist, in order.</summary>
    public static List<Level> Levels(int chapter)
    {
        var list = new List<Level>();
        if (chapter is < 0 or >= Count) return list;
        var (first, last) = Range(chapter);
        for (int n = first; n <= last; n++)
        {
            if (chapter == ChapterFour)
            {
                string path = MapPaths.ChapterFourLevel(n);
                if (BuiltInResources.FileExists(path)) list.Add(new Level(n, (200000 + n).ToString(System.Globalization.CultureInfo.InvariantCulture), path, path));
                continue;
            }
            string hard = MapPaths.BuiltInLevel(n, easy: false), easy = MapPaths.BuiltInLevel(n, easy: true);
            if (BuiltInResources.FileExists(hard) && BuiltInResources.FileExists(easy))
                list.Add(new Level(n, (100000 + n).ToString(System.Globalization.CultureInfo.InvariantCulture), hard, easy));
        }
        return list;
    }

    /// <summary>
    /// Whether a level of chapter three can be played: level 13 always, 14 to 17 once the level before
    /// has a best score on either difficulty.
    /// </summary>
    public static bool IsOpen(int chapter, int number)
    {
        if (chapter != 2 || number <= 13) return true;
        string previous = (100000 + number - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return SaveData.Has(SaveData.BestScoreKey(previous, easy: false)) || SaveData.Has(SaveData.BestScoreKey(previous, easy: true));
    }

    /// <summary>Chapter four opens from user level 10.</summary>
    public static bool ChapterFourOpen() => SaveData.Read(SaveData.User.Level, 1) > ChapterFourUserLevel - 1;
}
