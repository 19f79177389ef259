using System.Diagnostics;
using System.Globalization;

namespace Rolvia.Bench;

/// <summary>
/// Frame times of real play on every built-in course: the desktop executable plays each course along
/// its route uncapped at 1280×720 (<c>--level N --bench-course SECONDS</c>, under xvfb-run when there is
/// no display) and this prints one line per course, with the machine's load average beside it.
/// Arguments: [seconds] [quality] [render scale], then any of
/// <c>--passes</c> (also the median time of each drawing pass),
/// <c>--courses -1,1,6</c> (only these), <c>--along N</c> (instead of the opening, N points spread evenly along
/// each route, the ball put on each and driven on for SECONDS, with a line per point; the course's line is over all of them), <c>--lose-life S</c> (a life lost S seconds into the measured play, to time its reload), <c>--shots DIR</c> (a screenshot of each course halfway through, as DIR/[A|B]course-N.png),
/// <c>--against DIR</c> (a second build's output folder, e.g. a copy of an older bin/Release/net10.0:
/// each course is played by this build and that one in turn, so both see the same load; lines are
/// tagged A for this build and B for that one).
/// </summary>
public sealed class RenderCoursesBench : IBench
{
    public string Name => "render-courses";
    public string Description => "play every built-in course along its route in a window; median and 99th percentile frame time";

    public void Run(string[] args)
    {
        var positional = new List<string>();
        bool passes = false;
        string? against = null, shots = null, loseLife = null, along = null;
        List<int>? only = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--passes") passes = true;
            else if (args[i] == "--against" && i + 1 < args.Length) against = Path.GetFullPath(args[++i]);
            else if (args[i] == "--shots" && i + 1 < args.Length) shots = Path.GetFullPath(args[++i]);
            else if (args[i] == "--lose-life" && i + 1 < args.Length) loseLife = args[++i];
            else if (args[i] == "--along" && i + 1 < args.Length) along = args[++i];
            else if (args[i] == "--courses" && i + 1 < args.Length) only = args[++i].Split(',').Select(c => int.Parse(c, CultureInfo.InvariantCulture)).ToList();
            else positional.Add(args[i]);
        }
        string seconds = positional.Count > 0 ? positional[0] : "20";
        string quality = positional.Count > 1 ? positional[1] : "1";
        string? scale = positional.Count > 2 ? positional[2] : null;

        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Rolvia.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("run from inside the repository");
        var builds = new List<(string Tag, string Dll)> { ("", Path.Combine(root.FullName, "src", "Rolvia.Desktop", "bin", "Release", "net10.0", "Rolvia.Desktop.dll")) };
        if (against != null) { builds[0] = ("A ", builds[0].Dll); builds.Add(("B ", Path.Combine(against, "Rolvia.Desktop.dll"))); }
        foreach (var (_, dll) in builds)
            if (!File.Exists(dll)) throw new InvalidOperationException($"build the desktop project first ({dll})");
        if (against != null) Console.WriteLine($"A = {builds[0].Dll}\nB = {builds[1].Dll}");

        var courses = only ?? BuiltInCourses(root.FullName);
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var data = Path.Combine(Path.GetTempPath(), "rolvia-render-courses-" + Guid.NewGuid().ToString("N"));
        int measured = 0;
        try
        {
            foreach (int course in courses)
                foreach (var (tag, dll) in builds)
                {
                    var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true };
                    if (!display)
                    {
                        psi.FileName = "xvfb-run";
                        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
                    }
                    else psi.FileName = "dotnet";
                    var argv = new List<string> { dll, "--data-dir", Path.Combine(data, tag.Trim() + course), "--level", course.ToString(CultureInfo.InvariantCulture), "--bench-course", seconds, "--quality", quality, "--window", "1280x720" };
                    if (scale != null) { argv.Add("--render-scale"); argv.Add(scale); }
                    if (passes) argv.Add("--bench-passes");
                    if (loseLife != null) { argv.Add("--bench-lose-life"); argv.Add(loseLife); }
                    if (along != null) { argv.Add("--bench-along"); argv.Add(along); }
                    if (shots != null)
                    {
                        Directory.CreateDirectory(shots);
                        argv.Add("--screenshot");
                        argv.Add(Path.Combine(shots, $"{tag.Trim()}course{course}.png"));
                    }
                    foreach (var a in argv) psi.ArgumentList.Add(a);
                    string loadBefore = LoadAverage();
                    using var p = Process.Start(psi)!;
                    string output = p.StandardOutput.ReadToEnd();
                    p.WaitForExit();
                    string load = $"(load average {loadBefore} → {LoadAverage()})";
                    foreach (var raw in output.Split('\n'))
                    {
                        var line = raw.TrimEnd();
                        if (line.StartsWith("render ", StringComparison.Ordinal)) { Console.WriteLine($"{tag}{line}  {load}"); measured++; }
                        else if (line.StartsWith("passes ", StringComparison.Ordinal) || line.StartsWith("slow ", StringComparison.Ordinal) || line.StartsWith("draws ", StringComparison.Ordinal) || line.StartsWith("cpu ", StringComparison.Ordinal) || line.StartsWith("along ", StringComparison.Ordinal) || line.StartsWith("desktop ", StringComparison.Ordinal) || line.Contains(" frames at ", StringComparison.Ordinal))
                            Console.WriteLine(tag + line);
                    }
                    if (p.ExitCode != 0) Console.WriteLine($"{tag}course {course}: the executable exited with {p.ExitCode}");
                }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine($"render-courses: quality {quality}, render scale {scale ?? "as the settings say"}, {(along != null ? $"{along} points along each route, {seconds} s at each" : $"the first {seconds} s of each course")}, {measured} of {courses.Count * builds.Count} runs measured");
    }

    /// <summary>
    /// The tutorial and every numbered course that has a route (the route pilot steers by it):
    /// "Level{n}.route.json" for chapters one to three, "{id}.route.json" for chapter four.
    /// </summary>
    private static List<int> BuiltInCourses(string root)
    {
        var list = new List<int>();
        foreach (var f in Directory.EnumerateFiles(Path.Combine(root, "assets", "Level", "Routes"), "*.route.json"))
        {
            var name = Path.GetFileName(f)[..^".route.json".Length];
            if (name.StartsWith("Level", StringComparison.Ordinal)) name = name["Level".Length..];
            if (int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) list.Add(n);
        }
        list.Sort();
        return list;
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }
}
