using System.Numerics;
using System.Text.Json;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Level;

/// <summary>
/// Steers a course by the arrow keys, as a player would with the view kept facing north: each step
/// the keys that push the ball's velocity toward the route a little way ahead are held.
/// </summary>
internal sealed class RouteSteering
{
    private readonly LevelKit kit;
    private readonly (Vector3 p, float speed)[] route;
    private readonly HashSet<KeyCode> held = new();
    private int at;

    public RouteSteering(LevelKit kit, string course)
    {
        this.kit = kit;
        route = ReadRoute(course);
    }

    /// <summary>The route point the ball has reached.</summary>
    public int At => at;
    public int Length => route.Length;

    public static string RoutePath(string course)
    {
        var dir = AppContext.BaseDirectory;
        while (dir != null && !Directory.Exists(Path.Combine(dir, "assets", "Level", "Routes"))) dir = Path.GetDirectoryName(dir);
        return Path.Combine(dir!, "assets", "Level", "Routes", course + ".route.json");
    }

    private static (Vector3 p, float speed)[] ReadRoute(string course)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(RoutePath(course)));
        return json.RootElement.GetProperty("points").EnumerateArray()
            .Select(a => (new Vector3(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle()), a[3].GetSingle())).ToArray();
    }

    public void Steer()
    {
        var ball = LevelKit.Ball;
        var pos = ball.Transform.Position;
        var vel = ball.GetComponent<Rigidbody>()!.Velocity;
        while (at < route.Length - 1 && Vector3.Distance(Flat(route[at].p), Flat(pos)) < 1.2f) at++;
        int ahead = Math.Min(at + 1, route.Length - 1);
        var to = Flat(route[ahead].p - pos);
        var dir = to.LengthSquared() > 1e-6f ? Vector3.Normalize(to) : Vector3.Zero;
        float speed = MathF.Min(route[at].speed, 6f) * 0.7f;
        var want = dir * speed + to * 0.8f;
        var e = want - Flat(vel);
        Key(KeyCode.UpArrow, e.Z > 0.25f);
        Key(KeyCode.DownArrow, e.Z < -0.25f);
        Key(KeyCode.RightArrow, e.X > 0.25f);
        Key(KeyCode.LeftArrow, e.X < -0.25f);
    }

    /// <summary>Lets go of every key.</summary>
    public void Release()
    {
        foreach (var k in held.ToArray()) Key(k, false);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private void Key(KeyCode key, bool down)
    {
        if (down && held.Add(key)) kit.Host.Input.KeyDown(key);
        else if (!down && held.Remove(key)) kit.Host.Input.KeyUp(key);
    }
}
