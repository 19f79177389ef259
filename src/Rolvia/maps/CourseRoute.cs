using System.Numerics;
using System.Text.Json;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The intended way through a built-in course, written by the course builder beside the map file:
/// points the ball's centre should pass, each with the speed to aim for there.
/// </summary>
public sealed class CourseRoute
{
    public required (Vector3 point, float speed)[] Points { get; init; }

    /// <summary>What carries the ball at each point (parallel to <see cref="Points"/>): the road, the air, a moving road, a machine.</summary>
    public RouteCarrier[] Carriers { get; init; } = [];

    /// <summary>
    /// Game seconds the route bot needed from the start to the destination when it was last
    /// recorded: a measure of the course's length for its authors, never shown as a record.
    /// </summary>
    public float? BotParSeconds { get; init; }

    /// <summary>Where the course's save points stand, in order.</summary>
    public Vector3[] SavePoints { get; init; } = [];

    /// <summary>Metres along the route.</summary>
    public float Length
    {
        get
        {
            float l = 0;
            for (int i = 1; i < Points.Length; i++) l += Vector3.Distance(Points[i - 1].point, Points[i].point);
            return l;
        }
    }

    /// <summary>Seconds a ball takes that rolls every stretch at its aimed speed.</summary>
    public float AimSeconds
    {
        get
        {
            float t = 0;
            for (int i = 1; i < Points.Length; i++)
                t += Vector3.Distance(Points[i - 1].point, Points[i].point) / MathF.Max(Points[i - 1].speed, 0.5f);
            return t;
        }
    }

    /// <summary>"Level/Level3EZ.bytes" → "Level/Routes/Level3EZ.route.json".</summary>
    public static string PathFor(string mapPath)
    {
        var file = System.IO.Path.GetFileName(MapPaths.ResolveBuiltIn(mapPath));
        return "Level/Routes/" + file[..^MapPaths.Extension.Length] + ".route.json";
    }

    /// <summary>The route of a built-in map, or null when it has none or it cannot be read.</summary>
    public static CourseRoute? Load(string mapPath)
    {
        var path = PathFor(mapPath);
        return Read(path, BuiltInResources.GetFullPath(path));
    }

    /// <summary>The route file at <paramref name="full"/> (named <paramref name="path"/> in the log), read on any thread.</summary>
    public static CourseRoute? Read(string path, string full)
    {
        try
        {
            if (!File.Exists(full)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(full));
            var raw = doc.RootElement.GetProperty("points").EnumerateArray().ToArray();
            var pts = raw.Select(a => (new Vector3(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle()), a[3].GetSingle())).ToArray();
            var carriers = raw.Select(a => a.GetArrayLength() > 4 ? (RouteCarrier)a[4].GetInt32() : RouteCarrier.Road).ToArray();
            float? par = doc.RootElement.TryGetProperty("botParSeconds", out var p) && p.ValueKind == JsonValueKind.Number ? p.GetSingle() : null;
            var saves = doc.RootElement.TryGetProperty("savePoints", out var sp)
                ? sp.EnumerateArray().Select(a => new Vector3(a[0].GetSingle(), a[1].GetSingle(), a[2].GetSingle())).ToArray()
                : [];
            return pts.Length < 2 ? null : new CourseRoute { Points = pts, Carriers = carriers, BotParSeconds = par, SavePoints = saves };
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or FormatException or KeyNotFoundException or IndexOutOfRangeException)
        {
            Log.Line($"Route '{path}' unreadable: {e.Message}");
            return null;
        }
    }
}
