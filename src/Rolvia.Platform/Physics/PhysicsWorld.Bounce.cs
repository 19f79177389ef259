using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rolvia.Platform.Physics;

// Jitter gives a contact its bounce only once, in the step the contact point is created, from the
// speed it has then, and only if the bodies already touch: a contact point found farther apart than
// its break distance is speculative, and the solver replaces the bounce by "close the gap, no
// faster". A falling body is found a step early, a few centimetres above the surface, so it is
// slowed onto the surface and the next step sees an old contact with no bounce left — the rebound
// is lost whatever the restitution says. (And the first points of a new pair read the bodies'
// restitution, before the materials set the pair's value.) So the bounce is given here, just
// before the solver runs: the approach speed of a contact point that will close this step is
// remembered while the speculative contact slows the body down, and when the bodies touch, the
// point is told to leave at restitution × that speed.
public sealed partial class PhysicsWorld
{
    /// <summary>Approach speeds (m/s) below this never bounce, so resting and rolling contacts stay quiet.</summary>
    public const float BounceThreshold = 1f;

    // Matches Jitter's break distance: nearer than this, a contact point is solved as touching and
    // keeps the bias it is given; farther, the solver sets a speculative bias of its own.
    private const float TouchingDistance = ContactData.Contact.BreakThreshold - 0.001f;

    private struct Approach
    {
        public float Speed;
        public long Step;
    }

    // Per shape pair: the approach speed of a contact that closed under a speculative contact last step.
    private readonly Dictionary<ArbiterKey, Approach> approaches = new(64);
    private Jitter2.World.WorldStep? onPreSubStep;

    private void InitBounce()
    {
        onPreSubStep = ApplyBounces;
        world.PreSubStep += onPreSubStep;
    }

    private void ApplyBounces(TimeStep ts)
    {
        var contacts = world.RawData.ActiveContacts;
        float dt = ts.StepDt;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            float e = cd.Restitution;
            if (!(e > 0f) || (cd.UsageMask & 0xF) == 0) continue;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            if (!b1.IsActive && !b2.IsActive) continue;
            bodiesByHandle.TryGetValue(cd.Body1, out var p1);
            bodiesByHandle.TryGetValue(cd.Body2, out var p2);
            var pre = new PreStep(p1, p2);
            bool remembered = approaches.TryGetValue(cd.Key, out var before) && before.Step == StepCount - 1;
            float memo = remembered ? before.Speed : 0f;
            float closing = 0f;
            if ((cd.UsageMask & 1) != 0) Bounce(ref cd, ref cd.Contact0, ref b1, ref b2, in pre, e, memo, dt, ref closing);
            if ((cd.UsageMask & 2) != 0) Bounce(ref cd, ref cd.Contact1, ref b1, ref b2, in pre, e, memo, dt, ref closing);
            if ((cd.UsageMask & 4) != 0) Bounce(ref cd, ref cd.Contact2, ref b1, ref b2, in pre, e, memo, dt, ref closing);
            if ((cd.UsageMask & 8) != 0) Bounce(ref cd, ref cd.Contact3, ref b1, ref b2, in pre, e, memo, dt, ref closing);
            if (closing > 0f) approaches[cd.Key] = new Approach { Speed = MathF.Max(closing, memo), Step = StepCount };
            else if (remembered) approaches.Remove(cd.Key);
        }
        if (approaches.Count > 32) ForgetOldApproaches();
    }

    // Velocities of a pair's bodies before this step: continuous collision solves its contacts
    // before anything else runs, so by the time the bounce pass sees them the approach is gone.
    private readonly struct PreStep(PhysicsBody? a, PhysicsBody? b)
    {
        public readonly Vector3 V1 = a?.PreVelocity ?? default, W1 = a?.PreAngularVelocity ?? default;
        public readonly Vector3 V2 = b?.PreVelocity ?? default, W2 = b?.PreAngularVelocity ?? default;
    }

    private static void Bounce(ref ContactData cd, ref ContactData.Contact c, ref RigidBodyData b1, ref RigidBodyData b2, in PreStep pre, float e, float memo, float dt, ref float closing)
    {
        var n = c.Normal;
        bool angular = (cd.Mode & ContactData.SolveMode.Angular) != 0;
        // Relative velocity of body 2 against body 1 at the point; negative along the normal = closing.
        var v = b2.Velocity - b1.Velocity;
        if (angular) v += b2.AngularVelocity % c.RelativePosition2 - b1.AngularVelocity % c.RelativePosition1;
        float vn = JVector.Dot(in v, in n);
        var r1 = c.RelativePosition1.ToV();
        var r2 = c.RelativePosition2.ToV();
        var vPre = pre.V2 - pre.V1;
        if (angular) vPre += Vector3.Cross(pre.W2, r2) - Vector3.Cross(pre.W1, r1);
        float vnPre = Vector3.Dot(vPre, n.ToV());
        var gap = b1.Position + c.RelativePosition1 - (b2.Position + c.RelativePosition2);
        float separation = -JVector.Dot(in gap, in n);
        // Not yet pushed apart (continuous collision may leave it a hair positive): the earlier approach counts.
        bool held = vn < 0.1f;
        float closingNow = MathF.Max(-vn, held ? -vnPre : 0f);
        float approach = MathF.Max(closingNow, held ? memo : 0f);
        if (approach < BounceThreshold) return;
        if (separation <= TouchingDistance)
        {
            float leave = e * approach;
            // A point created this step may carry Jitter's own bounce; any other bias is last step's.
            bool fresh = (c.Flag & ContactData.Contact.Flags.NewContact) != 0;
            if (!(fresh && c.Bias > leave)) c.Bias = leave;
            c.Flag |= ContactData.Contact.Flags.NewContact; // keeps the bias through the solver's preparation
        }
        else if (separation < closingNow * dt)
        {
            // Reaches the surface this step: the speculative contact slows it; bounce next step.
            closing = MathF.Max(closing, closingNow);
        }
    }

    private void ForgetOldApproaches()
    {
        foreach (var kv in approaches)
            if (kv.Value.Step < StepCount - 1) approaches.Remove(kv.Key);
    }
}
