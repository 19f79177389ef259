using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// Plays a built-in course along the route its builder wrote ("Level/Routes/{course}.route.json"), by
/// the arrow keys as a player would with the view facing north: each frame the keys that push the
/// ball's velocity toward the route a little way ahead are held. Benchmarks use it to play for real.
/// </summary>
public sealed class RoutePilot
{
    private readonly Vector3[] points;
    private readonly float[] speeds;
    private readonly bool[] held = new bool[4];
    private static readonly KeyCode[] Keys = [KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.RightArrow, KeyCode.LeftArrow];

    public RoutePilot(Vector3[] points, float[] speeds)
    {
        this.points = points;
        this.speeds = speeds;
    }

    public int At { get; private set; }
    public int Length => points.Length;

    /// <summary>Where the ball's centre should pass at route point <paramref name="index"/>.</summary>
    public Vector3 Point(int index) => points[Math.Clamp(index, 0, points.Length - 1)];

    /// <summary>Steers on from route point <paramref name="index"/> (after the ball was put there).</summary>
    public void StartFrom(int index) => At = Math.Clamp(index, 0, points.Length - 1);

    public static string RouteFile(string course) => "Level/Routes/" + course + ".route.json";

    /// <summary>The route of a built-in course ("Level1", "Level6EZ", …), or null when it has none.</summary>
    public static RoutePilot? ForCourse(string course)
    {
        var path = BuiltInResources.GetFullPath(RouteFile(course));
        if (!File.Exists(path)) return null;
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        var list = json.RootElement.GetProperty("points").EnumerateArray().ToList();
        var p = new Vector3[list.Count];
        var s = new float[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            p[i] = new Vector3(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle());
            s[i] = a[3].GetSingle();
        }
        return new RoutePilot(p, s);
    }

    public static string CourseName(int level, bool easy) =>
        (MapPaths.IsChapterFour(level) ? "" : "Level") + level.ToString(CultureInfo.InvariantCulture) + (easy ? "EZ" : "");

    /// <summary>Holds or lets go of the arrow keys for this frame; lets go of all once the ball is home or gone.</summary>
    public void Steer(InputState input)
    {
        var ball = BallSwitcher.currentBallObject;
        var body = SceneObject.IsAlive(ball) ? ball!.GetComponent<Rigidbody>() : null;
        if (body == null || Destination.isInDestination) { Release(input); return; }
        var pos = ball!.Transform.Position;
        var vel = body.Velocity;
        while (At < points.Length - 1 && Vector3.Distance(Flat(points[At]), Flat(pos)) < 1.2f) At++;
        int ahead = Math.Min(At + 1, points.Length - 1);
        var to = Flat(points[ahead] - pos);
        var dir = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) : Vector3.Zero;
        float speed = MathF.Min(speeds[At], 6f) * 0.7f;
        var e = dir * speed + to * 0.8f - Flat(vel);
        Hold(input, 0, e.Z > 0.25f);
        Hold(input, 1, e.Z < -0.25f);
        Hold(input, 2, e.X > 0.25f);
        Hold(input, 3, e.X < -0.25f);
    }

    public void Release(InputState input)
    {
        for (int i = 0; i < held.Length; i++) Hold(input, i, false);
    }

    private void Hold(InputState input, int key, bool down)
    {
        if (down == held[key]) return;
        held[key] = down;
        if (down) input.KeyDown(Keys[key]); else input.KeyUp(Keys[key]);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
