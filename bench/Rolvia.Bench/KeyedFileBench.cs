/*
 * Times saving and loading keyed files under a temporary data folder, which is removed at the end.
 * The steps run in order on shared files: the first save puts the transforms into the big file
 * before they are loaded, and the fill step leaves the 5,000 small entries that the later steps
 * read. Report measures a repeated action and prints its median, while Snapshots keeps its own
 * timing loop because it alternates two ways of saving and must wait between turns.
 */
using System.Numerics;
using Rolvia.Platform.Storage;

namespace Rolvia.Bench;

/// <summary>
/// Keyed save files at map size: one entry holding 5,000 transform records (a big course section),
/// and a file of 5,000 small entries (a user data file after years of play).
/// </summary>
public sealed class KeyedFileBench : IBench
{
    public string Name => "keyedfile";
    public string Description => "keyed file save/load: 5,000 transform records in one entry; 5,000 small entries";

    public void Run(string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "rolvia-bench-" + Guid.NewGuid().ToString("N"));
        // The override comes before any save, so the relative paths used below resolve under this
        // unique folder. It is undone before the folder is deleted, even when a measurement
        // throws.
        DataFolder.Override(root);
        try
        {
            Bench();
        }
        finally
        {
            DataFolder.ResetOverride();
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Bench()
    {
        // The fixed seed gives the same records on each run, so file sizes and timings can be
        // compared between runs.
        var rng = new Random(1234);
        // NextDouble lies in [0, 1), so the values run from -100 up to 100.
        float F() => (float)(rng.NextDouble() * 200 - 100);
        var transforms = new TransformRecord[5000];
        for (int i = 0; i < transforms.Length; i++)
            transforms[i] = new TransformRecord(new Vector3(F(), F(), F()),
                Quaternion.Normalize(new Quaternion(F(), F(), F(), F())), new Vector3(1, 1, F()));
        // Only 40 distinct names occur, each 125 times: index 41 gives Road1 again.
        var names = Enumerable.Range(0, 5000).Select(i => "Road" + (i % 40)).ToArray();

        const string big = "Maps/Big.rolviamap";
        // These two entries are written first, so the timed save below works on a file that
        // already holds other entries.
        KeyedFile.Save("MapItem", "header", big);
        KeyedFile.Save("StoneRoadName", names, big);
        Report("transforms x5000: save entry", () => KeyedFile.Save("StoneRoadTransform", transforms, big));
        Report("transforms x5000: load entry", () => KeyedFile.Load<TransformRecord[]>("StoneRoadTransform", big));
        // A new cache is built in each run, so opening the file is part of the time, unlike a load
        // from a cache already open.
        Report("transforms x5000: cache open + load", () => new KeyedFileCache(big).Load<TransformRecord[]>("StoneRoadTransform"));
        Console.WriteLine($"  file size {new FileInfo(DataFolder.GetFullPath(big)).Length / 1024.0:F0} KiB");

        var enc = KeyedFileSettings.Enciphered("bench");
        // The enciphered copy has a file of its own, and the load must pass the same settings as
        // this untimed save.
        KeyedFile.Save("StoneRoadTransform", transforms, "Maps/BigEnc.rolviamap", enc);
        Report("transforms x5000, enciphered: load entry", () => KeyedFile.Load<TransformRecord[]>("StoneRoadTransform", "Maps/BigEnc.rolviamap", enc));

        const string many = "PersonalData/Many.bdt";
        Report("5000 small entries: fill cache + sync", () =>
        {
            var c = new KeyedFileCache(many);
            // Clearing first makes each run fill the cache from empty rather than overwrite what
            // the previous run synced.
            c.Clear();
            for (int i = 0; i < 5000; i++) c.Save("HS" + (100000 + i), i * 7);
            c.Sync();
        }, samples: 21);
        Report("5000 small entries: cache open + load all", () =>
        {
            var c = new KeyedFileCache(many);
            long sum = 0;
            for (int i = 0; i < 5000; i++) sum += c.Load<int>("HS" + (100000 + i));
            // The values 0, 7, 14 and so on add up to 87,482,500, so a zero sum means the entries
            // did not come back.
            if (sum == 0) throw new InvalidOperationException();
        }, samples: 21);
        Report("5000 small entries: load one entry", () => KeyedFile.Load("HS102500", many, 0));
        // Each run is a load followed by a save, so the figure covers both. The entry is absent at
        // first and counts up from the fallback 0.
        Report("5000 small entries: save one entry (counter update)", () =>
            KeyedFile.Save("Stat_DeathCount", KeyedFile.Load("Stat_DeathCount", many, 0) + 1, many));
        Console.WriteLine($"  file size {new FileInfo(DataFolder.GetFullPath(many)).Length / 1024.0:F0} KiB");

        Snapshots();
    }

    /// <summary>
    /// What a save point costs the game thread: its snapshot gathered into a progress file holding
    /// every other snapshot of the course, then saved straight to the disk or handed to the save
    /// writer. The two ways take turns, so both meet the same load; the writer is let finish between
    /// turns, untimed, as it is between two save points.
    /// </summary>
    private static void Snapshots()
    {
        const string progress = "PersonalData/100006.bdt";
        string[] suffixes = ["Keys", "Durability", "Temperature", "Life", "Time", "BallType", "SaveTime", "Score"];
        var seed = new KeyedFileCache(progress);
        // Ten points, two variants and eight suffixes make 160 entries. A snapshot then rewrites
        // eight existing keys of point 3, so the file keeps its entry count from turn to turn.
        for (int p = 1; p <= 10; p++)
            foreach (var easy in new[] { "", "EZ" })
                foreach (var s in suffixes) seed.Save("100006HSSP" + p + s + easy, p * 10);
        seed.Sync();
        void Snapshot(bool direct)
        {
            // The cache is opened afresh for each snapshot, so the time includes opening the file
            // as well as the eight saves.
            var file = new KeyedFileCache(progress);
            file.Save("100006HSSP3Keys", 1);
            file.Save("100006HSSP3Durability", 71.5f);
            file.Save("100006HSSP3Temperature", 24f);
            file.Save("100006HSSP3Life", 2);
            file.Save("100006HSSP3Time", 81234);
            file.Save("100006HSSP3BallType", 3);
            file.Save("100006HSSP3SaveTime", DateTime.Now);
            file.Save("100006HSSP3Score", 1234.5f);
            if (direct) file.Sync();
            else KeyedFileWriter.Sync(file);
        }
        // Index 0 holds the direct saves and index 1 those through the writer; the labels printed
        // below rely on that order.
        var times = new[] { new List<double>(), new List<double>() };
        for (int i = 0; i < 51; i++)
            for (int way = 0; way < 2; way++)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Snapshot(direct: way == 0);
                double ms = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // The first five rounds warm up both ways and are dropped, leaving 46 times each.
                if (i >= 5) times[way].Add(ms);
                KeyedFileWriter.Flush();
            }
        foreach (var (way, t) in new[] { ("straight to the disk", times[0]), ("through the save writer", times[1]) })
        {
            t.Sort();
            Console.WriteLine($"{"save point snapshot, " + way,-55} median {t[t.Count / 2],8:F3} ms  (min {t[0]:F3}, max {t[^1]:F3})");
        }
    }

    /// <summary>
    /// Runs the action ten times untimed before sampling, then converts the microseconds from
    /// Measure to milliseconds.
    /// </summary>
    private static void Report(string what, Action op, int samples = 41)
    {
        var r = Measure.Run(op, warmup: 10, samples: samples);
        Console.WriteLine($"{what,-55} median {r.MedianUs / 1000.0,8:F3} ms  (min {r.MinUs / 1000.0:F3}, max {r.MaxUs / 1000.0:F3})  {r.BytesPerOp / 1024.0,9:F1} KiB allocated/op");
    }
}
