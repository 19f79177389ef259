namespace Kelnort.Rolvia;

public enum BassStyle { Whole, RootFifth, Eighths, Walking, Syncopated, Pedal }
public enum DrumStyle { None, Brush, Pop, Driving, HalfTime, Shaker, Tribal }
public enum ArpStyle { None, UpEighths, UpDownSixteenths, Broken }
public enum Ambience { None, Rain, Storm, Wind, Snow, Night, Space, Sparkle }

/// <summary>
/// What one piece is: tempo, key and mode, the chord progression (scale degrees, one chord per bar),
/// the instruments and the styles of bass, drums and arpeggio, the room, and the seed the melody is
/// drawn from. <see cref="MusicComposer"/> turns it into a loop of whole 8-bar sections, at least a minute long.
/// </summary>
public sealed record MusicRecipe(
    string Name,
    int Bpm,
    int RootMidi,
    int[] Mode,
    int[] Progression,
    LeadVoice Lead,
    PadVoice Pad,
    BassVoice Bass,
    BassStyle BassStyle,
    DrumStyle Drums,
    ArpStyle Arp,
    Ambience Ambience,
    int Seed)
{
    /// <summary>How busy the melody is, 0 (long notes) to 1 (running notes).</summary>
    public float Density { get; init; } = 0.5f;
    /// <summary>Delay of the off-beat eighths as a share of a sixteenth (0 straight, 0.33 a lilt).</summary>
    public float Swing { get; init; }
    public float ReverbSeconds { get; init; } = 1.8f;
    public float ReverbSend { get; init; } = 0.3f;
    /// <summary>The voice of the answering melody in the quieter section.</summary>
    public LeadVoice Counter { get; init; } = LeadVoice.Bell;
    /// <summary>Chords with a seventh.</summary>
    public bool Sevenths { get; init; }

    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Lydian = [0, 2, 4, 6, 7, 9, 11];
    public static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
    public static readonly int[] Phrygian = [0, 1, 3, 5, 7, 8, 10];

    public const int SectionBars = 8;
    public const float MinimumSeconds = 60f;

    public float BarSeconds => 240f / Bpm;
    /// <summary>Sections of 8 bars, as many as make the piece last a minute.</summary>
    public int Sections => (int)Math.Ceiling(MinimumSeconds / (SectionBars * BarSeconds) - 1e-6);
    public int Bars => Sections * SectionBars;
    /// <summary>Length of the loop in seconds.</summary>
    public double Seconds => Bars * (double)BarSeconds;
}
