using System.Numerics;
using Jitter2.Dynamics;

namespace Rolvia.Platform.Physics;

/// <summary>
/// One Jitter body and the colliders it carries: a <see cref="Rigidbody"/>'s body, or the body of a
/// single static collider. Its Jitter position is the centre of mass; the transform's origin sits
/// <see cref="Com"/> away from it in the body's rotated frame.
/// </summary>
internal sealed class PhysicsBody : ITransformWatcher
{
    public RigidBody Jb = null!;
    public Rigidbody? Component;
    public Transform Transform = null!;
    public readonly List<Collider> Colliders = new(1);
    /// <summary>The body's only collider: the common case, which spares a map lookup per shape.</summary>
    public Collider? Single;
    public bool HasTrigger;
    public Vector3 Com;
    public int ListIndex = -1;
    public bool InMovingList;
    /// <summary>A static collider whose transform moved: from then on it is driven like a kinematic body.</summary>
    public bool StaticMover;
    public bool Registered = true;
    public bool RebuildQueued;
    public bool HasChildColliders;
    public bool DriveMoving;
    public bool Subscribed;

    // What the transform held when physics last read or wrote it.
    public int SyncedVersion = int.MinValue;
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;
    public Vector3 SyncedScale;

    public Vector3 PreVelocity;
    public Vector3 PreAngularVelocity;

    // Static bodies are not polled: their transform tells them when it changes. Several static
    // colliders on one object chain behind one another.
    public List<PhysicsBody>? MovedQueue;
    public PhysicsBody? NextWatcher;
    public bool MoveQueued;

    public void TransformChanged(Transform transform)
    {
        for (var pb = this; pb != null; pb = pb.NextWatcher)
        {
            if (pb.MoveQueued || pb.MovedQueue == null) continue;
            pb.MoveQueued = true;
            pb.MovedQueue.Add(pb);
        }
    }

    public void Watch(List<PhysicsBody> queue)
    {
        MovedQueue = queue;
        if (Transform.Watcher is PhysicsBody first) NextWatcher = first;
        Transform.Watcher = this;
    }

    public void Unwatch()
    {
        MovedQueue = null;
        if (Transform.Watcher == this)
        {
            Transform.Watcher = NextWatcher;
        }
        else
        {
            for (var pb = Transform.Watcher as PhysicsBody; pb != null; pb = pb.NextWatcher)
                if (pb.NextWatcher == this) { pb.NextWatcher = NextWatcher; break; }
        }
        NextWatcher = null;
    }

    public bool IsStaticCollider => Component == null;
    public bool Kinematic => Component == null || Component.IsKinematic;

    public Collider? ColliderOf(Jitter2.Collision.Shapes.RigidBodyShape shape, Dictionary<ulong, Collider> map) =>
        Single ?? (map.TryGetValue(shape.ShapeId, out var c) ? c : null);

    public Collider? ColliderOf(ulong shapeId, Dictionary<ulong, Collider> map) =>
        Single ?? (map.TryGetValue(shapeId, out var c) ? c : null);

    public override string ToString() => $"PhysicsBody({Transform?.Name}, {(Component == null ? (StaticMover ? "moving static" : "static") : Component.IsKinematic ? "kinematic" : "dynamic")})";
}
