namespace Rolvia.Tests.Window;

public class MachineryWindowTests
{
    /// <summary>Gold pixels (the keys' colour) in the HUD's key row, under the title strip.</summary>
    private static int KeyRowGold(PngReader.Picture pic)
    {
        int gold = 0;
        for (int y = 132; y < 154; y++)
            for (int x = 24; x < 224; x++)
            {
                var (r, g, b) = pic.At(x, y);
                if (r > 200 && g > 140 && g < 230 && b < 120) gold++;
            }
        return gold;
    }

    [WindowFact]
    public void In_the_gallery_the_ball_takes_the_keys_and_the_key_row_shows_them()
    {
        if (!DesktopProcess.HasXdotool) return;
        var dir = DesktopProcess.TempDir();
        var before = Path.Combine(dir, "before.png");
        var after = Path.Combine(dir, "after.png");
        // N jumps station by station: past the seven of the blasts and fields, the twelfth of these is the keys and doors. Then a roll forward through both keys.
        var r = DesktopProcess.Play(
            new[] { "--data-dir", dir, "--window", "1280x720", "--scene", "Machinery", "--quit-after", "14" },
            "xdotool windowfocus $WID 2>/dev/null; sleep 3; for i in $(seq 1 18); do xdotool key n; sleep 0.15; done; sleep 1; " +
            $"import -window $WID {before}; xdotool keydown Up; sleep 1.4; xdotool keyup Up; sleep 1; import -window $WID {after}");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(before) && File.Exists(after), $"no screenshots\n{r.Stdout}\n{r.Stderr}");
        Assert.True(KeyRowGold(PngReader.Read(before)) < 10, "keys show before any was taken");
        int gold = KeyRowGold(PngReader.Read(after));
        Assert.True(gold > 40, $"only {gold} gold pixels in the key row after rolling through the keys");
    }
}
