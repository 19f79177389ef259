using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The bounce play mode: every collision pushes the ball back along the collision's impulse, scaled
/// by <see cref="jumpForce"/> and capped at <see cref="maxForce"/>. Outside that mode it removes itself.
/// </summary>
public sealed class JumpBallMode : Component
{
    public Rigidbody? rigid;
    public int jumpForce;
    public int maxForce;
    public bool isOpenBounceMode;

    protected override void Start()
    {
        if (Prefs.GetInt(PrefsKeys.GhostMode) == PlayMode.Bounce) isOpenBounceMode = true;
        else { SceneObject.Destroy(this); return; }
        rigid = GetComponent<Rigidbody>();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!isOpenBounceMode || rigid == null) return;
        rigid.AddForce(Push(collision.Impulse, jumpForce, maxForce), ForceMode.Force);
    }

    /// <summary>The push for an impulse: along it, |impulse| x jumpForce long, but never longer than maxForce.</summary>
    public static Vector3 Push(Vector3 impulse, float jumpForce, float maxForce)
    {
        float j = impulse.Length();
        if (j <= 0f) return Vector3.Zero;
        return impulse / j * MathF.Min(j * jumpForce, maxForce);
    }
}
