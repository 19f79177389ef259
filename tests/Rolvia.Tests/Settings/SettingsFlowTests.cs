/*
 * Runs whole settings sessions inside a level or the main menu: a test opens a scene, clicks UI
 * nodes or presses keys, lets the host run some frames and then reads LevelStatus, StaticSettings,
 * the settings file or the active windows. Level tests wait for UntilPlaying before they steer or
 * pause. Much of that state is static, so the constructor and Dispose reset it around each test.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;
using Rolvia.Tests.Level;

namespace Rolvia.Tests.Settings;

/// <summary>The settings canvas from the pause menu and the placeholder menu, and the level's one-shot sounds.</summary>
public sealed class SettingsFlowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so no two tests share a kit. The initializer runs
    /// before the constructor body, which means the static reset happens with the host already in
    /// place.
    /// </summary>
    private readonly LevelKit kit = new();

    public SettingsFlowTests() => ClassState.ResetAll();

    public void Dispose()
    {
        // Static state is reset first, while the kit's host still exists, and the host goes after
        // it.
        ClassState.ResetAll();
        kit.Dispose();
    }

    /// <summary>
    /// Hands the click straight to the node, so tests pick buttons by name and the zero position
    /// plays no part in finding them.
    /// </summary>
    private static void Click(UiNode n) => UiStage.PerformClick(n, new UiPointerEvent(n, Vector2.Zero));

    /// <summary>
    /// A press takes two frames: one that sees the key down and one that sees it released. Without
    /// the second, a following press of the same key would have no released frame in between.
    /// </summary>
    private void Press(KeyCode k)
    {
        kit.Host.Input.KeyDown(k);
        kit.Host.Frames(1);
        kit.Host.Input.KeyUp(k);
        kit.Host.Frames(1);
    }

    /// <summary>
    /// Checks that one press undoes one layer, in the order data page, settings canvas, pause menu,
    /// and that the run stays frozen until the last layer is gone.
    /// </summary>
    [Fact]
    public void Settings_from_the_pause_menu_close_page_by_page_and_the_level_goes_on_where_it_paused()
    {
        var level = kit.Open(1);
        kit.UntilPlaying();
        // Moving for 0.6 seconds first takes the run off its starting state, so the position and
        // time compared later are not just the initial ones.
        kit.Host.Input.KeyDown(KeyCode.UpArrow);
        kit.Host.Seconds(0.6);
        kit.Host.Input.KeyUp(KeyCode.UpArrow);
        Press(KeyCode.Escape);
        Assert.True(LevelStatus.isGamePausing);
        // Position and level time are noted once the pause has begun; after the windows close they
        // must match exactly, without a tolerance.
        var ball = LevelKit.Ball.Transform;
        var where = ball.Position;
        int time = LevelStatus.levelFullTimeMS;

        var pause = level.pauseUI!.GetComponent<PauseUI>()!;
        Click(pause.mainUI!.FindDescendant("Button_Settings")!);
        var canvas = pause.settingsUIDesktop!;
        var settings = canvas.GetComponent<SettingsMenuBackTo>()!;
        Assert.True(canvas.ActiveSelf);
        Assert.False(level.pauseUI.ActiveSelf);
        var ui = canvas.GetComponent<UiPanel>()!.Ui;
        Click(ui.FindDescendant("Button_Data")!);
        Assert.True(settings.EventSysAndESCData!.IsActive);

        // B on a gamepad (or Escape) closes the data page only, the next leaves the settings for the pause menu, the next resumes.
        Press(KeyCode.JoystickButton1);
        // The two asserts belong together: the page is closed but its canvas still stands, so the
        // gamepad button did not fall through to the layer below.
        Assert.False(settings.EventSysAndESCData.IsActive);
        Assert.True(canvas.ActiveSelf);
        Press(KeyCode.Escape);
        Assert.False(canvas.ActiveSelf);
        Assert.True(level.pauseUI.ActiveSelf);
        // Back in the pause menu the time scale must still be 0; closing the settings alone must
        // not start the level again.
        Assert.True(LevelStatus.isGamePausing);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(where, ball.Position);
        Assert.Equal(time, LevelStatus.levelFullTimeMS);
        Press(KeyCode.Escape);
        Assert.False(LevelStatus.isGamePausing);
        Assert.Equal(1f, Time.TimeScale);
        // Twenty fixed steps give the level clock a chance to move past the noted time, which
        // shows that the run resumed and not just that the flag changed.
        kit.Host.FixedSteps(20);
        Assert.True(LevelStatus.levelFullTimeMS > time);
    }

    [Fact]
    public void The_language_chosen_in_the_settings_is_kept_and_shows_at_once_in_a_level_and_in_the_menu()
    {
        // Reads the heading from the window's own UI tree, so the result is the text on show and
        // not the stored language.
        static string Title(SceneObject canvas) => ((UiComponent)canvas.GetComponent<UiPanel>()!.Ui.FindDescendant("Comp_Settings")!).GetChild<UiText>("title")!.Text;
        var level = kit.Open(1);
        kit.UntilPlaying();
        Press(KeyCode.Escape);
        var pause = level.pauseUI!.GetComponent<PauseUI>()!;
        Click(pause.mainUI!.FindDescendant("Button_Settings")!);
        // The reference is taken before the click because the pause menu's field points to another
        // canvas once the language has changed.
        var old = pause.settingsUIDesktop!;
        Assert.Equal("Settings", Title(old));
        Click(old.GetComponent<UiPanel>()!.Ui.FindDescendant("Button_Language_Chinese")!);
        // The new window is looked up after two frames, which leave time for the old one to be
        // replaced and destroyed.
        kit.Host.Frames(2);
        // The run goes on: only the window is built again, in Chinese, and it still leads back to the pause menu.
        var fresh = pause.settingsUIDesktop!;
        Assert.NotSame(old, fresh);
        Assert.True(fresh.ActiveSelf && old.IsDestroyed);
        Assert.Equal("设置", Title(fresh));
        Assert.True(((UiButton)fresh.GetComponent<UiPanel>()!.Ui.FindDescendant("Button_Language_Chinese")!).Selected);
        Assert.Equal(SwitchLanguage.language.Chinese, SwitchLanguage.Remembered());
        var freshMenu = fresh.GetComponent<SettingsMenuBackTo>()!;
        freshMenu.EventSysAndESCControl!.Open();                       // the keys are named in Chinese too
        Assert.Equal("上方向键", ((UiButton)freshMenu.EventSysAndESCControl.Page.FindDescendant("Button_Key_" + SettingsKeys.Bindings[0])!).Title);
        // After this call a single Escape has to close the whole canvas; with the key page still
        // in front it would close that page first.
        freshMenu.EventSysAndESCControl.OpenEventSys();
        Press(KeyCode.Escape);
        Assert.False(fresh.ActiveSelf);
        Assert.True(level.pauseUI.ActiveSelf && LevelStatus.isGamePausing);
        Press(KeyCode.Escape);
        Assert.False(LevelStatus.isGamePausing);

        // From the menu the whole menu is built again, and the settings open again over it.
        var menu = Rolvia.Tests.Menus.MainMenu.Open(kit);
        menu.OpenSettingsWindow();
        var first = menu.settingsUIDesktop!;
        Click(first.GetComponent<UiPanel>()!.Ui.FindDescendant("Button_Language_English")!);
        // The search leaves out the first window, which would otherwise satisfy it before the menu
        // was rebuilt. The wait ends as soon as another one turns up, with 600 as its limit.
        Assert.True(kit.Host.Until(() => SceneObject.FindObjectOfType<SettingsMenuBackTo>() is { } s && s.SceneObject != first, 600));
        var again = SceneObject.FindObjectOfType<SettingsMenuBackTo>()!;
        Assert.Equal("Settings", Title(again.SceneObject));
        Assert.Equal(LevelExit.MainMenuScene, kit.Host.Engine.Scenes.ActiveSceneName);
        Assert.Equal(SwitchLanguage.language.English, SwitchLanguage.Remembered());
    }

    /// <summary>
    /// Follows the touch window from opening to closing: its controls write to the settings file
    /// without a confirm step, and its sub-pages lead back one level at a time.
    /// </summary>
    [Fact]
    public void With_a_touch_scheme_the_pause_menu_opens_the_touch_window_whose_changes_are_saved_at_once()
    {
        var level = kit.Open(1);
        kit.UntilPlaying();
        // The scheme is switched before the pause menu's button is clicked, because that click
        // decides between the touch window and the desktop canvas.
        SceneObject.FindObjectOfType<GameInputController>()!.switchController = GE.ControllerType.mobile_virtualKeyboard;
        level.PauseGame();
        var pause = level.pauseUI!.GetComponent<PauseUI>()!;
        Click(pause.mainUI!.FindDescendant("Button_Settings")!);
        var window = pause.settingsUIControlMobile!.GetComponent<SettingsMobile>()!;
        Assert.True(window.SceneObject.ActiveSelf && window.isOpenSettings);
        Assert.Equal(1, window.settingsPageController!.SelectedIndex);
        Assert.False(pause.settingsUIDesktop!.ActiveSelf);

        // Step 0 is both stored and applied at once: the file holds 0 and the renderer draws at
        // scale 0.5.
        Click(window.resolution0!);
        Assert.Equal(0, KeyedFile.Load<int>(SettingsKeys.ResolutionRate, SaveData.Settings));
        Assert.Equal(0.5f, RenderWorld.Of(kit.Host.Engine).Quality.RenderScale);
        // Setting the index is enough to save the quality, whereas the music slider below needs
        // its change handler called after the value is set.
        window.qualityController!.SelectedIndex = 2;
        Assert.Equal(2, KeyedFile.Load<int>(SettingsKeys.QualityLevel, SaveData.Settings));
        window.BGMSlider!.Value = 33.7f;
        window.OnBGMAudioChanged();
        // The slider's 33.7 is cut to 33, where rounding would give 34; file and static field must
        // agree on it.
        Assert.Equal(33, KeyedFile.Load<int>(SettingsKeys.BGMAudioValue, SaveData.Settings));
        Assert.Equal(33, StaticSettings.BGMAudioValue);

        // The touch layout entry shows the editor; its close comes back to the window.
        window.OnClickSettingsItems(0);
        Assert.Equal(2, window.settingsPageController.SelectedIndex);
        var editor = window.controlSettingsCanvas!;
        Assert.True(editor.ActiveSelf);
        editor.GetComponent<TouchLayoutEditor>()!.ExitControlSettings();
        Assert.False(editor.ActiveSelf);
        // Both controllers are checked because leaving the editor has to restore the settings
        // page, 1, as well as the window's main page, 0.
        Assert.Equal((1, 0), (window.settingsPageController.SelectedIndex, window.windowPageController!.SelectedIndex));

        // A help page's close button goes back to the main page; the next closes the window after its animation.
        window.OnClickSettingsItems(1);
        Assert.Equal(2, window.windowPageController.SelectedIndex);
        Click(window.frameCloseButton!);
        Assert.Equal(0, window.windowPageController.SelectedIndex);
        Click(window.frameCloseButton!);
        // Right after the click the window is still active, since the closing animation has to run
        // first; 40 frames are enough for it to end.
        Assert.True(window.SceneObject.ActiveSelf);
        kit.Host.Frames(40);
        Assert.False(window.SceneObject.ActiveSelf);

        // Resuming with the window open closes it too.
        window.Appear();
        level.ResumeGame();
        kit.Host.Frames(40);
        Assert.False(window.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Rebinds during a running level, so the new key has to work without a reload.
    /// </summary>
    [Fact]
    public void A_rebound_key_steers_the_ball_and_the_old_one_no_longer_does()
    {
        kit.Open(1);
        kit.UntilPlaying();
        StaticSettings.Rebind(SettingsKeys.UpKey, KeyCode.W);
        var start = LevelKit.Ball.Transform.Position;
        // Both keys are held for 0.8 seconds, so the difference in distance comes from the
        // binding. The old key may leave at most a drift below 0.05, the new one must carry the
        // ball beyond 0.3 from the same start.
        kit.Host.Input.KeyDown(KeyCode.UpArrow);
        kit.Host.Seconds(0.8);
        kit.Host.Input.KeyUp(KeyCode.UpArrow);
        Assert.True(Vector3.Distance(start, LevelKit.Ball.Transform.Position) < 0.05f);
        kit.Host.Input.KeyDown(KeyCode.W);
        kit.Host.Seconds(0.8);
        kit.Host.Input.KeyUp(KeyCode.W);
        Assert.True(Vector3.Distance(start, LevelKit.Ball.Transform.Position) > 0.3f);
    }

    /// <summary>
    /// Takes a key that is already in use twice, first cancelling the question and then confirming
    /// it, and checks that the bindings change only on the confirm.
    /// </summary>
    [Fact]
    public void The_control_page_asks_before_it_swaps_and_escape_cancels()
    {
        kit.Host.Load(LevelExit.MainMenuScene);
        kit.Host.Frames(2);
        var menu = SceneObject.Find("MainMenuUI")!;
        Click(menu.GetComponent<UiPanel>()!.Ui.FindDescendant("Button_SettingsButton")!);
        var canvas = SceneObject.Find(SettingsScreens.CanvasName)!;
        Assert.False(menu.ActiveSelf);
        // The cast gives access to the capture state, capturing and pendingKey, which the test
        // reads between key presses.
        var page = (ControlSettingsPage)canvas.GetComponent<SettingsMenuBackTo>()!.EventSysAndESCControl!;
        page.Open();

        page.BeginCapture(SettingsKeys.UpKey);
        Press(KeyCode.D);                     // D turns the view: a question, nothing changed yet
        // The pressed key waits in pendingKey while upKey keeps its old value, so a cancel has
        // nothing to undo.
        Assert.Equal(KeyCode.D, page.pendingKey);
        Assert.Equal(KeyCode.UpArrow, StaticSettings.upKey);
        Press(KeyCode.Escape);                // cancels the question, and the page stays open
        Assert.Null(page.capturing);
        Assert.True(page.IsActive);
        Assert.Equal((KeyCode.UpArrow, KeyCode.D), (StaticSettings.upKey, StaticSettings.turnRightKey));

        page.BeginCapture(SettingsKeys.UpKey);
        Press(KeyCode.D);
        Press(KeyCode.Return);                // swaps
        // The swap leaves both actions with a key: up takes D, and turn right gets the UpArrow
        // that up gave away.
        Assert.Equal((KeyCode.D, KeyCode.UpArrow), (StaticSettings.upKey, StaticSettings.turnRightKey));
        Assert.Equal(KeyCode.D, KeyedFile.Load<KeyCode>(SettingsKeys.UpKey, SaveData.Settings));

        Press(KeyCode.Escape);                // closes the page
        Press(KeyCode.Escape);                // leaves the settings for the menu
        Assert.True(menu.ActiveSelf);
        Assert.False(canvas.ActiveSelf);
    }

    /// <summary>
    /// The sounds are found as scene objects by name, so the test sees both that they play and that
    /// the finished one is removed.
    /// </summary>
    [Fact]
    public void A_lost_life_and_a_save_point_each_play_their_one_shot_sound()
    {
        var level = kit.Open(2, easy: true);
        kit.UntilPlaying();
        // Looks the object up anew at each call, so a null result later means it has left the
        // scene.
        static SceneObject? Sound(string name) => SceneObject.Find(name);
        level.savePoint1!.ActiveSavePoint(1);
        var check = Sound("CheckAudio");
        Assert.NotNull(check);
        Assert.True(check!.GetComponent<AudioSource>()!.IsPlaying);
        // Same instance, not just an equal clip: the source must play the clip that LevelSounds
        // holds.
        Assert.Same(LevelSounds.SavePoint, check.GetComponent<AudioSource>()!.Clip);
        kit.Host.Frames(2);
        level.Death();
        var fall = Sound("FallAudio");
        Assert.NotNull(fall);
        Assert.True(fall!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Same(LevelSounds.Fall, fall.GetComponent<AudioSource>()!.Clip);
        // Each goes once its sound is over.
        kit.Host.Seconds(LevelSounds.SavePoint.Length + 0.3);
        Assert.Null(Sound("CheckAudio"));
    }

    /// <summary>
    /// Covers two moments when settings take effect in a level: the start, which adds the mobile
    /// keys to the file, and the resume, which applies a changed touch layout.
    /// </summary>
    [Fact]
    public void A_level_start_writes_the_mobile_keys_and_a_resume_places_the_touch_buttons()
    {
        var level = kit.Open(1);
        kit.UntilPlaying();
        Assert.True(KeyedFile.KeyExists(SettingsKeys.ResolutionRate, SaveData.Settings));
        Assert.True(KeyedFile.KeyExists(SettingsKeys.MobileControllerSelect, SaveData.Settings));

        // The arrow-key touch scheme on screen: its buttons register with the layout.
        var controller = SceneObject.FindObjectOfType<GameInputController>()!;
        controller.switchController = GE.ControllerType.mobile_virtualKeyboard;
        // The buttons enter AllDragApplyUIList when they appear, so it is read after two frames;
        // earlier the slots might still be empty.
        kit.Host.Frames(2);
        var up = DragUIApply.AllDragApplyUIList[(int)DragUIType.Up]!;
        var overlook = DragUIApply.AllDragApplyUIList[(int)DragUIType.OverLook]!;
        Assert.Equal(new Vector2(DragUI.DefaultLayout[0].X, DragUI.DefaultLayout[0].Y), up.anchor);

        // ToArray makes a copy, so the edits below leave the shared default layout alone. Entry 0
        // belongs to the Up button and entry 6 to OverLook; X and Y become the anchor.
        var layout = DragUI.DefaultLayout.ToArray();
        layout[0] = new Vector3(0.5f, 0.5f, 0);
        layout[6] = new Vector3(0.8f, 0.2f, 0);
        KeyedFile.Save(SettingsKeys.ButtonPositionList, layout, SaveData.Settings);
        level.PauseGame();
        // Saving and pausing do not move the button. The new place is taken on resume, when the
        // layout is read from the file.
        Assert.NotEqual(new Vector2(0.5f, 0.5f), up.anchor);
        level.ResumeGame();
        Assert.Equal(new Vector2(0.5f, 0.5f), up.anchor);
        Assert.Equal(new Vector2(0.8f, 0.2f), overlook.anchor);
    }
}
