namespace Kelnort.Rolvia;

/// <summary>The fourteen pieces, one per music type and in its order.</summary>
public static class MusicTracks
{
    private static MusicRecipe R(string name, int bpm, int root, int[] mode, int[] chords, LeadVoice lead, PadVoice pad, BassVoice bass,
        BassStyle bassStyle, DrumStyle drums, ArpStyle arp, Ambience ambience, int seed) =>
        new(name, bpm, root, mode, chords, lead, pad, bass, bassStyle, drums, arp, ambience, seed);

    public static readonly MusicRecipe[] All =
    [
        // A welcome: warm keys over the four chords everyone knows, brushed drums.
        R("MainMenu", 100, 60, MusicRecipe.Major, [0, 4, 5, 3], LeadVoice.EPiano, PadVoice.Warm, BassVoice.Round,
            BassStyle.RootFifth, DrumStyle.Brush, ArpStyle.Broken, Ambience.None, 11) with { Density = 0.45f },
        // A bright sunny day: plucked lead, strings, a bouncing bass and a pop beat.
        R("SunnyDay", 124, 62, MusicRecipe.Major, [0, 3, 0, 4], LeadVoice.Pluck, PadVoice.Strings, BassVoice.Synth,
            BassStyle.Eighths, DrumStyle.Pop, ArpStyle.UpEighths, Ambience.None, 21) with { Density = 0.6f, Counter = LeadVoice.Marimba },
        // Cloudy: a flute over a walking bass, easy half-time, a breeze.
        R("CloudyDay", 96, 55, MusicRecipe.Mixolydian, [0, 6, 3, 0], LeadVoice.Flute, PadVoice.Warm, BassVoice.Round,
            BassStyle.Walking, DrumStyle.HalfTime, ArpStyle.None, Ambience.Wind, 31) with { Density = 0.4f, Counter = LeadVoice.EPiano },
        // Rain by day: minor sevenths on keys, brushes, rain on the roof.
        R("RainyDay", 84, 57, MusicRecipe.Minor, [0, 5, 2, 6], LeadVoice.EPiano, PadVoice.Glass, BassVoice.Sub,
            BassStyle.Whole, DrumStyle.Brush, ArpStyle.Broken, Ambience.Rain, 41) with { Density = 0.35f, Sevenths = true, Counter = LeadVoice.MusicBox },
        // Thunder by day: driving drums and bass, urgent arpeggios, the storm rolling in.
        R("ThunderStomDay", 136, 62, MusicRecipe.Minor, [0, 5, 6, 4], LeadVoice.SoftSquare, PadVoice.Strings, BassVoice.Synth,
            BassStyle.Syncopated, DrumStyle.Driving, ArpStyle.UpDownSixteenths, Ambience.Storm, 51) with { Density = 0.65f, Counter = LeadVoice.Pluck },
        // Snow by day: a music box, glassy chords, shakers and sleigh bells.
        R("SnowyDay", 90, 64, MusicRecipe.Major, [0, 3, 5, 4], LeadVoice.MusicBox, PadVoice.Glass, BassVoice.Round,
            BassStyle.RootFifth, DrumStyle.Shaker, ArpStyle.UpEighths, Ambience.Snow, 61) with { Density = 0.5f },
        // A clear night: swung keys and a walking bass, crickets.
        R("SunnyNight", 76, 53, MusicRecipe.Major, [0, 5, 1, 4], LeadVoice.EPiano, PadVoice.Warm, BassVoice.Sub,
            BassStyle.Walking, DrumStyle.Brush, ArpStyle.None, Ambience.Night, 71) with { Density = 0.4f, Sevenths = true, Swing = 0.3f, Counter = LeadVoice.Flute },
        // A cloudy night: a breathy flute over a choir, lazy half-time.
        R("CloudyNight", 80, 58, MusicRecipe.Dorian, [0, 3, 6, 4], LeadVoice.Flute, PadVoice.Choir, BassVoice.Round,
            BassStyle.Whole, DrumStyle.HalfTime, ArpStyle.Broken, Ambience.Wind, 81) with { Density = 0.35f, Sevenths = true, Swing = 0.25f, Counter = LeadVoice.EPiano },
        // A rainy night: sparse keys and strings, no drums, only the rain.
        R("RainyNight", 70, 60, MusicRecipe.Minor, [0, 5, 3, 4], LeadVoice.EPiano, PadVoice.Strings, BassVoice.Sub,
            BassStyle.Whole, DrumStyle.None, ArpStyle.Broken, Ambience.Rain, 91) with { Density = 0.25f, Sevenths = true, ReverbSeconds = 2.6f, Counter = LeadVoice.MusicBox },
        // A thunderstorm at night: dark Phrygian, toms and a pulsing bass, thunder close by.
        R("ThunderStomNight", 120, 52, MusicRecipe.Phrygian, [0, 1, 0, 6], LeadVoice.SoftSquare, PadVoice.Choir, BassVoice.Synth,
            BassStyle.Eighths, DrumStyle.Tribal, ArpStyle.UpDownSixteenths, Ambience.Storm, 101) with { Density = 0.55f, Counter = LeadVoice.Pluck },
        // A snowy night: a slow music box over a held bass, bells in a large room.
        R("SnowyNight", 66, 57, MusicRecipe.Lydian, [0, 3, 0, 4], LeadVoice.MusicBox, PadVoice.Glass, BassVoice.Sub,
            BassStyle.Pedal, DrumStyle.None, ArpStyle.UpEighths, Ambience.Snow, 111) with { Density = 0.3f, ReverbSeconds = 2.8f },
        // Over the earth: wide Lydian strings, a floating flute, shakers, high wind.
        R("OverEarth", 88, 62, MusicRecipe.Lydian, [0, 1, 5, 4], LeadVoice.Flute, PadVoice.Strings, BassVoice.Round,
            BassStyle.RootFifth, DrumStyle.Shaker, ArpStyle.UpDownSixteenths, Ambience.Wind, 121) with { Density = 0.45f, ReverbSeconds = 2.4f },
        // The universe: slow bells and a choir, a breathing hum, shimmer far away.
        R("Universe", 60, 51, MusicRecipe.Dorian, [0, 3, 0, 6], LeadVoice.Bell, PadVoice.Choir, BassVoice.Sub,
            BassStyle.Pedal, DrumStyle.None, ArpStyle.Broken, Ambience.Space, 131) with { Density = 0.2f, ReverbSeconds = 3.5f, ReverbSend = 0.45f, Counter = LeadVoice.MusicBox },
        // Pink: a sweet marimba, a skipping bass, a light pop beat and sparkles.
        R("Pink", 112, 58, MusicRecipe.Major, [0, 5, 3, 4], LeadVoice.Marimba, PadVoice.Glass, BassVoice.Round,
            BassStyle.Syncopated, DrumStyle.Pop, ArpStyle.UpEighths, Ambience.Sparkle, 141) with { Density = 0.6f, Swing = 0.15f, Counter = LeadVoice.MusicBox },
    ];
}
