using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Makes a moving carrier (a moving road, a turntable) take what rests on it along. Friction alone
/// would not: a ball rolling freely picks up only 2/7 of a surface's change of speed and rolls off
/// the back of a road that sets off. So every physics step each body resting on the carrier gets the
/// change in the carrier's velocity at the point where that body is, and its motion relative to the
/// deck (its own rolling, the player's steering) is kept as it was. Runs after the component that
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

    protected override void FixedUpdate()
    {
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
        var body = collision.Rigidbody;
        if (body == null || body.IsKinematic) return;
        bool resting = false;
        foreach (var c in collision.Contacts)
            if (-c.Normal.Y >= RestingNormal) { resting = true; break; }
        if (!resting) return;
        for (int i = 0; i < count; i++)
            if (riders[i] == body) { touched[i] = true; return; }
        if (count == Capacity) return;
        riders[count] = body;
        // A newcomer already moves as it landed; from now on it gets the deck's changes.
        given[count] = PointVelocity(body.WorldCenterOfMass);
        touched[count] = true;
        count++;
    }

    /// <summary>The velocity the carrier had in the last step at a world point.</summary>
    private Vector3 PointVelocity(Vector3 p)
    {
        var body = GetComponent<Rigidbody>();
        return body != null ? body.GetPointVelocity(p) : Vector3.Zero;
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
