/*
 * Checks the top-down pictures the game draws of custom maps, by running the real executable on a
 * fresh data folder. One test lays a map and its index in place and starts the creator scene; the
 * other drops a folder onto the main menu's window. Both runs quit by themselves, and then the
 * same pixel count judges ScreenShots/Night.png.
 */
using Kelnort.Rolvia;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Window;

public sealed class MinimapWindowTests
{
    [WindowFact]
    public void The_minimap_creator_draws_each_custom_map_from_above_into_a_png()
    {
        var dir = DesktopProcess.TempDir();
        Directory.CreateDirectory(Path.Combine(dir, "Maps"));
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        File.Copy(Path.Combine(assets, "MapPack", "NightBoards.bm"), Path.Combine(dir, "Maps", "Night.rolviamap"));
        // A map placed by hand needs its index entry written too. Title and file name differ on
        // purpose of the check below: the picture is expected under "Night", not "Night Boards".
        var index = KeyedFileCache.Empty("index");
        index.Save("Index", 1);
        index.Save("1", "Night Boards");
        index.Save("1PathName", "Night");
        File.WriteAllBytes(Path.Combine(dir, "Maps", "index.rolviaindex"), index.GetRawBytes());

        var r = DesktopProcess.Run(new[] { "--data-dir", dir, "--window", "1280x720", "--scene", MinimapCreatorScene.Name, "--quit-after", "4" }, needsDisplay: true);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}\n{r.Stdout}\n{r.Stderr}");
        AssertPictureOfNightBoards(Path.Combine(dir, "ScreenShots", "Night.png"), r);
    }

    /// <summary>
    /// Needs skips the test when either program is missing from the PATH: xdotool finds the window,
    /// python3 runs the script that performs the drop.
    /// </summary>
    [WindowFact(Needs = "xdotool python3")]
    public void Map_files_dropped_onto_the_window_are_imported_and_their_pictures_drawn()
    {
        var dir = DesktopProcess.TempDir();
        var drop = Path.Combine(dir, "to-drop");
        // The map lies one folder below the dropped one, so the import has to search subfolders to
        // find it.
        Directory.CreateDirectory(Path.Combine(drop, "nested"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "MapPack", "NightBoards.bm"), Path.Combine(drop, "nested", "Night.rolviamap"));
        var sender = Path.Combine(AppContext.BaseDirectory, "Window", "xdnd-drop.py");

        // What a file manager does: drag the folder over the window and let go (the XDND protocol).
        var r = DesktopProcess.Play(new[] { "--data-dir", dir, "--window", "1280x720", "--scene", "1_MainMenu", "--quit-after", "12" },
            $"sleep 4; python3 '{sender}' $WID 640 360 '{drop}'; echo drop=$?");
        // The shell ends by waiting for the game, so its exit code is not the sender's; the echoed
        // "drop=0" on stdout carries that instead.
        Assert.True(r.Stdout.Contains("drop=0"), $"the drop did not go through\n{r.Stdout}\n{r.Stderr}");
        Assert.True(File.Exists(Path.Combine(dir, "Maps", "Night.rolviamap")), $"the dropped map was not imported\n{r.Stdout}\n{r.Stderr}");
        Assert.Contains("Added 1 map(s) to your custom maps: Night.", r.Stdout);
        AssertPictureOfNightBoards(Path.Combine(dir, "ScreenShots", "Night.png"), r);
    }

    /// <summary>The sample map "Night Boards" seen from above: mostly sky, its wooden boards and its destination.</summary>
    private static void AssertPictureOfNightBoards(string png, DesktopProcess.Result r)
    {
        Assert.True(File.Exists(png), $"no minimap\n{r.Stdout}\n{r.Stderr}");
        var pic = PngReader.Read(png);
        Assert.Equal((MinimapCreatorScene.Size, MinimapCreatorScene.Size), (pic.Width, pic.Height));
        int background = 0, board = 0, destination = 0;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < pic.Width; x++)
            {
                var (cr, cg, cb) = pic.At(x, y);
                // The three reference colours are each about 200 or more apart by Near's measure,
                // so no pixel fits two of them and the order of the cases does not matter. Pixels
                // near none, such as blended edges, go uncounted.
                if (Near(cr, cg, cb, 0x2E, 0x6F, 0xB2)) background++;
                else if (Near(cr, cg, cb, 0xC9, 0x8E, 0x4E)) board++;
                else if (Near(cr, cg, cb, 0x5D, 0xCB, 0x6B)) destination++;
            }
        Assert.True(background > pic.Width * pic.Height / 3, $"the sky colour covers only {background} pixels");
        Assert.True(board > 200, $"the wooden boards show in {board} pixels only");
        Assert.True(destination > 10, $"the destination shows in {destination} pixels only");
    }

    /// <summary>
    /// Adds up the differences of the three channels: being off by 9, 10 and 10 gives 29 and
    /// passes, 10 in each gives 30 and fails.
    /// </summary>
    private static bool Near(int r, int g, int b, int er, int eg, int eb) => Math.Abs(r - er) + Math.Abs(g - eg) + Math.Abs(b - eb) < 30;
}
