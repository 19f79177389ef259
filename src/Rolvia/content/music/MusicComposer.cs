using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Writes and plays a piece from its <see cref="MusicRecipe"/>: a melody built from two-bar motifs over
/// the chords (question and answer phrases, a second theme, the first theme again an octave up with a
/// harmony, and a quiet section where an answering voice takes over), sustained chords, a bass line,
/// drums and the weather's own sounds, in a room.
/// <para>
/// The loop is seamless by construction: everything that rings past the end of the last bar (notes,
/// echoes, the room) is folded back onto the start, exactly as it would sound when the piece comes
/// round again, and the ambience is cross-faded over its own seam. The mix is brought to a fixed peak
/// below full scale through a gentle curve, so nothing clips.
/// </para>
/// </summary>
public static class MusicComposer
{
    public const int Rate = MusicInstruments.Rate;
    public const float PeakLevel = 0.89f;
    private const float TailSeconds = 8f;

    private sealed class Bus(int loop, int frames, int roomTail)
    {
        // The dry mix is written straight into the clip's interleaved samples; what rings past the
        // loop's end waits beside them until it is laid over the start.
        public readonly float[] Stereo = new float[2 * loop];
        public readonly float[] TailL = new float[frames - loop], TailR = new float[frames - loop];
        // The room's sends have space for the reverb's tail, so the reverb grows them in place.
        public readonly float[] SendL = new float[frames + roomTail], SendR = new float[frames + roomTail];
        public readonly int Frames = frames;

        public void Add(Signal s, double atSeconds, float pan, float send, float gain = 1f)
        {
            long at = (long)Math.Round(atSeconds * Rate);
            double a = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
            float gl = (float)Math.Cos(a) * 1.4142f * gain, gr = (float)Math.Sin(a) * 1.4142f * gain;
            var d = s.Samples;
            int n = (int)Math.Min(d.Length, Frames - at);
            for (int i = 0; i < n; i++)
            {
                long k = at + i;
                // A note played a hair early at the very start belongs to the end of the loop before.
                if (k < 0) k += loop;
                float v = d[i];
                if (k < loop)
                {
                    Stereo[2 * k] += v * gl;
                    Stereo[2 * k + 1] += v * gr;
                }
                else
                {
                    TailL[k - loop] += v * gl;
                    TailR[k - loop] += v * gr;
                }
                if (send > 0) { SendL[k] += v * gl * send; SendR[k] += v * gr * send; }
            }
        }
    }

    /// <summary>The finished stereo loop.</summary>
    public static AudioClip Render(MusicRecipe r)
    {
        int loop = (int)Math.Round(r.Seconds * Rate);
        var bus = new Bus(loop, loop + (int)(TailSeconds * Rate), (int)Math.Round(Math.Min(r.ReverbSeconds, 20f) * (double)Rate));
        var rng = new Random(r.Seed);
        var cache = new Dictionary<(int, int, int, int), Signal>();
        Signal Note(int kind, int voice, int midi, float hold, Func<Signal> make)
        {
            var key = (kind, voice, midi, (int)MathF.Round(hold * 1000));
            if (!cache.TryGetValue(key, out var s)) cache[key] = s = make();
            return s;
        }

        float step = r.BarSeconds / 16f;
        double At(int bar, double st) => (bar * 16 + st) * step + (((int)st % 4 == 2) ? r.Swing * step : 0);

        var harmony = new Harmony(r);
        var kit = new Dictionary<(MusicInstruments.Hit, int), Signal>();
        var themeA = Theme(r, new Random(r.Seed * 7 + 1), r.Density);
        var themeB = Theme(r, new Random(r.Seed * 7 + 2), Math.Min(1f, r.Density + 0.15f));
        var themeC = Theme(r, new Random(r.Seed * 7 + 3), Math.Max(0f, r.Density - 0.35f));

        for (int sec = 0; sec < r.Sections; sec++)
        {
            // The form: A, B, A an octave up with a harmony, then the quiet section; longer pieces go round again.
            int part = sec % 4;
            bool quiet = part == 3;
            int firstBar = sec * MusicRecipe.SectionBars;
            var theme = part switch { 1 => themeB, 3 => themeC, _ => themeA };
            var voice = quiet ? r.Counter : r.Lead;
            int octave = part == 2 ? 12 : 0;
            float leadGain = quiet ? 0.48f : 0.58f;
            foreach (var n in theme)
            {
                int bar = firstBar + n.Bar;
                int midi = harmony.Pitch(n.Degree) + octave;
                float hold = n.Length * step * 0.92f;
                float vel = leadGain * (0.85f + 0.15f * (float)rng.NextDouble()) * (n.Step % 8 == 0 ? 1f : 0.9f);
                double t = At(bar, n.Step) + (rng.NextDouble() - 0.5) * 0.008;
                bus.Add(Note(0, (int)voice, midi, hold, () => MusicInstruments.Lead(voice, midi, hold, 1f)), t, 0.08f, r.ReverbSend, gain: vel);
                if (part == 2)
                {
                    // A harmony a third below, softer and to the other side.
                    int h = harmony.Pitch(n.Degree - 2) + octave;
                    bus.Add(Note(0, (int)voice, h, hold, () => MusicInstruments.Lead(voice, h, hold, 1f)), t + 0.004, -0.35f, r.ReverbSend, gain: vel * 0.45f);
                }
            }

            for (int b = 0; b < MusicRecipe.SectionBars; b++)
            {
                int bar = firstBar + b;
                var chord = harmony.Chord(bar);
                if (r.Pad != PadVoice.None)
                {
                    float hold = r.BarSeconds * 0.98f;
                    for (int v = 0; v < chord.Length; v++)
                    {
                        int midi = harmony.PadPitch(chord[v]);
                        float pan = v % 2 == 0 ? -0.45f : 0.45f;
                        bus.Add(Note(1, (int)r.Pad, midi, hold, () => MusicInstruments.Pad(r.Pad, midi, hold, 1f, midi * 13 + v)), At(bar, 0), pan, r.ReverbSend * 1.2f, gain: 0.16f);
                    }
                }
                Bass(r, bus, harmony, bar, At, rng, (m, h) => Note(2, (int)r.Bass, m, h, () => MusicInstruments.Bass(r.Bass, m, h, 1f)));
                if (r.Arp != ArpStyle.None && (part != 0 || quiet || r.Drums == DrumStyle.None))
                    Arp(r, bus, harmony, bar, At, rng, quiet, (m, h) => Note(3, (int)r.Counter, m, h, () => MusicInstruments.Lead(r.Counter, m, h, 1f)));
                Drums(r, bus, bar, b == MusicRecipe.SectionBars - 1, quiet, At, rng, kit);
            }
        }

        AddAmbience(r, bus, loop);

        // The room: each side its own size, so the echoes spread.
        var wetL = Signal.Over(bus.SendL, bus.Frames, Rate).Reverb(r.ReverbSeconds, 1f, 1.0f, 0.45f);
        var wetR = Signal.Over(bus.SendR, bus.Frames, Rate).Reverb(r.ReverbSeconds, 1f, 1.13f, 0.45f);
        // Folded into the clip's own interleaved samples, which already hold the loop's dry mix.
        Fold(bus.TailL, wetL.Samples, loop, bus.Stereo, 0);
        Fold(bus.TailR, wetR.Samples, loop, bus.Stereo, 1);
        Master(bus.Stereo);
        return AudioClip.Adopt(r.Name, bus.Stereo, 2, Rate);
    }

    /// <summary>Lays what rang past the loop's end (the dry tail, then the room) over its start, into one channel of <paramref name="into"/>.</summary>
    private static void Fold(float[] tail, ReadOnlySpan<float> wet, int loop, float[] into, int channel)
    {
        for (int i = 0; i < tail.Length; i++) into[2 * ((loop + i) % loop) + channel] += tail[i];
        for (int i = 0; i < wet.Length; i++) into[2 * (i % loop) + channel] += wet[i];
    }

    /// <summary>A gentle curve that rounds off the loudest moments, then the fixed peak for both sides.</summary>
    private static void Master(float[] stereo)
    {
        float peak = 1e-9f;
        foreach (var v in stereo) peak = MathF.Max(peak, MathF.Abs(v));
        const float drive = 1.6f;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < stereo.Length; i++) stereo[i] = MathF.Tanh(stereo[i] / peak * drive) * norm * PeakLevel;
    }

    // --- Harmony ---------------------------------------------------------------------------------

    private sealed class Harmony(MusicRecipe r)
    {
        /// <summary>The MIDI note of a scale degree (0 the key's root, 7 an octave up, negatives below).</summary>
        public int Pitch(int degree)
        {
            int oct = (int)Math.Floor(degree / 7.0);
            return r.RootMidi + 12 * oct + r.Mode[degree - oct * 7];
        }

        public int ChordRoot(int bar) => r.Progression[bar % r.Progression.Length];

        /// <summary>Scale degrees of the bar's chord, root first.</summary>
        public int[] Chord(int bar)
        {
            int root = ChordRoot(bar);
            return r.Sevenths ? [root, root + 2, root + 4, root + 6] : [root, root + 2, root + 4];
        }

        public bool IsChordTone(int degree, int bar)
        {
            int d = ((degree % 7) + 7) % 7;
            foreach (var c in Chord(bar)) if (((c % 7) + 7) % 7 == d) return true;
            return false;
        }

        /// <summary>Chord tones sit around the octave below the melody.</summary>
        public int PadPitch(int degree)
        {
            int m = Pitch(degree) - 12;
            while (m > r.RootMidi - 1) m -= 12;
            while (m < r.RootMidi - 14) m += 12;
            return m;
        }

        public int BassPitch(int degree)
        {
            int m = Pitch(degree) - 24;
            while (m > 47) m -= 12;
            while (m < 33) m += 12;
            return m;
        }
    }

    // --- Melody ----------------------------------------------------------------------------------

    public readonly record struct MelodyNote(int Bar, int Step, int Length, int Degree);

    // Rhythms of a two-bar motif in sixteenths (start, length), from sparse to busy.
    private static readonly (int Start, int Length)[][] Rhythms =
    [
        [(0, 12), (12, 4), (16, 16)],
        [(0, 6), (6, 2), (8, 8), (16, 12), (28, 4)],
        [(0, 4), (4, 4), (8, 8), (16, 4), (20, 4), (24, 8)],
        [(0, 4), (4, 2), (6, 2), (8, 6), (14, 2), (16, 4), (20, 4), (24, 8)],
        [(2, 2), (4, 2), (6, 4), (10, 2), (12, 4), (16, 6), (22, 2), (24, 8)],
        [(0, 2), (2, 2), (4, 4), (8, 2), (10, 2), (12, 4), (16, 2), (18, 2), (20, 4), (24, 8)],
    ];

    /// <summary>
    /// Eight bars of melody: a motif, the motif again turned towards a half close, a second motif, and
    /// the close on the key's root. Strong beats take a tone of the chord beneath them; between them the
    /// line moves mostly by step.
    /// </summary>
    public static List<MelodyNote> Theme(MusicRecipe r, Random rng, float density)
    {
        var harmony = new Harmony(r);
        int pick = Math.Clamp((int)MathF.Round(density * (Rhythms.Length - 1)) + rng.Next(-1, 2), 0, Rhythms.Length - 1);
        var rhythm1 = Rhythms[pick];
        var rhythm2 = Rhythms[Math.Clamp(pick + rng.Next(-1, 2), 0, Rhythms.Length - 1)];
        var contour1 = Contour(rng, rhythm1.Length);
        var contour2 = Contour(rng, rhythm2.Length);
        var notes = new List<MelodyNote>();
        int degree = 4 + rng.Next(0, 3);
        void Phrase(int startBar, (int Start, int Length)[] rhythm, int[] contour, int? endOn)
        {
            for (int i = 0; i < rhythm.Length; i++)
            {
                var (st, len) = rhythm[i];
                int bar = startBar + st / 16;
                int inBar = st % 16;
                int d = degree + contour[i];
                // Keep the line in a singable range around the octave above the root.
                if (d > 11) d -= 3;
                if (d < 0) d += 3;
                if (inBar % 4 == 0 && !harmony.IsChordTone(d, bar)) d += harmony.IsChordTone(d + 1, bar) ? 1 : -1;
                if (i == rhythm.Length - 1 && endOn is { } e) d = Nearest(d, e);
                notes.Add(new MelodyNote(bar, inBar, len, d));
                degree = d;
            }
        }
        Phrase(0, rhythm1, contour1, null);
        Phrase(2, rhythm1, contour1.Select((c, i) => i == contour1.Length - 1 ? c + 1 : c).ToArray(), 4);
        Phrase(4, rhythm2, contour2, null);
        Phrase(6, rhythm1, contour1, 0);
        return notes;
    }

    /// <summary>The degree nearest <paramref name="from"/> that is <paramref name="target"/> in some octave.</summary>
    private static int Nearest(int from, int target)
    {
        int best = target;
        for (int o = -2; o <= 2; o++)
            if (Math.Abs(target + 7 * o - from) < Math.Abs(best - from)) best = target + 7 * o;
        return best;
    }

    /// <summary>Steps of the line, mostly by one or two degrees, a leap now and then followed by a step back.</summary>
    private static int[] Contour(Random rng, int count)
    {
        var c = new int[count];
        int last = 0;
        for (int i = 0; i < count; i++)
        {
            int d;
            if (Math.Abs(last) >= 3) d = -Math.Sign(last);
            else
            {
                double x = rng.NextDouble();
                d = x < 0.15 ? 0 : x < 0.55 ? (rng.Next(2) == 0 ? 1 : -1) : x < 0.85 ? (rng.Next(2) == 0 ? 2 : -2) : (rng.Next(2) == 0 ? 3 : -4);
            }
            c[i] = (i == 0 ? 0 : c[i - 1]) + d;
            // Drift back towards the middle.
            if (c[i] > 4) c[i] -= 2;
            if (c[i] < -4) c[i] += 2;
            last = d;
        }
        return c;
    }

    // --- Accompaniment ---------------------------------------------------------------------------

    private static void Bass(MusicRecipe r, Bus bus, Harmony h, int bar, Func<int, double, double> at, Random rng, Func<int, float, Signal> note)
    {
        float step = r.BarSeconds / 16f;
        int root = h.ChordRoot(bar);
        int nextRoot = h.ChordRoot(bar + 1);
        (int st, int len, int degree)[] pattern = r.BassStyle switch
        {
            BassStyle.Whole => [(0, 15, root)],
            BassStyle.RootFifth => [(0, 7, root), (8, 7, root + 4)],
            BassStyle.Eighths => Enumerable.Range(0, 8).Select(i => (i * 2, 2, i == 7 ? root + 4 : root)).ToArray(),
            BassStyle.Walking => [(0, 4, root), (4, 4, root + 2), (8, 4, root + 4), (12, 4, nextRoot + (nextRoot > root ? -1 : 1))],
            BassStyle.Syncopated => [(0, 3, root), (3, 3, root), (6, 2, root + 4), (10, 2, root), (12, 4, root + 7)],
            _ => [(0, 6, 0), (8, 6, root)],
        };
        foreach (var (st, len, degree) in pattern)
        {
            int midi = h.BassPitch(degree);
            float hold = len * step * 0.9f;
            float vel = 0.42f * (st % 8 == 0 ? 1f : 0.85f) * (0.92f + 0.08f * (float)rng.NextDouble());
            bus.Add(note(midi, hold), at(bar, st), 0f, 0.05f, gain: vel);
        }
    }

    private static void Arp(MusicRecipe r, Bus bus, Harmony h, int bar, Func<int, double, double> at, Random rng, bool quiet, Func<int, float, Signal> note)
    {
        float step = r.BarSeconds / 16f;
        var chord = h.Chord(bar);
        int[] order = r.Arp switch
        {
            ArpStyle.UpEighths => [0, 1, 2, 3, 0, 1, 2, 3],
            ArpStyle.UpDownSixteenths => [0, 1, 2, 3, 2, 1, 0, 1, 2, 3, 2, 1, 0, 1, 2, 1],
            _ => [0, 2, 1, 3, 0, 2, 1, 2],
        };
        int every = 16 / order.Length;
        for (int i = 0; i < order.Length; i++)
        {
            int k = order[i];
            int degree = k < chord.Length ? chord[k] : chord[0] + 7;
            int midi = h.Pitch(degree) + (quiet ? 0 : 12);
            float hold = every * step * 0.7f;
            float vel = (quiet ? 0.22f : 0.15f) * (i % 2 == 0 ? 1f : 0.8f) * (0.9f + 0.1f * (float)rng.NextDouble());
            bus.Add(note(midi, hold), at(bar, i * every), i % 2 == 0 ? -0.3f : 0.3f, r.ReverbSend * 1.3f, gain: vel);
        }
    }

    private static void Drums(MusicRecipe r, Bus bus, int bar, bool lastOfSection, bool quiet, Func<int, double, double> at, Random rng,
        Dictionary<(MusicInstruments.Hit, int), Signal> kit)
    {
        if (r.Drums == DrumStyle.None) return;
        void Hit(MusicInstruments.Hit hit, double st, float gain, float pan = 0f, float send = 0.08f)
        {
            int variant = rng.Next(3);
            if (!kit.TryGetValue((hit, variant), out var s)) kit[(hit, variant)] = s = MusicInstruments.Drum(hit, 900 + (int)hit * 17 + variant);
            bus.Add(s, at(bar, st) + (rng.NextDouble() - 0.5) * 0.004, pan, send, gain: gain * (0.88f + 0.12f * (float)rng.NextDouble()));
        }
        float q = quiet ? 0.55f : 1f;
        switch (r.Drums)
        {
            case DrumStyle.Brush:
                Hit(MusicInstruments.Hit.Kick, 0, 0.45f * q);
                if (!quiet) Hit(MusicInstruments.Hit.Kick, 10, 0.3f);
                for (int b = 0; b < 4; b++) Hit(MusicInstruments.Hit.Brush, b * 4, b % 2 == 1 ? 0.3f * q : 0.16f * q, 0.2f, 0.15f);
                for (int e = 0; e < 8; e++) Hit(MusicInstruments.Hit.HatClosed, e * 2, 0.07f * q, 0.35f);
                break;
            case DrumStyle.Pop:
                Hit(MusicInstruments.Hit.Kick, 0, 0.7f * q);
                Hit(MusicInstruments.Hit.Kick, 6, 0.45f * q);
                if (!quiet) Hit(MusicInstruments.Hit.Kick, 8, 0.6f);
                Hit(MusicInstruments.Hit.Snare, 4, 0.42f * q, 0.05f, 0.15f);
                Hit(MusicInstruments.Hit.Snare, 12, 0.42f * q, 0.05f, 0.15f);
                for (int e = 0; e < 8; e++) Hit(MusicInstruments.Hit.HatClosed, e * 2, (e % 2 == 0 ? 0.14f : 0.09f) * q, 0.3f);
                break;
            case DrumStyle.Driving:
                for (int b = 0; b < 4; b++) Hit(MusicInstruments.Hit.Kick, b * 4, 0.7f * q);
                Hit(MusicInstruments.Hit.Snare, 4, 0.48f * q, 0.05f, 0.15f);
                Hit(MusicInstruments.Hit.Snare, 12, 0.48f * q, 0.05f, 0.15f);
                for (int s = 0; s < 16; s++) Hit(MusicInstruments.Hit.HatClosed, s, (s % 4 == 2 ? 0.14f : 0.07f) * q, 0.3f);
                if (bar % 8 == 0 && !quiet) Hit(MusicInstruments.Hit.Crash, 0, 0.22f, -0.3f, 0.2f);
                break;
            case DrumStyle.HalfTime:
                Hit(MusicInstruments.Hit.Kick, 0, 0.7f * q);
                if (!quiet) Hit(MusicInstruments.Hit.Kick, 11, 0.4f);
                Hit(MusicInstruments.Hit.Snare, 8, 0.45f * q, 0.05f, 0.2f);
                for (int e = 0; e < 8; e++) Hit(MusicInstruments.Hit.HatClosed, e * 2, 0.08f * q, 0.3f);
                break;
            case DrumStyle.Shaker:
                Hit(MusicInstruments.Hit.Kick, 0, 0.4f * q);
                Hit(MusicInstruments.Hit.Rim, 12, 0.18f * q, -0.2f, 0.2f);
                for (int s = 0; s < 16; s++) Hit(MusicInstruments.Hit.Shaker, s, (s % 2 == 0 ? 0.12f : 0.07f) * q, 0.35f);
                break;
            case DrumStyle.Tribal:
                Hit(MusicInstruments.Hit.Kick, 0, 0.65f * q);
                Hit(MusicInstruments.Hit.Tom, 6, 0.4f * q, -0.3f);
                Hit(MusicInstruments.Hit.Tom, 10, 0.35f * q, 0.3f);
                Hit(MusicInstruments.Hit.Snare, 12, 0.3f * q, 0f, 0.2f);
                for (int e = 0; e < 8; e++) Hit(MusicInstruments.Hit.Shaker, e * 2, 0.08f * q, 0.3f);
                break;
        }
        // A short fill leads into the next section.
        if (lastOfSection && r.Drums is DrumStyle.Pop or DrumStyle.Driving or DrumStyle.Tribal)
            for (int s = 12; s < 16; s++) Hit(s % 2 == 0 ? MusicInstruments.Hit.Snare : MusicInstruments.Hit.Tom, s, 0.2f + 0.05f * (s - 12), (s - 13.5f) * 0.2f, 0.15f);
    }

    // --- Ambience ---------------------------------------------------------------------------------

    /// <summary>The weather's own sounds, made a little longer than the loop and cross-faded over its seam.</summary>
    private static void AddAmbience(MusicRecipe r, Bus bus, int loop)
    {
        if (r.Ambience == Ambience.None) return;
        const float fade = 2f;
        float seconds = (float)(loop / (double)Rate) + fade;
        var rng = new Random(r.Seed * 31 + 5);
        Signal L, R;
        switch (r.Ambience)
        {
            case Ambience.Rain:
            case Ambience.Storm:
                L = Signal.Noise(seconds, r.Seed + 1, NoiseColor.Pink, 1f, Rate).HighPass(900).LowPass(6000).Gain(0.05f);
                R = Signal.Noise(seconds, r.Seed + 2, NoiseColor.Pink, 1f, Rate).HighPass(900).LowPass(6000).Gain(0.05f);
                // Drops on leaves and rooftops.
                for (int i = 0; i < seconds * 6; i++)
                {
                    double hz = 1800 + rng.NextDouble() * 2600;
                    var drop = Signal.Sweep(Waveform.Sine, hz, hz * 1.4, 0.03f, SweepCurve.Exponential, 0.05f, Rate).Decay(0.006f);
                    (rng.Next(2) == 0 ? L : R).Mix(drop, 0.6f + 0.4f * (float)rng.NextDouble(), (float)(rng.NextDouble() * (seconds - 0.05)));
                }
                if (r.Ambience == Ambience.Storm)
                    for (float t = 3f + (float)rng.NextDouble() * 4f; t < seconds - 6f; t += 11f + (float)rng.NextDouble() * 8f)
                    {
                        var thunder = Signal.Noise(5.5f, r.Seed + (int)t, NoiseColor.Brown, 1f, Rate).LowPass(220)
                            .Envelope(new Adsr(0.25f, 1.2f, 0.35f, 3.5f, 2f), 0.8f).Gain(0.5f)
                            .Mix(Signal.Noise(0.6f, r.Seed + 3 + (int)t, NoiseColor.White, 1f, Rate).BandPass(900, 0.6).Decay(0.08f), 0.12f);
                        L.Mix(thunder, 1f, t);
                        R.Mix(thunder, 0.85f, t + 0.03f);
                    }
                break;
            case Ambience.Wind:
                L = Signal.Noise(seconds, r.Seed + 1, NoiseColor.Pink, 1f, Rate).BandPass(t => 500 + 250 * Math.Sin(2 * Math.PI * t / 9.0), 1.5).Gain(0.07f);
                R = Signal.Noise(seconds, r.Seed + 2, NoiseColor.Pink, 1f, Rate).BandPass(t => 500 + 250 * Math.Sin(2 * Math.PI * t / 11.0 + 1), 1.5).Gain(0.07f);
                break;
            case Ambience.Snow:
                L = Signal.Silence(seconds, Rate);
                R = Signal.Silence(seconds, Rate);
                // Sleigh bells on the beat and a soft wind.
                L.Mix(Signal.Noise(seconds, r.Seed + 4, NoiseColor.Pink, 1f, Rate).BandPass(t => 420 + 120 * Math.Sin(2 * Math.PI * t / 13.0), 1.2).Gain(0.04f));
                R.Mix(Signal.Noise(seconds, r.Seed + 5, NoiseColor.Pink, 1f, Rate).BandPass(t => 420 + 120 * Math.Sin(2 * Math.PI * t / 15.0), 1.2).Gain(0.04f));
                for (double t = 0; t < seconds - 0.3; t += r.BarSeconds / 8)
                {
                    var jingle = Signal.Sum(Signal.Fm(5200, 5200 * 1.41, 1.5f, 0.18f, 0.05f, 0.3f, Rate), Signal.Noise(0.18f, (int)(t * 100), NoiseColor.White, 0.3f, Rate).HighPass(6000)).Decay(0.03f);
                    (((int)(t / (r.BarSeconds / 8))) % 2 == 0 ? L : R).Mix(jingle, 0.09f, (float)t);
                }
                break;
            case Ambience.Night:
                L = Signal.Silence(seconds, Rate);
                R = Signal.Silence(seconds, Rate);
                // Crickets: short trains of chirps, far off on either side.
                for (float t = 0.5f; t < seconds - 1f; t += 0.7f + (float)rng.NextDouble() * 1.1f)
                {
                    double hz = 4300 + rng.NextDouble() * 500;
                    var chirp = Signal.Tone(Waveform.Sine, hz, 0.25f, 0.04f, Rate)
                        .Multiply(Signal.Tone(Waveform.Square, 30, 0.25f, 0.5f, Rate).Gain(1f).LowPass(200)).FadeIn(0.01f).FadeOut(0.05f);
                    (rng.Next(2) == 0 ? L : R).Mix(chirp, 0.5f + 0.5f * (float)rng.NextDouble(), t);
                }
                break;
            default:
                L = Signal.Silence(seconds, Rate);
                R = Signal.Silence(seconds, Rate);
                // Shimmer: high soft bells, far apart; space adds a low hum that breathes.
                int count = r.Ambience == Ambience.Space ? (int)(seconds / 1.5f) : (int)(seconds / 2.5f);
                var harmony = new Harmony(r);
                for (int i = 0; i < count; i++)
                {
                    int midi = harmony.Pitch(14 + rng.Next(0, 7));
                    var ping = MusicInstruments.Lead(LeadVoice.Bell, midi, 0.1f, 0.05f);
                    (rng.Next(2) == 0 ? L : R).Mix(ping, 1f, (float)(rng.NextDouble() * (seconds - 2.2)));
                }
                if (r.Ambience == Ambience.Space)
                {
                    double hz = MusicNote.Hz(r.RootMidi - 24);
                    var hum = Signal.Tone(Waveform.Sine, hz, seconds, 0.07f, Rate).Envelope(t => 0.7f + 0.3f * (float)Math.Sin(2 * Math.PI * t / 7.0));
                    L.Mix(hum);
                    R.Mix(Signal.Tone(Waveform.Sine, hz * 1.003, seconds, 0.07f, Rate).Envelope(t => 0.7f + 0.3f * (float)Math.Sin(2 * Math.PI * t / 7.0 + 1)));
                }
                break;
        }
        AddLooped(bus.Stereo, 0, 2, L.Trim(seconds).Samples, loop, (int)(fade * Rate));
        AddLooped(bus.Stereo, 1, 2, R.Trim(seconds).Samples, loop, (int)(fade * Rate));
        // The ambience also fills the room a little.
        AddLooped(bus.SendL, 0, 1, L.Samples, loop, (int)(fade * Rate), 0.25f);
        AddLooped(bus.SendR, 0, 1, R.Samples, loop, (int)(fade * Rate), 0.25f);
    }

    /// <summary>
    /// Adds a sound one fade longer than the loop into every <paramref name="stride"/>-th sample of
    /// <paramref name="into"/> from <paramref name="first"/>: its last <paramref name="fade"/> frames cross over its first, equal power.
    /// </summary>
    private static void AddLooped(float[] into, int first, int stride, ReadOnlySpan<float> s, int loop, int fade, float gain = 1f)
    {
        for (int i = 0; i < loop && i < s.Length; i++)
        {
            float v = s[i];
            if (i < fade && loop + i < s.Length)
            {
                double k = (double)i / fade;
                v = (float)(v * Math.Sin(k * Math.PI / 2) + s[loop + i] * Math.Cos(k * Math.PI / 2));
            }
            into[first + stride * i] += v * gain;
        }
    }
}
