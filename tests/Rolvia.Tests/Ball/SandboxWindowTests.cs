using Rolvia.Tests.Window;

namespace Rolvia.Tests.Balls;

/// <summary>The sandbox in the real executable: the ball in the middle of the picture and the framed minimap in its corner.</summary>
public class SandboxWindowTests
{
    [WindowFact]
    public void Sandbox_shows_the_wooden_ball_ahead_of_the_camera_and_the_minimap_in_its_frame()
    {
        var dir = DesktopProcess.TempDir("sandbox");
        var shot = Path.Combine(dir, "sandbox.png");
        var r = DesktopProcess.Run(new[] { "--data-dir", dir, "--window", "1280x720", "--scene", "Sandbox", "--screenshot", shot, "--screenshot-after", "2", "--quit-after", "2.5" }, needsDisplay: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var pic = PngReader.Read(shot);

        // The wooden ball sits just below the middle: warm, brown-orange pixels, which the grey square has none of.
        int warm = 0, samples = 0;
        for (int y = 320; y < 400; y += 2)
            for (int x = 600; x < 680; x += 2)
            {
                var (r8, g8, b8) = pic.At(x, y);
                samples++;
                if (r8 > g8 + 15 && g8 > b8 + 15) warm++;
            }
        Assert.True(warm > samples / 2, $"only {warm} of {samples} pixels at the middle look like the wooden ball");

        int greyWarm = 0;
        for (int x = 100; x < 1180; x += 10) { var (r8, g8, b8) = pic.At(x, 650); if (r8 > g8 + 15 && g8 > b8 + 15) greyWarm++; }
        Assert.True(greyWarm < 5, "the floor near the camera should be grey stone");

        // The minimap's frame: a light border down the left edge of the top-right square (x about 1049).
        int light = 0;
        for (int y = 40; y < 200; y += 4)
        {
            bool any = false;
            for (int x = 1043; x <= 1055; x++) { var (r8, g8, b8) = pic.At(x, y); if (r8 > 200 && g8 > 200 && b8 > 200) any = true; }
            if (any) light++;
        }
        Assert.True(light > 35, $"no frame round the minimap ({light} of 40 rows)");
    }
}
