/*
 * Checks how map loading copes with damaged, oversized or misplaced files: which faults refuse the
 * whole map and which cost a single entry or section. A test typically builds a MapTestKit, writes
 * a file into its assets folder, starts Log.Capture, loads, then compares spawned objects, static
 * results and log lines. The limit tests mostly call MapFile.OpenBuiltIn directly, where null is
 * the refusal; a full load reports it through isMapRefused. The damage tests run the static
 * preload before the level loader on the same path. Gravity and the way point arrays are static
 * and outlive a load.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using static Rolvia.Tests.Maps.MapTestKit;

namespace Rolvia.Tests.Maps;

/// <summary>Custom maps are outside input: whatever a map file holds, loading stays sound.</summary>
public class MalformedMapTests
{
    /// <summary>
    /// This constant hides System.IO.Path inside the class, which is why file paths below are built
    /// with the fully qualified name.
    /// </summary>
    private const string Path = "Maps/Odd.bytes";

    [Theory]
    [InlineData("MapItem", false)]
    [InlineData("LevelInfoTime", false)]
    [InlineData("LevelInfoWeather", false)]
    [InlineData("Destination", false)]
    [InlineData("MapItem", true)]          // present but holding the wrong type
    [InlineData("LevelInfoTime", true)]
    [InlineData("Destination", true)]
    public void AMissingOrUnreadableRequiredEntryRefusesTheMapWithOneLine(string key, bool wrongType)
    {
        using var kit = new MapTestKit();
        kit.Host.Engine.Scenes.Register(MapLoader.RefusalScene, _ => { });
        kit.WriteMap(Path, d =>
        {
            d.Save("LevelInfoTime", Levelnfo.LevelTime.Universe); // would zero the gravity if the map were used
            // The key is deleted in both cases and then, for a wrong type, stored again as a
            // string. This runs after the time is saved, so the LevelInfoTime rows lose the
            // Universe value too.
            d.DeleteKey(key);
            if (wrongType) d.Save(key, "surprise");
            Section(d, MapSection.Extras, ["A"]);
        });
        using var log = Log.Capture();
        // Where the Universe time is still in the file, applying it would give zero gravity, so an
        // unchanged vector shows that the refusal came first.
        var gravityBefore = Physics.Gravity;
        var loader = kit.LoadLevel(Path);

        Assert.True(loader.isMapRefused);
        var line = Assert.Single(log.Lines, l => l.Contains("refused"));
        Assert.Contains(Path, line);
        Assert.Contains($"'{key}'", line);
        Assert.Empty(kit.SpawnedOf("Extras/A"));
        Assert.Equal(gravityBefore, Physics.Gravity); // nothing of the map was applied
        kit.Host.Frames(200);
        Assert.Equal(MapLoader.RefusalScene, kit.Host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// The first row names no file. The others are absolute or climb out: Level/../../secret enters
    /// Level, returns to the root and then leaves it.
    /// </summary>
    [Theory]
    [InlineData("Level/Nowhere.bytes")]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("Level/../../secret")]
    public void PathsThatNameNoBuiltInFileAreRefused(string target)
    {
        using var kit = new MapTestKit();
        using var log = Log.Capture();
        Assert.True(kit.LoadLevel(target).isMapRefused);
        Assert.Single(log.Lines, l => l.Contains("refused"));
    }

    [Fact]
    public void AFileThatIsNoMapIsRefused()
    {
        using var kit = new MapTestKit();
        // The argument is evaluated before the call, so Also has created the Level folder by the
        // time WriteAllText needs it.
        File.WriteAllText(System.IO.Path.Combine(kit.Assets, "Level", "Junk.bytes").Also(p => Directory.CreateDirectory(System.IO.Path.GetDirectoryName(p)!)), "not a keyed file");
        using var log = Log.Capture();
        Assert.True(kit.LoadLevel("Level/Junk.bytes").isMapRefused);
        Assert.Single(log.Lines, l => l.Contains("refused"));
    }

    [Fact]
    public void EntriesBeyondTheShortestArrayAreSkippedWithOneLinePerSection()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d =>
        {
            // Three names but two transforms: the shortest array sets the count, so only the
            // entries at X 1 and 2 are spawned.
            Section(d, MapSection.Extras, ["A", "A", "A"], [At(1), At(2)]);
            Section(d, MapSection.CustomText, ["Sign", "Sign", "Sign"]);
            d.Save("CustomTextContent", new[] { "one", "two", "three" });
            d.Save("CustomTextSize", new[] { 10, 20 });
            d.Save("CustomTextColor", new[] { Color.White, Color.White, Color.White });
            Section(d, MapSection.WayPoint, ["Mark", "Mark", "Mark"]);
            d.Save("WayPointIndex", new[] { 1, 2, 3 });
            d.Save("WayPointStayTime", new[] { 0.5f });
            Section(d, MapSection.JumpBox, ["Box", "Box"]); // no force array at all
            // An empty transform array is a shortest length of zero, so nothing of the section is
            // spawned, as with the absent force array above.
            Section(d, MapSection.Machinery, ["M"], []);
        });
        using var log = Log.Capture();
        kit.LoadLevel(Path);

        Assert.Equal(new[] { 1f, 2f }, kit.SpawnedOf("Extras/A").Select(o => o.Transform.Position.X));
        Assert.Equal(new[] { "one", "two" }, kit.SpawnedOf("Extras/Sign").Select(o => o.GetComponent<CustomText>()!.textContent));
        // The registry's three arrays stay parallel: one slot for the one complete way point.
        Assert.Equal((1, 1, 1), (WayPoints.wayPoints.Length, WayPoints.wayPointIndex.Length, WayPoints.wayPointStayTimes.Length));
        Assert.Single(kit.SpawnedOf("Extras/Mark"));
        Assert.Empty(kit.SpawnedOf("Machinery/Box"));
        Assert.Empty(kit.SpawnedOf("Machinery/M"));
        // JumpBox loses two entries and Extras one, yet each gives a single line, which names the
        // section by its name key.
        foreach (var key in new[] { "ExtrasName", "CustomTextName", "WayPointName", "JumpBoxName", "MachineryName" })
            Assert.Single(log.Lines, l => l.Contains($"'{key}'") && l.Contains("skipped"));
    }

    /// <summary>
    /// Each row spoils one part of an otherwise ordinary transform, so a failing row points at one
    /// rule. A single zero or negative axis is enough to reject a scale.
    /// </summary>
    public static TheoryData<string, TransformRecord> AbsurdPlacements => new()
    {
        { "NaN position", new(new Vector3(float.NaN, 0, 0), Quaternion.Identity, Vector3.One) },
        { "infinite position", new(new Vector3(0, float.PositiveInfinity, 0), Quaternion.Identity, Vector3.One) },
        { "far away", new(new Vector3(0, 0, 100_001), Quaternion.Identity, Vector3.One) },
        { "zero scale", new(Vector3.Zero, Quaternion.Identity, new Vector3(1, 0, 1)) },
        { "negative scale", new(Vector3.Zero, Quaternion.Identity, new Vector3(-1, 1, 1)) },
        { "huge scale", new(Vector3.Zero, Quaternion.Identity, new Vector3(1e6f)) },
        { "no rotation", new(Vector3.Zero, new Quaternion(0, 0, 0, 0), Vector3.One) },
        { "NaN rotation", new(Vector3.Zero, new Quaternion(float.NaN, 0, 0, 1), Vector3.One) },
    };

    [Theory]
    [MemberData(nameof(AbsurdPlacements))]
    public void AbsurdPlacementsAreSkippedAndLogged(string what, TransformRecord bad)
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d =>
        {
            Section(d, MapSection.Extras, ["A", "A", "A"], [At(1), bad, At(3)]);
            // The same record is also used for a save point, whose slot must stay disabled while
            // the next one is enabled. Two uses in the map give the two log lines counted below.
            d.Save("SavePoint1", bad);
            d.Save("SavePoint2", At(5, 0, 5));
        });
        using var log = Log.Capture();
        var loader = kit.LoadLevel(Path);
        Assert.False(loader.isMapRefused, what);
        Assert.Equal(new[] { 1f, 3f }, kit.SpawnedOf("Extras/A").Select(o => o.Transform.Position.X));
        Assert.False(kit.SavePointComponents[0].isEnable);
        Assert.True(kit.SavePointComponents[1].isEnable);
        Assert.Equal(2, log.Lines.Count(l => l.Contains("absurd")));
    }

    /// <summary>
    /// A destination is required, so unlike an absurd extra or save point it cannot be skipped: one
    /// bad coordinate refuses the map.
    /// </summary>
    [Fact]
    public void AnAbsurdDestinationRefusesTheMap()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d => d.Save("Destination", new TransformRecord(new Vector3(0, float.NaN, 0), Quaternion.Identity, Vector3.One)));
        using var log = Log.Capture();
        Assert.True(kit.LoadLevel(Path).isMapRefused);
        Assert.Single(log.Lines, l => l.Contains("refused") && l.Contains("'Destination'"));
    }

    /// <summary>
    /// A minus sign and decimal digits are accepted. 3.5 is not cut to 3, 0x10 is not read as 16,
    /// and 99999999999 exceeds the int maximum of 2147483647; these give 0 and a log line.
    /// </summary>
    [Theory]
    [InlineData("7", 7, false)]
    [InlineData("-2", -2, false)]
    [InlineData("three", 0, true)]
    [InlineData("3.5", 0, true)]
    [InlineData("", 0, true)]
    [InlineData("0x10", 0, true)]
    [InlineData("99999999999", 0, true)]
    public void ADifficultyThatIsNoDecimalIntegerReadsAsZero(string stored, int expected, bool logged)
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d => d.Save("MapItem", new MapItem { MapID = "5", Difficulty = stored }));
        using var log = Log.Capture();
        Assert.Equal(expected, kit.LoadLevel(Path).MapDifficulty);
        Assert.Equal(logged, log.Lines.Any(l => l.Contains("Difficulty")));
    }

    [Fact]
    public void UndefinedNumbersAndNullFieldsReadAsSafeValues()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d =>
        {
            // The null author leaves only the separator in front of the map name, giving " - X
            // (Easy)". The suffix comes from the play mode, not from Difficulty.
            d.Save("MapItem", new MapItem { MapID = null!, AuthorName = null!, MapName = "X", Difficulty = "1" });
            // A cast lets an enum hold a number outside its members. The load replaces 42 by
            // Daytime and -3 by WoodenBall instead of refusing the map.
            d.Save("LevelInfoTime", (Levelnfo.LevelTime)42);
            d.Save("InitialBallType", (GE.BallType)(-3));
            // The null name takes its transform with it, so A keeps its own position at X 2 and
            // does not slide to X 1.
            d.Save("ExtrasName", new string[] { null!, "A" });
            d.Save("ExtrasTransform", new[] { At(1), At(2) });
        });
        using var log = Log.Capture();
        var loader = kit.LoadLevel(Path);
        Assert.False(loader.isMapRefused);
        Assert.Equal("", loader.MapID);
        Assert.Equal(" - X (Easy)", loader.LevelName);
        Assert.Equal(Levelnfo.LevelTime.Daytime, MapLoader.LevelTime);
        Assert.Equal(GE.BallType.WoodenBall, MapLoader.initialBallType);
        Assert.Equal(new[] { 2f }, kit.SpawnedOf("Extras/A").Select(o => o.Transform.Position.X));
        Assert.Equal(2, log.Lines.Count(l => l.Contains("which is no")));
    }

    /// <summary>
    /// Template names begin with the family's folder, so dots could lead elsewhere: from Extras,
    /// A/../../Machinery/M would arrive at Machinery/M, a template the kit does have. Each row must
    /// match no template.
    /// </summary>
    [Theory]
    [InlineData("../Manager/BGMManager")]
    [InlineData("..")]
    [InlineData("A/../../Machinery/M")]
    [InlineData("A\\B")]
    [InlineData("A\nB")]
    public void NamesCanOnlyReachTheirOwnFamilysTemplates(string name)
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d => Section(d, MapSection.Extras, [name, "A"]));
        using var log = Log.Capture();
        kit.LoadLevel(Path);
        Assert.Single(kit.SpawnedOf("Extras/A"));
        Assert.Empty(kit.SpawnedOf("Machinery/M"));
        Assert.Single(kit.SpawnedOf(MapLoader.MusicManagerTemplate)); // the loader's own, not one the map asked for
        Assert.Single(log.Lines, l => l.Contains("no object template"));
    }

    [Fact]
    public void LoadingNeverWritesTheMapOrOutsideTheDataFolder()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d => Section(d, MapSection.Extras, ["A", "Nope"]));
        var full = System.IO.Path.Combine(kit.Assets, Path);
        var before = File.ReadAllBytes(full);
        var filesBefore = Directory.GetFiles(kit.Assets, "*", SearchOption.AllDirectories).Length;
        kit.LoadLevel(Path);
        // A load stores values such as the map ID in Prefs. Saving them must not add a file to the
        // assets folder.
        Prefs.Save();
        Assert.Equal(before, File.ReadAllBytes(full));
        Assert.Equal(filesBefore, Directory.GetFiles(kit.Assets, "*", SearchOption.AllDirectories).Length);
    }
}

/// <summary>What a map may cost: only regular files are read, within a size and a piece count.</summary>
public class MapLimitTests
{
    /// <summary>
    /// Creates the parent folder as well, because making a file, link or pipe fails without it.
    /// Nothing is made at the returned path itself.
    /// </summary>
    private static string Full(MapTestKit kit, string relative)
    {
        var full = System.IO.Path.Combine(kit.Assets, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        return full;
    }

    public static TheoryData<string> NotRegularFiles => OperatingSystem.IsWindows() ? new() { "folder" } : new() { "link to /dev/zero", "named pipe", "folder", "empty file" };

    [Theory]
    [MemberData(nameof(NotRegularFiles))]
    public async Task A_map_that_is_no_regular_file_is_refused_without_being_read(string what)
    {
        using var kit = new MapTestKit();
        var full = Full(kit, "Level/Odd.bytes");
        switch (what)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(full, "/dev/zero"); break;
            // WaitForExit must come before ExitCode, which throws while the process is running.
            // Exit code 0 shows that the pipe was made, so the refusal below is not that of a
            // missing file.
            case "named pipe": Assert.Equal(0, System.Diagnostics.Process.Start("mkfifo", full)!.Also(p => p.WaitForExit()).ExitCode); break;
            case "folder": Directory.CreateDirectory(full); break;
            default: File.WriteAllBytes(full, []); break;
        }
        using var log = Log.Capture();
        // A pipe read would block for ever and /dev/zero would never end: either shows as a hang here.
        var task = Task.Run(() => MapFile.OpenBuiltIn("Level/Odd.bytes"));
        // WhenAny returns whichever task ends first, so a read that blocks fails the test after 20
        // seconds instead of hanging the run.
        Assert.True(await Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(20))) == task, "opening the map hung");
        // Awaiting the finished task also rethrows an exception from it, which WhenAny does not
        // do.
        Assert.Null(await task);
        Assert.Single(log.Lines, l => l.Contains("refused"));
    }

    [Fact]
    public void A_link_to_a_sound_map_is_followed()
    {
        using var kit = new MapTestKit();
        kit.WriteMap("Level/Real.bytes");
        File.CreateSymbolicLink(Full(kit, "Level/Link.bytes"), Full(kit, "Level/Real.bytes"));
        Assert.NotNull(MapFile.OpenBuiltIn("Level/Link.bytes"));
    }

    [Fact]
    public void A_map_file_over_the_size_cap_is_refused_before_it_is_read()
    {
        using var kit = new MapTestKit();
        kit.WriteMap("Level/Big.bytes");
        // The file begins as a sound map and only its length is wrong, one byte past the cap. The
        // stream is closed at the end of this statement, before the map is opened.
        using (var fs = File.OpenWrite(Full(kit, "Level/Big.bytes"))) fs.SetLength(MapFile.MaxBytes + 1); // sparse: no 16 MB written
        using var log = Log.Capture();
        Assert.Null(MapFile.OpenBuiltIn("Level/Big.bytes"));
        Assert.Single(log.Lines, l => l.Contains("refused") && l.Contains($"more than the {MapFile.MaxBytes} allowed"));
    }

    /// <summary>
    /// The last item is the text expected in the refusal; null means the map must open. The
    /// expected 50001 is the cap of 50000 plus one.
    /// </summary>
    public static TheoryData<string, Action<KeyedFileCache>, string?> Counts => new()
    {
        { "a section at the cap", d => MapTestKit.Section(d, MapSection.Extras, Enumerable.Repeat("A", MapFile.MaxEntriesPerSection).ToArray()), null },
        { "a section over the cap", d => MapTestKit.Section(d, MapSection.Extras, Enumerable.Repeat("A", MapFile.MaxEntriesPerSection + 1).ToArray()), "'ExtrasName' holds 50001 items" },
        { "a further array over the cap", d => d.Save("WayPointStayTime", new float[MapFile.MaxEntriesPerSection + 1]), "'WayPointStayTime' holds 50001 items" },
        { "too many pieces in all", d =>
            {
                // Neither section passes its own cap, but 30000 + 20001 = 50001 pieces pass the
                // cap on the total.
                MapTestKit.Section(d, MapSection.StoneRoad, Enumerable.Repeat("P", 30_000).ToArray());
                MapTestKit.Section(d, MapSection.Extras, Enumerable.Repeat("A", 20_001).ToArray());
            }, "it holds 50001 pieces" },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Maps_with_more_entries_than_the_caps_are_refused(string what, Action<KeyedFileCache> fill, string? refusal)
    {
        using var kit = new MapTestKit();
        kit.WriteMap("Level/Many.bytes", fill);
        using var log = Log.Capture();
        var file = MapFile.OpenBuiltIn("Level/Many.bytes");
        if (refusal == null)
        {
            Assert.NotNull(file);
            return;
        }
        Assert.Null(file);
        Assert.Single(log.Lines, l => l.Contains("refused") && l.Contains(refusal));
        _ = what;
    }

    [Fact]
    public void A_refused_map_tells_the_player_once_and_goes_back_to_the_menu()
    {
        ClassState.ResetAll();
        using var kit = new MapTestKit();
        kit.Host.Engine.Scenes.Register(MapLoader.RefusalScene, _ => { });
        // An oversized array refuses the map even though this callback adds no JumpBox section to
        // use it.
        kit.WriteMap("Level/Many.bytes", d => d.Save("JumpBoxForce", new float[MapFile.MaxEntriesPerSection + 1]));
        using var log = Log.Capture();
        Assert.True(kit.LoadLevel("Level/Many.bytes").isMapRefused);
        Assert.True(PlayerNotice.TryTake(out var told));
        Assert.StartsWith("This course could not be opened", told.English);
        kit.Host.Frames(200);
        Assert.Equal(MapLoader.RefusalScene, kit.Host.Engine.Scenes.ActiveSceneName);
    }
}

/// <summary>Every array of every section, damaged one at a time, through the static preload and the level's loader.</summary>
public class DamagedSectionTests
{
    private const string Path = "Maps/Damaged.bytes";

    /// <summary>Each family with the template its entries name and the further arrays it reads, filled with two sound entries.</summary>
    private static readonly (MapSection Section, string Name, Action<KeyedFileCache> Extras, string[] ExtraKeys)[] Families =
    [
        (MapSection.StoneRoad, "P", _ => { }, []),
        (MapSection.WoodenBoard, "P", _ => { }, []),
        (MapSection.IceBoard, "P", _ => { }, []),
        (MapSection.IronRail, "P", _ => { }, []),
        (MapSection.Extras, "A", _ => { }, []),
        (MapSection.Machinery, "M", _ => { }, []),
        (MapSection.CustomText, "Sign", d =>
        {
            d.Save("CustomTextContent", new[] { "hi", "there" });
            d.Save("CustomTextSize", new[] { 10, 12 });
            d.Save("CustomTextColor", new[] { Color.White, Color.Black });
        }, ["CustomTextContent", "CustomTextSize", "CustomTextColor"]),
        (MapSection.Trigger, "Trig", d => d.Save("TriggerTag", new[] { "a", "b" }), ["TriggerTag"]),
        (MapSection.TriggerEnterDisappear, "Wall", d => d.Save("TriggerEnterDisappearTag", new[] { "a", "b" }), ["TriggerEnterDisappearTag"]),
        (MapSection.WayPoint, "Mark", d =>
        {
            d.Save("WayPointIndex", new[] { 0, 1 });
            d.Save("WayPointStayTime", new[] { 0.5f, 1f });
        }, ["WayPointIndex", "WayPointStayTime"]),
        (MapSection.MovingRoad, "R", d =>
        {
            // One inner array per road, so the outer length matches the two names. The inner
            // numbers are way point indices saved by the WayPoint row.
            d.Save("MovingRoadIndex", new[] { new[] { 0, 1 }, new[] { 1, 0 } });
            d.Save("MovingRoadSpeed", new[] { 1f, 2f });
        }, ["MovingRoadIndex", "MovingRoadSpeed"]),
        (MapSection.JumpBox, "Box", d => d.Save("JumpBoxForce", new[] { 5f, 6f }), ["JumpBoxForce"]),
    ];

    /// <summary>
    /// Each value is tried on each key. Check sends a value without a case of its own to Shorten,
    /// so a new kind needs a case there.
    /// </summary>
    private enum Damage { Missing, Short, WrongType }

    [Fact]
    public void No_damaged_array_of_any_section_stops_the_save_points_and_destination_from_being_placed()
    {
        // Fails when a section is added to MapSection.All without a row in Families, so the table
        // cannot fall behind unnoticed.
        Assert.Equal(MapSection.All.Length, Families.Length);
        var failures = new List<string>();
        foreach (var family in Families)
        {
            // Twelve families give 24 name and transform keys, plus 10 further arrays: 34 keys
            // times three kinds of damage make 102 checks.
            foreach (var key in new[] { family.Section.NameKey, family.Section.TransformKey }.Concat(family.ExtraKeys))
            {
                foreach (var damage in Enum.GetValues<Damage>())
                {
                    var what = $"{key} {damage}";
                    try { Check(family.Section, key, damage, failures, what); }
                    catch (Exception e) { failures.Add($"{what}: {e.GetType().Name}: {e.Message}"); }
                }
            }
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Collects unmet expectations in failures instead of asserting, so one run reports each broken
    /// combination. A fresh kit per call keeps the combinations apart.
    /// </summary>
    private static void Check(MapSection damaged, string key, Damage damage, List<string> failures, string what)
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d =>
        {
            foreach (var f in Families)
            {
                Section(d, f.Section, [f.Name, f.Name], [At(3), At(6)]);
                f.Extras(d);
            }
            d.Save("SavePoint1", At(5, 0, 5));
            // The damage comes after the families are filled; the other way round, the fill would
            // restore the key.
            switch (damage)
            {
                case Damage.Missing: d.DeleteKey(key); break;
                case Damage.WrongType: d.Save(key, "not an array"); break;
                default: Shorten(d, key); break;
            }
        });
        using var log = Log.Capture();
        // The preload handles the static families, such as StoneRoad, which the level loader
        // leaves alone, so both are needed to reach each array.
        StaticPieceLoader.PreLoadNow(Path);
        var loader = kit.LoadLevel(Path);

        if (loader.isMapRefused) failures.Add($"{what}: the map was refused");
        if (!kit.SavePointComponents[0].isEnable) failures.Add($"{what}: save point 1 was not placed");
        if (kit.DestinationComponent!.Transform.Position != new System.Numerics.Vector3(0, 1, 50)) failures.Add($"{what}: the destination was not placed");
        if (log.Lines.Any(l => l.StartsWith(MapLoader.SpawnFailure, StringComparison.Ordinal))) failures.Add($"{what}: spawning failed: " + string.Join(" | ", log.Lines));
        // Without names a section is simply absent, and fewer names make a smaller section: neither is damage.
        bool isDamage = key != damaged.NameKey || damage == Damage.WrongType;
        // Either key will do, because a length mismatch is reported under the section's name key
        // and not under the short array's own.
        if (isDamage && !log.Lines.Any(l => l.Contains($"'{key}'") || l.Contains($"'{damaged.NameKey}'"))) failures.Add($"{what}: no log line names the damage");
    }

    /// <summary>The array one item shorter than the two names.</summary>
    private static void Shorten(KeyedFileCache d, string key)
    {
        // The element type has to stay right, or the loader would meet a wrong type instead of a
        // short array.
        switch (key)
        {
            // The name is P for each family, even where its template is another. Check asks for no
            // log line on a shortened name array.
            case var k when k.EndsWith("Name", StringComparison.Ordinal): d.Save(k, new[] { "P" }); break;
            case var k when k.EndsWith("Transform", StringComparison.Ordinal): d.Save(k, new[] { At(3) }); break;
            case "CustomTextContent" or "TriggerTag" or "TriggerEnterDisappearTag": d.Save(key, new[] { "x" }); break;
            case "CustomTextSize" or "WayPointIndex": d.Save(key, new[] { 1 }); break;
            case "CustomTextColor": d.Save(key, new[] { Color.White }); break;
            case "MovingRoadIndex": d.Save(key, new[] { new[] { 0 } }); break;
            // The remaining keys hold floats: WayPointStayTime, MovingRoadSpeed and JumpBoxForce.
            // A new array of another type needs its own case.
            default: d.Save(key, new[] { 1f }); break;
        }
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Returns the value it was given, so a folder can be created or a process waited for inside an
    /// expression.
    /// </summary>
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
