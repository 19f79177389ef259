using System.Runtime.InteropServices;

namespace Rolvia.Desktop.Rendering;

/// <summary>
/// The few OpenGL 1.1 calls rlgl does not wrap: clearing depth alone (for cameras drawn over
/// another) and switching multisampling with the quality level. Every desktop GL exports these.
/// </summary>
internal static unsafe class Gl
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint Multisample = 0x809D;

    private static readonly delegate* unmanaged<uint, void> clear;
    private static readonly delegate* unmanaged<uint, void> enable;
    private static readonly delegate* unmanaged<uint, void> disable;

    static Gl()
    {
        string[] names = OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
            : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
            : new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
        foreach (var n in names)
        {
            if (!NativeLibrary.TryLoad(n, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glClear", out var c)) clear = (delegate* unmanaged<uint, void>)c;
            if (NativeLibrary.TryGetExport(lib, "glEnable", out var e)) enable = (delegate* unmanaged<uint, void>)e;
            if (NativeLibrary.TryGetExport(lib, "glDisable", out var d)) disable = (delegate* unmanaged<uint, void>)d;
            if (clear != null) break;
        }
    }

    public static bool Available => clear != null && enable != null && disable != null;

    public static void ClearDepth() { if (clear != null) clear(DepthBufferBit); }

    public static void SetMultisample(bool on)
    {
        if (on) { if (enable != null) enable(Multisample); }
        else if (disable != null) disable(Multisample);
    }
}
