using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>The splash of the ball falling into water, in the voice of the active ball's material.</summary>
public sealed class BallVoicer : Component
{
    /// <summary>0 light, 1 heavy, 2 paper, 3 rubber.</summary>
    public AudioClip?[] waterAudioClips = new AudioClip?[4];
    public AudioSource? AudioSource;

    protected override void Awake() => AudioSource ??= GetComponent<AudioSource>();

    /// <summary>Splash clip of a ball: ice floats like wood; iron and glow sink like stone.</summary>
    public static int SplashIndex(GE.BallType ball) => ball switch
    {
        GE.BallType.WoodenBall or GE.BallType.IceBall => 0,
        GE.BallType.StoneBall or GE.BallType.IronBall or GE.BallType.GlowBall => 1,
        GE.BallType.PaperBall => 2,
        _ => 3,
    };

    public void playDropInWaterAudio(float volume)
    {
        if (AudioSource == null) return;
        AudioSource.Clip = waterAudioClips[SplashIndex(BallSwitcher.currentBall)];
        AudioSource.Volume = volume;
        AudioSource.Play();
    }
}
