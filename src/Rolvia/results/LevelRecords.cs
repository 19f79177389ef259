namespace Kelnort.Rolvia;

/// <summary>
/// A level's best score, best time and clear flags in the user data file, kept apart for easy and
/// hard (every play mode but easy counts as hard). Records are replaced only by strictly better runs.
/// </summary>
public static class LevelRecords
{
    /// <summary>The outcome of one finished run against the stored records.</summary>
    public readonly record struct Update(bool NewBestScore, bool NewBestTime);

    /// <summary>Whether the level was cleared before, in either difficulty (the EXP award's repeat rule).</summary>
    public static bool WasCleared(string mapId) =>
        SaveData.Has(SaveData.ClearKey("HS", mapId, easy: false)) || SaveData.Has(SaveData.ClearKey("HS", mapId, easy: true));

    /// <summary>Whether the level is cleared in the difficulty of <paramref name="mode"/>.</summary>
    public static bool IsCleared(string mapId, int mode) => SaveData.Has(SaveData.ClearKey("HS", mapId, PlayMode.UsesEasyKeys(mode)));

    /// <summary>Writes the mode's two clear flags, then the best-score check, then the best-time check.</summary>
    public static Update Record(string mapId, int mode, int score, int timeMs)
    {
        bool easy = PlayMode.UsesEasyKeys(mode);
        SaveData.Write(SaveData.ClearKey("HS", mapId, easy), true);
        SaveData.Write(SaveData.ClearKey("SR", mapId, easy), true);
        string scoreKey = SaveData.BestScoreKey(mapId, easy), timeKey = SaveData.BestTimeKey(mapId, easy);
        bool newScore = !SaveData.Has(scoreKey) || SaveData.Read(scoreKey, int.MaxValue) < score;
        if (newScore) SaveData.Write(scoreKey, score);
        bool newTime = !SaveData.Has(timeKey) || SaveData.Read(timeKey, int.MinValue) > timeMs;
        if (newTime) SaveData.Write(timeKey, timeMs);
        return new Update(newScore, newTime);
    }
}
