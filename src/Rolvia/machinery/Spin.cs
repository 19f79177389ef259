using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Turns its object steadily about a local axis: fan blades, field rings.</summary>
public sealed class Spin : Component
{
    public Vector3 degreesPerSecond = new(0f, 180f, 0f);

    protected override void Update() => Transform.Rotate(degreesPerSecond * Time.DeltaTime);
}
