namespace Rolvia.Platform.Audio;

/// <summary>
/// Plays a clip: volume, pitch, loop, play on awake; play, pause, unpause, stop; whether it is playing
/// and where it is. The state is kept here, advanced by real time (see <see cref="AudioSystem"/>), and
/// is the same with or without a sound device. Disabling the source or deactivating its object stops
/// it; enabling it again plays it again when <see cref="PlayOnAwake"/> is set.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioSystem? system;
    private AudioClip? clip;
    private float volume = 1f, pitch = 1f;
    private bool loop, mute;
    private int voice;
    private bool playing, paused;
    private double position, stamp;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip)) return;
            // A new clip stops the old one and waits for the next Play.
            Stop();
            DropVoice();
            clip = value;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set { volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); PushVolume(); }
    }

    /// <summary>Speed and pitch together, 0..3: 2 plays an octave higher in half the time; 0 holds the sound still.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            Sync();
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
            if (voice != 0) system!.Backend.SetPitch(voice, pitch);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            Sync();
            loop = value;
            if (voice != 0) system!.Backend.SetLoop(voice, loop);
        }
    }

    /// <summary>Silences the source without stopping it (its time goes on).</summary>
    public bool Mute
    {
        get => mute;
        set { mute = value; PushVolume(); }
    }

    /// <summary>Music is not scaled by the effects volume (<see cref="AudioSystem.EffectsVolume"/>).</summary>
    public bool IsMusic
    {
        get => isMusic;
        set { isMusic = value; PushVolume(); }
    }
    private bool isMusic;

    /// <summary>Start playing as soon as the source is enabled (when its object wakes, and again after each re-activation).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Playing and not paused.</summary>
    public bool IsPlaying { get { Sync(); return playing && !paused; } }

    /// <summary>Paused by <see cref="Pause"/> and not yet unpaused or stopped.</summary>
    public bool IsPaused { get { Sync(); return playing && paused; } }

    /// <summary>Seconds into the clip. Setting it while playing or paused moves there; a stopped source starts from 0 anyway.</summary>
    public float Time
    {
        get { Sync(); return (float)position; }
        set
        {
            Sync();
            if (clip == null || !playing) return;
            position = Math.Clamp(value, 0, clip.Length);
            stamp = Now;
            system!.Backend.Seek(voice, position);
        }
    }

    private double Now => system?.Now ?? 0;

    /// <summary>
    /// Starts the clip from the beginning (restarting it when it already plays or is paused). A disabled
    /// source, or one on an inactive object, does not play.
    /// </summary>
    public void Play()
    {
        if (clip == null || !Enabled || !SceneObject.ActiveInHierarchy) return;
        EnsureSystem();
        EnsureVoice();
        playing = true;
        paused = false;
        position = 0;
        stamp = Now;
        system!.Backend.Play(voice, 0);
    }

    /// <summary>
    /// Makes the clip's voice now, stopped, so that the first <see cref="Play"/> allocates nothing: a
    /// knock or a machine's first sound otherwise made its voice in the middle of play.
    /// </summary>
    public void Cue()
    {
        if (clip == null) return;
        EnsureSystem();
        EnsureVoice();
    }

    /// <summary>Stops and rewinds.</summary>
    public void Stop()
    {
        if (!playing) return;
        playing = paused = false;
        position = 0;
        if (voice != 0) system!.Backend.Stop(voice);
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        Sync();
        if (!playing || paused) return;
        paused = true;
        system!.Backend.Pause(voice);
    }

    public void UnPause()
    {
        if (!playing || !paused) return;
        paused = false;
        stamp = Now;
        system!.Backend.Resume(voice);
    }

    // --- Lifecycle -------------------------------------------------------------------------------

    protected override void Awake() => EnsureSystem();

    protected override void OnEnable()
    {
        EnsureSystem();
        if (clip == null) return;
        // A source that waits to be played gets its voice while its scene is built.
        if (PlayOnAwake) Play();
        else Cue();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        Stop();
        DropVoice();
        system?.Unregister(this);
    }

    private void EnsureSystem()
    {
        if (system != null) return;
        system = AudioSystem.Of(SceneObject.Engine);
        system.Register(this);
    }

    private void EnsureVoice()
    {
        if (voice != 0) return;
        var b = system!.Backend;
        voice = b.CreateVoice(clip!);
        b.SetVolume(voice, EffectiveVolume);
        b.SetPitch(voice, pitch);
        b.SetLoop(voice, loop);
    }

    private float EffectiveVolume => mute ? 0f : isMusic || system == null ? volume : volume * system.EffectsVolume;

    internal void PushVolume()
    {
        if (voice != 0) system!.Backend.SetVolume(voice, EffectiveVolume);
    }

    /// <summary>Brings the position up to the present; a clip that has run out stops, a looping one wraps.</summary>
    internal void Sync()
    {
        if (system == null) return;
        double now = Now;
        double elapsed = now - stamp;
        stamp = now;
        if (!playing || paused || elapsed <= 0 || clip == null) return;
        position += elapsed * pitch;
        double len = clip.Length;
        if (position < len - AudioSystem.EndTolerance) return;
        if (loop && len > 0) position %= len;
        else Stop();
    }

    internal void DropVoice()
    {
        if (voice == 0) return;
        system!.Backend.DestroyVoice(voice);
        voice = 0;
    }

    // After a backend change: a fresh voice carries on where the old one was.
    internal void Reattach()
    {
        if (!playing || clip == null) return;
        EnsureVoice();
        system!.Backend.Play(voice, position);
        if (paused) system.Backend.Pause(voice);
        stamp = Now;
    }

    public override string ToString() => $"AudioSource {Name} ({clip?.Name ?? "no clip"})";
}
