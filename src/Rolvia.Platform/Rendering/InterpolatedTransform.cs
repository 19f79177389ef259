using System.Numerics;

namespace Rolvia.Platform.Rendering;

/// <summary>
/// For an object moved in physics steps (a rolling ball, the camera pivot that follows it): it is
/// drawn, with everything under it, at its pose between the last two steps, so motion is even at any
/// frame rate although steps (100 a second) and frames do not line up. Only drawing sees that pose;
/// game logic keeps reading the stepped transform. A pose set between steps (a teleport, a turn made
/// in a frame update) is drawn as it is.
/// </summary>
public sealed class InterpolatedTransform : Component
{
    private RenderWorld? world;
    private Vector3 previousPosition, lastPosition;
    private Quaternion previousRotation = Quaternion.Identity, lastRotation = Quaternion.Identity;
    private bool recorded;

    /// <summary>Interpolates the position only; the rotation is drawn as it is now.</summary>
    public bool PositionOnly { get; set; }
    /// <summary>A jump longer than this between two steps is a teleport: it is not smoothed.</summary>
    public float TeleportDistance { get; set; } = 3f;

    /// <summary>Maps the stepped world pose of this object's subtree to the drawn one (identity when not smoothing).</summary>
    public Matrix4x4 Delta { get; private set; } = Matrix4x4.Identity;

    protected override void OnEnable()
    {
        world = RenderWorld.Of(SceneObject.Engine);
        world.Register(this);
        Transform.Interpolation = this;
        recorded = false;
        Delta = Matrix4x4.Identity;
    }

    protected override void OnDisable()
    {
        world?.Unregister(this);
        world = null;
        if (Transform.Interpolation == this) Transform.Interpolation = null;
        Delta = Matrix4x4.Identity;
    }

    /// <summary>After each physics step: the pose the step left.</summary>
    internal void RecordStep()
    {
        var p = Transform.Position;
        var q = Transform.Rotation;
        if (!recorded || Vector3.DistanceSquared(p, lastPosition) > TeleportDistance * TeleportDistance)
        {
            previousPosition = p; previousRotation = q;
        }
        else
        {
            previousPosition = lastPosition; previousRotation = lastRotation;
        }
        lastPosition = p; lastRotation = q;
        recorded = true;
    }

    /// <summary>Before drawing: the pose a share <paramref name="fraction"/> of the way from the step before last to the last.</summary>
    internal void PrepareDraw(float fraction)
    {
        var p = Transform.Position;
        var q = Transform.Rotation;
        bool stepped = recorded && p == lastPosition && (PositionOnly || q == lastRotation);
        if (!stepped) { Delta = Matrix4x4.Identity; return; }
        var drawnPosition = Vector3.Lerp(previousPosition, lastPosition, fraction);
        var drawnRotation = PositionOnly ? q : Quaternion.Slerp(previousRotation, lastRotation, fraction);
        // World matrices are row-vector: undo the stepped rotation and position, apply the drawn ones.
        Delta = Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(q))
            * Matrix4x4.CreateFromQuaternion(drawnRotation) * Matrix4x4.CreateTranslation(drawnPosition);
    }

    /// <summary>The drawn position (the stepped one when not smoothing).</summary>
    public Vector3 DrawnPosition => Vector3.Transform(Transform.Position, Delta);
}
