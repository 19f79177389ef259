using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// Makes a body's mass follow its object's size once, at start-up: the mass is multiplied by the product
/// of the object's own scale factors, so a crate placed twice as long weighs twice as much. A later change
/// of scale does not change the mass.
/// </summary>
public sealed class RigidBodyMassScaler : Component
{
    /// <summary>Scale <see cref="otherObject"/>'s body instead of the own one.</summary>
    public bool isOtherObject;
    public SceneObject? otherObject;
    /// <summary>Product of the own local scale factors.</summary>
    public float scaleRate;
    /// <summary>The mass given to the body.</summary>
    public float targetMass;

    protected override void Start()
    {
        var s = Transform.LocalScale;
        scaleRate = s.X * s.Y * s.Z;
        var body = isOtherObject ? otherObject?.GetComponent<Rigidbody>() : GetComponent<Rigidbody>();
        if (body == null) return;
        targetMass = body.Mass * scaleRate;
        if (targetMass > 0f && float.IsFinite(targetMass)) body.Mass = targetMass;
        else Log.Line($"{Name}: a scale of {s} gives no usable mass; the body keeps {body.Mass}");
    }
}
