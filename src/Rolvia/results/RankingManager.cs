using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The two top-ten tables of every level in the ranking file: best scores (higher score first, then
/// lower time) and best times (lower time first, then higher score). A row (name, score, time)
/// always moves as a whole; a result that ties a row in both score and time ranks below it.
/// </summary>
public static class RankingManager
{
    public const int Rows = 10;
    public const string PlaceholderName = "Default";

    /// <summary>One row of a table.</summary>
    public readonly record struct Row(string Name, int Score, int TimeMs);

    /// <summary>Both tables of a level, rank 1 first.</summary>
    public sealed record Tables(Row[] HighScore, Row[] HighSpeed);

    private static string Path => SaveData.Rankings;

    /// <summary>
    /// True when the level's tables must be written first: the ranking file is missing, or it holds
    /// no rows of this level (a file written for other levels does not make this one readable).
    /// </summary>
    public static bool InquireShouldBeInitialized(int levelID) =>
        !SaveData.FileExists(Path) || !SaveData.Has(SaveData.RankingKey(levelID, Rows, false, "Name"), Path)
        || !SaveData.Has(SaveData.RankingKey(levelID, Rows, true, "Name"), Path);

    /// <summary>
    /// Both tables of the level filled with placeholder rows stepped evenly from rank 1
    /// (<paramref name="maxScore"/>, <paramref name="maxTimeMs"/>) to rank 10 (<paramref name="minScore"/>,
    /// <paramref name="minTimeMs"/>); for the speed table to be in order, maxTimeMs is the best (smallest) time.
    /// </summary>
    public static void InitializeLevelRanking(int levelID, int maxScore, int minScore, int maxTimeMs, int minTimeMs)
    {
        var rows = new Row[Rows];
        for (int r = 1; r <= Rows; r++) rows[r - 1] = Placeholder(r, maxScore, minScore, maxTimeMs, minTimeMs);
        Write(levelID, new Tables(rows, (Row[])rows.Clone()));
    }

    public static Row Placeholder(int rank, int maxScore, int minScore, int maxTimeMs, int minTimeMs) =>
        new(PlaceholderName, minScore + (maxScore - minScore) * (10 - rank) / 9, minTimeMs + (maxTimeMs - minTimeMs) * (10 - rank) / 9);

    public static string GetRankingNameByHighScoreRankingNumber(int levelID, int rank) => ReadRow(levelID, rank, false).Name;
    public static string GetRankingNameByHighSpeedRankingNumber(int levelID, int rank) => ReadRow(levelID, rank, true).Name;
    public static int GetHighScoreScoreByRankingNumber(int levelID, int rank) => ReadRow(levelID, rank, false).Score;
    public static int GetHighScoreTimeByRankingNumber(int levelID, int rank) => ReadRow(levelID, rank, false).TimeMs;
    public static int GetHighSpeedScoreByRankingNumber(int levelID, int rank) => ReadRow(levelID, rank, true).Score;
    public static int GetHighSpeedTimeByRankingNumber(int levelID, int rank) => ReadRow(levelID, rank, true).TimeMs;

    public static bool InquireCanHighScore(int levelID, int currentScore, int currentTimeMs) => BeatsScore(ReadRow(levelID, Rows, false), currentScore, currentTimeMs);
    public static bool InquireCanHighSpeed(int levelID, int currentScore, int currentTimeMs) => BeatsTime(ReadRow(levelID, Rows, true), currentScore, currentTimeMs);
    public static bool InquireIsHighScore(int levelID, int currentScore, int currentTimeMs) => BeatsScore(ReadRow(levelID, 1, false), currentScore, currentTimeMs);
    public static bool InquireIsHighSpeed(int levelID, int currentScore, int currentTimeMs) => BeatsTime(ReadRow(levelID, 1, true), currentScore, currentTimeMs);

    private static bool BeatsScore(Row row, int score, int time) => score > row.Score || (score == row.Score && time < row.TimeMs);
    private static bool BeatsTime(Row row, int score, int time) => time < row.TimeMs || (time == row.TimeMs && score > row.Score);

    /// <summary>
    /// Enters the result into each table where it qualifies and writes both tables back (whether or
    /// not anything changed). Returns the ranks reached, 0 for a table it did not enter.
    /// </summary>
    public static (int scoreRank, int speedRank) InsertToRanking(int levelID, int currentScore, int currentTimeMs, string name)
    {
        int hs = 0, sp = 0;
        SaveData.Batch(Path, file =>
        {
            var t = Read(file, levelID);
            hs = Position(t.HighScore, r => BeatsScore(r, currentScore, currentTimeMs));
            sp = Position(t.HighSpeed, r => BeatsTime(r, currentScore, currentTimeMs));
            var row = new Row(name, currentScore, currentTimeMs);
            if (hs > 0) Insert(t.HighScore, hs, row);
            if (sp > 0) Insert(t.HighSpeed, sp, row);
            Write(file, levelID, t);
            return true;
        });
        Log.Line($"Ranking {levelID}: score rank {hs}, speed rank {sp}");
        return (hs, sp);
    }

    /// <summary>
    /// The level information page's one call: both tables of a level, rank 1 first, written with
    /// placeholder rows from the course's route first when the level has none yet.
    /// </summary>
    public static Tables ForLevel(int levelID, string mapPath)
    {
        EnsureLevel(levelID, mapPath);
        return GetTables(levelID);
    }

    /// <summary>Writes the level's placeholder rows when it has none (bounds from the course's route).</summary>
    public static void EnsureLevel(int levelID, string mapPath)
    {
        if (!InquireShouldBeInitialized(levelID)) return;
        var b = RankingBounds.ForMap(mapPath);
        InitializeLevelRanking(levelID, b.MaxScore, b.MinScore, b.MaxTimeMs, b.MinTimeMs);
    }

    /// <summary>Both tables of a level as stored, rank 1 first.</summary>
    public static Tables GetTables(int levelID)
    {
        Tables? t = null;
        SaveData.Batch(Path, file => { t = Read(file, levelID); return false; });
        return t ?? Read(KeyedFileCache.Empty(Path), levelID);
    }

    private static int Position(Row[] table, Func<Row, bool> beaten)
    {
        for (int r = 1; r <= Rows; r++) if (beaten(table[r - 1])) return r;
        return 0;
    }

    private static void Insert(Row[] table, int rank, Row row)
    {
        for (int i = Rows - 1; i >= rank; i--) table[i] = table[i - 1];
        table[rank - 1] = row;
    }

    private static Row ReadRow(int levelID, int rank, bool speed)
    {
        Row row = default;
        SaveData.Batch(Path, file => { row = Read(file, levelID, rank, speed); return false; });
        return row;
    }

    private static Tables Read(KeyedFileCache file, int levelID)
    {
        var hs = new Row[Rows];
        var sp = new Row[Rows];
        for (int r = 1; r <= Rows; r++)
        {
            hs[r - 1] = Read(file, levelID, r, false);
            sp[r - 1] = Read(file, levelID, r, true);
        }
        return new Tables(hs, sp);
    }

    // A row that cannot be read (never written, or damaged) reads as the worst possible row, so any
    // result beats it and the table heals on the next insertion.
    private static Row Read(KeyedFileCache file, int levelID, int rank, bool speed) => new(
        Entry(file, SaveData.RankingKey(levelID, rank, speed, "Name"), PlaceholderName),
        Entry(file, SaveData.RankingKey(levelID, rank, speed, "Score"), int.MinValue),
        Entry(file, SaveData.RankingKey(levelID, rank, speed, "Time"), int.MaxValue));

    private static T Entry<T>(KeyedFileCache file, string key, T fallback)
    {
        try { return file.Load(key, fallback); }
        catch (KeyedFileException e)
        {
            Log.Line($"Ranking: entry '{key}' unreadable ({e.Message})");
            return fallback;
        }
    }

    private static void Write(int levelID, Tables t) => SaveData.Batch(Path, file => { Write(file, levelID, t); return true; });

    private static void Write(KeyedFileCache file, int levelID, Tables t)
    {
        for (int r = 1; r <= Rows; r++)
        {
            WriteRow(file, levelID, r, false, t.HighScore[r - 1]);
            WriteRow(file, levelID, r, true, t.HighSpeed[r - 1]);
        }
    }

    private static void WriteRow(KeyedFileCache file, int levelID, int rank, bool speed, Row row)
    {
        file.Save(SaveData.RankingKey(levelID, rank, speed, "Name"), row.Name);
        file.Save(SaveData.RankingKey(levelID, rank, speed, "Score"), row.Score);
        file.Save(SaveData.RankingKey(levelID, rank, speed, "Time"), row.TimeMs);
    }
}
