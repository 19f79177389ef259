/*
 * Writes a map file of n identical pickups into a temporary folder, points the built-in resources
 * at that folder, and times loading the map into a scene. The file is written once and shared by
 * the samples, while the engine host is created anew for each. The override has to be in place
 * before the loads, and the finally block undoes it and deletes the folder even when a load
 * throws.
 */
using System.Diagnostics;
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Bench;

/// <summary>
/// A map of many pickups (the costliest pieces a map can hold in numbers) loaded into a real level:
/// the cost a custom map can put on the player's machine within the loader's piece limit.
/// </summary>
public sealed class PickupLoadBench : IBench
{
    public string Name => "pickups";
    public string Description => "load a map of N life balls (default 5,000) into a real level (median ms; args: N [samples])";

    public void Run(string[] args)
    {
        // A missing or non-numeric argument falls back to the default rather than failing.
        int n = args.Length > 0 && int.TryParse(args[0], out var count) ? count : 5000;
        int samples = args.Length > 1 && int.TryParse(args[1], out var s) ? s : 7;
        GameTypes.Register();
        Log.WriteToConsole = false;
        var temp = Path.Combine(Path.GetTempPath(), "rolvia-pickups-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(temp, "Level"));
            BuiltInResources.Override(temp);
            var doc = new KeyedFileCache("Level/new.bytes", KeyedFileSettings.BuiltIn);
            doc.Save("MapItem", new MapItem { AuthorName = "Bench", MapName = "Pickups", MapID = "900001", Difficulty = "1", SavePoints = "0", Scene = "1" });
            doc.Save("LevelInfoTime", Levelnfo.LevelTime.Daytime);
            doc.Save("LevelInfoWeather", Levelnfo.LevelWeather.Sunny);
            doc.Save("Destination", new TransformRecord(new Vector3(0, 0, 50), Quaternion.Identity, Vector3.One));
            doc.Save("ExtrasName", Enumerable.Repeat("LifeBall", n).ToArray());
            // Lays the pickups out in rows of 100, 3 units apart, one transform per name above: i
            // = 250 gives x = 150, z = 6.
            doc.Save("ExtrasTransform", Enumerable.Range(0, n).Select(i => new TransformRecord(new Vector3(i % 100 * 3, 1, i / 100 * 3), Quaternion.Identity, Vector3.One)).ToArray());
            File.WriteAllBytes(Path.Combine(temp, "Level", "Pickups.bytes"), doc.GetRawBytes());

            var times = new double[samples];
            for (int i = 0; i < samples; i++)
            {
                using var host = new HeadlessHost(rethrowComponentErrors: true);
                GameScenes.Register(host.Engine);
                Prefs.SetString(PrefsKeys.TargetFilePath, "Level/Pickups.bytes");
                Prefs.SetString(PrefsKeys.TargetScene, LevelScenes.SceneName(1));
                // Collects the garbage left by setup and the previous sample before the clock
                // starts.
                GC.Collect();
                long t0 = Stopwatch.GetTimestamp();
                StaticPieceLoader.PreLoadNow("Level/Pickups.bytes");
                host.Load(LevelScenes.SceneName(1));
                host.Frames(1);
                // Read before the host is disposed at the end of the iteration, so teardown is not
                // counted.
                times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            Array.Sort(times);
            Console.WriteLine($"pickups: {n} life balls, min {times[0]:F0} ms, max {times[^1]:F0} ms ({samples} samples, each in a fresh engine)");
            // With the times sorted, 7 samples give times[3]; an even count takes the upper of the
            // middle two.
            Console.WriteLine($"pickups: median {times[samples / 2]:F0} ms to load");
        }
        finally
        {
            BuiltInResources.ResetOverride();
            // An IOException while deleting is swallowed, so a file still in use leaves the folder
            // behind without failing the run.
            try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }
    }
}
