/*
 * Checks DesktopOptions.Parse and the Usage text in-process, with no window or child process. One
 * theory feeds argument lists that must parse and reads the resulting properties back, another
 * feeds lists that must end in a FormatException, and a fact checks the layout of the help text.
 */
using Rolvia.Desktop;

namespace Rolvia.Tests.Window;

/// <summary>The command-line parser on its own, without starting the executable.</summary>
public class DesktopOptionsTests
{
    /// <summary>
    /// Each row holds the arguments, a reader and the expected value; the reader returns object, so
    /// several properties are compared as one boxed tuple whose element types must match too. A
    /// bare "--bench-render" followed by "--quality" gives 600 frames, as the next option is not
    /// taken for the count.
    /// </summary>
    public static TheoryData<string[], Func<DesktopOptions, object>, object> Accepted => new()
    {
        { ["--level", "-1"], o => o.Level!.Value, -1 },
        { ["--easy", "--level", "3"], o => (o.Level!.Value, o.Easy), (3, true) },
        { ["--check-courses"], o => o.CheckCourses, true },
        { ["--scene", "Sandbox", "--window", "800X600"], o => (o.Scene!, o.Width, o.Height), ("Sandbox", 800, 600) },
        { ["--bench-render", "120", "--fps", "0"], o => (o.BenchRender, o.BenchFrames, o.TargetFps!.Value), (true, 120, 0) },
        { ["--bench-render", "--quality", "1"], o => (o.BenchFrames, o.Quality!.Value), (600, 1) },
        { ["--screenshot", "a.png", "--screenshot-after", "0.5", "--quit-after", "3"], o => (o.ScreenshotFile!, o.ScreenshotAfter, o.QuitAfter!.Value), ("a.png", 0.5, 3.0) },
        { ["--render-music", "out"], o => o.RenderMusicDir!, "out" },
        { ["-h"], o => o.Help, true },
        { [], o => (o.Level is null, o.Scene is null, o.CheckCourses), (true, true, false) },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Options_set_what_they_name(string[] args, Func<DesktopOptions, object> read, object expected) =>
        Assert.Equal(expected, read(DesktopOptions.Parse(args)));

    /// <summary>
    /// The message comes first so that params can gather the rest as the command line. Only a
    /// fragment has to match, but the exception must be exactly FormatException, not a subclass.
    /// </summary>
    [Theory]
    [InlineData("--level needs a value", "--level")]
    [InlineData("'x' is not a whole number", "--level", "x")]
    [InlineData("-2 is below -1", "--level", "-2")]
    [InlineData("3 is not between 0 and 2", "--quality", "3")]
    [InlineData("-1 is below 0", "--fps", "-1")]
    [InlineData("'12x' is not a size", "--window", "12x")]
    [InlineData("'NaN' is not a number of seconds", "--quit-after", "NaN")]
    // An option's value is never taken for another option.
    [InlineData("--data-dir needs a value", "--data-dir", "--check-courses")]
    [InlineData("unknown option 'level'", "level", "2")]
    public void Bad_command_lines_are_refused_with_a_message(string message, params string[] args) =>
        Assert.Contains(message, Assert.Throws<FormatException>(() => DesktopOptions.Parse(args)).Message);

    /// <summary>
    /// The pattern wants two or more spaces before the help, so an option that fills its column
    /// fails.
    /// </summary>
    [Fact]
    public void The_help_text_lists_the_course_options()
    {
        foreach (var line in new[] { "--level N", "--easy", "--check-courses", "--bench-render [FRAMES]" })
            Assert.Contains(line, DesktopOptions.Usage);
        // Every option stands apart from its help, the longest one too.
        foreach (var line in DesktopOptions.Usage.Split('\n').Skip(1))
            Assert.Matches(@"^  --\S+( \S+)*  +\S", line);
    }
}
