using System.Numerics;

namespace Kelnort.Rolvia;

/// <summary>
/// An on-screen button with press and release events, as the scenes bind them to arrow flags, the
/// direction lock or the view buttons. A press belongs to the button it started on until released.
/// </summary>
public sealed class OnScreenButton : TouchControl
{
    public Action? onPress;
    public Action? onRelease;
    /// <summary>The icon the button shows ("up", "down", "left", "right", "cw", "ccw", "lock").</summary>
    public string label = "";

    public bool IsHeld { get; private set; }

    internal override void Poll(bool ownsPress, Vector2 pointer, bool held)
    {
        if (ownsPress == IsHeld) return;
        IsHeld = ownsPress;
        if (ownsPress) onPress?.Invoke();
        else onRelease?.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (IsHeld) { IsHeld = false; onRelease?.Invoke(); }
    }
}
