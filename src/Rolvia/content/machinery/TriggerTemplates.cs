/*
 * Builds three props for the maps: a pad that works as a trigger, a wall it can hide, and a sign.
 * All pairs each template name with the method that builds it, and each method returns a new root
 * object. The meshes come from MovingPartLooks.Cached under a string key, Part hangs them below
 * the root, and then the colliders and behaviour components are added. Pad and wall are linked by
 * data alone: the wall carries Trigger.WallTag, and both have a TagColour that is handed the
 * renderers to colour.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// "Extras/Trigger" (a glowing pad: rolling onto it hides every wall of its tag), "Extras/DisappearWall"
/// (a see-through wall across a road 4 wide, coloured like the pads that hide it) and "Extras/Sign"
/// (a board on two posts whose text the map gives; it reads to a ball coming along +z).
/// </summary>
public static class TriggerTemplates
{
    /// <summary>
    /// The names lack the "Extras/" prefix that All puts before them; both keep the same order.
    /// </summary>
    public static readonly string[] Names = ["Trigger", "DisappearWall", "Sign"];

    /// <summary>
    /// Hands over the builder methods themselves, not finished objects, so one template can build
    /// its prop many times.
    /// </summary>
    public static IEnumerable<MachineryTemplate> All()
    {
        yield return new MachineryTemplate("Extras/Trigger", TriggerPad);
        yield return new MachineryTemplate("Extras/DisappearWall", Wall);
        yield return new MachineryTemplate("Extras/Sign", Sign);
    }

    public static SceneObject TriggerPad()
    {
        var root = new SceneObject("Trigger");
        var plate = MovingPartLooks.Cached("trigger.plate", () =>
        {
            var b = new MeshBuilder("TriggerPlate");
            // The plate is 0.06 high and the rim 0.05, both standing on y = 0. The plate's top
            // therefore lies 0.01 above the rim's, and the wider rim shows as a ring of 0.15
            // around it.
            b.AddCylinder(new Vector3(0, 0.03f, 0), 0.9f, 0.06f, 32);
            return b.ToMesh();
        });
        var rim = MovingPartLooks.Cached("trigger.rim", () => new MeshBuilder("TriggerRim").AddCylinder(new Vector3(0, 0.025f, 0), 1.05f, 0.05f, 32).ToMesh());
        MovingPartLooks.Part("Rim", root.Transform, rim, MovingPartLooks.DarkIron, Vector3.Zero);
        var top = MovingPartLooks.Part("Plate", root.Transform, plate, MovingPartLooks.TriggerPad, Vector3.Zero, shadows: false);
        var beacon = MovingPartLooks.Cached("trigger.beacon", () => new MeshBuilder("Beacon").AddCylinder(new Vector3(0, 0.6f, 0), 0.08f, 1.2f, 10).AddSphere(new Vector3(0, 1.25f, 0), 0.16f, 12, 8).ToMesh());
        var post = MovingPartLooks.Part("Beacon", root.Transform, beacon, MovingPartLooks.TriggerPad, new Vector3(0.95f, 0, 0), shadows: false);
        // Being a trigger, the box reports a ball without stopping it. It is square, so its
        // corners reach about 1.27 from the middle, past the round plate's 0.9.
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.8f, 1f, 1.8f), Center = new Vector3(0, 0.5f, 0) });
        root.AddComponent<Trigger>();
        // Only the plate and the beacon take the tag's colour; the rim stays dark iron. The "!"
        // relies on Part having put a MeshRenderer on each.
        root.AddComponent(new TagColour { renderers = [top.GetComponent<MeshRenderer>()!, post.GetComponent<MeshRenderer>()!] });
        return root;
    }

    public static SceneObject Wall()
    {
        var root = new SceneObject("DisappearWall") { Tag = Trigger.WallTag };
        // On a road 4 wide, 4.2 lets the wall overlap each edge by 0.1.
        const float w = 4.2f, h = 2.6f;
        var pane = MovingPartLooks.Cached("wall.pane", () => new MeshBuilder("WallPane").AddBox(new Vector3(0, h / 2, 0), new Vector3(w, h, 0.2f)).ToMesh());
        var glass = MovingPartLooks.Part("Pane", root.Transform, pane, MovingPartLooks.DisappearWall, Vector3.Zero, shadows: false);
        var frame = MovingPartLooks.Cached("wall.frame", () =>
        {
            var b = new MeshBuilder("WallFrame");
            foreach (int side in new[] { -1, 1 }) b.AddBox(new Vector3(side * w / 2, h / 2, 0), new Vector3(0.14f, h, 0.3f));
            // The side bars are centred at ±2.1 and 0.14 wide, so they end at ±2.17. The top bar's
            // length of w + 0.14 = 4.34 ends at the same place.
            b.AddBox(new Vector3(0, h, 0), new Vector3(w + 0.14f, 0.14f, 0.3f));
            return b.ToMesh();
        });
        MovingPartLooks.Part("Frame", root.Transform, frame, MovingPartLooks.DarkIron, Vector3.Zero);
        root.AddComponent(new BoxCollider { Size = new Vector3(w, h, 0.2f), Center = new Vector3(0, h / 2, 0) });
        root.AddComponent<TriggerEnterDisappear>();
        root.AddComponent(new TagColour { wall = true, renderers = [glass.GetComponent<MeshRenderer>()!] });
        return root;
    }

    public static SceneObject Sign()
    {
        var root = new SceneObject("Sign");
        // y is the middle of the board, which spans 2.3 ± 0.85, from 1.45 to 3.15, and leaves room
        // below for a ball 1 across.
        const float w = 4f, h = 1.7f, y = 2.3f;
        var posts = MovingPartLooks.Cached("sign.posts", () =>
        {
            var b = new MeshBuilder("SignPosts");
            // Each post is 1.45 + 0.2 = 1.65 long and centred at 0.825, so it runs from the ground
            // to 0.2 behind the board's lower edge.
            foreach (int side in new[] { -1, 1 }) b.AddCylinder(new Vector3(side * (w / 2 - 0.3f), (y - h / 2) / 2 + 0.1f, 0.12f), 0.07f, y - h / 2 + 0.2f, 10);
            return b.ToMesh();
        });
        MovingPartLooks.Part("Posts", root.Transform, posts, MovingPartLooks.DarkIron, Vector3.Zero);
        var board = MovingPartLooks.Cached("sign.board", () => new MeshBuilder("SignBoard").AddBox(new Vector3(0, y, 0), new Vector3(w, h, 0.12f), uvPerUnit: 0.4f).ToMesh());
        MovingPartLooks.Part("Board", root.Transform, board, MovingPartLooks.SignBoard, Vector3.Zero);
        var trim = MovingPartLooks.Cached("sign.trim", () =>
        {
            var b = new MeshBuilder("SignTrim");
            foreach (int s in new[] { -1, 1 })
            {
                // The trim is 0.16 deep against the board's 0.12, so it stands out 0.02 on both
                // faces.
                b.AddBox(new Vector3(0, y + s * (h / 2 + 0.03f), 0), new Vector3(w + 0.12f, 0.06f, 0.16f));
                b.AddBox(new Vector3(s * (w / 2 + 0.03f), y, 0), new Vector3(0.06f, h + 0.12f, 0.16f));
            }
            return b.ToMesh();
        });
        MovingPartLooks.Part("Trim", root.Transform, trim, Looks.Gold, Vector3.Zero);
        var label = new SceneObject("Text", root.Transform);
        // The board's front face is at z = -0.06, so the text floats 0.01 before it and does not
        // share its plane.
        label.Transform.LocalPosition = new Vector3(0, y, -0.07f);
        // The text faces -z: toward a ball arriving along +z.
        label.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        label.AddComponent<SignLabel>();
        var board2 = new SceneObject("BoardCollider", root.Transform);
        board2.AddComponent(new BoxCollider { Size = new Vector3(w, h, 0.12f), Center = new Vector3(0, y, 0) });
        foreach (int side in new[] { -1, 1 })
        {
            var p = new SceneObject("Post", root.Transform);
            // Repeats the radius, length and place of the drawn posts; change both together or the
            // ball will hit something other than what is seen.
            p.AddComponent(new CapsuleCollider { Radius = 0.07f, Height = y - h / 2 + 0.2f, Center = new Vector3(side * (w / 2 - 0.3f), (y - h / 2) / 2 + 0.1f, 0.12f) });
        }
        root.AddComponent(new CustomText { textContent = "", textSize = 3f, textColor = Color.White });
        return root;
    }
}
