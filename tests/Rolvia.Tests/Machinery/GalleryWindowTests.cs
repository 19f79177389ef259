using Rolvia.Tests.Window;

namespace Rolvia.Tests.Machinery;

public class GalleryWindowTests
{
    [WindowFact]
    public void TheGalleryOpensOnItsRedHazardMarkedCrates()
    {
        var dir = DesktopProcess.TempDir("gallery");
        var shot = Path.Combine(dir, "gallery.png");
        var r = DesktopProcess.Run(new[] { "--data-dir", dir, "--window", "1280x720", "--scene", "Machinery", "--screenshot", shot, "--screenshot-after", "2", "--quit-after", "2.5" }, needsDisplay: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var pic = PngReader.Read(shot);

        // Ahead of the ball, in the band between the help panel and the ball: the crates' red planks and
        // their yellow labels and bands, which nothing else on the grey path has.
        int red = 0, yellow = 0;
        for (int y = 125; y < 300; y += 2)
            for (int x = 0; x < 1280; x += 2)
            {
                var (r8, g8, b8) = pic.At(x, y);
                if (r8 > 140 && g8 < 70 && b8 < 70) red++;
                if (r8 > 190 && g8 > 150 && b8 < 80) yellow++;
            }
        Assert.True(red > 400, $"only {red} red pixels: no crates in view");
        Assert.True(yellow > 200, $"only {yellow} yellow pixels: the crates' labels and bands are missing");
    }
}
