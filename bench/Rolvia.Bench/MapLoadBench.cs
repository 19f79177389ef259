using System.Diagnostics;
using System.Text;
using Kelnort.Rolvia;
using Rolvia.CourseBuilder;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Bench;

/// <summary>
/// Loading a course as a level does: the loading screen's static preload (file read, parse,
/// templates instantiated), the game scene's map loader (the other sections, save points,
/// destination), the physics shapes and the renderer's merged chunk meshes. Each sample starts from
/// a fresh engine; piece meshes are made once per process, so the first sample is reported apart.
/// </summary>
public sealed class MapLoadBench : IBench
{
    public string Name => "mapload";
    public string Description => "load and spawn the largest built-in course and a 3,000-piece course (median ms)";

    public void Run(string[] args)
    {
        GameTypes.Register();
        Log.WriteToConsole = false;
        var root = CourseBuild.FindRepositoryRoot(AppContext.BaseDirectory) ?? CourseBuild.FindRepositoryRoot(Directory.GetCurrentDirectory())
            ?? throw new InvalidOperationException("run the bench inside the repository");
        var temp = Path.Combine(Path.GetTempPath(), "rolvia-mapload-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The built-in courses, and a long generated one beside them.
            var assets = Path.Combine(temp, "assets");
            CopyDirectory(Path.Combine(root, "assets"), assets);
            var big = CourseCompiler.Compile(CourseScript.Parse("Level900", "Level900.course", LongCourse(3000)), CourseCompiler.Hard);
            File.WriteAllBytes(Path.Combine(assets, "Level", "Level900.bytes"), big.MapBytes);
            BuiltInResources.Override(assets);

            // The heaviest by everything its map spawns (static pieces, machinery, extras), not by the road alone.
            var largest = BuiltInResources.GetFiles("Level", "*.bytes")
                .Where(f => f != "Level/Level900.bytes")
                .OrderByDescending(f => EntryCount(f)).First();
            // "first" is a child's errand: one load of the long course in a process of its own, the
            // only way to a fresh process's first load. The parent asks several children for their
            // figure and reports the median.
            if (args.Contains("first"))
            {
                double cpu0 = ThreadCpuMs();
                double once = LoadOnce("Level/Level900.bytes", out var split);
                double cpu = ThreadCpuMs() - cpu0;
                Console.WriteLine($"  first load's split: {Split(split)}; {lastAllocated / 1e6:F0} MB allocated, {lastCollections} collections pausing every thread {lastPauseMs:F1} ms; {lastJitMethods} methods compiled by the JIT on the loading thread, {lastJitMs:F1} ms; the loading thread ran {cpu:F0} ms of it");
                Console.WriteLine($"{FirstLine}{once:F1} ms");
                return;
            }
            Report("Level/Level900.bytes", samples: 25);
            TreeAlike("Level/Level900.bytes");
            double heaviest = Report(largest, samples: 30);
            Console.WriteLine($"heaviest built-in course {largest}: static preload + loader median {heaviest:F1} ms");
            int runs = args.Select(a => a.StartsWith("runs=") && int.TryParse(a[5..], out int r) ? r : 0).FirstOrDefault(r => r > 0, 7);
            var (firsts, threadMs) = FreshProcessFirstLoads(runs);
            Console.WriteLine($"fresh processes: {firsts.Count} first loads, min {firsts[0]:F1} ms, max {firsts[^1]:F1} ms, the loading thread's own processor time median {threadMs[threadMs.Count / 2]:F0} ms; the game's code {(CompiledAhead() ? "compiled ahead (ReadyToRun)" : "compiled by the JIT: publish the bench for the release's figure")}");
            Console.WriteLine($"{FirstLine}{firsts[firsts.Count / 2]:F1} ms");
        }
        finally
        {
            BuiltInResources.ResetOverride();
            try { Directory.Delete(temp, recursive: true); } catch (IOException) { }
        }
    }

    private static int PieceCount(string file)
    {
        var map = MapFile.Open(file, KeyedFileSettings.BuiltIn)!;
        return MapSection.Statics.Sum(s => SectionData.Read(map, s)?.Count ?? 0);
    }

    private static int EntryCount(string file)
    {
        var map = MapFile.Open(file, KeyedFileSettings.BuiltIn)!;
        return MapSection.All.Sum(s => SectionData.Read(map, s)?.Count ?? 0);
    }

    private const string FirstLine = "mapload first: ";

    // The course's static shapes go into the physics tree in one go; the tree that builds should be
    // as quick to search as Jitter's own, one shape at a time (its surface-area cost, lower is better).
    private static void TreeAlike(string file)
    {
        var cost = new double[2];
        var ms = new double[2][];
        for (int way = 0; way < 2; way++)
        {
            ms[way] = new double[9];
            for (int i = 0; i < ms[way].Length; i++)
            {
                batchStatics = way == 0;
                LoadOnce(file, out var split);
                ms[way][i] = split[2];
                cost[way] = lastTreeCost;
            }
            Array.Sort(ms[way]);
        }
        batchStatics = true;
        Console.WriteLine($"  physics tree: cost {cost[0]:E3} filled in one go, {cost[1]:E3} one shape at a time; physics shapes median {ms[0][4]:F1} ms against {ms[1][4]:F1} ms");
    }

    private static bool batchStatics = true;
    private static double lastTreeCost;

    // On a machine others share, the wall time of a load includes waiting for a core; the loading
    // thread's own processor time does not, and tells what the load costs on a machine at rest.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return double.NaN;
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }

    private static string Split(double[] s) =>
        $"preload {s[0]:F1} ms, map loader {s[1]:F1} ms, physics shapes {s[2]:F1} ms, chunk meshes {s[3]:F1} ms";

    /// <summary>Prints the medians; returns the median of the static preload and the map loader together.</summary>
    private static double Report(string file, int samples)
    {
        int pieces = PieceCount(file);
        double first = LoadOnce(file, out var parts);
        var times = new double[samples];
        var preloadAndLoader = new double[samples];
        var split = new double[4];
        for (int i = 0; i < samples; i++)
        {
            times[i] = LoadOnce(file, out var p);
            preloadAndLoader[i] = p[0] + p[1];
            for (int k = 0; k < 4; k++) split[k] += p[k] / samples;
        }
        Array.Sort(times);
        Array.Sort(preloadAndLoader);
        Console.WriteLine($"{file} ({pieces} static pieces, {EntryCount(file)} entries in all): median {times[samples / 2]:F1} ms, min {times[0]:F1}, max {times[^1]:F1} ({samples} samples; this process's first load {first:F1} ms)");
        Console.WriteLine($"  mean split: {Split(split)}; {lastAllocated / 1e6:F0} MB allocated by the last");
        Console.WriteLine($"  this process's first load: {Split(parts)}");
        return preloadAndLoader[samples / 2];
    }

    /// <summary>
    /// The first-load figures of <paramref name="runs"/> fresh processes of this bench, and the
    /// processor time their loading threads ran (what a busy machine does not stretch), each sorted.
    /// </summary>
    private static (List<double> Wall, List<double> Thread) FreshProcessFirstLoads(int runs)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        // Under the dotnet host the bench's own assembly is the first argument.
        bool hosted = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var times = new List<double>();
        var threads = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
            if (hosted) start.ArgumentList.Add(typeof(MapLoadBench).Assembly.Location);
            start.ArgumentList.Add("mapload");
            start.ArgumentList.Add("first");
            using var child = Process.Start(start)!;
            var output = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            var line = output.Split('\n').LastOrDefault(l => l.StartsWith(FirstLine));
            if (child.ExitCode != 0 || line == null || !double.TryParse(line[FirstLine.Length..].Replace(" ms", ""), System.Globalization.CultureInfo.InvariantCulture, out double ms))
                throw new InvalidOperationException($"the first-load child failed (exit {child.ExitCode}):\n{output}");
            times.Add(ms);
            var ran = System.Text.RegularExpressions.Regex.Match(output, RanPattern);
            if (ran.Success) threads.Add(double.Parse(ran.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        times.Sort();
        threads.Sort();
        if (threads.Count == 0) threads.Add(double.NaN);
        return (times, threads);
    }

    private const string RanPattern = @"the loading thread ran ([0-9.]+) ms";

    /// <summary>Whether the game's assembly carries ahead-of-time code (a ReadyToRun image), as the published release does.</summary>
    private static bool CompiledAhead()
    {
        using var stream = File.OpenRead(typeof(MapLoader).Assembly.Location);
        using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
        return pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    private static long lastAllocated;
    private static int lastCollections;
    private static double lastPauseMs, lastJitMs;
    private static long lastJitMethods;

    /// <summary>One load in a fresh engine; the split is preload, map loader, physics flush, batcher update.</summary>
    private static double LoadOnce(string file, out double[] split)
    {
        split = new double[4];
        using var host = new HeadlessHost(rethrowComponentErrors: true);
        Content.RegisterAll(host.Engine);
        host.Engine.Scenes.Register("Level", _ =>
        {
            new SceneObject("GamingUICanvas").AddComponent<UIController>();
            var markers = LevelMarkers.CreateRoot();
            new SceneObject(MapLoader.ObjectName).AddComponent(new MapLoader { savePoints = markers.Transform });
        });
        Prefs.SetString(PrefsKeys.TargetFilePath, file);
        PhysicsWorld.Install(host.Engine).BatchStaticShapes = batchStatics;
        MapLoader.globalStaticList.Clear();
        GC.Collect();
        long allocated = GC.GetTotalAllocatedBytes(precise: true);
        int collections = GC.CollectionCount(0);
        var paused = GC.GetTotalPauseDuration();
        var jitTime = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        long jitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        long t0 = Stopwatch.GetTimestamp();
        StaticPieceLoader.PreLoadNow(file);
        long t1 = Stopwatch.GetTimestamp();
        host.Load("Level");
        long t2 = Stopwatch.GetTimestamp();
        var physics = PhysicsWorld.Install(host.Engine);
        physics.Flush();
        long t3 = Stopwatch.GetTimestamp();
        RenderWorld.Of(host.Engine).Batcher.Update();
        long t4 = Stopwatch.GetTimestamp();
        lastTreeCost = physics.world.DynamicTree.CalculateCost();
        lastAllocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        lastCollections = GC.CollectionCount(0) - collections;
        lastPauseMs = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
        lastJitMs = (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitTime).TotalMilliseconds;
        lastJitMethods = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitMethods;
        split[0] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        split[1] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        split[2] = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        split[3] = Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
        MapLoader.globalStaticList.Clear();
        return Stopwatch.GetElapsedTime(t0, t4).TotalMilliseconds;
    }

    /// <summary>
    /// A course of about <paramref name="pieces"/> pieces snaking back and forth in rows: stretches of
    /// road, boards, ice and rails joined by U-turns, as a very long custom map might be.
    /// </summary>
    private static string LongCourse(int pieces)
    {
        var sb = new StringBuilder();
        sb.AppendLine("id 900000\nauthor Bench\nname Long\ndifficulty 9\nscene 1\ntime Daytime\nweather Sunny\nversion 100\ndate 20250301\nweight 0\nprice 0\ndescription long");
        sb.AppendLine("path\n  stone Start");
        string[] stretch = ["stone Straight8", "wood Board4", "stone Straight4", "ice Board6", "stone Straight4", "rail Rail6", "stone Straight4", "stone SlopeUp8", "stone SlopeDown8", "stone Straight4"];
        int laid = 1, row = 0;
        while (laid < pieces - 4)
        {
            foreach (var s in stretch) { sb.AppendLine("  " + s); laid++; }
            // Turn round toward the next row: two quarter turns, right on even rows and left on odd ones.
            var turn = row % 2 == 0 ? "CurveR6" : "CurveL6";
            sb.AppendLine($"  stone {turn}");
            sb.AppendLine("  stone Straight4");
            sb.AppendLine($"  stone {turn}");
            laid += 3;
            if (row % 10 == 5) sb.AppendLine("  extra Lamp back=2 side=3");
            row++;
        }
        sb.AppendLine("  stone Finish\n  destination");
        return sb.ToString();
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
