using Rolvia.CourseBuilder;

// Builds the built-in map files, their routes and the experience table from the scripts in
// tools/courses. With --check nothing is written: it reports every file that differs from what the
// scripts give and exits 1 if any does.
// "--only Level13,Level13EZ" narrows --check-courses and --record-par to the named courses (map
// names without ".bytes"), so one author's re-recording leaves everyone else's pars as they were.
string[]? only = null;
int onlyAt = Array.IndexOf(args, "--only");
if (onlyAt >= 0 && onlyAt + 1 < args.Length)
{
    only = args[onlyAt + 1].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
    args = [.. args[..onlyAt], .. args[(onlyAt + 2)..]];
}
bool Wanted(string resourcePath) => only == null || only.Contains(Path.GetFileNameWithoutExtension(resourcePath));

if (args.Length > 0 && args[0] == "--check-courses")
{
    // Load every built-in map through the game's loaders, as the executable's --check-courses does.
    var root = CourseBuild.FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? CourseBuild.FindRepositoryRoot(AppContext.BaseDirectory);
    var assetsDir = args.Length > 2 && args[1] == "--assets" ? args[2] : root == null ? null : Path.Combine(root, "assets");
    if (assetsDir != null) Rolvia.Platform.Storage.BuiltInResources.Override(assetsDir);
    return Kelnort.Rolvia.CourseCheck.Run(Console.Out, Wanted);
}

bool recordPar = args.Length > 0 && args[0] == "--record-par";
// --trace: the bot's steering, a line every quarter second, to see where and why it goes wrong.
bool trace = recordPar && args.Length > 1 && args[1] == "--trace";
if (trace) args = [args[0], .. args[2..]];
var options = BuildOptions.Parse(recordPar ? args[1..] : args);
if (options == null)
{
    Console.Error.WriteLine("usage: Rolvia.CourseBuilder [--check] [--courses DIR] [--assets DIR]\n       Rolvia.CourseBuilder --check-courses [--assets DIR] [--only NAME,…]\n       Rolvia.CourseBuilder --record-par [--trace] [--courses DIR] [--assets DIR] [--only NAME,…]");
    return 2;
}
if (recordPar)
{
    // Build, let the route bot play every numbered course on the files just written, put its times
    // into the scripts, and build again so the route files carry them.
    if (Build(options) != 0) return 1;
    Rolvia.Platform.Storage.BuiltInResources.Override(options.AssetsDir);
    Kelnort.Rolvia.GameTypes.Register();
    int unfinished = 0;
    foreach (var path in Directory.GetFiles(options.CoursesDir, "*" + CourseBuild.ScriptExtension).Order(StringComparer.Ordinal))
    {
        var script = CourseScript.Load(path);
        foreach (var variant in CourseCompiler.Variants(script))
        {
            var compiled = CourseCompiler.Compile(script, variant);
            if (!Wanted(compiled.ResourcePath)) continue;
            if (Kelnort.Rolvia.CourseCheck.CourseOf(compiled.ResourcePath) is not (int level, bool easy)) continue;
            TextWriter? echo = trace ? Console.Out : null;
            var run = Kelnort.Rolvia.RouteBot.PlayAlone(level, easy, echo == null ? null : steering =>
                echo.WriteLine(FormattableString.Invariant($"{Kelnort.Rolvia.LevelStatus.levelFullTimeMS / 100f,6:0.00} {steering} durability {Kelnort.Rolvia.BallStatus.durability:0}")));
            Console.WriteLine($"{compiled.ResourcePath}: {run}; save points every {string.Join("/", run.Spacing().Select(x => x.ToString("0", System.Globalization.CultureInfo.InvariantCulture)))} s");
            if (!run.Arrived) { unfinished++; continue; }
            ParLines.Write(path, easy ? "botpar-easy" : "botpar", run.Seconds);
        }
    }
    return Build(options) != 0 || unfinished > 0 ? 1 : 0;
}
return Build(options);

static int Build(BuildOptions options)
{
try
{
    var outputs = CourseBuild.BuildAll(options.CoursesDir);
    int differing = 0;
    foreach (var o in outputs)
    {
        var target = Path.Combine(options.AssetsDir, o.RelativePath);
        bool same = File.Exists(target) && File.ReadAllBytes(target).AsSpan().SequenceEqual(o.Bytes);
        if (options.Check)
        {
            if (!same) { Console.WriteLine($"differs: {o.RelativePath}"); differing++; }
            continue;
        }
        if (same) continue;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, o.Bytes);
        Console.WriteLine($"wrote {o.RelativePath}");
    }
    Console.WriteLine(options.Check
        ? $"{outputs.Count} files checked, {differing} differ"
        : $"{outputs.Count} files up to date");
    return differing == 0 ? 0 : 1;
}
catch (CourseScriptException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
}

internal sealed record BuildOptions(bool Check, string CoursesDir, string AssetsDir)
{
    public static BuildOptions? Parse(string[] args)
    {
        bool check = false;
        string? courses = null, assets = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--check": check = true; break;
                case "--courses" when i + 1 < args.Length: courses = args[++i]; break;
                case "--assets" when i + 1 < args.Length: assets = args[++i]; break;
                default: return null;
            }
        }
        var root = CourseBuild.FindRepositoryRoot(Directory.GetCurrentDirectory()) ?? CourseBuild.FindRepositoryRoot(AppContext.BaseDirectory);
        courses ??= root == null ? null : Path.Combine(root, "tools", "courses");
        assets ??= root == null ? null : Path.Combine(root, "assets");
        return courses == null || assets == null ? null : new BuildOptions(check, courses, assets);
    }
}
