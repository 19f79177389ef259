using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A board that gives way: half a second after anything touches it, it drops.</summary>
public sealed class FallDownBoard : Component
{
    public const float Delay = 0.5f;
    /// <summary>A dropped board is gone this long after it fell: far below by then, and no longer worth a body.</summary>
    public const float GoneAfter = 6f;
    public Rigidbody? Rigidbody;

    protected override void Awake() => Rigidbody = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision) => Invoke(nameof(OpenGravity), Delay);

    /// <summary>Lets gravity take the board.</summary>
    public void OpenGravity()
    {
        if (Rigidbody == null || !Rigidbody.IsKinematic) return;
        Rigidbody.UseGravity = true;
        Rigidbody.IsKinematic = false;
        SceneObject.Destroy(SceneObject, GoneAfter);
    }
}
