/*
 * Measures the composed pieces as raw samples, then tests the manager that plays them in a
 * simulated game. The first class needs no scene and works on clips from the library or the
 * composer. The second loads the main menu for each case, takes the manager from its static field,
 * changes types, settings or scenes, and reads the audio source. The fade advances with the frames
 * a test runs, so a check straight after a call sees its starting point.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Tests.Level;

namespace Rolvia.Tests.Audio;

/// <summary>The composed pieces: long enough, never clipping, looping without a seam.</summary>
public class MusicTrackTests
{
    [Fact]
    public async Task Every_piece_lasts_a_minute_stays_below_full_scale_and_loops_without_a_click()
    {
        Log.WriteToConsole = false;
        // WhenAll returns results in the order of the requests, so clips[t] belongs to entry t of
        // the table whichever piece is finished first.
        var clips = await Task.WhenAll(Enumerable.Range(0, MusicLibrary.TrackCount).Select(MusicLibrary.Request));
        for (int t = 0; t < clips.Length; t++)
        {
            var c = clips[t];
            string who = $"{t} {c.Name}";
            Assert.Equal(MusicTracks.All[t].Name, c.Name);
            Assert.Equal(2, c.Channels);
            Assert.True(c.Length >= 60f, $"{who}: {c.Length} s");
            float peak = c.Peak();
            Assert.True(peak is > 0.8f and < 0.95f, $"{who}: peak {peak}");

            // Samples are interleaved: frame i has its two channels at 2i and 2i + 1.
            var s = c.Samples.ToArray();
            int frames = c.FrameCount;
            // Every stretch of eight seconds is music, not silence.
            for (int start = 0; start + 8 * c.SampleRate <= frames; start += 8 * c.SampleRate)
            {
                double sum = 0;
                for (int i = start * 2; i < (start + 8 * c.SampleRate) * 2; i++) sum += s[i] * s[i];
                // Eight seconds are 8 × SampleRate frames of two samples, hence the divisor. A
                // shorter remainder at the end is not measured here.
                double rms = Math.Sqrt(sum / (16.0 * c.SampleRate));
                Assert.True(rms > 0.02, $"{who}: nearly silent from {start / c.SampleRate} s (rms {rms:0.000})");
            }

            // The step from the last frame to the first is no larger than the steps inside the piece.
            var steps = new float[frames - 1];
            // The larger jump of the two channels counts. The step from the last frame back to the
            // first is left out, since it is the seam judged against these.
            for (int i = 0; i < frames - 1; i++)
                steps[i] = MathF.Max(MathF.Abs(s[2 * i + 2] - s[2 * i]), MathF.Abs(s[2 * i + 3] - s[2 * i + 1]));
            Array.Sort(steps);
            // A percentile rather than the maximum, so a few sharp attacks cannot excuse a click:
            // of 2,000,000 steps about 2,000 lie above it.
            float typical = steps[(int)(steps.Length * 0.999)];
            float seam = MathF.Max(MathF.Abs(s[0] - s[2 * frames - 2]), MathF.Abs(s[1] - s[2 * frames - 1]));
            Assert.True(seam <= typical, $"{who}: the loop jumps {seam:0.0000} at its seam (99.9 % of steps are below {typical:0.0000})");
            // And the sound goes on across the seam at its level: the last and first tenth of a second are alike in loudness.
            double Rms(int from) { double q = 0; for (int i = from * 2; i < (from + c.SampleRate / 10) * 2; i++) q += s[i] * s[i]; return Math.Sqrt(q / (c.SampleRate / 5.0)); }
            // The two windows may differ by less than a factor of four: 0.10 before the seam
            // allows 0.025 to 0.40 after it.
            double end = Rms(frames - c.SampleRate / 10), begin = Rms(0);
            Assert.True(begin > end / 4 && end > begin / 4, $"{who}: {end:0.000} before the seam, {begin:0.000} after");
        }
    }

    [Fact]
    public void A_recipe_always_gives_the_same_piece()
    {
        // Compared sample for sample, so a clock or an unseeded random source in Render would fail
        // here.
        var a = MusicComposer.Render(MusicTracks.All[12]);
        var b = MusicComposer.Render(MusicTracks.All[12]);
        Assert.True(a.Samples.SequenceEqual(b.Samples));
    }
}

/// <summary>The music manager: its table, the fade, the volume, and pieces that arrive while asked for.</summary>
public sealed class BGMManagerTests : IDisposable
{
    private readonly LevelKit kit = new();
    private readonly BGMManager music;

    public BGMManagerTests()
    {
        // xUnit builds a new instance for each case. Old class-level state has to go before the
        // scene loads, because the manager is read from a static field afterwards.
        ClassState.ResetAll();
        kit.Host.Load(LevelExit.MainMenuScene);
        StaticSettings.RefreshAll();
        music = BGMManager.BGMManagerStatic!;
        // The pieces these tests play, ready beforehand so every case starts at once.
        Task.WhenAll(MusicLibrary.Request(0), MusicLibrary.Request(1), MusicLibrary.Request(6)).GetAwaiter().GetResult();
        kit.Host.Frames(2);
    }

    public void Dispose()
    {
        ClassState.ResetAll();
        kit.Dispose();
    }

    private AudioSource Source => music.audioSource!;

    [Theory]
    [InlineData(0, 0, 0.85f)]
    [InlineData(1, 1, 0.8f)]
    [InlineData(6, 6, 0.65f)]
    public void A_type_plays_its_own_piece_at_its_loudness_times_the_music_volume(int type, int track, float loudness)
    {
        // No frame follows the change, so the source is still at 0. Type 0 stores its loudness per
        // slider step, 0.0085, and at music volume 75 its target is 0.6375.
        music.ChangeBGMType(type);
        Assert.Equal(MusicTracks.All[track].Name, Source.Clip!.Name);
        Assert.Equal(loudness / 100f, music.currentSelectedVolume, 5);
        Assert.Equal(loudness * 75 / 100f, music.targetVolume, 5);
        Assert.Equal(0f, Source.Volume);
        Assert.True(Source.IsPlaying && Source.Loop);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(14)]
    [InlineData(99)]
    public void A_type_outside_the_table_plays_the_first_piece_and_keeps_the_loudness(int type)
    {
        // Type 6 goes first because its loudness differs from that of type 0: 0.0065 afterwards
        // shows that the fallback changed the piece alone.
        music.ChangeBGMType(6);
        music.ChangeBGMType(type);
        Assert.Equal(MusicTracks.All[0].Name, Source.Clip!.Name);
        Assert.Equal(0.65f / 100f, music.currentSelectedVolume, 5);
        Assert.Equal(type, music.requestedBGMType);
    }

    [Fact]
    public void The_fade_rises_a_quarter_per_second_to_the_target_and_a_slider_move_ends_it()
    {
        // The target is 0.6375. At 0.25 per second the volume is about 0.25 after one second and
        // arrives after 2.55 s, within the three seconds run.
        music.ChangeBGMType(0);
        kit.Host.Seconds(1.0);
        Assert.InRange(Source.Volume, 0.23f, 0.27f);
        kit.Host.Seconds(2.0);
        Assert.Equal(0.85f * 0.75f, Source.Volume, 5);
        Assert.False(music.needFade);

        // Starting the same type again starts the piece over, from silence.
        kit.Host.Seconds(0.5);
        music.ChangeBGMType(0);
        Assert.True(Source.Time < 0.05f);
        Assert.Equal(0f, Source.Volume);
        // The fade is only at about 0.125 here, so the slider call itself has to lift the volume
        // to 0.34.
        kit.Host.Seconds(0.5);
        // The music slider moved to 40 in the middle of the fade: at once, and the fade is over.
        music.SetBGMVolume(40);
        Assert.Equal(0.0085f * 40, Source.Volume, 5);
        kit.Host.Frames(2);
        Assert.False(music.needFade);
        Assert.Equal(0.0085f * 40, Source.Volume, 5);
    }

    [Fact]
    public void Music_at_zero_stays_silent_and_a_loading_bar_turns_it_down_as_it_fills()
    {
        StaticSettings.Save(SettingsKeys.BGMAudioValue, 0);
        StaticSettings.RefreshAudioSettingsFromFile();
        // A fade that missed the setting would stand near 0.5 after two seconds.
        music.ChangeBGMType(1);
        kit.Host.Seconds(2);
        Assert.Equal(0f, Source.Volume);

        StaticSettings.Save(SettingsKeys.BGMAudioValue, 75);
        StaticSettings.RefreshAudioSettingsFromFile();
        music.ChangeBGMType(1);
        // The level loader's bar at 40 %: (100 − 40) × 75 × 0.01.
        music.SetBGMVolume((100 - 40) * StaticSettings.BGMAudioValue * 0.01f);
        // The argument is on the slider's scale: 45 steps of 0.008 give 0.36.
        Assert.Equal(0.008f * 45, Source.Volume, 5);
        music.SwitchBGM(0);
        Assert.False(Source.IsPlaying);
    }

    [Fact]
    public void The_music_volume_scales_no_effect_and_the_effects_volume_no_music()
    {
        music.ChangeBGMType(0);
        kit.Host.Seconds(3);
        // Played before the setting changes, so the running voice has to follow the new effects
        // volume without a restart.
        var effect = new SceneObject("Effect").AddComponent(new AudioSource { Clip = ButtonWithAudio.Click, PlayOnAwake = false, Volume = 0.5f });
        effect.Play();
        StaticSettings.Save(SettingsKeys.EffectsAudioValue, 20);
        StaticSettings.RefreshAudioSettingsFromFile();
        var backend = (NullAudioBackend)AudioSystem.Of(kit.Host.Engine).Backend;
        // Voices carry the mixed volume: 0.5 × 20 / 100 = 0.1 for the effect, while the music
        // stays at 0.6375.
        var voices = backend.Voices.ToList();
        Assert.Contains(voices, v => v.Clip == effect.Clip && Math.Abs(v.Volume - 0.1f) < 1e-5);
        Assert.Contains(voices, v => v.Clip == Source.Clip && Math.Abs(v.Volume - 0.85f * 0.75f) < 1e-5);
    }

    [Fact]
    public async Task A_piece_asked_for_before_it_is_composed_starts_with_its_fade_when_it_arrives()
    {
        // The constructor does not ready this piece. The frame after the await lets the manager
        // pick it up, and a volume under 0.1 means less than 0.4 s of fade.
        music.ChangeBGMType((int)BGMManager.BGMType.SnowyNight);
        await MusicLibrary.Request((int)BGMManager.BGMType.SnowyNight);
        kit.Host.Frames(1);
        Assert.True(Source.IsPlaying, "the piece never started");
        Assert.Equal("SnowyNight", Source.Clip!.Name);
        Assert.True(music.needFade);
        Assert.True(Source.Volume < 0.1f);
    }

    [Fact]
    public void A_game_started_in_a_course_composes_only_the_courses_piece_until_it_goes_back_to_the_menu()
    {
        // The constructor's kit has already been through the main menu, while this case needs a
        // game whose first scene is a course.
        using var level = new LevelKit();
        ClassState.ResetAll();
        level.Open(1);
        var manager = BGMManager.BGMManagerStatic!;
        int course = manager.requestedBGMType;
        Assert.True(level.Host.Until(() => manager.audioSource!.Clip != null, 3000), "the course's piece never arrived");
        level.Host.Frames(2);
        Assert.Equal([course], manager.piecesWanted);
        // No frame runs after this call, so the menu's piece has to be listed at once, behind the
        // course's.
        LevelExit.ToMainMenu(1f);
        Assert.Equal([course, (int)BGMManager.BGMType.MainMenu], manager.piecesWanted);
    }

    [Fact]
    public void A_click_on_a_menu_button_sounds()
    {
        // The sound belongs to a component under the object tagged BGM, not to the button that is
        // clicked.
        var click = SceneObject.FindWithTag("BGM")!.GetComponentInChildren<ButtonWithAudio>()!;
        var play = SceneObject.Find("MainMenuUI")!.GetComponent<Rolvia.Platform.UI.UiPanel>()!.Ui.FindDescendant("Button_SettingsButton")!;
        Assert.False(click.AudioSource!.IsPlaying);
        Rolvia.Platform.UI.UiStage.PerformClick(play, new Rolvia.Platform.UI.UiPointerEvent(play, System.Numerics.Vector2.Zero));
        Assert.True(click.AudioSource.IsPlaying);
    }
}
