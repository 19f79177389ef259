using System.Diagnostics;
using Raylib_cs;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Rolvia.Desktop.Audio;

/// <summary>
/// Sound through Raylib's device. A clip is uploaded when a level gets it ready as it loads
/// (<see cref="Prepare"/>) or else when it is first played, and freed a while after its last voice
/// went: an upload at the first play cost that frame 9-17 ms (the fall sound, under load), and a lost
/// life builds the level's voices anew in one frame, so freeing each sound with the old voices made
/// the next life upload it again. A voice's alias or stream goes back to a spare list when the voice
/// goes, for the next voice to take, because making one costs a millisecond or more (a piece of music
/// starting, the fall sound's new voice after a reload). A voice that starts at the beginning and does not loop plays as a Raylib sound alias (many
/// can play one clip at once, and it costs nothing per frame); a looping voice, or one started or moved
/// partway through, plays as an audio stream fed from the clip's samples, so a loop has no gap at the seam.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // Frames per stream sub-buffer: two of them (0.19 s at 44.1 kHz) carry a stream over a slow frame.
    internal const int StreamFrames = 4096;
    /// <summary>Seconds an upload no voice uses is kept, in case the next scene plays it again.</summary>
    internal const double KeepUnused = 10;

    private readonly Dictionary<AudioClip, Upload> uploads = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> scratch = new();
    private readonly List<Upload> scratchUploads = new();
    // Stopped streams by sample rate and channel count, for the next stream voice of that format.
    private readonly Dictionary<(int Rate, int Channels), Stack<AudioStream>> spareStreams = new();
    /// <summary>Stopped streams kept per format; beyond that a stream is freed.</summary>
    internal const int SpareStreamsKept = 4;
    private int nextId;
    private bool disposed;

    public bool IsAudible => true;

    public RaylibAudioBackend()
    {
        // The three rolling loops (mono) and the music (stereo) start in play, where making a stream
        // cost the frame 2-7 ms: theirs are made here, at boot. A piece of music fading into the next
        // needs two at once.
        for (int i = 0; i < 3; i++) KeepStream((Signal.DefaultSampleRate, 1), NewStream(Signal.DefaultSampleRate, 1));
        for (int i = 0; i < 2; i++) KeepStream((Signal.DefaultSampleRate, 2), NewStream(Signal.DefaultSampleRate, 2));
    }

    private sealed class Upload(AudioClip clip)
    {
        public readonly AudioClip Clip = clip;
        public int Users;
        /// <summary>Real seconds since its last voice went (while <see cref="Users"/> is 0).</summary>
        public double Unused;
        public Sound Sound;
        public bool HasSound;
        /// <summary>Got ready by a level and not played since: kept whatever the time.</summary>
        public bool Prepared;
        /// <summary>Voices of it holding an alias (a voice is made stopped, and takes one at its first start).</summary>
        public int Aliased;
        public readonly Stack<Sound> SpareAliases = new();

        public Sound EnsureSound()
        {
            if (HasSound) return Sound;
            var wave = Raylib.LoadWaveFromMemory(".wav", Clip.ToWav());
            Sound = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            HasSound = true;
            return Sound;
        }
    }

    private enum Mode { None, Alias, Stream }
    private enum VoiceState { Stopped, Playing, Paused }

    private sealed class Voice(Upload upload)
    {
        public readonly Upload Upload = upload;
        public Sound Alias;
        public bool HasAlias;
        public AudioStream Stream;
        public bool HasStream;
        public Mode Mode;
        public VoiceState State;
        public float Volume = 1f, Pitch = 1f;
        public bool Loop;
        public long Cursor;   // next clip frame to feed a stream
        public short[] Chunk = Array.Empty<short>();
    }

    public int CreateVoice(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!uploads.TryGetValue(clip, out var up)) uploads.Add(clip, up = new Upload(clip));
        up.Users++;
        up.Unused = 0;
        var v = new Voice(up);
        voices.Add(++nextId, v);
        return nextId;
    }

    public void DestroyVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Halt(v);
        if (v.HasAlias) { v.Upload.SpareAliases.Push(v.Alias); v.Upload.Aliased--; }
        if (v.HasStream) KeepStream((v.Upload.Clip.SampleRate, v.Upload.Clip.Channels), v.Stream);
        --v.Upload.Users;
    }

    public void Prepare(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!uploads.TryGetValue(clip, out var up)) uploads.Add(clip, up = new Upload(clip));
        var sound = up.EnsureSound();
        // The first voice's alias too: the one-shot sounds make a fresh voice every time they play.
        if (up.SpareAliases.Count == 0 && up.Aliased == 0) up.SpareAliases.Push(Raylib.LoadSoundAlias(sound));
        up.Prepared = true;
        up.Unused = 0;
    }

    private void Free(Upload up)
    {
        while (up.SpareAliases.TryPop(out var alias)) Raylib.UnloadSoundAlias(alias);
        if (up.HasSound) Raylib.UnloadSound(up.Sound);
        uploads.Remove(up.Clip);
    }

    private void KeepStream((int Rate, int Channels) key, AudioStream stream)
    {
        if (!spareStreams.TryGetValue(key, out var spare)) spareStreams.Add(key, spare = new Stack<AudioStream>());
        if (spare.Count < SpareStreamsKept) spare.Push(stream);
        else Raylib.UnloadAudioStream(stream);
    }

    public void Play(int voice, double fromSeconds)
    {
        long t0 = Stopwatch.GetTimestamp();
        var v = voices[voice];
        Halt(v);
        v.Upload.Prepared = false;
        if (!v.Loop && fromSeconds <= 0) StartAlias(v);
        else StartStream(v, fromSeconds);
        v.State = VoiceState.Playing;
        // A start that costs the frame time is a hitch worth a line (the course bench shows it by its frame).
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (ms > SlowStartMs) Log.Line($"sound: starting {v.Upload.Clip.Name} took {ms:0.0} ms");
    }

    /// <summary>A voice's start slower than this is logged.</summary>
    internal const double SlowStartMs = 1.0;

    public void Stop(int voice)
    {
        var v = voices[voice];
        Halt(v);
        v.State = VoiceState.Stopped;
    }

    public void Pause(int voice)
    {
        var v = voices[voice];
        if (v.State != VoiceState.Playing) return;
        if (v.Mode == Mode.Alias) Raylib.PauseSound(v.Alias);
        else if (v.Mode == Mode.Stream) Raylib.PauseAudioStream(v.Stream);
        v.State = VoiceState.Paused;
    }

    public void Resume(int voice)
    {
        var v = voices[voice];
        if (v.State != VoiceState.Paused) return;
        if (v.Mode == Mode.Alias) Raylib.ResumeSound(v.Alias);
        else if (v.Mode == Mode.Stream) Raylib.ResumeAudioStream(v.Stream);
        v.State = VoiceState.Playing;
    }

    public void Seek(int voice, double seconds)
    {
        var v = voices[voice];
        if (v.State == VoiceState.Stopped) return;
        bool paused = v.State == VoiceState.Paused;
        // A sound alias cannot be moved: carry on as a stream from the new place.
        Halt(v);
        StartStream(v, seconds);
        if (paused) Raylib.PauseAudioStream(v.Stream);
    }

    public void SetVolume(int voice, float volume)
    {
        var v = voices[voice];
        v.Volume = volume;
        if (v.HasAlias) Raylib.SetSoundVolume(v.Alias, volume);
        if (v.HasStream) Raylib.SetAudioStreamVolume(v.Stream, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        var v = voices[voice];
        // Raylib resamples by the pitch and cannot hold a sound still; near 0 is as still as it gets.
        v.Pitch = Math.Max(pitch, 0.001f);
        if (v.HasAlias) Raylib.SetSoundPitch(v.Alias, v.Pitch);
        if (v.HasStream) Raylib.SetAudioStreamPitch(v.Stream, v.Pitch);
    }

    public void SetLoop(int voice, bool loop) => voices[voice].Loop = loop;

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Update(double realDeltaSeconds)
    {
        scratchUploads.Clear();
        foreach (var up in uploads.Values)
            if (up.Users == 0 && !up.Prepared && (up.Unused += realDeltaSeconds) > KeepUnused) scratchUploads.Add(up);
        foreach (var up in scratchUploads) Free(up);
        foreach (var v in voices.Values)
        {
            if (v.State != VoiceState.Playing) continue;
            if (v.Mode == Mode.Stream)
            {
                for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(v.Stream); i++) Feed(v);
            }
            else if (v.Mode == Mode.Alias && !Raylib.IsSoundPlaying(v.Alias))
            {
                // Looping switched on after a plain start: start over at the end (a stream would need the position).
                if (v.Loop) Raylib.PlaySound(v.Alias);
                else v.State = VoiceState.Stopped;
            }
        }
    }

    private void StartAlias(Voice v)
    {
        if (!v.HasAlias)
        {
            var sound = v.Upload.EnsureSound();
            v.Alias = v.Upload.SpareAliases.TryPop(out var spare) ? spare : Raylib.LoadSoundAlias(sound);
            v.HasAlias = true;
            v.Upload.Aliased++;
            Raylib.SetSoundVolume(v.Alias, v.Volume);
            Raylib.SetSoundPitch(v.Alias, v.Pitch);
        }
        Raylib.PlaySound(v.Alias);
        v.Mode = Mode.Alias;
    }

    private void StartStream(Voice v, double fromSeconds)
    {
        var clip = v.Upload.Clip;
        if (!v.HasStream)
        {
            if (spareStreams.TryGetValue((clip.SampleRate, clip.Channels), out var spare) && spare.TryPop(out var stream))
                v.Stream = stream;
            else v.Stream = NewStream(clip.SampleRate, clip.Channels);
            v.HasStream = true;
            v.Chunk = new short[StreamFrames * clip.Channels];
            Raylib.SetAudioStreamVolume(v.Stream, v.Volume);
            Raylib.SetAudioStreamPitch(v.Stream, v.Pitch);
        }
        v.Cursor = Math.Clamp((long)Math.Round(fromSeconds * clip.SampleRate), 0, clip.FrameCount);
        // A stopped stream has both halves free: fill them before it starts so it opens with sound.
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(v.Stream); i++) Feed(v);
        Raylib.PlayAudioStream(v.Stream);
        v.Mode = Mode.Stream;
    }

    private static AudioStream NewStream(int rate, int channels)
    {
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var stream = Raylib.LoadAudioStream((uint)rate, 16, (uint)channels);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        return stream;
    }

    /// <summary>
    /// Converts the next stretch of the clip into the stream's buffer. A piece of music is a minute or
    /// more: converting it whole when it starts was a frame's worth of work and 12 MB at once on the
    /// game thread, where a few thousand samples a feed cost nothing.
    /// </summary>
    private static void Feed(Voice v)
    {
        var pcm = v.Upload.Clip.Samples;
        int ch = v.Upload.Clip.Channels;
        long frames = v.Upload.Clip.FrameCount;
        var chunk = v.Chunk;
        int filled = 0;
        while (filled < StreamFrames)
        {
            if (v.Cursor >= frames)
            {
                if (!v.Loop || frames == 0) break;
                v.Cursor = 0;
            }
            int n = (int)Math.Min(StreamFrames - filled, frames - v.Cursor);
            var from = pcm.Slice((int)(v.Cursor * ch), n * ch);
            var into = chunk.AsSpan(filled * ch, n * ch);
            for (int i = 0; i < from.Length; i++) into[i] = AudioClip.ToShort(from[i]);
            filled += n;
            v.Cursor += n;
        }
        if (filled < StreamFrames) Array.Clear(chunk, filled * ch, (StreamFrames - filled) * ch);
        fixed (short* p = chunk) Raylib.UpdateAudioStream(v.Stream, p, StreamFrames);
    }

    private static void Halt(Voice v)
    {
        if (v.HasAlias) Raylib.StopSound(v.Alias);
        if (v.HasStream) Raylib.StopAudioStream(v.Stream);
        v.Mode = Mode.None;
    }

    internal int VoiceCount => voices.Count;
    internal int UploadCount => uploads.Count;
    internal int SpareStreamCount => spareStreams.Values.Sum(s => s.Count);
    internal bool IsVoicePlayingOnDevice(int voice)
    {
        var v = voices[voice];
        return v.Mode switch
        {
            Mode.Alias => Raylib.IsSoundPlaying(v.Alias),
            Mode.Stream => Raylib.IsAudioStreamPlaying(v.Stream),
            _ => false,
        };
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        scratch.Clear();
        scratch.AddRange(voices.Keys);
        foreach (var id in scratch) DestroyVoice(id);
        scratchUploads.Clear();
        scratchUploads.AddRange(uploads.Values);
        foreach (var up in scratchUploads) Free(up);
        foreach (var spare in spareStreams.Values)
            while (spare.TryPop(out var stream)) Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
