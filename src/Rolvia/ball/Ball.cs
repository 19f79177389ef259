using System.Collections;
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The player's ball body: the motor's push becomes a spin (torque) and a shove (force), split by
/// <see cref="moveAngularRatio"/>. A ball that grips is steered mostly by its spin; on a slippery
/// floor only the shove bites. It also keeps the smoothed squared speed the camera and the course
/// read, and counts moments of great speed into the player's statistics.
/// </summary>
public sealed class Ball : Component
{
    public const string Velocity500Key = SaveData.Stat.Velocity500;
    public const string Velocity1000Key = SaveData.Stat.Velocity1000;
    public const float StatisticsPeriod = 5f;

    /// <summary>Smoothed squared speed of the active ball (m²/s²); one filter shared by all balls.</summary>
    public static float ballVelocity;

    public float movePower;
    /// <summary>Share of the steering that becomes torque (0 to 1); the rest is linear force.</summary>
    public float moveAngularRatio;
    /// <summary>Radians per second; caps the spin and with it the rolling speed.</summary>
    public float maxAngularVelocity = 20f;
    public Rigidbody? Rigidbody;
    /// <summary>The largest <see cref="ballVelocity"/> since the last statistics check.</summary>
    public float maxBallVelocity;

    protected override void Start()
    {
        Rigidbody = GetComponent<Rigidbody>();
        if (Rigidbody != null) Rigidbody.MaxAngularVelocity = maxAngularVelocity;
    }

    // Deactivating a ball ends its routines, and the level start switches balls after they have
    // begun: each activation starts the check again, so whichever ball is current is counted.
    protected override void OnEnable() => StartCoroutine(SpeedStatistics());

    protected override void FixedUpdate()
    {
        if (Rigidbody == null) return;
        float s = Rigidbody.Velocity.LengthSquared();
        ballVelocity = 0.2f * s + 0.8f * ballVelocity;
        if (ballVelocity > maxBallVelocity) maxBallVelocity = ballVelocity;
    }

    /// <summary>Adds the spin, then the shove, as continuous forces for this physics step.</summary>
    public void Move(Vector3 moveDirection)
    {
        if (Rigidbody == null) return;
        // up x d: the axis about which rolling carries the ball toward d.
        var torque = new Vector3(moveDirection.Z, 0f, -moveDirection.X) * movePower * moveAngularRatio;
        var force = moveDirection * movePower * (1f - moveAngularRatio);
        Rigidbody.AddTorque(torque, ForceMode.Force);
        Rigidbody.AddForce(force, ForceMode.Force);
    }

    private IEnumerator SpeedStatistics()
    {
        var wait = new WaitForSecondsRealtime(StatisticsPeriod);
        while (true)
        {
            CheckSpeedStatistics();
            yield return wait;
        }
    }

    /// <summary>Counts the fastest moment since the last check (at most one key per check) and starts a new period.</summary>
    public void CheckSpeedStatistics()
    {
        if (maxBallVelocity > 500f) SaveData.Count(maxBallVelocity > 1000f ? Velocity1000Key : Velocity500Key);
        maxBallVelocity = 0f;
    }
}
