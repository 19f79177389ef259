using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The instrument clips a piano asks for by path, "InstrumentAudios/{instrument}/{note}{octave}"
/// ("InstrumentAudios/Grand/C#4"), synthesized on first use and kept. "Grand" is a struck string:
/// slightly stretched partials that die faster the higher they are, a felt hammer's thump and a
/// short room. "MusicBox" is a plucked steel comb. Unknown instruments or notes give no clip.
/// </summary>
public static class InstrumentAudios
{
    public const string Root = "InstrumentAudios/";
    public static readonly string[] Instruments = ["Grand", "MusicBox"];

    [SurvivesReset] // generated sound, the same every time it is made
    private static readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public static AudioClip? Load(string path)
    {
        if (!TryParse(path, out var instrument, out var midi)) return null;
        lock (clips)
        {
            if (!clips.TryGetValue(path, out var clip))
                clips[path] = clip = Make(instrument, midi).ToClip(path[Root.Length..].Replace('/', '-'));
            return clip;
        }
    }

    /// <summary>The instrument and MIDI note a clip path names; false for anything else.</summary>
    public static bool TryParse(string path, out string instrument, out int midi)
    {
        instrument = "";
        midi = 0;
        if (!path.StartsWith(Root, StringComparison.Ordinal)) return false;
        var rest = path[Root.Length..];
        int slash = rest.IndexOf('/');
        if (slash <= 0) return false;
        instrument = rest[..slash];
        if (Array.IndexOf(Instruments, instrument) < 0) return false;
        var note = rest[(slash + 1)..];
        try { midi = MusicNote.Midi(note); }
        catch (FormatException) { return false; }
        return midi is >= 12 and <= 120;
    }

    /// <summary>Frequency of a note's clip, A4 = 440 Hz.</summary>
    public static double Hz(int midi) => MusicNote.Hz(midi);

    private static Signal Make(string instrument, int midi) => instrument == "MusicBox" ? Comb(midi) : Grand(midi);

    private static Signal Grand(int midi)
    {
        double f = Hz(midi);
        const float seconds = 2.2f;
        var s = Signal.Silence(seconds);
        // Stretched partials (B ≈ 0.0004), the upper ones shorter-lived and softer.
        for (int k = 1; k <= 8; k++)
        {
            double fk = k * f * Math.Sqrt(1 + 0.0004 * k * k);
            if (fk > 16000) break;
            float amp = 1f / (k * (k < 3 ? 1f : 1.6f));
            float half = 0.9f / (1f + 0.35f * k) * (float)Math.Clamp(440.0 / f, 0.5, 2.0);
            s.Mix(Signal.Tone(Waveform.Sine, fk, seconds, amp).Decay(half));
        }
        // The hammer: a short band of noise around the note.
        s.Mix(Signal.Noise(0.03f, seed: 7 + midi, color: NoiseColor.Pink, amplitude: 0.25f).BandPass(f * 2, 1.2).Decay(0.01f));
        return s.Envelope(new Adsr(0.003f, seconds, 0f, 0.05f, 1f)).Reverb(1.1f, 0.18f).FadeOut(0.2f).Normalize(0.8f);
    }

    private static Signal Comb(int midi)
    {
        double f = Hz(midi);
        var s = Signal.Fm(f, f * 3.5, 1.4f, 1.6f, indexHalfLife: 0.08f).Decay(0.45f);
        s.Mix(Signal.Tone(Waveform.Sine, f * 2, 1.6f, 0.3f).Decay(0.2f));
        return s.FadeOut(0.1f).Normalize(0.7f);
    }
}
