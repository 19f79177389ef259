namespace Rolvia.Platform.Audio;

/// <summary>Oscillator shapes. <see cref="Noise"/> holds a new random value each period, so its frequency sets a gritty pitch.</summary>
public enum Waveform { Sine, Square, Saw, Triangle, Noise }

/// <summary>Colours of <see cref="Signal.Noise"/>: white is flat, pink falls 3 dB per octave, brown 6 dB (rumble, surf).</summary>
public enum NoiseColor { White, Pink, Brown }

/// <summary>How a sweep moves between its two frequencies: in equal hertz or in equal musical intervals per second.</summary>
public enum SweepCurve { Linear, Exponential }

/// <summary>
/// Attack, decay, sustain and release of a note, in seconds (sustain is a level 0..1). <see cref="Curve"/>
/// above 1 bends the falling segments towards a natural, exponential-like fall (fast first, then slow).
/// </summary>
public readonly record struct Adsr(float Attack, float Decay, float Sustain, float Release, float Curve = 1f)
{
    /// <summary>A struck sound: instant attack, then a fall to silence over <paramref name="decay"/> seconds.</summary>
    public static Adsr Pluck(float decay, float curve = 3f) => new(0.002f, decay, 0f, 0.01f, curve);

    /// <summary>The envelope level <paramref name="t"/> seconds after the note began, its key held for <paramref name="gate"/> seconds.</summary>
    public float LevelAt(double t, double gate)
    {
        if (t < 0) return 0;
        gate = Math.Max(0, gate);
        if (t < gate) return Held(t);
        if (Release <= 0) return 0;
        double x = (t - gate) / Release;
        if (x >= 1) return 0;
        return (float)(Held(gate) * Fall(x));
    }

    private float Held(double t)
    {
        if (t < Attack) return (float)(t / Attack);
        t -= Attack;
        if (t < Decay) return (float)(Sustain + (1 - Sustain) * Fall(t / Decay));
        return Sustain;
    }

    private double Fall(double x) => Curve == 1f ? 1 - x : Math.Pow(1 - x, Curve);
}

/// <summary>Frequencies of notes of the equal-tempered scale, A4 = 440 Hz.</summary>
public static class MusicNote
{
    /// <summary>Frequency of MIDI note <paramref name="midi"/> (60 is middle C, 69 is A4).</summary>
    public static double Hz(int midi) => 440.0 * Math.Pow(2.0, (midi - 69) / 12.0);

    /// <summary>Frequency of a named note: a letter, optional sharps (#) or flats (b), then the octave: "A4", "F#3", "Bb2", "C-1".</summary>
    public static double Hz(string name) => Hz(Midi(name));

    /// <summary>MIDI number of a named note.</summary>
    public static int Midi(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new FormatException("empty note name");
        int semis = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"note \"{name}\": unknown letter"),
        };
        int i = 1;
        for (; i < name.Length && (name[i] == '#' || name[i] == 'b'); i++) semis += name[i] == '#' ? 1 : -1;
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"note \"{name}\": no octave");
        return (octave + 1) * 12 + semis;
    }
}
