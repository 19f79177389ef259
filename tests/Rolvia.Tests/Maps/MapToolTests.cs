/*
 * Tests the map preparation tools at two levels: classes such as Unenc, ConvertMapFile and
 * MapFileTools working on files in the data folder, and whole command lines run in process through
 * the Tool helper. Input maps come from MapBytes, which has a MapTestKit write a small map and
 * reads its bytes back. The kit has to be created first, because it sets up the data folder that
 * CreateIn and the tools resolve their paths against. Results are checked on disk as well as by
 * return value, exit code or log line.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Tests.Platform;

namespace Rolvia.Tests.Maps;

/// <summary>The map preparation tools, as components over the data folder and as the "--map-tool" command line.</summary>
public class MapToolTests
{
    /// <summary>
    /// Runs the command with string writers in place of the console, so a test can check the exit
    /// code, normal output and error output separately.
    /// </summary>
    private static (int code, string output, string error) Tool(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = MapToolCommand.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// The map has the four required entries plus one stone road. The file also stays among the
    /// built-in resources under the given name, which lets a test address it by resource path.
    /// </summary>
    private static byte[] MapBytes(MapTestKit kit, string name)
    {
        kit.WriteMap(name, d => MapTestKit.Section(d, MapSection.StoneRoad, ["Straight8"]));
        return File.ReadAllBytes(Path.Combine(kit.Assets, name));
    }

    /// <summary>
    /// Run from both a windowed and a full-screen start, because leaving the tools must bring back
    /// whichever the player had.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tool_scene_works_in_its_own_window_and_gives_the_players_back_on_leaving(bool playerFullscreen)
    {
        using var kit = new MapTestKit(registerTemplates: false);
        MapToolsScene.Register(kit.Host.Engine);
        kit.Host.Engine.Scenes.Register("Elsewhere", _ => new SceneObject("Nothing"));
        // Size and pacing are chosen to differ from the tool scene's own 1440 by 800 at 30 without
        // vsync, so both the change and the way back are visible.
        var window = new FakeHostWindow { MaxWidth = 2560, IsFullscreen = playerFullscreen, WindowSize = (1600, 900) };
        window.SetFramePacing(144, vsync: true);
        // The current window is process-wide, so the finally block clears it even when an
        // assertion fails.
        HostWindow.Current = window;
        try
        {
            kit.Host.Load(MapToolsScene.Name);
            kit.Host.Frames(2);
            Assert.Equal((false, (1440, 800), (30, false)), (window.IsFullscreen, window.WindowSize, window.FramePacing));
            // Nothing is restored by hand: loading another scene is what has to trigger it.
            kit.Host.Load("Elsewhere");
            kit.Host.Frames(2);
            Assert.Equal((playerFullscreen, (1600, 900), (144, true)), (window.IsFullscreen, window.WindowSize, window.FramePacing));
        }
        finally { HostWindow.Current = null; }
    }

    [Fact]
    public void Converters_round_trip_byte_for_byte_and_refuse_what_is_no_map()
    {
        using var kit = new MapTestKit(registerTemplates: false);
        var original = MapBytes(kit, "a.bytes");
        CreateIn(Unenc.Shipped, original);
        var unenc = new Unenc();
        unenc.UnencFile();
        File.WriteAllBytes(DataFolder.GetFullPath("XXX/1.bytes"), [1, 2, 3]);   // spoil it: EncFile must bring it back
        unenc.EncFile();
        // Both files must match the starting bytes exactly, so neither direction may reorder or
        // reformat an entry.
        Assert.Equal(original, File.ReadAllBytes(DataFolder.GetFullPath(Unenc.Plain)));
        Assert.Equal(original, File.ReadAllBytes(DataFolder.GetFullPath(Unenc.Shipped)));

        // Not a keyed file at all: nothing is written.
        File.WriteAllText(DataFolder.GetFullPath("junk.rolviamap"), "no map here");
        // A non-null result reports failure. The missing output file shows that the input is
        // checked before anything is created.
        Assert.NotNull(MapFileTools.Convert("junk.rolviamap", KeyedFileSettings.Default, "junk.bytes", KeyedFileSettings.Default));
        Assert.False(File.Exists(DataFolder.GetFullPath("junk.bytes")));
    }

    [Fact]
    public void The_header_tool_loads_and_writes_the_twelve_fields_and_keeps_the_other_entries()
    {
        using var kit = new MapTestKit(registerTemplates: false);
        CreateIn("MapAddID/m.bytes", MapBytes(kit, "m.bytes"));
        var tool = new ConvertMapFile();
        // Thirteen boxes: index 0 holds the file name and 1 to 12 the header fields. Each field
        // needs its own box, or loading one would overwrite another.
        var inputs = new Rolvia.Platform.UI.UiTextInput?[13];
        for (int i = 0; i < inputs.Length; i++) inputs[i] = new Rolvia.Platform.UI.UiTextInput();
        tool.fileName = inputs[0];
        (tool.authorID, tool.authorName, tool.version, tool.date, tool.mapDifficulty, tool.savePoints) = (inputs[1], inputs[2], inputs[3], inputs[4], inputs[5], inputs[6]);
        (tool.scene, tool.weight, tool.mapID, tool.mapName, tool.price, tool.description) = (inputs[7], inputs[8], inputs[9], inputs[10], inputs[11], inputs[12]);
        // Only the bare name is typed; the tool adds the folder and extension, so "m" means
        // MapAddID/m.bytes.
        tool.fileName!.Text = "m";
        tool.LoadItem();
        Assert.Equal("Ann", tool.authorName!.Text);
        Assert.Equal("100042", tool.mapID!.Text);

        // Only the name is edited. The other boxes keep what LoadItem put there, which is why the
        // difficulty must still be 3 after writing.
        tool.mapName!.Text = "Valleys";
        using var log = Log.Capture();
        tool.ApplyNewItem();
        Assert.Contains("Valleys mapfile is successful converted!", log.Lines);
        // Opened again from disk, so the checks see what was saved and not what the tool holds in
        // memory.
        var file = MapFile.Open("MapAddID/m.bytes", KeyedFileSettings.Default)!;
        Assert.Equal("Valleys", file.ReadMapItem().MapName);
        Assert.Equal("3", file.ReadMapItem().Difficulty);
        // The road is not part of the header; finding it shows that the rest of the map was
        // carried over.
        Assert.True(file.Has("StoneRoadName"));
    }

    /// <summary>
    /// Creates missing parent folders and replaces an existing file. The path is relative to the
    /// data folder.
    /// </summary>
    private static string CreateIn(string relative, byte[] bytes)
    {
        var full = DataFolder.GetFullPath(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    [Fact]
    public void Stripping_twice_removes_the_static_roads_once_keeps_the_rails_and_logs_success_both_times()
    {
        using var kit = new MapTestKit(registerTemplates: false);
        // Two sections that stripping removes and one that it keeps, each stored as a name entry
        // and a transform entry.
        kit.WriteMap("s.bytes", d =>
        {
            MapTestKit.Section(d, MapSection.StoneRoad, ["Straight8"]);
            MapTestKit.Section(d, MapSection.IceBoard, ["Board8"]);
            MapTestKit.Section(d, MapSection.IronRail, ["Rail8"]);
        });
        CreateIn("Remove/Level1.bytes", File.ReadAllBytes(Path.Combine(kit.Assets, "s.bytes")));
        using var log = Log.Capture();
        // The result counts removed entries, not roads: two for stone and two for ice make 4. The
        // second run finds none left and returns 0.
        Assert.Equal(4, MapFileTools.Strip("Remove/Level1.bytes", KeyedFileSettings.Default));
        Assert.Equal(0, MapFileTools.Strip("Remove/Level1.bytes", KeyedFileSettings.Default));
        // "Hills" is the map name WriteMap puts in the header. The line appears twice because a
        // run that removes nothing still counts as a success.
        Assert.Equal(2, log.Lines.Count(l => l == "Success Remove in Hills"));
        var file = MapFile.Open("Remove/Level1.bytes", KeyedFileSettings.Default)!;
        Assert.False(file.Has("StoneRoadName") || file.Has("IceBoardTransform"));
        Assert.True(file.Has("IronRailName") && file.Has("Destination"));
    }

    [Fact]
    public void The_command_line_prints_changes_and_converts_the_authors_files()
    {
        using var kit = new MapTestKit(registerTemplates: false);
        var original = MapBytes(kit, "Level/Level7.bytes");
        var dir = Path.Combine(kit.Host.DataDir, "author");
        Directory.CreateDirectory(dir);
        string map = Path.Combine(dir, "mine.rolviamap");
        // The same map now exists twice: as a built-in resource and as the author's own file,
        // given by its full path.
        File.WriteAllBytes(map, original);

        // A built-in map by its resource path.
        var (code, output, _) = Tool("header", "Level/Level7.bytes");
        Assert.Equal(0, code);
        Assert.Contains("MapName: Hills", output);
        Assert.Contains("MapID: 100042", output);

        (code, output, _) = Tool("header", map, "MapName=Lake Side", "Price=30");
        Assert.Equal(0, code);
        Assert.Contains("MapName: Lake Side", output);
        Assert.Equal("30", MapFileToolsHeader(map).Price);

        // The "out" folder does not exist yet, so encode has to create it.
        string shipped = Path.Combine(dir, "out", "mine.bytes"), back = Path.Combine(dir, "back.rolviamap");
        Assert.Equal(0, Tool("encode", map, shipped).code);
        Assert.Equal(0, Tool("decode", shipped, back).code);
        Assert.Equal(File.ReadAllBytes(map), File.ReadAllBytes(back));
        // Work files with this prefix must be gone once a command has finished.
        Assert.Empty(Directory.GetFiles(dir, ".rolvia-map-tool-*"));

        // With a single argument, strip changes the file itself.
        Assert.Equal(0, Tool("strip", back).code);
        Assert.False(KeyedFileKeyIn(back, "StoneRoadName"));
    }

    /// <summary>
    /// Reads the header back through the command's own output. Each line is split at its first
    /// colon, so "Price: 30" gives the key Price and the value 30, and a value may contain colons
    /// itself. Only the name and price are filled in; a missing label throws.
    /// </summary>
    private static MapItem MapFileToolsHeader(string full)
    {
        var o = new StringWriter();
        MapToolCommand.Run(["header", full], o, TextWriter.Null);
        var lines = o.ToString().Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Contains(": ")).ToDictionary(l => l[..l.IndexOf(':')], l => l[(l.IndexOf(':') + 2)..]);
        return new MapItem { MapName = lines["MapName"], Price = lines["Price"] };
    }

    /// <summary>
    /// Searches the raw text for the key together with its quotes, so a longer key that merely
    /// contains this one does not match.
    /// </summary>
    private static bool KeyedFileKeyIn(string full, string key) =>
        File.ReadAllText(full).Contains("\"" + key + "\"", StringComparison.Ordinal);

    /// <summary>
    /// Exit code 2 means the command line itself is wrong; 1 means it was understood but a file
    /// stood in the way. {map} and {dir} stand for paths that are known only once the kit has made
    /// its folder.
    /// </summary>
    [Theory]
    [InlineData(2, "needs a command")]
    [InlineData(2, "unknown map tool command", "paint")]
    [InlineData(2, "header needs a FILE", "header")]
    [InlineData(2, "is not FIELD=VALUE", "header", "{map}", "Colour=red")]
    [InlineData(1, "no such file", "header", "{dir}/missing.rolviamap")]
    [InlineData(1, "not a map file", "header", "{dir}/junk.txt")]
    [InlineData(2, "take IN and OUT", "encode", "{map}")]
    [InlineData(1, "exists; give --force", "encode", "{map}", "{dir}/junk.txt")]
    [InlineData(1, "same file", "decode", "{map}", "{map}")]
    [InlineData(1, "no such file", "strip", "{map}", "{dir}/missing.bytes")]
    public void Command_line_errors_give_their_exit_code_and_a_clear_message(int expected, string message, params string[] args)
    {
        using var kit = new MapTestKit(registerTemplates: false);
        var dir = Path.Combine(kit.Host.DataDir, "author");
        Directory.CreateDirectory(dir);
        File.WriteAllBytes(Path.Combine(dir, "m.rolviamap"), MapBytes(kit, "m.bytes"));
        File.WriteAllText(Path.Combine(dir, "junk.txt"), "not a map");
        // This file is also the existing target in the encode case, so its bytes are kept to show
        // that a refused command leaves it alone.
        var before = File.ReadAllBytes(Path.Combine(dir, "junk.txt"));
        var (code, _, error) = Tool(args.Select(a => a.Replace("{map}", Path.Combine(dir, "m.rolviamap")).Replace("{dir}", dir)).ToArray());
        Assert.Equal(expected, code);
        Assert.Contains(message, error);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(dir, "junk.txt")));
        // A failed command must leave the data folder where the kit put it. The trailing slash is
        // trimmed so that only the path itself is compared.
        Assert.Equal(kit.Host.DataDir, DataFolder.Root.TrimEnd('/'));
    }

    [Fact]
    public void Help_lists_every_command_and_succeeds()
    {
        // Runs without a kit, so help must work with no engine or data folder set up.
        var (code, output, _) = Tool("--help");
        Assert.Equal(0, code);
        foreach (var c in new[] { "header FILE", "encode IN OUT", "decode IN OUT", "strip FILE" }) Assert.Contains(c, output);
    }

    [Fact]
    public void The_executable_hands_everything_after_map_tool_to_the_tool()
    {
        // Options before --map-tool are still read by the program, here the data folder. What
        // follows goes to the tool unread, so the last --help belongs to the tool and Help stays
        // false.
        var o = Rolvia.Desktop.DesktopOptions.Parse(["--data-dir", "/tmp/x", "--map-tool", "header", "a.bytes", "--help"]);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(["header", "a.bytes", "--help"], o.MapTool);
        Assert.False(o.Help);
        Assert.Contains("--map-tool", Rolvia.Desktop.DesktopOptions.Usage);
    }
}
