/*
 * Saves values of many kinds into keyed files, checks that they come back equal, and pins the text
 * such a file holds. Each entry in the case table is an action that calls the generic check, which
 * writes the value, reads it by three routes and deletes the file again. xUnit is given only the
 * case names, and the theory looks the action up by name. A new test class instance, and so a new
 * temporary folder, is made for each test, while the table and the record type registration are
 * static and shared. The facts at the end look at file text and key order instead.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Imaging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Platform.Storage;

/// <summary>A stand-in for the game's map header: twelve text fields, public like the game's.</summary>
public sealed class HeaderRecord
{
    public string AuthorID = "", AuthorName = "", Version = "", Date = "", Difficulty = "", SavePoints = "";
    public string Scene = "", Weight = "", MapID = "", MapName = "", Price = "", Description = "";

    /// <summary>
    /// Quotes, a line break, a minus sign and non-ASCII text are in here so that escaping is
    /// exercised. Only MapID varies, which lets the array case notice two records that changed
    /// places.
    /// </summary>
    public static HeaderRecord Sample(string id) => new()
    {
        AuthorID = "7", AuthorName = "Kelnort", Version = "103", Date = "20240131", Difficulty = "3", SavePoints = "4",
        Scene = "12", Weight = "-5", MapID = id, MapName = "云端 \"Sky\" road", Price = "0", Description = "line1\nline2",
    };

    /// <summary>
    /// The class has no Equals of its own, so the record cases compare these arrays. A field
    /// missing from this list could be lost in storage without a test failing.
    /// </summary>
    public string[] Fields() => [AuthorID, AuthorName, Version, Date, Difficulty, SavePoints, Scene, Weight, MapID, MapName, Price, Description];
}

/// <summary>
/// The numbers matter: the document test expects Rainy to be stored as 2.
/// </summary>
public enum Weather { Sunny = 0, Cloudy = 1, Rainy = 2, Snowy = 3, ThunderStorm = 4 }

public class KeyedFileRoundTripTests : IDisposable
{
    private readonly TempDataFolder folder = new();

    /// <summary>
    /// Runs once, before the first instance is made, so the record type is registered before a
    /// record case saves or loads.
    /// </summary>
    static KeyedFileRoundTripTests() => KeyedFile.RegisterRecordType<HeaderRecord>("TestHeader");

    public void Dispose() => folder.Dispose();

    private static readonly TransformRecord sampleTransform =
        new(new Vector3(1.5f, -2.25f, 1e-7f), Quaternion.CreateFromYawPitchRoll(0.3f, -1.1f, 2.9f), new Vector3(1, 2, 0.5f));

    private static Image SampleImage()
    {
        var img = new Image(3, 2);
        // Width and height differ, and so do the pixels, so swapped axes or channels show up. The
        // pixel at x=2, y=1 gets the bytes 160, 200, 37 and 85 (255 - 80 - 90), and no sum leaves
        // the byte range.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++)
                img.SetPixel(x, y, Color.FromBytes((byte)(x * 80), (byte)(y * 200), (byte)(17 * x + 3), (byte)(255 - 40 * x - 90 * y)));
        return img;
    }

    /// <summary>
    /// DateTime equality looks at ticks alone, so the kind is compared too; otherwise a UTC time
    /// read back as local would pass.
    /// </summary>
    private static void SameInstant(DateTime a, DateTime b) => Assert.Equal((a.Ticks, a.Kind), (b.Ticks, b.Kind));

    /// <summary>
    /// Compares bit patterns because 0f equals -0f as a number, and a lost sign would go unnoticed.
    /// </summary>
    private static void Same(float[] a, float[] b) =>
        Assert.Equal(a.Select(BitConverter.SingleToInt32Bits), b.Select(BitConverter.SingleToInt32Bits));

    /// <summary>
    /// The values have different types, so each is wrapped in an action that fixes T for its own
    /// Check call. Nothing is saved until the theory invokes the action, when the test's folder is
    /// in place. The value 42 has no name in Weather, so it survives only if the number itself is
    /// kept.
    /// </summary>
    private static readonly Dictionary<string, Action> cases = new()
    {
        ["string"] = () => Check("tab\t, quote \", 中文, emoji 🎲"),
        ["string empty"] = () => Check(""),
        ["string null"] = () => Check<string>(null!),
        ["int"] = () => Check(int.MinValue),
        ["int max"] = () => Check(int.MaxValue),
        ["float"] = () => Check(0.1f),
        ["float tiny"] = () => Check(float.Epsilon),
        ["float NaN"] = () => Check(float.NaN),
        ["float -inf"] = () => Check(float.NegativeInfinity),
        ["bool"] = () => { Check(true); Check(false); },
        ["enum"] = () => Check(Weather.ThunderStorm),
        ["enum unnamed value"] = () => Check((Weather)42),
        ["key code"] = () => Check(KeyCode.LeftArrow),
        ["date utc"] = () => Check(new DateTime(2024, 2, 29, 23, 59, 58, DateTimeKind.Utc).AddTicks(1234567), SameInstant),
        ["date unspecified"] = () => Check(new DateTime(1999, 12, 31, 1, 2, 3, DateTimeKind.Unspecified), SameInstant),
        ["date local"] = () => Check(new DateTime(2023, 7, 1, 12, 30, 0, DateTimeKind.Local).AddTicks(17), SameInstant),
        ["float[]"] = () => Check(new[] { 0f, -0f, 1f / 3f, float.MaxValue, float.MinValue, float.PositiveInfinity }, Same),
        ["float[] empty"] = () => Check(Array.Empty<float>(), Same),
        ["int[]"] = () => Check(new[] { 1, -1, int.MaxValue }),
        ["int[][]"] = () => Check(new[] { new[] { 1, 2 }, Array.Empty<int>(), new[] { 3 } }),
        ["string[]"] = () => Check(new[] { "Extras/LifeBall", "", "ScoreBall" }),
        ["color"] = () => Check(new Color(0.1f, 0.2f, 0.3f, 0.4f)),
        ["color[]"] = () => Check(new[] { Color.Red, new Color(0.5f, 0.25f, 0.125f, 0f) }),
        ["vector2"] = () => Check(new Vector2(-1.5f, 3e8f)),
        ["vector3"] = () => Check(new Vector3(1, 2, 3)),
        ["vector4"] = () => Check(new Vector4(1, -2, 3, -4)),
        ["quaternion"] = () => Check(Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1, 2, 3)), 1.234f)),
        ["vector3[]"] = () => Check(new[] { Vector3.UnitX, new Vector3(0.1f, 0.2f, 0.3f) }),
        ["transform"] = () => Check(sampleTransform),
        ["transform[]"] = () => Check(new[] { sampleTransform, TransformRecord.Identity }),
        ["bytes"] = () => Check(new byte[] { 0, 255, 1, 2, 3, 0x7B }),
        ["image"] = () => Check(SampleImage(), (a, b) =>
        {
            // Size is checked apart from the pixels, since a 3 by 2 and a 2 by 3 image hold
            // equally many.
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
            Assert.Equal(a.Pixels, b.Pixels);
        }),
        ["record"] = () => Check(HeaderRecord.Sample("100001"), (a, b) => Assert.Equal(a.Fields(), b.Fields())),
        ["record[]"] = () => Check(new[] { HeaderRecord.Sample("1"), HeaderRecord.Sample("2") },
            (a, b) => Assert.Equal(a.Select(r => r.Fields()), b.Select(r => r.Fields()))),
    };

    /// <summary>
    /// Taken from the table's keys, so a new entry there becomes a test without further work.
    /// </summary>
    public static TheoryData<string> Cases => new(cases.Keys);

    /// <summary>
    /// Saves the value into a file that already holds other entries, then reads it back three ways:
    /// the static API, a cache made from the file, and the cache written out again with Sync.
    /// </summary>
    private static void Check<T>(T value, Action<T, T>? same = null)
    {
        // Assert.Equal goes through arrays element by element, which suits most cases; types
        // without value equality, or with too loose a one, pass their own comparison.
        same ??= (a, b) => Assert.Equal(a, b);
        const string path = "PersonalData/RoundTrip.bdt";
        // The value gets a neighbour on either side, so one written badly enough to spoil the
        // entries around it is caught by the last two asserts.
        KeyedFile.Save("before", 1, path);
        KeyedFile.Save("v", value, path);
        KeyedFile.Save("after", "x", path);

        same(value, KeyedFile.Load<T>("v", path));
        var cache = new KeyedFileCache(path);
        same(value, cache.Load<T>("v"));

        // A new key is used so that the entry saved earlier under "v" cannot answer for what Sync
        // wrote.
        cache.Save("again", value);
        cache.Sync();
        same(value, KeyedFile.Load<T>("again", path));
        Assert.Equal(1, KeyedFile.Load<int>("before", path));
        Assert.Equal("x", KeyedFile.Load<string>("after", path));
        // The bool case calls Check twice in one test, and the second call must start without the
        // file.
        KeyedFile.DeleteFile(path);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_type_round_trips(string name) => cases[name]();

    [Fact]
    public void The_file_is_the_documented_compact_json_document()
    {
        KeyedFile.Save("Life", 3, "f.bdt");
        KeyedFile.Save("LevelInfoWeather", Weather.Rainy, "f.bdt");
        var text = File.ReadAllText(folder.DataPath("f.bdt"));
        // The whole text is compared, so added whitespace, reordered properties or an enum stored
        // by member name would each fail.
        Assert.Equal(
            "{\"format\":\"rolvia-keyed\",\"version\":1,\"entries\":{\"Life\":{\"type\":\"int\",\"value\":3},"
            + "\"LevelInfoWeather\":{\"type\":\"enum\",\"enum\":\"Weather\",\"value\":2}}}",
            text);
    }

    [Fact]
    public void Entries_keep_their_order_and_untouched_entries_are_kept_byte_for_byte()
    {
        KeyedFile.Save("a", new[] { 0.1f, 0.2f }, "f.bdt");
        KeyedFile.Save("b", "two", "f.bdt");
        KeyedFile.Save("c", 3, "f.bdt");
        var before = File.ReadAllText(folder.DataPath("f.bdt"));
        // Saving an equal value over the middle entry must neither move it to the end nor alter
        // the text of its neighbours.
        KeyedFile.Save("b", "two", "f.bdt");
        Assert.Equal(before, File.ReadAllText(folder.DataPath("f.bdt")));
        Assert.Equal(["a", "b", "c"], KeyedFile.GetKeys("f.bdt"));

        KeyedFile.DeleteKey("b", "f.bdt");
        Assert.Equal(["a", "c"], KeyedFile.GetKeys("f.bdt"));
        Assert.False(KeyedFile.KeyExists("b", "f.bdt"));
        Assert.True(KeyedFile.KeyExists("c", "f.bdt"));
    }
}
