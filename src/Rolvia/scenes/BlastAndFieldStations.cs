/*
 * Builds a list of seven stations, each pairing a title and a hint in two languages with a number
 * and the method that lays the station out. Listing them places nothing: a layout method does its
 * work when it is called with the StationSite to fill. The methods share no state, and each one
 * places templates by path and adds plain blocks, with x across the lane, y up and z along it. The
 * hints describe these layouts, so the two have to change together.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The machinery gallery's stations for crates, launchers, lightning and the fields: each piece with room
/// around it, and the ledges, gaps and decks that show what it is for.
/// </summary>
public static class BlastAndFieldStations
{
    /// <summary>
    /// Converts to radians for System.Numerics. Yaw(90) turns a piece's +Z direction to +X, from
    /// along the lane to across it.
    /// </summary>
    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);
    /// <summary>
    /// A positive angle tips the up axis towards +Z: Pitch(40) turns (0, 1, 0) into about (0, 0.77,
    /// 0.64).
    /// </summary>
    private static Quaternion Pitch(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);

    /// <summary>
    /// In each entry the number exceeds the largest z its method places at, for example 42 against
    /// 29.5 for the scale fields; keep that in mind when lengthening a layout.
    /// </summary>
    public static IReadOnlyList<MachineryStation> All() =>
    [
        new(new Words("Explosive crates", "爆炸木箱"),
            new Words("Hit a crate hard, or touch one with a burning ball (heat the paper or wooden ball on the hot pad). The mist puts a fire out.", "用力撞击木箱，或用燃烧的球碰它（在热垫上加热纸球或木球）。水雾会扑灭火焰。"),
            30f, Crates),
        new(new Words("Jump boards", "跳板"), new Words("Roll onto a board: it springs up and throws you onto the deck.", "滚上跳板：它会弹起，把你抛到平台上。"), 26f, Boards),
        new(new Words("Jump boxes", "跳箱"), new Words("The arrows show the push: straight up to the shelf, or forward over the wall.", "箭头表示推力方向：直接向上到台架，或向前越过墙。"), 30f, Boxes),
        new(new Words("Wind", "风"), new Words("Light balls ride the updraft ahead up to the low deck; the strong one on the right lifts even iron.", "轻的球会被前方的上升气流送上低平台；右边的强风连钢球都能吹起。"), 22f, Wind),
        new(new Words("Magnets", "磁铁"), new Words("Take the iron ball (5): the magnet pulls it in, the loose block slides to it. Other balls feel nothing.", "换成钢球（5）：磁铁会吸住它，松动的方块也会滑向它。其他球不受影响。"), 22f, Magnets),
        new(new Words("Force fields", "力场"), new Words("The chevrons show the push: one across the lane, one along it.", "箭头表示推力方向：一个横穿车道，一个沿着车道。"), 24f, Force),
        new(new Words("Scale fields", "缩放场"), new Words("Roll through the purple tunnel to grow to twice your size; the green one brings you back.", "滚过紫色隧道会变成两倍大；绿色隧道让你恢复原样。"), 42f, Scale),
    ];

    private static void Crates(StationSite s)
    {
        // A stack on the right, a line down the middle, and the hot pad with the mist arch on the left.
        float[] row = [-0.65f, 0.65f];
        foreach (var x in row)
            for (int z = 0; z < 2; z++)
                s.Place("Machinery/TNT", new Vector3(4.2f + x, 0, 10f + z * 1.3f));
        // The fifth crate rests on the four below: z 10.65 is midway between their rows at 10 and
        // 11.3, and the height is one crate. Changing the row spacing means moving this one too.
        s.Place("Machinery/TNT", new Vector3(4.2f, MachineryTuning.CrateSize, 10.65f));
        for (int i = 0; i < 4; i++) s.Place("Machinery/TNT", new Vector3(0.5f, 0, 14f + i * 3f));
        // The order along z makes the demonstration: the pad at 6 lights the ball, the crate at 14
        // meets it burning, the mist at 20 puts it out, and the crate at 25 then needs a hard hit.
        s.Place("Extras/Warming", new Vector3(-5f, 0, 6f));
        s.Place("Machinery/TNT", new Vector3(-5f, 0, 14f));
        s.Place(CoolingTemplates.MistPath, new Vector3(-5f, 0, 20f));
        s.Place("Machinery/TNT", new Vector3(-5f, 0, 25f));
        // Loose boxes to throw about; the big one weighs eight times the small.
        s.Place("Extras/WoodBox", new Vector3(2.8f, 0, 5f));
        var big = s.Place("Extras/WoodBox", new Vector3(6f, 0, 20f));
        // Doubling all three sides gives 2 × 2 × 2 = 8 times the volume, hence the eightfold
        // weight.
        if (big != null) big.Transform.LocalScale = new Vector3(2f);
    }

    private static void Boards(StationSite s)
    {
        s.Place("Machinery/JumpBoard", new Vector3(0f, 0, 8f));
        s.Place("Machinery/JumpBoard", new Vector3(5f, 0, 8f));
        // Centred at 0.9 with height 1.8, the deck stands on the ground with its top at 1.8, the
        // height the lamp is placed at. It spans x from -3 to 8, behind both boards.
        s.Block("BoardDeck", new Vector3(2.5f, 0.9f, 16.5f), new Vector3(11f, 1.8f, 7f));
        s.Place("Extras/Lamp", new Vector3(-2.5f, 1.8f, 18f));
    }

    private static void Boxes(StationSite s)
    {
        // The tilt turns an upward push into a forward one. If the template yields no JumpBox, the
        // force is left as it was.
        var forward = s.Place("Machinery/JumpBox", new Vector3(0f, 0, 6f), Pitch(40f));
        if (forward?.GetComponent<JumpBox>() is { } b) b.jumpForce = MachineryTuning.JumpBoxGalleryForce * 0.9f;
        var up = s.Place("Machinery/JumpBox", new Vector3(-5f, 0, 6f));
        if (up?.GetComponent<JumpBox>() is { } a) a.jumpForce = MachineryTuning.JumpBoxGalleryForce;
        // The wall the forward box throws a ball over, and a high shelf the upward one reaches.
        s.Block("Wall", new Vector3(1f, 0.6f, 13f), new Vector3(9f, 1.2f, 0.6f), tag: "StoneFloor");
        // The shelf's front edge is at z 8.5, beyond the box at 6, so a ball can rise past the
        // edge instead of hitting the underside. Its top is at 3.75.
        s.Block("HighShelf", new Vector3(-5f, 3.5f, 11f), new Vector3(5f, 0.5f, 5f));
        s.Place("Extras/Arrow", new Vector3(0f, 0, 18f));
    }

    private static void Wind(StationSite s)
    {
        s.Place("Machinery/WindZone", new Vector3(0f, 0, 8f));
        s.Place("Machinery/WindZoneStrong", new Vector3(5f, 0, 8f));
        // The decks begin at z 11, past the zones at 8, leaving the rising air open above. Their
        // tops are at 5.7 and 9.2.
        s.Block("LowDeck", new Vector3(0f, 5.5f, 13.5f), new Vector3(4.4f, 0.4f, 5f));
        s.Block("HighDeck", new Vector3(5f, 9f, 13.5f), new Vector3(4.4f, 0.4f, 5f));
    }

    private static void Magnets(StationSite s)
    {
        s.Place("Machinery/Magnet", new Vector3(-3f, 0, 10f), Yaw(90f));
        s.Place("Machinery/MagnetBlock", new Vector3(4.5f, 0.37f, 12f));
    }

    private static void Force(StationSite s)
    {
        // The quarter turn makes this field push across the lane; the unturned one below pushes
        // along it.
        s.Place("Machinery/ForceField", new Vector3(0f, 0, 7f), Yaw(90f));
        s.Place("Machinery/ForceField", new Vector3(4f, 0, 14f));
        s.Place("Extras/WoodBox", new Vector3(-3.5f, 0, 7.5f));
    }

    private static void Scale(StationSite s)
    {
        // Growing comes first and restoring 16.5 further on, which leaves a stretch to roll at
        // double size.
        s.Place("Machinery/ScaleField", new Vector3(0f, 0, 13f));
        s.Place("Machinery/ScaleFieldRestore", new Vector3(0f, 0, 29.5f));
        s.Place("Extras/WoodBox", new Vector3(5f, 0, 10f));
    }
}
