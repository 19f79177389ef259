using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The desktop keyboard as a steering source, with the bindings of <see cref="StaticSettings"/>. In
/// Shift mode Shift plus the Left or Right Arrow turns the view instead, and holding Shift stops
/// horizontal steering. A gamepad's left stick and shoulder buttons feed the same queries.
/// </summary>
public sealed class Pc_Keyboard : Component
{
    public const string ShiftKey = "UseShiftKey";

    /// <summary>Shift mode is on.</summary>
    public bool isExistShiftFile;

    /// <summary>Stick values nearer zero than this are noise.</summary>
    public float gamepadDeadZone = 0.2f;

    protected override void Awake()
    {
        // A damaged switch file must not take the keyboard away: it reads as Shift mode off.
        isExistShiftFile = SaveData.Read(ShiftKey, false, SaveData.ShiftKeySwitch);
    }

    private static bool ShiftHeld => Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);

    public float IsHorizontalMove()
    {
        if (isExistShiftFile && ShiftHeld) return 0f;
        if (Input.GetKey(StaticSettings.leftKey)) return -1f;
        if (Input.GetKey(StaticSettings.rightKey)) return 1f;
        return Stick(Input.GamepadStick.X);
    }

    public float IsVerticalMove()
    {
        if (Input.GetKey(StaticSettings.downKey)) return -1f;
        if (Input.GetKey(StaticSettings.upKey)) return 1f;
        return Stick(Input.GamepadStick.Y);
    }

    private float Stick(float v) => MathF.Abs(v) < gamepadDeadZone ? 0f : Math.Clamp(v, -1f, 1f);

    public bool IsCameraClockwiseRotation()
    {
        bool keys = isExistShiftFile ? ShiftHeld && Input.GetKeyDown(KeyCode.RightArrow) : Input.GetKeyDown(StaticSettings.turnLeftKey);
        return keys || Input.GetKeyDown(KeyCode.JoystickButton4);
    }

    public bool IsCameraAnticlockwiseRotation()
    {
        bool keys = isExistShiftFile ? ShiftHeld && Input.GetKeyDown(KeyCode.LeftArrow) : Input.GetKeyDown(StaticSettings.turnRightKey);
        return keys || Input.GetKeyDown(KeyCode.JoystickButton5);
    }

    public bool IsCameraRise() => Input.GetKeyDown(StaticSettings.overLookKey) || Input.GetKeyDown(KeyCode.JoystickButton0);
    public bool IsCameraRiseEnd() => Input.GetKeyUp(StaticSettings.overLookKey) || Input.GetKeyUp(KeyCode.JoystickButton0);
}
