using System.Diagnostics;

namespace Rolvia.Bench;

/// <summary>
/// Draw calls, vertices and frame times of the 2,000-piece scene at 1280×720. Drawing needs a real
/// window, so this runs the desktop executable's <c>--bench-render</c> mode (under xvfb-run when
/// there is no display) and passes its report through. Arguments: [frames] [quality levels, e.g. 012].
/// </summary>
public sealed class RenderBench : IBench
{
    public string Name => "render";
    public string Description => "2,000-piece scene at 1280x720 in a window: draw calls, vertices, median frame time";

    public void Run(string[] args)
    {
        string frames = args.Length > 0 ? args[0] : "600";
        string levels = args.Length > 1 ? args[1] : "012";
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Rolvia.sln"))) root = root.Parent;
        if (root == null) throw new InvalidOperationException("run from inside the repository");
        var project = Path.Combine(root.FullName, "src", "Rolvia.Desktop");
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        foreach (char level in levels)
        {
            var psi = new ProcessStartInfo { UseShellExecute = false };
            if (!display)
            {
                psi.FileName = "xvfb-run";
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
            }
            else psi.FileName = "dotnet";
            foreach (var a in new[] { "run", "-c", "Release", "--project", project, "--", "--bench-render", frames, "--quality", level.ToString(), "--window", "1280x720" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            if (p.ExitCode != 0) Console.WriteLine($"render bench at quality {level} exited with {p.ExitCode}");
        }
    }
}
