/*
 * Drives logging, prefs, records and a running level over a SmallDisk that is filled and later
 * freed in mid-test. Each test resets the static game state first and puts its data folder on that
 * disk. The log is shared by the process, so each test closes it before the disk is disposed.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Tests.Level;

namespace Rolvia.Tests.Platform.Storage;

/// <summary>A disk that fills up during play: nothing throws, nothing written before is lost, and writing resumes when space returns.</summary>
[Collection("FullDisk")]
public sealed class FullDiskTests
{
    /// <summary>
    /// An absent log reads as empty text, so a test fails on its own assertion and not on a missing
    /// file.
    /// </summary>
    private static string LogText(string dataDir)
    {
        var path = Path.Combine(dataDir, Log.FileName);
        return File.Exists(path) ? File.ReadAllText(path) : "";
    }

    [FullDiskFact]
    public void Logging_prefs_and_records_go_on_over_a_full_disk_and_resume_when_space_returns()
    {
        ClassState.ResetAll();
        using var disk = new SmallDisk();
        using var host = new HeadlessHost(dataDir: disk.Root);
        var oldRetry = Log.RetryAfter;
        // With no delay between attempts, the first line logged after space returns goes to the
        // file at once. The setting is static, so the finally block restores it.
        Log.RetryAfter = TimeSpan.Zero;
        try
        {
            Log.CloseFile();
            Log.Line("before the disk filled");
            Assert.True(SaveData.Write("TotalDeath", 3));
            SaveData.Flush();
            Assert.Null(DataFolder.WriteProblem());

            Assert.True(disk.Fill() > 0);
            using var capture = Log.Capture();
            for (int i = 0; i < 200; i++) Log.Line("while full " + i);
            Prefs.SetInt(PrefsKeys.Life, 2);
            Prefs.Save();
            // Flushed before the checks, so that the outcome of the save is known by then.
            KeyedFileWriter.Flush();
            Assert.True(Prefs.HasUnsavedChanges);
            // The stored 3 is counted up to 4, but saving the 4 fails. The later Count gives 4
            // again, not 5, because it starts from the 3 still on disk.
            Assert.Equal(4, SaveData.Count("TotalDeath"));
            SaveData.Flush();
            Assert.NotNull(DataFolder.WriteProblem());
            // The records written before are whole: the failed save left the old file, not half a new one.
            Assert.Equal(3, KeyedFile.Load<int>("TotalDeath", SaveData.UserData));
            // Many writes fail here, yet the player is told once.
            Assert.Single(capture.Lines, l => l.StartsWith("Your progress could not be saved", StringComparison.Ordinal));
            Assert.Empty(Directory.GetFiles(disk.Root, "*.tmp", SearchOption.AllDirectories));

            disk.Free();
            Log.Line("after space returned");
            Prefs.Save();
            KeyedFileWriter.Flush();
            Assert.False(Prefs.HasUnsavedChanges);
            // The count that could not be saved is the one value lost.
            Assert.Equal(4, SaveData.Count("TotalDeath"));
            Assert.Equal(4, KeyedFile.Load<int>("TotalDeath", SaveData.UserData));
            var text = LogText(disk.Root);
            Assert.Contains("before the disk filled", text);
            Assert.Contains("after space returned", text);
        }
        finally
        {
            Log.RetryAfter = oldRetry;
            Log.CloseFile();
        }
    }

    [FullDiskFact]
    public void A_death_on_a_full_disk_still_costs_a_life_and_the_next_life_starts()
    {
        ClassState.ResetAll();
        using var disk = new SmallDisk(2048);
        using (var kit = new LevelKit(disk.Root))
        {
            var level = kit.Open(1);
            kit.UntilPlaying();
            disk.Fill();
            level.Death();
            // The level is reloaded while the disk is still full; space is freed only after the
            // checks.
            level = kit.UntilReloaded(level);
            Assert.Equal(2, LevelStatus.life);
            Assert.True(LevelStatus.canMove);
            disk.Free();
        }
        Log.CloseFile();
    }
}
