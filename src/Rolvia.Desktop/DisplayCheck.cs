using System.Runtime.InteropServices;

namespace Rolvia.Desktop;

/// <summary>
/// Opening a window with no display to show it on kills the process inside the windowing library,
/// so the executable asks first and explains instead.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Null when a window can be opened; otherwise the reason, for the user.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wl = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wl))
            return "Rolvia needs a display to open its window, but neither DISPLAY nor WAYLAND_DISPLAY is set. " +
                   "Start it from a desktop session, or under a virtual display (for example: xvfb-run -a -s \"-screen 0 1280x720x24\" Rolvia.Desktop).";
        if (!string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wl) && !CanOpenX(x))
            return $"Rolvia cannot reach the X display '{x}' (DISPLAY is set, but no server answers there).";
        return null;
    }

    private static bool CanOpenX(string display)
    {
        // Without libX11 we cannot ask; let the window library try.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close)) return true;
            unsafe
            {
                var name = Marshal.StringToHGlobalAnsi(display);
                try
                {
                    var d = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
                    if (d == IntPtr.Zero) return false;
                    ((delegate* unmanaged<IntPtr, int>)close)(d);
                    return true;
                }
                finally { Marshal.FreeHGlobal(name); }
            }
        }
        finally { NativeLibrary.Free(lib); }
    }
}
