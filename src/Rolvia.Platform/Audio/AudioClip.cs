namespace Rolvia.Platform.Audio;

/// <summary>
/// A sound held in memory as PCM: interleaved float samples in -1..1, one frame per instant holding a
/// sample for each channel. Every sound of the game is made in code (see <see cref="Signal"/>), so a
/// clip is built from samples, never loaded from a file. Clips are immutable once made: backends
/// upload them once and may share them between any number of voices.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    private AudioClip(string name, float[] interleaved, int channels, int sampleRate)
    {
        Name = name;
        samples = interleaved;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }
    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }
    /// <summary>Frames in the clip (samples per channel).</summary>
    public int FrameCount => samples.Length / Channels;
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => (float)FrameCount / SampleRate;
    /// <summary>Interleaved samples, <see cref="FrameCount"/> × <see cref="Channels"/> of them.</summary>
    public ReadOnlySpan<float> Samples => samples;

    public override string ToString() => $"AudioClip {Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";

    /// <summary>
    /// A clip from interleaved float samples (copied). Samples beyond ±1 are clipped, as a sound card
    /// would; a NaN or infinity is a bug in whatever made the samples and is refused.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int sampleRate)
    {
        Validate(name, interleaved.Length, channels, sampleRate);
        var copy = new float[interleaved.Length];
        for (int i = 0; i < copy.Length; i++) copy[i] = Checked(name, i, interleaved[i]);
        return new AudioClip(name, copy, channels, sampleRate);
    }

    /// <summary>
    /// A clip that takes <paramref name="interleaved"/> itself, checked and clipped in place, where a
    /// copy of a minute of music would be tens of megabytes of garbage: the caller must not touch the
    /// array again.
    /// </summary>
    public static AudioClip Adopt(string name, float[] interleaved, int channels, int sampleRate)
    {
        Validate(name, interleaved.Length, channels, sampleRate);
        for (int i = 0; i < interleaved.Length; i++) interleaved[i] = Checked(name, i, interleaved[i]);
        return new AudioClip(name, interleaved, channels, sampleRate);
    }

    /// <summary>A clip from interleaved signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels, int sampleRate)
    {
        Validate(name, interleaved.Length, channels, sampleRate);
        var f = new float[interleaved.Length];
        for (int i = 0; i < f.Length; i++) f[i] = interleaved[i] / 32768f;
        return new AudioClip(name, f, channels, sampleRate);
    }

    /// <summary>A stereo clip from two channels of equal length.</summary>
    public static AudioClip Stereo(string name, ReadOnlySpan<float> left, ReadOnlySpan<float> right, int sampleRate)
    {
        if (left.Length != right.Length) throw new ArgumentException($"clip \"{name}\": channels differ in length ({left.Length} and {right.Length})");
        Validate(name, left.Length * 2, 2, sampleRate);
        // Interleaved and checked in one pass: a piece of music is tens of megabytes, and a second copy was garbage.
        var inter = new float[left.Length * 2];
        for (int i = 0; i < left.Length; i++)
        {
            inter[2 * i] = Checked(name, 2 * i, left[i]);
            inter[2 * i + 1] = Checked(name, 2 * i + 1, right[i]);
        }
        return new AudioClip(name, inter, 2, sampleRate);
    }

    private static float Checked(string name, int i, float s)
    {
        if (!float.IsFinite(s)) throw new ArgumentException($"clip \"{name}\": sample {i} is {s}", "interleaved");
        return s > 1f ? 1f : s < -1f ? -1f : s;
    }

    private static void Validate(string name, int length, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "a clip has 1 or 2 channels");
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "sample rate out of range");
        if (length % channels != 0) throw new ArgumentException($"clip \"{name}\": {length} samples do not make whole frames of {channels} channels");
    }

    /// <summary>Signed 16-bit interleaved samples, rounded and saturated.</summary>
    public short[] ToPcm16()
    {
        var s = new short[samples.Length];
        for (int i = 0; i < s.Length; i++) s[i] = ToShort(samples[i]);
        return s;
    }

    internal static short ToShort(float v)
    {
        float x = MathF.Round(v * 32768f);
        return (short)(x > 32767f ? 32767 : x < -32768f ? -32768 : x);
    }

    /// <summary>Largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0;
        foreach (var s in samples) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    /// <summary>Root-mean-square level over every sample.</summary>
    public float Rms()
    {
        if (samples.Length == 0) return 0;
        double sum = 0;
        foreach (var s in samples) sum += (double)s * s;
        return (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// The clip as a 16-bit PCM RIFF/WAVE file: what a backend that loads sounds from memory wants, and
    /// what a sound editor opens when a clip needs listening to outside the game.
    /// </summary>
    public byte[] ToWav()
    {
        const int bytesPerSample = 2;
        int dataBytes = samples.Length * bytesPerSample;
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // integer PCM
        w.Write((short)Channels);
        w.Write(SampleRate);
        w.Write(SampleRate * Channels * bytesPerSample);
        w.Write((short)(Channels * bytesPerSample));
        w.Write((short)(8 * bytesPerSample));
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Flush();
        // Straight into the array rather than a writer call per sample: this runs on the game thread
        // when a sound is first played.
        var data = bytes.AsSpan(44);
        for (int i = 0; i < samples.Length; i++) System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(data[(2 * i)..], ToShort(samples[i]));
        return bytes;
    }
}
