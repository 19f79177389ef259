using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The ball's sounds, made in code: an impact and a rolling loop for each ball material on each floor
/// kind, and four splashes. Materials are in the order of the sound sources' clip lists (0 wood,
/// 1 stone, 2 paper, 3 ice, 4 iron, 5 rubber). Each clip is a mix of the ball's own voice (a wooden
/// knock, a stone clack, a ringing iron shell, a paper rustle, a glassy ice tick, a rubber thud) and
/// the floor's (a hollow plank, a dull slab, a singing rail). Everything is seeded, so the same
/// recipe gives the same clip, and each is built once per process.
/// </summary>
public static class BallSounds
{
    public enum Surface { Wood = 0, Stone = 1, Iron = 2 }

    public const int MaterialCount = 6;
    public const float RollLoopSeconds = 1.6f;
    private const int Rate = 44100;

    private static readonly Lazy<AudioClip>[,] impacts = Table(MakeImpact, "Hit");
    private static readonly Lazy<AudioClip>[,] rolls = Table(MakeRoll, "Roll");
    private static readonly Lazy<AudioClip>[] splashes =
        Enumerable.Range(0, 4).Select(i => new Lazy<AudioClip>(() => MakeSplashClip(i))).ToArray();

    private static readonly string[] MaterialNames = { "Wood", "Stone", "Paper", "Ice", "Iron", "Rubber" };

    public static AudioClip Impact(int material, Surface surface) => impacts[material, (int)surface].Value;
    public static AudioClip Roll(int material, Surface surface) => rolls[material, (int)surface].Value;
    /// <summary>0 a light splash, 1 a heavy plunge, 2 a papery slap, 3 a bouncing plop.</summary>
    public static AudioClip Splash(int index) => splashes[index].Value;

    /// <summary>The six impact clips of a floor kind, in material order.</summary>
    public static AudioClip[] ImpactClips(Surface s) => Enumerable.Range(0, MaterialCount).Select(m => Impact(m, s)).ToArray();
    public static AudioClip[] RollClips(Surface s) => Enumerable.Range(0, MaterialCount).Select(m => Roll(m, s)).ToArray();
    public static AudioClip[] SplashClips() => Enumerable.Range(0, 4).Select(Splash).ToArray();

    /// <summary>Makes every clip anew, bypassing the per-process cache (the bench times this).</summary>
    internal static int BuildAllUncached()
    {
        int frames = 0;
        for (int m = 0; m < MaterialCount; m++)
            for (int s = 0; s < 3; s++)
                frames += MakeImpact(m, (Surface)s).Length + MakeRoll(m, (Surface)s).Length;
        for (int i = 0; i < 4; i++) frames += MakeSplash(i).Length;
        return frames + MakePadSound().Length;
    }

    /// <summary>The floor kind a sound source plays on.</summary>
    public static Surface SurfaceOf(GE.AudioType type) => type switch
    {
        GE.AudioType.HitWood or GE.AudioType.RollWood => Surface.Wood,
        GE.AudioType.HitStone or GE.AudioType.RollStone => Surface.Stone,
        _ => Surface.Iron,
    };

    private static Lazy<AudioClip>[,] Table(Func<int, Surface, Signal> make, string kind)
    {
        var t = new Lazy<AudioClip>[MaterialCount, 3];
        for (int m = 0; m < MaterialCount; m++)
            for (int s = 0; s < 3; s++)
            {
                int mm = m; var ss = (Surface)s;
                t[m, s] = new Lazy<AudioClip>(() => make(mm, ss).ToClip($"{kind}{MaterialNames[mm]}On{ss}"));
            }
        return t;
    }

    private static int Seed(int material, Surface s, int salt) => 1000 + material * 97 + (int)s * 13 + salt;

    // --- Impacts --------------------------------------------------------------------------------

    private static Signal MakeImpact(int material, Surface surface)
    {
        var ball = BallVoice(material, Seed(material, surface, 1));
        var floor = FloorVoice(surface, material, Seed(material, surface, 2));
        // Light balls barely excite the floor; heavy ones make it speak.
        float floorGain = material switch { 2 => 0.25f, 5 => 0.45f, 1 => 0.45f, 4 => 0.9f, _ => 0.6f };
        var s = ball.Normalize(1f).Mix(floor.Normalize(1f), floorGain);
        return s.Trim(MathF.Min(s.Duration, 0.9f)).FadeOut(0.01f).Normalize(0.9f);
    }

    private static Signal BallVoice(int material, int seed) => material switch
    {
        // Wood: a hollow, slightly pitched knock.
        0 => Signal.Sum(
                Signal.Noise(0.22f, seed).BandPass(620, 7).Decay(0.025f).Gain(3f),
                Signal.Tone(Waveform.Sine, 410, 0.22f).Decay(0.03f).Gain(0.6f),
                Signal.Tone(Waveform.Sine, 205, 0.22f).Decay(0.045f).Gain(0.4f))
            .FadeIn(0.001f),
        // Stone: a hard, short clack with a gritty top.
        1 => Signal.Sum(
                Signal.Noise(0.14f, seed).BandPass(2900, 2.5).Decay(0.009f).Gain(6f),
                Signal.Noise(0.14f, seed + 1).BandPass(1350, 10).Decay(0.022f).Gain(3f),
                Signal.Tone(Waveform.Sine, 95, 0.14f).Decay(0.015f).Gain(0.25f)),
        // Paper: a crumple, a few dry crackles and almost no body.
        2 => PaperCrumple(seed),
        // Ice: a glassy tick with bright, inharmonic partials.
        3 => Signal.Sum(
                Signal.Noise(0.3f, seed).HighPass(3000).Decay(0.004f).Gain(1.2f),
                Signal.Tone(Waveform.Sine, 2790, 0.5f).Decay(0.09f).Gain(0.5f),
                Signal.Tone(Waveform.Sine, 4130, 0.5f).Decay(0.06f).Gain(0.35f),
                Signal.Tone(Waveform.Sine, 5960, 0.5f).Decay(0.04f).Gain(0.25f)),
        // Iron: a struck shell that rings and mellows.
        4 => Signal.Sum(
                Signal.Fm(520, 520 * 1.414, 3.2f, 0.85f, indexHalfLife: 0.08f).Decay(0.14f),
                Signal.Fm(1370, 1370 * 2.76, 1.5f, 0.85f, indexHalfLife: 0.05f).Decay(0.08f).Gain(0.45f),
                Signal.Noise(0.85f, seed).BandPass(3500, 4).Decay(0.004f).Gain(1.5f)),
        // Rubber: a soft thud that drops in pitch.
        _ => Signal.Sum(
                Signal.Sweep(Waveform.Sine, 190, 70, 0.12f).Decay(0.035f),
                Signal.Noise(0.12f, seed).LowPass(500).Decay(0.01f).Gain(1.5f))
            .FadeIn(0.002f),
    };

    private static Signal PaperCrumple(int seed)
    {
        var s = Signal.Silence(0.16f, Rate);
        var rng = new Random(seed);
        for (int i = 0; i < 7; i++)
        {
            float at = (float)(rng.NextDouble() * 0.09);
            var grain = Signal.Noise(0.03f, seed + i).HighPass(1800 + rng.Next(0, 2500)).Decay(0.004f + (float)rng.NextDouble() * 0.004f);
            s.Mix(grain, 0.5f + (float)rng.NextDouble() * 0.5f, at);
        }
        s.Mix(Signal.Noise(0.06f, seed + 50).BandPass(350, 1.5).Decay(0.012f), 0.5f);
        return s;
    }

    private static Signal FloorVoice(Surface surface, int material, int seed) => surface switch
    {
        // A hollow plank.
        Surface.Wood => Signal.Sum(
                Signal.Noise(0.3f, seed).BandPass(240, 5).Decay(0.05f).Gain(3f),
                Signal.Tone(Waveform.Sine, 118, 0.3f).Decay(0.06f).Gain(0.5f)),
        // A heavy slab: a dull thump with no ring.
        Surface.Stone => Signal.Noise(0.2f, seed, NoiseColor.Brown).LowPass(380).Decay(0.025f)
            .Mix(Signal.Tone(Waveform.Sine, 70, 0.2f).Decay(0.03f), 0.5f),
        // A rail: a thin bar that sings, pitched a little by what hits it.
        _ => Signal.Sum(
                Signal.Fm(880 + material * 23, (880 + material * 23) * 2.41, 2.2f, 0.9f, indexHalfLife: 0.06f).Decay(0.16f),
                Signal.Tone(Waveform.Sine, 1980 + material * 31, 0.9f).Decay(0.1f).Gain(0.3f)),
    };

    // --- Rolling --------------------------------------------------------------------------------

    private static Signal MakeRoll(int material, Surface surface)
    {
        const float fade = 0.25f;
        float len = RollLoopSeconds + fade;
        int seed = Seed(material, surface, 3);
        var floor = surface switch
        {
            // Planks: a warm rumble with the seams ticking past.
            Surface.Wood => Signal.Noise(len, seed, NoiseColor.Brown).BandPass(170, 1.2).Gain(2.5f)
                .Mix(Seams(len, 0.16f, 260, seed + 1), 0.5f),
            // Stone: gritty and broadband.
            Surface.Stone => Signal.Noise(len, seed, NoiseColor.Pink).BandPass(420, 0.7).Gain(1.5f)
                .Mix(Signal.Noise(len, seed + 1, NoiseColor.Brown).LowPass(160), 1.2f),
            // Rails: a whine over a hum.
            _ => Signal.Noise(len, seed, NoiseColor.White).BandPass(1550 + material * 40, 14).Gain(4f)
                .Mix(Signal.Noise(len, seed + 1, NoiseColor.Brown).LowPass(220), 0.8f),
        };
        var ball = material switch
        {
            1 => Signal.Noise(len, seed + 2, NoiseColor.Pink).BandPass(1800, 1.5).Gain(0.4f),          // stone grinds
            2 => Signal.Noise(len, seed + 2, NoiseColor.White).HighPass(2500).Gain(0.35f),            // paper hisses
            3 => Signal.Noise(len, seed + 2, NoiseColor.White).BandPass(4200, 2).Gain(0.45f),         // ice slides with a glassy hiss
            4 => Signal.Noise(len, seed + 2, NoiseColor.White).BandPass(2300, 20).Gain(1.2f),         // iron sings along
            5 => Signal.Noise(len, seed + 2, NoiseColor.Brown).LowPass(120).Gain(0.8f),              // rubber is soft and low
            _ => Signal.Noise(len, seed + 2, NoiseColor.Pink).BandPass(700, 2).Gain(0.3f),            // wood knocks softly
        };
        float floorGain = material switch { 2 => 0.4f, 5 => 0.6f, 4 or 1 => 1f, _ => 0.8f };
        var mix = ball.Mix(floor, floorGain);
        return Loop(mix, fade).Normalize(0.75f);
    }

    /// <summary>Short ticks at a steady spacing: the joints of boards passing under the ball.</summary>
    private static Signal Seams(float seconds, float spacing, double hz, int seed)
    {
        var s = Signal.Silence(seconds, Rate);
        for (float t = 0.03f; t < seconds - 0.05f; t += spacing)
            s.Mix(Signal.Noise(0.05f, seed++).BandPass(hz, 4).Decay(0.008f), 1.5f, t);
        return s;
    }

    /// <summary>Folds the last <paramref name="fade"/> seconds over the start, so the clip loops without a click.</summary>
    internal static Signal Loop(Signal s, float fade)
    {
        int f = (int)(fade * s.SampleRate);
        int n = s.Length - f;
        var d = s.Samples;
        for (int i = 0; i < f; i++)
        {
            double k = (double)i / f;
            // Equal-power crossfade: noise sums without a dip in the middle.
            d[i] = (float)(d[i] * Math.Sin(k * Math.PI / 2) + d[n + i] * Math.Cos(k * Math.PI / 2));
        }
        return s.Trim((float)n / s.SampleRate);
    }

    // --- Splashes -------------------------------------------------------------------------------

    private static Signal MakeSplash(int index)
    {
        int seed = 7000 + index * 31;
        var s = index switch
        {
            // Light: a bright slap and a falling hiss, a few bubbles.
            0 => Signal.Noise(0.6f, seed).BandPass(t => 2600 * Math.Pow(0.3, t / 0.4), 1.5).Decay(0.12f).Gain(2f)
                .Mix(Bubbles(0.6f, 5, seed + 1, 500, 1300), 0.6f, 0.05f),
            // Heavy: a deep plunge, a low whump and a longer wash.
            1 => Signal.Sum(
                    Signal.Sweep(Waveform.Sine, 140, 45, 0.25f).Decay(0.08f).Gain(0.9f),
                    Signal.Noise(0.9f, seed, NoiseColor.Pink).BandPass(t => 1400 * Math.Pow(0.35, t / 0.6), 1.1).Decay(0.2f).Gain(1.5f))
                .Mix(Bubbles(0.7f, 8, seed + 1, 250, 800), 0.5f, 0.12f),
            // Paper: small and soft, soaked rather than splashed.
            2 => Signal.Noise(0.35f, seed).HighPass(1200).BandPass(3200, 1).Decay(0.05f).Gain(1.5f)
                .Mix(Bubbles(0.3f, 3, seed + 1, 900, 1800), 0.35f, 0.03f),
            // Rubber: it plops in and bobs up.
            _ => Signal.Sum(
                    Signal.Sweep(Waveform.Sine, 300, 900, 0.09f).Decay(0.04f).Gain(0.7f),
                    Signal.Noise(0.5f, seed).BandPass(t => 2000 * Math.Pow(0.4, t / 0.3), 1.3).Decay(0.09f).Gain(1.6f))
                .Mix(Signal.Sweep(Waveform.Sine, 450, 1100, 0.07f).Decay(0.03f), 0.4f, 0.22f),
        };
        return s.FadeOut(0.05f).Normalize(0.85f);
    }

    /// <summary>Rising little sine chirps: air escaping after the splash.</summary>
    private static Signal Bubbles(float seconds, int count, int seed, double lowHz, double highHz)
    {
        var s = Signal.Silence(seconds, Rate);
        var rng = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            double f0 = lowHz + rng.NextDouble() * (highHz - lowHz);
            float len = 0.03f + (float)rng.NextDouble() * 0.04f;
            var b = Signal.Sweep(Waveform.Sine, f0, f0 * 1.8, len).Envelope(Adsr.Pluck(len, 2f));
            s.Mix(b, 0.4f + (float)rng.NextDouble() * 0.6f, (float)(rng.NextDouble() * (seconds - len - 0.01)));
        }
        return s;
    }

    private static readonly Lazy<AudioClip> padSound = new(() => MakePadSound().ToClip("SwitchPad"));

    /// <summary>A switch pad taking the ball: a rising shimmer that lands on a bright chord as the ball changes.</summary>
    public static AudioClip PadSound => padSound.Value;

    private static Signal MakePadSound()
    {
        var s = Signal.Sweep(Waveform.Triangle, 220, 880, 1f).Envelope(t => (float)Math.Min(1, t / 0.9)).Gain(0.25f)
            .Mix(Signal.Noise(1f, 4242).BandPass(t => 800 + 3000 * t, 3).Envelope(t => (float)Math.Min(1, t / 1.0)).Gain(0.5f));
        foreach (var (hz, at) in new[] { (MusicNote.Hz("E5"), 1.0f), (MusicNote.Hz("B5"), 1.02f), (MusicNote.Hz("E6"), 1.05f) })
            s.Mix(Signal.Fm(hz, hz * 2, 1.2f, 0.9f, indexHalfLife: 0.2f).Envelope(Adsr.Pluck(0.9f, 2.5f)), 0.35f, at);
        return s.Reverb(1.1f, 0.25f).FadeOut(0.2f).Normalize(0.8f);
    }

    private static AudioClip MakeSplashClip(int i) => MakeSplash(i).ToClip("Splash" + i);
}
