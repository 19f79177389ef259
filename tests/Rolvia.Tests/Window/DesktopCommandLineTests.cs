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
        Assert.Contains($"{courses.Min()} to {courses.Max()}", r.Stdout);
    }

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
        var r = DesktopProcess.Run(new[] { "--scene", "NoSuchScene" }, needsDisplay: false, timeoutSeconds: 30);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("NoSuchScene", r.Stderr);
        Assert.Contains("Showcase", r.Stderr);
    }
}
