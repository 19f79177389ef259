/*
 * Checks the round trip between the settings file and the static fields of StaticSettings: a Save
 * writes a key, and a Refresh method reads it back, repairs a bad value in the file and hands the
 * result to the audio, the renderer or the window. Keyboard and mobile keys form two families with
 * their own refresh, RefreshAll and RefreshMobileAll, and share the music volume. Tests call
 * RefreshAll before they alter values, so that defaults are in place, and those that need a window
 * put a fake into HostWindow.Current and clear it afterwards.
 */
using Rolvia.Tests.Platform;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Settings;

/// <summary>The settings file as the source of truth: defaults, save and read back, repair of bad values.</summary>
public sealed class SettingsStoreTests : HeadlessFixture
{
    /// <summary>
    /// Inside the class this name hides System.IO.File, so a direct write to disk has to spell out
    /// the full name. The path is relative to the host's data directory.
    /// </summary>
    private const string File = SaveData.Settings;


    /// <summary>
    /// Plays the boot and the first level start in their real order, which decides the default of a
    /// key that both families share.
    /// </summary>
    [Fact]
    public void A_fresh_file_gets_the_keyboard_defaults_at_boot_and_the_mobile_keys_at_the_first_level_start()
    {
        StaticSettings.RefreshAll();
        var keys = KeyedFile.GetKeys(File);
        // Comparing the whole list, and not single keys, also shows that boot writes nothing from
        // outside the keyboard family.
        Assert.Equal(SettingsKeys.Keyboard.Select(e => e.Name), keys);
        Assert.Equal(KeyCode.UpArrow, KeyedFile.Load<KeyCode>(SettingsKeys.UpKey, File));
        Assert.Equal(KeyCode.A, KeyedFile.Load<KeyCode>(SettingsKeys.TurnLeftKey, File));
        Assert.Equal(7, KeyedFile.Load<int>(SettingsKeys.ResolutionValue, File));
        Assert.True(KeyedFile.Load<bool>(SettingsKeys.ScreenVFX, File));

        // The screen size is set before the mobile refresh because that refresh records it as the
        // original resolution.
        Host.Input.ScreenSize = new System.Numerics.Vector2(1600, 900);
        StaticSettings.RefreshMobileAll();
        Assert.Equal(1600, KeyedFile.Load<int>(SettingsKeys.MobileOriginalResolutionX, File));
        Assert.Equal(900, KeyedFile.Load<int>(SettingsKeys.MobileOriginalResolutionY, File));
        Assert.Equal(1, KeyedFile.Load<int>(SettingsKeys.ResolutionRate, File));
        // The keyboard family ran first, so the shared music volume keeps its 75, not the mobile 67.
        Assert.Equal(75, KeyedFile.Load<int>(SettingsKeys.BGMAudioValue, File));
        Assert.Equal(75, StaticSettings.BGMAudioValue);
        // The default step 1 stands for a render scale of 0.66.
        Assert.Equal(0.66f, RenderWorld.Of(Host.Engine).Quality.RenderScale);
    }

    /// <summary>
    /// Goes through the settings table by table: save a value, run the refresh responsible for it,
    /// then compare the static field.
    /// </summary>
    [Fact]
    public void Every_key_saved_is_what_the_refresh_reads_back()
    {
        StaticSettings.RefreshAll();
        StaticSettings.InquireFireExistsMobile();
        // The field is passed as a function so that it is read after the refresh; a plain value
        // would be the one from before the save.
        var keys = new (string key, KeyCode code, Func<KeyCode> field)[]
        {
            (SettingsKeys.UpKey, KeyCode.W, () => StaticSettings.upKey), (SettingsKeys.DownKey, KeyCode.S, () => StaticSettings.downKey),
            (SettingsKeys.LeftKey, KeyCode.J, () => StaticSettings.leftKey), (SettingsKeys.RightKey, KeyCode.L, () => StaticSettings.rightKey),
            (SettingsKeys.TurnLeftKey, KeyCode.Q, () => StaticSettings.turnLeftKey), (SettingsKeys.TurnRightKey, KeyCode.E, () => StaticSettings.turnRightKey),
            (SettingsKeys.OverLookKey, KeyCode.Tab, () => StaticSettings.overLookKey), (SettingsKeys.PauseKey, KeyCode.P, () => StaticSettings.pauseKey),
        };
        // The eight codes are saved before a single refresh and must differ from one another,
        // since two actions on one key would bring the shipped keys back.
        foreach (var (key, code, _) in keys) Assert.True(StaticSettings.Save(key, code));
        StaticSettings.RefreshKeySettingsFromFile();
        // The key name is the assert's message, so a failing row can be told from the others.
        foreach (var (key, code, field) in keys) Assert.True(code == field(), key);

        // Each row names the refresh that reads its key. The 0 for the music volume is the edge
        // case: it has to count as a stored value and not as a missing one.
        var ints = new (string key, int value, Func<int> field, Action refresh)[]
        {
            (SettingsKeys.MasterAudioValue, 40, () => StaticSettings.masterAudioValue, StaticSettings.RefreshAudioSettingsFromFile),
            (SettingsKeys.BGMAudioValue, 0, () => StaticSettings.BGMAudioValue, StaticSettings.RefreshAudioSettingsFromFile),
            (SettingsKeys.EffectsAudioValue, 55, () => StaticSettings.effectsAudioValue, StaticSettings.RefreshAudioSettingsFromFile),
            (SettingsKeys.QualityLevel, 2, () => StaticSettings.qualityLevel, StaticSettings.RefreshMobileGraphicSettingsFromFile),
            (SettingsKeys.ResolutionRate, 0, () => StaticSettings.resolutionRate, StaticSettings.RefreshMobileGraphicSettingsFromFile),
            (SettingsKeys.ResolutionValue, 3, () => StaticSettings.resolutionValue, StaticSettings.RefreshDisplaySettingsFromFile),
            (SettingsKeys.FPSLimitLevel, 3, () => StaticSettings.fpsLimitLevel, StaticSettings.RefreshDisplaySettingsFromFile),
        };
        foreach (var (key, value, field, refresh) in ints)
        {
            Assert.True(StaticSettings.Save(key, value));
            refresh();
            Assert.True(value == field(), key);
        }
        var bools = new (string key, Func<bool> field)[]
        {
            (SettingsKeys.Fullscreen, () => StaticSettings.fullscreen), (SettingsKeys.VSync, () => StaticSettings.vSync), (SettingsKeys.ShowFPS, () => StaticSettings.showFPS),
        };
        foreach (var (key, field) in bools)
        {
            StaticSettings.Save(key, true);
            StaticSettings.RefreshDisplaySettingsFromFile();
            Assert.True(field(), key);
        }

        // What the refreshes hand on: the listener at 40 %, the effects at 55 %, quality high at half size.
        Assert.Equal(0.4f, AudioSystem.Of(Host.Engine).Volume, 4);
        // Percentages become fractions, 55 / 100 = 0.55, compared to four decimal places.
        Assert.Equal(0.55f, AudioSystem.Of(Host.Engine).EffectsVolume, 4);
        var q = RenderWorld.Of(Host.Engine).Quality;
        Assert.Equal(2, q.Level);
        // Resolution step 0, saved in the table above, is what gives half size.
        Assert.Equal(0.5f, q.RenderScale);
        // Inquiring again writes only what is absent: the 0 music volume stays.
        StaticSettings.RefreshAll();
        Assert.Equal(0, StaticSettings.BGMAudioValue);
    }

    /// <summary>
    /// Spoils several keys in different ways and checks that each is repaired by itself, so one bad
    /// value does not cost the player the good ones.
    /// </summary>
    [Fact]
    public void Values_out_of_range_of_another_type_or_for_no_key_are_repaired_key_by_key()
    {
        StaticSettings.RefreshAll();
        KeyedFile.Save(SettingsKeys.MasterAudioValue, 500, File);
        KeyedFile.Save(SettingsKeys.QualityLevel, -3, File);
        // Two kinds of unusable key: a number that is no KeyCode at all, and a real KeyCode that
        // is a mouse button and so cannot be bound.
        KeyedFile.Save(SettingsKeys.UpKey, (KeyCode)9999, File);
        KeyedFile.Save(SettingsKeys.LeftKey, KeyCode.Mouse0, File);
        KeyedFile.Save(SettingsKeys.BGMAudioValue, "loud", File);
        KeyedFile.Save(SettingsKeys.ResolutionRate, 9, File);
        KeyedFile.Save(SettingsKeys.FPSLimitLevel, 4, File);
        KeyedFile.Save(SettingsKeys.RightKey, KeyCode.S, File); // untouched: a good value stays

        // Both refreshes are needed: the quality level and the resolution step are read by the
        // mobile one.
        StaticSettings.RefreshAll();
        StaticSettings.RefreshMobileAll();

        // The repair depends on the key. A volume of 500 is brought to the nearest end of its
        // range, 100, while a quality of -3 goes to the default 1 and not to the lowest level.
        Assert.Equal(100, KeyedFile.Load<int>(SettingsKeys.MasterAudioValue, File));
        Assert.Equal(1, KeyedFile.Load<int>(SettingsKeys.QualityLevel, File));
        Assert.Equal(KeyCode.UpArrow, KeyedFile.Load<KeyCode>(SettingsKeys.UpKey, File));
        Assert.Equal(KeyCode.LeftArrow, KeyedFile.Load<KeyCode>(SettingsKeys.LeftKey, File));
        Assert.Equal(75, KeyedFile.Load<int>(SettingsKeys.BGMAudioValue, File));
        Assert.Equal(1, KeyedFile.Load<int>(SettingsKeys.FPSLimitLevel, File));
        // A render scale step out of range draws at full size, and that is what it becomes.
        Assert.Equal(3, KeyedFile.Load<int>(SettingsKeys.ResolutionRate, File));
        Assert.Equal(1f, RenderWorld.Of(Host.Engine).Quality.RenderScale);
        Assert.Equal(KeyCode.S, StaticSettings.rightKey);
        Assert.Equal((100, 1, KeyCode.UpArrow), (StaticSettings.masterAudioValue, StaticSettings.qualityLevel, StaticSettings.upKey));
    }

    /// <summary>
    /// A file that cannot be read must neither stop the start nor be lost: defaults take its place,
    /// and a copy stays beside it.
    /// </summary>
    [Fact]
    public void A_garbled_file_is_kept_aside_and_rewritten_with_defaults()
    {
        var full = Path.Combine(Host.DataDir, File);
        // Nothing has been saved yet, so the directory may not exist, and writing the bytes would
        // fail without it.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, [0x13, 0x37, 0xFF, 0x00, 0x42]);
        StaticSettings.RefreshAll();
        Assert.Equal(KeyCode.UpArrow, StaticSettings.upKey);
        Assert.Equal(KeyCode.UpArrow, KeyedFile.Load<KeyCode>(SettingsKeys.UpKey, File));
        // The rest of the name is left open; the test asks just for a file with the marker in the
        // same directory.
        Assert.Contains(Directory.GetFiles(Path.GetDirectoryName(full)!), f => Path.GetFileName(f).Contains(".corrupt"));
    }

    /// <summary>
    /// A duplicate can come from a file changed outside the game. Neither action keeps W, as the
    /// file does not tell which one should have it.
    /// </summary>
    [Fact]
    public void Two_actions_on_one_key_in_the_file_give_back_the_shipped_keys()
    {
        StaticSettings.RefreshAll();
        KeyedFile.Save(SettingsKeys.UpKey, KeyCode.W, File);
        KeyedFile.Save(SettingsKeys.DownKey, KeyCode.W, File);
        StaticSettings.RefreshKeySettingsFromFile();
        Assert.Equal((KeyCode.UpArrow, KeyCode.DownArrow), (StaticSettings.upKey, StaticSettings.downKey));
        // The repair reaches the file too, so the next refresh does not meet the same clash.
        Assert.Equal(KeyCode.DownArrow, KeyedFile.Load<KeyCode>(SettingsKeys.DownKey, File));
    }

    /// <summary>
    /// Rebind returns the action that lost its key in a swap, or null. Null also comes back for a
    /// refused key, so the field has to be checked to tell a plain success from a refusal.
    /// </summary>
    [Fact]
    public void Rebinding_saves_swaps_a_taken_key_and_resets()
    {
        StaticSettings.RefreshAll();
        Assert.Null(StaticSettings.Rebind(SettingsKeys.UpKey, KeyCode.W));
        Assert.Equal(KeyCode.W, StaticSettings.upKey);
        Assert.Equal(KeyCode.W, KeyedFile.Load<KeyCode>(SettingsKeys.UpKey, File));

        // D turns the view: taking it for "down" hands the turn the old down key.
        Assert.Equal(SettingsKeys.DownKey, StaticSettings.Holder(KeyCode.DownArrow, SettingsKeys.TurnRightKey));
        // Before the call, down holds DownArrow and turn right holds D. The call returns turn
        // right as the other party, and the two keys change places.
        Assert.Equal(SettingsKeys.TurnRightKey, StaticSettings.Rebind(SettingsKeys.DownKey, KeyCode.D));
        Assert.Equal((KeyCode.D, KeyCode.DownArrow), (StaticSettings.downKey, StaticSettings.turnRightKey));

        // Mouse and gamepad buttons are not keys to bind.
        Assert.Null(StaticSettings.Rebind(SettingsKeys.LeftKey, KeyCode.JoystickButton0));
        Assert.Equal(KeyCode.LeftArrow, StaticSettings.leftKey);

        StaticSettings.ResetBindings();
        // The reset also undoes the W given to up at the start, not just the swap.
        Assert.Equal((KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.D), (StaticSettings.upKey, StaticSettings.downKey, StaticSettings.turnRightKey));
    }

    /// <summary>
    /// Steps 0 to 3 have their own scale; 4 and -1 lie just outside on either side and fall back to
    /// full size.
    /// </summary>
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(1, 0.66f)]
    [InlineData(2, 0.75f)]
    [InlineData(3, 1f)]
    [InlineData(4, 1f)]
    [InlineData(-1, 1f)]
    public void Render_scale_table(int step, float scale) => Assert.Equal(scale, ResolutionSlider.ScaleFor(step));

    /// <summary>
    /// A zero leaves just the fixed part of the label, without a digit.
    /// </summary>
    [Fact]
    public void Percent_and_fps_labels_print_no_digits_for_zero()
    {
        Assert.Equal("%", ChangeTextFromSlider.Format(0f));
        // The label rounds: 0.337 gives 33.7 and so 34%.
        Assert.Equal("34%", ChangeTextFromSlider.Format(0.337f));
        Assert.Equal("FPS: ", ShowFPS.Format(0f));
        Assert.Equal("FPS: 60", ShowFPS.Format(59.7f));
    }

    /// <summary>
    /// Feeds the counter frames of known length, so the average can be worked out by hand: 0.01
    /// seconds a frame is 100 frames a second.
    /// </summary>
    [Fact]
    public void The_frame_counter_averages_half_a_second_caps_at_the_limit_and_is_empty_while_paused()
    {
        var text = new Rolvia.Platform.UI.UiText("fps");
        var fps = new SceneObject("FPS").AddComponent(new ShowFPS { text = text });
        StaticSettings.RefreshAll();
        // Sixty frames of 0.01 make 0.6 seconds, just past one half-second window, so the text has
        // been written once.
        Host.Frames(60, 0.01);                 // 100 frames a second, the limit is 60
        Assert.Equal("FPS: 60", text.Text);
        StaticSettings.Save(SettingsKeys.FPSLimitLevel, 3);   // no limit
        StaticSettings.RefreshDisplaySettingsFromFile();
        Host.Frames(60, 0.01);
        Assert.Equal("FPS: 100", text.Text);
        Time.TimeScale = 0f;
        // At 1.2 seconds, the window that was open when the pause began can end and a full one can
        // follow.
        Host.Frames(120, 0.01);                // a whole half second of pause
        Assert.Equal("FPS: ", text.Text);
        Time.TimeScale = 1f;
        Assert.False(text.Visible);            // the counter is off by default

        // Rewritten twice a second for as long as the game runs: no garbage once each length was shown.
        Host.Frames(50, 0.01);
        // 50 × 0.01 and 30 × 1/60 are half a second each, so the label shows a three-digit and
        // then a two-digit number before the measuring starts.
        Host.Frames(30, 1 / 60.0);
        // Repeats the same two stretches four times; with both text lengths already shown, the
        // count has to be 0.
        Assert.Equal(0, SteadyGarbage.Of(() => { for (int i = 0; i < 4; i++) { Host.Frames(50, 0.01); Host.Frames(30, 1 / 60.0); } }));
        Assert.Equal(ShowFPS.Format(fps.ffps), text.Text);
    }

    /// <summary>
    /// A refused setting must be taken back everywhere, or the file would ask for the same mode
    /// again at the next start.
    /// </summary>
    [Fact]
    public void A_window_that_refuses_a_mode_keeps_the_previous_one_and_says_so()
    {
        var window = new FakeHostWindow { RefuseFullscreen = true };
        // The current window is static, so the finally block clears it even when an assert fails;
        // otherwise later tests would find the fake.
        HostWindow.Current = window;
        try
        {
            StaticSettings.RefreshAll();
            StaticSettings.Save(SettingsKeys.Fullscreen, true);
            StaticSettings.RefreshDisplaySettingsFromFile();
            // The refusal has to show in three places: the window, the file and the static field
            // all say false.
            Assert.False(window.IsFullscreen);
            Assert.False(KeyedFile.Load<bool>(SettingsKeys.Fullscreen, File));
            Assert.False(StaticSettings.fullscreen);
            // Taking the notice proves that the player is told; the text must name the setting
            // concerned.
            Assert.True(PlayerNotice.TryTake(out var m));
            Assert.Contains("Fullscreen", m.English);

            // Both values go through one refresh. The 11 does not stay and the file holds 7 again,
            // while the limit step 0 is accepted and reaches the window as 30 frames a second.
            StaticSettings.Save(SettingsKeys.ResolutionValue, 11);
            StaticSettings.Save(SettingsKeys.FPSLimitLevel, 0);
            StaticSettings.RefreshDisplaySettingsFromFile();
            Assert.Equal(7, KeyedFile.Load<int>(SettingsKeys.ResolutionValue, File));
            Assert.Equal((30, false), (window.Fps, window.VSync));
        }
        finally { HostWindow.Current = null; }
    }

    /// <summary>
    /// An option from the command line takes effect without being written to the file, and each one
    /// ends separately, when its own setting is saved.
    /// </summary>
    [Fact]
    public void The_command_line_wins_for_the_run_until_the_player_changes_that_setting()
    {
        var window = new FakeHostWindow();
        HostWindow.Current = window;
        try
        {
            // The options are set before the first refresh, as the refreshes are what apply them.
            StaticSettings.commandLine = new StaticSettings.RunOptions(Quality: 2, Fps: 0, Fullscreen: true);
            StaticSettings.RefreshAll();
            StaticSettings.RefreshMobileAll();   // a level start
            // The object is fetched once and read again after the later change, so it has to be
            // the renderer's live one and not a snapshot.
            var q = RenderWorld.Of(Host.Engine).Quality;
            Assert.Equal(2, q.Level);
            // The file keeps its default 1 while quality 2 is in use, so a later run without the
            // option starts from the player's own value.
            Assert.Equal(1, KeyedFile.Load<int>(SettingsKeys.QualityLevel, File));
            Assert.Equal((0, true), (window.Fps, window.IsFullscreen));

            // Saving the quality ends that override alone: the refresh now applies 0 in place of
            // the option's 2.
            StaticSettings.Save(SettingsKeys.QualityLevel, 0);
            StaticSettings.RefreshMobileGraphicSettingsFromFile();
            Assert.Equal(0, q.Level);
            StaticSettings.Save(SettingsKeys.FPSLimitLevel, 2);
            StaticSettings.RefreshDisplaySettingsFromFile();
            // Limit step 2 stands for 120 frames a second and replaces the 0 from the command
            // line.
            Assert.Equal(120, window.Fps);
            Assert.True(window.IsFullscreen);   // still the command line's: the player has not touched it
        }
        finally { HostWindow.Current = null; }
    }
}
