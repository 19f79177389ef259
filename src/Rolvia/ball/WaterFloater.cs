using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Keeps a light ball afloat in water: while its centre is below the surface of the water volume it
/// is in, it is lifted in proportion to how deep it is and slowed by the water. The link to that
/// volume is what a ball switch clears.
/// </summary>
public sealed class WaterFloater : Component
{
    public const string WaterTag = "Water Volume";

    /// <summary>The water volume the ball floats in, or null.</summary>
    public Collider? water;
    /// <summary>Lift per metre of depth, as a multiple of gravity; above 1 the ball floats.</summary>
    public float buoyancy = 2.2f;
    /// <summary>Fraction of the velocity the water takes away per second.</summary>
    public float waterDrag = 2.5f;
    public float radius = 0.5f;

    private Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    public void ClearWaterLink() => water = null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(WaterTag)) water = other;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (water == null && other.CompareTag(WaterTag)) water = other;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == water) water = null;
    }

    protected override void FixedUpdate()
    {
        if (water == null || body == null || body.IsKinematic) return;
        if (!water.IsActiveAndEnabled) { water = null; return; }
        float surface = water.Bounds.Max.Y;
        float depth = surface - (Transform.Position.Y - radius);
        if (depth <= 0f) return;
        float submerged = Math.Clamp(depth / (2f * radius), 0f, 1f);
        var g = Physics.Gravity;
        body.AddForce(-g * buoyancy * submerged, ForceMode.Acceleration);
        body.AddForce(-body.Velocity * waterDrag * submerged, ForceMode.Acceleration);
    }
}
