/*
 * Starts the executable with options that it must answer without opening a window, and checks the
 * exit code together with the text or files produced. The codes tell the outcomes apart: 0 for
 * success, 1 for a map tool failure, 2 for a refused option or scene, and 3 for a missing display.
 * Several tests clear DISPLAY and WAYLAND_DISPLAY for the child process, so an answer that
 * depended on a window could not come.
 */
namespace Rolvia.Tests.Window;

/// <summary>The executable's answers that come before any window opens.</summary>
public class DesktopCommandLineTests
{
    [Fact]
    public void HelpListsTheOptionsAndSucceeds()
    {
        var r = DesktopProcess.Run(new[] { "--help" }, needsDisplay: false);
        Assert.Equal(0, r.ExitCode);
        foreach (var opt in new[] { "--data-dir", "--window", "--fullscreen", "--scene", "--screenshot", "--screenshot-after", "--quit-after", "--help" })
            Assert.Contains(opt, r.Stdout);
        // The course numbers it names are the ones there are.
        var courses = Kelnort.Rolvia.LevelLauncher.Courses().Where(n => n != Kelnort.Rolvia.LevelLauncher.Tutorial).ToList();
        // The tutorial is taken out of the list first, so its number cannot stretch the range that
        // the help text must name.
        Assert.Contains($"{courses.Min()} to {courses.Max()}", r.Stdout);
    }

    [Fact]
    public void The_map_tool_prints_a_built_in_maps_header_without_a_window_and_fails_clearly_on_a_missing_file()
    {
        var dir = DesktopProcess.TempDir();
        var noDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };
        var r = DesktopProcess.Run(new[] { "--data-dir", dir, "--map-tool", "header", "Level/Level1.bytes" }, needsDisplay: false, noDisplay);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("MapName: Sunny Start", r.Stdout);
        // The input file was never created, so the tool has to stop at reading it and name the
        // reason on the error stream.
        r = DesktopProcess.Run(new[] { "--data-dir", dir, "--map-tool", "decode", Path.Combine(dir, "none.bytes"), Path.Combine(dir, "out.rolviamap") }, needsDisplay: false, noDisplay);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("no such file", r.Stderr);
    }

    [Fact]
    public void Render_music_writes_the_fourteen_tracks_as_wav_files_without_a_window()
    {
        var dir = DesktopProcess.TempDir("music");
        try
        {
            var r = DesktopProcess.Run(new[] { "--render-music", dir }, needsDisplay: false, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 180);
            Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
            var files = Directory.GetFiles(dir, "*.wav").Order(StringComparer.Ordinal).ToArray();
            // Names begin with a two-digit index, such as 00_ for the first track, so ordinal
            // sorting of the files gives the order of the track list.
            Assert.Equal(Kelnort.Rolvia.MusicTracks.All.Select((t, i) => $"{i:00}_{t.Name}.wav"), files.Select(Path.GetFileName));
            foreach (var f in files)
            {
                var b = File.ReadAllBytes(f);
                Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
                Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(b, 8, 4));
                // Reads the fields at their places in a plain 44-byte WAV header: channel count at
                // 22, sample rate at 24 and the size of the sample data at 40.
                int channels = BitConverter.ToInt16(b, 22), rate = BitConverter.ToInt32(b, 24), data = BitConverter.ToInt32(b, 40);
                // Each sample takes 2 bytes per channel, and a track must last at least 60
                // seconds. Stereo at 44100 Hz, for example, would need 44100 × 2 × 2 × 60 =
                // 10,584,000 bytes.
                Assert.True(data / (double)(rate * channels * 2) >= 60, $"{f}: {data} bytes at {rate} Hz");
            }
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// A null value passes the option alone, which tests an unknown option and one that lacks its
    /// value. The empty and blank folder names are passed on as real arguments.
    /// </summary>
    [Theory]
    [InlineData("--window", "12x")]
    [InlineData("--screenshot-after", "soon")]
    [InlineData("--frobnicate", null)]
    [InlineData("--scene", null)]
    [InlineData("--data-dir", "")]
    [InlineData("--data-dir", " ")]
    public void BadOptionsAreRefusedWithAMessage(string option, string? value)
    {
        var args = value == null ? new[] { option } : new[] { option, value };
        var r = DesktopProcess.Run(args, needsDisplay: false, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(option, r.Stderr);
    }

    [Fact]
    public void WithoutADisplayItExplainsAndExitsBeforeOpeningAWindow()
    {
        if (!OperatingSystem.IsLinux()) return;
        var r = DesktopProcess.Run(Array.Empty<string>(), needsDisplay: false, new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, timeoutSeconds: 30);
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("DISPLAY", r.Stderr);
        Assert.Contains("xvfb-run", r.Stderr);
    }

    [Fact]
    public void UnknownSceneIsNamedWithTheKnownOnes()
    {
        if (!DesktopProcess.HasDisplay) return; // the display check comes first and would answer instead
        // The environment is not overridden here, so the child finds the display and gets as far
        // as looking up the scene.
        var r = DesktopProcess.Run(new[] { "--scene", "NoSuchScene" }, needsDisplay: false, timeoutSeconds: 30);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("NoSuchScene", r.Stderr);
        Assert.Contains("Showcase", r.Stderr);
    }
}
