/*
 * Checks that Prefs keeps values over a restart only once they are saved, ignores stored values
 * that were changed on the disk, and reports the damage. Prefs is static, so every test takes a
 * fresh temporary folder, and a restart is played by dropping its memory so that the next read
 * loads the file. Writes land on another thread, so tests flush the writer before they touch the
 * file themselves. In the tampering theory the order is save, edit, restart, listen, read, because
 * the damage is found by the first read.
 */
using System.Text.Json.Nodes;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Platform.Storage;

public class PrefsTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>Drops memory and reads the store from disk again, as a new process would.</summary>
    private static void Restart() => Prefs.Reset();

    [Fact]
    public void A_key_never_written_reads_zero_or_empty_and_a_wrong_type_reads_the_same()
    {
        Assert.Equal(0, Prefs.GetInt("TargetProgress"));
        Assert.Equal(0f, Prefs.GetFloat("Score"));
        Assert.Equal("", Prefs.GetString("TargetFilePath"));
        Assert.Equal(-1, Prefs.GetInt("LoseLife", -1));
        Assert.False(Prefs.HasKey("TargetProgress"));

        // The stored int 3 is not converted: asking for a string or float gives that call's
        // default, yet the key still counts as present.
        Prefs.SetInt("Life", 3);
        Assert.Equal("", Prefs.GetString("Life"));
        Assert.Equal(0f, Prefs.GetFloat("Life"));
        Assert.Equal("x", Prefs.GetString("Life", "x"));
        Assert.True(Prefs.HasKey("Life"));
        Assert.False(File.Exists(folder.DataPath(Prefs.FileName))); // nothing written before Save
    }

    [Fact]
    public void Values_survive_a_restart_after_save_and_only_then()
    {
        Prefs.SetInt("GhostMode", 2);
        Prefs.SetFloat("Score", 987.125f);
        Prefs.SetString("NextLevelName", "云端 road \"1\"");
        // JSON has no number for NaN, so this value needs a form of its own in the file. It is
        // checked with IsNaN below because NaN never equals itself.
        Prefs.SetFloat("SettingsControllerGyroscopeOffsetX", float.NaN);
        Assert.True(Prefs.HasUnsavedChanges);
        Prefs.Save();
        Assert.False(Prefs.HasUnsavedChanges);
        Prefs.SetInt("Life", 1); // not saved

        Restart();
        Assert.Equal(2, Prefs.GetInt("GhostMode"));
        Assert.Equal(987.125f, Prefs.GetFloat("Score"));
        Assert.Equal("云端 road \"1\"", Prefs.GetString("NextLevelName"));
        Assert.True(float.IsNaN(Prefs.GetFloat("SettingsControllerGyroscopeOffsetX")));
        Assert.False(Prefs.HasKey("Life"));

        // Deletions follow the same rule as values: they are saved before the restart that checks
        // them.
        Prefs.DeleteKey("GhostMode");
        Prefs.Save();
        Restart();
        Assert.False(Prefs.HasKey("GhostMode"));
        Assert.True(Prefs.HasKey("Score"));
        Prefs.DeleteAll();
        Prefs.Save();
        Restart();
        Assert.False(Prefs.HasKey("Score"));
        // DeleteAll empties the values but leaves the key file, still 32 bytes long.
        Assert.Equal(32, File.ReadAllBytes(folder.DataPath(Prefs.KeyFileName)).Length);
    }

    // The store is written off the caller's thread: a test that reads or edits the file itself lets the writes land first.
    private static JsonObject ReadStore(TempDataFolder f)
    {
        KeyedFileWriter.Flush();
        return JsonNode.Parse(File.ReadAllText(f.DataPath(Prefs.FileName)))!.AsObject();
    }

    private static void WriteStore(TempDataFolder f, JsonObject store)
    {
        // A save still waiting in the writer could otherwise land later and overwrite the edit.
        KeyedFileWriter.Flush();
        File.WriteAllText(f.DataPath(Prefs.FileName), store.ToJsonString());
    }

    /// <summary>
    /// These names are also the labels of the switch below; one without a matching label would
    /// change nothing, and the test would fail on Life still reading 1.
    /// </summary>
    public static TheoryData<string> Tamperings => new() { "edit value", "swap macs", "change type", "drop mac", "new key file" };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void An_edited_value_reads_as_never_written_and_is_logged_once(string tampering)
    {
        Prefs.SetInt("Life", 1);
        Prefs.SetInt("Time", 4500);
        Prefs.SetString("TargetScene", "4_ClassicModeScene3");
        Prefs.Save();

        var store = ReadStore(folder);
        var values = store["values"]!.AsObject();
        switch (tampering)
        {
            case "edit value": values["Life"]!["value"] = 3; break;
            // Both macs were made with the right key and merely change places, so they fail only
            // if a mac is tied to its own entry. Life and Time are therefore both lost.
            case "swap macs":
                var mac = values["Life"]!["mac"]!.GetValue<string>();
                values["Life"]!["mac"] = values["Time"]!["mac"]!.GetValue<string>();
                values["Time"]!["mac"] = mac;
                break;
            case "change type": values["Life"]!["type"] = "float"; break;
            case "drop mac": values["Life"]!.AsObject().Remove("mac"); break;
            // The store's values stay as they were, but no mac matches the replaced key, so Time
            // fails along with Life.
            case "new key file": File.WriteAllBytes(folder.DataPath(Prefs.KeyFileName), new byte[32]); break;
        }
        WriteStore(folder, store);

        // Read before the restart, as this is the text the reported copy must match.
        var edited = File.ReadAllText(folder.DataPath(Prefs.FileName));
        Restart();
        var told = new List<(string File, string? Copy)>();
        Prefs.Damaged = (file, copy) => told.Add((file, copy));
        using var log = Log.Capture();
        Assert.Equal(0, Prefs.GetInt("Life"));
        // Told once, with a copy of the file as it was before a save drops the failed values.
        var (damagedFile, kept) = Assert.Single(told);
        Assert.Equal(Prefs.FileName, damagedFile);
        Assert.Equal(edited, File.ReadAllText(kept!));
        // In the "change type" case the entry now claims to be a float, so this read shows that
        // the failed check drops it, not just a type mismatch.
        Assert.Equal(0f, Prefs.GetFloat("Life"));
        Assert.False(Prefs.HasKey("Life"));
        Assert.Equal(0, Prefs.GetInt("Life"));
        // Life has been looked at four times by now, and the log may still hold only one line
        // about it.
        Assert.Equal(1, log.Lines.Count(l => l == "prefs: value of 'Life' failed its check and was ignored"));
        if (tampering is "swap macs" or "new key file") Assert.Equal(0, Prefs.GetInt("Time"));
        else Assert.Equal(4500, Prefs.GetInt("Time"));
        if (tampering != "new key file") Assert.Equal("4_ClassicModeScene3", Prefs.GetString("TargetScene"));
    }

    [Fact]
    public void An_unreadable_store_starts_empty_is_backed_up_and_logged()
    {
        KeyedFileWriter.Flush();
        File.WriteAllText(folder.DataPath(Prefs.FileName), "{ not json");
        using var log = Log.Capture();
        Assert.Equal(0, Prefs.GetInt("Life"));
        // Found before anyone listened: told as soon as someone does.
        var told = new List<(string File, string? Copy)>();
        Prefs.Damaged = (file, copy) => told.Add((file, copy));
        Assert.Equal((Prefs.FileName, Directory.GetFiles(folder.Data, "prefs.json.corrupt-*").Single()), Assert.Single(told));
        Assert.True(log.Contains("prefs: 'prefs.json' is unreadable"), string.Join("\n", log.Lines));
        var backup = Assert.Single(Directory.GetFiles(folder.Data, "prefs.json.corrupt-*"));
        Assert.Equal("{ not json", File.ReadAllText(backup));

        // A damaged store must not block later use: a new value is saved over it and survives a
        // restart.
        Prefs.SetInt("Life", 2);
        Prefs.Save();
        Restart();
        Assert.Equal(2, Prefs.GetInt("Life"));
    }

    [Fact]
    public void The_store_follows_the_data_folder()
    {
        // Save is not called here; switching folders has to write the value, or the last read
        // would give 0.
        Prefs.SetInt("Life", 2);
        var other = Path.Combine(folder.Base, "other");
        DataFolder.Override(other);
        Assert.Equal(0, Prefs.GetInt("Life")); // the pending change went to the first folder
        DataFolder.Override(folder.Data);
        Assert.Equal(2, Prefs.GetInt("Life"));
    }
}
