using System.Diagnostics;
using Raylib_cs;
using Rolvia.Platform;

namespace Rolvia.Desktop;

/// <summary>The game's window settings carried out on the desktop host's window.</summary>
internal sealed class HostWindowControl(DesktopHost host) : IHostWindow
{
    public bool IsFullscreen => host.IsFullscreen;

    public bool SetFullscreen(bool on)
    {
        if (host.IsFullscreen == on) return true;
        host.ToggleFullscreen();
        return host.IsFullscreen == on;
    }

    public bool SetWindowSize(int width, int height)
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        // A window larger than its display would hide its own borders (and, in the worst case, the game).
        if (mw > 0 && mh > 0 && (width > mw || height > mh)) return false;
        Raylib.SetWindowSize(width, height);
        return true;
    }

    public (int Width, int Height) WindowSize => (host.ScreenWidth, host.ScreenHeight);

    public (int FpsLimit, bool VSync) FramePacing => (host.TargetFps, Raylib.IsWindowState(ConfigFlags.VSyncHint));

    public void SetFramePacing(int fpsLimit, bool vsync)
    {
        host.TargetFps = fpsLimit;
        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public bool OpenFolder(string path)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            Directory.CreateDirectory(path);
            // The path goes as one argument, never through a shell.
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(path);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            Rolvia.Platform.Logging.Log.Line($"open folder: {opener} failed: {e.Message}");
            return false;
        }
    }
}
