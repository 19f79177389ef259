/*
 * Builds the two launchers as scene objects, from meshes, colliders and components made in code.
 * All ties each path to its factory, and each call returns a new object whose meshes and materials
 * come from the MachineryLooks caches. The jump board is split in two: the root carries what stays
 * on the road, ramps and springs, and the deck child carries the trigger, plank, body, sound and
 * JumpBoard component. The jump box is one object whose first two children mark its push line, so
 * the order in which children are added matters.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// "Machinery/JumpBoard": a plank deck with hazard edges on four coil springs in a steel frame, with short
/// ramps on every side so a ball rolls on; it shoots up when something enters it. "Machinery/JumpBox": a
/// vent plate with a glowing column of chevrons that shows which way, and how hard, it throws.
/// </summary>
public static class LauncherTemplates
{
    public const string BoardPath = "Machinery/JumpBoard";
    public const string BoxPath = "Machinery/JumpBox";

    public static IEnumerable<MachineryTemplate> All() =>
    [
        new(BoardPath, JumpBoard),
        new(BoxPath, JumpBox),
    ];

    public static SceneObject JumpBoard()
    {
        var d = MachineryTuning.BoardDeck;
        var root = new SceneObject("M_JumpBoard");

        // The frame on the road: four ramps rising to the deck's height and a steel rim.
        const float rampRun = 0.6f;
        float rise = d.Y;
        // The ramp is the long side of a right triangle: a rise of 0.25 over the run of 0.6 gives
        // a length of 0.65 and a tilt of about 22.6 degrees.
        float rampLen = MathF.Sqrt(rampRun * rampRun + rise * rise), tilt = MathF.Atan2(rise, rampRun);
        for (int side = 0; side < 4; side++)
        {
            float yaw = side * MathF.PI / 2f;
            var ramp = new SceneObject("Ramp" + side, root.Transform);
            // The four sides face +Z, +X, -Z and -X in turn.
            var outward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
            // The distance uses d.Z on all four sides, which counts on a square deck. Lowering the
            // centre by 0.03, half the ramp's thickness, brings the top face, not the middle of
            // the slab, onto the slope from road to deck.
            ramp.Transform.LocalPosition = outward * (d.Z / 2 + rampRun / 2) + new Vector3(0, rise / 2 - 0.03f, 0);
            // Quaternion products apply from right to left, unlike matrices: the ramp is first
            // tilted about its own X, which lowers its outer end, and then turned to its side.
            // Reversed, the side ramps would lean along the wrong axis.
            ramp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt);
            // At 4.2 wide, the ramp runs 0.6 past each end of a side 3 long, so neighbours cross
            // at the corners and leave no gap there. The mesh is built on the first pass of the
            // loop and fetched on the others; the collider below must keep the same size.
            var rampMesh = MachineryLooks.Cached("board.ramp", () => new MeshBuilder("BoardRamp").AddBox(Vector3.Zero, new Vector3(3f + 2 * rampRun, 0.06f, rampLen)).ToMesh());
            ramp.AddComponent(new MeshRenderer(rampMesh, MachineryLooks.DarkMetal));
            ramp.AddComponent(new BoxCollider { Size = new Vector3(3f + 2 * rampRun, 0.06f, rampLen), Material = Looks.Surface(PieceFamily.IronRail) });
        }

        var springs = new List<Transform>();
        var coil = MachineryLooks.Cached("board.coil", () =>
        {
            var b = new MeshBuilder("Coil");
            // Five open bands stand in for the windings, with a rod through them. The rod is 0.14
            // high, the same as the restLength given to JumpBoardSprings below; change both
            // together.
            for (int i = 0; i < 5; i++) b.AddCylinder(new Vector3(0, 0.02f + i * 0.028f, 0), 0.2f, 0.014f, 16, caps: false);
            b.AddCylinder(new Vector3(0, 0.07f, 0), 0.05f, 0.14f, 8);
            return b.ToMesh();
        });
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            springs.Add(MachineryLooks.Part("Spring", root.Transform, coil, MachineryLooks.SpringSteel, new Vector3(x * 1.05f, 0f, z * 1.05f)).Transform);

        // The deck: a kinematic body; its first box collider is the trigger above it, the second the plank.
        var deck = new SceneObject("M_JumpBoardDeck", root.Transform) { Tag = "WoodenFloor" };
        var plank = MachineryLooks.Cached("board.deck", () =>
        {
            var b = new MeshBuilder("BoardDeck");
            // The plank is 0.3 short in both directions to leave room for the rim bars, 0.15 on
            // each side.
            b.AddBox(new Vector3(0, d.Y / 2, 0), new Vector3(d.X - 0.3f, d.Y, d.Z - 0.3f), uvPerUnit: 0.5f);
            return b.ToMesh();
        });
        deck.AddComponent(new MeshRenderer(plank, MachineryLooks.Deck));
        var rim = MachineryLooks.Cached("board.rim", () =>
        {
            var b = new MeshBuilder("BoardRim");
            foreach (int side in new[] { -1, 1 })
            {
                // The bars along Z run the full depth and those along X fit between them, so
                // corners do not overlap. They stand 0.01 above the plank, which keeps the two top
                // faces apart.
                b.AddBox(new Vector3(side * (d.X / 2 - 0.075f), d.Y / 2 + 0.005f, 0), new Vector3(0.15f, d.Y + 0.01f, d.Z));
                b.AddBox(new Vector3(0, d.Y / 2 + 0.005f, side * (d.Z / 2 - 0.075f)), new Vector3(d.X - 0.3f, d.Y + 0.01f, 0.15f));
            }
            return b.ToMesh();
        });
        MachineryLooks.Part("HazardRim", deck.Transform, rim, MachineryLooks.HazardStripes, Vector3.Zero);
        deck.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(MachineryTuning.BoardTriggerWidth, MachineryTuning.BoardTriggerDepth, MachineryTuning.BoardTriggerWidth),
            Center = new Vector3(0, d.Y + MachineryTuning.BoardTriggerDepth / 2, 0),
        });
        // The solid box has the full deck size, so it covers the rim as well as the plank.
        deck.AddComponent(new BoxCollider { Size = d, Center = new Vector3(0, d.Y / 2, 0), Material = Looks.Surface(PieceFamily.Wood) });
        // A kinematic body is moved by code and not by forces, so neither gravity nor a heavy ball
        // pushes the deck down.
        deck.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        deck.AddComponent(new AudioSource { Clip = MachinerySounds.Spring, PlayOnAwake = false });
        deck.AddComponent(new JumpBoard { height = MachineryTuning.BoardHeight, time = MachineryTuning.BoardTime });
        // This sits on the root, and so do the springs: as children of the deck they would be
        // carried up with it instead of staying on the road.
        root.AddComponent(new JumpBoardSprings { deck = deck.Transform, springs = springs.ToArray(), restLength = 0.14f });
        return root;
    }

    public static SceneObject JumpBox()
    {
        var v = MachineryTuning.JumpBoxVolume;
        var o = new SceneObject("JumpBox");
        // Children 0 and 1 are the markers of the push line: up marker first, then the pivot.
        var up = new SceneObject("UpVector", o.Transform);
        // Both markers are measured from 0.5 above the ground, so they lie exactly
        // JumpBoxMarkerSpan apart, straight up.
        up.Transform.LocalPosition = new Vector3(0, 0.5f + MachineryTuning.JumpBoxMarkerSpan, 0);
        var pivot = new SceneObject("Pivot", o.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, 0.5f, 0);

        var plate = MachineryLooks.Cached("jumpbox.plate", () =>
        {
            var b = new MeshBuilder("JumpBoxPlate");
            b.AddBox(new Vector3(0, 0.03f, 0), new Vector3(v.X + 0.2f, 0.06f, v.Z + 0.2f));
            return b.ToMesh();
        });
        MachineryLooks.Part("Plate", o.Transform, plate, MachineryLooks.HazardStripes, Vector3.Zero);
        var vent = MachineryLooks.Cached("jumpbox.vent", () =>
        {
            var b = new MeshBuilder("JumpBoxVent");
            // Six slats from z = -0.65 to 0.65, each 0.1 wide with gaps of 0.16. Their undersides
            // are at 0.06, the top of the plate.
            for (int i = 0; i < 6; i++) b.AddBox(new Vector3(0, 0.075f, -0.65f + i * 0.26f), new Vector3(v.X - 0.3f, 0.03f, 0.1f));
            return b.ToMesh();
        });
        MachineryLooks.Part("Vent", o.Transform, vent, MachineryLooks.DarkMetal, Vector3.Zero);

        // The arrow: crossed planes of scrolling chevrons from the pivot along the push line.
        var arrow = MachineryLooks.Cached("jumpbox.arrow", () =>
        {
            var b = new MeshBuilder("JumpBoxArrow");
            const float w = 0.7f, h = 2.2f;
            // One and a half chevrons over a height of 2.2 make tiles about 1.47 high and 1.4
            // wide, so the arrows look nearly undistorted. The second quad stands square to this
            // one, so that the arrow does not vanish when one plane is seen edge on.
            b.AddQuad(new(-w, 0, 0), new(w, 0, 0), new(w, h, 0), new(-w, h, 0), Vector3.UnitZ, new(0, 1.5f), new(1, 1.5f), new(1, 0), new(0, 0));
            b.AddQuad(new(0, 0, -w), new(0, 0, w), new(0, h, w), new(0, h, -w), Vector3.UnitX, new(0, 1.5f), new(1, 1.5f), new(1, 0), new(0, 0));
            return b.ToMesh();
        });
        var glow = MachineryLooks.CachedMaterial("JumpBoxArrow", () => MachineryLooks.Glow("JumpBoxArrow", new Color(0.35f, 1f, 0.6f), MachineryLooks.ChevronTexture(Color.White)));
        var arrowPart = MachineryLooks.Part("Arrow", o.Transform, arrow, glow, new Vector3(0, 0.08f, 0), shadows: false);
        arrowPart.AddComponent(new TextureScroll { unitsPerSecond = new Vector2(0f, 1.2f) });

        // The trigger stands on the ground and is the box's one collider: the plate and vent are
        // for show.
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = v, Center = new Vector3(0, v.Y / 2, 0) });
        o.AddComponent(new AudioSource { Clip = MachinerySounds.Whoosh, PlayOnAwake = false });
        // No values are passed in, unlike for JumpBoard; the markers placed first carry the push
        // line.
        o.AddComponent(new JumpBox());
        return o;
    }
}
