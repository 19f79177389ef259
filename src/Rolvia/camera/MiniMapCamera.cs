using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// A second camera straight above the ball that turns with the view, so the top of the minimap is
/// always where the player looks.
/// </summary>
public sealed class MiniMapCamera : Component
{
    public const string PivotName = "CameraPivot";

    public Camera? cam;
    public Vector3 followTarget;
    public Vector3 offset = new(0, 100, 0);
    public Transform? cameraPivot;

    protected override void Start()
    {
        cam = GetComponent<Camera>();
        var ball = BallSwitcher.currentBallObject;
        if (SceneObject.IsAlive(ball)) followTarget = ball!.Transform.Position;
        offset = new Vector3(0, 100, 0);
        cameraPivot = SceneObject.Find(PivotName)?.Transform;
    }

    protected override void FixedUpdate()
    {
        var ball = BallSwitcher.currentBallObject;
        if (SceneObject.IsAlive(ball)) followTarget = ball!.Transform.Position;
        Transform.Position = followTarget + offset;
    }

    protected override void Update()
    {
        float yaw = cameraPivot != null ? cameraPivot.EulerAngles.Y : 0f;
        Transform.Rotation = MathUtil.Euler(90f, yaw, 0f);
    }
}
