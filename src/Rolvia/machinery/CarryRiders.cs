using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Makes a moving carrier (a moving road, a turntable) take what rests on it along. Friction alone
/// would not: a ball rolling freely picks up only 2/7 of a surface's change of speed and rolls off
/// the back of a road that sets off. So every physics step each body resting on the carrier gets the
/// change in the carrier's velocity at the point where that body is, and its motion relative to the
/// deck (its own rolling, the player's steering) is kept as it was; its drag acts relative to the deck. Runs after the component that
/// moves the carrier, which is added before it.
/// </summary>
public sealed class CarryRiders : Component
{
    /// <summary>Riders followed at once; a carrier seldom holds more than the ball and a crate or two.</summary>
    public const int Capacity = 8;
    /// <summary>A contact whose normal points at least this much up from the deck holds a rider.</summary>
    public const float RestingNormal = 0.5f;

    private readonly Rigidbody?[] riders = new Rigidbody?[Capacity];
    private readonly Vector3[] given = new Vector3[Capacity];
    private readonly bool[] touched = new bool[Capacity];
    private int count;
    private Vector3 lastPosition;
    private Quaternion lastRotation = Quaternion.Identity;
    private bool started;
    private Rigidbody? body;
    // The carrier's motion in the step before the last: what a body found resting on it had been
    // moving with, had it ridden all along.
    private Vector3 earlierLinear, earlierAngular, earlierCentre;
    private Vector3 lastLinear, lastAngular, lastCentre;

    /// <summary>Set by the component that moves the carrier: it calls <see cref="Carry"/> right after each move.</summary>
    public bool drivenByMover;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (!drivenByMover) Carry();
    }

    /// <summary>Hands this step's change of the deck's motion to its riders; call it after the deck was moved for the step.</summary>
    public void Carry()
    {
        earlierLinear = lastLinear;
        earlierAngular = lastAngular;
        earlierCentre = lastCentre;
        if (body != null)
        {
            lastLinear = body.Velocity;
            lastAngular = body.AngularVelocity;
            lastCentre = body.WorldCenterOfMass;
        }
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (!started)
        {
            lastPosition = position;
            lastRotation = rotation;
            started = true;
            return;
        }
        float dt = Time.FixedDeltaTime;
        // The carrier's motion over the coming step, as the physics will drive it: from last pose to this one.
        var turn = rotation * Quaternion.Conjugate(lastRotation);
        for (int i = 0; i < count; i++)
        {
            var r = riders[i]!;
            var p = r.WorldCenterOfMass;
            var moved = position + Vector3.Transform(p - lastPosition, turn);
            var v = (moved - p) / dt;
            var change = v - given[i];
            // The body's drag works against the world, so on a moving deck it would slowly pull the
            // body back off; give back what it takes of the deck's share, so drag acts relative to the deck.
            float d = Math.Clamp(r.Drag * dt, 0f, 0.5f);
            change += v * (d / (1f - d));
            if (change.LengthSquared() > 1e-12f) r.AddForce(change, ForceMode.VelocityChange);
            given[i] = v;
        }
        lastPosition = position;
        lastRotation = rotation;
        // Riders not seen in the last step's contacts have left: they keep what they were given.
        for (int i = count - 1; i >= 0; i--)
        {
            if (touched[i]) { touched[i] = false; continue; }
            RemoveAt(i);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => Note(collision);
    protected override void OnCollisionStay(Collision collision) => Note(collision);

    private void Note(Collision collision)
    {
        var rider = collision.Rigidbody;
        if (rider == null || rider.IsKinematic) return;
        bool resting = false;
        foreach (var c in collision.Contacts)
            if (-c.Normal.Y >= RestingNormal) { resting = true; break; }
        if (!resting) return;
        for (int i = 0; i < count; i++)
            if (riders[i] == rider) { touched[i] = true; return; }
        if (count == Capacity) return;
        riders[count] = rider;
        // A newcomer gets the deck's changes from the step before it was seen: one resting on a deck
        // that has just set off is taken along, one that lands on a moving deck keeps how it landed.
        given[count] = earlierLinear + Vector3.Cross(earlierAngular, rider.WorldCenterOfMass - earlierCentre);
        touched[count] = true;
        count++;
    }

    private void RemoveAt(int i)
    {
        count--;
        riders[i] = riders[count];
        given[i] = given[count];
        touched[i] = touched[count];
        riders[count] = null;
    }

    /// <summary>Bodies riding the carrier now.</summary>
    public int RiderCount => count;
}
