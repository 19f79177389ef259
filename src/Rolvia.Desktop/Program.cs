using Rolvia.Desktop;
using Rolvia.Desktop.Audio;
using Rolvia.Desktop.Input;
using Rolvia.Desktop.Showcase;
using Rolvia.Desktop.UI;
using Rolvia.Platform;

// No window: load every built-in course through the game's loaders and report (exit code 1 on any error).
if (args.Contains("--check-courses")) return Kelnort.Rolvia.CourseCheck.Run(Console.Out);

// "--level N [--easy]" opens built-in course N as the level selection would (-1 the tutorial);
// with no scene asked for at all, the tutorial starts.
int? level = null;
bool easy = args.Contains("--easy");
var rest = args.Where(a => a != "--easy").ToList();
int levelAt = rest.IndexOf("--level");
if (levelAt >= 0)
{
    if (levelAt + 1 >= rest.Count || !int.TryParse(rest[levelAt + 1], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var n))
    {
        Console.Error.WriteLine("Rolvia: --level needs a course number");
        return 2;
    }
    level = n;
    rest.RemoveRange(levelAt, 2);
}

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(rest.ToArray());
}
catch (FormatException e)
{
    Console.Error.WriteLine($"Rolvia: {e.Message}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}

// Ask before opening a window: the window library takes the process down when there is no display.
if (DisplayCheck.Problem() is { } problem)
{
    Console.Error.WriteLine($"Rolvia: {problem}");
    return 3;
}

if (options.Sky is { } skyName)
{
    int sky = Array.IndexOf(Kelnort.Rolvia.SkyLooks.Names, skyName);
    if (sky < 0)
    {
        Console.Error.WriteLine($"Rolvia: no sky named '{skyName}'. Skies: {string.Join(", ", Kelnort.Rolvia.SkyLooks.Names)}");
        return 2;
    }
    Kelnort.Rolvia.EnvironmentStart.previewSky = sky;
}

using var host = new DesktopHost(options);
ShowcaseScene.Register(host.Engine);
RenderBenchScene.Register(host.Engine);
ReadbackProbeScene.Register(host.Engine, host.DataFolder);
Kelnort.Rolvia.GameScenes.Register(host.Engine);

if (level == null && options.Scene == null && !options.BenchRender) level = Kelnort.Rolvia.LevelLauncher.Tutorial;
string start = options.Scene ?? (options.BenchRender ? RenderBenchScene.Name : ShowcaseScene.Name);
if (!host.Engine.Scenes.Has(start))
{
    Console.Error.WriteLine($"Rolvia: no scene named '{start}'. Scenes: {string.Join(", ", host.Engine.Scenes.Names.Order(StringComparer.Ordinal))}");
    return 2;
}

host.Started = h =>
{
    RaylibAudio.Install(h.Engine);
    // Raw images in the UI show render textures (minimaps, render scale) and platform textures.
    RaylibUiPainter.ExternalTextures = o => o switch
    {
        RenderTexture rt => h.Renderer!.GpuTarget(rt).Texture,
        Texture t => h.Renderer!.GpuTexture(t),
        _ => null,
    };
};
host.PollInput = (_, state) => RaylibInput.Poll(state);
if (level is { } course) start = Kelnort.Rolvia.LevelLauncher.Prepare(course, easy);
Kelnort.Rolvia.LevelStatus.QuitApplication = () => host.QuitRequested = true;
host.DrawOverlay = h => RaylibUiPainter.DrawAll(h.Engine);
host.Stopping = _ => RaylibUiPainter.Shutdown();
if (options.BenchRender) RenderBenchMode.Attach(host, options.BenchFrames);
if (options.BenchCourse is { } benchSeconds && level is { } benchLevel) CourseBenchMode.Attach(host, benchLevel, easy, benchSeconds);

return host.Run(start);
