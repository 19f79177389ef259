using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// Turns the two steering axes into a world direction by the current view direction, every frame,
/// and pushes the active ball with it every physics step. The last vector of a frame is applied on
/// every step until the next frame.
/// </summary>
public sealed class BallMotor : Component
{
    public GameInputController? controller;
    public Vector3 move;
    public Vector3 newMove;
    public bool isOpen45DegreeMode;

    private static readonly Quaternion Turn45 = MathUtil.Euler(0f, 45f, 0f);

    protected override void Start() => isOpen45DegreeMode = Prefs.GetInt(PrefsKeys.GhostMode) == PlayMode.FortyFive;

    protected override void Update()
    {
        if (controller == null) return;
        float h = controller.GetAxis(GE.Axis.horizontal);
        float v = controller.GetAxis(GE.Axis.vertical);
        move = MapAxes(CameraPivot.cameraDirection, h, v, controller.IsKeyboard);
        newMove = isOpen45DegreeMode ? Vector3.Transform(move, Turn45) : move;
    }

    protected override void FixedUpdate()
    {
        if (!LevelStatus.canMove) return;
        var ballObject = BallSwitcher.currentBallObject;
        if (!SceneObject.IsAlive(ballObject)) return;
        ballObject!.GetComponent<Ball>()?.Move(newMove);
    }

    /// <summary>World directions of the vertical and the horizontal axis for a view direction.</summary>
    public static (Vector3 vertical, Vector3 horizontal) AxisDirections(GE.Direction view) => view switch
    {
        GE.Direction.Shouth => (-Vector3.UnitZ, -Vector3.UnitX),
        GE.Direction.East => (-Vector3.UnitX, Vector3.UnitZ),
        GE.Direction.West => (Vector3.UnitX, -Vector3.UnitZ),
        _ => (Vector3.UnitZ, Vector3.UnitX),
    };

    /// <summary>
    /// The move vector for axes h and v seen from <paramref name="view"/>. Keys give -1, 0 or 1 per
    /// axis, so the keyboard vector is half normalised: one key is 1 long, a diagonal 1.20711 rather
    /// than 1.41421. Touch vectors keep the length their controller gave.
    /// </summary>
    public static Vector3 MapAxes(GE.Direction view, float h, float v, bool keyboard)
    {
        var (V, H) = AxisDirections(view);
        var s = V * v + H * h;
        if (!keyboard) return s;
        var n = s.LengthSquared() > 0f ? Vector3.Normalize(s) : Vector3.Zero;
        return 0.5f * n + 0.5f * s;
    }
}
