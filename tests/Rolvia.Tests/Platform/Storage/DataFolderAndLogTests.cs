/*
 * Checks how the data folder is chosen, listed, cleaned and probed for writing, and how the log
 * file rotates, escapes text and survives a folder it cannot use. A TempDataFolder is in force as
 * the DataFolder override when a test body starts, so relative paths given to KeyedFile, Prefs and
 * Log resolve inside its Data directory. The override and the environment variables belong to the
 * whole process, so tests that move them depend on Dispose to put the variables back.
 */
using Rolvia.Platform.Logging;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Platform.Storage;

public class DataFolderAndLogTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    /// <summary>
    /// Read while the fixture is constructed, before a test body can change it. Null means the
    /// variable was not set, and passing null back to SetEnvironmentVariable removes it again.
    /// </summary>
    private readonly string? savedEnv = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
    private readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, savedEnv);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        folder.Dispose();
    }

    /// <summary>
    /// Peels the sources away in order of precedence: with both override and variable set the
    /// override wins, without the override the variable wins, and without either the platform
    /// default is left.
    /// </summary>
    [Fact]
    public void The_override_beats_the_environment_which_beats_the_platform_default()
    {
        var fromEnv = Path.Combine(folder.Base, "env");
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, fromEnv);
        Assert.Equal(folder.Data, DataFolder.Root);
        DataFolder.ResetOverride();
        Assert.Equal(fromEnv, DataFolder.Root);
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
        Assert.Equal(DataFolder.PlatformDefault, DataFolder.Root);
        Assert.EndsWith("Rolvia", DataFolder.PlatformDefault);

        // XDG_DATA_HOME is tested only on Linux. An absolute value gets "Rolvia" appended, while a
        // relative one is passed over and the default falls back to .local/share under the user's
        // home.
        if (OperatingSystem.IsLinux())
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
            Assert.Equal("/srv/xdg/Rolvia", DataFolder.PlatformDefault);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/is/ignored");
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Rolvia"), DataFolder.PlatformDefault);
        }
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), ResetBuiltIn());
    }

    /// <summary>
    /// Drops the override of the built-in resources first, so that Root shows its default, the
    /// assets folder beside the program.
    /// </summary>
    private static string ResetBuiltIn()
    {
        BuiltInResources.ResetOverride();
        return BuiltInResources.Root;
    }

    [Fact]
    public void Folders_are_created_and_listed_relative_to_the_data_folder()
    {
        Assert.False(DataFolder.DirectoryExists("Ghosts"));
        DataFolder.CreateDirectory("Ghosts");
        DataFolder.CreateDirectory("PersonalData");
        Assert.True(DataFolder.DirectoryExists("Ghosts"));
        // b is saved before a, and the expected list has a first: the result is ordered by name,
        // not by time of saving. The index file is left out by the pattern.
        KeyedFile.Save("a", 1, "Maps/b.rolviamap");
        KeyedFile.Save("a", 1, "Maps/a.rolviamap");
        KeyedFile.Save("a", 1, "Maps/index.rolviaindex");
        Assert.Equal(["Maps/a.rolviamap", "Maps/b.rolviamap"], DataFolder.GetFiles("Maps", "*.rolviamap"));
        Assert.Empty(DataFolder.GetFiles("Nowhere"));
        Assert.Throws<UnsafePathException>(() => DataFolder.CreateDirectory("../x"));
    }

    [Fact]
    public void Lines_reach_listeners_and_the_log_file()
    {
        using var log = Log.Capture();
        Log.Line("NewScore!4321");
        Log.Line("Success Remove in Sky Road");
        Assert.Equal(["NewScore!4321", "Success Remove in Sky Road"], log.Lines);
        // The file is closed before it is read back. Each line in it has a prefix before the
        // message, so only the end is compared.
        Log.CloseFile();
        var text = File.ReadAllLines(folder.DataPath(Log.FileName));
        Assert.Equal(2, text.Length);
        Assert.EndsWith(" NewScore!4321", text[0]);
    }

    [Fact]
    public void The_log_file_rotates_and_keeps_three_old_files()
    {
        var line = new string('x', 1000);
        int perFile = (int)(Log.RotateAtBytes / 1025); // about 1,000 lines fill one file
        // Five files' worth of lines, with no file above RotateAtBytes, cannot fit in the four
        // files expected below, so the oldest lines must have been dropped.
        for (int i = 0; i < perFile * 5; i++) Log.Line(i + line);
        Log.CloseFile();
        // Ordinal order puts "rolvia.1.log" ahead of "rolvia.log" because the character '1' sorts
        // before 'l'.
        var logs = Directory.GetFiles(folder.DataPath("Logs")).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["rolvia.1.log", "rolvia.2.log", "rolvia.3.log", "rolvia.log"], logs);
        foreach (var f in logs) Assert.InRange(new FileInfo(folder.DataPath("Logs/" + f)).Length, 1, Log.RotateAtBytes);
        // The newest line is in the current file, and rolvia.1.log holds the lines just before it.
        var last = File.ReadAllLines(folder.DataPath("Logs/rolvia.log"));
        Assert.EndsWith($" {perFile * 5 - 1}{line}", last[^1]);
        var previous = File.ReadAllLines(folder.DataPath("Logs/rolvia.1.log"));
        // Two space-separated fields precede the message, so field 2 is the index followed by the
        // x's; "4321xxx" trims to 4321. The number before it must end the previous file, which
        // shows that no line is lost at the rotation.
        int firstNow = int.Parse(last[0].Split(' ')[2].TrimEnd('x'));
        Assert.EndsWith($" {firstNow - 1}{line}", previous[^1]);
    }

    [Fact]
    public void Logging_does_not_throw_when_the_folder_cannot_be_written()
    {
        var blocker = Path.Combine(folder.Base, "a-file");
        File.WriteAllText(blocker, "");
        DataFolder.Override(blocker); // "Logs" cannot be made inside a file
        using var log = Log.Capture();
        Log.Line("still works");
        Log.Line("and again");
        // Listeners still get both lines although no file can be opened for them.
        Assert.Equal(2, log.Lines.Count);
        Prefs.SetInt("Life", 1);
        Prefs.Save(); // logged, not thrown
        Assert.True(log.Contains("prefs: could not save"));
    }

    [Fact]
    public void Control_characters_from_outside_text_are_escaped_so_one_call_is_one_line()
    {
        Log.Line("Map 'Maps/a\nb\u0007\u001b[31m.bytes' refused\r\u2028end\ttab");
        var lines = File.ReadAllLines(folder.DataPath(Log.FileName));
        var last = Assert.Single(lines, l => l.Contains("Map 'Maps/a"));
        Assert.EndsWith(@"Map 'Maps/a\nb\u0007\u001B[31m.bytes' refused\r\u2028end\ttab", last);
        Assert.Equal("plain text, 中文 and all", Log.Escape("plain text, 中文 and all"));
    }

    [Fact]
    public void Only_stale_temporaries_of_interrupted_saves_are_removed()
    {
        // Format "N" gives 32 lower-case hex digits, the form a temporary's name must carry to be
        // recognised.
        string hex = Guid.NewGuid().ToString("N");
        Directory.CreateDirectory(folder.DataPath("PersonalData"));
        var stale = folder.DataPath($"PersonalData/.UserData.bdt.{hex}.tmp");
        var young = folder.DataPath($".prefs.json.{Guid.NewGuid():N}.tmp");
        // Each name misses the pattern in one way: no hex part, 31 digits instead of 32, no
        // leading dot, or upper-case digits. They are made just as old as the stale file, so only
        // their names can spare them.
        var foreign = new[] { folder.DataPath(".notes.tmp"), folder.DataPath($".x.{hex[..31]}.tmp"), folder.DataPath($"UserData.bdt.{hex}.tmp"), folder.DataPath($".x.{hex.ToUpperInvariant()}.tmp") };
        foreach (var f in foreign.Append(stale).Append(young)) File.WriteAllText(f, "half a save");
        foreach (var f in foreign.Append(stale)) File.SetLastWriteTimeUtc(f, DateTime.UtcNow.AddMinutes(-5));

        Assert.Equal(1, DataFolder.RemoveStaleTemporaries());
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(young));          // may belong to a save in progress
        Assert.All(foreign, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_named_with_the_reason()
    {
        Assert.Null(DataFolder.WriteProblem());
        Assert.Empty(Directory.GetFiles(folder.Data, "*", SearchOption.AllDirectories)); // the check leaves nothing behind
        var blocker = Path.Combine(folder.Base, "a-file");
        File.WriteAllText(blocker, "");
        DataFolder.Override(blocker);
        Assert.NotNull(DataFolder.WriteProblem());
        // Also covers a folder that does not exist and cannot be created, because its parent is a
        // plain file.
        DataFolder.Override(Path.Combine(blocker, "below"));
        Assert.NotNull(DataFolder.WriteProblem());
    }

    [Fact]
    public void A_headless_host_leaves_no_data_folder_behind_even_with_prefs_pending()
    {
        string dir;
        using (var host = new HeadlessHost())
        {
            dir = host.DataDir;
            Prefs.Save();
            // Set after the last Save, so the value is still unsaved when the host is disposed. It
            // must neither reach the next folder nor bring the old one back.
            Prefs.SetInt("Pending", 1);
        }
        Assert.Equal(0, Prefs.GetInt("Pending"));   // the next access reads the folder in force now
        Prefs.Save();
        Assert.False(Directory.Exists(dir));
        DataFolder.Override(folder.Data);
    }
}
