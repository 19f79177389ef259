using System.Globalization;
using System.Text;

namespace Rolvia.Desktop;

/// <summary>
/// The executable's command line. Every option is one row of <see cref="Table"/>: its name, what it
/// takes, its help line and what it sets; <see cref="Parse"/> and <see cref="Usage"/> both read the
/// table, so an option added there is parsed, refused with a message and listed by --help at once.
/// </summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public string? Scene { get; set; }
    /// <summary>A built-in course to play, as the level selection would open it (-1 the tutorial).</summary>
    public int? Level { get; set; }
    public bool Easy { get; set; }
    /// <summary>Play mode for the course: 0 easy … 4 45-degree (otherwise easy or hard by <see cref="Easy"/>).</summary>
    public int? Mode { get; set; }
    /// <summary>Level identifier whose stored run the replay theatre plays.</summary>
    public string? Replay { get; set; }
    /// <summary>Which stored run the theatre plays: sr (fastest), hs (highest score), bo (bounce) or 45.</summary>
    public string Ghost { get; set; } = "sr";
    /// <summary>Load every built-in course without a window and report.</summary>
    public bool CheckCourses { get; set; }
    /// <summary>Where to write the game's icon as a PNG (for a desktop entry), with no window.</summary>
    public string? WriteIcon { get; set; }
    /// <summary>Where to paint every built-in level's icon and background (the assets folder), in a window.</summary>
    public string? WriteLevelPictures { get; set; }
    public string? ScreenshotFile { get; set; }
    public double ScreenshotAfter { get; set; } = 2.0;
    public double? QuitAfter { get; set; }
    public bool Help { get; set; }
    /// <summary>Runs the 2,000-piece scene uncapped and prints draw calls, vertices and frame times.</summary>
    public bool BenchRender { get; set; }
    public int BenchFrames { get; set; } = 600;
    /// <summary>Quality level 0, 1 or 2 for this run, over the default.</summary>
    public int? Quality { get; set; }
    public int? TargetFps { get; set; }
    /// <summary>Shows this sky (a name such as "NightCloudy") in every game scene.</summary>
    public string? Sky { get; set; }
    /// <summary>Plays the chosen course along its route uncapped for this many seconds and prints its frame times.</summary>
    public double? BenchCourse { get; set; }
    /// <summary>With the course bench: time each drawing pass too (each waits for its pixels, so frames get a little slower).</summary>
    public bool BenchPasses { get; set; }
    /// <summary>With the course bench: lose a life this many seconds into the measured play (to time the reload).</summary>
    public double? BenchLoseLife { get; set; }
    /// <summary>With the course bench: list what allocated on the game thread, by component and pass (the engine's allocation watch).</summary>
    public bool BenchAllocations { get; set; }
    /// <summary>Share of the window's size the 3D picture is drawn at, over the settings' render scale (for measuring).</summary>
    public float? RenderScale { get; set; }
    /// <summary>Writes the fourteen music tracks as WAV files into this folder and exits.</summary>
    public string? RenderMusicDir { get; set; }
    /// <summary>The map preparation tool and its arguments (everything after --map-tool), run with no window.</summary>
    public IReadOnlyList<string>? MapTool { get; set; }

    /// <summary>One option: <paramref name="Arg"/> names its value in the help (null for a switch).</summary>
    private sealed record Option(string Name, string? Arg, string Help, Action<DesktopOptions, Args> Apply, params string[] Aliases);

    private static readonly Option[] Table =
    [
        new("--data-dir", "DIR", "keep saves, settings and screenshots in DIR", (o, a) => o.DataDir = a.Folder()),
        new("--window", "WxH", "window size in pixels (default 1280x720)", (o, a) => (o.Width, o.Height) = a.Size()),
        new("--fullscreen", null, "start in borderless fullscreen (F11 or Alt+Enter toggles)", (o, _) => o.Fullscreen = true),
        new("--scene", "NAME", "start in the named scene instead of the first one", (o, a) => o.Scene = a.Value()),
        new("--level", "N", $"play built-in course N ({Kelnort.Rolvia.LevelLauncher.CourseRange()}; -1 the tutorial)", (o, a) => o.Level = a.Int(min: -1)),
        new("--easy", null, "... the easy variant of that course", (o, _) => o.Easy = true),
        new("--mode", "N", "... in play mode N: 0 easy, 1 hard, 2 against the fastest ghost, 3 bounce, 4 45-degree", (o, a) => o.Mode = a.Int(min: 0, max: 4)),
        new("--replay", "ID", "watch a stored run of level ID (100001 ...) in the replay theatre", (o, a) => o.Replay = a.Value()),
        new("--ghost", "K", "... which run: sr fastest (default), hs highest score, bo bounce, 45", (o, a) => o.Ghost = a.OneOf("sr", "hs", "bo", "45")),
        new("--check-courses", null, "load every built-in course without a window and report", (o, _) => o.CheckCourses = true),
        new("--write-icon", "FILE", "write the game's icon as a 256-pixel PNG to FILE and exit", (o, a) => o.WriteIcon = a.Value()),
        new("--write-level-pictures", "DIR", "paint every built-in level's pictures into DIR/Level/IMG and exit", (o, a) => o.WriteLevelPictures = a.Folder()),
        new("--screenshot", "FILE", "write a PNG of the window to FILE ...", (o, a) => o.ScreenshotFile = a.Value()),
        new("--screenshot-after", "SECS", "... this many seconds after start (default 2)", (o, a) => o.ScreenshotAfter = a.Seconds()),
        new("--quit-after", "SECS", "close the game after this many seconds", (o, a) => o.QuitAfter = a.Seconds()),
        new("--quality", "N", "quality level 0 (low), 1 (middle) or 2 (high)", (o, a) => o.Quality = a.Int(min: 0, max: 2)),
        new("--fps", "N", "frame rate target (default 60; 0 = as fast as possible)", (o, a) => o.TargetFps = a.Int(min: 0)),
        new("--render-scale", "F", "draw the 3D picture at this share of the window size (0.25 to 1)", (o, a) => o.RenderScale = a.Fraction(0.25f, 1f)),
        new("--sky", "NAME", "show this sky in every level (DaySunny ... NightSnowy, OverEatrh, Universe, Pink)",
            (o, a) => o.Sky = a.OneOf(Kelnort.Rolvia.SkyLooks.Names)),
        new("--bench-course", "SECS", "with --level: play the course along its route uncapped and print its frame times", (o, a) => o.BenchCourse = a.Seconds()),
        new("--bench-passes", null, "... and print the median time of each drawing pass (shadow map, minimap, solids, sky, clouds, particles, post-process, UI)", (o, _) => o.BenchPasses = true),
        new("--bench-lose-life", "SECS", "... and lose a life this many seconds into the measured play", (o, a) => o.BenchLoseLife = a.Seconds()),
        new("--bench-allocations", null, "... and list what allocated on the game thread, by component and pass", (o, _) => o.BenchAllocations = true),
        new("--bench-render", "[FRAMES]", "draw the 2,000-piece bench scene uncapped and print its numbers",
            (o, a) => { o.BenchRender = true; if (a.OptionalInt() is { } f) o.BenchFrames = f; }),
        new("--render-music", "DIR", "write the fourteen music tracks as WAV files into DIR and exit", (o, a) => o.RenderMusicDir = a.Value()),
        new("--map-tool", "TOOL ARGS", "run a map tool with no window: header, encode, decode, strip (--map-tool --help)", (o, a) => o.MapTool = a.Rest()),
        new("--help", null, "show this text", (o, _) => o.Help = true, "-h", "-?"),
    ];

    public static readonly string Usage = MakeUsage();

    private static string MakeUsage()
    {
        var sb = new StringBuilder("usage: Rolvia.Desktop [options]\n");
        // The column is as wide as the longest option and its argument, so no help runs into one.
        int column = Table.Max(o => (o.Arg == null ? o.Name : o.Name + " " + o.Arg).Length) + 2;
        foreach (var o in Table)
            sb.Append("  ").Append((o.Arg == null ? o.Name : o.Name + " " + o.Arg).PadRight(column)).Append(o.Help).Append('\n');
        return sb.ToString().TrimEnd('\n');
    }

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the user.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        var reader = new Args(args);
        while (reader.Next() is { } name)
        {
            var option = Array.Find(Table, t => t.Name == name || t.Aliases.Contains(name))
                ?? throw new FormatException($"unknown option '{name}'");
            option.Apply(o, reader);
        }
        return o;
    }

    /// <summary>The arguments being read, with the value readers of the options.</summary>
    private sealed class Args(IReadOnlyList<string> args)
    {
        private int at = -1;
        private string Name => args[at];

        public string? Next() => ++at < args.Count ? args[at] : null;

        /// <summary>Every argument left, taken as they are (a tool's own command line).</summary>
        public IReadOnlyList<string> Rest()
        {
            var rest = args.Skip(at + 1).ToList();
            at = args.Count;
            return rest;
        }

        public string Value()
        {
            if (at + 1 >= args.Count || args[at + 1].StartsWith("--", StringComparison.Ordinal))
                throw new FormatException($"{Name} needs a value");
            return args[++at];
        }

        public double Seconds()
        {
            string name = Name, v = Value();
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || !double.IsFinite(s))
                throw new FormatException($"{name}: '{v}' is not a number of seconds");
            return s;
        }

        public int Int(int min, int max = int.MaxValue)
        {
            string name = Name, v = Value();
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                throw new FormatException($"{name}: '{v}' is not a whole number");
            if (n < min || n > max)
                throw new FormatException(max == int.MaxValue ? $"{name}: {n} is below {min}" : $"{name}: {n} is not between {min} and {max}");
            return n;
        }

        // An empty folder name would quietly mean the usual folder: the player asked for another.
        public string Folder()
        {
            string name = Name, v = Value();
            if (string.IsNullOrWhiteSpace(v)) throw new FormatException($"{name} needs a folder name, not an empty one");
            return v;
        }

        public float Fraction(float min, float max)
        {
            string name = Name, v = Value();
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= min && f <= max))
                throw new FormatException($"{name}: '{v}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return f;
        }

        public string OneOf(params string[] allowed)
        {
            string name = Name, v = Value();
            if (!allowed.Contains(v)) throw new FormatException($"{name}: '{v}' is not one of {string.Join(", ", allowed)}");
            return v;
        }

        /// <summary>A positive whole number if the next argument is one; otherwise nothing is taken.</summary>
        public int? OptionalInt()
        {
            if (at + 1 < args.Count && int.TryParse(args[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) { at++; return n; }
            return null;
        }

        public (int, int) Size()
        {
            string name = Name, v = Value();
            var parts = v.Split('x', 'X');
            if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                || w < 160 || h < 120 || w > 16384 || h > 16384)
                throw new FormatException($"{name}: '{v}' is not a size like 1280x720");
            return (w, h);
        }
    }
}
