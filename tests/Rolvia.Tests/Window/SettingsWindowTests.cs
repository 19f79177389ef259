/*
 * Runs the desktop game in its own process and judges it by screenshots. One test drives the
 * settings pages through a bash script, compares rectangles of the captured screens and reads the
 * saved key back. The other starts the game at two render-scale settings and compares the contrast
 * between neighbouring pixels. Each run has its own data folder, handed over as --data-dir, and
 * the tests point DataFolder at it only while they load or save a setting.
 */
using System.Diagnostics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Window;

/// <summary>A window test that drives the game with real key presses and mouse clicks (xdotool) and looks at it (ImageMagick's import).</summary>
public sealed class DrivenWindowFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip here makes a machine without a display or the tools report the test as skipped
    /// rather than failed.
    /// </summary>
    public DrivenWindowFactAttribute()
    {
        if (!DesktopProcess.CanOpenWindow) Skip = "no display and no xvfb-run";
        else if (!OnPath("xdotool") || !OnPath("import")) Skip = "needs xdotool and ImageMagick's import to drive and watch the window";
    }

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, tool)));
}

public class SettingsWindowTests
{
    /// <summary>
    /// The script's sleeps add up to about 29 seconds before the last screenshot, and the game has
    /// to stay open through them, so longer waits may need a larger --quit-after. The clicks are
    /// fixed screen positions for a 1280x720 window. In the $$ raw string only doubled braces are
    /// filled in by C#; the single ones around click() belong to bash.
    /// </summary>
    [DrivenWindowFact]
    public void Settings_from_the_pause_menu_rebind_roll_forward_and_the_ball_rolls_with_the_new_key()
    {
        var dir = DesktopProcess.TempDir("settings");
        string Shot(string n) => Path.Combine(dir, n + ".png");
        // Pause, Settings, Controls, the "Roll forward" key, W; Escape closes the page, then the settings, then resumes.
        var script = $$"""
            set -u
            dotnet '{{DesktopProcess.DesktopDll}}' --data-dir '{{dir}}' --window 1280x720 --level 1 --quit-after 55 > '{{dir}}/game.log' 2>&1 &
            game=$!
            sleep 18
            click() { xdotool mousemove $1 $2; sleep 0.3; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; sleep 0.7; }
            xdotool key Escape; sleep 1
            click 640 314
            click 520 265
            import -window root '{{Shot("controls")}}'
            click 660 176
            xdotool key w; sleep 0.6
            import -window root '{{Shot("rebound")}}'
            xdotool key Escape; sleep 0.6; xdotool key Escape; sleep 0.6; xdotool key Escape; sleep 1.2
            import -window root '{{Shot("resumed")}}'
            xdotool keydown Up; sleep 1.5; xdotool keyup Up; sleep 0.3
            import -window root '{{Shot("old-key")}}'
            xdotool keydown w; sleep 1.5; xdotool keyup w; sleep 0.3
            import -window root '{{Shot("new-key")}}'
            kill $game; wait $game 2>/dev/null
            exit 0
            """;
        var file = Path.Combine(dir, "drive.sh");
        File.WriteAllText(file, script);
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With a display bash is the program itself; without one it becomes an argument of
        // xvfb-run, whose virtual screen has the size of the game's window. The script path has to
        // come last in both cases.
        if (DesktopProcess.HasDisplay) psi.FileName = "bash";
        else
        {
            psi.FileName = DesktopProcess.XvfbRun!;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(file);
        using (var p = Process.Start(psi)!)
        {
            // Draining the error stream before the wait keeps the script from blocking on a full
            // pipe, and the text serves the failure message below.
            string err = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(120_000), "the driven game did not finish");
            // The script ends with exit 0 whatever happened, so its exit code proves nothing. The
            // last screenshot it takes stands for a complete run.
            Assert.True(File.Exists(Shot("new-key")), $"no screenshots\n{err}\n{File.ReadAllText(Path.Combine(dir, "game.log"))}");
        }

        // The controls page showed the old key, then the new one.
        var before = PngReader.Read(Shot("controls"));
        var after = PngReader.Read(Shot("rebound"));
        // The rectangle surrounds the button clicked at (660, 176). Together with the next check
        // it shows that this button changed and not the whole page.
        Assert.True(Difference(before, after, 550, 160, 220, 36) > 8, "the roll-forward key button did not change");
        Assert.True(Difference(before, after, 550, 480, 220, 36) < 1, "the pause key's button changed too");

        // Back in the level: the old key no longer rolls the ball, the new one does.
        var resumed = PngReader.Read(Shot("resumed"));
        var oldKey = PngReader.Read(Shot("old-key"));
        var newKey = PngReader.Read(Shot("new-key"));
        // This middle part of the view, y 150 to 570, starts below the HUD text that the other
        // test measures at y 20 to 110.
        double still = Difference(resumed, oldKey, 200, 150, 880, 420);
        // Measured from the old-key shot, not from the resumed one, so that only movement after
        // that shot counts.
        double rolled = Difference(oldKey, newKey, 200, 150, 880, 420);
        Assert.True(still < 3, $"the view moved with the old key (mean difference {still:0.0})");
        Assert.True(rolled > 10, $"the view did not move with the new key (mean difference {rolled:0.0})");

        // The file holds the new key: the store saved it before it was used.
        DataFolder.Override(dir);
        // The override makes this process read the folder the game wrote to; the finally block
        // lifts it even when the assertion fails.
        try { Assert.Equal(KeyCode.W, KeyedFile.Load<KeyCode>(SettingsKeys.UpKey, SaveData.Settings)); }
        finally { DataFolder.ResetOverride(); }
        // A folder that cannot be deleted does not fail a test that has passed. After a failed
        // assertion this line is not reached, so the screenshots and log stay for inspection.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void A_smaller_render_scale_draws_a_softer_3d_picture_under_a_sharp_ui()
    {
        (double Scene, double Ui) Sharpness(int step)
        {
            var dir = DesktopProcess.TempDir("scale");
            // The setting has to be on disk before the game starts, in the same folder that
            // --data-dir names below.
            DataFolder.Override(dir);
            try { KeyedFile.Save(SettingsKeys.ResolutionRate, step, SaveData.Settings); }
            finally { DataFolder.ResetOverride(); }
            var shot = Path.Combine(dir, "shot.png");
            var r = DesktopProcess.Run(new[] { "--data-dir", dir, "--window", "1280x720", "--level", "1", "--screenshot", shot, "--screenshot-after", "16", "--quit-after", "16.5" }, needsDisplay: true);
            Assert.True(r.ExitCode == 0 && File.Exists(shot), $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
            // The whole picture is in memory after this, so the folder can go before the pixels
            // are measured.
            var pic = PngReader.Read(shot);
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
            // Mean step between neighbouring pixels: the course's tiles below, the HUD's text at the top left.
            double Steps(int x0, int y0, int w, int h)
            {
                // Adds the three channels without dividing by 3, unlike Difference: a step from
                // (10, 10, 10) to (20, 20, 20) counts 30. The last column has no partner inside
                // the rectangle, so a width of 440 gives 439 pairs a row.
                double sum = 0; int n = 0;
                for (int y = y0; y < y0 + h; y++)
                    for (int x = x0; x < x0 + w - 1; x++)
                    {
                        var (r1, g1, b1) = pic.At(x, y);
                        var (r2, g2, b2) = pic.At(x + 1, y);
                        sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
                        n++;
                    }
                return sum / n;
            }
            return (Steps(420, 420, 440, 200), Steps(24, 20, 300, 90));
        }
        var half = Sharpness(0);
        var full = Sharpness(3);
        // Compared as ratios because absolute contrast depends on the scene: if full scale
        // measures 10, the scene at step 0 must stay below 9 and the UI above 8.5.
        Assert.True(half.Scene < full.Scene * 0.9, $"the 3D picture at half scale is not softer: {half.Scene:0.00} against {full.Scene:0.00}");
        Assert.True(half.Ui > full.Ui * 0.85, $"the UI lost its sharpness with the 3D picture: {half.Ui:0.00} against {full.Ui:0.00}");
    }

    /// <summary>Mean absolute difference per channel (0–255) over a rectangle.</summary>
    private static double Difference(PngReader.Picture a, PngReader.Picture b, int x0, int y0, int w, int h)
    {
        // Samples every second pixel each way: a 220 by 36 button gives 110 * 18 = 1980 pixels and
        // n = 5940. The rectangle must lie inside both pictures.
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y0 + h; y += 2)
            for (int x = x0; x < x0 + w; x += 2)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
                n += 3;
            }
        return sum / n;
    }
}
