using System.Diagnostics;

namespace Rolvia.Tests.Window;

/// <summary>Runs the built desktop executable, under xvfb-run when there is no display of our own.</summary>
internal static class DesktopProcess
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRun
    {
        get
        {
            foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            {
                var p = Path.Combine(dir, "xvfb-run");
                if (File.Exists(p)) return p;
            }
            return null;
        }
    }

    private static readonly List<string> made = new();

    /// <summary>
    /// A fresh folder for one run's data, named "rolvia-{kind}-…" in the temporary folder. The folders
    /// stay while the test process runs (a failed test's files can be looked at) and go when it ends.
    /// </summary>
    public static string TempDir(string kind = "window")
    {
        var d = Path.Combine(Path.GetTempPath(), "rolvia-" + kind + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        lock (made)
        {
            if (made.Count == 0) AppDomain.CurrentDomain.ProcessExit += (_, _) => RemoveTempDirs();
            made.Add(d);
        }
        return d;
    }

    private static void RemoveTempDirs()
    {
        lock (made)
            foreach (var d in made)
                try { Directory.Delete(d, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public static bool CanOpenWindow => HasDisplay || (OperatingSystem.IsLinux() && XvfbRun != null);

    /// <summary>The executable built beside this test assembly's configuration.</summary>
    public static string DesktopDll
    {
        get
        {
            var here = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
            string tfm = Path.GetFileName(here);
            string config = Path.GetFileName(Path.GetDirectoryName(here)!);
            var dir = new DirectoryInfo(here);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Rolvia.sln"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException($"no Rolvia.sln above {here}");
            var dll = Path.Combine(dir.FullName, "src", "Rolvia.Desktop", "bin", config, tfm, "Rolvia.Desktop.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException($"the desktop executable is not built: {dll}");
            return dll;
        }
    }

    public static bool HasXdotool => OnPath("xdotool");

    /// <summary>Whether <paramref name="program"/> is on this Linux machine's PATH.</summary>
    public static bool OnPath(string program) => OperatingSystem.IsLinux() && (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, program)));

    /// <summary>
    /// Runs the executable and, on the same display, a shell script that plays it as a person would
    /// (xdotool); the script finds the window in <c>$WID</c> once it is shown.
    /// </summary>
    public static Result Play(IEnumerable<string> args, string script, int timeoutSeconds = 90)
    {
        string game = string.Join(' ', new[] { DesktopDll }.Concat(args).Select(a => "'" + a.Replace("'", "'\\''") + "'"));
        string shell = $"dotnet {game} & pid=$!; WID=$(xdotool search --sync --onlyvisible --name '^Rolvia$' | head -1); {script}; wait $pid";
        return Start(needsDisplay: true, "bash", new[] { "-c", shell }, null, timeoutSeconds);
    }

    /// <summary>Runs the executable with <paramref name="args"/>; <paramref name="env"/> values of null remove a variable.</summary>
    public static Result Run(IEnumerable<string> args, bool needsDisplay, IDictionary<string, string?>? env = null, int timeoutSeconds = 90)
        => Start(needsDisplay, "dotnet", new[] { DesktopDll }.Concat(args), env, timeoutSeconds);

    private static Result Start(bool needsDisplay, string program, IEnumerable<string> args, IDictionary<string, string?>? env, int timeoutSeconds)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (needsDisplay && !HasDisplay)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("no display and no xvfb-run");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", program }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = program;
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the desktop executable did not finish in {timeoutSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A test that opens a real window: skipped, with the reason, where no display or xvfb-run exists.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!DesktopProcess.CanOpenWindow)
            Skip = "no display: DISPLAY and WAYLAND_DISPLAY are unset and xvfb-run is not installed (apt-get install xvfb)";
    }

    /// <summary>Programs the test runs beside the game (space-separated); the test is skipped, with their names, where one is missing.</summary>
    public string Needs
    {
        get => needs;
        set
        {
            needs = value;
            var missing = value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(p => !DesktopProcess.OnPath(p)).ToArray();
            if (Skip == null && missing.Length > 0) Skip = "needs " + string.Join(" and ", missing) + " on the PATH";
        }
    }
    private string needs = "";
}
