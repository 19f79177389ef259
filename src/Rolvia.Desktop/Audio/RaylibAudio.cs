using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Rolvia.Desktop.Audio;

/// <summary>
/// Connects the engine's audio to the machine's sound device. Call <see cref="Install"/> once at start,
/// before or after the window opens. Without a device the game runs silent: the engine keeps its
/// silent backend (playback state still advances) and one line says so.
/// </summary>
public static class RaylibAudio
{
    private static bool noDevice;

    /// <summary>
    /// Opens the sound device and moves the engine's audio onto it; false (and one log line) when there
    /// is none. Raylib's own log is held at errors while the device opens, then set to
    /// <paramref name="traceLevelAfter"/> (Raylib cannot tell what it was).
    /// </summary>
    public static bool Install(Engine engine, TraceLogLevel traceLevelAfter = TraceLogLevel.Warning)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var audio = AudioSystem.Of(engine);
        if (audio.Backend is RaylibAudioBackend) return true;
        // The machine had no device a moment ago; asking again would only repeat the message.
        if (noDevice) return false;

        QuietAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(traceLevelAfter); }

        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Line("Audio: no sound device found; the game runs silent.");
            noDevice = true;
            return false;
        }
        audio.SetBackend(new RaylibAudioBackend());
        return true;
    }

    // On Linux, probing for a sound card that is not there makes the ALSA library print a screenful of
    // "cannot find card" to stderr. The game says it once in its own words instead.
    private static unsafe void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsaError); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    // ALSA's handler is variadic; taking only the fixed arguments and never the rest is safe on the
    // calling conventions Linux uses.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(IntPtr file, int line, IntPtr function, int err, IntPtr fmt) { }

    [DllImport("libasound.so.2")]
    private static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> handler);
}
