using Rolvia.Platform;

namespace Rolvia.Tests.Platform;

/// <summary>A window that does what it is told, refusing sizes wider than <see cref="MaxWidth"/> and, if asked, fullscreen.</summary>
internal sealed class FakeHostWindow : IHostWindow
{
    public bool RefuseFullscreen;
    public int MaxWidth = 1920;
    public bool IsFullscreen { get; set; }
    public (int Width, int Height) WindowSize { get; set; } = (1280, 720);
    public int Fps = -1;
    public bool VSync;
    public bool SetFullscreen(bool on) { if (on && RefuseFullscreen) return false; IsFullscreen = on; return true; }
    public bool SetWindowSize(int width, int height)
    {
        if (width > MaxWidth) return false;
        WindowSize = (width, height);
        return true;
    }
    public void SetFramePacing(int fpsLimit, bool vsync) { Fps = fpsLimit; VSync = vsync; }
    public (int FpsLimit, bool VSync) FramePacing => (Fps, VSync);
    public bool OpenFolder(string path) => true;
}
