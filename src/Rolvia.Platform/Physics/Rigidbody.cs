using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rolvia.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> interprets its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force: scaled by the physics step and divided by the mass.</summary>
    Force = 0,
    /// <summary>An acceleration: scaled by the physics step, independent of mass.</summary>
    Acceleration = 5,
    /// <summary>An instant impulse, divided by the mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, independent of mass.</summary>
    VelocityChange = 2,
}

/// <summary>World axes along which a body may not move or turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Puts its object under the physics world: a dynamic body moved by forces, contacts and gravity,
/// or (with <see cref="IsKinematic"/>) a body that follows its transform, pushing and carrying what
/// it touches. Colliders on the object and on its children (down to the next rigid body) make its
/// shape; its centre of mass is the centre of their volume.
/// Forces added during a fixed update act in that same physics step.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private float maxAngularVelocity = 7f;
    private float sleepThreshold = 0.1f;
    private bool continuous;
    private RigidbodyConstraints constraints;
    private Vector3 storedVelocity, storedAngularVelocity;

    internal PhysicsWorld? world;
    internal PhysicsBody? body;

    // Velocity changes queued for the next step (forces are integrated by us, not by Jitter, so
    // that a force added before step N acts in step N).
    internal Vector3 pendingLinear;      // Δv
    internal Vector3 pendingAngular;     // Δω
    internal Vector3 pendingTorque;      // torque impulse, turned into Δω with the world inertia at the step
    internal bool hasPending;

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            if (mass == value) return;
            mass = value;
            world?.UpdateMass(this);
        }
    }

    /// <summary>Linear drag per second: each step the velocity loses drag × 0.01 of itself.</summary>
    public float Drag { get => drag; set { drag = Math.Max(0f, value); ApplyDamping(); } }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag { get => angularDrag; set { angularDrag = Math.Max(0f, value); ApplyDamping(); } }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body != null) { body.Jb.AffectedByGravity = value; if (value) body.Jb.SetActivationState(true); }
        }
    }

    /// <summary>A kinematic body ignores forces and follows its transform, moving by velocity so friction carries riders.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            world?.UpdateMotionType(this);
        }
    }

    /// <summary>Cap on the angular speed in radians per second, applied at every step.</summary>
    public float MaxAngularVelocity { get => maxAngularVelocity; set => maxAngularVelocity = Math.Max(0f, value); }

    /// <summary>Below this linear and angular speed for a second, a body may fall asleep.</summary>
    public float SleepThreshold
    {
        get => sleepThreshold;
        set { sleepThreshold = Math.Max(0f, value); if (body != null) body.Jb.DeactivationThreshold = (sleepThreshold, sleepThreshold); }
    }

    /// <summary>Sweeps fast motion so the body does not tunnel through thin colliders (costs more).</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (body != null) body.Jb.EnableCcd = value && ContinuousCollisionSpeed <= 0f; }
    }

    /// <summary>
    /// With <see cref="ContinuousCollision"/>: the sweep runs only in steps that start above this
    /// speed (0: always). Below it the body cannot cross the thinnest collider within one step, and
    /// the sweep would cost a third of the step for nothing.
    /// </summary>
    public float ContinuousCollisionSpeed { get; set; }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (body != null) body.Jb.AllowedMotion = MotionAxesOf(value); }
    }

    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => Constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>The change of velocity the forces added so far will give the body in the next step.</summary>
    public Vector3 PendingVelocityChange => pendingLinear;

    public Vector3 Velocity
    {
        get => body != null ? body.Jb.Velocity.ToV() : storedVelocity;
        set
        {
            if (body != null && !isKinematic) body.Jb.Velocity = value.ToJ();
            else storedVelocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? body.Jb.AngularVelocity.ToV() : storedAngularVelocity;
        set
        {
            var v = ClampAngular(value);
            if (body != null && !isKinematic) body.Jb.AngularVelocity = v.ToJ();
            else storedAngularVelocity = v;
        }
    }

    /// <summary>Position of the object's origin; setting it teleports the body (and the transform).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; world?.Teleport(this); }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; world?.Teleport(this); }
    }

    /// <summary>Centre of mass in the object's local space.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            world?.Flush();
            if (body == null) return Vector3.Zero;
            var s = Transform.LossyScale;
            var c = body.Com;
            return new Vector3(s.X != 0 ? c.X / s.X : 0, s.Y != 0 ? c.Y / s.Y : 0, s.Z != 0 ? c.Z / s.Z : 0);
        }
    }

    public Vector3 WorldCenterOfMass
    {
        get
        {
            world?.Flush();
            return body != null ? body.Jb.Position.ToV() : Transform.Position;
        }
    }

    /// <summary>Moves a kinematic body toward a position by the next step (a dynamic body is teleported).</summary>
    public void MovePosition(Vector3 position)
    {
        if (isKinematic) Transform.Position = position;
        else Position = position;
    }

    public bool IsSleeping() => body != null && !body.Jb.IsActive;

    /// <summary>Stops the body now; it is asleep after the next two steps, until something wakes it.</summary>
    public void Sleep()
    {
        ClearPending();
        storedVelocity = storedAngularVelocity = Vector3.Zero;
        if (body == null) return;
        if (!isKinematic)
        {
            body.Jb.Velocity = JVector.Zero;
            body.Jb.AngularVelocity = JVector.Zero;
        }
        body.Jb.SetActivationState(false);
    }

    public void WakeUp()
    {
        if (body != null) body.Jb.SetActivationState(true);
    }

    // --- Forces ----------------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        float dt = PhysicsWorld.StepSeconds;
        switch (mode)
        {
            case ForceMode.Force: pendingLinear += force * (dt / mass); break;
            case ForceMode.Acceleration: pendingLinear += force * dt; break;
            case ForceMode.Impulse: pendingLinear += force / mass; break;
            default: pendingLinear += force; break;
        }
        hasPending = true;
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque)) return;
        float dt = PhysicsWorld.StepSeconds;
        switch (mode)
        {
            case ForceMode.Force: pendingTorque += torque * dt; break;
            case ForceMode.Acceleration: pendingAngular += torque * dt; break;
            case ForceMode.Impulse: pendingTorque += torque; break;
            default: pendingAngular += torque; break;
        }
        hasPending = true;
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/> along the line from it to the
    /// centre of mass, with <paramref name="explosionForce"/> at the centre falling linearly to 0 at
    /// <paramref name="explosionRadius"/>; nothing beyond it (a radius of 0 means no fall-off). The
    /// upward modifier moves the centre down by that much, so the push tends to lift.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var d = WorldCenterOfMass - centre;
        float dist = d.Length();
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (dist > explosionRadius) return;
            scale = 1f - dist / explosionRadius;
        }
        var dir = dist > 1e-6f ? d / dist : Vector3.UnitY;
        AddForce(dir * (explosionForce * scale), mode);
    }

    // --- Lifecycle -------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        world = PhysicsWorld.Install(SceneObject.Engine);
        world.AddRigidbody(this);
    }

    protected override void OnDisable() => world?.RemoveRigidbody(this);

    internal void StoreVelocities(Vector3 v, Vector3 w) { storedVelocity = v; storedAngularVelocity = w; }
    internal Vector3 StoredVelocity => storedVelocity;
    internal Vector3 StoredAngularVelocity => storedAngularVelocity;

    internal void ClearPending()
    {
        pendingLinear = pendingAngular = pendingTorque = Vector3.Zero;
        hasPending = false;
    }

    internal Vector3 ClampAngular(Vector3 w)
    {
        float len2 = w.LengthSquared();
        return len2 > maxAngularVelocity * maxAngularVelocity && len2 > 0f ? w * (maxAngularVelocity / MathF.Sqrt(len2)) : w;
    }

    internal void ApplyDamping()
    {
        if (body == null) return;
        float dt = PhysicsWorld.StepSeconds;
        body.Jb.Damping = (Math.Clamp(drag * dt, 0f, 1f), Math.Clamp(angularDrag * dt, 0f, 1f));
    }

    internal static MotionAxes MotionAxesOf(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
