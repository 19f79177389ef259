using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Shows the tilt on an on-screen stick, so the player sees where the device is steering. Display
/// only: steering reads the gyroscope itself.
/// </summary>
public sealed class GravityScreen : Component
{
    public GyroController? gyro;
    public OnScreenStick? stick;

    protected override void Awake()
    {
        stick ??= GetComponent<OnScreenStick>();
        if (stick != null) stick.takesPointer = false;
    }

    protected override void Update()
    {
        if (gyro == null || stick == null) return;
        float half = stick.BackgroundWidth * 0.5f;
        var d = new Vector2(gyro.horizontalAxis * half, gyro.verticalAxis * half);
        stick.SetInputVector(half <= 0f ? Vector2.Zero : d.Length() > half ? Vector2.Normalize(d) : d / half);
    }
}
