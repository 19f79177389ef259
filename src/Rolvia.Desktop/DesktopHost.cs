using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rolvia.Desktop.Rendering;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Rolvia.Desktop;

/// <summary>
/// Runs the engine in a native window: polls input, ticks the engine, draws the 3D world, the fade
/// cover and the overlay (UI), takes screenshots, toggles fullscreen and reports focus changes as
/// application pauses. Other backends plug into the hooks below; this class calls raylib only for the
/// window and the picture. The frame order and the focus pause are <see cref="GameHost"/>'s.
/// </summary>
public sealed class DesktopHost : GameHost
{
    private readonly Stopwatch clock = new();
    private bool windowOpen;
    private bool screenshotTaken;
    private int windowedWidth, windowedHeight;

    public DesktopHost(DesktopOptions options, Engine? engine = null) : base(engine ?? new Engine())
    {
        Options = options;
        if (!string.IsNullOrEmpty(options.DataDir)) Platform.Storage.DataFolder.Override(options.DataDir);
        DataFolder = Platform.Storage.DataFolder.Root;
        TargetFps = options.TargetFps ?? 60;
    }

    public DesktopOptions Options { get; }
    public RaylibRenderer? Renderer { get; private set; }
    public string DataFolder { get; }
    public RenderWorld World => RenderWorld.Of(Engine);

    // --- Hook points for the other desktop backends ---------------------------------------------------

    /// <summary>Once the window is open, before the first scene loads: the audio backend installs itself here.</summary>
    public Action<DesktopHost>? Started { get; set; }
    /// <summary>Every frame before the engine ticks: the input backend feeds key, pointer and gamepad events.</summary>
    public Action<DesktopHost, InputState>? PollInput { get; set; }
    /// <summary>Every frame after the 3D picture and the fade cover: the UI draws here (screen pixels, top-left origin).</summary>
    public Action<DesktopHost>? DrawOverlay { get; set; }
    /// <summary>Before the window closes: backends release their devices.</summary>
    public Action<DesktopHost>? Stopping { get; set; }
    /// <summary>Every frame after drawing, with the frame's real seconds (the render bench listens here).</summary>
    public Action<DesktopHost, double>? FrameDone { get; set; }

    public int ScreenWidth => windowOpen ? Raylib.GetScreenWidth() : Options.Width;
    public int ScreenHeight => windowOpen ? Raylib.GetScreenHeight() : Options.Height;
    public double SecondsRunning => clock.Elapsed.TotalSeconds;
    public int FramesRun { get; private set; }

    private int targetFps;
    /// <summary>Frames per second the loop aims at; 0 runs as fast as it can.</summary>
    public int TargetFps
    {
        get => targetFps;
        set { targetFps = Math.Max(0, value); if (windowOpen) Raylib.SetTargetFPS(targetFps); }
    }

    public bool IsFullscreen => windowOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Set to leave the loop after the current frame.</summary>
    public bool QuitRequested { get; set; }

    // --- The window -----------------------------------------------------------------------------------

    public void OpenWindow()
    {
        if (windowOpen) return;
        var quality = World.Quality;
        if (Options.Quality is { } q) quality.SetLevel(q);
        var flags = ConfigFlags.ResizableWindow;
        // Sample buffers exist only if asked for when the window opens; the quality level then switches them on or off.
        if (quality.Antialiasing > 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, "Rolvia");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened");
        windowOpen = true;
        // Escape belongs to the game (pause menus); only the window's close button ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        var icon = WindowIcon.Make();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
        Raylib.SetTargetFPS(targetFps);
        windowedWidth = Options.Width;
        windowedHeight = Options.Height;
        Renderer = new RaylibRenderer();
        if (Options.RenderScale is { } scale) World.Quality.RenderScale = scale;
        RenderBackend.Current = Renderer;
        if (Options.Fullscreen) ToggleFullscreen();
    }

    /// <summary>Borderless fullscreen on the current monitor, or back; stays windowed if the switch fails.</summary>
    public void ToggleFullscreen()
    {
        if (!windowOpen) return;
        bool was = IsFullscreen;
        if (!was) { windowedWidth = Raylib.GetScreenWidth(); windowedHeight = Raylib.GetScreenHeight(); }
        Raylib.ToggleBorderlessWindowed();
        bool now = IsFullscreen;
        if (now == was || (now && Raylib.GetMonitorWidth(Raylib.GetCurrentMonitor()) <= 0))
        {
            Log.Line(was ? "window: could not leave fullscreen; restoring the window" : "window: fullscreen is not available here; staying in a window");
            if (IsFullscreen) Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
        }
    }

    /// <summary>Writes the window's current picture as a PNG (call between drawing and the end of the frame).</summary>
    public bool SaveScreenshot(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try { return Raylib.ExportImage(img, path); }
        finally { Raylib.UnloadImage(img); }
    }

    // --- The loop -------------------------------------------------------------------------------------

    /// <summary>Opens the window, loads <paramref name="startScene"/> and runs until the window closes; returns the exit code.</summary>
    public int Run(string startScene)
    {
        OpenWindow();
        Started?.Invoke(this);
        Engine.Scenes.LoadSceneImmediate(startScene);
        clock.Restart();
        var last = clock.Elapsed.TotalSeconds;
        while (!QuitRequested && !Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            double dt = now - last;
            last = now;
            RunFrame(dt);
            FrameDone?.Invoke(this, dt);
            if (Options.QuitAfter is { } q && SecondsRunning >= q) break;
        }
        return 0;
    }

    protected override void Poll(InputState input)
    {
        HandleWindowKeys();
        input.ScreenSize = new Vector2(ScreenWidth, ScreenHeight);
        PollInput?.Invoke(this, input);
    }

    protected override bool HasFocus() => Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();

    protected override void Draw()
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        int w = ScreenWidth, h = ScreenHeight;
        // Nothing under a fully covering fade shows, and the frame a fade loads its scene in is one:
        // drawing the new scene there doubled the cost of a frame already building it.
        if (Engine.Scenes.Fader.Cover.a >= 1f)
        {
            World.Stats.Clear();
            Renderer!.Passes?.Begin();
            Raylib.ClearBackground(RaylibRenderer.ToRl(Engine.Scenes.Fader.Cover));
            Renderer.Prepare(Engine);
        }
        else
        {
            Renderer!.RenderFrame(Engine, w, h);
            DrawFadeCover(w, h);
        }
        DrawOverlay?.Invoke(this);
        Renderer.Passes?.Mark(PassTimes.Pass.Ui);
        World.Stats.FrameMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        if (Options.ScreenshotFile is { } file && !screenshotTaken && SecondsRunning >= Options.ScreenshotAfter)
        {
            screenshotTaken = true;
            bool ok = SaveScreenshot(file);
            Console.WriteLine(ok ? $"screenshot: {Path.GetFullPath(file)}" : $"screenshot: could not write {file}");
        }
        if (pendingF12)
        {
            pendingF12 = false;
            var path = Path.Combine(DataFolder, Kelnort.Rolvia.SaveData.ScreenShotsFolder, $"Rolvia_{DateTime.Now:yyyy-MM-dd_HH-mm-ss-fff}.png");
            if (SaveScreenshot(path)) Log.Tell($"screenshot saved: {path}");
        }
        Raylib.EndDrawing();
        Renderer.Passes?.Mark(PassTimes.Pass.Present);
        FramesRun++;
    }

    private bool pendingF12;

    private void HandleWindowKeys()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) pendingF12 = true;
    }

    private void DrawFadeCover(int w, int h)
    {
        var c = Engine.Scenes.Fader.Cover;
        if (c.a <= 0f) return;
        Raylib.DrawRectangle(0, 0, w, h, RaylibRenderer.ToRl(c));
        World.Stats.CountDraw(4, 2);
    }

    public override void Dispose()
    {
        if (!windowOpen) { base.Dispose(); return; }
        Stopping?.Invoke(this);
        base.Dispose();
        if (RenderBackend.Current == Renderer) RenderBackend.Current = new NullRenderBackend();
        Renderer?.Dispose();
        Renderer = null;
        Raylib.CloseWindow();
        windowOpen = false;
    }
}
