using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Turns its object about its own axes every frame, <see cref="Axis"/> degrees per second about each (decoration: hubs, gears, vanes).</summary>
public sealed class AxisRotator : Component
{
    public Vector3 Axis;
    public float smooth = 1f;

    protected override void Update() => Transform.Rotate(Axis * (Time.DeltaTime * smooth));
}
