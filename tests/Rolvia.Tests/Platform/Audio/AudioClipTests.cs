using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Audio;

public class AudioClipTests
{
    [Fact]
    public void A_clip_knows_its_length_clips_overs_and_refuses_nan()
    {
        var c = AudioClip.Create("c", new[] { 0.5f, -2f, 3f, 0f, 0.25f, 0.25f }, 2, 22050);
        Assert.Equal(3, c.FrameCount);
        Assert.Equal(3f / 22050, c.Length, 7);
        Assert.Equal(new[] { 0.5f, -1f, 1f, 0f, 0.25f, 0.25f }, c.Samples.ToArray());
        Assert.Throws<ArgumentException>(() => AudioClip.Create("bad", new[] { 0f, float.NaN }, 1, 44100));
        Assert.Throws<ArgumentException>(() => AudioClip.Create("odd", new[] { 0f, 0f, 0f }, 2, 44100));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("ch", new[] { 0f }, 3, 44100));
    }

    [Fact]
    public void Sixteen_bit_samples_round_trip_and_the_wav_file_is_well_formed()
    {
        short[] pcm = { 0, 32767, -32768, 1234, -1, 16384 };
        var c = AudioClip.FromPcm16("p", pcm, 2, 48000);
        Assert.Equal(pcm, c.ToPcm16());

        var wav = c.ToWav();
        Assert.Equal(44 + pcm.Length * 2, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BitConverter.ToInt16(wav, 20));
        Assert.Equal(2, BitConverter.ToInt16(wav, 22));
        Assert.Equal(48000, BitConverter.ToInt32(wav, 24));
        Assert.Equal(48000 * 4, BitConverter.ToInt32(wav, 28));
        Assert.Equal(16, BitConverter.ToInt16(wav, 34));
        Assert.Equal(pcm.Length * 2, BitConverter.ToInt32(wav, 40));
        for (int i = 0; i < pcm.Length; i++) Assert.Equal(pcm[i], BitConverter.ToInt16(wav, 44 + 2 * i));
    }

    [Fact]
    public void Panned_and_stereo_clips_place_the_sound()
    {
        var s = Signal.Tone(Waveform.Sine, 200, 0.1f, 0.8f);
        var left = s.ToClip("l", -1f);
        Assert.Equal(2, left.Channels);
        Assert.Equal(s.Length, left.FrameCount);
        Assert.Equal(s.Samples[50], left.Samples[100], 5);
        Assert.Equal(0f, left.Samples[101], 5);
        var centre = s.ToClip("c", 0f);
        Assert.Equal(s.Samples[50] * MathF.Sqrt(0.5f), centre.Samples[101], 5);

        var st = Signal.StereoClip("st", s, Signal.Tone(Waveform.Sine, 300, 0.2f));
        Assert.Equal(0.2f, st.Length, 4);
        Assert.Equal(0f, st.Samples[2 * 6000]);
    }

    /// <summary>Two channels interleave left first, clipped to full scale, and a broken sample in either is refused; so with a clip that adopts its array.</summary>
    [Fact]
    public void A_stereo_clip_interleaves_clips_and_refuses_broken_samples()
    {
        var clip = AudioClip.Stereo("lr", [0.5f, 1.5f, -0.25f], [-2f, 0.75f, 0f], 44100);
        Assert.Equal(new[] { 0.5f, -1f, 1f, 0.75f, -0.25f, 0f }, clip.Samples.ToArray());
        Assert.Equal(3, clip.FrameCount);
        Assert.Throws<ArgumentException>(() => AudioClip.Stereo("bad", [0f, 0f], [0f, float.PositiveInfinity], 44100));
        Assert.Throws<ArgumentException>(() => AudioClip.Stereo("bad", [float.NaN], [0f], 44100));
        Assert.Throws<ArgumentException>(() => AudioClip.Stereo("uneven", [0f, 0f], [0f], 44100));

        // A clip that adopts its samples checks them the same way, in the array it was given.
        var mine = new[] { 0.5f, 1.5f, -3f, 0.25f };
        var adopted = AudioClip.Adopt("own", mine, 2, 44100);
        Assert.Equal(new[] { 0.5f, 1f, -1f, 0.25f }, adopted.Samples.ToArray());
        Assert.Equal(1f, mine[1]);
        Assert.Throws<ArgumentException>(() => AudioClip.Adopt("odd", new float[3], 2, 44100));
        Assert.Throws<ArgumentException>(() => AudioClip.Adopt("bad", [0f, float.NaN], 2, 44100));
    }

    /// <summary>
    /// A mix wrapped as a signal is not copied: effects that lengthen it (a reverb's tail) grow into
    /// the array's spare room, which starts silent whatever it held.
    /// </summary>
    [Fact]
    public void A_signal_over_an_array_grows_in_its_spare_room()
    {
        var room = new float[200];
        Array.Fill(room, 0.9f);
        var s = Signal.Over(room, 100, 1000);
        Assert.Equal(100, s.Length);
        Assert.All(room[100..], v => Assert.Equal(0f, v));
        s.Samples[0] = 1f;
        s.Reverb(0.05f, 0.5f);
        Assert.Equal(150, s.Length);
        // Still the same array: the reverb worked in place, and its tail rings on past the old end.
        s.Samples[1] = 0.123f;
        Assert.Equal(0.123f, room[1]);
        Assert.Contains(room[100..150], v => v != 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Signal.Over(new float[4], 5));
    }
}
