using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Turns its object about an axis.</summary>
public sealed class Spin : Component
{
    public Vector3 DegreesPerSecond { get; set; } = new(0, 90, 0);
    protected override void Update() => Transform.Rotate(DegreesPerSecond * Time.DeltaTime);
}
