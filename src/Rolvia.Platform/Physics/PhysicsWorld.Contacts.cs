/*
 * Turns Jitter's contacts, trigger overlaps and joint loads into enter, stay, exit and break hooks
 * on components, and keeps the hinge constraints in step with their HingeJoint components.
 * BeginContactStep has to come first, since it advances the stamp that tells pairs touched in this
 * step from older ones. RecordTrigger then notes overlaps while the step runs, and GatherContacts,
 * GatherTriggers and CheckJoints turn the results into event lists without calling any hook.
 * DispatchEvents delivers those lists afterwards and returns ended pairs to their pools. Joints
 * are built separately by CreatePendingJoints, which tries again later when a body is not there
 * yet.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rolvia.Platform.Physics;

/// <summary>Contact state of one pair of objects, counted over all their touching shape pairs.</summary>
internal sealed class ContactPair
{
    /// <summary>
    /// Kept in the pair so that DispatchEvents can remove the dictionary entry when the pair ends.
    /// </summary>
    public long Key;
    public SceneObject A = null!, B = null!;   // A has the lower object id
    public Collider ColA = null!, ColB = null!;
    /// <summary>
    /// Count is the number of touching shape pairs in the current step. PrevCount is the count from
    /// the last step that touched, and zero there means that no enter has been queued yet.
    /// </summary>
    public int Count, PrevCount;
    /// <summary>
    /// Value of the world's stamp when the pair was last touched; a pair whose value differs from
    /// the current stamp was not touched in this step.
    /// </summary>
    public int Stamp;
    public int ActiveIndex = -1;
    public bool Lost;                         // a collider of A or B left the world since the last step
    /// <summary>
    /// The same contact seen from each side, with opposite normals and impulses. Both objects are
    /// refilled as the pair goes on and after it is pooled, so a hook that wants the data later has
    /// to copy it.
    /// </summary>
    public readonly Collision ForA = new();
    public readonly Collision ForB = new();
}

/// <summary>One collider overlapping one trigger.</summary>
internal sealed class TriggerPair
{
    public long Key;
    public Collider Trigger = null!, Other = null!;
    public int Stamp;
    public int ActiveIndex = -1;
    /// <summary>
    /// Set when the enter is queued, so the next step that touches the pair queues a stay instead.
    /// </summary>
    public bool Inside;
    /// <summary>
    /// Set when either collider left the world. It silences events still queued for the pair and,
    /// on release, shows that the dictionary entry is already gone.
    /// </summary>
    public bool Forgotten;
}

/// <summary>
/// The values must stay contiguous from zero because they index HookNames.
/// </summary>
internal enum PhysicsHook : byte
{
    CollisionEnter,
    CollisionStay,
    CollisionExit,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    JointBreak,
}

public sealed partial class PhysicsWorld
{
    private static readonly string[] HookNames = Enum.GetNames<PhysicsHook>();
    private readonly Dictionary<long, ContactPair> contactPairs = new();
    private readonly List<ContactPair> activeContacts = new(256);
    private readonly List<ContactPair> touchedContacts = new(256);
    private readonly Stack<ContactPair> contactPool = new();
    private readonly List<(ContactPair Pair, PhysicsHook Hook)> contactEvents = new(512);
    /// <summary>
    /// Ended pairs wait here until delivery is over, because queued exit events still refer to
    /// them.
    /// </summary>
    private readonly List<ContactPair> releasedContacts = new(64);

    private readonly Dictionary<long, TriggerPair> triggerPairs = new();
    private readonly List<TriggerPair> activeTriggers = new(128);
    private readonly List<TriggerPair> touchedTriggers = new(128);
    private readonly Stack<TriggerPair> triggerPool = new();
    private readonly List<(TriggerPair Pair, PhysicsHook Hook)> triggerEvents = new(256);
    private readonly List<TriggerPair> releasedTriggers = new(64);

    private readonly List<(HingeJoint Joint, float Force)> jointBreaks = new();
    /// <summary>
    /// Used as a stack by Deliver: a hook that causes another delivery appends after the entries of
    /// the outer one.
    /// </summary>
    private readonly List<Component> hookScratch = new(64);
    private int stamp;

    private void InitContacts()
    {
        contactPairs.EnsureCapacity(256);
        triggerPairs.EnsureCapacity(256);
        // Enough for a busy course, so pairs come from the pool rather than the heap during play.
        for (int i = 0; i < 256; i++) contactPool.Push(new ContactPair());
        for (int i = 0; i < 64; i++) triggerPool.Push(new TriggerPair());
    }

    /// <summary>
    /// Puts a in the upper 32 bits and b in the lower, so PairKey(3, 7) is 3 × 2^32 + 7 and differs
    /// from PairKey(7, 3); callers must settle the order first. The uint cast stops a negative b
    /// from overwriting the upper half with sign bits.
    /// </summary>
    private static long PairKey(int a, int b) => ((long)a << 32) | (uint)b;

    /// <summary>
    /// Must run before the physics step, as RecordTrigger compares pairs with the new stamp and
    /// fills the lists cleared here.
    /// </summary>
    private void BeginContactStep()
    {
        stamp++;
        touchedContacts.Clear();
        touchedTriggers.Clear();
        contactEvents.Clear();
        triggerEvents.Clear();
        jointBreaks.Clear();
    }

    // --- Contacts --------------------------------------------------------------------------------

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        // Hands out a reference into the contact data, so reading a point does not copy the
        // struct.
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    /// <summary>
    /// Reads every arbiter after the step: each is one touching shape pair; they are counted per
    /// object pair, and their impulses (the contacts the solver used, including those that broke in
    /// this step) summed into the pair's collision objects.
    /// </summary>
    private void GatherContacts()
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (!bodiesByHandle.TryGetValue(cd.Body1, out var b1) || !bodiesByHandle.TryGetValue(cd.Body2, out var b2)) continue;
            var c1 = b1.ColliderOf(cd.Key.Key1, collidersByShape);
            var c2 = b2.ColliderOf(cd.Key.Key2, collidersByShape);
            if (c1 == null || c2 == null) continue;
            var o1 = c1.SceneObject;
            var o2 = c2.SceneObject;
            // Two colliders of the same scene object are not reported as touching each other.
            if (o1 == o2) continue;
            // The lower id becomes A, so the pair gets the same key whichever body the solver
            // lists first.
            bool oneIsA = o1.Id < o2.Id;
            var pair = TouchContactPair(oneIsA ? o1 : o2, oneIsA ? o2 : o1, oneIsA ? c1 : c2, oneIsA ? c2 : c1,
                oneIsA ? b1 : b2, oneIsA ? b2 : b1);
            // Counted before the points are examined, so an arbiter with no point left in its mask
            // still keeps the pair touching.
            pair.Count++;

            ref var d1 = ref b1.Jb.Data;
            ref var d2 = ref b2.Jb.Data;
            bool awake = d1.IsActive || d2.IsActive;
            // The low four bits mark points that are valid now, the next four those the solver
            // used. With a mask of 0x31, point 0 is both, while point 1 was used but has since
            // broken; both are read, with their impulses. If both bodies sleep, the used bits are
            // ignored and every impulse counts as zero.
            uint valid = cd.UsageMask & 0xF;
            uint used = awake ? (cd.UsageMask >> 4) & 0xF : 0u;
            uint any = valid | used;
            if (any == 0) continue;
            var p1 = d1.Position.ToV();
            var p2 = d2.Position.ToV();
            var sideOf1 = oneIsA ? pair.ForA : pair.ForB;
            var sideOf2 = oneIsA ? pair.ForB : pair.ForA;
            for (int k = 0; k < 4; k++)
            {
                if ((any & (1u << k)) == 0) continue;
                ref var ct = ref ContactAt(ref cd, k);
                var n = ct.Normal.ToV();   // body 2 is pushed along it
                float imp = (used & (1u << k)) != 0 ? ct.Impulse : 0f;
                var w1 = p1 + ct.RelativePosition1.ToV();
                var w2 = p2 + ct.RelativePosition2.ToV();
                // Negative when the shapes overlap: with n pointing up, w1 at height 0 and w2 at
                // -0.02, the separation is -0.02.
                float separation = Vector3.Dot(w2 - w1, n);
                var point = 0.5f * (w1 + w2);
                // Equal and opposite shares: body 2 receives the impulse along n, body 1 the
                // reverse.
                sideOf2.AddImpulse(n * imp);
                sideOf1.AddImpulse(-n * imp);
                sideOf2.AddContact(new ContactPoint(point, n, separation, imp));
                sideOf1.AddContact(new ContactPoint(point, -n, separation, imp));
            }
        }

        for (int i = 0; i < touchedContacts.Count; i++)
        {
            var pair = touchedContacts[i];
            // A touched pair has a Count of at least one, so once that is stored in PrevCount
            // below, zero can only mean a pair that has just begun.
            if (pair.PrevCount == 0)
            {
                pair.ActiveIndex = activeContacts.Count;
                activeContacts.Add(pair);
                contactEvents.Add((pair, PhysicsHook.CollisionEnter));
            }
            else
            {
                contactEvents.Add((pair, PhysicsHook.CollisionStay));
            }
            pair.PrevCount = pair.Count;
            // A pair that lost one collider but still touches through another simply goes on, and
            // can end with a normal exit later.
            pair.Lost = false;
        }

        // Runs backwards because RemoveActive fills the gap with the last entry, which this loop
        // has already visited.
        for (int i = activeContacts.Count - 1; i >= 0; i--)
        {
            var pair = activeContacts[i];
            if (pair.Stamp == stamp) continue;
            // A pair whose collider left the world ends silently: nothing is told about a removed object.
            if (!pair.Lost)
            {
                // TouchContactPair did not run for this pair now, so ColA and ColB are still the
                // colliders from the last step in which it touched.
                pair.ForA.Reset(pair.ColA, pair.ColB);
                pair.ForB.Reset(pair.ColB, pair.ColA);
                contactEvents.Add((pair, PhysicsHook.CollisionExit));
            }
            RemoveActive(activeContacts, i);
            releasedContacts.Add(pair);
        }
    }

    /// <summary>
    /// Finds or creates the object pair and prepares it once per step. The first shape pair of a
    /// step decides the colliders and the relative velocity; later ones get the same pair back, and
    /// only their count and contacts are added by the caller. A pair from the pool must have its
    /// identity fields set again here.
    /// </summary>
    private ContactPair TouchContactPair(SceneObject a, SceneObject b, Collider ca, Collider cb, PhysicsBody ba, PhysicsBody bb)
    {
        long key = PairKey(a.Id, b.Id);
        if (!contactPairs.TryGetValue(key, out var pair))
        {
            pair = contactPool.Count > 0 ? contactPool.Pop() : new ContactPair();
            pair.Key = key;
            pair.A = a;
            pair.B = b;
            pair.PrevCount = 0;
            pair.Lost = false;
            pair.ActiveIndex = -1;
            contactPairs.Add(key, pair);
        }
        // PrevCount is left alone on purpose: GatherContacts still needs it to choose between
        // enter and stay.
        if (pair.Stamp != stamp)
        {
            pair.Stamp = stamp;
            pair.Count = 0;
            pair.ColA = ca;
            pair.ColB = cb;
            pair.ForA.Reset(ca, cb);
            pair.ForB.Reset(cb, ca);
            // Taken from the velocities before the step, as the solver has already changed the
            // current ones. If A moved at 5 m/s towards a resting B, A's side reads 5 m/s along
            // that direction and B's side the negative.
            var rel = ba.PreVelocity - bb.PreVelocity;
            pair.ForA.RelativeVelocity = rel;
            pair.ForB.RelativeVelocity = -rel;
            touchedContacts.Add(pair);
        }
        return pair;
    }

    /// <summary>
    /// Removes in constant time by moving the last entry into the gap, so the order of the list is
    /// not kept. Removing index 0 from P, Q, R leaves R, Q, with R's ActiveIndex set to 0.
    /// </summary>
    private static void RemoveActive(List<ContactPair> list, int i)
    {
        int last = list.Count - 1;
        var removed = list[i];
        if (i != last) { list[i] = list[last]; list[i].ActiveIndex = i; }
        list.RemoveAt(last);
        removed.ActiveIndex = -1;
    }

    /// <summary>
    /// Same swap with the last entry as for contacts, so callers that remove while looping must go
    /// backwards.
    /// </summary>
    private static void RemoveActive(List<TriggerPair> list, int i)
    {
        int last = list.Count - 1;
        var removed = list[i];
        if (i != last) { list[i] = list[last]; list[i].ActiveIndex = i; }
        list.RemoveAt(last);
        removed.ActiveIndex = -1;
    }

    /// <summary>A collider of <paramref name="obj"/> left the world: its contact pairs end without an exit.</summary>
    private void MarkLostContacts(SceneObject obj)
    {
        // Only flags the pairs. The next GatherContacts either finds a pair still touching and
        // clears the flag, or ends it without queuing an exit.
        for (int i = 0; i < activeContacts.Count; i++)
        {
            var p = activeContacts[i];
            if (p.A == obj || p.B == obj) p.Lost = true;
        }
    }

    // --- Triggers --------------------------------------------------------------------------------

    /// <summary>Called by the broad-phase filter, during the step, for a trigger and a collider that overlap.</summary>
    internal void RecordTrigger(Collider a, Collider b)
    {
        Collider trigger, other;
        // If only one is a trigger, it takes that role; if both are, the lower id does. Triggers 4
        // and 9 thus give 4 as the trigger in either argument order, and so one key.
        if (a.IsTrigger && (!b.IsTrigger || a.id < b.id)) { trigger = a; other = b; }
        else { trigger = b; other = a; }
        long key = PairKey(trigger.id, other.id);
        if (!triggerPairs.TryGetValue(key, out var pair))
        {
            pair = triggerPool.Count > 0 ? triggerPool.Pop() : new TriggerPair();
            pair.Key = key;
            pair.Trigger = trigger;
            pair.Other = other;
            pair.Inside = false;
            pair.Forgotten = false;
            pair.ActiveIndex = -1;
            triggerPairs.Add(key, pair);
        }
        // Several overlapping shapes of the same two colliders can report in one step; the stamp
        // lets the pair into the list once.
        if (pair.Stamp != stamp)
        {
            pair.Stamp = stamp;
            touchedTriggers.Add(pair);
        }
    }

    /// <summary>
    /// Runs after the step. Pairs recorded in it become enter or stay, then active pairs that were
    /// not recorded become either a stay or an exit.
    /// </summary>
    private void GatherTriggers()
    {
        for (int i = 0; i < touchedTriggers.Count; i++)
        {
            var pair = touchedTriggers[i];
            if (!pair.Inside)
            {
                pair.Inside = true;
                pair.ActiveIndex = activeTriggers.Count;
                activeTriggers.Add(pair);
                triggerEvents.Add((pair, PhysicsHook.TriggerEnter));
            }
            else
            {
                triggerEvents.Add((pair, PhysicsHook.TriggerStay));
            }
        }
        for (int i = activeTriggers.Count - 1; i >= 0; i--)
        {
            var pair = activeTriggers[i];
            if (pair.Stamp == stamp) continue;
            // The pair was not tested: when neither side can have moved (asleep or static) it is still inside.
            var bt = pair.Trigger.body;
            var bo = pair.Other.body;
            // A missing body fails this test, so such a pair falls through to the exit.
            if (bt != null && bo != null && !bt.Jb.Data.IsActive && !bo.Jb.Data.IsActive)
            {
                pair.Stamp = stamp;
                triggerEvents.Add((pair, PhysicsHook.TriggerStay));
                continue;
            }
            triggerEvents.Add((pair, PhysicsHook.TriggerExit));
            RemoveActive(activeTriggers, i);
            releasedTriggers.Add(pair);
        }
    }

    /// <summary>A collider left the world: its trigger pairs are dropped with no exit.</summary>
    private void ForgetContactsOf(Collider c)
    {
        // Drops the pairs at once instead of waiting for delivery, so the same two colliders can
        // start a fresh pair with an enter of its own.
        for (int i = activeTriggers.Count - 1; i >= 0; i--)
        {
            var p = activeTriggers[i];
            if (p.Trigger != c && p.Other != c) continue;
            p.Forgotten = true;
            RemoveActive(activeTriggers, i);
            triggerPairs.Remove(p.Key);
            // The pair may already be waiting for release, and a second entry would put the same
            // object into the pool twice.
            if (!releasedTriggers.Contains(p)) releasedTriggers.Add(p);
        }
        // Pairs touched in this step may have events queued, which DispatchEvents skips once they
        // are marked.
        foreach (var p in touchedTriggers)
            if (p.Trigger == c || p.Other == c) p.Forgotten = true;
    }

    // --- Delivery --------------------------------------------------------------------------------

    private void DispatchEvents()
    {
        // Deliver lets a ComponentException through, so the release of ended pairs sits in the
        // finally block and happens even when delivery is cut short.
        try
        {
            for (int i = 0; i < contactEvents.Count; i++)
            {
                var (pair, hook) = contactEvents[i];
                // A pair whose collider left the world before its turn is not reported; one that
                // leaves during the first side's hook is still reported to the other side.
                bool exit = hook == PhysicsHook.CollisionExit;
                if (!exit && (pair.ColA.body == null || pair.ColB.body == null)) continue;
                DeliverSide(pair.ColA, hook, pair.ForA, null);
                if (!exit && pair.ColB.body == null) continue;
                DeliverSide(pair.ColB, hook, pair.ForB, null);
            }
            for (int i = 0; i < triggerEvents.Count; i++)
            {
                var (pair, hook) = triggerEvents[i];
                if (pair.Forgotten) continue;
                DeliverSide(pair.Trigger, hook, null, pair.Other);
                // An exit still reaches the other side after its body is gone; enter and stay do
                // not.
                if (hook != PhysicsHook.TriggerExit && pair.Other.body == null) continue;
                DeliverSide(pair.Other, hook, null, pair.Trigger);
            }
            for (int i = 0; i < jointBreaks.Count; i++)
            {
                var (joint, force) = jointBreaks[i];
                // An earlier hook may have removed or rebuilt the constraint, so the queued break
                // is checked again before it takes effect.
                if (joint.joint == null || joint.broken) continue;
                // Set before the hook runs, because CreatePendingJoints skips broken joints and
                // would otherwise be free to build this one again.
                joint.broken = true;
                DestroyJitterJoint(joint);
                // The constraint is already gone when the hook runs, but the component is
                // destroyed only afterwards, so it can still receive the hook itself.
                Deliver(joint.SceneObject, PhysicsHook.JointBreak, null, null, force);
                SceneObject.Destroy(joint);
            }
        }
        finally
        {
            foreach (var p in releasedContacts)
            {
                // The counters go back to zero so that a reused pair starts with an enter and
                // cannot pass for one already touched.
                contactPairs.Remove(p.Key);
                p.PrevCount = 0;
                p.Count = 0;
                p.Stamp = 0;
                contactPool.Push(p);
            }
            releasedContacts.Clear();
            foreach (var p in releasedTriggers)
            {
                // The key of a forgotten pair was removed earlier and may by now belong to a newer
                // pair, which must stay.
                if (!p.Forgotten) triggerPairs.Remove(p.Key);
                p.Inside = false;
                p.Stamp = 0;
                p.Forgotten = false;
                triggerPool.Push(p);
            }
            releasedTriggers.Clear();
        }
    }

    /// <summary>Hands a hook to the collider's object and, for a collider on a child, to its rigid body's object too.</summary>
    private void DeliverSide(Collider self, PhysicsHook hook, Collision? collision, Collider? other)
    {
        var obj = self.SceneObject;
        // Read before the first delivery, so a hook that takes the collider out of the world does
        // not keep the rigid body's object from being told.
        var rbObj = self.body?.Component?.SceneObject;
        Deliver(obj, hook, collision, other);
        if (rbObj != null && rbObj != obj) Deliver(rbObj, hook, collision, other);
    }

    /// <summary>
    /// Calls one hook on each enabled component of an object that is active in the hierarchy. It
    /// walks a copy of the component list, so hooks may add or remove components meanwhile. The
    /// copy occupies start to end of the shared scratch list, which lets a nested call work beyond
    /// it.
    /// </summary>
    private void Deliver(SceneObject obj, PhysicsHook hook, Collision? collision, Collider? other, float breakForce = 0f)
    {
        if (!obj.ActiveInHierarchy) return;
        var scratch = hookScratch;
        int start = scratch.Count;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) scratch.Add(comps[i]);
        int end = scratch.Count;
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = scratch[i];
                // Checked just before each call, since the hook of an earlier component may have
                // disabled this one.
                if (!c.IsActiveAndEnabled) continue;
                long mark = engine.WatchMark();
                try
                {
                    switch (hook)
                    {
                        case PhysicsHook.CollisionEnter: c.CallOnCollisionEnter(collision!); break;
                        case PhysicsHook.CollisionStay: c.CallOnCollisionStay(collision!); break;
                        case PhysicsHook.CollisionExit: c.CallOnCollisionExit(collision!); break;
                        case PhysicsHook.TriggerEnter: c.CallOnTriggerEnter(other!); break;
                        case PhysicsHook.TriggerStay: c.CallOnTriggerStay(other!); break;
                        case PhysicsHook.TriggerExit: c.CallOnTriggerExit(other!); break;
                        default: c.CallOnJointBreak(breakForce); break;
                    }
                }
                catch (Exception e) when (e is not ComponentException) { engine.ReportError(c, e); }
                // Also reached after a reported error, but not when a ComponentException leaves
                // the method.
                engine.WatchTell(c, HookNames[(int)hook], mark);
            }
        }
        finally
        {
            // Removes just this call's range, even on an exception, so the entries of an outer
            // delivery keep their positions.
            scratch.RemoveRange(start, end - start);
        }
    }

    // --- Joints ----------------------------------------------------------------------------------

    internal void AddJoint(HingeJoint j)
    {
        // Only registers the joint; the constraint is made by CreatePendingJoints. Clearing broken
        // makes a joint that broke before eligible again.
        if (disposed) return;
        if (!joints.Contains(j)) joints.Add(j);
        j.broken = false;
        jointsPending = true;
    }

    internal void RemoveJoint(HingeJoint j)
    {
        DestroyJitterJoint(j);
        joints.Remove(j);
    }

    /// <summary>
    /// Settings are applied by rebuilding: the constraint is dropped here and created again from
    /// the component's current values.
    /// </summary>
    internal void MarkJointChanged(HingeJoint j)
    {
        if (disposed || !joints.Contains(j)) return;
        DestroyJitterJoint(j);
        jointsPending = true;
    }

    private void DestroyJitterJoint(HingeJoint j)
    {
        var jj = j.joint;
        // The fields are cleared before the check, so after disposal the component lets go of its
        // references without a call into the world.
        j.joint = null;
        j.ownBody = j.otherBody = null;
        if (jj == null || disposed) return;
        jj.Remove();
    }

    /// <summary>
    /// Removes the constraints attached to this body on either end, and leaves the joints
    /// registered so they are rebuilt once both bodies exist.
    /// </summary>
    private void DetachJointsOf(PhysicsBody pb)
    {
        foreach (var j in joints)
        {
            if (j.joint == null || (j.ownBody != pb && j.otherBody != pb)) continue;
            DestroyJitterJoint(j);
            jointsPending = true;
        }
    }

    private void CreatePendingJoints()
    {
        // Cleared before the loop because a joint whose body is still missing sets it again, which
        // asks for another attempt.
        jointsPending = false;
        foreach (var j in joints)
        {
            if (j.joint != null || j.broken || !j.IsActiveAndEnabled) continue;
            var own = j.SceneObject.GetComponent<Rigidbody>()?.body;
            if (own == null) { jointsPending = true; continue; }
            PhysicsBody? other = null;
            if (j.ConnectedBody != null)
            {
                other = j.ConnectedBody.body;
                if (other == null) { jointsPending = true; continue; }
            }
            var t = j.Transform;
            var center = t.TransformPoint(j.Anchor);
            var axis = t.TransformDirection(j.Axis);
            // An axis shorter than about 1e-6 has no usable direction, so the object's right axis
            // stands in.
            if (axis.LengthSquared() < 1e-12f) axis = t.Right;
            // The limits may be given in either order: 45 and -45 still give the range from -45 to
            // 45 degrees.
            var limit = j.UseLimits
                ? Jitter2.Dynamics.Constraints.AngularLimit.FromDegree(MathF.Min(j.Limits.Min, j.Limits.Max), MathF.Max(j.Limits.Min, j.Limits.Max))
                : Jitter2.Dynamics.Constraints.AngularLimit.Full;
            var drive = j.UseMotor ? Jitter2.Dynamics.Constraints.JointDrive.Motor : Jitter2.Dynamics.Constraints.JointDrive.None;
            // Without a connected body, the hinge is fixed to the world's null body. Anchor and
            // axis are world-space values taken from the transform at this moment.
            j.joint = new Jitter2.Dynamics.Constraints.HingeJoint(world, other?.Jb ?? world.NullBody, own.Jb, center.ToJ(), axis.ToJ(), limit, drive);
            j.ownBody = own;
            j.otherBody = other;
            j.ApplyMotor();
            // A sleeping body would not react to the new hinge or its motor, so it is woken.
            own.Jb.SetActivationState(true);
        }
    }

    private void CheckJoints(float dt)
    {
        for (int i = 0; i < joints.Count; i++)
        {
            var j = joints[i];
            var jj = j.joint;
            if (jj == null) continue;
            // An impulse divided by its duration gives the mean force: 5 N·s over 0.02 s is 250 N.
            // So dt must be the non-zero time over which the impulses were built up.
            var force = jj.BallSocket.Impulse.ToV() / dt;
            var torque = jj.HingeAngle.Impulse.ToV() / dt;
            j.CurrentForce = force;
            j.CurrentTorque = torque;
            float f = force.Length();
            // Only queued here; DispatchEvents does the breaking. The recorded value is the linear
            // force, even when the torque was what passed its limit.
            if (f > j.BreakForce || torque.Length() > j.BreakTorque) jointBreaks.Add((j, f));
        }
    }
}
