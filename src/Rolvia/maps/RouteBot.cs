using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Hosting;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>How a route bot's run ended.</summary>
public sealed record RouteBotRun(bool Arrived, float Seconds, int LivesLeft, int LivesLost, int At, int Length, Vector3 Ball)
{
    public override string ToString() => FormattableString.Invariant(
        $"{(Arrived ? "arrived" : "did not arrive")} after {Seconds:0.0} s, {LivesLost} lives lost, {LivesLeft} left, route point {At} of {Length}, ball at ({Ball.X:0.0}, {Ball.Y:0.0}, {Ball.Z:0.0})");
}

/// <summary>
/// Plays a built-in course in a headless game the way a player does: through the keyboard, holding
/// the arrow keys that push the ball's velocity toward a point a little way along the course's route
/// at the speed the route asks there, and turning the view a quarter at a time to face the way the
/// road goes. It reads the ball and acts on what it sees each frame, so a course that changes under
/// it (a moved piece, a stronger wind) changes what it does; it is never a replay. Ball changes come
/// from rolling over the pads the route crosses. After a lost life it picks the route up again from
/// where the ball was put back.
/// </summary>
public sealed class RouteBot
{
    /// <summary>Game seconds after which a run counts as stuck.</summary>
    public const float GiveUpSeconds = 15 * 60;

    private readonly HeadlessHost host;
    private readonly (Vector3 p, float speed)[] route;
    private readonly float skew;
    private readonly HashSet<KeyCode> held = new();
    private int at;
    private int turnCooldown;
    private bool relocate;

    /// <param name="skewDegrees">Turns every steering wish by this much to the left: a bot with an unsteady hand.</param>
    public RouteBot(HeadlessHost host, CourseRoute route, float skewDegrees = 0)
    {
        this.host = host;
        this.route = route.Points;
        skew = skewDegrees * MathF.PI / 180f;
    }

    /// <summary>The route point the ball has reached.</summary>
    public int At => at;
    public int Length => route.Length;

    /// <summary>Opens built-in course <paramref name="level"/> as the level selection would, and plays it to its end.</summary>
    public static RouteBotRun Play(HeadlessHost host, int level, bool easy, float skewDegrees = 0, Action<string>? trace = null)
    {
        var scene = GameBoot.FirstScene(host.Engine, level: level, easy: easy)
            ?? throw new InvalidOperationException($"course {level} cannot be opened");
        var route = CourseRoute.Load(MapPaths.BuiltInLevel(level, easy))
            ?? throw new InvalidOperationException($"course {level} has no route");
        host.Load(scene);
        host.Frames(2);
        return new RouteBot(host, route, skewDegrees) { Trace = trace }.PlayToTheEnd();
    }

    /// <summary>Plays a course in a headless game of its own, with fresh preferences and a throwaway data folder.</summary>
    public static RouteBotRun PlayAlone(int level, bool easy, Action<string>? trace = null)
    {
        bool console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        using var host = new HeadlessHost();
        try
        {
            Prefs.DeleteAll();
            GameBoot.Install(host.Engine);
            return Play(host, level, easy, trace: trace);
        }
        finally
        {
            // Before the host goes: its data folder must not come back for these preferences.
            ClassState.ResetAll();
            Prefs.DeleteAll();
            Log.WriteToConsole = console;
        }
    }

    /// <summary>Steers from the start of the current life until the course's end panel shows, the game is over or the bot gives up.</summary>
    public RouteBotRun PlayToTheEnd()
    {
        int frames = (int)(GiveUpSeconds / HeadlessHost.DefaultFrame);
        var level = CurrentLevel();
        int lost = 0;
        bool Ended(LevelStatus? l) => l != null && (l.Result!.ActiveSelf || l.CalculateScore!.ActiveSelf);
        for (int frame = 0; frame < frames && !Ended(level) && !LevelStatus.isGameOver; frame++)
        {
            if (LevelStatus.canMove && !Destination.isInDestination && SceneObject.IsAlive(BallSwitcher.currentBallObject)) Steer();
            else Release();
            host.Frames(1);
            var now = CurrentLevel();
            if (now != level && now != null)
            {
                // The scene was built again after a fall: the ball waits at a save point behind us.
                lost++;
                level = now;
                Release();
                relocate = true;
            }
        }
        Release();
        bool arrived = Ended(level);
        host.Frames(2);
        // The level's clock stops at the destination; it counts hundredths, one a physics step.
        float seconds = LevelStatus.levelFullTimeMS / 100f;
        var ball = SceneObject.IsAlive(BallSwitcher.currentBallObject) ? BallSwitcher.currentBallObject!.Transform.Position : Vector3.Zero;
        return new RouteBotRun(arrived, seconds, LevelStatus.life, lost, at, route.Length, ball);
    }

    private static LevelStatus? CurrentLevel() => SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>();

    /// <summary>One frame's keys.</summary>
    public void Steer()
    {
        var ball = BallSwitcher.currentBallObject!;
        var pos = ball.Transform.Position;
        var body = ball.GetComponent<Rigidbody>();
        var vel = body?.Velocity ?? Vector3.Zero;
        if (relocate) { Relocate(pos); relocate = false; }
        Advance(pos);

        // Look further ahead the faster the ball goes, and aim at the slowest speed asked for
        // between here and there, so it brakes before a bend rather than in it.
        float flatSpeed = Flat(vel).Length();
        int ahead = Math.Min(at + 2 + (int)(flatSpeed * 0.5f / 0.5f), route.Length - 1);
        float aim = float.MaxValue;
        for (int i = at; i <= Math.Min(at + 2 + (int)(flatSpeed * 2f / 0.5f), route.Length - 1); i++) aim = MathF.Min(aim, route[i].speed);
        var to = Flat(route[ahead].p - pos);
        var dir = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) : Vector3.Zero;

        // Off the line: pull back toward it, harder the further out.
        var near = route[at].p;
        var next = route[Math.Min(at + 1, route.Length - 1)].p;
        var tangent = Flat(next - near);
        tangent = tangent.LengthSquared() > 1e-6f ? Vector3.Normalize(tangent) : dir;
        var off = Flat(pos - near);
        var lateral = off - Vector3.Dot(off, tangent) * tangent;

        var pull = lateral * 1.5f;
        if (pull.Length() > 3f) pull = Vector3.Normalize(pull) * 3f;
        var want = dir * aim - pull;
        if (skew != 0) want = Vector3.Transform(want, Quaternion.CreateFromAxisAngle(Vector3.UnitY, skew));
        var e = want - Flat(vel);

        var (vertical, horizontal) = BallMotor.AxisDirections(CameraPivot.cameraDirection);
        float v = Vector3.Dot(e, vertical), h = Vector3.Dot(e, horizontal);
        const float deadBand = 0.3f;
        Key(StaticSettings.upKey, v > deadBand);
        Key(StaticSettings.downKey, v < -deadBand);
        Key(StaticSettings.rightKey, h > deadBand);
        Key(StaticSettings.leftKey, h < -deadBand);
        TurnView(tangent);
        if (Trace != null && (++traced % 25) == 0)
            Trace(FormattableString.Invariant($"at {at} pos ({pos.X:0.00},{pos.Y:0.00},{pos.Z:0.00}) vel ({vel.X:0.0},{vel.Y:0.0},{vel.Z:0.0}) want ({want.X:0.0},{want.Z:0.0}) view {CameraPivot.cameraDirection} keys {string.Join('+', held)}"));
    }

    /// <summary>Where a run's steering is written, a line every quarter second, to see why a bot went wrong.</summary>
    public Action<string>? Trace { get; set; }
    private int traced;

    /// <summary>Moves along the route to the nearest point a little way ahead, in three dimensions so a deck above or below is not mistaken for this one.</summary>
    private void Advance(Vector3 pos)
    {
        int best = at;
        float bestD = Vector3.DistanceSquared(route[at].p, pos);
        for (int i = at + 1; i < Math.Min(at + 40, route.Length); i++)
        {
            float d = Vector3.DistanceSquared(route[i].p, pos);
            if (d < bestD) { bestD = d; best = i; }
        }
        at = best;
    }

    /// <summary>After a lost life: the nearest route point behind the furthest one reached.</summary>
    private void Relocate(Vector3 pos)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i <= at; i++)
        {
            float d = Vector3.DistanceSquared(route[i].p, pos);
            if (d < bestD) { bestD = d; best = i; }
        }
        at = best;
    }

    /// <summary>Faces the view the way the road goes once the road has settled on a new quarter, as a player turns after a bend.</summary>
    private void TurnView(Vector3 tangent)
    {
        Key(StaticSettings.turnLeftKey, false);
        Key(StaticSettings.turnRightKey, false);
        if (turnCooldown > 0) { turnCooldown--; return; }
        if (!LevelStatus.canCameraRotate) return;
        var want = QuarterOf(tangent);
        // Only when the road keeps that heading for a few units ahead.
        for (int i = at; i < Math.Min(at + 8, route.Length - 1); i++)
            if (QuarterOf(Flat(route[i + 1].p - route[i].p)) != want) return;
        var now = CameraPivot.cameraDirection;
        if (want == now) return;
        int from = CameraPivot.YawOf(now, false), to = CameraPivot.YawOf(want, false);
        // A clockwise turn takes the yaw down by a quarter.
        bool clockwise = ((from - to) % 360 + 360) % 360 == 90;
        Key(clockwise ? StaticSettings.turnLeftKey : StaticSettings.turnRightKey, true);
        turnCooldown = 30;
    }

    /// <summary>The view direction whose forward axis lies nearest <paramref name="d"/>.</summary>
    private static GE.Direction QuarterOf(Vector3 d)
    {
        GE.Direction best = GE.Direction.North;
        float bestDot = float.MinValue;
        foreach (var q in new[] { GE.Direction.North, GE.Direction.West, GE.Direction.Shouth, GE.Direction.East })
        {
            float dot = Vector3.Dot(BallMotor.AxisDirections(q).vertical, d);
            if (dot > bestDot) { bestDot = dot; best = q; }
        }
        return best;
    }

    /// <summary>Lets go of every key.</summary>
    public void Release()
    {
        foreach (var k in held.ToArray()) Key(k, false);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private void Key(KeyCode key, bool down)
    {
        if (down && held.Add(key)) host.Input.KeyDown(key);
        else if (!down && held.Remove(key)) host.Input.KeyUp(key);
    }
}
