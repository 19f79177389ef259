using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// One of the six ball-sound sources under "AudioManager": the impact or the rolling sound of one
/// floor kind. The ball's condition reports impacts and rolling into the class-level values; here
/// they become sound, with the clip of the active ball's material.
/// </summary>
public sealed class HitAndRoll : Component
{
    /// <summary>Loudness of the last impact, 0 to 1.</summary>
    public static float hitStrength;
    /// <summary>Recent rolling per floor kind, 0 to 25 (25 is full volume).</summary>
    public static float rollWoodScore, rollStoneScore, rollIronScore;

    public GE.AudioType audioType;
    /// <summary>Fixed part of the rolling decay, per second.</summary>
    public float decreaseSpeed = 15f;
    public AudioSource? AudioSource;
    public float hitTimeDelta;
    public float rollScore;
    public GE.BallType preAudioBallType = GE.BallType.GlowBall;
    /// <summary>Clips per ball material, by <see cref="ClipIndex"/>.</summary>
    public AudioClip?[] audioClips = new AudioClip?[6];

    public bool IsRolling => audioType is GE.AudioType.RollWood or GE.AudioType.RollStone or GE.AudioType.RollIron;

    protected override void Awake() => AudioSource = GetComponent<AudioSource>();

    // The clip of the ball the level starts with, and its voice, before the first knock.
    protected override void Start() => LoadClip();

    /// <summary>Impact and rolling clip of a ball: the glow ball sounds like stone.</summary>
    public static int ClipIndex(GE.BallType ball) => ball switch
    {
        GE.BallType.GlowBall => 1,
        _ => (int)ball,
    };

    /// <summary>An impact on this source's floor kind, with <see cref="hitStrength"/> already set.</summary>
    public void PlayHitAudio()
    {
        // A weak knock is not repeated within 0.3 s, nothing within 0.1 s: a rattle stays one sound.
        if (!(hitTimeDelta >= 0.3f || (hitTimeDelta >= 0.1f && hitStrength >= 0.1f))) return;
        if (AudioSource == null) return;
        LoadClip();
        AudioSource.Volume = hitStrength;
        AudioSource.Play();
        hitTimeDelta = 0f;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        hitTimeDelta += dt;
        if (IsRolling && AudioSource != null)
        {
            rollScore = audioType switch
            {
                GE.AudioType.RollWood => rollWoodScore,
                GE.AudioType.RollStone => rollStoneScore,
                _ => rollIronScore,
            };
            LoadClip();
            if (!AudioSource.IsPlaying) AudioSource.Play();
            AudioSource.Volume = rollScore / 25f;
        }
        // A knock source takes the new ball's clip (and makes its voice) once its last knock is over,
        // rather than at the next knock.
        else if (AudioSource != null && preAudioBallType != BallSwitcher.currentBall && !AudioSource.IsPlaying) LoadClip();
        rollWoodScore = Decay(rollWoodScore, dt);
        rollStoneScore = Decay(rollStoneScore, dt);
        rollIronScore = Decay(rollIronScore, dt);
    }

    private float Decay(float value, float dt)
    {
        value -= dt * decreaseSpeed + 0.05f * value;
        if (value <= 0f) return 0f;
        return value > 25f ? 25f : value;
    }

    private void LoadClip()
    {
        var ball = BallSwitcher.currentBall;
        if (preAudioBallType == ball || AudioSource == null) return;
        int i = ClipIndex(ball);
        AudioSource.Clip = i < audioClips.Length ? audioClips[i] : null;
        AudioSource.Cue();
        preAudioBallType = ball;
    }
}
