/*
 * Checks what finishing a level stores, and how the player's own record is created, replaced and
 * repaired. Level records, clear flags and user values share one keyed file, so the tests read its
 * keys directly to see exactly what was written. LevelRecords.Record returns which of the two
 * records, score and time, the run has beaten. UserRecord covers the rest: EnsureExists adds what
 * is missing, ReplaceWithFresh starts over after a backup, and ReadRequired mends a single lost
 * entry.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Results;

/// <summary>Per-level records and clear flags, and the user record: fresh, replaced, repaired.</summary>
public sealed class RecordTests
{
    private const string Map = "100004";

    /// <summary>
    /// Ordinal order makes the comparison independent of storage order and culture; digits sort
    /// before letters, so "HS100004" comes before "HSClear100004".
    /// </summary>
    private static string[] Keys() => KeyedFile.GetKeys(SaveData.UserData).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_first_easy_run_writes_the_four_easy_keys_only()
    {
        using var host = new HeadlessHost();
        var u = LevelRecords.Record(Map, PlayMode.Easy, 2000, 6000);
        Assert.Equal(new LevelRecords.Update(true, true), u);
        // The easy mark goes at the end of a record key but before the level number in a clear
        // key, so the two cannot be built by the same pattern.
        Assert.Equal(new[] { "HS100004EZ", "HSClearEZ100004", "SR100004EZ", "SRClearEZ100004" }, Keys());
        Assert.False(LevelRecords.IsCleared(Map, PlayMode.Hard));
        // Cleared on easy only, it still counts as cleared for the award on hard.
        Assert.True(LevelRecords.WasCleared(Map));
    }

    /// <summary>
    /// These modes share one set of keys, so a run in one of them competes with the records set in
    /// the others.
    /// </summary>
    [Theory]
    [InlineData(PlayMode.Hard)]
    [InlineData(PlayMode.SpeedRunGhost)]
    [InlineData(PlayMode.Bounce)]
    [InlineData(PlayMode.FortyFive)]
    public void Every_mode_but_easy_writes_the_hard_keys(int mode)
    {
        using var host = new HeadlessHost();
        LevelRecords.Record(Map, mode, 2000, 6000);
        Assert.Equal(new[] { "HS100004", "HSClear100004", "SR100004", "SRClear100004" }, Keys());
    }

    [Fact]
    public void Only_a_strictly_better_run_replaces_a_record()
    {
        using var host = new HeadlessHost();
        LevelRecords.Record(Map, PlayMode.Hard, 2000, 6000);
        // An equal run is not a better one, so neither record is reported as new.
        Assert.Equal(new LevelRecords.Update(false, false), LevelRecords.Record(Map, PlayMode.Hard, 2000, 6000));
        // Score and time are judged apart. Here 1500 is under 2000 and the score stays, while 5000
        // beats 6000; the next run does the reverse, with 2100 over 2000 but 5500 behind 5000.
        Assert.Equal(new LevelRecords.Update(false, true), LevelRecords.Record(Map, PlayMode.Hard, 1500, 5000));
        Assert.Equal(new LevelRecords.Update(true, false), LevelRecords.Record(Map, PlayMode.Hard, 2100, 5500));
        // The stored pair comes from two different runs, 2100 from the last and 5000 from the one
        // before.
        Assert.Equal((2100, 5000), (KeyedFile.Load<int>("HS100004", SaveData.UserData), KeyedFile.Load<int>("SR100004", SaveData.UserData)));
        // A max-life run's 0 is a record where there was none.
        Assert.True(LevelRecords.Record("100005", PlayMode.Hard, 0, 9000).NewBestScore);
    }

    [Fact]
    public void A_fresh_installation_gets_its_folders_at_start_up_and_no_player()
    {
        // Building the kit is the start-up being tested. No course is opened, because opening one
        // would create the player's record.
        using var kit = new Level.LevelKit();
        Assert.True(Directory.Exists(Path.Combine(kit.Host.DataDir, "Ghosts")));
        Assert.True(Directory.Exists(Path.Combine(kit.Host.DataDir, "PersonalData")));
        Assert.False(UserRecord.Exists);
    }

    [Fact]
    public void A_fresh_record_holds_the_starting_values()
    {
        using var host = new HeadlessHost();
        Assert.False(UserRecord.Exists);
        UserRecord.EnsureExists();
        Assert.True(UserRecord.Exists);
        Assert.Equal(("100001", "Default"), (KeyedFile.Load<string>("UserID", SaveData.UserData), KeyedFile.Load<string>("UserName", SaveData.UserData)));
        Assert.Equal(new[] { 1, 0, 10, 0, 0, 0 },
            new[] { "UserLevel", "UserExp", "UserGem", "TotalScore", "TotalArrival", "TotalDeath" }.Select(k => KeyedFile.Load<int>(k, SaveData.UserData)));
        // The window of a minute on either side allows for the time between writing the date and
        // reading it.
        Assert.InRange(KeyedFile.Load<DateTime>("CreateDate", SaveData.UserData), DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));
        // A second call leaves a record that exists alone.
        KeyedFile.Save("UserGem", 99, SaveData.UserData);
        UserRecord.EnsureExists();
        Assert.Equal(99, KeyedFile.Load<int>("UserGem", SaveData.UserData));
    }

    [Fact]
    public void Starting_afresh_backs_the_old_record_up_before_deleting_it()
    {
        using var host = new HeadlessHost();
        UserRecord.WriteFresh();
        KeyedFile.Save("UserGem", 777, SaveData.UserData);
        KeyedFile.Save("HS100001", 3000, SaveData.UserData);
        // The backup has the same path with a suffix added and must hold the old 777, while the
        // live file is back at 10. Best scores live in that file too, so they go with it.
        Assert.True(UserRecord.ReplaceWithFresh());
        Assert.Equal(777, KeyedFile.Load<int>("UserGem", SaveData.UserData + KeyedFile.BackupSuffix));
        Assert.Equal(10, KeyedFile.Load<int>("UserGem", SaveData.UserData));
        Assert.False(KeyedFile.KeyExists("HS100001", SaveData.UserData));
    }

    [Fact]
    public void A_missing_entry_the_screen_must_read_is_repaired_with_the_fresh_value()
    {
        using var host = new HeadlessHost();
        UserRecord.WriteFresh();
        // A value other than the fresh 10 is stored before the key is deleted, so a 10 read later
        // can only come from the repair.
        KeyedFile.Save("UserGem", 40, SaveData.UserData);
        KeyedFile.DeleteKey("UserGem", SaveData.UserData);
        KeyedFile.DeleteKey("TotalArrival", SaveData.UserData);
        // Capturing must start before the reads, since the repair writes its log line during
        // ReadRequired.
        using var log = Log.Capture();
        Assert.Equal(10, UserRecord.ReadRequired("UserGem"));
        Assert.Equal(0, UserRecord.ReadRequired("TotalArrival"));
        // The repaired value is also saved to the file and not just returned, so the next reader
        // finds the entry.
        Assert.Equal(10, KeyedFile.Load<int>("UserGem", SaveData.UserData));
        Assert.True(log.Contains("User record had no 'UserGem'; repaired with 10"));
        Assert.Equal(1, UserRecord.ReadRequired("UserLevel"));   // present: read as it is, nothing logged
        Assert.DoesNotContain(log.Lines, l => l.Contains("'UserLevel'"));
    }
}
