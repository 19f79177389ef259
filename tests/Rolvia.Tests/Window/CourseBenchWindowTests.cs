using System.Globalization;
using System.Text.RegularExpressions;

namespace Rolvia.Tests.Window;

public class CourseBenchWindowTests
{
    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// The lines the frame-rate measurements are read from, at the high level (its multisampling and
    /// its wider antialiasing filter): frame times, where they go pass by pass, processor time, and a
    /// screenshot of play rather than of the loading screen; the slowest frames, and a lost life's reload.
    /// </summary>
    [WindowFact]
    public void The_course_bench_prints_frame_pass_and_processor_lines_and_a_picture_of_play()
    {
        var dir = DesktopProcess.TempDir();
        var shot = Path.Combine(dir, "play.png");
        var r = DesktopProcess.Run(["--data-dir", dir, "--level", "1", "--bench-course", "4", "--bench-passes", "--bench-lose-life", "2.2", "--quality", "2", "--screenshot", shot],
            needsDisplay: true, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");

        var render = Regex.Match(r.Stdout, @"^render Level1: median (?<m>[0-9.]+) ms, p99 (?<p>[0-9.]+) ms\r?$", RegexOptions.Multiline);
        Assert.True(render.Success, r.Stdout);
        Assert.InRange(Number(render, "m"), 0.1, Number(render, "p"));

        var passes = Regex.Match(r.Stdout, @"^passes Level1: shadow map [0-9.]+, minimap [0-9.]+, solids (?<s>[0-9.]+), sky [0-9.]+, see-through \(clouds\) [0-9.]+, particles [0-9.]+, post-process (?<pp>[0-9.]+), ui [0-9.]+, present [0-9.]+ \(sum of medians [0-9.]+ ms\)", RegexOptions.Multiline);
        Assert.True(passes.Success, r.Stdout);
        // The course's solids and the antialiasing pass both take measurable time.
        Assert.True(Number(passes, "s") > 0 && Number(passes, "pp") > 0, passes.Value);

        var cpu = Regex.Match(r.Stdout, @"^cpu Level1: (?<c>[0-9.]+) ms of processor time per frame", RegexOptions.Multiline);
        Assert.True(cpu.Success && Number(cpu, "c") > 0, r.Stdout);
        Assert.Matches(@"(?m)^Level1: \d+ frames at 1280x720, quality 2,", r.Stdout);

        // The slowest frames are named with what they did; the life lost on the way shows as the frame
        // that read the course again.
        Assert.Matches(@"(?m)^slow Level1: \d+ of \d+ frames took over 25\.0 ms of work", r.Stdout);
        Assert.Matches(@"(?m)^slow Level1: frame \d+ [0-9.]+ ms \(draw [0-9.]+, tick and present [0-9.]+\); gc \d+/\d+/\d+", r.Stdout);
        Assert.Matches(@"(?m)^slow Level1: reload: frame \d+ [0-9.]+ ms .*log: .*Level1\.bytes", r.Stdout);

        // Halfway through play the course fills the picture: many colours, and no loading bar's flat backdrop.
        var pic = PngReader.Read(shot);
        var colours = new HashSet<int>();
        for (int y = 0; y < pic.Height; y += 3)
            for (int x = 0; x < pic.Width; x += 3)
            {
                var (cr, cg, cb) = pic.At(x, y);
                colours.Add((cr >> 3) << 10 | (cg >> 3) << 5 | (cb >> 3));
            }
        Assert.True(colours.Count > 300, $"only {colours.Count} colours in the picture of play");
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Sampling along the route: each sample starts from its own share of the route, the ball really is
    /// there (the pilot moves on from that point, which it does only with the ball beside it), the course's
    /// line covers every sample's frames, and each sample's picture shows a different stretch.
    /// </summary>
    [WindowFact]
    public void The_course_bench_samples_points_spread_along_the_route()
    {
        var dir = DesktopProcess.TempDir();
        var shot = Path.Combine(dir, "along.png");
        var r = DesktopProcess.Run(["--data-dir", dir, "--level", "1", "--bench-course", "1.5", "--bench-along", "3", "--screenshot", shot],
            needsDisplay: true, timeoutSeconds: 180);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");

        var samples = Regex.Matches(r.Stdout, @"^along Level1: sample (?<k>\d) of 3 from route point (?<from>\d+) \(now at (?<at>\d+)\), (?<n>\d+) frames, median [0-9.]+ ms, p99 [0-9.]+ ms(; a life was lost in it)?\r?$", RegexOptions.Multiline);
        Assert.True(samples.Count == 3, r.Stdout);
        var total = Regex.Match(r.Stdout, @"^Level1: (?<n>\d+) frames at .*route point \d+ of (?<len>\d+);", RegexOptions.Multiline);
        Assert.True(total.Success, r.Stdout);
        double length = Number(total, "len");
        double frames = 0;
        for (int k = 0; k < 3; k++)
        {
            var m = samples[k];
            Assert.Equal(k + 1, (int)Number(m, "k"));
            Assert.InRange(Number(m, "from"), (length - 1) * k / 3 - 1, (length - 1) * k / 3 + 1);
            Assert.True(Number(m, "at") > Number(m, "from"), $"the ball did not roll on from its sample's point: {m.Value}");
            frames += Number(m, "n");
        }
        Assert.Equal(frames, Number(total, "n"));
        Assert.Matches(@"(?m)^render Level1: median [0-9.]+ ms, p99 [0-9.]+ ms\r?$", r.Stdout);

        var pictures = Enumerable.Range(0, 3).Select(k => PngReader.Read(Path.Combine(dir, $"along-{k}.png"))).ToList();
        for (int a = 0; a < 3; a++)
            for (int b = a + 1; b < 3; b++)
            {
                double d = pictures[a].MeanDifference(pictures[b]);
                Assert.True(d > 12, $"samples {a} and {b} show nearly the same picture ({d:F1} per channel)");
            }
        Directory.Delete(dir, recursive: true);
    }
}
