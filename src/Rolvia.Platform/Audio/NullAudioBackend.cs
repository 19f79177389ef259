namespace Rolvia.Platform.Audio;

/// <summary>
/// A backend with no device that still plays: each voice keeps its own state (playing, paused or
/// stopped, position, volume, pitch, loop) from the commands it receives and its own clock, and ends or
/// loops when its clip's length has passed at its pitch. Headless runs and silent machines use it; tests
/// read it to check what the game asked to be heard.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, NullVoice> voices = new();
    private readonly Func<double>? clock;
    private double ownTime;
    private int nextId;

    /// <param name="clock">
    /// Real time in seconds. The engine's audio system passes its real-time clock so voices started
    /// in the middle of a frame do not count that frame; without one, time advances by <see cref="Update"/>.
    /// </param>
    public NullAudioBackend(Func<double>? clock = null) => this.clock = clock;

    public bool IsAudible => false;
    public float MasterVolume { get; private set; } = 1f;
    public bool Disposed { get; private set; }

    /// <summary>Every voice not yet destroyed, in creation order.</summary>
    public IReadOnlyCollection<NullVoice> Voices => voices.Values;

    public IEnumerable<NullVoice> Playing => voices.Values.Where(v => v.State == NullVoiceState.Playing);

    public NullVoice Voice(int id) => voices.TryGetValue(id, out var v) ? v : throw new ArgumentException($"no voice {id}");

    internal double Now => clock?.Invoke() ?? ownTime;

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var v = new NullVoice(this, ++nextId, clip);
        voices.Add(v.Id, v);
        return v.Id;
    }

    public void DestroyVoice(int voice) => voices.Remove(voice);

    /// <summary>The clips a scene got ready before playing them (there is nothing to upload here).</summary>
    public IReadOnlyCollection<AudioClip> Prepared => prepared;
    private readonly HashSet<AudioClip> prepared = new(64, ReferenceEqualityComparer.Instance);

    public void Prepare(AudioClip clip) => prepared.Add(clip ?? throw new ArgumentNullException(nameof(clip)));

    /// <summary>
    /// Clips played once through from the start that nobody got ready first: on a device each of these
    /// is uploaded in the frame that plays it. (Loops and starts partway through are streamed.)
    /// </summary>
    public IReadOnlyCollection<AudioClip> PlayedUnprepared => playedUnprepared;
    // Sized for a level's clips up front: this book-keeping is the headless host's, not the game's,
    // and growing it at a machine's first sound counted as play's garbage.
    private readonly HashSet<AudioClip> playedUnprepared = new(64, ReferenceEqualityComparer.Instance);

    public void Play(int voice, double fromSeconds)
    {
        var v = Voice(voice);
        if (!v.Loop && fromSeconds <= 0 && !prepared.Contains(v.Clip)) playedUnprepared.Add(v.Clip);
        v.Start(fromSeconds);
        v.Plays++;
    }

    public void Stop(int voice) => Voice(voice).Halt();

    public void Pause(int voice)
    {
        var v = Voice(voice);
        v.Catch();
        if (v.state == NullVoiceState.Playing) v.state = NullVoiceState.Paused;
    }

    public void Resume(int voice)
    {
        var v = Voice(voice);
        if (v.state != NullVoiceState.Paused) return;
        v.state = NullVoiceState.Playing;
        v.stamp = Now;
    }

    public void Seek(int voice, double seconds)
    {
        var v = Voice(voice);
        v.Catch();
        if (v.state == NullVoiceState.Stopped) return;
        v.position = Math.Clamp(seconds, 0, v.Clip.Length);
        v.stamp = Now;
    }

    public void SetVolume(int voice, float volume) => Voice(voice).Volume = volume;

    public void SetPitch(int voice, float pitch)
    {
        var v = Voice(voice);
        v.Catch();
        v.Pitch = pitch;
    }

    public void SetLoop(int voice, bool loop)
    {
        var v = Voice(voice);
        v.Catch();
        v.Loop = loop;
    }

    public void SetMasterVolume(float volume) => MasterVolume = volume;

    public void Update(double realDeltaSeconds)
    {
        if (clock == null) ownTime += realDeltaSeconds;
        foreach (var v in voices.Values) v.Catch();
    }

    public void Dispose()
    {
        Disposed = true;
        voices.Clear();
    }
}

public enum NullVoiceState { Stopped, Playing, Paused }

/// <summary>A voice of the <see cref="NullAudioBackend"/>.</summary>
public sealed class NullVoice
{
    private readonly NullAudioBackend owner;
    internal NullVoiceState state;
    internal double position, stamp;

    internal NullVoice(NullAudioBackend owner, int id, AudioClip clip)
    {
        this.owner = owner;
        Id = id;
        Clip = clip;
    }

    public int Id { get; }
    public AudioClip Clip { get; }
    public float Volume { get; internal set; } = 1f;
    public float Pitch { get; internal set; } = 1f;
    public bool Loop { get; internal set; }
    /// <summary>How many times the voice was started.</summary>
    public int Plays { get; internal set; }

    public NullVoiceState State { get { Catch(); return state; } }
    /// <summary>Seconds into the clip.</summary>
    public double Position { get { Catch(); return position; } }

    public override string ToString() => $"voice {Id} {Clip.Name} {State} at {Position:0.###}";

    internal void Start(double from)
    {
        state = NullVoiceState.Playing;
        position = Math.Clamp(from, 0, Clip.Length);
        stamp = owner.Now;
    }

    internal void Halt()
    {
        state = NullVoiceState.Stopped;
        position = 0;
    }

    // Brings the voice up to the backend's present.
    internal void Catch()
    {
        double now = owner.Now;
        double elapsed = now - stamp;
        stamp = now;
        if (state != NullVoiceState.Playing || elapsed <= 0) return;
        position += elapsed * Pitch;
        double len = Clip.Length;
        if (position < len - AudioSystem.EndTolerance) return;
        if (Loop && len > 0) position %= len;
        else Halt();
    }
}
