using Rolvia.Desktop;
using Rolvia.Desktop.Showcase;

DesktopOptions options;
try
{
    options = DesktopOptions.Parse(args);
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

using var host = new DesktopHost(options);
ShowcaseScene.Register(host.Engine);
RenderBenchScene.Register(host.Engine);
ReadbackProbeScene.Register(host.Engine, host.DataFolder);

string start = options.Scene ?? (options.BenchRender ? RenderBenchScene.Name : ShowcaseScene.Name);
if (!host.Engine.Scenes.Has(start))
{
    Console.Error.WriteLine($"Rolvia: no scene named '{start}'. Scenes: {string.Join(", ", host.Engine.Scenes.Names.Order(StringComparer.Ordinal))}");
    return 2;
}

// The audio backend installs itself once the window is open (host.Started); the input backend feeds
// events before every tick (host.PollInput); the UI draws over the picture (host.DrawOverlay).
if (options.BenchRender) RenderBenchMode.Attach(host, options.BenchFrames);

return host.Run(start);
