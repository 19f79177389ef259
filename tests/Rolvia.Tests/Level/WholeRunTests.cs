using System.Numerics;
using System.Text.Json;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

public sealed class WholeRunTests
{
    private static string RoutePath(string course)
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

    /// <summary>
    /// Steers by the arrow keys, as a player would with the view kept facing north: each step the keys
    /// that push the ball's velocity toward the route a little way ahead are held.
    /// </summary>
    private static void Steer(LevelKit kit, (Vector3 p, float speed)[] route, ref int at)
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
        Key(kit, KeyCode.UpArrow, e.Z > 0.25f);
        Key(kit, KeyCode.DownArrow, e.Z < -0.25f);
        Key(kit, KeyCode.RightArrow, e.X > 0.25f);
        Key(kit, KeyCode.LeftArrow, e.X < -0.25f);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static readonly HashSet<KeyCode> held = new();

    private static void Key(LevelKit kit, KeyCode key, bool down)
    {
        if (down && held.Add(key)) kit.Host.Input.KeyDown(key);
        else if (!down && held.Remove(key)) kit.Host.Input.KeyUp(key);
    }

    /// <summary>Steers course <paramref name="course"/> from the start of a life to the destination's panel; false if it never got there.</summary>
    internal static bool PlayToTheEnd(LevelKit kit, LevelStatus level, string course, out int reached, out int routeLength)
    {
        held.Clear();
        var route = ReadRoute(course);
        routeLength = route.Length;
        int at = 0;
        bool Ended() => level.Result!.ActiveSelf || level.CalculateScore!.ActiveSelf;
        for (int frame = 0; frame < 60 * 100 && !Ended(); frame++)
        {
            if (!Destination.isInDestination) Steer(kit, route, ref at);
            kit.Host.Frames(1);
            Assert.Same(level, kit.Level);   // no life lost on the way
        }
        foreach (var k in held.ToArray()) Key(kit, k, false);
        reached = at;
        kit.Host.Frames(2);   // the panel starts on the frame after it was shown
        return Ended();
    }

    [Fact]
    public void A_chapter_one_course_steered_along_its_route_ends_on_the_result_screen()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        string id = Prefs.GetString(PrefsKeys.NextMapID);
        kit.UntilPlaying();
        bool ended = PlayToTheEnd(kit, level, "Level1", out int at, out int length);
        Assert.True(ended, $"stopped at route point {at} of {length}, ball at {LevelKit.Ball.Transform.Position}");
        Assert.True(at >= length - 6, $"the run ended early, at route point {at} of {length}");
        Assert.True(level.Result!.ActiveSelf);
        Assert.False(level.CalculateScore!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.CurrentSavePoint));
        var result = level.Result.GetComponent<Result>()!;
        Assert.Equal(LevelStatus.levelFullTimeMS, result.finalTimeMS);
        Assert.True(result.totalScore > 1000);
        Assert.Equal(result.totalScore, LevelKit.UserInt(SaveData.BestScoreKey(id, easy: false)));
        Assert.Equal(result.finalTimeMS, LevelKit.UserInt(SaveData.BestTimeKey(id, easy: false)));
        Assert.True(KeyedFile.KeyExists(id + "HSSP1Score", "PersonalData/" + id + ".bdt"));
        Assert.True(LevelStatus.disableESCkey);
    }
}
