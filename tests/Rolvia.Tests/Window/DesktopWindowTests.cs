namespace Rolvia.Tests.Window;

public class DesktopWindowTests
{
    [WindowFact]
    public void ShowcaseOpensAWindowAndItsScreenshotShowsALitScene()
    {
        var dir = DesktopProcess.TempDir();
        var shot = Path.Combine(dir, "showcase.png");
        var r = DesktopProcess.Run(new[] { "--data-dir", dir, "--window", "1280x720", "--scene", "Showcase", "--screenshot", shot, "--screenshot-after", "1.5", "--quit-after", "2" }, needsDisplay: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(shot), $"no screenshot\n{r.Stdout}\n{r.Stderr}");
        var pic = PngReader.Read(shot);
        Assert.Equal((1280, 720), (pic.Width, pic.Height));

        // Many distinct colours (textures, lighting, sky), counted on a coarse 5-bit grid so noise does not count.
        var colours = new HashSet<int>();
        for (int y = 0; y < pic.Height; y += 2)
            for (int x = 0; x < pic.Width; x += 2)
            {
                var (r8, g8, b8) = pic.At(x, y);
                colours.Add((r8 >> 3) << 10 | (g8 >> 3) << 5 | (b8 >> 3));
            }
        Assert.True(colours.Count > 400, $"only {colours.Count} distinct colours: the picture looks blank");

        // The sky is a gradient: darker blue at the top than toward the horizon (row medians, so
        // a floating piece in the way does not decide it).
        (int r, int g, int b) RowMedian(int y)
        {
            var px = Enumerable.Range(0, pic.Width / 4).Select(i => pic.At(i * 4, y)).ToList();
            int M(Func<(byte r, byte g, byte b), int> f) => px.Select(f).Order().ElementAt(px.Count / 2);
            return (M(p => p.r), M(p => p.g), M(p => p.b));
        }
        var top = RowMedian(4);
        var lower = RowMedian(110);
        Assert.True(top.b > top.r + 40, $"top of the sky is not blue: {top}");
        Assert.True(lower.r + lower.g > top.r + top.g + 40, $"the sky is not brighter toward the horizon: top {top}, lower {lower}");

        // The lower half holds the lit course, not sky colour: its brightness varies a lot.
        var lum = new List<int>();
        for (int y = 380; y < 700; y += 8)
            for (int x = 100; x < 1180; x += 8) { var (r8, g8, b8) = pic.At(x, y); lum.Add(r8 + g8 + b8); }
        lum.Sort();
        Assert.True(lum[lum.Count * 9 / 10] - lum[lum.Count / 10] > 90, "the course area is nearly uniform");
    }

    [WindowFact]
    public void The_menu_leads_by_keys_alone_to_a_course_and_the_pause_menu_back_to_it()
    {
        if (!DesktopProcess.HasXdotool) return;
        var dir = DesktopProcess.TempDir();
        // A first run makes the player's record, so the boot goes to the menu.
        Assert.Equal(0, DesktopProcess.Run(new[] { "--data-dir", dir, "--level", "1", "--quit-after", "1" }, needsDisplay: true).ExitCode);
        var shot = Path.Combine(dir, "back-in-menu.png");
        // Keys only, as a player without a mouse: Enter skips the title, opens the first chapter (the
        // menu's first offer), its first course's page and starts it; Escape pauses, the arrows reach "Exit".
        var r = DesktopProcess.Play(
            new[] { "--data-dir", dir, "--window", "1280x720", "--screenshot", shot, "--screenshot-after", "44", "--quit-after", "45" },
            "sleep 3; xdotool key --window $WID Return; sleep 7; xdotool key --window $WID Return; sleep 1.5; "
            + "xdotool key --window $WID Return; sleep 1; xdotool key --window $WID Return; sleep 16; xdotool key --window $WID Escape; sleep 1; "
            + "for k in Down Down Down Down Down Down; do xdotool key --window $WID $k; sleep 0.3; done; xdotool key --window $WID Return");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var log = File.ReadAllText(Path.Combine(dir, "Logs", "rolvia.log"));
        Assert.Contains("SelectedMapItem : ", log);                       // the start button of the course's page
        Assert.Contains("Level/Level1EZ.bytes", log);                     // the course (easy, the first mode) was loaded
        var pic = PngReader.Read(shot);
        // Back on the menu: the player's white card in the top left corner.
        int white = 0, all = 0;
        for (int y = 30; y < 70; y += 4)
            for (int x = 40; x < 300; x += 6)
            {
                var (r8, g8, b8) = pic.At(x, y);
                all++;
                if (r8 > 225 && g8 > 225 && b8 > 225) white++;
            }
        Assert.True(white > all / 3, $"{white} of {all} pixels are white: the menu's player card is not there");
        Directory.Delete(dir, recursive: true);
    }

    [WindowFact]
    public void A_finished_course_shows_the_result_screen_with_its_total_in_gold()
    {
        if (!DesktopProcess.HasXdotool) return;
        var dir = DesktopProcess.TempDir();
        var shot = Path.Combine(dir, "result.png");
        // The developer tools' "Finish course 1" sets the ball down on the destination once the life starts.
        var r = DesktopProcess.Play(
            new[] { "--data-dir", dir, "--window", "1280x720", "--scene", "DevTools", "--screenshot", shot, "--screenshot-after", "18", "--quit-after", "19" },
            "sleep 3; xdotool mousemove --window $WID 1041 181 click 1");
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var pic = PngReader.Read(shot);
        int Count(int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> match)
        {
            int n = 0;
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                    if (match(pic.At(x, y))) n++;
            return n;
        }
        // The window's white body between the two cards' headers and the buttons.
        int white = Count(240, 490, 1040, 500, p => p.r > 235 && p.g > 235 && p.b > 235);
        Assert.True(white > 150, $"only {white} white pixels where the result window's body should be");
        // The total's gold figures on the score card.
        int gold = Count(390, 352, 606, 410, p => p.r > 200 && p.g is > 110 and < 200 && p.b < 90);
        Assert.True(gold > 40, $"only {gold} gold pixels where the total should be");
        var user = File.ReadAllText(Path.Combine(dir, "PersonalData", "UserData.bdt"));
        Assert.Contains("\"TotalArrival\":{\"type\":\"int\",\"value\":1}", user);
    }

    [WindowFact]
    public void RenderTextureReadsBackUprightWithPlusXOnTheRight()
    {
        var dir = DesktopProcess.TempDir();
        var r = DesktopProcess.Run(new[] { "--data-dir", dir, "--scene", "ReadbackProbe", "--quit-after", "1" }, needsDisplay: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        var raw = File.ReadAllBytes(Path.Combine(dir, "readback.rgba"));
        int w = BitConverter.ToInt32(raw, 0), h = BitConverter.ToInt32(raw, 4);
        Assert.Equal((64, 32), (w, h));
        (int r, int g, int b) At(int x, int y) { int i = 8 + (y * w + x) * 4; return (raw[i], raw[i + 1], raw[i + 2]); }

        // Red was drawn above the camera's centre, green below, yellow to its right (+X).
        for (int x = 2; x < 24; x += 3)
        {
            Assert.Equal((255, 0, 0), At(x, 1));
            Assert.Equal((255, 0, 0), At(x, 6));
            Assert.Equal((0, 255, 0), At(x, h - 2));
        }
        Assert.Equal((255, 255, 0), At(w - 16 + 4, h / 2));
        Assert.Equal((0, 255, 0), At(16 - 4, h / 2 + 2));
    }
}
