namespace Rolvia.Platform;

/// <summary>
/// What the game may ask of the window it runs in: fullscreen, size, frame pacing, and showing a
/// folder to the player. The desktop host provides it; a headless run has none, and the settings
/// that need it are then only stored.
/// </summary>
public interface IHostWindow
{
    bool IsFullscreen { get; }
    /// <summary>Borderless fullscreen on or off; false when the display would not take it (the window stays as it was).</summary>
    bool SetFullscreen(bool on);
    /// <summary>Resizes a window; false when the size does not fit the display (the window stays as it was).</summary>
    bool SetWindowSize(int width, int height);
    /// <summary>The window's size in pixels as it is now.</summary>
    (int Width, int Height) WindowSize { get; }
    /// <summary>Frames per second to aim at (0 no limit) and whether to wait for the display's refresh.</summary>
    void SetFramePacing(int fpsLimit, bool vsync);
    /// <summary>What <see cref="SetFramePacing"/> last set (or the start-up pacing).</summary>
    (int FpsLimit, bool VSync) FramePacing { get; }
    /// <summary>Shows <paramref name="path"/> in the system's file browser; false when there is none.</summary>
    bool OpenFolder(string path);
}

/// <summary>The window of this process, if it has one.</summary>
public static class HostWindow
{
    public static IHostWindow? Current { get; set; }
}
