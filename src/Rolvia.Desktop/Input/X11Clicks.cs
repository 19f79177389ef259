using System.Runtime.InteropServices;

namespace Rolvia.Desktop.Input;

/// <summary>
/// Mouse button presses and releases straight from the X server, as XInput2 raw events selected on
/// the root window. The window library only tells whether a button is down when a frame polls it,
/// so a click whose press and release both fall between two frames (a touchpad tap, a quick click
/// on a slow frame) never shows; the X server's own event stream keeps every one, in order.
/// Raw events come from the pointer whatever window it is over: the caller keeps only presses made
/// while the game's window has the focus and the pointer. Null where X11 or XInput2 is not there.
/// </summary>
internal sealed class X11Clicks : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    // XEvent is a union of 24 longs; in its cookie form: extension at 32, evtype at 36, data at 48.
    private const int EventSize = 24 * 8;
    // XIRawEvent: the button number ("detail") sits after type, serial, send_event, display, extension, evtype, time, deviceid, sourceid.
    private const int RawDetailOffset = 56;

    private IntPtr display;
    private readonly IntPtr ev = Marshal.AllocHGlobal(EventSize);
    private readonly int opcode;

    private X11Clicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    public static X11Clicks? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // 2.1 or later: raw events keep coming while the window holds the implicit grab of a press.
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int op, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0 || (major == 2 && minor < 1))
            {
                XCloseDisplay(d);
                return null;
            }
            var mask = Marshal.AllocHGlobal(4);
            try
            {
                Marshal.WriteInt32(mask, (1 << XIRawButtonPress) | (1 << XIRawButtonRelease));
                var m = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
                XISelectEvents(d, XDefaultRootWindow(d), ref m, 1);
                XFlush(d);
            }
            finally { Marshal.FreeHGlobal(mask); }
            return new X11Clicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Appends every press and release since the last call: button 0 left, 1 right, 2 middle.</summary>
    public void Drain(List<(int button, bool down)> into)
    {
        if (display == IntPtr.Zero) return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (Marshal.ReadInt32(ev, 0) != GenericEvent || Marshal.ReadInt32(ev, 32) != opcode) continue;
            if (!XGetEventData(display, ev)) continue;
            try
            {
                int type = Marshal.ReadInt32(ev, 36);
                if (type != XIRawButtonPress && type != XIRawButtonRelease) continue;
                var data = Marshal.ReadIntPtr(ev, 48);
                int button = Marshal.ReadInt32(data, RawDetailOffset) switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                if (button >= 0) into.Add((button, type == XIRawButtonPress));
            }
            finally { XFreeEventData(display, ev); }
        }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(ev);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(LibX11)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11, CharSet = CharSet.Ansi)] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask masks, int count);
}
