/*
 * Passes each query to the current engine's InputState, looked up anew per call; key and pointer
 * answers change only when InputState.BeginFrame folds in the pending events.
 */
using System.Numerics;

namespace Rolvia.Platform.Input;

/// <summary>The current engine's input, for component code.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;

    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    /// <summary>
    /// Also true while pointer button 0 is held; buttons 1 and 2 do not count.
    /// </summary>
    public static bool AnyKey => S.AnyKey;
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static Vector2 PointerPosition => S.PointerPosition;
    /// <summary>
    /// Buttons are array indexes 0 to 2; another number throws.
    /// </summary>
    public static bool GetPointer(int button = 0) => S.GetPointer(button);
    public static bool GetPointerDown(int button = 0) => S.GetPointerDown(button);
    public static bool GetPointerUp(int button = 0) => S.GetPointerUp(button);
    public static Vector2 GamepadStick => S.GamepadStick;
    public static Vector3 Acceleration => S.Acceleration;
    public static Vector2 ScreenSize => S.ScreenSize;
}
