using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A rush door: whatever body stays in it is flung along the line from <see cref="Transform0"/> to <see cref="Transform1"/>.</summary>
public sealed class ThroughDoor : Component
{
    public const float Push = 80f;

    public Transform? Transform0, Transform1;
    public Vector3 rushVector;
    public AudioSource? audioSource;

    protected override void Start()
    {
        audioSource ??= GetComponent<AudioSource>();
        if (Transform0 == null || Transform1 == null) return;
        var d = Transform1.Position - Transform0.Position;
        rushVector = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || body.IsKinematic || rushVector == Vector3.Zero) return;
        body.AddForce(rushVector * (Push * body.Mass));
        // A sound restarted every step would only ever play its first hundredth of a second.
        if (audioSource != null && !audioSource.IsPlaying) audioSource.Play();
    }
}
