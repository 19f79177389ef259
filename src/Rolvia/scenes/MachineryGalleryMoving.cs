/*
 * Supplies the gallery's moving, carrying, gating and playing stations as records that
 * MachineryGalleryScene lays end to end along z. LayOut calls each record's builder with the
 * station's origin, and the builder lays road and pieces at offsets from it. Since these stations
 * declare their own floor, LayOut adds no floor, kerbs or banner, and the gaps left here are real
 * drops. Pieces come from named templates through Place, after which small helpers fill in their
 * fields. Moving platforms find their route by way point number, so a station places its way
 * points before it builds the registry.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The machinery gallery's stations for what moves, carries, gates and plays. Each lays its own stone
/// roads along +z from its origin (the road's surface, in its middle), with the gaps its pieces cross,
/// and sets every piece up the way a map file would.
/// </summary>
public static class MachineryGalleryMoving
{
    /// <summary>
    /// The list order is the order along the path. Each length must match what its builder lays,
    /// because the next station starts exactly that far on: the conveyor's 16 is 4 of road, 8 of
    /// belt and 4 of road. Too small a length makes stations overlap, too large a one leaves a hole
    /// between them.
    /// </summary>
    public static IReadOnlyList<MachineryStation> All() =>
    [
        Own(new Words("Moving road", "移动道路"), new Words("Wait until the platform rests at your end, roll on and keep still: it carries you over and rests 1.5 s there.", "等平台停在你这一端，滚上去并保持不动：它会把你运过去，并在那里停 1.5 秒。"), 30f, MovingShuttle),
        Own(new Words("Moving lift", "移动升降台"), new Words("The platform climbs over the hump of its loop and comes back down; ride it across.", "平台沿环线爬过隆起再降下来；乘着它过去。"), 30f, MovingLift),
        Own(new Words("Pendulum", "摆锤"), new Words("Time your run under the swinging bob.", "算准时机，从摆动的锤下穿过。"), 14f, o => { Road(o, 14); Place("Machinery/Pendulum", o + new Vector3(0, 0, 7)); }),
        Own(new Words("Sand bag", "沙袋"), new Words("The sack swings across the road: pass behind it.", "沙袋横扫过道路：从它后面通过。"), 14f, o => { Road(o, 14); Place("Machinery/SandBag", o + new Vector3(0, 0, 7)); }),
        Own(new Words("Swing", "秋千"), new Words("The plank swings across the road on its ropes.", "木板挂在绳子上横扫过道路。"), 14f, o => { Road(o, 14); Place("Machinery/Swing", o + new Vector3(0, 0, 7)); }),
        Own(new Words("Sweeper", "旋转横杆"), new Words("Two striped arms sweep round: slip through behind one.", "两根条纹横杆来回扫动：跟在其中一根后面溜过去。"), 16f, o => { Road(o, 16, wide: true); Place("Machinery/Sweeper", o + new Vector3(0, 0, 8)); }),
        Own(new Words("Turntable", "旋转平台"), new Words("The deck turns and takes you round with it; roll off where the road goes on.", "平台转动并带着你一起转；在道路延续处滚下去。"), 19f, Turntable),
        Own(new Words("Turnstile", "旋转门"), new Words("Go in on the left, where the arms turn with you, and push one round.", "从左侧进去，那里的门臂顺着你转动，推着它转过去。"), 14f, o => { Road(o, 14); Place("Machinery/Turnstile", o + new Vector3(0, 0, 7)); }),
        Own(new Words("Conveyor", "传送带"), new Words("The belt pulls you along toward its far end.", "传送带把你拉向它的另一端。"), 16f, o => { Road(o, 4); Place("Machinery/Conveyor8", o + new Vector3(0, 0, 4)); Road(o + new Vector3(0, 0, 12), 4); }),
        Own(new Words("Falling boards", "掉落木板"), new Words("Each board drops half a second after you touch it: keep going.", "每块木板在你碰到半秒后就会掉落：不要停。"), 24f, FallingBoards),
        Own(new Words("Single rail", "独木轨道"), new Words("Balance along the one rail; the distance counts toward your rail statistic.", "在单根轨道上保持平衡；距离会计入你的轨道统计。"), 16f, o => { Road(o, 4); Place("Machinery/SingleRail8", o + new Vector3(0, 0, 4)); Road(o + new Vector3(0, 0, 12), 4); }),
        Own(new Words("Keys and locked doors", "钥匙与锁门"), new Words("Take both keys (they show under the title): each locked door spends one.", "拿到两把钥匙（显示在标题下方）：每扇锁门消耗一把。"), 30f, KeysAndDoors),
        Own(new Words("Laser door", "激光门"), new Words("The lamps on the lintel count down to the opening and then the time left.", "门楣上的灯先倒数到开门，再显示剩余时间。"), 14f, o => { Road(o, 14); Place("Machinery/LaserDoor", o + new Vector3(0, 0, 7)); }),
        Own(new Words("Rush door", "冲刺门"), new Words("The blue arch flings you through.", "蓝色拱门把你弹射过去。"), 16f, o => { Road(o, 16); Place("Machinery/RushDoor", o + new Vector3(0, 0, 5)); }),
        Own(new Words("Trigger pads", "触发机关"), new Words("A pad hides the walls of its colour; the second pad opens the last wall.", "踏板会隐藏同色的墙；第二块踏板打开最后一面墙。"), 30f, TriggersAndWalls),
        Own(new Words("Signs", "标牌"), new Words("Signs carry the map's own text, size and colour, in English or Chinese.", "标牌显示地图自己的文字、大小和颜色，英文或中文均可。"), 16f, Signs),
        Own(new Words("Piano", "钢琴"), new Words("Roll over the keys: C to B, each lighting as it sounds.", "滚过琴键：从 C 到 B，每个键发声时都会亮起。"), 17f, o => { Road(o, 4); Place("Machinery/Piano", o + new Vector3(0, 0, 4)); Road(o + new Vector3(0, 0, 13), 4); }),
    ];

    /// <summary>
    /// Passes only the origin on, so a builder never sees its station's length and the two numbers
    /// have to be kept in step by hand.
    /// </summary>
    private static MachineryStation Own(Words title, Words hint, float length, Action<Vector3> build) =>
        new(title, hint, length, site => build(site.Origin), OwnFloor: true);

    /// <summary>
    /// Returns null when there is no such template, and callers then skip their setup; the piece is
    /// simply absent and nothing is logged here.
    /// </summary>
    private static SceneObject? Place(string path, Vector3 at, Quaternion? rotation = null)
    {
        var t = Resources.Load(path);
        return t?.Instantiate(at, rotation ?? Quaternion.Identity);
    }

    /// <summary>Straight stone road from <paramref name="origin"/>, <paramref name="length"/> long, in pieces of at most 8.</summary>
    public static void Road(Vector3 origin, int length, bool wide = false)
    {
        // Fills the length greedily with the longest pieces: 30 becomes 8, 8, 8 and 6, and 10
        // becomes 8 and 2. A zero or negative length lays nothing. A piece without a template
        // leaves a hole, as the count moves on regardless.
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

    /// <summary>
    /// Puts down one stop of a platform's route; the index is the number that a route's loop refers
    /// to, and stay is the rest there in seconds.
    /// </summary>
    private static void WayPointAt(Vector3 at, int index, float stay)
    {
        var o = Place("Extras/" + MovingRoadTemplates.WayPointName, at);
        if (o?.GetComponent<WayPoint>() is { } wp)
        {
            wp.index = index;
            wp.stayTime = stay;
        }
    }

    /// <summary>
    /// Unlike the stone Road above, this overload places a moving platform. The loop lists way
    /// point numbers in the order of travel, and may name one more than once.
    /// </summary>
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

    /// <summary>
    /// Road covers 0 to 6 and 24 to 30, leaving a gap of 18 that only the platform crosses.
    /// </summary>
    private static void MovingShuttle(Vector3 o)
    {
        Road(o, 6);
        // A station starting at z = 60 gets 1600 and 1601. Stations are many units apart and each
        // unit is worth ten numbers, so small values of k cannot run into a neighbour's.
        int a = Number(o, 0), b = Number(o, 1);
        // The platform (4 long) meets the road at each end: its middle is 2 in from the gap's edges.
        WayPointAt(o + new Vector3(0, 0, 8), a, 1.5f);
        WayPointAt(o + new Vector3(0, 0, 22), b, 1.5f);
        // The platform starts on its first way point, against the near road. The stay of 1.5 at
        // both ends is also quoted in the station's hint, so change them together.
        Road("Stone4", [a, b], 2.5f, o + new Vector3(0, 0, 8));
        Road(o + new Vector3(0, 0, 24), 6);
        // Has to follow the WayPointAt calls, since a registry built before them would miss this
        // station's stops.
        Registry();
    }

    /// <summary>The registry the roads read, rebuilt from every way point placed so far (the last one built holds them all).</summary>
    private static void Registry() => new SceneObject("WayPoints").AddComponent<WayPoints>();

    private static void MovingLift(Vector3 o)
    {
        Road(o, 6);
        int a = Number(o, 0), b = Number(o, 1), c = Number(o, 2);
        WayPointAt(o + new Vector3(0, 0, 8), a, 1.2f);
        // The top of the hump, midway between the ends at 8 and 22 and 3 up. With a stay of 0 the
        // platform does not rest here.
        WayPointAt(o + new Vector3(0, 3f, 15), b, 0f);
        WayPointAt(o + new Vector3(0, 0, 22), c, 1.2f);
        // The second b brings the platform back over the hump; with only a, b, c the loop would
        // close straight from c to a, along the level.
        Road("Stone4", [a, b, c, b], 2f, o + new Vector3(0, 0, 8));
        Road(o + new Vector3(0, 0, 24), 6);
        Registry();
    }

    /// <summary>
    /// The deck is centred in the gap from 6 to 13, so its middle is at 6 + 3.5 = 9.5, and the far
    /// road ends at the declared 19.
    /// </summary>
    private static void Turntable(Vector3 o)
    {
        Road(o, 6);
        Place("Machinery/Turntable", o + new Vector3(0, 0, 9.5f));
        Road(o + new Vector3(0, 0, 13), 6);
    }

    /// <summary>
    /// The gallery sets the ball down 3 in from the station's origin, which leaves 7 units of road
    /// before the boards begin at the edge.
    /// </summary>
    private static void FallingBoards(Vector3 o)
    {
        // A board drops with a ball slower than about 6 units/s still on it: the run-up is long enough
        // to reach that from where the station sets the ball down.
        Road(o, 10);
        // The middles fall at 11.6, 15 and 18.4, so the first and last are each 1.6 from the road
        // edges at 10 and 20.
        for (int i = 0; i < 3; i++) Place("Machinery/FallDownBoard", o + new Vector3(0, 0, 11.6f + i * 3.4f));
        Road(o + new Vector3(0, 0, 20), 4);
    }

    /// <summary>
    /// Both keys lie before the first door, one on each side of the road, and there are exactly as
    /// many keys as doors. Adding a door without a key would block the way on.
    /// </summary>
    private static void KeysAndDoors(Vector3 o)
    {
        Road(o, 30);
        Place("Extras/Key", o + new Vector3(-1f, 0, 5));
        Place("Extras/Key", o + new Vector3(1f, 0, 8));
        Place("Machinery/LockedDoor", o + new Vector3(0, 0, 14));
        Place("Machinery/LockedDoor", o + new Vector3(0, 0, 22));
        // The keys held, under the gallery's title, as the level's HUD shows them.
        var panel = new SceneObject("KeyRow").AddComponent(new UiPanel());
        // The row only displays, so it is kept from taking touches. The gallery does not build the
        // level's HUD, hence the separate panel.
        panel.Ui.Touchable = false;
        panel.SceneObject.AddComponent(new ShowKeys { keys = LevelHud.AddKeyRow(panel.Ui, 24, 132) });
    }

    private static void Signs(Vector3 o)
    {
        Road(o, 16);
        // The doubled backslash leaves a backslash and an n in the text, not a real line break.
        // The yaw is in radians, 0.4 being about 23 degrees, and the two signs mirror each other
        // across the road.
        Sign(o + new Vector3(-4.4f, 0, 6f), -0.4f, "Mind the gap\\nahead", 2.4f, new Color(1f, 0.95f, 0.8f));
        Sign(o + new Vector3(4.4f, 0, 10f), 0.4f, "小心\\n前方", 3f, new Color(0.6f, 0.9f, 1f));
    }

    private static void Sign(Vector3 at, float yaw, string text, float size, Color colour)
    {
        // One test covers both a missing template and a piece without CustomText; in the latter
        // case the sign stays in place with its own text.
        if (Place("Extras/Sign", at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw))?.GetComponent<CustomText>() is not { } sign) return;
        sign.textContent = text;
        sign.textSize = size;
        sign.textColor = colour;
    }

    /// <summary>
    /// The order along the road matters: pad A at 4 clears both A walls at 10 and 14, which opens
    /// the way to pad B at 18, and that clears the wall at 24. A pad placed behind its own wall
    /// could not be reached.
    /// </summary>
    private static void TriggersAndWalls(Vector3 o)
    {
        Road(o, 30);
        Trig("Extras/Trigger", o + new Vector3(0, 0, 4), "A", trigger: true);
        Trig("Extras/DisappearWall", o + new Vector3(0, 0, 10), "A", trigger: false);
        Trig("Extras/DisappearWall", o + new Vector3(0, 0, 14), "A", trigger: false);
        Trig("Extras/Trigger", o + new Vector3(0, 0, 18), "B", trigger: true);
        Trig("Extras/DisappearWall", o + new Vector3(0, 0, 24), "B", trigger: false);
    }

    /// <summary>
    /// The shared tag is what ties a pad to its walls, and one pad can serve several. The flag says
    /// which component to look for, Trigger on a pad or TriggerEnterDisappear on a wall; if the
    /// piece lacks it, the tag is not set.
    /// </summary>
    private static void Trig(string path, Vector3 at, string tag, bool trigger)
    {
        var o = Place(path, at);
        if (o == null) return;
        if (trigger && o.GetComponent<Trigger>() is { } t) t.triggerTag = tag;
        if (!trigger && o.GetComponent<TriggerEnterDisappear>() is { } w) w.triggerTag = tag;
    }
}
