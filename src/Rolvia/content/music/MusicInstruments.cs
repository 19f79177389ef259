/*
 * Builds single notes and drum hits as Signal values by layering oscillators, FM tones and
 * filtered noise, then shaping their loudness over time. Lead, Pad and Bass share one path: pitch
 * to hertz, hold plus a tail to get the buffer length, a recipe picked by voice, and finally a
 * gain by velocity. Drum stands apart, with fixed pitches and lengths and no velocity. The class
 * holds no mutable state, so calls need no order and a result depends on the arguments alone.
 */
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Melody voices of the music.</summary>
public enum LeadVoice { EPiano, Pluck, Bell, Flute, SoftSquare, MusicBox, Marimba }
/// <summary>Sustained chord voices.</summary>
public enum PadVoice { None, Warm, Glass, Strings, Choir }
/// <summary>
/// Synth has no arm of its own in Bass but is reached through the catch-all, so a value added here
/// sounds like Synth until it gets an arm.
/// </summary>
public enum BassVoice { Sub, Round, Synth }

/// <summary>
/// The instruments of the composed music, each a short recipe on the synthesis toolkit: one note at a
/// pitch, held for a time, at a loudness. Notes ring on past their hold by their release.
/// </summary>
public static class MusicInstruments
{
    /// <summary>
    /// Samples per second, passed to each generator so that the layers mixed within a note share
    /// one rate. It caps the representable pitch at 16000 Hz, well above the highest fixed filter
    /// cutoff here, 7000.
    /// </summary>
    public const int Rate = 32000;

    public static double Hz(int midi) => MusicNote.Hz(midi);

    /// <summary>A sine gently wavering in pitch once the note has settled, as a player's vibrato does.</summary>
    private static Func<double, double> Vibrato(double hz, double depth, double rate = 5.2, double delay = 0.18) =>
        t => hz * (1 + depth * Math.Min(1, Math.Max(0, t - delay) / 0.3) * Math.Sin(2 * Math.PI * rate * t));

    /// <summary>
    /// The tail added to hold differs per voice, and where an Adsr is used it must be at least as
    /// long as the release, or the note is cut off: Flute adds 0.2 for a release of 0.18. Bell,
    /// MusicBox and Marimba take no Adsr; they die away from the strike whatever the hold, which
    /// only lengthens their buffer.
    /// </summary>
    public static Signal Lead(LeadVoice voice, int midi, float hold, float velocity)
    {
        double hz = Hz(midi);
        Signal s;
        switch (voice)
        {
            case LeadVoice.EPiano:
            {
                float len = hold + 0.9f;
                // The second layer sits just off the octave, at 440 Hz giving 880.44 instead of
                // 880, so it drifts slowly against the FM tone's own harmonics. Its quick decay
                // confines it to the start of the note.
                s = Signal.Fm(hz, hz, 1.6f, len, indexHalfLife: 0.22f, sampleRate: Rate)
                    .Mix(Signal.Tone(Waveform.Sine, hz * 2.001, len, 0.18f, Rate).Decay(0.18f))
                    .Envelope(new Adsr(0.004f, 1.6f, 0.25f, 0.35f, 2f), hold);
                break;
            }
            case LeadVoice.Pluck:
            {
                float len = hold + 0.5f;
                s = Signal.Tone(Waveform.Saw, hz, len, 0.6f, Rate).LowPass(hz * 3.5)
                    .Mix(Signal.Tone(Waveform.Triangle, hz * 2, len, 0.25f, Rate))
                    .Envelope(new Adsr(0.003f, 0.45f, 0.1f, 0.25f, 2.5f), hold);
                break;
            }
            case LeadVoice.Bell:
            {
                float len = hold + 1.8f;
                // A modulator at 3.5 times the carrier puts partials off the harmonic series,
                // which gives the metallic ring; at 440 Hz the first pair falls at 1980 and 1100
                // Hz. A whole-number ratio, as in MusicBox, would sound harmonic.
                s = Signal.Fm(hz, hz * 3.5, 2.2f, len, indexHalfLife: 0.35f, sampleRate: Rate).Decay(0.55f)
                    .Mix(Signal.Tone(Waveform.Sine, hz, len, 0.35f, Rate).Decay(0.8f))
                    .FadeOut(0.05f);
                break;
            }
            case LeadVoice.Flute:
            {
                float len = hold + 0.2f;
                // The breath noise is centred an octave above the note and seeded from the pitch,
                // so note 60 uses seed 1867 each time and the same arguments give the same sound.
                s = Signal.Oscillator(Waveform.Sine, Vibrato(hz, 0.006), len, 0.8f, Rate)
                    .Mix(Signal.Oscillator(Waveform.Triangle, Vibrato(hz * 2, 0.006), len, 0.12f, Rate))
                    .Mix(Signal.Noise(len, midi * 31 + 7, NoiseColor.White, 0.25f, Rate).BandPass(hz * 2, 3))
                    .Envelope(new Adsr(0.07f, 0.15f, 0.8f, 0.18f), hold);
                break;
            }
            case LeadVoice.SoftSquare:
            {
                float len = hold + 0.2f;
                s = Signal.Oscillator(Waveform.Square, Vibrato(hz, 0.005), len, 0.45f, Rate, pulseWidth: 0.3f).LowPass(2400).LowPass(3200)
                    .Envelope(new Adsr(0.01f, 0.25f, 0.55f, 0.15f), hold);
                break;
            }
            case LeadVoice.MusicBox:
            {
                float len = hold + 1.2f;
                s = Signal.Fm(hz, hz * 5, 0.9f, len, indexHalfLife: 0.08f, sampleRate: Rate)
                    .Mix(Signal.Tone(Waveform.Sine, hz * 2, len, 0.3f, Rate).Decay(0.15f))
                    .Decay(0.4f).FadeOut(0.04f);
                break;
            }
            // Marimba lands here, as would any value without a case.
            default:
            {
                float len = hold + 0.5f;
                s = Signal.Fm(hz, hz * 4, 1.4f, len, indexHalfLife: 0.025f, sampleRate: Rate)
                    .Mix(Signal.Tone(Waveform.Sine, hz, len, 0.6f, Rate))
                    .Decay(0.16f).FadeOut(0.03f);
                break;
            }
        }
        // The short fade-in matters most for the voices without an Adsr attack, whose abrupt start
        // could click.
        return s.FadeIn(0.002f).Gain(velocity);
    }

    /// <summary>
    /// The seed reaches only Warm and the last arm; Glass and Strings ignore it. That last arm
    /// serves Choir and any value not listed above it, None included.
    /// </summary>
    public static Signal Pad(PadVoice voice, int midi, float hold, float velocity, int seed)
    {
        double hz = Hz(midi);
        // One variable sets both the buffer's tail and each envelope's release, so the two stay
        // equal when it is changed.
        float release = 1.1f, len = hold + release;
        // Layers are detuned slightly so that they beat against each other: Warm's two saws at 220
        // Hz lie 1.54 Hz apart. Strings adds unequal vibrato rates, 4.7 and 5.3, so its voices do
        // not waver in step.
        Signal s = voice switch
        {
            PadVoice.Warm => Signal.Sum(
                    Signal.Tone(Waveform.Saw, hz * 1.0035, len, 0.4f, Rate, seed),
                    Signal.Tone(Waveform.Saw, hz * 0.9965, len, 0.4f, Rate, seed + 1))
                .LowPass(850).LowPass(1100)
                .Envelope(new Adsr(0.7f, 0.6f, 0.8f, release)),
            PadVoice.Glass => Signal.Fm(hz, hz * 2, 0.7f, len, sampleRate: Rate)
                .Mix(Signal.Tone(Waveform.Triangle, hz * 1.002, len, 0.3f, Rate))
                .Envelope(new Adsr(0.5f, 0.8f, 0.6f, release)),
            PadVoice.Strings => Signal.Sum(
                    Signal.Oscillator(Waveform.Saw, Vibrato(hz * 1.004, 0.003, 4.7, 0.3), len, 0.3f, Rate),
                    Signal.Oscillator(Waveform.Saw, Vibrato(hz * 0.996, 0.003, 5.3, 0.3), len, 0.3f, Rate),
                    Signal.Tone(Waveform.Saw, hz, len, 0.3f, Rate))
                .LowPass(1500).LowPass(2200)
                .Envelope(new Adsr(0.9f, 0.5f, 0.85f, release)),
            _ => Signal.Sum(
                    Signal.Oscillator(Waveform.Sine, Vibrato(hz, 0.004, 4.5, 0.2), len, 0.6f, Rate),
                    Signal.Oscillator(Waveform.Triangle, Vibrato(hz * 2, 0.004, 4.5, 0.2), len, 0.18f, Rate),
                    Signal.Noise(len, seed, NoiseColor.Pink, 0.12f, Rate).BandPass(hz * 3, 6))
                .Envelope(new Adsr(1.0f, 0.5f, 0.85f, release)),
        };
        return s.Gain(velocity);
    }

    public static Signal Bass(BassVoice voice, int midi, float hold, float velocity)
    {
        double hz = Hz(midi);
        // The tail of 0.12 must cover the longest release below, Sub's 0.1.
        float len = hold + 0.12f;
        // Synth's opening sweep is capped at the note's length, so a short note still completes
        // it: a hold of 0.05 gives a sweep of 0.17 rather than 0.25. At 55 Hz it falls from 440 to
        // 137.5 Hz.
        Signal s = voice switch
        {
            BassVoice.Sub => Signal.Tone(Waveform.Sine, hz, len, 0.9f, Rate)
                .Mix(Signal.Tone(Waveform.Triangle, hz * 2, len, 0.12f, Rate))
                .Envelope(new Adsr(0.006f, 0.35f, 0.7f, 0.1f), hold),
            BassVoice.Round => Signal.Tone(Waveform.Triangle, hz, len, 0.9f, Rate).LowPass(700)
                .Mix(Signal.Tone(Waveform.Sine, hz, len, 0.5f, Rate))
                .Envelope(new Adsr(0.005f, 0.25f, 0.6f, 0.08f), hold),
            _ => Signal.Sweep(Waveform.Saw, hz * 8, hz * 2.5, Math.Min(len, 0.25f), SweepCurve.Exponential, 0.6f, Rate).Trim(len)
                .Mix(Signal.Tone(Waveform.Saw, hz, len, 0.6f, Rate).LowPass(hz * 3))
                .Mix(Signal.Tone(Waveform.Sine, hz, len, 0.6f, Rate))
                .Envelope(new Adsr(0.004f, 0.2f, 0.55f, 0.08f), hold),
        };
        return s.FadeIn(0.003f).Gain(velocity);
    }

    // --- Percussion ---------------------------------------------------------------------------------

    public enum Hit { Kick, Snare, Brush, HatClosed, HatOpen, Rim, Shaker, Tom, Crash }

    /// <summary>
    /// Each arm feeds the seed to its noise layer, so a caller varies the seed to keep repeated
    /// hits from sounding identical. No loudness is applied here, leaving that to the caller. Crash
    /// is the catch-all, and the doubled high-pass on the hats steepens the cut below their ring.
    /// </summary>
    public static Signal Drum(Hit hit, int seed) => hit switch
    {
        Hit.Kick => Signal.Sweep(Waveform.Sine, 150, 44, 0.4f, SweepCurve.Exponential, 0.75f, Rate).Decay(0.1f)
            .Mix(Signal.Noise(0.02f, seed, NoiseColor.White, 0.35f, Rate).HighPass(1500).Decay(0.003f)),
        Hit.Snare => Signal.Noise(0.3f, seed, NoiseColor.White, 0.8f, Rate).BandPass(1900, 0.7).Decay(0.055f)
            .Mix(Signal.Tone(Waveform.Triangle, 185, 0.3f, 0.7f, Rate).Decay(0.035f)),
        Hit.Brush => Signal.Noise(0.35f, seed, NoiseColor.White, 0.5f, Rate).HighPass(1800).LowPass(7000)
            .Envelope(new Adsr(0.03f, 0.2f, 0f, 0.05f, 2f)),
        Hit.HatClosed => Signal.Noise(0.08f, seed, NoiseColor.White, 0.5f, Rate).HighPass(7000).HighPass(7000).Decay(0.014f),
        Hit.HatOpen => Signal.Noise(0.4f, seed, NoiseColor.White, 0.45f, Rate).HighPass(6500).HighPass(6500).Decay(0.08f),
        Hit.Rim => Signal.Noise(0.06f, seed, NoiseColor.White, 0.6f, Rate).BandPass(2600, 4).Decay(0.01f)
            .Mix(Signal.Tone(Waveform.Sine, 820, 0.06f, 0.4f, Rate).Decay(0.012f)),
        Hit.Shaker => Signal.Noise(0.1f, seed, NoiseColor.White, 0.4f, Rate).HighPass(5000).Envelope(new Adsr(0.012f, 0.05f, 0f, 0.02f, 2f)),
        Hit.Tom => Signal.Sweep(Waveform.Sine, 210, 110, 0.35f, SweepCurve.Exponential, 0.9f, Rate).Decay(0.09f)
            .Mix(Signal.Noise(0.05f, seed, NoiseColor.Pink, 0.2f, Rate).Decay(0.01f)),
        _ => Signal.Noise(1.6f, seed, NoiseColor.White, 0.5f, Rate).HighPass(4000).Decay(0.35f),
    };
}
