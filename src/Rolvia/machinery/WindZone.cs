using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// An updraft box: every body inside is pushed along the zone's up direction with <see cref="windBoost"/>
/// over the lower half, fading linearly to nothing at the top; a ball inside dries five times as fast.
/// Heights are measured from the zone's origin, which the templates put at the bottom of the box.
/// </summary>
public sealed class WindZone : Component
{
    /// <summary>Drying factor of a ball in the wind.</summary>
    public const float WindDrying = 5f;

    /// <summary>Height of the zone: the y size of its box collider.</summary>
    public float maxDistance;
    /// <summary>Height of the last body pushed.</summary>
    public float currentDistance;
    /// <summary>The zone's world up direction, refreshed at every push.</summary>
    public Vector3 windDirection = Vector3.UnitY;
    /// <summary>Force at full strength.</summary>
    public float windBoost = 40f;

    protected override void Awake() => maxDistance = GetComponent<BoxCollider>()?.Size.Y ?? 0f;

    /// <summary>
    /// The push at height <paramref name="d"/>: full up to half the height, then falling linearly to 0 at
    /// the top (and below 0 past it). A zone with no height pushes nothing.
    /// </summary>
    public static float Strength(float d, float maxDistance, float windBoost)
    {
        if (!(maxDistance > 0f)) return 0f;
        float k = d / maxDistance;
        return k <= 0.5f ? windBoost : windBoost * (2f - 2f * k);
    }

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null) return;
        windDirection = Transform.Up;
        currentDistance = MathF.Abs(Vector3.Dot(body.Transform.Position - Transform.Position, windDirection));
        MachineryPush.Add(body, windDirection * Strength(currentDistance, maxDistance, windBoost));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsBall(other)) BallStatus.wetCureRatio = WindDrying;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (IsBall(other)) BallStatus.wetCureRatio = 1f;
    }

    private static bool IsBall(Collider c) => c.CompareTag("Ball") || c.CompareTag("IronBall");
}
