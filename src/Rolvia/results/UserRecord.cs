using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Key = Kelnort.Rolvia.SaveData.User;

namespace Kelnort.Rolvia;

/// <summary>
/// The player's record in the user data file: identity, level, EXP, gems and totals. Creates the
/// fresh record, replaces an old one (keeping a backup), and repairs an entry the result screen must
/// read when a hand-edited or older file lacks it.
/// </summary>
public static class UserRecord
{
    public const string FreshID = "100001";
    public const string FreshName = "Default";
    public const int FreshLevel = 1, FreshExp = 0, FreshGem = 10;

    /// <summary>The int entries of a fresh record, in the order they are written.</summary>
    public static readonly (string key, int value)[] FreshInts =
    [
        (Key.Level, FreshLevel), (Key.Exp, FreshExp), (Key.Gem, FreshGem),
        (Key.TotalScore, 0), (Key.TotalArrival, 0), (Key.TotalDeath, 0),
    ];

    /// <summary>Whether the data folder holds a player: the user data file with a "UserName".</summary>
    public static bool Exists => SaveData.Has(Key.Name);

    /// <summary>Writes a fresh record over whatever entries of it the file holds.</summary>
    public static void WriteFresh()
    {
        SaveData.Write(Key.ID, FreshID);
        SaveData.Write(Key.Name, FreshName);
        SaveData.Write(Key.CreateDate, DateTime.Now);
        foreach (var (key, value) in FreshInts) SaveData.Write(key, value);
        Log.Line("User record created");
    }

    /// <summary>Until the first-start page exists, the first level played creates the record it needs.</summary>
    public static void EnsureExists()
    {
        if (Exists) return;
        WriteFresh();
    }

    /// <summary>
    /// Starting afresh: an existing user data file is backed up, then deleted, and a fresh record
    /// written. When the backup cannot be made the old file is kept and nothing is replaced.
    /// </summary>
    public static bool ReplaceWithFresh()
    {
        if (SaveData.FileExists(SaveData.UserData))
        {
            try
            {
                var backup = KeyedFile.CreateBackup(SaveData.UserData);
                KeyedFile.DeleteFile(SaveData.UserData);
                Log.Line($"Old user record kept as '{backup}'");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyedFileException)
            {
                Log.Line($"User record not replaced: could not back it up ({e.Message})");
                PlayerNotice.Once("backup:" + SaveData.UserData,
                    "Your old record could not be backed up, so it was kept.",
                    "无法备份你的旧记录，因此已保留它。");
                return false;
            }
        }
        WriteFresh();
        return true;
    }

    /// <summary>The fresh-record value of an int entry of the record, or null when it is not one.</summary>
    public static int? FreshValue(string key)
    {
        foreach (var (k, v) in FreshInts) if (k == key) return v;
        return null;
    }

    /// <summary>
    /// An int entry the record must hold. A file that lacks it (hand-edited, or from an older game)
    /// gets the fresh-record value written back, and the log says so, instead of failing here.
    /// </summary>
    public static int ReadRequired(string key)
    {
        if (SaveData.Has(key)) return SaveData.Read(key, FreshValue(key) ?? 0);
        int fresh = FreshValue(key) ?? 0;
        SaveData.Write(key, fresh);
        Log.Line($"User record had no '{key}'; repaired with {fresh}");
        return fresh;
    }
}
