using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Platform.Storage;

public class DataFolderAndLogTests : IDisposable
{
    private readonly TempDataFolder folder = new();
    private readonly string? savedEnv = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
    private readonly string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, savedEnv);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        folder.Dispose();
    }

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

        if (OperatingSystem.IsLinux())
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/xdg");
            Assert.Equal("/srv/xdg/Rolvia", DataFolder.PlatformDefault);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/is/ignored");
            Assert.Equal(Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "Rolvia"), DataFolder.PlatformDefault);
        }
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "assets"), ResetBuiltIn());
    }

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
        for (int i = 0; i < perFile * 5; i++) Log.Line(i + line);
        Log.CloseFile();
        var logs = Directory.GetFiles(folder.DataPath("Logs")).Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(["rolvia.1.log", "rolvia.2.log", "rolvia.3.log", "rolvia.log"], logs);
        foreach (var f in logs) Assert.InRange(new FileInfo(folder.DataPath("Logs/" + f)).Length, 1, Log.RotateAtBytes);
        // The newest line is in the current file, and rolvia.1.log holds the lines just before it.
        var last = File.ReadAllLines(folder.DataPath("Logs/rolvia.log"));
        Assert.EndsWith($" {perFile * 5 - 1}{line}", last[^1]);
        var previous = File.ReadAllLines(folder.DataPath("Logs/rolvia.1.log"));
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
        Assert.Equal(2, log.Lines.Count);
        Prefs.SetInt("Life", 1);
        Prefs.Save(); // logged, not thrown
        Assert.True(log.Contains("prefs: could not save"));
    }
}
