namespace Rolvia.Platform.Audio;

/// <summary>
/// A mono sound being made in code: a buffer of samples at a sample rate, with the oscillators,
/// envelopes, filters and effects that knocks, clacks, rings, rustles, splashes and music are made of.
/// Everything is deterministic (noise comes from a seeded generator), so the same recipe always gives
/// the same samples and sounds can be cached or compared. Processing methods change the signal in place
/// and return it, so a recipe reads as a chain:
/// <code>Signal.Noise(0.3f, seed: 7).BandPass(900, 2).Envelope(Adsr.Pluck(0.25f)).Normalize(0.8f).ToClip("Knock")</code>
/// Levels are not limited along the way (filters and reverbs can push peaks past 1); end a recipe with
/// <see cref="Normalize"/> or <see cref="SoftClip"/> when its level is not known in advance.
/// </summary>
public sealed class Signal
{
    public const int DefaultSampleRate = 44100;

    private float[] data;
    // Samples in use; data may be longer, so appending note after note does not copy the whole track each time.
    private int count;

    public Signal(int length, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        data = new float[length];
        count = length;
        SampleRate = sampleRate;
    }

    private Signal(float[] samples, int sampleRate)
    {
        data = samples;
        count = samples.Length;
        SampleRate = sampleRate;
    }

    /// <summary>
    /// The first <paramref name="length"/> samples of <paramref name="samples"/> as a signal, without a
    /// copy: the signal owns the array from then on. Room beyond the length (zeros) lets it grow in
    /// place, so a minute-long mix sent through a reverb is not copied twice more.
    /// </summary>
    public static Signal Over(float[] samples, int length, int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, samples.Length);
        if (sampleRate < 1000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Array.Clear(samples, length, samples.Length - length);
        return new Signal(samples, sampleRate) { count = length };
    }

    public int SampleRate { get; }
    public Span<float> Samples => data.AsSpan(0, count);
    public int Length => count;
    public float Duration => (float)count / SampleRate;

    public static Signal Silence(float seconds, int sampleRate = DefaultSampleRate) => new(Frames(seconds, sampleRate), sampleRate);
    public Signal Clone() => new(data.AsSpan(0, count).ToArray(), SampleRate);

    private static int Frames(float seconds, int sampleRate)
    {
        if (!(seconds >= 0) || seconds > 3600) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "length out of range");
        return (int)Math.Round(seconds * (double)sampleRate);
    }

    // --- Sources ---------------------------------------------------------------------------------

    /// <summary>A steady tone.</summary>
    public static Signal Tone(Waveform wave, double hz, float seconds, float amplitude = 1f, int sampleRate = DefaultSampleRate, int seed = 1, float pulseWidth = 0.5f)
        => Oscillator(wave, _ => hz, seconds, amplitude, sampleRate, seed, pulseWidth);

    /// <summary>A tone gliding from one frequency to another over its length (zips, whooshes, falling knocks).</summary>
    public static Signal Sweep(Waveform wave, double fromHz, double toHz, float seconds, SweepCurve curve = SweepCurve.Exponential,
        float amplitude = 1f, int sampleRate = DefaultSampleRate, int seed = 1)
    {
        if (curve == SweepCurve.Exponential && (fromHz <= 0 || toHz <= 0)) throw new ArgumentOutOfRangeException(nameof(fromHz), "an exponential sweep needs positive frequencies");
        double len = Math.Max(seconds, 1e-9);
        Func<double, double> hz = curve == SweepCurve.Linear
            ? t => fromHz + (toHz - fromHz) * Math.Min(t / len, 1)
            : t => fromHz * Math.Pow(toHz / fromHz, Math.Min(t / len, 1));
        return Oscillator(wave, hz, seconds, amplitude, sampleRate, seed);
    }

    /// <summary>
    /// An oscillator whose frequency follows <paramref name="hzAt"/> (seconds → hertz): vibrato, slides,
    /// any pitch curve. Square and saw are band-limited at their edges, so high notes do not alias into
    /// a whistle. <paramref name="pulseWidth"/> is the high part of a square's period.
    /// </summary>
    public static Signal Oscillator(Waveform wave, Func<double, double> hzAt, float seconds, float amplitude = 1f,
        int sampleRate = DefaultSampleRate, int seed = 1, float pulseWidth = 0.5f)
    {
        var s = Silence(seconds, sampleRate);
        var d = s.data;
        double phase = 0, inv = 1.0 / sampleRate;
        var rng = new Rng(seed);
        float held = rng.NextSigned();
        pulseWidth = Math.Clamp(pulseWidth, 0.01f, 0.99f);
        for (int i = 0; i < d.Length; i++)
        {
            double hz = Math.Max(0, hzAt(i * inv));
            double dt = Math.Min(hz * inv, 0.5);
            double v = wave switch
            {
                Waveform.Sine => Math.Sin(2 * Math.PI * phase),
                Waveform.Square => (phase < pulseWidth ? 1 : -1) + Blep(phase, dt) - Blep(Wrap(phase + 1 - pulseWidth), dt),
                Waveform.Saw => 2 * phase - 1 - Blep(phase, dt),
                Waveform.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
                _ => held,
            };
            d[i] = (float)(v * amplitude);
            phase += dt;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                if (wave == Waveform.Noise) held = rng.NextSigned();
            }
        }
        return s;
    }

    private static double Wrap(double x) => x - Math.Floor(x);

    // Polynomial band-limited step: smooths a jump of 2 at phase 0 over one sample either side.
    private static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    /// <summary>
    /// Frequency modulation: a sine carrier whose phase is pushed by a sine modulator. Non-integer
    /// ratios of modulator to carrier give bells and metal rings; the index (depth) falling with
    /// <paramref name="indexHalfLife"/> makes the tone mellow as it dies, as struck metal does (0 keeps it fixed).
    /// </summary>
    public static Signal Fm(double carrierHz, double modulatorHz, float index, float seconds, float indexHalfLife = 0f,
        float amplitude = 1f, int sampleRate = DefaultSampleRate)
    {
        var s = Silence(seconds, sampleRate);
        var d = s.data;
        double inv = 1.0 / sampleRate;
        for (int i = 0; i < d.Length; i++)
        {
            double t = i * inv;
            double idx = indexHalfLife > 0 ? index * Math.Pow(2, -t / indexHalfLife) : index;
            d[i] = (float)(amplitude * Math.Sin(2 * Math.PI * carrierHz * t + idx * Math.Sin(2 * Math.PI * modulatorHz * t)));
        }
        return s;
    }

    /// <summary>Noise of a colour, peaking at <paramref name="amplitude"/>.</summary>
    public static Signal Noise(float seconds, int seed = 1, NoiseColor color = NoiseColor.White, float amplitude = 1f, int sampleRate = DefaultSampleRate)
    {
        var s = Silence(seconds, sampleRate);
        var d = s.data;
        var rng = new Rng(seed);
        double b0 = 0, b1 = 0, b2 = 0, b3 = 0, b4 = 0, b5 = 0, b6 = 0, brown = 0;
        for (int i = 0; i < d.Length; i++)
        {
            double w = rng.NextSigned();
            switch (color)
            {
                case NoiseColor.White:
                    d[i] = (float)w;
                    break;
                case NoiseColor.Pink:
                    // A sum of first-order filters whose slopes add up to -3 dB per octave across the audible band.
                    b0 = 0.99886 * b0 + w * 0.0555179; b1 = 0.99332 * b1 + w * 0.0750759; b2 = 0.96900 * b2 + w * 0.1538520;
                    b3 = 0.86650 * b3 + w * 0.3104856; b4 = 0.55000 * b4 + w * 0.5329522; b5 = -0.7616 * b5 - w * 0.0168980;
                    d[i] = (float)(b0 + b1 + b2 + b3 + b4 + b5 + b6 + w * 0.5362);
                    b6 = w * 0.115926;
                    break;
                default:
                    // A leaky integrator: wanders like brown noise without drifting off.
                    brown = (brown + 0.02 * w) / 1.02;
                    d[i] = (float)brown;
                    break;
            }
        }
        if (color == NoiseColor.White) s.Gain(amplitude);
        else s.Normalize(amplitude);
        return s;
    }

    // --- Level and shape -------------------------------------------------------------------------

    public Signal Gain(float gain)
    {
        for (int i = 0; i < count; i++) data[i] *= gain;
        return this;
    }

    /// <summary>Shapes the signal by an envelope whose key is held for <paramref name="gate"/> seconds (default: until the release fits at the end).</summary>
    public Signal Envelope(Adsr env, float? gate = null)
    {
        double g = gate ?? Math.Max(0, Duration - env.Release);
        double inv = 1.0 / SampleRate;
        for (int i = 0; i < count; i++) data[i] *= env.LevelAt(i * inv, g);
        return this;
    }

    /// <summary>Multiplies by an arbitrary level curve (seconds → gain).</summary>
    public Signal Envelope(Func<double, float> levelAt)
    {
        double inv = 1.0 / SampleRate;
        for (int i = 0; i < count; i++) data[i] *= levelAt(i * inv);
        return this;
    }

    /// <summary>Exponential fall: the level halves every <paramref name="halfLife"/> seconds (knocks, drips).</summary>
    public Signal Decay(float halfLife)
    {
        if (!(halfLife > 0)) throw new ArgumentOutOfRangeException(nameof(halfLife));
        double k = Math.Pow(0.5, 1.0 / (halfLife * SampleRate)), g = 1;
        for (int i = 0; i < count; i++) { data[i] *= (float)g; g *= k; }
        return this;
    }

    public Signal FadeIn(float seconds)
    {
        int n = Math.Min(count, Frames(seconds, SampleRate));
        for (int i = 0; i < n; i++) data[i] *= (float)i / n;
        return this;
    }

    public Signal FadeOut(float seconds)
    {
        int n = Math.Min(count, Frames(seconds, SampleRate));
        for (int i = 0; i < n; i++) data[count - 1 - i] *= (float)i / n;
        return this;
    }

    /// <summary>Scales so the largest sample is <paramref name="peak"/>; silence stays silence.</summary>
    public Signal Normalize(float peak = 0.9f)
    {
        float p = Peak();
        return p > 0 ? Gain(peak / p) : this;
    }

    /// <summary>Gentle saturation: drives into a tanh curve and rescales so a full-scale input still peaks at ±1.</summary>
    public Signal SoftClip(float drive = 1f)
    {
        if (!(drive > 0)) throw new ArgumentOutOfRangeException(nameof(drive));
        double norm = 1 / Math.Tanh(drive);
        for (int i = 0; i < count; i++) data[i] = (float)(Math.Tanh(data[i] * drive) * norm);
        // A sample beyond ±1 before the curve is still beyond after the rescale; hold the line.
        for (int i = 0; i < count; i++) data[i] = Math.Clamp(data[i], -1f, 1f);
        return this;
    }

    /// <summary>Multiplies sample by sample by another signal (tremolo, ring modulation); beyond its end the product is silent.</summary>
    public Signal Multiply(Signal other)
    {
        CheckRate(other);
        for (int i = 0; i < count; i++) data[i] *= i < other.count ? other.data[i] : 0f;
        return this;
    }

    // --- Filters ---------------------------------------------------------------------------------

    /// <summary>One-pole low-pass: removes what is above <paramref name="cutoffHz"/> by 6 dB per octave (dull, distant, wooden).</summary>
    public Signal LowPass(double cutoffHz) => LowPass(_ => cutoffHz);

    /// <summary>Low-pass with a moving cutoff (seconds → hertz): wind, a wave washing in.</summary>
    public Signal LowPass(Func<double, double> cutoffAt) => OnePole(cutoffAt, highPass: false);

    /// <summary>One-pole high-pass: thins the sound below <paramref name="cutoffHz"/> by 6 dB per octave (rustle, hiss, small things).</summary>
    public Signal HighPass(double cutoffHz) => OnePole(_ => cutoffHz, highPass: true);

    // First-order filters by the bilinear transform: -3 dB at the cutoff, and unlike the textbook
    // "x minus low-pass" they keep their full level up to the top of the band.
    private Signal OnePole(Func<double, double> cutoffAt, bool highPass)
    {
        double x1 = 0, y1 = 0, inv = 1.0 / SampleRate, lastHz = double.NaN, b0 = 0, a1 = 0;
        for (int i = 0; i < count; i++)
        {
            double hz = Math.Clamp(cutoffAt(i * inv), 1, SampleRate * 0.49);
            if (hz != lastHz)
            {
                double k = Math.Tan(Math.PI * hz / SampleRate);
                b0 = highPass ? 1 / (1 + k) : k / (1 + k);
                a1 = (k - 1) / (k + 1);
                lastHz = hz;
            }
            double x = data[i];
            double y = highPass ? b0 * (x - x1) - a1 * y1 : b0 * (x + x1) - a1 * y1;
            x1 = x; y1 = y;
            data[i] = (float)y;
        }
        return this;
    }

    /// <summary>
    /// Resonant band-pass around <paramref name="centreHz"/> (peak gain 1): higher <paramref name="q"/>
    /// rings longer and narrower, turning noise into a pitched knock or a wooden clack.
    /// </summary>
    public Signal BandPass(double centreHz, double q = 1) => BandPass(_ => centreHz, q);

    /// <summary>Band-pass with a moving centre (seconds → hertz): a splash's falling hiss, a swept resonance.</summary>
    public Signal BandPass(Func<double, double> centreAt, double q = 1)
    {
        if (!(q > 0)) throw new ArgumentOutOfRangeException(nameof(q));
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, inv = 1.0 / SampleRate;
        double lastHz = double.NaN, b0 = 0, a1 = 0, a2 = 0;
        for (int i = 0; i < count; i++)
        {
            double hz = Math.Clamp(centreAt(i * inv), 1, SampleRate * 0.49);
            if (hz != lastHz)
            {
                double w0 = 2 * Math.PI * hz / SampleRate, alpha = Math.Sin(w0) / (2 * q), a0 = 1 + alpha;
                b0 = alpha / a0; a1 = -2 * Math.Cos(w0) / a0; a2 = (1 - alpha) / a0;
                lastHz = hz;
            }
            double x = data[i];
            double y = b0 * (x - x2) - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            data[i] = (float)y;
        }
        return this;
    }

    // --- Time effects ----------------------------------------------------------------------------

    /// <summary>
    /// A feedback delay: repeats every <paramref name="delaySeconds"/>, each repeat <paramref name="feedback"/>
    /// times the last, added at <paramref name="mix"/>. The signal grows by the tail the repeats need to die away.
    /// </summary>
    public Signal Echo(float delaySeconds, float feedback, float mix = 0.5f)
    {
        int d = Math.Max(1, Frames(delaySeconds, SampleRate));
        feedback = Math.Clamp(feedback, 0f, 0.95f);
        int repeats = feedback <= 0 ? 1 : (int)Math.Ceiling(Math.Log(0.001) / Math.Log(feedback));
        int tail = (int)Math.Min((long)d * repeats, 30L * SampleRate);
        int n = count;
        Extend(n + tail);
        var line = new float[d];
        for (int i = 0; i < count; i++)
        {
            int k = i % d;
            float delayed = line[k];
            float x = i < n ? data[i] : 0f;
            line[k] = x + feedback * delayed;
            data[i] = x + mix * delayed;
        }
        return this;
    }

    private static readonly double[] CombMs = { 29.7, 37.1, 41.1, 43.7 };
    private static readonly double[] AllPassMs = { 5.0, 1.7 };

    /// <summary>
    /// A small room or hall: four damped feedback combs in parallel, then two all-pass diffusers.
    /// <paramref name="decaySeconds"/> is the time to fall by 60 dB, <paramref name="size"/> scales the
    /// echo spacing (1 is a room), <paramref name="damping"/> 0..1 darkens the tail, <paramref name="mix"/>
    /// is the wet share. The signal grows by the decay time.
    /// </summary>
    public Signal Reverb(float decaySeconds = 1.2f, float mix = 0.3f, float size = 1f, float damping = 0.3f)
    {
        if (!(decaySeconds > 0) || !(size > 0)) throw new ArgumentOutOfRangeException(nameof(decaySeconds));
        damping = Math.Clamp(damping, 0f, 0.95f);
        int n = count;
        Extend(n + Frames(Math.Min(decaySeconds, 20f), SampleRate));
        // One pass, sample by sample, through every comb and then both diffusers: each stage hears
        // only what came before, so the room is the same as stage after stage over the whole
        // signal, with no second signal's worth of memory (a minute of music sent through a room
        // needed 15 MB more for it).
        int combs = CombMs.Length, passes = AllPassMs.Length;
        var combLine = new float[combs][];
        var combAt = new int[combs];
        var combGain = new double[combs];
        var combLp = new double[combs];
        for (int c = 0; c < combs; c++)
        {
            int d = Math.Max(1, (int)(CombMs[c] * size * SampleRate / 1000));
            combLine[c] = new float[d];
            combGain[c] = Math.Pow(10, -3.0 * d / SampleRate / decaySeconds);
        }
        var passLine = new float[passes][];
        var passAt = new int[passes];
        for (int p = 0; p < passes; p++) passLine[p] = new float[Math.Max(1, (int)(AllPassMs[p] * size * SampleRate / 1000))];
        const double passGain = 0.6;
        for (int i = 0; i < count; i++)
        {
            float dry = data[i];
            float wet = 0f;
            for (int c = 0; c < combs; c++)
            {
                var line = combLine[c];
                int k = combAt[c];
                double g = combGain[c];
                double outv = line[k];
                double lp = combLp[c] = outv * (1 - damping) + combLp[c] * damping;
                // Feeding (1 - g) keeps the comb's gain at 1 for steady sounds, so long tails do not swell.
                line[k] = (float)((1 - g) * dry + g * lp);
                wet += (float)(outv / combs);
                combAt[c] = k + 1 == line.Length ? 0 : k + 1;
            }
            for (int p = 0; p < passes; p++)
            {
                var line = passLine[p];
                int k = passAt[p];
                double buf = line[k], x = wet;
                double y = -passGain * x + buf;
                line[k] = (float)(x + passGain * y);
                wet = (float)y;
                passAt[p] = k + 1 == line.Length ? 0 : k + 1;
            }
            data[i] = (1 - mix) * dry + mix * wet;
        }
        return this;
    }

    // --- Combining -------------------------------------------------------------------------------

    /// <summary>Adds <paramref name="other"/> scaled by <paramref name="gain"/>, starting <paramref name="atSeconds"/> in; grows to fit it.</summary>
    public Signal Mix(Signal other, float gain = 1f, float atSeconds = 0f)
    {
        CheckRate(other);
        int at = Frames(atSeconds, SampleRate);
        if (at + other.Length > count) Extend(at + other.Length);
        var o = other.data;
        int n = other.count;
        for (int i = 0; i < n; i++) data[at + i] += o[i] * gain;
        return this;
    }

    /// <summary>Adds several signals as one: the sum of notes, layers or voices.</summary>
    public static Signal Sum(params Signal[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException("nothing to sum");
        var s = new Signal(0, parts[0].SampleRate);
        foreach (var p in parts) s.Mix(p);
        return s;
    }

    /// <summary>Appends <paramref name="other"/> after the end.</summary>
    public Signal Append(Signal other) => Mix(other, 1f, Duration);

    /// <summary>Cuts or pads with silence to exactly <paramref name="seconds"/>.</summary>
    public Signal Trim(float seconds)
    {
        int n = Frames(seconds, SampleRate);
        if (n > data.Length) Array.Resize(ref data, n);
        else Array.Clear(data, n, data.Length - n);
        count = n;
        return this;
    }

    private void Extend(int length)
    {
        if (length <= count) return;
        if (length > data.Length) Array.Resize(ref data, Math.Max(length, data.Length + data.Length / 2));
        count = length;
    }

    private void CheckRate(Signal other)
    {
        if (other.SampleRate != SampleRate) throw new ArgumentException($"sample rates differ ({SampleRate} and {other.SampleRate} Hz)");
    }

    // --- Reading ---------------------------------------------------------------------------------

    public float Peak()
    {
        float p = 0;
        foreach (var s in Samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    public float Rms()
    {
        if (count == 0) return 0;
        double sum = 0;
        foreach (var s in Samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / count);
    }

    public bool HasNonFinite()
    {
        foreach (var s in Samples) if (!float.IsFinite(s)) return true;
        return false;
    }

    /// <summary>A mono clip of this signal.</summary>
    public AudioClip ToClip(string name) => AudioClip.Create(name, Samples, 1, SampleRate);

    /// <summary>A stereo clip with the signal placed at <paramref name="pan"/> (-1 left, 0 centre, 1 right; equal power).</summary>
    public AudioClip ToClip(string name, float pan)
    {
        double a = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        float l = (float)Math.Cos(a), r = (float)Math.Sin(a);
        var inter = new float[count * 2];
        for (int i = 0; i < count; i++) { inter[2 * i] = data[i] * l; inter[2 * i + 1] = data[i] * r; }
        return AudioClip.Create(name, inter, 2, SampleRate);
    }

    /// <summary>A stereo clip from two signals (the shorter is padded with silence).</summary>
    public static AudioClip StereoClip(string name, Signal left, Signal right)
    {
        left.CheckRate(right);
        int n = Math.Max(left.Length, right.Length);
        var l = new float[n];
        var r = new float[n];
        left.Samples.CopyTo(l);
        right.Samples.CopyTo(r);
        return AudioClip.Stereo(name, l, r, left.SampleRate);
    }

    /// <summary>A small, fast and fully deterministic generator (xorshift), independent of the runtime's Random.</summary>
    private struct Rng
    {
        private uint state;
        public Rng(int seed) => state = (uint)seed * 2654435761u ^ 0x9E3779B9u | 1u;

        public float NextSigned()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
