using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Balls;

public class BallSoundTests
{
    private static HitAndRoll[] AudioManager(BallHost t)
    {
        SceneObject root;
        using (t.Engine.BeginConstruction()) root = BallTemplates.BuildAudioManager();
        return root.GetComponentsInChildren<HitAndRoll>().ToArray();
    }

    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0.1f, 2)]
    [InlineData(0.05f, 1)]
    public void Impacts_close_together_sound_only_when_strong(float strength, int sounded)
    {
        using var t = new BallHost();
        var hit = AudioManager(t)[1];
        Assert.Equal(GE.AudioType.HitStone, hit.audioType);
        var source = hit.AudioSource!;
        t.Host.Seconds(0.5); // a source does not sound within 0.1 s of the scene starting
        int plays = 0;
        for (int i = 0; i < 2; i++)
        {
            HitAndRoll.hitStrength = strength;
            hit.PlayHitAudio();
            if (source.IsPlaying && source.Time < 0.005f) plays++;
            t.Host.Seconds(0.15);
        }
        Assert.Equal(sounded, plays);
        Assert.Equal(strength, source.Volume);

        // Nothing at all within 0.1 s, however strong.
        t.Host.Seconds(0.5);
        HitAndRoll.hitStrength = 1f;
        hit.PlayHitAudio();
        t.Host.Seconds(0.05);
        hit.PlayHitAudio();
        Assert.True(source.Time > 0.04f);
    }

    [Fact]
    public void Rolling_follows_its_floor_and_dies_away_within_a_few_frames()
    {
        using var t = new BallHost();
        var sources = AudioManager(t);
        var rollWood = sources[3];
        Assert.Equal(GE.AudioType.RollWood, rollWood.audioType);
        t.Frames(1);
        HitAndRoll.rollWoodScore = 25f;
        HitAndRoll.rollIronScore = 12.5f;
        t.Frames(1);
        // Read before this frame's decay, after the frames' decay of the other sources (six per frame).
        Assert.True(rollWood.AudioSource!.IsPlaying);
        Assert.InRange(rollWood.AudioSource.Volume, 0.1f, 1f);
        Assert.True(sources[5].AudioSource!.Volume > 0f);
        t.Frames(9); // a tenth of a second
        Assert.Equal(0f, HitAndRoll.rollWoodScore);
        Assert.Equal(0f, HitAndRoll.rollIronScore);
        Assert.Equal(0f, rollWood.AudioSource.Volume);
        Assert.True(rollWood.AudioSource.IsPlaying); // the loop keeps running, silent
        Assert.True(rollWood.AudioSource.Loop);

        HitAndRoll.rollStoneScore = 400f;
        t.Frames(1);
        Assert.True(HitAndRoll.rollStoneScore <= 25f); // never past full volume
    }

    [Fact]
    public void Each_ball_has_its_clips_and_the_glow_ball_sounds_like_stone()
    {
        var expectedHit = new[] { 0, 1, 2, 3, 4, 5, 1 };
        var expectedSplash = new[] { 0, 1, 2, 0, 1, 3, 1 };
        for (int i = 0; i < 7; i++)
        {
            Assert.Equal(expectedHit[i], HitAndRoll.ClipIndex((GE.BallType)i));
            Assert.Equal(expectedSplash[i], BallVoicer.SplashIndex((GE.BallType)i));
        }

        using var t = new BallHost();
        var hitIron = AudioManager(t)[2];
        SceneObject voicerObject;
        using (t.Engine.BeginConstruction()) voicerObject = BallTemplates.BuildVoicer().SceneObject;
        var voicer = voicerObject.GetComponent<BallVoicer>()!;
        t.Host.Seconds(0.5);

        BallSwitcher.currentBall = GE.BallType.IronBall;
        HitAndRoll.hitStrength = 1f;
        hitIron.PlayHitAudio();
        Assert.Same(hitIron.audioClips[4], hitIron.AudioSource!.Clip);
        t.Host.Seconds(0.5);
        BallSwitcher.currentBall = GE.BallType.GlowBall;
        hitIron.PlayHitAudio();
        Assert.Same(hitIron.audioClips[1], hitIron.AudioSource.Clip);

        BallSwitcher.currentBall = GE.BallType.IceBall;
        voicer.playDropInWaterAudio(0.4f);
        Assert.Same(voicer.waterAudioClips[0], voicer.AudioSource!.Clip);
        Assert.Equal(0.4f, voicer.AudioSource.Volume);
        Assert.True(voicer.AudioSource.IsPlaying);
    }

    [Fact]
    public void Synthesized_clips_are_clean_short_and_told_apart()
    {
        foreach (BallSounds.Surface surface in Enum.GetValues<BallSounds.Surface>())
        {
            var hits = BallSounds.ImpactClips(surface);
            var rolls = BallSounds.RollClips(surface);
            foreach (var c in hits.Concat(rolls))
            {
                var s = c.Samples;
                Assert.All(s.ToArray(), x => Assert.True(float.IsFinite(x) && MathF.Abs(x) <= 1f));
                Assert.True(c.Peak() > 0.5f, c.Name);
            }
            foreach (var c in hits)
            {
                Assert.True(c.Length < 1f, $"{c.Name} lasts {c.Length} s");
                // An impact starts at once and dies: the first 30 ms are louder than the last 100.
                Assert.True(Rms(c, 0, 0.03f) > 4 * Rms(c, c.Length - 0.1f, c.Length), c.Name);
            }
            foreach (var c in rolls)
            {
                // A loop must not click where it wraps: the jump at the seam is like any step inside.
                var s = c.Samples;
                float seam = MathF.Abs(s[0] - s[^1]);
                float typical = 0;
                for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
                Assert.True(seam <= typical, $"{c.Name}: seam {seam} vs largest step {typical}");
            }
            // Materials differ: no two impacts on a floor share their loudness envelope and brightness.
            var features = hits.Select(Features).ToArray();
            for (int a = 0; a < features.Length; a++)
                for (int b = a + 1; b < features.Length; b++)
                    Assert.True(Distance(features[a], features[b]) > 0.3f, $"{hits[a].Name} and {hits[b].Name} sound alike");
        }
        // Iron rings: its impact carries on well after stone's clack has gone.
        var iron = BallSounds.Impact(4, BallSounds.Surface.Stone);
        var stone = BallSounds.Impact(1, BallSounds.Surface.Stone);
        Assert.True(Rms(iron, 0.2f, 0.4f) > 5 * Rms(stone, 0.2f, MathF.Min(0.4f, stone.Length)));
        foreach (var c in BallSounds.SplashClips()) Assert.InRange(c.Length, 0.2f, 1.5f);
    }

    private static float Rms(AudioClip c, float from, float to)
    {
        var s = c.Samples;
        int a = Math.Clamp((int)(from * c.SampleRate), 0, s.Length), b = Math.Clamp((int)(to * c.SampleRate), a, s.Length);
        if (b <= a) return 0;
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / (b - a));
    }

    /// <summary>
    /// Length of the loud part (in quarter seconds) and the pitch of the attack in octaves (from the
    /// zero crossings of the first 50 ms): a knock, a clack, a ring and a rustle differ in one or both.
    /// </summary>
    private static float[] Features(AudioClip c)
    {
        var s = c.Samples;
        float peak = c.Peak();
        int last = 0, crossings = 0, attack = c.SampleRate / 20;
        for (int i = 1; i < s.Length; i++)
        {
            if (MathF.Abs(s[i]) > 0.1f * peak) last = i;
            if (i < attack && (s[i] >= 0) != (s[i - 1] >= 0)) crossings++;
        }
        return new[] { 4f * last / c.SampleRate, MathF.Log2(MathF.Max(crossings, 1) / (float)attack) };
    }

    private static float Distance(float[] a, float[] b) => MathF.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());
}
