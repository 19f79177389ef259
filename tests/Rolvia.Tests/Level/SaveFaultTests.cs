/*
 * Opens course 1 in a LevelKit, ruins one data file at a chosen moment and drives the running game
 * over it. Spoil does the ruining and hands back the bytes it left on the disk, which
 * AssertKeptAndTold later compares with the copy set aside. The progress-start cases instead spoil
 * the snapshot before the level loads, since it is read on the way in. Log capture has to be
 * running before the game meets the damage, because the messages are part of what is checked.
 */
using System.Text;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

/// <summary>
/// A save file that cannot be read or written costs the value concerned and nothing more: the real
/// level goes on, the damaged file is kept aside, and the player is told where.
/// </summary>
public sealed class SaveFaultTests
{
    /// <summary>Ways a file in the data folder can be spoiled; each leaves the original bytes (if any) to compare the kept copy with.</summary>
    public enum Damage { Truncated, Garbage, WrongType, FolderInItsPlace }

    /// <summary>
    /// Returns the damaged bytes as they lie on the disk, or null when a folder stands there and
    /// there is nothing to compare. The key matters to WrongType and Truncated and the value to
    /// Truncated alone; the other kinds ignore both.
    /// </summary>
    private static byte[]? Spoil(string relative, Damage damage, string key, int value)
    {
        SaveData.Flush();   // the game's own writes are on the disk before the damage comes from outside
        var full = DataFolder.GetFullPath(relative);
        switch (damage)
        {
            case Damage.FolderInItsPlace:
                // The player's record is made when a course starts; the folder takes its place.
                if (File.Exists(full)) File.Delete(full);
                Directory.CreateDirectory(full);
                // The inner folder keeps the outer one from being empty, so a plain non-recursive
                // delete cannot clear the way for a new file.
                Directory.CreateDirectory(Path.Combine(full, "inside"));
                return null;
            case Damage.WrongType:
                // The entry is stored in the normal way with text where a number belongs, so the
                // trouble lies in the value's type and not in the file's form.
                KeyedFile.Save(key, "not a number", relative);
                break;
            case Damage.Garbage:
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllBytes(full, Encoding.UTF8.GetBytes("\u0001\u0002 this is no records file {{{"));
                break;
            default:
                // Truncated: a proper entry is written first so there is a real file to cut, then
                // the first half is kept, rounded down. A file of 41 bytes is left with 20.
                KeyedFile.Save(key, value, relative);
                var whole = File.ReadAllBytes(full);
                File.WriteAllBytes(full, whole[..(whole.Length / 2)]);
                break;
        }
        return File.ReadAllBytes(full);
    }

    /// <summary>
    /// Copies lie beside the damaged file under its full name plus a ".corrupt-" ending, so the
    /// search stays in that one folder.
    /// </summary>
    private static string[] KeptCopies(string relative)
    {
        var full = DataFolder.GetFullPath(relative);
        return Directory.GetFiles(Path.GetDirectoryName(full)!, Path.GetFileName(full) + ".corrupt-*");
    }

    /// <summary>The copy holds the damaged bytes, and the player was told its real path.</summary>
    private static void AssertKeptAndTold(string relative, byte[]? original, LogCapture log)
    {
        // A folder leaves no bytes to keep, so the message that saving failed is what the player
        // must get instead.
        if (original == null)
        {
            Assert.Contains(log.Lines, l => l.StartsWith("Your progress could not be saved (" + relative, StringComparison.Ordinal));
            return;
        }
        var copy = Assert.Single(KeptCopies(relative));
        Assert.Equal(original, File.ReadAllBytes(copy));
        // Exactly one such line may appear, however many reads and writes met the damage; a second
        // copy would already have failed the check above.
        Assert.Single(log.Lines, l => l == "Your records file was damaged; a copy was kept in " + copy);
    }

    /// <summary>
    /// Runs two deaths over the damage, since the first one meets the spoiled file and the second
    /// meets whatever the game made of it. Lives go 3, 2, 1 just as with a sound file.
    /// </summary>
    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.WrongType)]
    [InlineData(Damage.FolderInItsPlace)]
    public void A_death_with_a_spoiled_records_file_still_costs_a_life_and_the_next_life_starts(Damage damage)
    {
        ClassState.ResetAll();
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        var original = Spoil(SaveData.UserData, damage, "TotalDeath", 5);
        using var log = Log.Capture();

        level.Death();
        // The level is taken anew from the reload, so that the second death goes to the one now
        // running.
        level = kit.UntilReloaded(level);
        Assert.Equal(2, LevelStatus.life);
        level.Death();                      // a second death in a row: told once, not again
        level = kit.UntilReloaded(level);
        Assert.Equal(1, LevelStatus.life);

        AssertKeptAndTold(SaveData.UserData, original, log);
        // With a folder in the way there is no file to count in, so the counts are checked for the
        // file damages alone. The 2 is these two deaths: had the 5 written before truncation
        // survived, it would be 7.
        if (original != null)
        {
            // Counting starts afresh in a sound file; the damaged one was never written over.
            Assert.Equal(2, LevelKit.UserInt("TotalDeath"));
            Assert.Equal(2, LevelKit.UserInt("Stat_DeathCount"));
        }
        // Holds for each kind of damage, the folder included: the log names the value that was
        // lost.
        Assert.Contains(log.Lines, l => l.StartsWith("Save data: could not", StringComparison.Ordinal) && l.Contains("TotalDeath"));
    }

    [Theory]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.FolderInItsPlace)]
    public void The_score_panel_with_a_spoiled_record_file_still_shows_and_keeps_the_run(Damage damage)
    {
        ClassState.ResetAll();
        using var kit = new LevelKit();
        var level = kit.Open(1);
        string id = Prefs.GetString(PrefsKeys.CurrentLevelMapID);
        // In the truncated case a best score of 99999 is planted to be lost. As it cannot be read
        // back, the run must count as a new score, which the NewScore check below confirms.
        var original = Spoil(SaveData.CompactRecords, damage, id + "HS", 99999);
        using var log = Log.Capture();
        // The run's figures are in place before the panel is switched on, and the two frames after
        // that give it time to work out and store its totals.
        LevelStatus.life = 2;
        LevelStatus.score = 900f;
        // Built-in courses end on the result screen; the compact panel is what other maps end on.
        level.CalculateScore!.SetActive(true);
        kit.Host.Frames(2);

        var calc = level.CalculateScore!.GetComponent<CalculateScore>()!;
        Assert.True(calc.NewScore!.ActiveSelf);
        AssertKeptAndTold(SaveData.CompactRecords, original, log);
        if (original != null)
        {
            // The expected numbers come from the panel itself, so this checks that what was shown
            // is what was stored, not how the score is worked out.
            Assert.Equal(calc.totalScore, KeyedFile.Load<int>(id + "HS", SaveData.CompactRecords));
            Assert.Equal(calc.finalTimeMS, KeyedFile.Load<int>(id + "SR", SaveData.CompactRecords));
        }
    }

    /// <summary>
    /// Each case pairs a label with an action given the progress file's path and the key prefix of
    /// the snapshot. The first action does nothing, which leaves the course without a progress
    /// file; the others write a good snapshot and then break one thing in it.
    /// </summary>
    public static TheoryData<string, Action<string, string>> BadSnapshots => new()
    {
        { "no progress file", (_, _) => { } },
        { "a truncated progress file", (path, prefix) =>
            {
                WriteSnapshot(path, prefix);
                var full = DataFolder.GetFullPath(path);
                // Keeps the first 40 bytes; the range would throw if the snapshot file were ever
                // shorter than that.
                File.WriteAllBytes(full, File.ReadAllBytes(full)[..40]);
            } },
        { "an entry missing", (path, prefix) => { WriteSnapshot(path, prefix); KeyedFile.DeleteKey(prefix + "Life", path); } },
        { "an entry of another type", (path, prefix) => { WriteSnapshot(path, prefix); KeyedFile.Save(prefix + "Time", "late", path); } },
        { "no such ball", (path, prefix) => { WriteSnapshot(path, prefix); KeyedFile.Save(prefix + "BallType", 42, path); } },
    };

    /// <summary>
    /// Writes a complete, usable snapshot whose values differ from a fresh life, such as 1 life
    /// against 3 and durability 60 against 100. A partly restored snapshot therefore shows up in
    /// the checks of the test that uses it.
    /// </summary>
    private static void WriteSnapshot(string path, string prefix)
    {
        KeyedFile.Save(prefix + "Keys", 1, path);
        KeyedFile.Save(prefix + "Durability", 60f, path);
        KeyedFile.Save(prefix + "Temperature", 30f, path);
        KeyedFile.Save(prefix + "Life", 1, path);
        KeyedFile.Save(prefix + "Time", 5000, path);
        KeyedFile.Save(prefix + "BallType", (int)GE.BallType.IronBall, path);
        KeyedFile.Save(prefix + "Score", 500f, path);
    }

    [Theory]
    [MemberData(nameof(BadSnapshots))]
    public void A_progress_start_without_a_usable_snapshot_starts_the_life_from_the_birth_point(string what, Action<string, string> spoil)
    {
        ClassState.ResetAll();
        using var kit = new LevelKit();
        // Capture starts ahead of Open, as the complaints are logged while the level loads.
        using var log = Log.Capture();
        var level = kit.Open(1, beforeLoad: () =>
        {
            string id = Prefs.GetString(PrefsKeys.NextMapID);
            spoil(SaveData.Progress(id), SaveData.SnapshotKey(id, 1, "", easy: false));
            // Asks for a start at save point 1, the same number the spoiled snapshot's key was
            // built with.
            Prefs.SetInt(PrefsKeys.TargetProgress, 1);
        });
        kit.UntilPlaying();

        // The request for save point 1 has been dropped altogether: progress is back at 0, and
        // lives and durability are the fresh 3 and 100, not the snapshot's 1 and 60.
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.CurrentSavePoint));
        Assert.Same(level.birthPoint!.SceneObject, level.currentSavePoint);
        Assert.Equal(3, LevelStatus.life);
        Assert.Equal(100f, BallStatus.durability);
        Assert.Contains(log.Lines, l => l.Contains("no usable snapshot", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.StartsWith("The saved progress of this course could not be read", StringComparison.Ordinal));
        _ = what;
    }

    [Fact]
    public void A_save_point_over_a_damaged_progress_file_writes_its_snapshot_and_keeps_the_old_file_aside()
    {
        ClassState.ResetAll();
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        string path = level.MapProgressPath;
        var original = Spoil(path, Damage.Garbage, "", 0);
        using var log = Log.Capture();

        level.savePoint1!.ActiveSavePoint(1);
        // Snapshot entries are taken one per frame and written together afterwards, so the test
        // must let several frames pass before it looks at the file.
        kit.Host.Frames(12);

        string id = Prefs.GetString(PrefsKeys.CurrentLevelMapID);
        Assert.Equal(3, KeyedFile.Load<int>(SaveData.SnapshotKey(id, 1, "Life", easy: false), path));
        AssertKeptAndTold(path, original, log);
    }

    [Fact]
    public void A_save_point_of_a_map_whose_identifier_is_a_path_escape_logs_and_play_goes_on()
    {
        ClassState.ResetAll();
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        // Changed once play has begun, so the level itself loads normally and the bad identifier
        // is first met when the save point builds its file path.
        Prefs.SetString(PrefsKeys.NextMapID, "../../outside");
        using var log = Log.Capture();

        level.savePoint1!.ActiveSavePoint(1);
        kit.Host.Frames(12);

        // The save point still counts as reached although its snapshot could not be stored.
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.CurrentSavePoint));
        // One refusal for the whole snapshot, not one for each of its entries.
        Assert.Single(log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
        // Progress files are named "PersonalData/" + id + ".bdt", so this id would climb out of
        // PersonalData and then out of the data folder, landing right beside it.
        Assert.False(File.Exists(Path.Combine(kit.Host.DataDir, "..", "outside.bdt")));
        Assert.True(LevelStatus.canMove);
    }
}
