using System.Numerics;

namespace Rolvia.Platform.Physics;

/// <summary>One point of a contact, seen from the object that receives the callback.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, float impulse)
    {
        Point = point;
        Normal = normal;
        Separation = separation;
        Impulse = impulse;
    }

    /// <summary>World position of the contact.</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal pointing from the other object toward this one.</summary>
    public Vector3 Normal { get; }
    /// <summary>Distance between the two surfaces along the normal; negative while they overlap.</summary>
    public float Separation { get; }
    /// <summary>Normal impulse the solver applied at this point in the last physics step.</summary>
    public float Impulse { get; }
}

/// <summary>
/// A contact between two objects, as handed to the contact hooks of one of them. The physics world
/// reuses these objects from step to step: read them inside the callback, do not keep them.
/// </summary>
public sealed class Collision
{
    private ContactPoint[] contacts = new ContactPoint[8];

    /// <summary>The other object (the one whose collider touches this object).</summary>
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public string Name => Collider.SceneObject.Name;
    public string Tag => Collider.SceneObject.Tag;
    public bool CompareTag(string tag) => Collider.SceneObject.Tag == tag;

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>This object's collider.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    /// <summary>The other object's rigid body, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>
    /// Total impulse the contact applied to this object's body in the last physics step (N·s). Its
    /// length is the collision impulse; it points away from the other object.
    /// </summary>
    public Vector3 Impulse { get; internal set; }

    /// <summary>Velocity of this object's body minus the other's, taken before the step that produced the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount { get; private set; }
    public ReadOnlySpan<ContactPoint> Contacts => new(contacts, 0, ContactCount);
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)ContactCount ? contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Reset(Collider thisCollider, Collider other)
    {
        ThisCollider = thisCollider;
        Collider = other;
        Impulse = Vector3.Zero;
        RelativeVelocity = Vector3.Zero;
        ContactCount = 0;
    }

    internal void AddContact(in ContactPoint point)
    {
        if (ContactCount == contacts.Length)
        {
            // Bounded so a body resting on many mesh triangles cannot grow this without end.
            if (contacts.Length >= 64) return;
            Array.Resize(ref contacts, contacts.Length * 2);
        }
        contacts[ContactCount++] = point;
    }

    internal void AddImpulse(Vector3 impulse) => Impulse += impulse;

    public override string ToString() => $"Collision({ThisCollider?.SceneObject.Name} with {Collider?.SceneObject.Name}, impulse {Impulse.Length():0.###})";
}

/// <summary>The first thing a ray or line met.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    public Collider Collider { get; }
    public Vector3 Point { get; }
    public Vector3 Normal { get; }
    public float Distance { get; }
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    public Transform Transform => Collider.Transform;
    public SceneObject SceneObject => Collider.SceneObject;
}
