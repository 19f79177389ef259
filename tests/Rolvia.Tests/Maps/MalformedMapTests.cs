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
            d.DeleteKey(key);
            if (wrongType) d.Save(key, "surprise");
            Section(d, MapSection.Extras, ["A"]);
        });
        using var log = Log.Capture();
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
            Section(d, MapSection.Extras, ["A", "A", "A"], [At(1), At(2)]);
            Section(d, MapSection.CustomText, ["Sign", "Sign", "Sign"]);
            d.Save("CustomTextContent", new[] { "one", "two", "three" });
            d.Save("CustomTextSize", new[] { 10, 20 });
            d.Save("CustomTextColor", new[] { Color.White, Color.White, Color.White });
            Section(d, MapSection.WayPoint, ["Mark", "Mark", "Mark"]);
            d.Save("WayPointIndex", new[] { 1, 2, 3 });
            d.Save("WayPointStayTime", new[] { 0.5f });
            Section(d, MapSection.JumpBox, ["Box", "Box"]); // no force array at all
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
        foreach (var key in new[] { "ExtrasName", "CustomTextName", "WayPointName", "JumpBoxName", "MachineryName" })
            Assert.Single(log.Lines, l => l.Contains($"'{key}'") && l.Contains("skipped"));
    }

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

    [Fact]
    public void AnAbsurdDestinationRefusesTheMap()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d => d.Save("Destination", new TransformRecord(new Vector3(0, float.NaN, 0), Quaternion.Identity, Vector3.One)));
        using var log = Log.Capture();
        Assert.True(kit.LoadLevel(Path).isMapRefused);
        Assert.Single(log.Lines, l => l.Contains("refused") && l.Contains("'Destination'"));
    }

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
            d.Save("MapItem", new MapItem { MapID = null!, AuthorName = null!, MapName = "X", Difficulty = "1" });
            d.Save("LevelInfoTime", (Levelnfo.LevelTime)42);
            d.Save("InitialBallType", (GE.BallType)(-3));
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
        Prefs.Save();
        Assert.Equal(before, File.ReadAllBytes(full));
        Assert.Equal(filesBefore, Directory.GetFiles(kit.Assets, "*", SearchOption.AllDirectories).Length);
    }
}

internal static class TestExtensions
{
    public static T Also<T>(this T value, Action<T> act)
    {
        act(value);
        return value;
    }
}
