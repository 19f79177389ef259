using System.Globalization;

namespace Rolvia.Desktop;

/// <summary>The executable's command line.</summary>
public sealed class DesktopOptions
{
    public string? DataDir { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public string? Scene { get; set; }
    public string? ScreenshotFile { get; set; }
    public double ScreenshotAfter { get; set; } = 2.0;
    public double? QuitAfter { get; set; }
    public bool Help { get; set; }
    /// <summary>Runs the 2,000-piece scene uncapped and prints draw calls, vertices and frame times.</summary>
    public bool BenchRender { get; set; }
    public int BenchFrames { get; set; } = 600;
    /// <summary>Quality level 0, 1 or 2 for this run (the settings store decides it once it exists).</summary>
    public int? Quality { get; set; }
    public int? TargetFps { get; set; }
    /// <summary>Shows this sky (a name such as "NightCloudy") in every game scene.</summary>
    public string? Sky { get; set; }
    /// <summary>Plays the chosen course along its route uncapped for this many seconds and prints its frame times.</summary>
    public double? BenchCourse { get; set; }
    /// <summary>Share of the window's size the 3D picture is drawn at (the settings' render scale decides it once they exist).</summary>
    public float? RenderScale { get; set; }

    public const string Usage = """
        usage: Rolvia.Desktop [options]
          --data-dir DIR            keep saves, settings and screenshots in DIR
          --window WxH              window size in pixels (default 1280x720)
          --fullscreen              start in borderless fullscreen (F11 or Alt+Enter toggles)
          --scene NAME              start in the named scene instead of the first one
          --level N [--easy]        play built-in course N (-1 the tutorial; the default), easy variant with --easy
          --check-courses           load every built-in course without a window and report
          --screenshot FILE         write a PNG of the window to FILE ...
          --screenshot-after SECS   ... this many seconds after start (default 2)
          --quit-after SECS         close the game after this many seconds
          --quality N               quality level 0 (low), 1 (middle) or 2 (high)
          --fps N                   frame rate target (default 60; 0 = as fast as possible)
          --render-scale F          draw the 3D picture at this share of the window size (0.25 to 1)
          --sky NAME                show this sky in every level (DaySunny ... NightSnowy, OverEatrh, Universe, Pink)
          --bench-course SECS       with --level: play the course along its route uncapped, print frame times
          --bench-render [FRAMES]   draw the 2,000-piece bench scene uncapped and print its numbers
          --help                    show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="FormatException"/> with a message for the user.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{a} needs a value");
                return args[++i];
            }
            double Seconds()
            {
                var v = Value();
                if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || double.IsNaN(s))
                    throw new FormatException($"{a}: '{v}' is not a number of seconds");
                return s;
            }
            int Int()
            {
                var v = Value();
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0)
                    throw new FormatException($"{a}: '{v}' is not a whole number");
                return n;
            }
            switch (a)
            {
                case "--data-dir": o.DataDir = Value(); break;
                case "--window":
                {
                    var v = Value();
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) || w < 160 || h < 120 || w > 16384 || h > 16384)
                        throw new FormatException($"--window: '{v}' is not a size like 1280x720");
                    o.Width = w; o.Height = h;
                    break;
                }
                case "--fullscreen": o.Fullscreen = true; break;
                case "--scene": o.Scene = Value(); break;
                case "--screenshot": o.ScreenshotFile = Value(); break;
                case "--screenshot-after": o.ScreenshotAfter = Seconds(); break;
                case "--quit-after": o.QuitAfter = Seconds(); break;
                case "--quality":
                {
                    int q = Int();
                    if (q > 2) throw new FormatException($"--quality: {q} is not 0, 1 or 2");
                    o.Quality = q;
                    break;
                }
                case "--fps": o.TargetFps = Int(); break;
                case "--sky": o.Sky = Value(); break;
                case "--bench-course": o.BenchCourse = Seconds(); break;
                case "--render-scale":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f >= 0.25f && f <= 1f))
                        throw new FormatException($"--render-scale: '{v}' is not a number from 0.25 to 1");
                    o.RenderScale = f;
                    break;
                }
                case "--bench-render":
                    o.BenchRender = true;
                    if (i + 1 < args.Count && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var frames) && frames > 0) { o.BenchFrames = frames; i++; }
                    break;
                case "--help" or "-h" or "-?": o.Help = true; break;
                default: throw new FormatException($"unknown option '{a}'");
            }
        }
        return o;
    }
}
