using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The machinery's sounds, made in code and seeded, each built once per process: the crate's blast (a
/// sharp crack over a deep thump and a falling rumble with debris rattling down), the jump board's
/// spring, the jump box's whoosh, the cooling hiss, and five thunder claps (close and cracking, rolling,
/// far, double, long).
/// </summary>
public static class MachinerySounds
{
    [SurvivesReset] // generated sound, the same for every run
    private static readonly Lazy<AudioClip> blast = new(() => MakeBlast().ToClip("TNTBlast"));
    [SurvivesReset]
    private static readonly Lazy<AudioClip> spring = new(() => MakeSpring().ToClip("JumpBoardSpring"));
    [SurvivesReset]
    private static readonly Lazy<AudioClip> whoosh = new(() => MakeWhoosh().ToClip("JumpBoxWhoosh"));
    [SurvivesReset]
    private static readonly Lazy<AudioClip> hiss = new(() => MakeHiss().ToClip("CoolingHiss"));
    [SurvivesReset]
    private static readonly Lazy<AudioClip>[] thunder =
        Enumerable.Range(0, Thunder.ClipCount).Select(i => new Lazy<AudioClip>(() => MakeThunder(i).ToClip("Thunder" + i))).ToArray();

    public static AudioClip Blast => blast.Value;
    public static AudioClip Spring => spring.Value;
    public static AudioClip Whoosh => whoosh.Value;
    public static AudioClip Hiss => hiss.Value;
    public static AudioClip ThunderClap(int i) => thunder[i].Value;
    public static AudioClip?[] ThunderClips() => Enumerable.Range(0, Thunder.ClipCount).Select(ThunderClap).ToArray<AudioClip?>();

    /// <summary>Makes every clip anew, bypassing the cache; returns the frames made.</summary>
    internal static int BuildAllUncached()
    {
        int frames = MakeBlast().Length + MakeSpring().Length + MakeWhoosh().Length + MakeHiss().Length;
        for (int i = 0; i < Thunder.ClipCount; i++) frames += MakeThunder(i).Length;
        return frames;
    }

    private static Signal MakeBlast()
    {
        var crack = Signal.Noise(0.25f, 7101).HighPass(1800).Decay(0.018f).Gain(1.6f);
        var thump = Signal.Sweep(Waveform.Sine, 110, 32, 0.9f).Decay(0.22f).Gain(1.4f);
        var body = Signal.Noise(2.4f, 7102, NoiseColor.Brown).LowPass(t => 1400 * Math.Exp(-t * 2.2) + 90).Decay(0.5f).Gain(2.2f);
        var s = Signal.Sum(crack, thump, body).FadeIn(0.002f);
        // Splinters and stones landing after the bang.
        var rng = new Random(7103);
        for (int i = 0; i < 14; i++)
        {
            float at = 0.35f + (float)rng.NextDouble() * 1.4f;
            var tick = Signal.Noise(0.05f, 7200 + i).BandPass(900 + rng.Next(0, 2600), 6).Decay(0.008f);
            s.Mix(tick, 0.12f + 0.2f * (float)rng.NextDouble() * (1.8f - at), at);
        }
        return s.SoftClip(1.3f).Reverb(1.6f, 0.3f, 1.4f).FadeOut(0.3f).Normalize(0.95f);
    }

    private static Signal MakeSpring()
    {
        // A sprung plank let go: a twang whose pitch wobbles down, over a wooden clack.
        var twang = Signal.Oscillator(Waveform.Triangle, t => 180 + 120 * Math.Exp(-t * 6) * (1 + 0.35 * Math.Sin(t * 2 * Math.PI * 14)), 0.6f)
            .Decay(0.16f).Gain(0.8f);
        var clack = Signal.Noise(0.12f, 7301).BandPass(750, 6).Decay(0.02f).Gain(2.5f);
        return Signal.Sum(twang, clack).FadeOut(0.05f).Normalize(0.85f);
    }

    private static Signal MakeWhoosh()
    {
        // Air forced up through a vent: a band of noise sweeping up and away, with a low pop at the start.
        var air = Signal.Noise(0.7f, 7401, NoiseColor.Pink).BandPass(t => 300 + 2400 * t / 0.7, 2.5)
            .Envelope(t => (float)(Math.Min(1, t / 0.06) * Math.Exp(-t * 4))).Gain(2f);
        var pop = Signal.Sweep(Waveform.Sine, 160, 60, 0.15f).Decay(0.04f).Gain(0.7f);
        return Signal.Sum(air, pop).FadeOut(0.08f).Normalize(0.8f);
    }

    private static Signal MakeHiss()
    {
        // Water flashing to steam on a hot ball: a bright hiss that softens, with a few crackles.
        var s = Signal.Noise(1.3f, 7501).HighPass(2500).Envelope(t => (float)(Math.Min(1, t / 0.03) * Math.Exp(-t * 2.4))).Gain(0.9f);
        var rng = new Random(7502);
        for (int i = 0; i < 9; i++)
            s.Mix(Signal.Noise(0.02f, 7510 + i).HighPass(3000).Decay(0.003f), 0.5f, (float)rng.NextDouble() * 0.6f);
        return s.FadeOut(0.2f).Normalize(0.7f);
    }

    private static Signal MakeThunder(int kind)
    {
        // Each clap: an optional crack, then a low rumble whose loudness rolls in a few swells.
        var (crack, length, swells, cutoff, seed) = kind switch
        {
            0 => (1.0f, 3.2f, 3, 900.0, 7601),  // close: a tearing crack right overhead
            1 => (0.45f, 4.2f, 5, 600.0, 7602), // rolling across the sky
            2 => (0.0f, 3.6f, 2, 320.0, 7603),  // far away: only the rumble
            3 => (0.8f, 3.8f, 4, 750.0, 7604),  // a double strike
            _ => (0.3f, 5.0f, 6, 480.0, 7605),  // long and grumbling
        };
        var rng = new Random(seed);
        // Far thunder rolls in; near thunder is there at once.
        double onset = crack > 0f ? 0.04 : 0.6;
        var swellAt = Enumerable.Range(0, swells).Select(_ => (at: rng.NextDouble() * length * 0.6, width: 0.25 + rng.NextDouble() * 0.7, gain: 0.5 + rng.NextDouble() * 0.5)).ToArray();
        var rumble = Signal.Noise(length, seed, NoiseColor.Brown).LowPass(t => cutoff * Math.Exp(-t * 0.5) + 60)
            .Envelope(t =>
            {
                double v = 0.25 * Math.Exp(-t * 0.6);
                foreach (var (at, width, gain) in swellAt) v += gain * Math.Exp(-Math.Pow((t - at - 0.15) / width, 2));
                return (float)(v * Math.Min(1, t / onset));
            }).Gain(2.5f);
        var s = rumble;
        if (crack > 0f)
        {
            s.Mix(Signal.Noise(0.5f, seed + 10).HighPass(1200).Decay(0.05f), crack * 1.2f);
            s.Mix(Signal.Noise(0.6f, seed + 11, NoiseColor.Pink).BandPass(500, 1.2).Decay(0.12f), crack);
            if (kind == 3) s.Mix(Signal.Noise(0.4f, seed + 12).HighPass(1500).Decay(0.04f), 0.9f, 0.55f);
        }
        return s.SoftClip(1.1f).Reverb(2.2f, 0.35f, 1.6f).FadeOut(0.6f).Normalize(0.9f);
    }
}
