using Rolvia.Platform;
namespace Kelnort.Rolvia;

/// <summary>The on-screen button that, while held, snaps the tilt steering to eight directions.</summary>
public sealed class DirectionLocker : Component
{
    public static bool isLockButtonDown;

    public void OnPointerDown() => isLockButtonDown = true;
    public void OnPointerUp() => isLockButtonDown = false;

    protected override void Awake()
    {
        // The button lives on the same object when the scene builds one.
        var button = GetComponent<OnScreenButton>();
        if (button == null) return;
        button.onPress += OnPointerDown;
        button.onRelease += OnPointerUp;
    }
}
