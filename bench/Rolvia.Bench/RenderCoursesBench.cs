using System.Diagnostics;

namespace Rolvia.Bench;

/// <summary>
/// Frame times of real play on every built-in course: the desktop executable plays each course along
/// its route uncapped at 1280×720 (<c>--level N --bench-course SECONDS</c>, under xvfb-run when there is
/// no display) and this prints one line per course. Arguments: [seconds] [quality] [render scale].
/// </summary>
public sealed class RenderCoursesBench : IBench
{
    public string Name => "render-courses";
    public string Description => "play every built-in course along its route in a window; median and 99th percentile frame time";

    private static readonly int[] Courses = [-1, 1, 2, 3, 4, 5, 6];

    public void Run(string[] args)
    {
        string seconds = args.Length > 0 ? args[0] : "20";
        string quality = args.Length > 1 ? args[1] : "1";
        string? scale = args.Length > 2 ? args[2] : null;
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Rolvia.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("run from inside the repository");
        var dll = Path.Combine(root.FullName, "src", "Rolvia.Desktop", "bin", "Release", "net10.0", "Rolvia.Desktop.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"build the desktop project first ({dll})");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var data = Path.Combine(Path.GetTempPath(), "rolvia-render-courses-" + Guid.NewGuid().ToString("N"));
        var results = new List<string>();
        try
        {
            foreach (int course in Courses)
            {
                var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true };
                if (!display)
                {
                    psi.FileName = "xvfb-run";
                    foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
                }
                else psi.FileName = "dotnet";
                var argv = new List<string> { dll, "--data-dir", Path.Combine(data, course.ToString()), "--level", course.ToString(), "--bench-course", seconds, "--quality", quality, "--window", "1280x720" };
                if (scale != null) { argv.Add("--render-scale"); argv.Add(scale); }
                foreach (var a in argv) psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                string output = p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                foreach (var line in output.Split('\n'))
                    if (line.StartsWith("render ", StringComparison.Ordinal) || line.StartsWith("desktop ", StringComparison.Ordinal) || line.Contains(" frames at ", StringComparison.Ordinal))
                    {
                        Console.WriteLine(line.TrimEnd());
                        if (line.StartsWith("render ", StringComparison.Ordinal)) results.Add(line.TrimEnd());
                    }
                if (p.ExitCode != 0) Console.WriteLine($"course {course}: the executable exited with {p.ExitCode}");
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine($"render-courses: quality {quality}, render scale {scale ?? "1"}, {results.Count} of {Courses.Length} courses measured");
    }
}
