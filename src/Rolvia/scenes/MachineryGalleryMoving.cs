using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The machinery gallery's stations for what moves, carries, gates and plays: each lays its pieces
/// along +z from an origin on a stone road's surface (the road's middle), starting and ending with
/// road, with a sign beside the road naming it in English and Chinese. Every piece is the game's own
/// template, set up the way a map file would set it.
/// </summary>
public static class MachineryGalleryMoving
{
    /// <summary>A station: its sign's two texts, its length along +z, and what it builds at an origin.</summary>
    public sealed record Station(string English, string Chinese, float Length, Action<Vector3> Build);

    public static IReadOnlyList<Station> Stations { get; } =
    [
        new("Moving road\\nrests 1.5 s at each end", "移动道路", 30f, MovingShuttle),
        new("Moving lift\\nup and down a loop", "升降平台", 30f, MovingLift),
        new("Pendulum", "摆锤", 14f, o => { Road(o, 14); Place("Machinery/Pendulum", o + new Vector3(0, 0, 7)); }),
        new("Sand bag", "沙袋", 14f, o => { Road(o, 14); Place("Machinery/SandBag", o + new Vector3(0, 0, 7)); }),
        new("Swing", "秋千", 14f, o => { Road(o, 14); Place("Machinery/Swing", o + new Vector3(0, 0, 7)); }),
        new("Sweeper", "旋转横杆", 16f, o => { Road(o, 16, wide: true); Place("Machinery/Sweeper", o + new Vector3(0, 0, 8)); }),
        new("Turntable", "旋转平台", 19f, Turntable),
        new("Turnstile", "旋转门", 14f, o => { Road(o, 14); Place("Machinery/Turnstile", o + new Vector3(0, 0, 7)); }),
        new("Conveyor", "传送带", 16f, o => { Road(o, 4); Place("Machinery/Conveyor8", o + new Vector3(0, 0, 4)); Road(o + new Vector3(0, 0, 12), 4); }),
        new("Falling boards", "掉落木板", 18f, FallingBoards),
        new("Single rail", "独木轨道", 16f, o => { Road(o, 4); Place("Machinery/SingleRail8", o + new Vector3(0, 0, 4)); Road(o + new Vector3(0, 0, 12), 4); }),
        new("Two keys\\ntwo locked doors", "钥匙与锁门", 30f, KeysAndDoors),
        new("Laser door", "激光门", 14f, o => { Road(o, 14); Place("Machinery/LaserDoor", o + new Vector3(0, 0, 7)); }),
        new("Rush door", "冲刺门", 16f, o => { Road(o, 16); Place("Machinery/RushDoor", o + new Vector3(0, 0, 5)); }),
        new("Trigger pads\\nhide their walls", "触发机关", 30f, TriggersAndWalls),
        new("Piano", "钢琴", 17f, o => { Road(o, 4); Place("Machinery/Piano", o + new Vector3(0, 0, 4)); Road(o + new Vector3(0, 0, 13), 4); }),
    ];

    /// <summary>Lays every station one after another from <paramref name="origin"/>; returns where each starts.</summary>
    public static List<Vector3> BuildAll(Vector3 origin)
    {
        var starts = new List<Vector3>();
        var at = origin;
        foreach (var s in Stations)
        {
            starts.Add(at);
            BuildStation(s, at);
            at += new Vector3(0, 0, s.Length);
        }
        // The way points laid by the stations become the registry the roads read.
        new SceneObject("WayPoints").AddComponent<WayPoints>();
        return starts;
    }

    public static void BuildStation(Station s, Vector3 origin)
    {
        s.Build(origin);
        var sign = Place("Extras/Sign", origin + new Vector3(-4.6f, 0, 9f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.45f));
        if (sign?.GetComponent<CustomText>() is { } text)
        {
            text.textContent = s.English + "\\n" + s.Chinese;
            text.textSize = 1.6f;
            text.textColor = new Color(1f, 0.95f, 0.8f);
        }
    }

    private static SceneObject? Place(string path, Vector3 at, Quaternion? rotation = null)
    {
        var t = Resources.Load(path);
        return t?.Instantiate(at, rotation ?? Quaternion.Identity);
    }

    /// <summary>Straight stone road from <paramref name="origin"/>, <paramref name="length"/> long, in pieces of at most 8.</summary>
    public static void Road(Vector3 origin, int length, bool wide = false)
    {
        int done = 0;
        while (done < length)
        {
            int n = Math.Min(8, length - done);
            Place("Static/Stone/" + (wide ? "WideStraight" : "Straight") + n, origin + new Vector3(0, 0, done));
            done += n;
        }
    }

    /// <summary>Way point numbers unique to a station: from where it starts, so no two stations share one.</summary>
    private static int Number(Vector3 origin, int k) => 1000 + (int)MathF.Round(origin.Z) * 10 + k;

    private static void WayPointAt(Vector3 at, int index, float stay)
    {
        var o = Place("Extras/" + MovingRoadTemplates.WayPointName, at);
        if (o?.GetComponent<WayPoint>() is { } wp)
        {
            wp.index = index;
            wp.stayTime = stay;
        }
    }

    private static void Road(string name, int[] loop, float speed, Vector3 at)
    {
        var o = Place("MovingRoad/" + name, at);
        if (o?.GetComponent<MovingRoad>() is { } road)
        {
            road.wayPointsIndexTag = loop;
            road.movingSpeed = speed;
            road.mapPath = "gallery";
        }
    }

    private static void MovingShuttle(Vector3 o)
    {
        Road(o, 6);
        int a = Number(o, 0), b = Number(o, 1);
        // The platform (4 long) meets the road at each end: its middle is 2 in from the gap's edges.
        WayPointAt(o + new Vector3(0, 0, 8), a, 1.5f);
        WayPointAt(o + new Vector3(0, 0, 22), b, 1.5f);
        Road("Stone4", [a, b], 2.5f, o + new Vector3(0, 0, 8));
        Road(o + new Vector3(0, 0, 24), 6);
    }

    private static void MovingLift(Vector3 o)
    {
        Road(o, 6);
        int a = Number(o, 0), b = Number(o, 1), c = Number(o, 2);
        WayPointAt(o + new Vector3(0, 0, 8), a, 1.2f);
        WayPointAt(o + new Vector3(0, 3f, 15), b, 0f);
        WayPointAt(o + new Vector3(0, 0, 22), c, 1.2f);
        Road("Stone4", [a, b, c, b], 2f, o + new Vector3(0, 0, 8));
        Road(o + new Vector3(0, 0, 24), 6);
    }

    private static void Turntable(Vector3 o)
    {
        Road(o, 6);
        Place("Machinery/Turntable", o + new Vector3(0, 0, 9.5f));
        Road(o + new Vector3(0, 0, 13), 6);
    }

    private static void FallingBoards(Vector3 o)
    {
        Road(o, 4);
        for (int i = 0; i < 3; i++) Place("Machinery/FallDownBoard", o + new Vector3(0, 0, 5.6f + i * 3.4f));
        Road(o + new Vector3(0, 0, 14), 4);
    }

    private static void KeysAndDoors(Vector3 o)
    {
        Road(o, 30);
        Place("Extras/Key", o + new Vector3(-1f, 0, 5));
        Place("Extras/Key", o + new Vector3(1f, 0, 8));
        Place("Machinery/LockedDoor", o + new Vector3(0, 0, 14));
        Place("Machinery/LockedDoor", o + new Vector3(0, 0, 22));
    }

    private static void TriggersAndWalls(Vector3 o)
    {
        Road(o, 30);
        Trig("Extras/Trigger", o + new Vector3(0, 0, 4), "A", trigger: true);
        Trig("Extras/DisappearWall", o + new Vector3(0, 0, 10), "A", trigger: false);
        Trig("Extras/DisappearWall", o + new Vector3(0, 0, 14), "A", trigger: false);
        Trig("Extras/Trigger", o + new Vector3(0, 0, 18), "B", trigger: true);
        Trig("Extras/DisappearWall", o + new Vector3(0, 0, 24), "B", trigger: false);
    }

    private static void Trig(string path, Vector3 at, string tag, bool trigger)
    {
        var o = Place(path, at);
        if (o == null) return;
        if (trigger && o.GetComponent<Trigger>() is { } t) t.triggerTag = tag;
        if (!trigger && o.GetComponent<TriggerEnterDisappear>() is { } w) w.triggerTag = tag;
    }
}
