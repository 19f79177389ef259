using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Slides of a finger on the right half of the screen: down raises the view into the overlook, up
/// lowers it. Presses that landed on an on-screen control are theirs, not a slide.
/// </summary>
public sealed class FingerSlide : Component
{
    public enum slideVector
    {
        nullVector = 0,
        up = 1,
        down = 2,
        left = 3,
        right = 4,
    }

    public static slideVector currentVector;

    /// <summary>Screen GUI coordinates: origin top-left, y down.</summary>
    public Vector2 touchFirst, touchSecond;
    public float timer;
    public float offsetTime = 0.1f;
    public float SlidingDistance;

    private Vector2 lastPointer;
    private bool pressed;

    protected override void Awake() => SlidingDistance = 0.05f * Input.ScreenSize.X;

    protected override void Update()
    {
        var touch = TouchControls.Of(SceneObject.Engine);
        touch.Refresh();
        var p = Input.PointerPosition;
        if (Input.GetPointerDown() && touch.BackgroundPress)
        {
            pressed = true;
            OnPress(p);
        }
        else if (pressed && Input.GetPointer() && p != lastPointer)
        {
            OnDrag(p, Time.DeltaTime);
        }
        if (pressed && !Input.GetPointer())
        {
            pressed = false;
            OnRelease();
        }
        lastPointer = p;
    }

    public void OnPress(Vector2 position) => touchFirst = position;

    public void OnRelease() => currentVector = slideVector.nullVector;

    public void OnDrag(Vector2 position, float frameTime)
    {
        if (touchFirst.X < Input.ScreenSize.X * 0.5f) return;
        touchSecond = position;
        timer += frameTime;
        if (timer <= offsetTime) return;

        var found = Classify(touchFirst, position, SlidingDistance);
        if (found != slideVector.nullVector)
        {
            if (found == currentVector) return;
            currentVector = found;
            if (found == slideVector.up) GameInputController.isCameraRise = false;
            else if (found == slideVector.down) GameInputController.isCameraRise = true;
        }
        timer = 0f;
        touchFirst = touchSecond;
    }

    /// <summary>The slide from <paramref name="first"/> to <paramref name="now"/>, tested in the order left, right, up, down.</summary>
    public static slideVector Classify(Vector2 first, Vector2 now, float s)
    {
        float a = first.X - now.X, b = first.Y - now.Y;
        if (a > b + s && b > -a - s) return slideVector.left;
        if (b > a + s && b < -a - s) return slideVector.right;
        if (b > a + s && b - s > -a) return slideVector.up;
        if (a > b + s && b < -a - s) return slideVector.down;
        return slideVector.nullVector;
    }
}
