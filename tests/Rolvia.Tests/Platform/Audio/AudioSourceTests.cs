/*
 * Checks that an audio source's own state and the backend voice that sounds it stay in step. Most
 * tests create a source with Source, drive it and advance the headless host by frames of 0.01 s,
 * then compare the source with the voice found by VoiceOf. The shared clip lasts 0.1 s, so frame
 * counts translate directly into positions: three frames are 0.03 s and ten are the whole clip. A
 * second class covers the static listener volume.
 */
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Audio;

/// <summary>Playback state through the engine loop with the silent backend: what the game sees on a machine without sound.</summary>
public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test has its own engine
    /// and backend, released in Dispose.
    /// </summary>
    private readonly HeadlessHost host = new();
    private Engine Engine => host.Engine;
    private AudioSystem Audio => AudioSystem.Of(Engine);
    /// <summary>
    /// Looked up on each use, so after SetBackend it yields the new backend. A test that still
    /// needs the old one must keep a reference first.
    /// </summary>
    private NullAudioBackend Backend => (NullAudioBackend)Audio.Backend;

    // 0.1 s at 44.1 kHz: ten 0.01 s frames.
    private static readonly AudioClip Tenth = Signal.Tone(Waveform.Sine, 440, 0.1f, 0.5f).ToClip("Tenth");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The properties are set inside the construction scope so that they are in place when the
    /// object wakes. The scope closes on return, which is why a play-on-awake source is already
    /// playing when the caller gets it.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, bool playOnAwake = false, bool loop = false)
    {
        using (Engine.BeginConstruction())
        {
            var o = new SceneObject(Engine, "Speaker");
            var s = o.AddComponent<AudioSource>();
            s.Clip = clip ?? Tenth;
            s.PlayOnAwake = playOnAwake;
            s.Loop = loop;
            return s;
        }
    }

    /// <summary>
    /// Finds the voice by its clip, and Single throws unless exactly one matches. Sources that are
    /// checked this way side by side therefore need clips of their own.
    /// </summary>
    private NullVoice VoiceOf(AudioSource s) => Backend.Voices.Single(v => v.Clip == s.Clip);

    /// <summary>
    /// The frame count is 0.1 / (0.01 * pitch): 10 at normal pitch, 5 at double and 20 at half. The
    /// test stops one frame short to see it still playing, then runs the last one.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(2f, 5)]
    [InlineData(0.5f, 20)]
    public void A_clip_plays_for_its_length_at_its_pitch_then_stops(float pitch, int frames)
    {
        var s = Source();
        s.Pitch = pitch;
        s.Play();
        host.Frames(frames - 1);
        Assert.True(s.IsPlaying);
        Assert.Equal((frames - 1) * 0.01 * pitch, s.Time, 4);
        Assert.Equal(NullVoiceState.Playing, VoiceOf(s).State);
        Assert.Equal(s.Time, VoiceOf(s).Position, 4);

        host.Frames(1);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Equal(NullVoiceState.Stopped, VoiceOf(s).State);
        Assert.Equal(1, VoiceOf(s).Plays);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing()
    {
        var s = Source(loop: true);
        s.Play();
        host.Frames(25);
        Assert.True(s.IsPlaying);
        // 25 frames are 0.25 s, that is two full passes of 0.1 s and 0.05 s into the third.
        Assert.Equal(0.05, s.Time, 4);
        Assert.Equal(NullVoiceState.Playing, VoiceOf(s).State);
        Assert.Equal(0.05, VoiceOf(s).Position, 4);
        Assert.True(VoiceOf(s).Loop);

        // Turning the loop off lets it run out at the end of the current pass.
        s.Loop = false;
        // From 0.05 s four frames lead to 0.09 s, and the fifth reaches the end.
        host.Frames(4);
        Assert.True(s.IsPlaying);
        host.Frames(1);
        Assert.False(s.IsPlaying);
        Assert.Equal(NullVoiceState.Stopped, VoiceOf(s).State);
    }

    [Fact]
    public void Pause_keeps_the_place_unpause_goes_on_stop_rewinds()
    {
        var s = Source();
        s.Play();
        host.Frames(3);
        s.Pause();
        // Twice the clip's length passes while paused, so a position that still moved could not go
        // unnoticed.
        host.Frames(20);
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        Assert.Equal(0.03, s.Time, 4);
        Assert.Equal(NullVoiceState.Paused, VoiceOf(s).State);
        Assert.Equal(0.03, VoiceOf(s).Position, 4);

        s.UnPause();
        // 0.03 s plus six frames is 0.09 s, so one more frame ends the clip.
        host.Frames(6);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.09, s.Time, 4);
        host.Frames(1);
        Assert.False(s.IsPlaying);

        s.Play();
        host.Frames(4);
        s.Stop();
        Assert.False(s.IsPlaying || s.IsPaused);
        Assert.Equal(0f, s.Time);
        Assert.Equal(NullVoiceState.Stopped, VoiceOf(s).State);
        s.Play();
        // Three calls to Play are counted; UnPause resumes the voice without counting as another.
        Assert.Equal(3, VoiceOf(s).Plays);
    }

    [Fact]
    public void Stopped_time_does_not_hold_the_sound_but_an_explicit_pause_does()
    {
        var s = Source();
        s.Play();
        // A time scale of zero stops game time only. The sound runs on and ends after its usual
        // ten frames.
        Engine.Clock.TimeScale = 0f;
        host.Frames(5);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.05, s.Time, 4);
        host.Frames(5);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_restarts_and_seeking_moves_both_model_and_voice()
    {
        var s = Source();
        s.Play();
        host.Frames(6);
        // Playing again at 0.06 s starts over from zero instead of being ignored.
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.Equal(0, VoiceOf(s).Position, 6);
        // Seeking to 0.08 s leaves two frames: the first reaches 0.09 s and the second ends the
        // clip.
        s.Time = 0.08f;
        host.Frames(1);
        Assert.Equal(0.09, s.Time, 4);
        Assert.Equal(0.09, VoiceOf(s).Position, 4);
        host.Frames(1);
        Assert.False(s.IsPlaying);
        Assert.Equal(NullVoiceState.Stopped, VoiceOf(s).State);
    }

    [Fact]
    public void Volume_pitch_and_mute_reach_the_voice_clamped()
    {
        var s = Source();
        s.Volume = 0.25f;
        s.Play();
        Assert.Equal(0.25f, VoiceOf(s).Volume);
        s.Mute = true;
        // Mute silences the voice only, and the source plays on.
        Assert.Equal(0f, VoiceOf(s).Volume);
        s.Mute = false;
        s.Volume = 7f;
        Assert.Equal(1f, s.Volume);
        Assert.Equal(1f, VoiceOf(s).Volume);
        // A negative pitch reaches the voice as 0; there is no backward playback.
        s.Pitch = -1f;
        Assert.Equal(0f, VoiceOf(s).Pitch);
        // At pitch 0 the sound holds still.
        host.Frames(30);
        // 30 frames are three times the clip's length, so at any normal pitch it would have ended.
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_follows_activation_and_a_disabled_source_stays_silent()
    {
        var s = Source(playOnAwake: true);
        Assert.True(s.IsPlaying);
        host.Frames(4);
        s.SceneObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(NullVoiceState.Stopped, VoiceOf(s).State);
        // Play on an inactive object does nothing, and the same is checked below for a disabled
        // component.
        s.Play();
        Assert.False(s.IsPlaying);

        s.SceneObject.SetActive(true);
        Assert.True(s.IsPlaying);
        // Activation plays from the start and does not resume at the 0.04 s reached before.
        Assert.Equal(0f, s.Time);

        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Empty(Backend.Playing);
    }

    [Fact]
    public void A_source_waiting_to_be_played_has_its_voice_from_the_start_and_its_first_play_makes_no_garbage()
    {
        // ToClip is called for each source, so each has a clip of its own and VoiceOf can tell
        // them apart.
        var waiting = Enumerable.Range(0, 3).Select(_ => Source(Signal.Tone(Waveform.Sine, 330, 0.2f, 0.5f).ToClip("Knock"))).ToList();
        Assert.All(waiting, s => Assert.Equal(NullVoiceState.Stopped, VoiceOf(s).State));
        int next = 0;
        // Each run is a different source's first play.
        Assert.Equal(0, SteadyGarbage.Of(() => waiting[next++].Play()));
        // With all three playing, the measured action ran once per source; a fourth run would have
        // gone past the end of the list.
        Assert.All(waiting, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void A_new_clip_stops_the_old_one_and_destroying_frees_the_voice()
    {
        var other = Signal.Tone(Waveform.Square, 220, 0.5f, 0.3f).ToClip("Other");
        var s = Source();
        s.Play();
        s.Clip = other;
        Assert.False(s.IsPlaying);
        // Changing the clip frees the old voice at once, and the next Play gets one for the new
        // clip.
        Assert.Empty(Backend.Voices);
        s.Play();
        Assert.Equal("Other", Backend.Playing.Single().Clip.Name);

        SceneObject.DestroyImmediate(s.SceneObject);
        Assert.Empty(Backend.Voices);
        Assert.DoesNotContain(s, Audio.Sources);
        host.Frames(2);
    }

    [Fact]
    public void Moving_to_another_backend_carries_on_where_it_was()
    {
        var playing = Source(loop: true);
        var paused = Source();
        playing.Play();
        paused.Play();
        host.Frames(3);
        paused.Pause();
        var old = Backend;
        // Set before the move, so the new backend must take over the master volume as well as the
        // voices.
        Audio.Volume = 0.5f;

        var fresh = new NullAudioBackend(() => Engine.Clock.RealtimeSinceStartup);
        Audio.SetBackend(fresh);
        Assert.True(old.Disposed);
        Assert.Equal(0.5f, fresh.MasterVolume);
        // Both sources share one clip, so their voices are told apart by state instead of by
        // VoiceOf.
        var pv = fresh.Voices.Single(v => v.State == NullVoiceState.Playing);
        Assert.Equal(0.03, pv.Position, 4);
        Assert.True(pv.Loop);
        Assert.Equal(0.03, fresh.Voices.Single(v => v.State == NullVoiceState.Paused).Position, 4);
        host.Frames(2);
        Assert.Equal(0.05, pv.Position, 4);
        Assert.Equal(0.05, playing.Time, 4);
    }

    [Fact]
    public void Listener_volume_is_clamped_and_forwarded()
    {
        // Values are held between 0 and 1, and NaN counts as 0. The final 1 shows that a normal
        // value works again afterwards.
        foreach (var (set, expect) in new[] { (0.4f, 0.4f), (1.5f, 1f), (-1f, 0f), (float.NaN, 0f), (1f, 1f) })
        {
            Audio.Volume = set;
            Assert.Equal(expect, Audio.Volume);
            Assert.Equal(expect, Backend.MasterVolume);
        }
    }
}

/// <summary>
/// The static listener takes no engine, so the host's engine has to be made current before the
/// volume is set.
/// </summary>
public class AudioListenerTests
{
    [Fact]
    public void The_listener_facade_sets_the_current_engines_master_volume()
    {
        using var host = new HeadlessHost();
        host.Engine.MakeCurrent();
        AudioListener.Volume = 0.4f;
        Assert.Equal(0.4f, AudioListener.Volume);
        Assert.Equal(0.4f, ((NullAudioBackend)AudioSystem.Of(host.Engine).Backend).MasterVolume);
    }
}
