namespace Rolvia.Platform.Audio;

/// <summary>
/// What makes sound: the desktop's sound device, or nothing at all (<see cref="NullAudioBackend"/>).
/// The <see cref="AudioSystem"/> keeps the playback state of every source itself (playing, paused,
/// position, when a clip ends) and forwards each change here as a command on a voice: one voice per
/// source, made for one clip. A backend follows the commands as closely as its device allows; it never
/// reports state back, so tests and a silent machine see exactly what a machine with speakers sees.
/// All calls come from the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when nothing can be heard (no sound device). The state still advances.</summary>
    bool IsAudible { get; }

    /// <summary>Makes a stopped voice that plays <paramref name="clip"/>; the returned id is positive.</summary>
    int CreateVoice(AudioClip clip);
    void DestroyVoice(int voice);
    /// <summary>
    /// Gets <paramref name="clip"/> ready to play now, while a level loads, so that its first play in
    /// the level costs the frame nothing; what is made for it is kept at least until it has played.
    /// </summary>
    void Prepare(AudioClip clip);

    /// <summary>Starts (or restarts) the voice <paramref name="fromSeconds"/> into its clip, unpaused.</summary>
    void Play(int voice, double fromSeconds);
    /// <summary>Stops and rewinds to the start.</summary>
    void Stop(int voice);
    /// <summary>Holds a playing voice where it is.</summary>
    void Pause(int voice);
    /// <summary>Continues a paused voice from where it was held.</summary>
    void Resume(int voice);
    /// <summary>Moves a playing or paused voice to <paramref name="seconds"/> into its clip, keeping it playing or paused.</summary>
    void Seek(int voice, double seconds);

    /// <summary>Volume 0..1 of the voice before the master volume.</summary>
    void SetVolume(int voice, float volume);
    /// <summary>Playback speed (1 normal; 2 an octave up and twice as fast).</summary>
    void SetPitch(int voice, float pitch);
    /// <summary>A looping voice starts over at the end of its clip instead of stopping.</summary>
    void SetLoop(int voice, bool loop);
    /// <summary>The listener's volume 0..1, applied to every voice.</summary>
    void SetMasterVolume(float volume);

    /// <summary>Once a frame, after the sources' state was brought up to date, with the real time that passed.</summary>
    void Update(double realDeltaSeconds);
}
