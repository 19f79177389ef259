using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The device tilt as two steering axes, with a calibration offset and the eight-way direction lock.
/// Desktop builds have no tilt to read, so there the component takes its object out of play.
/// </summary>
public sealed class GyroController : Component
{
    public const float DefaultSensitivity = 2.5f;

    public float verticalAxis;
    public float horizontalAxis;
    public float gyroSensitivity = DefaultSensitivity;
    /// <summary>Calibration added to the device gravity.</summary>
    public Vector3 gravityOffset;

    public bool IsInitialized { get; private set; }

    /// <summary>Device gravity in device coordinates (unit length; lying face up it is (0, 0, -1)).</summary>
    public static Vector3 DeviceGravity => Engine.HasCurrent ? Engine.Current.Input.Acceleration : new Vector3(0, 0, -1);

    protected override void Start()
    {
        if (Platform.targetPlatform < Platform.platform.iOS)
        {
            SceneObject.SetActive(false);
            return;
        }
        if (StaticSettings.mobileControllerSelect == 2) Initialize();
    }

    protected override void Update() => GyroUpdate();

    public void Initialize()
    {
        Engine.Current.Input.GyroscopeAvailable = true;
        IsInitialized = true;
        gyroSensitivity = Prefs.GetFloat(PrefsKeys.GyroscopeSensitivity);
        if (gyroSensitivity == 0f)
        {
            gyroSensitivity = DefaultSensitivity;
            Prefs.SetFloat(PrefsKeys.GyroscopeSensitivity, DefaultSensitivity);
        }
        gravityOffset = new Vector3(Prefs.GetFloat(PrefsKeys.GyroscopeOffsetX), Prefs.GetFloat(PrefsKeys.GyroscopeOffsetY), 0f);
    }

    public void GyroUpdate()
    {
        var g = DeviceGravity + gravityOffset;
        verticalAxis = Math.Clamp(g.Y * gyroSensitivity, -1f, 1f);
        horizontalAxis = Math.Clamp(g.X * gyroSensitivity, -1f, 1f);
        if (DirectionLocker.isLockButtonDown)
            (horizontalAxis, verticalAxis) = LockDirection(horizontalAxis, verticalAxis);
    }

    /// <summary>Takes the current pose as neutral.</summary>
    public void SetGravityOffset()
    {
        gravityOffset = new Vector3(0, 0, -1) - DeviceGravity;
        Prefs.SetFloat(PrefsKeys.GyroscopeOffsetX, gravityOffset.X);
        Prefs.SetFloat(PrefsKeys.GyroscopeOffsetY, gravityOffset.Y);
    }

    public void ResetGravityOffset()
    {
        Prefs.SetFloat(PrefsKeys.GyroscopeOffsetX, 0f);
        Prefs.SetFloat(PrefsKeys.GyroscopeOffsetY, 0f);
        gravityOffset = Vector3.Zero;
    }

    /// <summary>Snaps (horizontal, vertical) to the nearest of eight directions, keeping its length.</summary>
    public static (float h, float v) LockDirection(float h, float v)
    {
        // Signed angle from straight up, positive toward the left (negative x).
        float alpha = h == 0f && v == 0f ? 0f : MathF.Atan2(-h, v) * MathUtil.Rad2Deg;
        return LockDirectionAt(alpha, MathF.Sqrt(h * h + v * v));
    }

    internal static (float h, float v) LockDirectionAt(float alpha, float m)
    {
        const float d = 0.707f;
        if (alpha > -22.5f && alpha <= 22.5f) return (0f, m);
        if (alpha > 22.5f && alpha <= 67.5f) return (-d * m, d * m);
        if (alpha > 67.5f && alpha <= 112.5f) return (-m, 0f);
        if (alpha > 112.5f && alpha <= 157.5f) return (-d * m, -d * m);
        if (alpha > 157.5f || alpha <= -157.5f) return (0f, -m);
        if (alpha > -157.5f && alpha <= -112.5f) return (d * m, -d * m);
        if (alpha > -112.5f && alpha <= -67.5f) return (m, 0f);
        return (d * m, d * m);
    }
}
