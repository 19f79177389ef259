using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// A box that gives whatever enters it one push along the line from its second marker child (the pivot)
/// to its first (the up marker): the marker line × the body's mass × <see cref="jumpForce"/> squared, in
/// the step it enters. The map loader sets <see cref="jumpForce"/> from the jump box section.
/// </summary>
public sealed class JumpBox : Component
{
    /// <summary>Child 1: where the push line starts.</summary>
    public Transform? pivot;
    /// <summary>Child 0: where the push line points.</summary>
    public Transform? upVector;
    /// <summary>Up marker minus pivot, in world space, taken once the map has placed the box.</summary>
    public Vector3 pushVector;
    /// <summary>Strength factor of the push; it enters squared.</summary>
    public float jumpForce;
    public AudioSource? audioSource;

    protected override void Start()
    {
        if (Transform.ChildCount >= 2)
        {
            upVector = Transform.GetChild(0);
            pivot = Transform.GetChild(1);
            pushVector = upVector.Position - pivot.Position;
        }
        audioSource = GetComponent<AudioSource>();
    }

    /// <summary>The force a body of mass <paramref name="mass"/> receives.</summary>
    public Vector3 PushFor(float mass) => pushVector * (mass * jumpForce * jumpForce);

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Line("in" + other.SceneObject.Name);
        var body = other.AttachedRigidbody;
        if (body == null) return;
        MachineryPush.Add(body, PushFor(body.Mass));
        audioSource?.Play();
    }
}
