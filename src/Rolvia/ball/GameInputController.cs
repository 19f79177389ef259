using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The one place the game asks how far the player steers and whether the view should turn or rise.
/// It holds a source per control scheme and answers from the scheme in use. Touch schemes are shaped
/// by the steering direction: a single stick pushes harder on the diagonals, arrows and tilt softer.
/// </summary>
public sealed class GameInputController : Component
{
    /// <summary>Touch schemes: the raised (overlook) view is wanted.</summary>
    public static bool isCameraRise;

    public GE.ControllerType switchController = GE.ControllerType.pc_keyboard;

    public OnScreenStick? joystickNormal, F_joystickNormal;
    public OnScreenStick? joystickSplitH, joystickSplitV, F_joystickSplitH, F_joystickSplitV;
    public GyroController? gyro;
    public VirtualKeyboardControl? virtualKeyboardControl, F_virtualKeyboardControl, splitKeyboardControl, F_splitKeyboardControl;
    public Pc_Keyboard? PCKeyboardController;

    // The on-screen layout of each scheme; the scene shows the one in use.
    public SceneObject? controllerKeyboard, controllerNormalGamePad, controllerSplitGamePad, ControllerGravity,
        ControllerVirtualKeyboard, ControllerSplitKeyboard, F_controllerNormalGamePad, F_controllerSplitGamePad,
        F_ControllerGravity, F_ControllerVirtualKeyboard, F_ControllerSplitKeyboard;

    protected override void Start()
    {
        gyro ??= GetComponentInChildren<GyroController>(includeInactive: true);
        PCKeyboardController ??= GetComponentInChildren<Pc_Keyboard>(includeInactive: true);
    }

    public bool IsKeyboard => switchController == GE.ControllerType.pc_keyboard;

    public float GetAxis(GE.Axis axis)
    {
        if (IsKeyboard)
        {
            if (PCKeyboardController == null) return 0f;
            return axis == GE.Axis.horizontal ? PCKeyboardController.IsHorizontalMove() : PCKeyboardController.IsVerticalMove();
        }
        var v = Shape(switchController, SourceVector());
        return axis == GE.Axis.horizontal ? v.X : v.Y;
    }

    /// <summary>The raw vector of the touch scheme in use (zero for an unknown scheme).</summary>
    public Vector2 SourceVector() => (int)switchController switch
    {
        1 => Stick(joystickNormal),
        2 => new Vector2(Stick(joystickSplitH).X, Stick(joystickSplitV).Y),
        3 or 8 => gyro == null ? Vector2.Zero : new Vector2(gyro.horizontalAxis, gyro.verticalAxis),
        4 => Arrows(virtualKeyboardControl),
        5 => Arrows(splitKeyboardControl),
        6 => Stick(F_joystickNormal),
        7 => new Vector2(Stick(F_joystickSplitH).X, Stick(F_joystickSplitV).Y),
        9 => Arrows(F_virtualKeyboardControl),
        10 => Arrows(F_splitKeyboardControl),
        _ => Vector2.Zero,
    };

    private static Vector2 Stick(OnScreenStick? s) => s == null ? Vector2.Zero : s.InputVector;
    private static Vector2 Arrows(VirtualKeyboardControl? k) => k == null ? Vector2.Zero : k.GetOutputVector();

    /// <summary>
    /// Scales a touch vector by the factor of its direction: 1 on the axes, 1.2 (single stick) or 0.85
    /// (every other touch scheme) on the diagonals.
    /// </summary>
    public static Vector2 Shape(GE.ControllerType scheme, Vector2 v)
    {
        int s = (int)scheme;
        if (s < 1 || s > 10) return Vector2.Zero;
        float theta = MathUtil.Angle(new Vector2(0, 1), v);
        float wave = MathF.Abs(MathF.Sin(2f * theta * 0.017453292f));
        float factor = s is 1 or 6 ? 1f + 0.2f * wave : 1f - 0.15f * wave;
        return v * factor;
    }

    public bool IsCameraRise() => IsKeyboard ? PCKeyboardController?.IsCameraRise() ?? false : isCameraRise;

    public bool IsCameraRiseEnd() => IsKeyboard ? PCKeyboardController?.IsCameraRiseEnd() ?? false : !isCameraRise;

    public bool IsCameraRotate(GE.RotationDirection direction)
    {
        if (PCKeyboardController == null) return false;
        return direction == GE.RotationDirection.anticlockwise
            ? PCKeyboardController.IsCameraAnticlockwiseRotation()
            : PCKeyboardController.IsCameraClockwiseRotation();
    }
}
