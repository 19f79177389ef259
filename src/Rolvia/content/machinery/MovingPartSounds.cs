/*
 * Synthesises eight short clips from tones, sweeps, FM and noise. A recipe shapes its layers, sums
 * them with Mix and calls Normalize just before ToClip, so adding a layer shifts the balance
 * between layers but not the final peak. The private fields only hold the recipes; the properties
 * at the end run them on first read and hand every caller the same AudioClip, so a change made to
 * a clip is heard wherever it is used.
 */
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The machines' sounds, made in code and seeded: the clank of iron, the knock of a wooden board,
/// the thud of a sand bag, a key's chime, a door's unlock, a laser door's hum up and down, the rush
/// door's whoosh. Each clip is made once per process.
/// </summary>
public static class MovingPartSounds
{
    /// <summary>
    /// The modulator runs at 310 × 2.76 = 855.6 Hz, not a whole multiple of 310, so the overtones
    /// clash as struck metal does.
    /// </summary>
    private static readonly Lazy<AudioClip> ironClank = new(() =>
        Signal.Fm(310, 310 * 2.76, 3f, 0.9f, indexHalfLife: 0.06f).Decay(0.16f)
            .Mix(Signal.Noise(0.05f, seed: 41, amplitude: 0.5f).HighPass(1500).Decay(0.012f))
            .Mix(Signal.Tone(Waveform.Sine, 97, 0.5f, 0.6f).Decay(0.1f))
            .Reverb(0.6f, 0.15f).FadeOut(0.05f).Normalize(0.85f).ToClip("IronClank"));

    private static readonly Lazy<AudioClip> woodKnock = new(() =>
        Signal.Tone(Waveform.Sine, 180, 0.35f).Decay(0.05f)
            .Mix(Signal.Tone(Waveform.Triangle, 410, 0.25f, 0.5f).Decay(0.03f))
            .Mix(Signal.Noise(0.04f, seed: 42, color: NoiseColor.Pink, amplitude: 0.6f).BandPass(900, 1.5).Decay(0.01f))
            .FadeOut(0.03f).Normalize(0.85f).ToClip("WoodKnock"));

    private static readonly Lazy<AudioClip> bagThud = new(() =>
        Signal.Noise(0.4f, seed: 43, color: NoiseColor.Brown).LowPass(300).Decay(0.07f)
            .Mix(Signal.Sweep(Waveform.Sine, 120, 60, 0.3f, amplitude: 0.8f).Decay(0.08f))
            .FadeOut(0.05f).Normalize(0.85f).ToClip("SandBagThud"));

    /// <summary>
    /// E6, B6 and E7 enter 0.07 s apart, so the chime is heard as a rising figure and not as one
    /// chord.
    /// </summary>
    private static readonly Lazy<AudioClip> keyChime = new(() =>
        Signal.Tone(Waveform.Sine, MusicNote.Hz("E6"), 0.7f).Decay(0.2f)
            .Mix(Signal.Tone(Waveform.Sine, MusicNote.Hz("B6"), 0.6f, 0.7f).Decay(0.2f), 1f, 0.07f)
            .Mix(Signal.Tone(Waveform.Sine, MusicNote.Hz("E7"), 0.5f, 0.4f).Decay(0.15f), 1f, 0.14f)
            .Reverb(0.8f, 0.2f).Normalize(0.6f).ToClip("KeyChime"));

    private static readonly Lazy<AudioClip> unlock = new(() =>
        Signal.Noise(0.06f, seed: 44, amplitude: 0.7f).BandPass(2500, 2).Decay(0.015f)
            .Mix(Signal.Fm(520, 520 * 1.5, 1.2f, 0.5f, 0.1f, amplitude: 0.6f).Decay(0.12f), 1f, 0.08f)
            .Mix(Signal.Tone(Waveform.Sine, 780, 0.6f, 0.5f).Decay(0.2f), 1f, 0.16f)
            .Reverb(0.7f, 0.2f).Normalize(0.75f).ToClip("DoorUnlock"));

    private static readonly Lazy<AudioClip> laser = new(() =>
        Signal.Sweep(Waveform.Saw, 140, 520, 0.35f, amplitude: 0.5f).LowPass(2200)
            .Mix(Signal.Sweep(Waveform.Sine, 280, 1040, 0.35f, amplitude: 0.5f))
            .Envelope(new Adsr(0.01f, 0.3f, 0.2f, 0.05f)).FadeOut(0.05f).Normalize(0.6f).ToClip("LaserSwitch"));

    /// <summary>
    /// The filter's centre climbs from 400 Hz to 2800 Hz at 0.35 s and falls back by 0.7 s, while
    /// the loudness follows the same half sine. Min holds the angle at π, so neither turns negative
    /// past the end.
    /// </summary>
    private static readonly Lazy<AudioClip> whoosh = new(() =>
        Signal.Noise(0.7f, seed: 45, color: NoiseColor.Pink).BandPass(t => 400 + 2400 * Math.Sin(Math.PI * Math.Min(1, t / 0.7)), 1.2)
            .Envelope(t => (float)Math.Sin(Math.PI * Math.Min(1, t / 0.7))).Normalize(0.7f).ToClip("RushWhoosh"));

    /// <summary>
    /// The saw's pitch wavers between 50 and 130 Hz about five times a second, which makes the
    /// creak groan.
    /// </summary>
    private static readonly Lazy<AudioClip> boardCreak = new(() =>
        Signal.Oscillator(Waveform.Saw, t => 90 + 40 * Math.Sin(t * 30), 0.45f, 0.5f).BandPass(700, 3)
            .Mix(Signal.Noise(0.45f, seed: 46, color: NoiseColor.Pink, amplitude: 0.3f).BandPass(1200, 2))
            .Envelope(new Adsr(0.05f, 0.3f, 0.3f, 0.1f)).FadeOut(0.05f).Normalize(0.6f).ToClip("BoardCreak"));

    /// <summary>
    /// The first read pays for the synthesis. If a recipe throws, Lazy keeps the exception and
    /// throws it again on later reads.
    /// </summary>
    public static AudioClip IronClank => ironClank.Value;
    public static AudioClip WoodKnock => woodKnock.Value;
    public static AudioClip SandBagThud => bagThud.Value;
    public static AudioClip KeyChime => keyChime.Value;
    public static AudioClip DoorUnlock => unlock.Value;
    public static AudioClip LaserSwitch => laser.Value;
    public static AudioClip RushWhoosh => whoosh.Value;
    public static AudioClip BoardCreak => boardCreak.Value;
}
