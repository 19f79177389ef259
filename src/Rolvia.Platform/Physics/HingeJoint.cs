using System.Numerics;

namespace Rolvia.Platform.Physics;

/// <summary>Angle range of a hinge in degrees, relative to the pose the joint was created in.</summary>
public struct JointLimits
{
    public JointLimits(float min, float max) { Min = min; Max = max; }
    public float Min { get; set; }
    public float Max { get; set; }
}

/// <summary>A hinge motor: the speed it aims for (degrees per second) and the most torque it may use (N·m).</summary>
public struct JointMotor
{
    public JointMotor(float targetVelocity, float force) { TargetVelocity = targetVelocity; Force = force; }
    public float TargetVelocity { get; set; }
    public float Force { get; set; }
}

/// <summary>
/// Hinges this object's rigid body to <see cref="ConnectedBody"/> (or to the world when null) about
/// <see cref="Axis"/> through <see cref="Anchor"/>, both in this object's local space and taken when
/// the joint is created. Optional angle limits and a motor; when the force through the joint exceeds
/// <see cref="BreakForce"/> (or the torque <see cref="BreakTorque"/>) the object's components get
/// <see cref="Component.OnJointBreak"/> and the joint is removed.
/// </summary>
public sealed class HingeJoint : Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor;
    private Vector3 axis = Vector3.UnitX;
    private bool useLimits;
    private JointLimits limits;
    private bool useMotor;
    private JointMotor motor;

    internal PhysicsWorld? world;
    internal Jitter2.Dynamics.Constraints.HingeJoint? joint;
    internal PhysicsBody? ownBody, otherBody;
    internal bool broken;

    public Rigidbody? ConnectedBody { get => connectedBody; set { if (connectedBody == value) return; connectedBody = value; Changed(); } }
    public Vector3 Anchor { get => anchor; set { if (anchor == value) return; anchor = value; Changed(); } }
    public Vector3 Axis { get => axis; set { if (axis == value) return; axis = value; Changed(); } }
    public bool UseLimits { get => useLimits; set { if (useLimits == value) return; useLimits = value; Changed(); } }
    public JointLimits Limits { get => limits; set { limits = value; if (useLimits) Changed(); } }
    public bool UseMotor { get => useMotor; set { if (useMotor == value) return; useMotor = value; Changed(); } }
    public JointMotor Motor { get => motor; set { motor = value; ApplyMotor(); } }

    public float BreakForce { get; set; } = float.PositiveInfinity;
    public float BreakTorque { get; set; } = float.PositiveInfinity;

    /// <summary>Force the joint transmitted in the last physics step (N).</summary>
    public Vector3 CurrentForce { get; internal set; }
    /// <summary>Torque the hinge transmitted across its axis in the last physics step (N·m).</summary>
    public Vector3 CurrentTorque { get; internal set; }

    /// <summary>Angle of this body about the axis relative to its pose at creation, degrees.</summary>
    public float Angle => joint != null ? joint.HingeAngle.Angle.Degree : 0f;

    public bool IsConnected => joint != null;

    protected override void OnEnable()
    {
        world = PhysicsWorld.Install(SceneObject.Engine);
        world.AddJoint(this);
    }

    protected override void OnDisable() => world?.RemoveJoint(this);

    private void Changed() => world?.MarkJointChanged(this);

    internal void ApplyMotor()
    {
        if (joint?.Motor is { } m)
        {
            m.TargetVelocity = motor.TargetVelocity * MathUtil.Deg2Rad;
            m.MaximumTorque = MathF.Max(0f, motor.Force);
        }
    }
}
