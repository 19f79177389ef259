using System.Numerics;
using System.Text.Json;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Level;

/// <summary>A curb is a promise: a ball pressed against it in a bend, faster than the course asks, stays on the road.</summary>
public sealed class CurbTests
{
    public static TheoryData<int, bool, bool> Courses()
    {
        var data = new TheoryData<int, bool, bool>();
        foreach (int n in LevelLauncher.Courses())
        {
            data.Add(n, false, false);
            if (n != LevelLauncher.Tutorial && Kelnort.Rolvia.MapFile.OpenBuiltIn(MapPaths.BuiltInLevel(n, true)) != null) data.Add(n, true, false);
        }
        foreach (int id in LevelLauncher.ChapterFourCourses())
        {
            data.Add(id, false, false);
            // In space only the gravity lanes hold a ball down. With them switched off nothing pulls it
            // back to the road, so the curb alone must turn the ball's knock aside without lifting it.
            // A ball floating free cannot be pushed, only spun (its key has no grip): that case rolls
            // in and is left to the curb.
            if (MapLoader.GravityFor(Kelnort.Rolvia.MapFile.OpenBuiltIn(MapPaths.BuiltInLevel(id, false))!.ReadEnum("LevelInfoTime", Levelnfo.LevelTime.Daytime)) == Vector3.Zero)
                data.Add(id, false, true);
        }
        return data;
    }

    private static (Vector3 p, float speed)[] Route(int course, bool easy)
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "assets", "Level", "Routes"))) dir = Path.GetDirectoryName(dir);
        var file = Path.Combine(dir!, "assets", Rolvia.CourseBuilder.CourseBuild.RoutePathOf(MapPaths.BuiltInLevel(course, easy)));
        using var json = JsonDocument.Parse(File.ReadAllText(file));
        return json.RootElement.GetProperty("points").EnumerateArray()
            .Select(a => (new Vector3(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle()), a[3].GetSingle())).ToArray();
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void Every_ball_pressed_against_the_outer_curb_of_a_bend_at_its_speed_and_a_third_more_stays_on_the_road(int course, bool easy, bool lanesOff)
    {
        using var kit = new LevelKit();
        var level = kit.Open(course, easy);
        kit.UntilPlaying();
        if (lanesOff)
            foreach (var lane in kit.Host.Engine.FindObjectsOfType<ForceField>()) lane.Enabled = false;
        var route = Route(course, easy);
        var bends = MapLoader.globalStaticList
            .Where(o => SceneObject.IsAlive(o) && o.Tag == "StoneFloor")
            .Select(o => (o, layout: PieceLayout.Find(PieceFamily.Stone, o.Name)))
            .Where(b => b.layout is { IsCurve: true, HasCurbs: true })
            .ToList();
        var failures = new List<string>();
        // A knock against the curb lifts a ball a little; under the weak gravity over the earth the same
        // knock lifts it further. What must not happen is the ball rising toward the curb's top.
        float gravity = MapLoader.GravityFor(MapLoader.LevelTime).Length();
        float hopLimit = MathF.Min(0.1f * MapLoader.NormalGravity.Length() / MathF.Max(gravity, 0.001f), PieceLayout.CurbHeight - 0.15f);
        foreach (GE.BallType type in Enum.GetValues<GE.BallType>())
        {
            level.ballSwitcher!.SwitchBall(type);
            kit.Host.FixedSteps(2);
            foreach (var (piece, layout) in bends)
            {
                var rot = piece.Transform.Rotation;
                var origin = piece.Transform.Position;
                Vector3 World(Vector3 local) => origin + Vector3.Transform(local, rot);
                float side = layout!.Shape == PieceShape.CurveRight ? 1f : -1f;
                var centre = World(new Vector3(side * layout.Radius, 0, 0));
                float r = PieceLayout.BallRadius;
                // The route's speed through the middle of the bend, and a third more than that.
                var mid = World(layout.Sample(layout.PathLength / 2).Position);
                float target = route.MinBy(q => Vector3.DistanceSquared(q.p, mid + new Vector3(0, r, 0))).speed;
                float speed = target * 1.3f;
                // In at the entry, hard by the outer curb, rolling straight on: the bend turns into it.
                var start = World(new Vector3(-side * (layout.HalfWidth - r - 0.02f), r, 0.3f));
                var v = Vector3.Transform(new Vector3(0, 0, speed), rot);
                // Knocks wear a ball down; this is about the curb, not about how often a paper ball survives it.
                BallStatus.durability = BallStatus.wetDurability = 100f;
                var ball = LevelKit.Ball;
                var body = ball.GetComponent<Rigidbody>()!;
                body.Position = start;
                body.Velocity = v;
                body.AngularVelocity = Vector3.Cross(v, Vector3.UnitY) / r;
                // And the player keeps pushing the way the bend began (the view still faces north).
                var key = MathF.Abs(v.X) > MathF.Abs(v.Z) ? (v.X > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow) : (v.Z > 0 ? KeyCode.UpArrow : KeyCode.DownArrow);
                if (!lanesOff) kit.Host.Input.KeyDown(key);
                float face = layout.Radius + layout.HalfWidth, highest = 0f, widest = 0f;
                int steps = (int)((layout.PathLength / speed + 0.5f) * 100);
                for (int i = 0; i < steps; i++)
                {
                    kit.Host.FixedSteps(1);
                    var p = ball.Transform.Position;
                    var flat = new Vector2(p.X - centre.X, p.Z - centre.Z);
                    // Past the end of the bend the next piece takes over.
                    var localP = Vector3.Transform(p - origin, Quaternion.Conjugate(rot));
                    float along = MathF.Atan2(localP.Z, side > 0 ? layout.Radius - localP.X : localP.X + layout.Radius);
                    if (along > MathF.PI / 2) break;
                    widest = MathF.Max(widest, flat.Length());
                    highest = MathF.Max(highest, p.Y - origin.Y - r);
                    if (p.Y < origin.Y) break;                           // over the edge: caught before the death plane
                    BallStatus.durability = 100f;
                }
                body.Velocity = body.AngularVelocity = Vector3.Zero;
                body.Position = start;
                kit.Host.Input.KeyUp(key);
                kit.Host.Frames(1);
                // Held by the curb: the ball's centre never reaches the curb's face, and it does not climb.
                if (widest > face || highest > hopLimit)
                    failures.Add($"{type} in {layout.Name} at {origin} at {speed:F1} m/s: centre {face - widest:F2} m short of the curb's face at the closest, {highest:F2} m up");
            }
        }
        Assert.NotEmpty(bends);
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
