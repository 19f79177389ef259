using Kelnort.Rolvia;
using Rolvia.Desktop.Audio;
using Rolvia.Desktop.Input;
using Rolvia.Desktop.UI;
using Rolvia.Platform;

namespace Rolvia.Desktop;

/// <summary>
/// The executable: reads the command line, answers what needs no window, then boots the game in a
/// window through <see cref="GameBoot"/> and runs the desktop host. Exit codes: 0 done, 1 a course
/// check failed, 2 a bad command line, 3 no display.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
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
        if (options.CheckCourses) return CourseCheck.Run(Console.Out);
        if (options.MapTool is { } mapTool) return RunMapTool(options, mapTool);
        if (options.WriteIcon is { } iconFile) return WriteIcon(iconFile);
        if (options.RenderMusicDir is { } musicDir)
        {
            MusicLibrary.WriteAll(musicDir, Console.Out);
            return 0;
        }

        // Ask before opening a window: the window library takes the process down when there is no display.
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"Rolvia: {problem}");
            return 3;
        }

        using var host = new DesktopHost(options);
        GameBoot.Install(host.Engine, quit: () => host.QuitRequested = true, commandLine: args);
        if (options.Sky is { } sky) EnvironmentStart.previewSky = Array.IndexOf(SkyLooks.Names, sky);

        if (options.WriteLevelPictures is { } pictures) LevelPicturesScene.OutputFolder = Path.GetFullPath(pictures);
        string? asked = options.Scene ?? (options.BenchRender ? RenderBenchScene.Name : options.WriteLevelPictures != null ? LevelPicturesScene.Name : null);
        string? start;
        if (options.Replay is { } replayId)
        {
            if ((start = ReplayScene.Prepare(replayId, ReplayScene.KindOf(options.Ghost))) == null)
            {
                Console.Error.WriteLine($"Rolvia: --replay: '{replayId}' is not a built-in level (100001 ...)");
                return 2;
            }
        }
        else if ((start = GameBoot.FirstScene(host.Engine, asked, options.Level, options.Easy, options.Mode, throughLoading: true)) == null)
        {
            Console.Error.WriteLine($"Rolvia: no scene named '{asked}'. Scenes: {string.Join(", ", host.Engine.Scenes.Names.Order(StringComparer.Ordinal))}");
            return 2;
        }

        host.Started = h =>
        {
            // The notice reaches the console and the screen both, once.
            if (!RaylibAudio.Install(h.Engine))
                PlayerNotice.Once("no-audio", "No sound device was found: the game runs silent.", "未找到声音设备：游戏将静音运行。");
            HostWindow.Current = new HostWindowControl(h);
            // A frame-time bench measures the work of a frame: the settings' frame cap must not pace it.
            int? fps = options.BenchCourse != null || options.BenchRender ? 0 : options.TargetFps;
            StaticSettings.commandLine = new StaticSettings.RunOptions(options.Quality, fps, options.Fullscreen);
            StaticSettings.RefreshAll();
            // Raw images in the UI show render textures (minimaps, render scale) and platform textures.
            RaylibUiPainter.ExternalTextures = o => o switch
            {
                RenderTexture rt => h.Renderer!.GpuTarget(rt).Texture,
                Texture t => h.Renderer!.GpuTexture(t),
                _ => null,
            };
        };
        host.PollInput = (_, state) =>
        {
            RaylibInput.Poll(state);
            DroppedFiles.Poll();
        };
        host.DrawOverlay = h => RaylibUiPainter.DrawAll(h.Engine);
        host.Stopping = _ => RaylibUiPainter.Shutdown();
        if (options.BenchRender) RenderBenchMode.Attach(host, options.BenchFrames);
        if (options.BenchCourse is { } benchSeconds && options.Level is { } benchLevel) CourseBenchMode.Attach(host, benchLevel, options.Easy, benchSeconds);

        return host.Run(start);
    }

    private static int RunMapTool(DesktopOptions options, IReadOnlyList<string> args)
    {
        // Log lines of the tools go to the data folder's log, not to the author's terminal.
        if (options.DataDir != null) Rolvia.Platform.Storage.DataFolder.Override(options.DataDir);
        return MapToolCommand.Run(args, Console.Out, Console.Error);
    }

    private static int WriteIcon(string file)
    {
        try
        {
            File.WriteAllBytes(file, GameIcon.Draw(256).EncodePng());
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Rolvia: could not write {file}: {e.Message}");
            return 1;
        }
    }
}
