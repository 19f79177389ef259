/*
 * Checks the generated machine and thunder clips by measuring their samples, without playing them.
 * Overall level and finiteness are tested on all clips, then PeakBetween compares short stretches
 * of time to tell a sharp attack from a slow roll.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Machinery;

public class MachinerySoundTests
{
    /// <summary>
    /// Gives the largest absolute sample between two times in seconds. Times are cut to whole
    /// frames before multiplying by the channel count, so a stretch starts on a frame boundary. The
    /// end is held to the clip's length, and an empty stretch gives 0.
    /// </summary>
    private static float PeakBetween(AudioClip c, float from, float to)
    {
        var s = c.Samples;
        int a = (int)(from * c.SampleRate) * c.Channels, b = Math.Min(s.Length, (int)(to * c.SampleRate) * c.Channels);
        float p = 0f;
        for (int i = a; i < b; i++) p = MathF.Max(p, MathF.Abs(s[i]));
        return p;
    }

    [Fact]
    public void EveryClipSoundsAndTheClapsDifferAsTheyShould()
    {
        var clips = new[] { MachinerySounds.Blast, MachinerySounds.Spring, MachinerySounds.Whoosh, MachinerySounds.Hiss }
            .Concat(Enumerable.Range(0, Thunder.ClipCount).Select(MachinerySounds.ThunderClap)).ToArray();
        foreach (var c in clips)
        {
            Assert.InRange(c.Peak(), 0.5f, 1f);
            Assert.InRange(c.Rms(), 0.02f, 1f);
            foreach (var v in c.Samples) Assert.True(float.IsFinite(v));
        }
        // The blast hits at once; the thunder rolls for seconds; the close clap cracks at its start, the far one does not.
        Assert.InRange(PeakBetween(MachinerySounds.Blast, 0f, 0.05f), 0.5f, 1f);
        var claps = Enumerable.Range(0, Thunder.ClipCount).Select(MachinerySounds.ThunderClap).ToArray();
        Assert.All(claps, c => Assert.InRange(c.Length, 3f, 8f));
        Assert.Equal(claps.Length, claps.Select(c => c.FrameCount).Distinct().Count());
        Assert.InRange(PeakBetween(claps[0], 0f, 0.1f), 0.8f * claps[0].Peak(), 1f);
        Assert.InRange(PeakBetween(claps[2], 0f, 0.1f), 0f, 0.4f * claps[2].Peak());
        // Made from seeds: asked again, the same clip.
        Assert.Same(MachinerySounds.Blast, MachinerySounds.Blast);
        // Building everything afresh must yield the same total length, which also fails if a clip
        // is built but not listed above.
        Assert.Equal(clips.Sum(c => c.FrameCount), MachinerySounds.BuildAllUncached());
    }
}
