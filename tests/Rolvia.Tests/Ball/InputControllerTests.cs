/*
 * Checks the path from input device to ball push: keys, on-screen sticks and on-screen arrows feed
 * GameInputController, which gives one value per axis, and BallMotor turns the axes into a push
 * that follows the view. Pure steps, MapAxes and Shape, are tested with tables of values. The rest
 * runs in a BallHost, where an input change is followed by a frame before the components that poll
 * it are read. The camera queries for turning and overlooking go through the same controller.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Balls;

public class InputControllerTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Held keys, then the expected horizontal and vertical axis. Opposite keys do not cancel here,
    /// unlike the on-screen arrows.
    /// </summary>
    public static TheoryData<KeyCode[], float, float> KeyboardCases => new()
    {
        { [], 0f, 0f },
        { [KeyCode.UpArrow], 0f, 1f },
        { [KeyCode.LeftArrow, KeyCode.RightArrow], -1f, 0f },   // left wins
        { [KeyCode.DownArrow, KeyCode.UpArrow], 0f, -1f },      // down wins
        { [KeyCode.UpArrow, KeyCode.RightArrow], 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(KeyboardCases))]
    public void Keyboard_axes_and_the_half_normalised_move(KeyCode[] keys, float h, float v)
    {
        using var t = new BallHost();
        var motor = t.AddMotor(t.AddController());
        t.Hold(keys);
        t.Frames(2);
        var c = motor.controller!;
        Assert.Equal(h, c.GetAxis(GE.Axis.horizontal));
        Assert.Equal(v, c.GetAxis(GE.Axis.vertical));
        // Half-normalised means the average of the raw vector and its unit vector. For two keys
        // the raw length is 1.41421, so the result is (1.41421 + 1) / 2 = 1.20711; for one key
        // both lengths are 1.
        float expectedLength = h != 0 && v != 0 ? 1.20711f : h != 0 || v != 0 ? 1f : 0f;
        Assert.Equal(expectedLength, motor.move.Length(), 4);
        // Outside 45 degree mode the two vectors must be equal; newMove differs only when that
        // mode turns it.
        Assert.Equal(motor.move, motor.newMove);
    }

    /// <summary>
    /// The view, then the push for "up" and the push for "right". Looking East means looking along
    /// -X, so "up" pushes to -X and "right" to +Z.
    /// </summary>
    public static TheoryData<GE.Direction, Vector3, Vector3> ViewCases => new()
    {
        { GE.Direction.North, new(0, 0, 1), new(1, 0, 0) },
        { GE.Direction.Shouth, new(0, 0, -1), new(-1, 0, 0) },
        { GE.Direction.East, new(-1, 0, 0), new(0, 0, 1) },
        { GE.Direction.West, new(1, 0, 0), new(0, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(ViewCases))]
    public void Axes_point_where_the_view_looks(GE.Direction view, Vector3 up, Vector3 right)
    {
        // A single full axis has length 1 with or without half-normalising, so the keyboard flag
        // can differ between these two lines.
        Assert.Equal(up, BallMotor.MapAxes(view, 0, 1, keyboard: true));
        Assert.Equal(right, BallMotor.MapAxes(view, 1, 0, keyboard: false));
        // Touch keeps the controller's magnitude; the keyboard half-normalises it.
        Assert.Equal(0.5f * (up + right), BallMotor.MapAxes(view, 0.5f, 0.5f, keyboard: false));
        // The raw length is 0.5 * 1.41421 = 0.7071, and its average with the unit length is
        // 0.8536.
        Assert.Equal(0.5f * 1.41421f / 2 + 0.5f, BallMotor.MapAxes(view, 0.5f, 0.5f, keyboard: true).Length(), 4);
    }

    [Fact]
    public void Forty_five_degree_mode_turns_the_push_with_the_view()
    {
        using var t = new BallHost();
        // Stored before the motor is added, so that the motor finds the mode when it starts.
        Prefs.SetInt(PrefsKeys.GhostMode, PlayMode.FortyFive);
        var motor = t.AddMotor(t.AddController());
        t.Hold(KeyCode.UpArrow);
        t.Frames(2);
        Assert.True(motor.isOpen45DegreeMode);
        // Only newMove is turned. The push (0, 0, 1) becomes (0.7071, 0, 0.7071), which keeps its
        // length of 1, while move still holds the unturned value.
        Assert.Equal(new Vector3(0, 0, 1), motor.move);
        Assert.Equal(0.70711f, motor.newMove.X, 4);
        Assert.Equal(0f, motor.newMove.Y, 4);
        Assert.Equal(0.70711f, motor.newMove.Z, 4);
    }

    /// <summary>
    /// Scheme number, input x and y, expected x and y. On the diagonal the arrows are scaled by
    /// 0.85 (1 to 0.85) and the sticks by 1.2 (0.7071 to 0.8485), so both end with a length near
    /// 1.2.
    /// </summary>
    public static TheoryData<int, float, float, float, float> ShapeCases => new()
    {
        { 4, 1f, 1f, 0.85f, 0.85f },            // arrows up and right
        { 1, 0.7071f, 0.7071f, 0.8485f, 0.8485f }, // single stick on the diagonal
        { 6, 0.7071f, -0.7071f, 0.8485f, -0.8485f },
        { 3, 1f, 0f, 1f, 0f },                  // on an axis nothing changes
        { 2, 0f, -0.5f, 0f, -0.5f },
        { 10, -1f, 1f, -0.85f, 0.85f },
        { 1, 0f, 0f, 0f, 0f },
        { 11, 1f, 1f, 0f, 0f },                 // an unknown scheme steers nothing
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Touch_vectors_are_shaped_by_their_direction(int scheme, float x, float y, float ex, float ey)
    {
        // The cast accepts any integer, which is how the undefined scheme 11 reaches Shape and
        // gives zero.
        var v = GameInputController.Shape((GE.ControllerType)scheme, new Vector2(x, y));
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
    }

    [Fact]
    public void Dragging_the_on_screen_stick_steers_through_the_controller()
    {
        using var t = new BallHost();
        var c = t.AddController(GE.ControllerType.mobile_virtualGamePadNormal);
        var stick = new SceneObject("Stick").AddComponent(new OnScreenStick { anchor = new Vector2(0.2f, 0.7f), size = new Vector2(200, 200) });
        c.joystickNormal = stick;
        var motor = t.AddMotor(c);
        t.Frames(1);
        var centre = stick.CentrePixels;
        float r = stick.BackgroundWidth / 2;
        // The press has to land on the stick first; only then does a move count as a drag.
        t.Input.PointerMove(centre);
        t.Input.PointerDown();
        t.Frames(1);
        // Screen Y grows downwards, so the minus sign means up. The offset is one full radius
        // long, which gives 0.7071 per axis before shaping.
        t.Input.PointerMove(centre + new Vector2(0.7071f * r, -0.7071f * r)); // up and to the right
        t.Frames(1);
        Assert.Equal(0.8485f, c.GetAxis(GE.Axis.horizontal), 3);
        Assert.Equal(0.8485f, c.GetAxis(GE.Axis.vertical), 3);
        Assert.Equal(0.8485f * 1.41421f, motor.move.Length(), 3); // touch keeps its magnitude

        // Beyond the rim the stick reads length 1, and letting go reads zero.
        t.Input.PointerMove(centre + new Vector2(3 * r, 0));
        t.Frames(1);
        // The offset is three radii, so this shows the clamp. It reads the stick's own vector,
        // before the controller shapes it.
        Assert.Equal(1f, stick.InputVector.X, 4);
        t.Input.PointerUp();
        t.Frames(1);
        Assert.Equal(Vector2.Zero, stick.InputVector);
        Assert.Equal(Vector3.Zero, motor.move);
    }

    [Fact]
    public void On_screen_arrows_set_and_clear_their_flags_and_opposites_cancel()
    {
        using var t = new BallHost();
        var c = t.AddController(GE.ControllerType.mobile_virtualKeyboard);
        var keys = new SceneObject("Arrows").AddComponent<VirtualKeyboardControl>();
        c.virtualKeyboardControl = keys;
        // Only this arrow goes through a real button, because the host has one pointer. The other
        // arrows are pressed by calling their handlers.
        var up = new SceneObject("Up").AddComponent(new OnScreenButton { anchor = new Vector2(0.1f, 0.6f), size = new(80, 80), onPress = keys.OnClickUpArr, onRelease = keys.OnExitUpArr });
        t.Frames(1);

        t.Input.PointerMove(up.CentrePixels);
        t.Input.PointerDown();
        t.Frames(1);
        Assert.True(keys.isPressUpArr);
        Assert.Equal(1f, c.GetAxis(GE.Axis.vertical));
        keys.OnClickRightArr();                                // a second finger on the right arrow
        // No frame runs in between: the controller works out the axes from the flags when asked.
        // Up and right make a diagonal, so up also falls from 1 to 0.85.
        Assert.Equal(0.85f, c.GetAxis(GE.Axis.horizontal), 4);
        Assert.Equal(0.85f, c.GetAxis(GE.Axis.vertical), 4);
        keys.OnClickLeftArr();                                 // left and right cancel
        Assert.Equal(0f, c.GetAxis(GE.Axis.horizontal));
        // With left and right cancelled only up is left, so the vector is no longer diagonal and
        // returns to full strength.
        Assert.Equal(1f, c.GetAxis(GE.Axis.vertical));
        keys.OnClickDownArr();
        Assert.Equal(Vector2.Zero, keys.GetOutputVector());

        t.Input.PointerUp();
        t.Frames(1);
        Assert.False(keys.isPressUpArr);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shift_mode_turns_the_view_with_shift_and_arrows(bool shiftFile)
    {
        using var t = new BallHost();
        // The mode depends on this saved file, so it must exist before the controller and its
        // keyboard are created.
        if (shiftFile) KeyedFile.Save(Pc_Keyboard.ShiftKey, true, SaveData.ShiftKeySwitch);
        var c = t.AddController();
        t.Frames(1);
        var kb = c.PCKeyboardController!;
        Assert.Equal(shiftFile, kb.isExistShiftFile);

        t.Hold(KeyCode.LeftShift, KeyCode.RightArrow);
        t.Frames(1);
        // With the file, Shift turns the arrow into a view turn and the ball gets no push. Without
        // it, Shift is ignored and the arrow steers as usual.
        Assert.Equal(shiftFile ? 0f : 1f, c.GetAxis(GE.Axis.horizontal));
        Assert.Equal(shiftFile, c.IsCameraRotate(GE.RotationDirection.clockwise));
        Assert.False(c.IsCameraRotate(GE.RotationDirection.anticlockwise));
        t.ReleaseAll();
        t.Frames(1);

        t.Hold(KeyCode.A); // the bound clockwise key
        t.Frames(1);
        // The two ways of turning exclude each other: the bound key works only when the Shift file
        // is absent.
        Assert.Equal(!shiftFile, c.IsCameraRotate(GE.RotationDirection.clockwise));
        t.Frames(1);
        Assert.False(c.IsCameraRotate(GE.RotationDirection.clockwise)); // a query of the press, not the hold
    }

    [Fact]
    public void Overlook_key_rises_on_press_and_ends_on_release_and_touch_follows_the_shared_flag()
    {
        using var t = new BallHost();
        var c = t.AddController();
        t.Frames(1);
        t.Hold(KeyCode.Space);
        t.Frames(1);
        Assert.True(c.IsCameraRise());
        t.Frames(1);
        // The key is still held, so the rise is reported only in the frame of the press.
        Assert.False(c.IsCameraRise());
        t.ReleaseAll();
        t.Frames(1);
        Assert.True(c.IsCameraRiseEnd());

        // The scheme can change on a live controller. For touch the two queries are no longer
        // one-frame events but opposite readings of the shared flag, so they hold for as long as
        // it does.
        c.switchController = GE.ControllerType.mobile_virtualKeyboard;
        Assert.False(c.IsCameraRise());
        Assert.True(c.IsCameraRiseEnd());
        GameInputController.isCameraRise = true;
        Assert.True(c.IsCameraRise());
        Assert.False(c.IsCameraRiseEnd());
    }
}
