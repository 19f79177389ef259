/*
 * Starts the game once for each sky on the same level and keeps a screenshot of every run. Each
 * picture must first hold enough distinct colours not to be blank, and then every pair must differ
 * clearly on average. The pictures array follows the order of skies, so one index serves both.
 */
namespace Rolvia.Tests.Window;

public class SkyWindowTests
{
    [WindowFact]
    public void EachSkyGroupDrawsItsOwnPicture()
    {
        string[] skies = ["DaySunny", "NightSunny", "OverEatrh", "Universe", "Pink"];
        var dir = DesktopProcess.TempDir("skies");
        var pictures = new PngReader.Picture[skies.Length];
        // One at a time: several windows opening at once on a loaded virtual display can time out its check.
        for (int i = 0; i < skies.Length; i++)
        {
            var shot = Path.Combine(dir, skies[i] + ".png");
            var r = DesktopProcess.Run(["--data-dir", Path.Combine(dir, skies[i]), "--level", "1", "--sky", skies[i], "--screenshot", shot, "--screenshot-after", "14", "--quit-after", "14.5"], needsDisplay: true, timeoutSeconds: 120);
            Assert.True(r.ExitCode == 0 && File.Exists(shot), $"{skies[i]}: exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
            pictures[i] = PngReader.Read(shot);
        }

        for (int i = 0; i < skies.Length; i++)
        {
            var colours = new HashSet<int>();
            var pic = pictures[i];
            for (int y = 0; y < pic.Height; y += 3)
                for (int x = 0; x < pic.Width; x += 3)
                {
                    var (r, g, b) = pic.At(x, y);
                    // Packs the top five bits of each channel into one number, so tiny shade
                    // differences do not count as new colours: (255, 128, 7) becomes 31, 16, 0, or
                    // 32256.
                    colours.Add((r >> 3) << 10 | (g >> 3) << 5 | (b >> 3));
                }
            Assert.True(colours.Count > 300, $"{skies[i]}: only {colours.Count} distinct colours, the picture looks blank");
        }

        // The same course, so only sky, light and grading tell them apart.
        for (int i = 0; i < skies.Length; i++)
            for (int j = i + 1; j < skies.Length; j++)
            {
                // Starting j at i + 1 compares each pair once, ten for five skies.
                double d = pictures[i].MeanDifference(pictures[j]);
                Assert.True(d > 12, $"{skies[i]} and {skies[j]} differ by only {d:F1} per channel");
            }
    }
}
