using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Hosting;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>How a route bot's run ended; <paramref name="LostAt"/> the route points where it lost its lives.</summary>
public sealed record RouteBotRun(bool Arrived, float Seconds, int LivesLeft, int LivesLost, int At, int Length, Vector3 Ball, IReadOnlyList<int> LostAt)
{
    /// <summary>
    /// The level clock's seconds when the ball first passed each save point, in the course's order
    /// (NaN for one never passed): what a life lost just before the next one costs.
    /// </summary>
    public float[] SavePointSeconds { get; init; } = [];

    /// <summary>Seconds from the start to the first save point, between save points, and from the last to the destination.</summary>
    public IEnumerable<float> Spacing()
    {
        float last = 0;
        foreach (var t in SavePointSeconds.Append(Seconds))
        {
            yield return t - last;
            last = t;
        }
    }

    public override string ToString() => FormattableString.Invariant(
        $"{(Arrived ? "arrived" : "did not arrive")} after {Seconds:0.0} s, {LivesLost} lives lost{(LostAt.Count > 0 ? " (at route points " + string.Join(", ", LostAt) + ")" : "")}, {LivesLeft} left, route point {At} of {Length}, ball at ({Ball.X:0.0}, {Ball.Y:0.0}, {Ball.Z:0.0})");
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
    private readonly RouteCarrier[] carriers;
    private readonly float skew;
    private RouteMachinery? machinery;
    /// <summary>The laser door the bot has set off through, so it does not stop inside it.</summary>
    private RouteMachinery.Door? committed;
    /// <summary>The moving road the bot is stepping onto or off: once set off it does not turn back.</summary>
    private RouteMachinery.Ride? boarding, leaving;
    /// <summary>The sweeper whose circle the bot has entered.</summary>
    private RouteMachinery.Sweep? crossing;
    private readonly HashSet<KeyCode> held = new();
    private int at;
    private readonly int[] saveAt;
    private readonly float[] savedAt;
    private int turnCooldown;
    private bool relocate;

    private readonly bool seesMachinery;

    /// <param name="skewDegrees">Turns every steering wish by this much to the left: a bot with an unsteady hand.</param>
    /// <param name="seesMachinery">False for a bot blind to doors, moving roads, sweepers and keys: it only follows the road.</param>
    public RouteBot(HeadlessHost host, CourseRoute route, float skewDegrees = 0, bool seesMachinery = true)
    {
        this.seesMachinery = seesMachinery;
        this.host = host;
        this.route = route.Points;
        // Each save point's nearest route point: the bot notes the time it first gets there.
        saveAt = route.SavePoints.Select(sp =>
        {
            int best = 0;
            for (int i = 1; i < this.route.Length; i++)
                if (Vector3.DistanceSquared(this.route[i].p, sp) < Vector3.DistanceSquared(this.route[best].p, sp)) best = i;
            return best;
        }).ToArray();
        savedAt = saveAt.Select(_ => float.NaN).ToArray();
        carriers = route.Carriers.Length == route.Points.Length ? route.Carriers : new RouteCarrier[route.Points.Length];
        skew = skewDegrees * MathF.PI / 180f;
    }

    /// <summary>The route point the ball has reached.</summary>
    public int At => at;
    public int Length => route.Length;

    /// <summary>Opens built-in course <paramref name="level"/> as the level selection would, and plays it to its end.</summary>
    public static RouteBotRun Play(HeadlessHost host, int level, bool easy, float skewDegrees = 0, Action<string>? trace = null, bool seesMachinery = true)
    {
        var scene = GameBoot.FirstScene(host.Engine, level: level, easy: easy)
            ?? throw new InvalidOperationException($"course {level} cannot be opened");
        var route = CourseRoute.Load(MapPaths.BuiltInLevel(level, easy))
            ?? throw new InvalidOperationException($"course {level} has no route");
        host.Load(scene);
        host.Frames(2);
        return new RouteBot(host, route, skewDegrees, seesMachinery) { Trace = trace }.PlayToTheEnd();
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
        var lostAt = new List<int>();
        bool Ended(LevelStatus? l) => l != null && (l.Result!.ActiveSelf || l.CalculateScore!.ActiveSelf);
        for (int frame = 0; frame < frames && !Ended(level) && !LevelStatus.isGameOver; frame++)
        {
            if (LevelStatus.canMove && !Destination.isInDestination && SceneObject.IsAlive(BallSwitcher.currentBallObject)) Steer();
            else Release();
            host.Frames(1);
            // Finding the level by name walks the whole scene, a tenth of a run when done every
            // frame; the one found lives until the scene is built again.
            var now = level != null && SceneObject.IsAlive(level.SceneObject) ? level : CurrentLevel();
            if (now != level && now != null)
            {
                // The scene was built again after a fall: the ball waits at a save point behind us.
                lostAt.Add(at);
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
        return new RouteBotRun(arrived, seconds, LevelStatus.life, lostAt.Count, at, route.Length, ball, lostAt) { SavePointSeconds = savedAt.ToArray() };
    }

    private static LevelStatus? CurrentLevel() => SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>();

    /// <summary>One frame's keys.</summary>
    public void Steer()
    {
        var ball = BallSwitcher.currentBallObject!;
        var pos = ball.Transform.Position;
        var body = ball.GetComponent<Rigidbody>();
        var vel = body?.Velocity ?? Vector3.Zero;
        if (relocate) { Relocate(pos); relocate = false; machinery = null; committed = null; boarding = leaving = null; crossing = null; }
        machinery ??= new RouteMachinery(route, carriers, host.Engine);
        Advance(pos);
        for (int k = 0; k < saveAt.Length; k++)
            if (float.IsNaN(savedAt[k]) && at >= saveAt[k]) savedAt[k] = LevelStatus.levelFullTimeMS / 100f;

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

        var right = new Vector3(tangent.Z, 0, -tangent.X);
        float keySide = 0;
        var overrule = seesMachinery ? Machinery(pos, flatSpeed, ref aim, out keySide) : null;
        var pull = (lateral - right * keySide) * 1.5f;
        if (pull.Length() > 3f) pull = Vector3.Normalize(pull) * 3f;
        var want = overrule ?? dir * aim - pull;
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

    /// <summary>
    /// What the machinery ahead asks of the ball: a lower speed, or a velocity of its own — waiting
    /// short of a shut laser door or a moving road that is not there yet, or holding still on a
    /// platform while it travels — and the side of the road a key lies on that the ball should roll
    /// through.
    /// </summary>
    private Vector3? Machinery(Vector3 pos, float flatSpeed, ref float aim, out float keySide)
    {
        var m = machinery!;
        keySide = 0;
        foreach (var k in m.Keys)
        {
            if (k.Key.isCatched || k.At < at - 1) continue;
            if (m.Along(at, k.At) < 6f) keySide = k.Side;
            break;
        }
        if (committed != null && at > committed.At + 4) committed = null;
        foreach (var sweep in m.Sweeps)
        {
            sweep.Watch((float)HeadlessHost.DefaultFrame);
            if (sweep.Leaves < at || sweep == crossing) continue;
            float s = m.Along(at, sweep.Enters);
            if (s > 12f) break;
            // Through the arms' circle at a steady pace, clear of every arm all the way.
            float top = MathF.Min(aim, 5f), whole = m.Along(at, sweep.Leaves) + 0.5f;
            bool clear = true;
            for (float t = 0; clear; t += 0.02f)
            {
                float d = RouteMachinery.Covered(t, flatSpeed, top);
                if (d > whole) break;
                if (d >= s - 0.5f) clear = !sweep.Hits(m.Ahead(at, d), t, 0.15f + PieceLayout.BallRadius + 0.3f);
            }
            if (clear)
            {
                if (s < 1f) crossing = sweep;
                aim = MathF.Min(aim, top);
                return null;
            }
            return Hold(pos, sweep.Enters, 1.5f, s, ref aim);
        }
        if (crossing != null && at > crossing.Leaves) crossing = null;
        foreach (var door in m.Doors)
        {
            if (door.At < at - 2 || door == committed) continue;
            float s = m.Along(at, door.At);
            if (s > 12f) break;
            float top = MathF.Min(aim, 4f);
            // The ball's front meets the beams a radius before its centre, and its back leaves them a radius after.
            float reach = RouteMachinery.TimeToCover(s - 0.9f, flatSpeed, top), clear = RouteMachinery.TimeToCover(s + 1.1f, flatSpeed, top);
            bool through = false;
            for (int k = 0; k < 2 && !through; k++)
            {
                var (opens, shuts) = RouteMachinery.OpenSpan(door, k);
                through = reach >= opens + 0.1f && clear <= shuts - 0.2f;
            }
            if (through)
            {
                aim = MathF.Min(aim, top);
                if (s < HoldShort + 0.5f) committed = door;
                return null;
            }
            return Hold(pos, door.At, HoldShort, s, ref aim);
        }
        foreach (var ride in m.Rides)
        {
            if (ride.Last < at) continue;
            if (ride == leaving) { aim = MathF.Min(aim, 3f); return null; }
            float s = m.Along(at, ride.First);
            if (s > 12f) break;
            var road = ride.Road;
            var deck = road.Transform.Position;
            var tangent = m.Tangent(at);
            var rel = Flat(pos - deck);
            bool aboard = MathF.Abs(Vector3.Dot(rel, tangent)) < ride.HalfLength - 0.2f && MathF.Abs(pos.Y - deck.Y - PieceLayout.BallRadius) < 0.4f
                && (rel - Vector3.Dot(rel, tangent) * tangent).Length() < 1.5f;
            if (ride == boarding && !aboard) { aim = MathF.Min(aim, 3f); return null; }
            if (!aboard && at < ride.First + (int)(ride.HalfLength / 0.5f))
            {
                // Boarding: set off when the platform will rest at this end from before the ball reaches the edge until it is well on.
                var (arrives, leaves) = RouteMachinery.RestSpan(road, ride.Near);
                float top = MathF.Min(aim, 3f);
                // How far the edge is from the ball itself: held back, the ball can be behind the point it reached.
                float edge = Vector3.Dot(Flat(route[ride.First].p - pos), tangent);
                bool board = (arrives <= 0f || RouteMachinery.TimeToCover(edge, flatSpeed, top) >= arrives + 0.05f)
                    && RouteMachinery.TimeToCover(edge + 1.8f, flatSpeed, top) <= leaves - 0.25f;
                if (board)
                {
                    if (s < 1.5f) boarding = ride;
                    aim = MathF.Min(aim, top);
                    return null;
                }
                return Hold(pos, ride.First, 1.2f, s, ref aim);
            }
            if (!aboard) return null;
            boarding = null;
            var (there, goes) = RouteMachinery.RestSpan(road, ride.Far);
            if (there <= 0f && goes > RouteMachinery.TimeToCover(ride.HalfLength + 1.2f, 0f, 3f) + 0.3f)
            {
                leaving = ride;
                aim = MathF.Min(aim, 3f);
                return null;
            }
            // Riding: move with the deck and keep to its middle.
            var keep = Flat(deck - pos) * 2.5f;
            if (keep.Length() > 2f) keep = Vector3.Normalize(keep) * 2f;
            return Flat(DeckVelocity(road)) + keep;
        }
        return null;
    }

    /// <summary>Units short of a laser door's beams the bot waits.</summary>
    private const float HoldShort = 2.5f;

    /// <summary>Brakes to stand <paramref name="short"/> units before route point <paramref name="gate"/>, <paramref name="s"/> units ahead, and stays there.</summary>
    private Vector3? Hold(Vector3 pos, int gate, float @short, float s, ref float aim)
    {
        if (s > @short + 0.4f)
        {
            aim = MathF.Min(aim, MathF.Sqrt(2f * 2.5f * (s - @short)));
            return null;
        }
        int wait = gate;
        while (wait > 0 && machinery!.Along(wait, gate) < @short) wait--;
        var back = Flat(route[wait].p - pos) * 2f;
        return back.Length() > 2f ? Vector3.Normalize(back) * 2f : back;
    }

    /// <summary>How fast a moving road's deck goes now.</summary>
    private static Vector3 DeckVelocity(MovingRoad road)
    {
        if (road.needSleep || !road.canStartFixedUpdate) return Vector3.Zero;
        int n = road.wayPointTrans.Length, t = road.targetWayPointIndex, s = t == 0 ? n - 1 : t - 1;
        if (road.times[s] <= 0f || road.wayPointTrans[s] is not { } a || road.wayPointTrans[t] is not { } b) return Vector3.Zero;
        return (b.Position - a.Position) / road.times[s];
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
