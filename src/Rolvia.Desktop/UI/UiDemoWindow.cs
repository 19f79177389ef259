/*
 * Runs a raylib window loop around an engine that shows a demo panel. Each frame copies raylib's
 * input into the engine's input state, ticks the engine by the frame time, then draws the backdrop
 * with the UI on top. Elapsed time, summed from those frame times, decides when the screenshot is
 * written and when the loop ends. The window must exist before the first draw and outlive the
 * painter's textures, so setup and teardown run in opposite orders.
 */
using System.Numerics;
using Raylib_cs;
using Rolvia.Platform;
using Rolvia.Platform.UI;

using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Rolvia.Desktop.UI;

/// <summary>
/// Opens a window with the demo panel over a sky backdrop, for looking at the theme by eye and for
/// screenshots of it. Input is mapped just enough to click, drag, scroll, Tab and type.
/// </summary>
public static class UiDemoWindow
{
    /// <summary>
    /// Runs until the window closes or <paramref name="quitAfter"/> seconds pass; writes a PNG of the
    /// frame at <paramref name="screenshotAfter"/> seconds when <paramref name="screenshot"/> is set.
    /// <paramref name="page"/> selects the demo window's tab. Returns a process exit code.
    /// </summary>
    public static int Run(int width = 1280, int height = 720, string? screenshot = null, float screenshotAfter = 1.5f, float quitAfter = 0, int page = 0)
    {
        // Checked before anything is created, so this early return has nothing to clean up. Either
        // variable is enough to go on, and Windows and macOS skip the test.
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("Rolvia: no display to open a window on (set DISPLAY, or run under xvfb-run)");
            return 2;
        }
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Rolvia");
        Raylib.SetTargetFPS(60);
        var engine = new Engine();
        try
        {
            var panel = UiDemo.Show(engine, animate: screenshot == null);
            // A missing DemoWindow or Tabs throws here, inside the try, so the window is still
            // closed.
            panel.Ui.GetChildByPath<UiComponent>("DemoWindow")!.GetController("Tabs")!.SelectedIndex = page;
            double t = 0;
            bool shot = false;
            while (!Raylib.WindowShouldClose())
            {
                float dt = Raylib.GetFrameTime();
                t += dt;
                Feed(engine.Input);
                engine.Tick(dt);

                Raylib.BeginDrawing();
                DrawBackdrop();
                RaylibUiPainter.DrawAll(engine);
                Raylib.EndDrawing();

                // Tested before the quit time: with both at 1.5 the picture is still written, but
                // with quitAfter at 1 the loop ends first and there is none.
                if (screenshot != null && !shot && t >= screenshotAfter)
                {
                    var img = Raylib.LoadImageFromScreen();
                    Raylib.ExportImage(img, screenshot);
                    Raylib.UnloadImage(img);
                    shot = true;
                    Console.WriteLine($"screenshot written to {screenshot}");
                    // Without a quit time, the screenshot itself ends the run.
                    if (quitAfter <= 0) break;
                }
                if (quitAfter > 0 && t >= quitAfter) break;
            }
        }
        finally
        {
            // Unloading textures needs the graphics context, which CloseWindow destroys, so the
            // painter goes first.
            RaylibUiPainter.Shutdown();
            engine.Shutdown();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void DrawBackdrop()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, 0, w, h, new Raylib_cs.Color(120, 200, 255, 255), new Raylib_cs.Color(214, 240, 255, 255));
        // Rolling green hills, so the panel is seen over something like the game's world.
        for (int i = 0; i < 3; i++)
        {
            // Each centre lies 0.55 r below the bottom edge, leaving a cap 0.45 r high in view. At
            // 1280 by 720 the first circle has r = 409.6 and peaks near y = 536.
            float cx = w * (0.15f + 0.38f * i), r = w * (0.32f + 0.05f * i);
            Raylib.DrawCircleV(new Vector2(cx, h + r * 0.55f), r, new Raylib_cs.Color((byte)(104 + 14 * i), (byte)(196 - 8 * i), (byte)(106 + 6 * i), (byte)255));
        }
    }

    /// <summary>
    /// Keys outside this table raise no KeyDown or KeyUp; text arrives separately as characters, so
    /// Space can come through both ways.
    /// </summary>
    private static readonly (KeyboardKey from, KeyCode to)[] keys =
    {
        (KeyboardKey.Tab, KeyCode.Tab), (KeyboardKey.Enter, KeyCode.Return), (KeyboardKey.Space, KeyCode.Space),
        (KeyboardKey.Backspace, KeyCode.Backspace), (KeyboardKey.Delete, KeyCode.Delete), (KeyboardKey.Left, KeyCode.LeftArrow),
        (KeyboardKey.Right, KeyCode.RightArrow), (KeyboardKey.Up, KeyCode.UpArrow), (KeyboardKey.Down, KeyCode.DownArrow),
        (KeyboardKey.Home, KeyCode.Home), (KeyboardKey.End, KeyCode.End), (KeyboardKey.LeftShift, KeyCode.LeftShift),
        (KeyboardKey.RightShift, KeyCode.RightShift), (KeyboardKey.Escape, KeyCode.Escape),
    };

    private static void Feed(InputState input)
    {
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        input.PointerMove(Raylib.GetMousePosition());
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.PointerDown();
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.PointerUp();
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.Scroll(wheel);
        foreach (var (from, to) in keys)
        {
            if (Raylib.IsKeyPressed(from)) input.KeyDown(to);
            if (Raylib.IsKeyReleased(from)) input.KeyUp(to);
        }
        // Raylib queues typed characters and returns 0 once the queue is empty, so several in one
        // frame all arrive. A code point above U+FFFF becomes two TypeChar calls, one per
        // surrogate.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            foreach (var ch in char.ConvertFromUtf32(c)) input.TypeChar(ch);
    }
}
