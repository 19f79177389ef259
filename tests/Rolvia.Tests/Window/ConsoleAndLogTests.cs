/*
 * Runs the real executable on a display, with a temporary data folder and a timed exit, and checks
 * what reaches the console, the log file and the screen. One test plays a course and expects its
 * technical lines only in the log. The other makes the data folder unusable and looks for the
 * warning both in the output and in a screenshot.
 */
namespace Rolvia.Tests.Window;

/// <summary>The console is the player's, the log file ours: a played level as someone at a terminal sees it.</summary>
public class ConsoleAndLogTests
{
    [WindowFact]
    public void A_level_prints_nothing_for_the_player_and_logs_its_lines_under_a_start_line()
    {
        var dir = DesktopProcess.TempDir();
        var r = DesktopProcess.Run(new[] { "--data-dir", dir, "--level", "1", "--quit-after", "12" }, needsDisplay: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        foreach (var designLine in new[] { "Level1.bytes", "Static pieces of the level removed", "100001" })
            Assert.DoesNotContain(designLine, r.Stdout);

        var log = File.ReadAllLines(Path.Combine(dir, "Logs", "rolvia.log"));
        // The start line must come first in the log and repeat the command line exactly as it was
        // given.
        Assert.Matches(@"^\S+ \S+ Rolvia \S+ started \S+; data folder .+; command line --data-dir \S+ --level 1 --quit-after 12$", log[0]);
        Assert.Contains(dir, log[0]);
        Assert.Contains(log, l => l.EndsWith("Level/Level1.bytes", StringComparison.Ordinal));
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void A_data_folder_that_cannot_be_written_is_said_at_start_on_the_console_and_on_screen()
    {
        var dir = DesktopProcess.TempDir();
        // An ordinary file stands where the data folder should be, so no folder or file can be
        // created beneath it.
        var blocked = Path.Combine(dir, "a-file");
        File.WriteAllText(blocked, "");
        var shot = Path.Combine(dir, "start.png");
        var r = DesktopProcess.Run(new[] { "--data-dir", blocked, "--level", "1", "--screenshot", shot, "--screenshot-after", "2", "--quit-after", "2.5" }, needsDisplay: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.Single(r.Stdout.Split('\n'), l => l.StartsWith("Nothing you do will be kept: the data folder " + blocked, StringComparison.Ordinal));

        // The banner's amber mark: centred at the top over the loading screen, in the band between the
        // title strip and the minimap over the course.
        var pic = PngReader.Read(shot);
        int amber = 0;
        for (int y = 14; y < 130; y++)
            for (int x = 262; x < 560; x++)
            {
                var (r8, g8, b8) = pic.At(x, y);
                // Counts strong red, middling green and little blue, so (240, 180, 50) is amber
                // but white is not. The searched band holds 298 × 116 pixels, of which more than
                // 200 must match.
                if (r8 > 230 && g8 is > 160 and < 205 && b8 < 90) amber++;
            }
        Assert.True(amber > 200, $"only {amber} amber pixels where the banner's mark should be");
        Directory.Delete(dir, recursive: true);
    }
}
