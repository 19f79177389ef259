/*
 * Feeds damaged maps to the level loaders and counts how each one ends. Every round picks a
 * built-in map, mutates its bytes, writes them to the one file that a temporary asset folder
 * offers, and loads that file in a headless game. One random generator makes all the choices, so
 * the order of its calls is part of what a seed means. The engine is shared between rounds but
 * replaced at intervals and after every failure, and the temporary folder and the asset override
 * are undone at the end.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Kelnort.Rolvia;
using Rolvia.CourseBuilder;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Bench;

/// <summary>
/// Mutated maps through the whole loading path of a level: the static preload, a real game scene with
/// its map loader, and a few frames of play. Each map starts from a built-in course and gets a few
/// mutations, from flipped bytes and cut files to entries deleted, retyped, emptied, lengthened or
/// filled with absurd values. A map is accepted (loaded), refused (the loader said no, with its log
/// line) or failed (an exception escaped, a section could not be spawned, or the course was left
/// without its destination). Deterministic for a given seed.
/// </summary>
public sealed class FuzzBench : IBench
{
    public string Name => "fuzz";
    public string Description => "N mutated maps through the loaders: accepted, refused, failed (args: N [seed])";

    private const string FuzzPath = "Level/Fuzz.bytes";
    /// <summary>Frames played after each load, so spawned pieces wake, start and update with what the map gave them.</summary>
    private const int FramesPerMap = 4;

    public void Run(string[] args)
    {
        // An argument that is missing or is not a whole number falls back to the default.
        int n = args.Length > 0 && int.TryParse(args[0], out var count) ? count : 1000;
        int seed = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 20261224;
        GameTypes.Register();
        Log.WriteToConsole = false;
        var root = CourseBuild.FindRepositoryRoot(AppContext.BaseDirectory) ?? CourseBuild.FindRepositoryRoot(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("run the bench inside the repository");
        var temp = Path.Combine(Path.GetTempPath(), "rolvia-fuzz-" + Guid.NewGuid().ToString("N"));
        var assets = Path.Combine(temp, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Level"));
        // Sorted because the file system promises no order: rng picks seeds by index, so another
        // order would give other maps for the same seed.
        var seeds = Directory.GetFiles(Path.Combine(root, "assets", "Level"), "*.bytes").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        BuiltInResources.Override(assets);
        // Every draw moves the sequence on, so map 500 depends on all the draws before it. Adding
        // or removing one changes every later map of a given seed.
        var rng = new Random(seed);
        int accepted = 0, refused = 0, failed = 0;
        var failures = new Dictionary<string, int>(StringComparer.Ordinal);
        var times = new List<double>(n);
        HeadlessHost? host = null;
        try
        {
            for (int i = 0; i < n; i++)
            {
                // A fresh engine now and then keeps one map's leftovers from colouring the next hundred.
                if (host == null || i % 250 == 0)
                {
                    host?.Dispose();
                    host = NewHost();
                }
                var bytes = Mutate(seeds[rng.Next(seeds.Length)], rng);
                // Each map overwrites the last under the same path, so a map must be loaded before
                // the next is written.
                File.WriteAllBytes(Path.Combine(assets, FuzzPath), bytes);
                long t0 = Stopwatch.GetTimestamp();
                var (outcome, why) = LoadOne(host);
                // Refused and failed maps are timed too. A refusal's time includes waiting for its
                // fade and an accepted map's its frames of play; replacing the host after a
                // failure is not counted.
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                switch (outcome)
                {
                    case 0: accepted++; break;
                    case 1: refused++; break;
                    default:
                        failed++;
                        failures[why] = failures.GetValueOrDefault(why) + 1;
                        // Only the first map for each reason is kept. It goes beside the temporary
                        // asset folder, not inside it, so the clean-up below leaves it for study.
                        if (failures[why] == 1) File.WriteAllBytes(Path.Combine(Path.GetTempPath(), $"rolvia-fuzz-failed-{i}.bytes"), bytes);
                        // A failure may have stopped the load halfway, so the next map gets a new
                        // engine rather than what is left of this one.
                        host.Dispose();
                        host = NewHost();
                        break;
                }
            }
        }
        finally
        {
            host?.Dispose();
            BuiltInResources.ResetOverride();
            try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }
        times.Sort();
        foreach (var (why, k) in failures.OrderByDescending(f => f.Value)) Console.WriteLine($"  failed {k}x: {why}");
        // For an even count this is the upper of the two middle values: of 1000 times, index 500.
        if (times.Count > 0) Console.WriteLine($"fuzz: load median {times[times.Count / 2]:F1} ms, max {times[^1]:F1} ms (seed {seed})");
        Console.WriteLine($"fuzz: {n} maps, {accepted} accepted, {refused} refused, {failed} failed");
    }

    private static HeadlessHost NewHost()
    {
        // Component errors must be rethrown, or an exception in a spawned piece would not reach
        // the catch in LoadOne and be counted as a failure.
        var host = new HeadlessHost(rethrowComponentErrors: true);
        GameScenes.Register(host.Engine);
        // An empty scene under the name the refusal goes to, so that it has somewhere to end
        // without a menu being built.
        host.Engine.Scenes.Register(MapLoader.RefusalScene, _ => { });
        return host;
    }

    /// <summary>0 accepted, 1 refused, 2 failed (with the reason).</summary>
    private static (int, string) LoadOne(HeadlessHost host)
    {
        // Captures the log for this map alone; spawn failures are found by reading it, since they
        // are logged rather than thrown.
        using var log = Log.Capture();
        try
        {
            StaticPieceLoader.DestroyAll();
            // Set again for every map, because the host is reused and values left by the previous
            // load would otherwise carry over.
            Prefs.SetString(PrefsKeys.TargetFilePath, FuzzPath);
            Prefs.SetString(PrefsKeys.TargetScene, LevelScenes.SceneName(1));
            Prefs.SetInt(PrefsKeys.LoseLife, 0);
            Prefs.SetInt(PrefsKeys.TargetProgress, 0);
            StaticPieceLoader.PreLoadNow(FuzzPath);
            host.Load(LevelScenes.SceneName(1));
            var loader = SceneObject.Find(MapLoader.ObjectName)?.GetComponent<MapLoader>();
            if (loader == null) return (2, "the level has no map loader");
            // Asked before the destination check below; a refused map would otherwise be in danger
            // of counting as a failure for having none.
            if (loader.isMapRefused)
            {
                // The refusal fades back to the menu; let it finish before the next map's level is built.
                host.Until(() => !host.Engine.Scenes.Fader.IsFading, 1000);
                return (1, "");
            }
            host.Frames(FramesPerMap);
            // Keeps only the text after "': ", so that the same fault in differently named pieces
            // adds up under one reason.
            if (log.Lines.FirstOrDefault(l => l.StartsWith(MapLoader.SpawnFailure, StringComparison.Ordinal)) is { } spawn)
                return (2, spawn[(spawn.IndexOf("': ", StringComparison.Ordinal) + 3)..]);
            // Checked after the frames have run, so a destination that is switched off during them
            // counts as a failure as well.
            var destination = SceneObject.FindObjectOfType<Destination>();
            if (destination == null || !destination.SceneObject.ActiveInHierarchy)
                return (2, $"no destination in '{host.Engine.Scenes.ActiveSceneName}' ({(destination == null ? "none" : "inactive")}): " + string.Join(" | ", log.Lines.TakeLast(3)));
            return (0, "");
        }
        catch (Exception e)
        {
            // Unwraps the engine's own exception so that failures group by the real error, and
            // adds the first stack line inside the game's namespace to tell apart equal messages
            // from different places.
            var inner = e is ComponentException { InnerException: { } ie } ? ie : e;
            var at = inner.StackTrace?.Split('\n').FirstOrDefault(l => l.Contains("Kelnort.Rolvia", StringComparison.Ordinal))?.Trim() ?? "";
            return (2, $"{inner.GetType().Name}: {inner.Message} {at}");
        }
    }

    // ---- mutations ----

    private static byte[] Mutate(byte[] original, Random rng)
    {
        // One map in ten gets flipped bytes, one in ten is cut short, and the other eight have
        // their entries edited.
        int kind = rng.Next(10);
        if (kind == 0) return FlipBytes(original, rng);
        // The cut length runs from 0 to one less than the whole, so the result can be empty but is
        // never complete.
        if (kind == 1) return original[..rng.Next(original.Length)];
        JsonNode doc;
        // A seed that does not parse, or has no entries object, still yields a mutated map by way
        // of flipped bytes.
        try { doc = JsonNode.Parse(original)!; }
        catch (System.Text.Json.JsonException) { return FlipBytes(original, rng); }
        if (doc["entries"] is not JsonObject entries) return FlipBytes(original, rng);
        int rounds = 1 + rng.Next(4);
        for (int r = 0; r < rounds; r++) MutateEntries(entries, rng);
        var bytes = Encoding.UTF8.GetBytes(doc.ToJsonString());
        // One edited map in twelve has bytes flipped on top, which can leave it invalid as JSON.
        return rng.Next(12) == 0 ? FlipBytes(bytes, rng) : bytes;
    }

    private static byte[] FlipBytes(byte[] original, Random rng)
    {
        var b = (byte[])original.Clone();
        int flips = 1 + rng.Next(8);
        // The new byte may equal the old one, so a flip can change nothing. The length test
        // matters because an empty array has no index 0 to write to.
        for (int i = 0; i < flips && b.Length > 0; i++) b[rng.Next(b.Length)] = (byte)rng.Next(256);
        return b;
    }

    private static readonly string[] TypeNames =
        ["int", "float", "string", "bool", "enum", "float[]", "int[]", "int[][]", "string[]", "color", "color[]", "vector3", "vector3[]", "transform", "transform[]", "MapItem", "bytes", "nonsense"];

    /// <summary>
    /// Section names come from MapSection.All, so a section added there is fuzzed without a change
    /// here; the keys listed by hand are not.
    /// </summary>
    private static readonly string[] SectionKeys = MapSection.All.SelectMany(s => new[] { s.NameKey, s.TransformKey })
        .Concat(["CustomTextContent", "CustomTextSize", "CustomTextColor", "TriggerTag", "TriggerEnterDisappearTag", "WayPointIndex", "WayPointStayTime", "MovingRoadIndex", "MovingRoadSpeed", "JumpBoxForce"])
        .Concat(Enumerable.Range(1, 10).Select(k => "SavePoint" + k)).Concat(["InitialBallType", "LevelInfoTime", "LevelInfoWeather", "Destination", "MapItem"]).ToArray();

    private static void MutateEntries(JsonObject entries, Random rng)
    {
        var keys = entries.Select(p => p.Key).ToList();
        // Often a key the loaders know, whether or not this map has it.
        string key = rng.Next(3) == 0 || keys.Count == 0 ? SectionKeys[rng.Next(SectionKeys.Length)] : keys[rng.Next(keys.Count)];
        // Null when the map lacks the key or holds something other than an object there. Retyping
        // then creates an entry, while the other cases leave the map as it is.
        var entry = entries[key] as JsonObject;
        switch (rng.Next(8))
        {
            case 0:
                entries.Remove(key);
                break;
            case 1:
                // Only the type changes; the value stays, so the two can disagree, such as "int"
                // over an array.
                if (entry != null) entry["type"] = TypeNames[rng.Next(TypeNames.Length)];
                else entries[key] = new JsonObject { ["type"] = TypeNames[rng.Next(TypeNames.Length)], ["value"] = RandomValue(rng, 2) };
                break;
            case 2:
                if (entry != null) entry["value"] = RandomValue(rng, 2);
                break;
            // Five draws in eight land here and change something inside the value, leaving the
            // entry's outline intact so that the damage gets deeper into the loaders.
            default:
                if (entry?["value"] is JsonArray array) MutateArray(array, rng);
                else if (entry?["value"] is JsonObject obj && obj.Count > 0)
                {
                    var field = obj.ElementAt(rng.Next(obj.Count)).Key;
                    obj[field] = RandomValue(rng, 1);
                }
                else if (entry != null) entry["value"] = RandomValue(rng, 2);
                break;
        }
    }

    private static void MutateArray(JsonArray array, Random rng)
    {
        switch (rng.Next(6))
        {
            // Goes on with a chance of two in three after each removal, which takes out two
            // elements on average if the array is long enough.
            case 0:
                while (array.Count > 0 && rng.Next(3) != 0) array.RemoveAt(rng.Next(array.Count));
                break;
            case 1:
                // One time in three up to 1999 copies, otherwise one to five.
                int copies = rng.Next(3) == 0 ? rng.Next(2000) : 1 + rng.Next(5);
                // A JSON node can have only one parent, so it must be cloned before it is added
                // again; adding the node itself would throw.
                for (int i = 0; i < copies && array.Count > 0; i++) array.Add(array[rng.Next(array.Count)]?.DeepClone());
                break;
            case 2:
                if (array.Count > 0) array[rng.Next(array.Count)] = RandomValue(rng, 2);
                break;
            case 3:
                // Reach into a nested array (a placement, a colour, a loop of way points).
                if (array.Count > 0 && array[rng.Next(array.Count)] is JsonArray inner && inner.Count > 0)
                    inner[rng.Next(inner.Count)] = RandomNumber(rng);
                break;
            case 4:
                array.Clear();
                break;
            default:
                if (array.Count > 1)
                {
                    // Both clones are made before either slot is written, so neither value is
                    // lost. The two indexes can be equal, and then nothing changes.
                    int a = rng.Next(array.Count), b = rng.Next(array.Count);
                    (array[a], array[b]) = (array[b]?.DeepClone(), array[a]?.DeepClone());
                }
                break;
        }
    }

    /// <summary>
    /// NaN and Infinity are written as strings because JSON has no number for them. The last case
    /// gives ordinary values from -1000 up to 1000.
    /// </summary>
    private static JsonNode? RandomNumber(Random rng) => rng.Next(8) switch
    {
        0 => JsonValue.Create(double.MaxValue),
        1 => JsonValue.Create(-1e30),
        2 => JsonValue.Create("NaN"),
        3 => JsonValue.Create("Infinity"),
        4 => JsonValue.Create(int.MinValue),
        5 => JsonValue.Create(0),
        6 => JsonValue.Create(-1),
        _ => JsonValue.Create(rng.NextDouble() * 2000 - 1000),
    };

    /// <summary>
    /// The depth bounds the nesting: at 0 only the first five cases can be drawn, none of which is
    /// a container. From depth 2 the deepest result is a container in a container, such as [{"x":
    /// 5}].
    /// </summary>
    private static JsonNode? RandomValue(Random rng, int depth) => rng.Next(depth > 0 ? 8 : 5) switch
    {
        0 => null,
        1 => JsonValue.Create(rng.Next(3) == 0 ? "../../etc/passwd" : rng.Next(2) == 0 ? "A\n\u0007\u001b[31mB" : "P"),
        2 => RandomNumber(rng),
        3 => JsonValue.Create(rng.Next(2) == 0),
        4 => JsonValue.Create(rng.Next(-5, 100)),
        5 => new JsonObject { ["x"] = RandomValue(rng, depth - 1) },
        6 => new JsonArray(Enumerable.Range(0, rng.Next(12)).Select(_ => RandomValue(rng, depth - 1)).ToArray()),
        _ => new JsonArray(Enumerable.Range(0, 10).Select(_ => RandomNumber(rng)).ToArray()),
    };
}
