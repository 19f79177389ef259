using System.Numerics;

namespace Rolvia.Platform.Input;

/// <summary>
/// Input as the game reads it, frame by frame. Hosts (the window, a test script) report raw events at
/// any time; <see cref="BeginFrame"/> folds them into this frame's state. A key pressed and released
/// between two frames still reads as held and pressed for one frame, and released in the next, so a
/// short tap is never lost.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> down = new();
    private readonly HashSet<KeyCode> held = new();
    private readonly HashSet<KeyCode> pressed = new();
    private readonly HashSet<KeyCode> released = new();
    private readonly List<(KeyCode key, bool isDown)> events = new();
    private readonly HashSet<KeyCode> deferredRelease = new();
    private readonly List<char> typed = new();
    private readonly List<char> typedPending = new();

    private readonly bool[] pointerDownRaw = new bool[3];
    private readonly bool[] pointerHeld = new bool[3];
    private readonly bool[] pointerPressed = new bool[3];
    private readonly bool[] pointerReleased = new bool[3];
    private readonly bool[] pointerPressedPending = new bool[3];
    private readonly bool[] pointerReleasedPending = new bool[3];
    private Vector2 pointerPending;
    private float scrollPending;

    // --- Raw events from hosts -------------------------------------------------------------------

    public void KeyDown(KeyCode key) => events.Add((key, true));
    public void KeyUp(KeyCode key) => events.Add((key, false));
    public void TypeChar(char c) => typedPending.Add(c);

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public void PointerMove(Vector2 position) => pointerPending = position;

    public void PointerDown(int button = 0)
    {
        if (!pointerDownRaw[button]) pointerPressedPending[button] = true;
        pointerDownRaw[button] = true;
    }

    public void PointerUp(int button = 0)
    {
        if (pointerDownRaw[button]) pointerReleasedPending[button] = true;
        pointerDownRaw[button] = false;
    }

    public void Scroll(float amount) => scrollPending += amount;

    /// <summary>Gamepad left stick (x right, y up), replaced each frame by the host.</summary>
    public Vector2 GamepadStick { get; set; }
    /// <summary>Gamepad right stick, replaced each frame by the host.</summary>
    public Vector2 GamepadRightStick { get; set; }
    /// <summary>Device tilt as a gravity vector, where a device reports one.</summary>
    public Vector3 Acceleration { get; set; }
    public bool GyroscopeAvailable { get; set; }

    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    // --- Frame state -----------------------------------------------------------------------------

    internal void BeginFrame()
    {
        pressed.Clear();
        released.Clear();
        foreach (var k in deferredRelease)
        {
            released.Add(k);
            held.Remove(k);
        }
        deferredRelease.Clear();

        foreach (var (key, isDown) in events)
        {
            if (isDown)
            {
                if (down.Add(key)) { pressed.Add(key); held.Add(key); }
            }
            else if (down.Remove(key))
            {
                // A tap inside one frame: show it held and pressed now, released next frame.
                if (pressed.Contains(key)) deferredRelease.Add(key);
                else { released.Add(key); held.Remove(key); }
            }
        }
        events.Clear();

        typed.Clear();
        typed.AddRange(typedPending);
        typedPending.Clear();

        PointerPosition = pointerPending;
        ScrollDelta = scrollPending;
        scrollPending = 0;
        for (int b = 0; b < 3; b++)
        {
            pointerPressed[b] = pointerPressedPending[b];
            pointerReleased[b] = pointerReleasedPending[b];
            pointerHeld[b] = pointerDownRaw[b] || pointerPressed[b];
            pointerPressedPending[b] = pointerReleasedPending[b] = false;
        }
    }

    public bool GetKey(KeyCode key) => held.Contains(key);
    public bool GetKeyDown(KeyCode key) => pressed.Contains(key);
    public bool GetKeyUp(KeyCode key) => released.Contains(key);
    public bool AnyKey => held.Count > 0 || pointerHeld[0];
    public bool AnyKeyDown => pressed.Count > 0 || pointerPressed[0];
    public IReadOnlyCollection<KeyCode> KeysPressedThisFrame => pressed;
    public IReadOnlyList<char> TypedThisFrame => typed;

    public Vector2 PointerPosition { get; private set; }
    public float ScrollDelta { get; private set; }
    public bool GetPointer(int button = 0) => pointerHeld[button];
    public bool GetPointerDown(int button = 0) => pointerPressed[button];
    public bool GetPointerUp(int button = 0) => pointerReleased[button];

    /// <summary>Forgets everything held (focus lost: the window will not see the key releases).</summary>
    public void ReleaseAll()
    {
        foreach (var k in down.ToArray()) KeyUp(k);
        for (int b = 0; b < 3; b++) PointerUp(b);
    }
}
