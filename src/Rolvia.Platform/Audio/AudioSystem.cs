namespace Rolvia.Platform.Audio;

/// <summary>
/// Keeps every <see cref="AudioSource"/> of an engine going: brings their playback state up to date
/// each frame (a clip that has run its length at its pitch stops, a looping one wraps) and forwards
/// every change to the <see cref="IAudioBackend"/>. Playback follows real time, not game time: a time
/// scale of 0 (the pause menu) does not hold the music; only an explicit <see cref="AudioSource.Pause"/> does.
/// An engine gets one on first use with a <see cref="NullAudioBackend"/>; the desktop swaps in its device.
/// </summary>
public sealed class AudioSystem : IEngineSystem, IDisposable
{
    /// <summary>After renderers and the rest: sound goes out once the frame's state is final.</summary>
    public const int SystemOrder = 10_000;

    /// <summary>A clip counts as run out this close to its end, so summed frame times do not need one more frame.</summary>
    internal const double EndTolerance = 1e-6;

    private readonly Engine engine;
    private readonly List<AudioSource> sources = new();
    private double lastFrameRealtime;
    private float volume = 1f;
    private float effectsVolume = 1f;

    private AudioSystem(Engine engine)
    {
        this.engine = engine;
        Backend = new NullAudioBackend(() => engine.Clock.RealtimeSinceStartup);
        lastFrameRealtime = engine.Clock.RealtimeSinceStartup;
    }

    /// <summary>The engine's audio system, made with a silent backend if it has none yet.</summary>
    public static AudioSystem Of(Engine engine)
    {
        var s = engine.GetSystem<AudioSystem>();
        if (s != null) return s;
        return engine.AddSystem(new AudioSystem(engine));
    }

    public int Order => SystemOrder;
    public IAudioBackend Backend { get; private set; }
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Real time now, the clock sources play by.</summary>
    internal double Now => engine.Clock.RealtimeSinceStartup;

    /// <summary>The listener's volume 0..1: every source is heard at its own volume times this.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Backend.SetMasterVolume(volume);
        }
    }

    /// <summary>
    /// How loud the sound effects are 0..1, on top of their own volume: every source that is not
    /// <see cref="AudioSource.IsMusic"/>. The music has its own volume in the music manager.
    /// </summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set
        {
            effectsVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            foreach (var s in sources) s.PushVolume();
        }
    }

    /// <summary>
    /// Moves every source to <paramref name="backend"/>: voices are made anew there and what was playing
    /// goes on from where it was. The old backend is disposed.
    /// </summary>
    public void SetBackend(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, Backend)) return;
        foreach (var s in sources) s.Sync();
        foreach (var s in sources) s.DropVoice();
        var old = Backend;
        Backend = backend;
        old.Dispose();
        backend.SetMasterVolume(volume);
        foreach (var s in sources) s.Reattach();
    }

    /// <summary>Gets a clip ready on the backend while the scene loads (see <see cref="IAudioBackend.Prepare"/>).</summary>
    public void Prepare(AudioClip? clip)
    {
        if (clip != null) Backend.Prepare(clip);
    }

    internal void Register(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Unregister(AudioSource s) => sources.Remove(s);

    public void FixedStep(float dt) { }

    public void Frame(float dt)
    {
        for (int i = sources.Count - 1; i >= 0; i--)
            if (i < sources.Count) sources[i].Sync();
        double now = Now;
        Backend.Update(Math.Max(0, now - lastFrameRealtime));
        lastFrameRealtime = now;
    }

    public void Dispose()
    {
        foreach (var s in sources.ToArray()) s.DropVoice();
        Backend.Dispose();
    }
}

/// <summary>The global listener: how loud the whole game is.</summary>
public static class AudioListener
{
    /// <summary>Master volume 0..1 of the current engine (the player's master volume setting / 100).</summary>
    public static float Volume
    {
        get => AudioSystem.Of(Engine.Current).Volume;
        set => AudioSystem.Of(Engine.Current).Volume = value;
    }
}
