/*
 * Exercises the save data, prefs and player notices on files in a temporary folder. Values are
 * written through SaveData, then checked through it or directly through KeyedFile. The failure
 * tests damage a file or make writing throw, and then check what is read, what is kept and that
 * the player gets one notice. Notices and save data are reached through static members, so the
 * tests reset ClassState around their work. The last theory pins the names under which records are
 * stored.
 */
using Kelnort.Rolvia;
using Rolvia.Platform.Storage;
using Rolvia.Tests.Platform.Storage;

namespace Rolvia.Tests.Core;

public class SaveDataTests
{
    [Fact]
    public void A_counter_counts_from_nothing_and_from_a_stored_value()
    {
        using var dir = new TempDataFolder();
        ClassState.ResetAll();
        // Tuple items are evaluated from left to right, so the first call counts from nothing to 1
        // and the second goes on to 2.
        Assert.Equal((1, 2), (SaveData.Count("Stat_A"), SaveData.Count("Stat_A")));
        KeyedFile.Save("Stat_B", 40, SaveData.UserData);
        Assert.Equal(45, SaveData.Count("Stat_B", 5));
        Assert.Equal(1.5f, SaveData.Count("Stat_F", 1.5f));
        // Reads 40 + 5 through KeyedFile, so the sum is checked without relying on SaveData's own
        // reading.
        Assert.Equal(45, KeyedFile.Load("Stat_B", SaveData.UserData, 0));
        Assert.Equal(0, PlayerNotice.PendingCount);
    }

    [Fact]
    public void A_damaged_file_costs_the_value_is_kept_aside_and_tells_the_player_once()
    {
        using var dir = new TempDataFolder();
        ClassState.ResetAll();
        Directory.CreateDirectory(dir.DataPath("PersonalData"));
        File.WriteAllText(dir.DataPath(SaveData.UserData), "not a keyed file at all");

        // With the file unreadable the caller's default comes back, and the count below starts
        // again from nothing.
        Assert.Equal(7, SaveData.Read("Stat_A", 7));
        Assert.False(SaveData.Has("Stat_A"));
        Assert.Equal(1, SaveData.Count("Stat_A"));
        Assert.Equal(2, SaveData.Count("Stat_A")); // the file was replaced by a sound one
        // One copy after several calls: the replacement file must not be set aside as well.
        Assert.Single(Directory.GetFiles(dir.DataPath("PersonalData"), "UserData.bdt.corrupt-*"));
        Assert.True(PlayerNotice.TryTake(out var notice));
        Assert.Contains(SaveData.UserData, notice.English);
        Assert.False(PlayerNotice.TryTake(out _));
        ClassState.ResetAll();
    }

    [Fact]
    public void A_damaged_prefs_file_is_kept_aside_and_the_player_told_once()
    {
        using var dir = new TempDataFolder();
        // The damage is in place before the host starts, so the prefs meet it on their first read.
        File.WriteAllText(dir.DataPath(Prefs.FileName), "{ damaged");
        using var host = new Rolvia.Platform.Hosting.HeadlessHost(dataDir: dir.Data);
        GameBoot.Install(host.Engine);
        PlayerNotice.TryTake(out _);   // anything the boot itself posts (none is about prefs)
        Prefs.Reset();
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.LoseLife));
        // A second round of reset and read must add neither another copy nor another message.
        Prefs.Reset();
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.LoseLife));

        var copy = Assert.Single(Directory.GetFiles(dir.Data, "prefs.json.corrupt-*"));
        Assert.Equal("{ damaged", File.ReadAllText(copy));
        var told = new List<string>();
        while (PlayerNotice.TryTake(out var n)) told.Add(n.English);
        // Comparing the whole list checks the wording and the number of messages together.
        Assert.Equal([$"The game's state file {Prefs.FileName} was damaged; a copy was kept in {copy}"], told);
        ClassState.ResetAll();
    }

    [Fact]
    public void An_unwritable_folder_loses_the_writes_without_stopping_play_and_tells_the_player_once()
    {
        using var dir = new TempDataFolder();
        ClassState.ResetAll();
        using var log = Rolvia.Platform.Logging.Log.Capture();
        // From here on the hook throws wherever AtomicFile calls it, until it is set to null
        // below.
        AtomicFile.FaultHook = _ => throw new IOException("disk full");
        // Write still reports true; the failure comes to light at the flush.
        Assert.True(SaveData.Write("Stat_A", 3));
        SaveData.Flush();
        Assert.Equal(0, SaveData.Read("Stat_A", 0));   // the disk refused it: that value is what is lost
        // A 3 kept in memory would make this 4. The result 1 shows that the refused value is gone.
        Assert.Equal(1, SaveData.Count("Stat_A"));
        SaveData.Flush();
        Assert.Equal(1, SaveData.Count("Stat_A")); // nothing was stored
        SaveData.Flush();
        AtomicFile.FaultHook = null;
        Assert.True(PlayerNotice.TryTake(out var notice));
        Assert.Contains(SaveData.UserData, notice.English);
        Assert.Equal(0, PlayerNotice.PendingCount);
        // The three flushes under the fault each leave a log line, while the player was told once.
        Assert.Equal(3, log.Lines.Count(l => l.StartsWith($"Save data: could not write '(all entries)' in '{SaveData.UserData}': disk full", StringComparison.Ordinal)));
        // The same write now succeeds, so the earlier failures have not shut off saving.
        Assert.True(SaveData.Write("Stat_A", 3));
        SaveData.Flush();
        Assert.Equal(3, SaveData.Read("Stat_A", 0));
        Assert.Equal(3, KeyedFile.Load<int>("Stat_A", SaveData.UserData));
        ClassState.ResetAll();
    }

    /// <summary>
    /// Each row pairs the name that a helper builds with the literal it must equal. The easy mark
    /// has no common place: it ends "100001HSSP2KeysEZ" but stands before the identifier in
    /// "HSClearEZ100001".
    /// </summary>
    public static TheoryData<string, string> Keys => new()
    {
        { SaveData.SnapshotKey("100001", 2, "Keys", easy: false), "100001HSSP2Keys" },
        { SaveData.SnapshotKey("100001", 2, "Keys", easy: true), "100001HSSP2KeysEZ" },
        { SaveData.ClearKey("HS", "100001", easy: true), "HSClearEZ100001" },
        { SaveData.BestTimeKey("100001", easy: true), "SR100001EZ" },
        { SaveData.CompactBestScoreKey("100001"), "100001HS" },
        { SaveData.Progress("100001"), "PersonalData/100001.bdt" },
        { SaveData.Ghost("45", "100001"), "Ghosts/45100001.rolviarec" },
        // A custom map is filed apart only where its identifier is a built-in course's; any other keeps the files it has.
        { SaveData.Progress(SaveData.RecordId("100001", custom: true)), "PersonalData/Custom100001.bdt" },
        { SaveData.CompactBestScoreKey(SaveData.RecordId("200007", custom: true)), "Custom200007HS" },
        { SaveData.Progress(SaveData.RecordId("500001", custom: true)), "PersonalData/500001.bdt" },
        { SaveData.CompactBestTimeKey(SaveData.RecordId("100001", custom: false)), "100001SR" },
    };

    /// <summary>These names are what old save files hold: a change loses the player's records.</summary>
    [Theory]
    [MemberData(nameof(Keys))]
    public void Stored_names_keep_their_form(string made, string stored) => Assert.Equal(stored, made);
}
