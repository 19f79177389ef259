using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The view: a pivot that follows the ball with a lag, its child camera looking at a point a little
/// ahead of that lag. It turns only in quarter turns (offset by 45 degrees in the 45-degree mode), can
/// be raised into an overlook, widens the field of view with speed and shakes after explosions. The
/// quarter turn in effect is <see cref="cameraDirection"/>, by which the motor maps the steering axes.
/// </summary>
public sealed class CameraPivot : Component
{
    /// <summary>The view direction; decides how the steering axes map onto the ground.</summary>
    public static GE.Direction cameraDirection = GE.Direction.North;
    /// <summary>A shake is requested or running.</summary>
    public static bool shakeSwitch;

    public Camera? cam;
    public Transform? camTrans;
    public Vector3 followTarget;
    public Vector3 followRotationTarget;
    public Vector3 offset;
    public Vector3 maxOffset = new(0, 9, 0);
    public bool upOffset, downOffset;
    public int currentAngle;
    public float tempAngle;
    public Quaternion? targetAngel;
    public float shake = 0.75f;
    public float setShake;
    public bool isReadyToShake = true;
    public GameInputController? controller;
    public bool isOpen45DegreeMode;
    public bool isOpenJumpBallMode;

    /// <summary>Seeded, so a replayed run shakes the same way.</summary>
    private readonly Random shakeRandom = new(20240611);

    /// <summary>The four view yaws of a mode, by <see cref="GE.Direction"/>.</summary>
    public static int YawOf(GE.Direction d, bool fortyFive) => d switch
    {
        GE.Direction.West => 90,
        GE.Direction.Shouth => 180,
        GE.Direction.East => 270,
        _ => 0,
    } + (fortyFive ? 45 : 0);

    public static GE.Direction DirectionOf(int yaw) => yaw switch
    {
        90 or 135 => GE.Direction.West,
        180 or 225 => GE.Direction.Shouth,
        270 or 315 => GE.Direction.East,
        _ => GE.Direction.North,
    };

    protected override void Start()
    {
        int mode = Prefs.GetInt(PrefsKeys.GhostMode);
        isOpen45DegreeMode = mode == PlayMode.FortyFive;
        isOpenJumpBallMode = mode == PlayMode.Bounce;
        cam ??= GetComponentInChildren<Camera>();
        camTrans = cam?.Transform;
        var ball = BallSwitcher.currentBallObject;
        if (SceneObject.IsAlive(ball)) followTarget = followRotationTarget = ball!.Transform.Position;
        maxOffset = new Vector3(0, 9, 0);
        setShake = shake;
        if (isOpen45DegreeMode) SetToSavePointRotation(GE.Direction.North);
    }

    /// <summary>Faces <paramref name="direction"/> at once, without the turning animation.</summary>
    public void SetToSavePointRotation(GE.Direction direction)
    {
        cameraDirection = direction;
        currentAngle = YawOf(direction, isOpen45DegreeMode);
        Transform.Rotation = MathUtil.Euler(0, currentAngle, 0);
    }

    /// <summary>Starts a quarter turn; a turn already under way continues from its new yaw.</summary>
    public void SetCameraRotateTarget(GE.RotationDirection direction)
    {
        int a;
        if (direction == GE.RotationDirection.anticlockwise)
            a = cameraDirection == GE.Direction.East ? (isOpen45DegreeMode ? 45 : 0) : currentAngle + 90;
        else
            a = cameraDirection == GE.Direction.North ? (isOpen45DegreeMode ? 315 : 270) : currentAngle - 90;
        tempAngle = a;
        targetAngel = MathUtil.Euler(0, a, 0);
        currentAngle = a;
        cameraDirection = DirectionOf(a);
    }

    protected override void FixedUpdate()
    {
        var ball = BallSwitcher.currentBallObject;
        var p = SceneObject.IsAlive(ball) ? ball!.Transform.Position : followTarget;

        followTarget = 0.06f * p + 0.94f * followTarget;
        followRotationTarget = 0.3f * p + 0.7f * followTarget;
        Transform.Position = followTarget + offset;

        if (camTrans != null)
        {
            camTrans.LookAt(followRotationTarget);
            var e = camTrans.LocalEulerAngles;
            if (e.X > 90f) camTrans.LocalEulerAngles = new Vector3(0, e.Y, 0);
        }

        if (cam != null)
        {
            if (isOpenJumpBallMode) cam.FieldOfView = 55f;
            float fov = 0.01f * (50f + 0.15f * Ball.ballVelocity) + 0.99f * cam.FieldOfView;
            cam.FieldOfView = fov >= 90f ? 90f : fov;
        }

        float dt = Time.FixedDeltaTime;
        if (upOffset)
        {
            offset = Vector3.Lerp(offset, maxOffset, Math.Clamp(4f * dt, 0f, 1f));
            if (MathF.Abs(offset.Y - maxOffset.Y) < 0.03f) { offset = maxOffset; upOffset = false; }
        }
        if (downOffset)
        {
            offset = Vector3.Lerp(offset, Vector3.Zero, Math.Clamp(4f * dt, 0f, 1f));
            if (offset.Y < 0.03f) { offset = Vector3.Zero; downOffset = false; }
        }

        if (shakeSwitch)
        {
            if (isReadyToShake) { shake = setShake; isReadyToShake = false; }
            var pos = Transform.Position;
            pos.X += (float)shakeRandom.NextDouble() * 2f * shake - shake;
            pos.Y += (float)shakeRandom.NextDouble() * shake - shake;
            Transform.Position = pos;
            shake /= 1.1f;
            if (shake < 0.05f) { isReadyToShake = true; shake = 0f; shakeSwitch = false; }
        }
    }

    protected override void Update()
    {
        if (LevelStatus.canCameraRotate)
        {
            if (controller != null && !controller.IsKeyboard)
            {
                // The touch buttons are labelled as the player sees the scene turn, the opposite of the view's turn.
                if (RightButtonFunction.isClickClockwiseButton)
                {
                    SetCameraRotateTarget(GE.RotationDirection.anticlockwise);
                    RightButtonFunction.isClickClockwiseButton = false;
                }
                else if (RightButtonFunction.isClickAnticlockwiseButton)
                {
                    SetCameraRotateTarget(GE.RotationDirection.clockwise);
                    RightButtonFunction.isClickAnticlockwiseButton = false;
                }
            }
            else if (controller != null)
            {
                if (controller.IsCameraRotate(GE.RotationDirection.clockwise)) SetCameraRotateTarget(GE.RotationDirection.clockwise);
                else if (controller.IsCameraRotate(GE.RotationDirection.anticlockwise)) SetCameraRotateTarget(GE.RotationDirection.anticlockwise);
            }

            if (targetAngel is { } target)
            {
                var q = Quaternion.Slerp(Transform.Rotation, target, Math.Clamp(5f * Time.DeltaTime, 0f, 1f));
                Transform.Rotation = MathUtil.Angle(q, target) < 0.001f ? target : q;
            }
        }

        if (controller == null) return;
        if (controller.IsCameraRise()) { upOffset = true; downOffset = false; }
        if (controller.IsCameraRiseEnd()) { upOffset = false; downOffset = true; }
    }
}
