using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// What the route bot sees of the machinery on its route, as a player reads it from the lamps and the
/// platforms' rhythm: the laser doors it crosses (when each is open and for how long), the moving
/// roads it rides (where each platform is and when it rests at either end), and the keys lying beside
/// the road. Found again after every lost life, since the scene is built afresh.
/// </summary>
public sealed class RouteMachinery
{
    /// <summary>How hard the bot reckons the ball gathers speed, in units/s², when it plans a crossing.</summary>
    public const float Pickup = 4f;

    /// <summary>A laser door across the route at point <see cref="At"/>.</summary>
    public sealed record Door(int At, LockedLaserDoors Gate, LaserDoorCycle Cycle);

    /// <summary>A moving road the route rides from point <see cref="First"/> to <see cref="Last"/>, resting at loop positions <see cref="Near"/> and <see cref="Far"/>.</summary>
    public sealed record Ride(int First, int Last, MovingRoad Road, int Near, int Far, float HalfLength);

    /// <summary>A key at point <see cref="At"/>, <see cref="Side"/> units to the right of the route.</summary>
    public sealed record KeyBeside(int At, float Side, DoorKeys Key);

    /// <summary>
    /// A sweeper whose arms cross the route between points <see cref="Enters"/> and <see cref="Leaves"/>;
    /// the bot watches the arms turn to learn their pace (<see cref="Spin"/>, radians a second about +y).
    /// </summary>
    public sealed class Sweep(int enters, int leaves, Transform arms, Vector3 hub, float reach)
    {
        public int Enters { get; } = enters;
        public int Leaves { get; } = leaves;
        public Transform Arms { get; } = arms;
        public Vector3 Hub { get; } = hub;
        public float Reach { get; } = reach;
        public float? Spin { get; private set; }
        private Vector3? last;

        public Vector3 ArmDirection => Flat(Vector3.Transform(Vector3.UnitX, Arms.Rotation));

        /// <summary>Called once a frame of <paramref name="dt"/> seconds.</summary>
        public void Watch(float dt)
        {
            var now = ArmDirection;
            if (last is { } was && dt > 0)
            {
                float cross = was.Z * now.X - was.X * now.Z;   // positive when +z turns toward +x
                Spin = MathF.Atan2(cross, Vector3.Dot(was, now)) / dt;
            }
            last = now;
        }

        /// <summary>Whether an arm (a bar through the hub, <see cref="Reach"/> each way) is within <paramref name="clearance"/> of <paramref name="p"/> after <paramref name="t"/> seconds.</summary>
        public bool Hits(Vector3 p, float t, float clearance)
        {
            if (Spin is not { } w) return true;
            var u = Vector3.Transform(ArmDirection, Quaternion.CreateFromAxisAngle(Vector3.UnitY, w * t));
            var q = Flat(p - Hub);
            var along = Math.Clamp(Vector3.Dot(q, u), -Reach, Reach);
            return (q - u * along).Length() < clearance;
        }
    }

    public IReadOnlyList<Door> Doors { get; }
    public IReadOnlyList<Sweep> Sweeps { get; }
    public IReadOnlyList<Ride> Rides { get; }
    public IReadOnlyList<KeyBeside> Keys { get; }

    private readonly (Vector3 p, float speed)[] route;

    public RouteMachinery((Vector3 p, float speed)[] route, RouteCarrier[] carriers, Engine engine)
    {
        this.route = route;
        var doors = new List<Door>();
        foreach (var gate in engine.FindObjectsOfType<LockedLaserDoors>())
        {
            var cycle = gate.GetComponent<LaserDoorCycle>();
            int at = Nearest(gate.Transform.Position + new Vector3(0, PieceLayout.BallRadius, 0), 2.5f);
            if (cycle != null && at >= 0) doors.Add(new Door(at, gate, cycle));
        }
        Doors = doors.OrderBy(d => d.At).ToList();

        var sweeps = new List<Sweep>();
        foreach (var fan in engine.FindObjectsOfType<FanRotate>())
        {
            if (fan.SceneObject.Name != "Arms" || fan.Transform.Parent is not { } root) continue;
            var hub = root.Position;
            float reach = PlatformTuning.SweeperRadius, zone = reach + 1f;
            int enters = -1, leaves = -1;
            for (int i = 0; i < route.Length; i++)
            {
                if (MathF.Abs(route[i].p.Y - hub.Y - PieceLayout.BallRadius) > 1f || Flat(route[i].p - hub).Length() > zone) continue;
                if (enters < 0) enters = i;
                leaves = i;
            }
            if (enters >= 0) sweeps.Add(new Sweep(enters, leaves, fan.Transform, hub, reach));
        }
        Sweeps = sweeps.OrderBy(x => x.Enters).ToList();

        var rides = new List<Ride>();
        for (int i = 0; i < carriers.Length; i++)
        {
            if (carriers[i] != RouteCarrier.MovingRoad) continue;
            int first = i;
            while (i + 1 < carriers.Length && carriers[i + 1] == RouteCarrier.MovingRoad) i++;
            if (RideOf(engine, first, i) is { } ride) rides.Add(ride);
        }
        Rides = rides;

        var keys = new List<KeyBeside>();
        foreach (var key in engine.FindObjectsOfType<DoorKeys>())
        {
            if (key.isCatched) continue;
            var kp = key.Transform.Position + new Vector3(0, PieceLayout.BallRadius, 0);
            int at = Nearest(kp, 4f);
            if (at < 0) continue;
            var tangent = Tangent(at);
            var right = new Vector3(tangent.Z, 0, -tangent.X);
            keys.Add(new KeyBeside(at, Vector3.Dot(Flat(kp - route[at].p), right), key));
        }
        Keys = keys.OrderBy(k => k.At).ToList();
    }

    /// <summary>The moving road whose two resting places lie at the ends of the ridden stretch.</summary>
    private Ride? RideOf(Engine engine, int first, int last)
    {
        foreach (var road in engine.FindObjectsOfType<MovingRoad>())
        {
            if (!road.canStartFixedUpdate) continue;
            int near = -1, far = -1;
            for (int k = 0; k < road.wayPointTrans.Length; k++)
            {
                var w = road.wayPointTrans[k]!.Position;
                if (NearStretch(w, first, first + 12)) near = k;
                if (NearStretch(w, last - 12, last)) far = k;
            }
            if (near >= 0 && far >= 0 && near != far)
            {
                var platform = MovingRoadTemplates.Platforms.FirstOrDefault(p => road.SceneObject.Name.StartsWith(p.Name, StringComparison.Ordinal)
                    || road.SceneObject.Name.Contains(p.Name, StringComparison.Ordinal));
                float half = platform.Name == null ? 2f : platform.Length / 2f;
                return new Ride(first, last, road, near, far, half);
            }
        }
        return null;
    }

    private bool NearStretch(Vector3 w, int from, int to)
    {
        for (int i = Math.Max(0, from); i <= Math.Min(to, route.Length - 1); i++)
            if (Vector3.DistanceSquared(route[i].p - new Vector3(0, PieceLayout.BallRadius, 0), w) < 0.3f * 0.3f) return true;
        return false;
    }

    /// <summary>The route point nearest <paramref name="p"/> within <paramref name="reach"/>, or -1.</summary>
    private int Nearest(Vector3 p, float reach)
    {
        int best = -1;
        float bestD = reach * reach;
        for (int i = 0; i < route.Length; i++)
        {
            float d = Vector3.DistanceSquared(route[i].p, p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    public Vector3 Tangent(int at)
    {
        var t = Flat(route[Math.Min(at + 1, route.Length - 1)].p - route[Math.Max(at - 1, 0)].p);
        return t.LengthSquared() > 1e-6f ? Vector3.Normalize(t) : Vector3.UnitZ;
    }

    /// <summary>Units along the route from point <paramref name="from"/> to point <paramref name="to"/> (negative when behind).</summary>
    public float Along(int from, int to)
    {
        float s = 0;
        for (int i = Math.Min(from, to); i < Math.Max(from, to); i++) s += Vector3.Distance(route[i].p, route[i + 1].p);
        return to >= from ? s : -s;
    }

    /// <summary>The route position <paramref name="d"/> units ahead of point <paramref name="from"/>.</summary>
    public Vector3 Ahead(int from, float d)
    {
        for (int i = from; i + 1 < route.Length; i++)
        {
            float seg = Vector3.Distance(route[i].p, route[i + 1].p);
            if (d <= seg) return Vector3.Lerp(route[i].p, route[i + 1].p, seg > 0 ? d / seg : 0);
            d -= seg;
        }
        return route[^1].p;
    }

    /// <summary>Units rolled in <paramref name="t"/> seconds from speed <paramref name="v0"/>, gathering <see cref="Pickup"/> up to <paramref name="top"/> (the inverse of <see cref="TimeToCover"/>).</summary>
    public static float Covered(float t, float v0, float top)
    {
        v0 = MathF.Min(MathF.Max(v0, 0), top);
        float ramp = (top - v0) / Pickup;
        if (t <= ramp) return v0 * t + 0.5f * Pickup * t * t;
        return v0 * ramp + 0.5f * Pickup * ramp * ramp + top * (t - ramp);
    }

    /// <summary>Seconds to roll <paramref name="d"/> units from speed <paramref name="v0"/>, gathering <see cref="Pickup"/> up to <paramref name="top"/>.</summary>
    public static float TimeToCover(float d, float v0, float top)
    {
        if (d <= 0) return 0;
        v0 = MathF.Min(MathF.Max(v0, 0), top);
        float ramp = (top * top - v0 * v0) / (2 * Pickup);
        if (d <= ramp) return (-v0 + MathF.Sqrt(v0 * v0 + 2 * Pickup * d)) / Pickup;
        return (top - v0) / Pickup + (d - ramp) / top;
    }

    /// <summary>The next span of seconds from now in which the laser door stands open (now included when it is open).</summary>
    public static (float Opens, float Shuts) OpenSpan(Door door, int after = 0)
    {
        const float step = 0.01f;
        var c = door.Cycle;
        float opens, shuts;
        if (door.Gate.isOpened)
        {
            opens = 0;
            shuts = door.Gate.timer * step;
        }
        else
        {
            opens = (c.closedSteps - c.shutFor + 1) * step;
            shuts = opens + c.openSteps * step;
        }
        for (int k = 0; k < after; k++)
        {
            opens = shuts + (c.closedSteps + 1) * step;
            shuts = opens + c.openSteps * step;
        }
        return (opens, shuts);
    }

    /// <summary>
    /// The next span of seconds from now in which the road rests at its loop position
    /// <paramref name="stop"/>, found by following its legs and stays ahead of it.
    /// </summary>
    public static (float Arrives, float Leaves) RestSpan(MovingRoad road, int stop)
    {
        int n = road.wayPointTrans.Length;
        int target = road.targetWayPointIndex;
        int resting = target == 0 ? n - 1 : target - 1;
        float t = 0;
        if (road.needSleep)
        {
            float left = road.sleepTimerMax - road.sleepTimer;
            if (resting == stop) return (0, left);
            t = left;
        }
        else
        {
            int leg = resting;
            t = (1f - road.progress) * road.times[leg];
            resting = target;
            target = target + 1 >= n ? 0 : target + 1;
            if (resting == stop) return (t, t + road.wayPointStayTimes[stop]);
            t += road.wayPointStayTimes[resting];
        }
        for (int k = 0; k < 2 * n; k++)
        {
            t += road.times[resting];
            resting = target;
            target = target + 1 >= n ? 0 : target + 1;
            if (resting == stop) return (t, t + road.wayPointStayTimes[stop]);
            t += road.wayPointStayTimes[resting];
        }
        return (float.MaxValue, float.MaxValue);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
