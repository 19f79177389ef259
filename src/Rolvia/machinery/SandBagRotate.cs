using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Keeps a hanging sand bag swinging: while it moves away from its centre line (its local y) it is
/// pushed along its own y axis toward <see cref="BottomSpeed"/>, so it climbs again on every swing.
/// </summary>
public sealed class SandBagRotate : Component
{
    public float BottomSpeed = 4f;
    public float MaxForce = 6f;
    public Transform? theTrans;
    public Rigidbody? theRigid;

    protected override void Start()
    {
        theTrans = Transform;
        theRigid = GetComponent<Rigidbody>();
    }

    protected override void FixedUpdate()
    {
        if (theTrans == null || theRigid == null) return;
        var p = theTrans.LocalPosition;
        var u = theTrans.InverseTransformDirection(theRigid.Velocity);
        if (p.Y * u.Y < 0f) return;
        // Below the speed's height the root would be negative: no speed to aim for there.
        float w = MathF.Sqrt(MathF.Max(0f, BottomSpeed * BottomSpeed - 2f * MathF.Abs(Physics.Gravity.Z) * p.Z));
        float sign = p.Y < 0f ? -1f : 1f;
        theRigid.AddForce(theTrans.TransformDirection(new Vector3(0f, (w - MathF.Abs(u.Y)) * MaxForce * sign, 0f)));
    }
}
