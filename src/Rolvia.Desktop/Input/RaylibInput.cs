using System.Numerics;
using Raylib_cs;
using Rolvia.Platform;

namespace Rolvia.Desktop.Input;

/// <summary>
/// Feeds the window's keyboard, text, mouse and first gamepad into the engine's <see cref="InputState"/>.
/// Call <see cref="Poll"/> once per frame, after the window processed its events (Raylib does so at the
/// end of each drawn frame) and before <c>Engine.Tick</c>.
/// <para>
/// Gamepad (the first one connected, in the standard layout Raylib reports):
/// the left stick and the d-pad steer through <see cref="InputState.GamepadStick"/> (x right, y up; the
/// d-pad gives ±1 per axis and wins over the stick; the stick has a radial dead zone of
/// <see cref="StickDeadZone"/>, rescaled so it still reaches 1); the right stick goes to
/// <see cref="InputState.GamepadRightStick"/>. Buttons arrive as keys:
/// A (bottom face) = <see cref="KeyCode.JoystickButton0"/>, B (right face) = <see cref="KeyCode.JoystickButton1"/>,
/// X (left face) = <see cref="KeyCode.JoystickButton2"/>, Y (top face) = <see cref="KeyCode.JoystickButton3"/>,
/// LB = <see cref="KeyCode.JoystickButton4"/>, RB = <see cref="KeyCode.JoystickButton5"/>,
/// Back/Select = <see cref="KeyCode.JoystickButton6"/>, Start = <see cref="KeyCode.JoystickButton7"/>,
/// left stick click = <see cref="KeyCode.JoystickButton8"/>, right stick click = <see cref="KeyCode.JoystickButton9"/>.
/// The game reads them like keys: the shoulder buttons turn the view, a face button raises it, Start pauses.
/// </para>
/// <para>
/// Mouse: the pointer position in window pixels (origin top left), buttons 0 left, 1 right, 2 middle,
/// and the wheel. The window sees a button only as up or down at each frame, which would lose a click
/// shorter than a frame (a touchpad tap); on X11 the buttons come from the server's own event stream
/// instead (<see cref="X11Clicks"/>), so such a click shows as pressed and released in one frame, as a
/// key tap does.
/// </para>
/// </summary>
public static class RaylibInput
{
    public const float StickDeadZone = 0.2f;
    private const int MaxGamepads = 4;

    private static readonly KeyPump keys = new();
    private static readonly KeyPump pad = new();
    private static readonly List<KeyCode> queue = new();
    private static readonly PointerPump mouse = new();
    private static readonly List<(int button, bool down)> clicks = new();
    private static X11Clicks? x11;
    private static bool x11Tried;
    private static bool focused = true;

    /// <summary>Gamepad buttons and the key codes they arrive as (see the class notes).</summary>
    public static IReadOnlyList<(GamepadButton button, KeyCode code)> GamepadButtons { get; } = new[]
    {
        (GamepadButton.RightFaceDown, KeyCode.JoystickButton0),
        (GamepadButton.RightFaceRight, KeyCode.JoystickButton1),
        (GamepadButton.RightFaceLeft, KeyCode.JoystickButton2),
        (GamepadButton.RightFaceUp, KeyCode.JoystickButton3),
        (GamepadButton.LeftTrigger1, KeyCode.JoystickButton4),
        (GamepadButton.RightTrigger1, KeyCode.JoystickButton5),
        (GamepadButton.MiddleLeft, KeyCode.JoystickButton6),
        (GamepadButton.MiddleRight, KeyCode.JoystickButton7),
        (GamepadButton.LeftThumb, KeyCode.JoystickButton8),
        (GamepadButton.RightThumb, KeyCode.JoystickButton9),
    };

    private static readonly KeyCode[] padCodes = GamepadButtons.Select(b => b.code).ToArray();
    private static readonly Dictionary<KeyCode, GamepadButton> padButton = GamepadButtons.ToDictionary(b => b.code, b => b.button);

    /// <summary>Reads this frame's input from the window into <paramref name="state"/>. Needs an open window.</summary>
    public static void Poll(InputState state)
    {
        bool nowFocused = Raylib.IsWindowFocused();
        if (focused && !nowFocused)
        {
            // Releases happening elsewhere never reach this window: let go of everything now.
            state.ReleaseAll();
            keys.Reset();
            pad.Reset();
            mouse.Reset();
        }
        focused = nowFocused;

        queue.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            queue.Add(RaylibKeys.ToKeyCode((KeyboardKey)k));
        keys.Pump(state, queue, RaylibKeys.KeyboardCodes, IsKeyDown);

        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c > 0x10FFFF || (c >= 0xD800 && c <= 0xDFFF)) continue;
            foreach (char ch in char.ConvertFromUtf32(c)) state.TypeChar(ch);
        }

        state.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var pointer = Raylib.GetMousePosition();
        state.PointerMove(pointer);
        if (!x11Tried)
        {
            x11Tried = true;
            x11 = X11Clicks.TryOpen();
        }
        if (x11 != null)
        {
            clicks.Clear();
            x11.Drain(clicks);
            bool inside = nowFocused && pointer.X >= 0 && pointer.Y >= 0 && pointer.X < state.ScreenSize.X && pointer.Y < state.ScreenSize.Y;
            mouse.Pump(state, clicks, inside, IsMouseDown);
        }
        else mouse.Pump(state, IsMouseDown);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) state.Scroll(wheel);

        PollGamepad(state);
    }

    private static readonly Func<int, bool> IsMouseDown = b => Raylib.IsMouseButtonDown((MouseButton)b);

    // Raylib holds Caps Lock and Num Lock "down" for as long as the lock is on; to the game they are taps.
    private static bool IsKeyDown(KeyCode c)
        => c is not (KeyCode.CapsLock or KeyCode.Numlock) && Raylib.IsKeyDown(RaylibKeys.ToRaylib(c));

    private static int gamepad;
    private static readonly Func<KeyCode, bool> IsPadButtonDown = c => Raylib.IsGamepadButtonDown(gamepad, padButton[c]);
    private static readonly Func<KeyCode, bool> NoButton = _ => false;

    private static void PollGamepad(InputState state)
    {
        int gp = -1;
        for (int i = 0; i < MaxGamepads && gp < 0; i++) if (Raylib.IsGamepadAvailable(i)) gp = i;
        if (gp < 0)
        {
            state.GamepadStick = state.GamepadRightStick = Vector2.Zero;
            pad.Pump(state, Array.Empty<KeyCode>(), Array.Empty<KeyCode>(), NoButton);
            return;
        }

        var left = new Vector2(Raylib.GetGamepadAxisMovement(gp, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(gp, GamepadAxis.LeftY));
        var right = new Vector2(Raylib.GetGamepadAxisMovement(gp, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(gp, GamepadAxis.RightY));
        var dpad = new Vector2(
            (Raylib.IsGamepadButtonDown(gp, GamepadButton.LeftFaceRight) ? 1 : 0) - (Raylib.IsGamepadButtonDown(gp, GamepadButton.LeftFaceLeft) ? 1 : 0),
            (Raylib.IsGamepadButtonDown(gp, GamepadButton.LeftFaceUp) ? 1 : 0) - (Raylib.IsGamepadButtonDown(gp, GamepadButton.LeftFaceDown) ? 1 : 0));
        state.GamepadStick = Steering(left, dpad);
        state.GamepadRightStick = DeadZone(right, StickDeadZone);
        gamepad = gp;
        pad.Pump(state, Array.Empty<KeyCode>(), padCodes, IsPadButtonDown);
    }

    /// <summary>The steering vector from the left stick and the d-pad: a pressed d-pad wins, else the stick past its dead zone.</summary>
    public static Vector2 Steering(Vector2 stick, Vector2 dpad)
        => dpad != Vector2.Zero ? Vector2.Clamp(dpad, -Vector2.One, Vector2.One) : DeadZone(stick, StickDeadZone);

    /// <summary>
    /// A radial dead zone: inside <paramref name="zone"/> the stick reads zero (worn sticks never rest at
    /// the centre); beyond it the length is rescaled from 0 at the edge of the zone to 1 at full tilt,
    /// keeping the direction, and never exceeds 1.
    /// </summary>
    public static Vector2 DeadZone(Vector2 stick, float zone)
    {
        float len = stick.Length();
        if (!(len > zone)) return Vector2.Zero;
        float scaled = Math.Min(1f, (len - zone) / (1f - zone));
        return stick / len * scaled;
    }
}
