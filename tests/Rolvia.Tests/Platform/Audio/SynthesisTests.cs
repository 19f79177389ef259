/*
 * Measures synthesised signals instead of listening to them: level, length, pitch by counted zero
 * crossings, and filter gain. The recipe table feeds one theory by name, which builds a sound
 * twice and compares the samples; the other tests use small signals whose results can be worked
 * out by hand. Mix and Trim change the signal they are called on and return it, so tests clone a
 * signal whose untouched samples they still need. Sample positions written as plain numbers assume
 * 44100 samples a second, so 4410 is 0.1 s.
 */
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Audio;

public class SynthesisTests
{
    // Recipes of the kinds the game's sounds and music are made of, each pushing a different part of the toolkit.
    public static readonly Dictionary<string, Func<int, Signal>> Recipes = new()
    {
        ["knock"] = seed => Signal.Noise(0.25f, seed).BandPass(220, 6).Decay(0.03f).Mix(Signal.Tone(Waveform.Sine, 110, 0.25f, 0.6f).Decay(0.04f)).Normalize(0.9f),
        ["clack"] = seed => Signal.Noise(0.12f, seed).HighPass(1500).BandPass(2400, 8).Envelope(Adsr.Pluck(0.1f)).Normalize(0.8f),
        ["ring"] = _ => Signal.Fm(880, 880 * 1.41, 3f, 1.5f, indexHalfLife: 0.3f, amplitude: 0.7f).Decay(0.4f).Reverb(1.5f, 0.25f),
        ["rustle"] = seed => Signal.Noise(0.8f, seed, NoiseColor.Pink, 0.8f).HighPass(800).LowPass(t => 3000 + 2000 * Math.Sin(t * 20)).Envelope(new Adsr(0.1f, 0.2f, 0.6f, 0.3f)).Normalize(0.7f),
        ["splash"] = seed => Signal.Noise(0.9f, seed, NoiseColor.White, 0.9f).BandPass(t => 3000 * Math.Pow(0.2, t), 1.5).Envelope(new Adsr(0.005f, 0.3f, 0.2f, 0.4f, 2f)).Mix(Signal.Noise(0.6f, seed + 1, NoiseColor.Brown, 0.5f).LowPass(400).Decay(0.15f)).Normalize(0.9f),
        ["roll"] = seed => Signal.Noise(2f, seed, NoiseColor.Brown).LowPass(300).Gain(0.8f),
        ["zip"] = _ => Signal.Sweep(Waveform.Saw, 200, 2000, 0.3f, amplitude: 0.5f).Envelope(new Adsr(0.01f, 0.1f, 0.7f, 0.1f)),
        ["bar"] = seed =>
        {
            // Starts empty and grows as notes are mixed in. They start 0.25 s apart but are made
            // 0.4 s long, so neighbours overlap by 0.15 s and the last one starts at 1.75 s.
            var bar = new Signal(0);
            string[] notes = { "C4", "E4", "G4", "B4", "A3", "C4", "E4", "G4" };
            for (int i = 0; i < notes.Length; i++)
            {
                // The square layer runs at half the frequency, an octave lower, at a third of the
                // amplitude. The envelope goes on after the mix, so both layers fade as one.
                var n = Signal.Tone(Waveform.Triangle, MusicNote.Hz(notes[i]), 0.4f, 0.3f)
                    .Mix(Signal.Tone(Waveform.Square, MusicNote.Hz(notes[i]) / 2, 0.4f, 0.1f, pulseWidth: 0.25f))
                    .Envelope(new Adsr(0.01f, 0.1f, 0.6f, 0.15f));
                bar.Mix(n, 1f, i * 0.25f);
            }
            // Lands at 0.5 s together with the third note, and is the only part of this recipe
            // that depends on the seed.
            bar.Mix(Signal.Noise(0.05f, seed).HighPass(5000).Decay(0.01f), 0.3f, 0.5f);
            // The soft clip comes after echo and reverb, because both add to the level and the
            // recipe test allows no peak above 1.
            return bar.Echo(0.375f, 0.35f, 0.3f).Reverb(2f, 0.2f, 1.3f).SoftClip(1.2f);
        },
    };

    /// <summary>
    /// Passes only the keys, and the test looks the recipe up again, so a new entry in the table
    /// becomes a test case by itself.
    /// </summary>
    public static TheoryData<string> RecipeNames => new(Recipes.Keys);

    [Theory]
    [MemberData(nameof(RecipeNames))]
    public void Recipes_are_deterministic_and_at_a_sane_level(string name)
    {
        var a = Recipes[name](7);
        var b = Recipes[name](7);
        // Exact equality, with no tolerance: a recipe may depend on nothing but its seed.
        Assert.True(a.Samples.SequenceEqual(b.Samples), "same recipe, different samples");
        Assert.False(a.HasNonFinite());
        Assert.InRange(a.Peak(), 0.05f, 1f);
        Assert.True(a.Rms() > 0.01f, $"{name} is nearly silent (rms {a.Rms()})");
        var clip = a.ToClip(name);
        // The clip's Length is in seconds, like Duration, whereas a Signal's Length counts
        // samples.
        Assert.Equal(a.Duration, clip.Length, 4);
        Assert.Equal(a.Peak(), clip.Peak(), 6);
    }

    [Fact]
    public void Seeds_change_the_noise()
    {
        Assert.False(Signal.Noise(0.1f, 1).Samples.SequenceEqual(Signal.Noise(0.1f, 2).Samples));
        // Noise must still differ after filtering, decay, mixing and normalising, not just at the
        // source.
        Assert.False(Recipes["knock"](1).Samples.SequenceEqual(Recipes["knock"](2).Samples));
    }

    [Theory]
    [InlineData(Waveform.Sine, 441)]
    [InlineData(Waveform.Square, 441)]
    [InlineData(Waveform.Saw, 100)]
    [InlineData(Waveform.Triangle, 2205)]
    [InlineData(Waveform.Square, 5000)]
    public void Oscillators_run_at_their_frequency_within_full_scale(Waveform wave, int hz)
    {
        var s = Signal.Tone(wave, hz, 1f);
        Assert.Equal(Signal.DefaultSampleRate, s.Length);
        Assert.InRange(s.Peak(), 0.9f, 1.0001f);
        // One rise per period over one second gives the frequency. The margin of 1 covers a wave
        // that starts at zero, whose first rise has no negative sample before it.
        Assert.InRange(RisingCrossings(s.Samples), hz - 1, hz + 1);
        // A symmetric wave has no offset.
        Assert.InRange(Mean(s.Samples), -0.02, 0.02);
    }

    [Fact]
    public void A_sweep_rises_through_its_range_and_noise_oscillator_holds_per_period()
    {
        // Four octaves in one second is one octave per quarter. A quarter holds its start
        // frequency times 0.25 / ln 2 periods: 100 × 0.36 is about 36, and 800 × 0.36 about 288.
        var s = Signal.Sweep(Waveform.Sine, 100, 1600, 1f);
        int firstQuarter = RisingCrossings(s.Samples[..(s.Length / 4)]);
        int lastQuarter = RisingCrossings(s.Samples[(3 * s.Length / 4)..]);
        // Exponential: 100→200 Hz in the first quarter, 800→1600 in the last (about 36 and 288 periods).
        Assert.InRange(firstQuarter, 33, 39);
        Assert.InRange(lastQuarter, 280, 296);

        // At 441 Hz a period is 100 samples, so 4410 samples hold 44 period boundaries. A value
        // held through its period changes at most 44 times, while plain noise would change at
        // nearly each sample.
        var n = Signal.Tone(Waveform.Noise, 441, 0.1f);
        int changes = 0;
        for (int i = 1; i < n.Length; i++) if (n.Samples[i] != n.Samples[i - 1]) changes++;
        Assert.InRange(changes, 40, 44);
    }

    [Theory]
    [InlineData(100, 0.7, 1.01)]
    [InlineData(8000, 0, 0.1)]
    public void Low_pass_keeps_lows_and_cuts_highs(int hz, double minRatio, double maxRatio)
        => Assert.InRange(Ratio(hz, s => s.LowPass(300)), minRatio, maxRatio);

    [Theory]
    [InlineData(8000, 0.9, 1.01)]
    [InlineData(50, 0, 0.1)]
    public void High_pass_keeps_highs_and_cuts_lows(int hz, double minRatio, double maxRatio)
        => Assert.InRange(Ratio(hz, s => s.HighPass(2000)), minRatio, maxRatio);

    /// <summary>
    /// The two rejected tones lie two octaves either side of 1000 Hz, so both slopes are tested.
    /// </summary>
    [Theory]
    [InlineData(1000, 0.95, 1.01)]
    [InlineData(250, 0, 0.1)]
    [InlineData(4000, 0, 0.1)]
    public void Band_pass_peaks_at_its_centre(int hz, double minRatio, double maxRatio)
        => Assert.InRange(Ratio(hz, s => s.BandPass(1000, 8)), minRatio, maxRatio);

    [Fact]
    public void Echo_and_reverb_leave_a_tail_that_dies_away()
    {
        // The click is 882 samples long and is over well before the first repeat at sample 4410,
        // so the slices below hold repeats alone.
        var click = Signal.Tone(Waveform.Sine, 1000, 0.02f).Decay(0.005f);
        var echo = click.Clone().Echo(0.1f, 0.5f, 0.5f);
        // 0.5^10 < 0.001: ten repeats of 0.1 s.
        Assert.Equal(click.Duration + 1.0f, echo.Duration, 2);
        int at = (int)(0.1 * echo.SampleRate);
        float first = Peak(echo.Samples.Slice(at, 800)), second = Peak(echo.Samples.Slice(2 * at, 800));
        Assert.InRange(first, 0.45f, 0.5f);               // the mix share of the click
        Assert.Equal(first * 0.5f, second, 3);            // then each repeat at the feedback share of the last
        // The tenth repeat falls in this stretch, at no more than 0.5 × 0.5^9, about 0.00098.
        Assert.True(Peak(echo.Samples[^2000..]) < 0.001f);

        var hall = click.Clone().Reverb(1f, 0.5f);
        Assert.Equal(click.Duration + 1f, hall.Duration, 2);
        float early = Rms(hall.Samples.Slice((int)(0.1 * hall.SampleRate), 4410));
        // The window from 0.9 to 1.0 s still fits, since the signal lasts 1.02 s.
        float late = Rms(hall.Samples.Slice((int)(0.9 * hall.SampleRate), 4410));
        Assert.True(early > 0.002f, $"no reverberation ({early})");
        Assert.True(late < early / 10, $"the tail does not decay ({early} → {late})");
    }

    [Fact]
    public void Envelope_goes_through_its_stages()
    {
        // Attack 0.1 s, decay 0.2 s to a level of 0.5, release 0.3 s, with the note held for 1 s.
        // At 0.2 s the decay is half done, giving 0.75; at 1.15 s the release is half done, giving
        // 0.25.
        var env = new Adsr(0.1f, 0.2f, 0.5f, 0.3f);
        Assert.Equal(0f, env.LevelAt(0, 1));
        Assert.Equal(0.5f, env.LevelAt(0.05, 1), 5);
        Assert.Equal(1f, env.LevelAt(0.1, 1), 5);
        Assert.Equal(0.75f, env.LevelAt(0.2, 1), 5);
        Assert.Equal(0.5f, env.LevelAt(0.6, 1), 5);
        Assert.Equal(0.25f, env.LevelAt(1.15, 1), 5);
        Assert.Equal(0f, env.LevelAt(1.3, 1), 5);
        Assert.Equal(0f, env.LevelAt(1.31, 1));
        // Released during the attack: the release starts from where the attack had got to.
        Assert.Equal(0.25f, env.LevelAt(0.05 + 0.15, 0.05), 5);

        // A full-scale square wave sits at plus or minus 1, so its peak over a short slice reads
        // the envelope level directly.
        var s = Signal.Tone(Waveform.Square, 100, 1f).Envelope(env);
        Assert.Equal(0f, s.Samples[^1], 3);
        Assert.InRange(Peak(s.Samples.Slice(4410, 100)), 0.98f, 1f);
    }

    /// <summary>
    /// A semitone is a factor of 2^(1/12) from A4: C4 lies nine below, 440 × 2^(-9/12) = 261.6256.
    /// The minus in C-1 belongs to the octave number.
    /// </summary>
    [Theory]
    [InlineData("A4", 69, 440.0)]
    [InlineData("C4", 60, 261.6256)]
    [InlineData("F#3", 54, 184.9972)]
    [InlineData("Bb2", 46, 116.5409)]
    [InlineData("C-1", 0, 8.1758)]
    public void Note_names_give_their_frequency(string name, int midi, double hz)
    {
        Assert.Equal(midi, MusicNote.Midi(name));
        Assert.Equal(hz, MusicNote.Hz(name), 3);
    }

    /// <summary>
    /// An empty name, a letter beyond G and a missing octave each fail with exactly
    /// FormatException.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("C")]
    public void Bad_note_names_are_refused(string name) => Assert.Throws<FormatException>(() => MusicNote.Midi(name));

    [Fact]
    public void Mix_grows_to_fit_and_sum_adds()
    {
        var a = Signal.Tone(Waveform.Sine, 100, 0.5f, 0.25f);
        var b = Signal.Tone(Waveform.Sine, 100, 0.5f, 0.25f);
        var m = a.Clone().Mix(b, 1f, 0.25f);
        Assert.Equal(0.75f, m.Duration, 4);
        Assert.Equal(a.Samples[100], m.Samples[100]);
        // 11025 samples are the 0.25 s offset. Sample 100 is near the crest of a 441-sample
        // period, so a missing addend would show.
        Assert.Equal(a.Samples[11025 + 100] + b.Samples[100], m.Samples[11025 + 100], 6);
        // A signal that grew note by note mixes into another by its length only, and trims cleanly.
        var grown = new Signal(0);
        for (int i = 0; i < 10; i++) grown.Mix(a, 1f, i * 0.1f);
        // The last copy starts at 0.9 s and lasts 0.5 s.
        Assert.Equal(1.4f, grown.Duration, 4);
        var host = Signal.Silence(0.1f).Mix(grown);
        Assert.Equal(grown.Length, host.Length);
        // Trim sets the length both ways: it cuts to 0.2 s (8820 samples), then extends to 1 s
        // with silence.
        grown.Trim(0.2f).Trim(1f);
        Assert.Equal(1f, grown.Duration, 4);
        Assert.True(Peak(grown.Samples[..8820]) > 0.2f);
        Assert.Equal(0f, Peak(grown.Samples[8820..]));   // what was cut does not come back when it grows again
        var sum = Signal.Sum(a, b);
        // Equal tones in phase add up: 0.25 + 0.25.
        Assert.Equal(0.5f, sum.Peak(), 3);
        // Signals of different sample rates are refused rather than resampled.
        Assert.Throws<ArgumentException>(() => a.Mix(new Signal(10, 22050)));
    }

    /// <summary>
    /// Gives a filter's gain at one frequency as RMS out over RMS in, so 1 means the tone passed
    /// unchanged. The filter gets a clone, keeping the dry tone for comparison.
    /// </summary>
    private static double Ratio(int hz, Func<Signal, Signal> filter)
    {
        var tone = Signal.Tone(Waveform.Sine, hz, 0.5f);
        var outp = filter(tone.Clone());
        // Skip the filter's settling time.
        return Rms(outp.Samples[4410..]) / Rms(tone.Samples[4410..]);
    }

    /// <summary>
    /// Counts steps from below zero to zero or above; a run of zeros counts once.
    /// </summary>
    private static int RisingCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    private static double Mean(ReadOnlySpan<float> s) { double m = 0; foreach (var v in s) m += v; return m / s.Length; }
    /// <summary>
    /// Gives 0 for an empty span. A NaN sample carries through MathF.Max to the result, so a range
    /// check on it fails.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s) { float p = 0; foreach (var v in s) p = MathF.Max(p, MathF.Abs(v)); return p; }
    /// <summary>
    /// Squares are summed in double to keep small terms in long signals. An empty span gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s) { double m = 0; foreach (var v in s) m += (double)v * v; return (float)Math.Sqrt(m / s.Length); }
}
