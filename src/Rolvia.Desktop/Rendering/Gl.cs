using System.Runtime.InteropServices;

namespace Rolvia.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls rlgl does not wrap: clearing depth alone (for cameras drawn over
/// another), switching multisampling with the quality level, seamless cube maps, the shadow map's
/// comparing sampler, handing work to the rasterizer early and waiting for the pixels (timing). Every
/// desktop GL exports these.
/// </summary>
internal static unsafe class Gl
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint Multisample = 0x809D;

    private static readonly delegate* unmanaged<uint, void> clear;
    private static readonly delegate* unmanaged<uint, void> enable;
    private static readonly delegate* unmanaged<uint, void> disable;
    private static readonly delegate* unmanaged<uint, uint, void> bindTexture;
    private static readonly delegate* unmanaged<uint, uint, int, void> texParameteri;
    private static readonly delegate* unmanaged<void> finish;
    private static readonly delegate* unmanaged<void> flush;

    public const uint Texture2D = 0x0DE1, TextureMinFilter = 0x2801, TextureMagFilter = 0x2800, Linear = 0x2601;
    public const uint TextureCompareMode = 0x884C, CompareRefToTexture = 0x884E, TextureCompareFunc = 0x884D, Lequal = 0x0203;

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
            if (NativeLibrary.TryGetExport(lib, "glBindTexture", out var b)) bindTexture = (delegate* unmanaged<uint, uint, void>)b;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var t)) texParameteri = (delegate* unmanaged<uint, uint, int, void>)t;
            if (NativeLibrary.TryGetExport(lib, "glFinish", out var f)) finish = (delegate* unmanaged<void>)f;
            if (NativeLibrary.TryGetExport(lib, "glFlush", out var fl)) flush = (delegate* unmanaged<void>)fl;
            if (clear != null) break;
        }
    }

    public static bool Available => clear != null && enable != null && disable != null;

    /// <summary>Waits until every drawing command sent so far has reached its pixels (for timing passes).</summary>
    public static void Finish() { if (finish != null) finish(); }

    /// <summary>Starts drawing every command sent so far without waiting for it (a software rasterizer's threads begin on it).</summary>
    public static void Flush() { if (flush != null) flush(); }

    public static void ClearDepth() { if (clear != null) clear(DepthBufferBit); }

    /// <summary>
    /// Makes a depth texture compare and filter in the sampler (a shadow sampler then returns the lit
    /// share of the four nearest texels, smoothing shadow edges); false where GL lacks the calls.
    /// </summary>
    public static bool MakeShadowSampler(uint texture)
    {
        if (bindTexture == null || texParameteri == null) return false;
        bindTexture(Texture2D, texture);
        texParameteri(Texture2D, TextureMinFilter, (int)Linear);
        texParameteri(Texture2D, TextureMagFilter, (int)Linear);
        texParameteri(Texture2D, TextureCompareMode, (int)CompareRefToTexture);
        texParameteri(Texture2D, TextureCompareFunc, (int)Lequal);
        bindTexture(Texture2D, 0);
        return true;
    }

    /// <summary>Filters across the edges of cube map faces, so the sky shows no seam where two faces meet.</summary>
    public static void EnableSeamlessCubemaps() { if (enable != null) enable(0x884F); }

    public static void SetMultisample(bool on)
    {
        if (on) { if (enable != null) enable(Multisample); }
        else if (disable != null) disable(Multisample);
    }
}
