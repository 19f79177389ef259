using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The save points and the destination of a level scene: one parent ("SavePoints") holding
/// "SavePoint1" … "SavePoint10" and "Destination", each with its "stageOff" look (shown before it is
/// reached) and its "stageOn" look (after). The map loader places them; a save point the map does not
/// have stays where it is built, below the course, and disabled.
/// </summary>
public static class LevelMarkers
{
    public const string RootName = "SavePoints";

    public static SceneObject CreateRoot()
    {
        var root = new SceneObject(RootName);
        for (int k = 1; k <= 10; k++)
        {
            var o = new SceneObject("SavePoint" + k, root.Transform);
            o.Transform.LocalPosition = new System.Numerics.Vector3(0, -1000, 0);
            var sp = o.AddComponent(NewSavePoint(k));
            sp.csp = k;
            SavePointLooks(o);
            o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3.4f, 2.5f, 3.4f), Center = new Vector3(0, 0.25f, 0) });
        }
        var d = new SceneObject("Destination", root.Transform);
        d.Transform.LocalPosition = new System.Numerics.Vector3(0, -1000, 0);
        d.AddComponent<Destination>();
        DestinationLooks(d);
        d.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 3f, 3f), Center = new Vector3(0, 0.5f, 0) });
        return root;
    }

    // The markers stand one unit above the floor (the map loader raises them), so their looks sit one unit down.
    private static readonly Vector3 Floor = new(0, -1f, 0);

    private static readonly Lazy<Mesh> ring = new(() =>
    {
        var b = new MeshBuilder("SavePointRing");
        const int n = 48;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Vector3 P(float a, float r, float y) => new(r * MathF.Cos(a), y, r * MathF.Sin(a));
            b.AddQuad(P(a0, 1.25f, 0.03f), P(a1, 1.25f, 0.03f), P(a1, 1.55f, 0.03f), P(a0, 1.55f, 0.03f), Vector3.UnitY);
            var outward = new Vector3(MathF.Cos((a0 + a1) / 2), 0, MathF.Sin((a0 + a1) / 2));
            b.AddQuad(P(a0, 1.55f, 0f), P(a1, 1.55f, 0f), P(a1, 1.55f, 0.03f), P(a0, 1.55f, 0.03f), outward);
        }
        return b.ToMesh();
    });
    private static readonly Lazy<Mesh> crystal = new(() =>
    {
        // A long octahedron hovering over the ring.
        var b = new MeshBuilder("Crystal");
        var top = new Vector3(0, 0.55f, 0);
        var bottom = new Vector3(0, -0.55f, 0);
        for (int i = 0; i < 4; i++)
        {
            float a0 = i * MathF.PI / 2, a1 = (i + 1) * MathF.PI / 2;
            var p0 = new Vector3(0.28f * MathF.Cos(a0), 0, 0.28f * MathF.Sin(a0));
            var p1 = new Vector3(0.28f * MathF.Cos(a1), 0, 0.28f * MathF.Sin(a1));
            foreach (var tip in new[] { top, bottom })
            {
                var n = Vector3.Normalize(Vector3.Cross(p1 - p0, tip - p0));
                if (Vector3.Dot(n, (p0 + p1 + tip) / 3f) < 0) n = -n;
                int ia = b.AddVertex(p0, n, Vector2.Zero), ib = b.AddVertex(p1, n, Vector2.UnitX), ic = b.AddVertex(tip, n, Vector2.One);
                b.AddTriangleFacing(ia, ib, ic);
            }
        }
        return b.ToMesh();
    });
    private static readonly Lazy<Material> dimCrystal = new(() => new Material("CrystalDim", new Color(0.55f, 0.62f, 0.7f)) { Smoothness = 0.9f, Metallic = 0.3f });

    /// <summary>"stageOff": a stone ring with a dim crystal over it; "stageOn": the ring gilded and the crystal glowing green.</summary>
    private static void SavePointLooks(SceneObject marker)
    {
        var off = new SceneObject("stageOff", marker.Transform);
        Piece(off, "Ring", ring.Value, Looks.StoneCurb, Floor);
        var dim = Piece(off, "Crystal", crystal.Value, dimCrystal.Value, Floor + new Vector3(0, 2.2f, 0));
        var on = new SceneObject("stageOn", marker.Transform);
        Piece(on, "Ring", ring.Value, Looks.Gold, Floor);
        var lit = Piece(on, "Crystal", crystal.Value, Looks.GlowGreen, Floor + new Vector3(0, 2.2f, 0));
        // The crystal hovers at the height of the camera's line of sight: just after the ball has rolled
        // through the ring, it would hide the ball. The axis runs from the ring's middle to over the crystal.
        marker.AddComponent(new ViewBlockFade { renderers = [dim, lit], radius = 0.8f, height = 1.9f });
        var glow = new SceneObject("Light", on.Transform);
        glow.Transform.LocalPosition = Floor + new Vector3(0, 2.2f, 0);
        glow.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.4f, 1f, 0.55f), Intensity = 1.2f, Range = 7f });
        on.SetActive(false);
    }

    private static readonly Lazy<Mesh> arch = new(() =>
    {
        // Two golden posts and a beam over the finish, wide enough for any ball.
        var b = new MeshBuilder("GoalArch");
        b.AddCylinder(new Vector3(-1.9f, 1.6f, 0), 0.12f, 3.2f, 16);
        b.AddCylinder(new Vector3(1.9f, 1.6f, 0), 0.12f, 3.2f, 16);
        b.AddBox(new Vector3(0, 3.25f, 0), new Vector3(4.2f, 0.28f, 0.28f));
        b.AddSphere(new Vector3(-1.9f, 3.45f, 0), 0.2f, 16, 10);
        b.AddSphere(new Vector3(1.9f, 3.45f, 0), 0.2f, 16, 10);
        return b.ToMesh();
    });
    // A warm stone disc, and alight a golden one: both kept below white under the brightest sun and
    // grading, with the goal's own light on them too, so the rings and the ball on them stay readable.
    private static readonly Lazy<Material> goalDiscOff = new(() => new Material("GoalDisc", new Color(0.74f, 0.7f, 0.6f)) { Smoothness = 0.25f });
    private static readonly Lazy<Material> goalDiscOn = new(() => new Material("GoalDiscLit", new Color(0.86f, 0.7f, 0.4f)) { Emission = new Color(0.2f, 0.13f, 0.04f), Smoothness = 0.3f });
    private static readonly Lazy<Mesh> goalDisc = new(() => new MeshBuilder("GoalDisc").AddDisc(new Vector3(0, 0.02f, 0), 1.45f, Vector3.UnitY, 48).ToMesh());

    /// <summary>"stageOff": a golden arch over a pale disc; "stageOn": the disc alight.</summary>
    private static void DestinationLooks(SceneObject marker)
    {
        var off = new SceneObject("stageOff", marker.Transform);
        Piece(off, "Arch", arch.Value, Looks.Gold, Floor);
        Piece(off, "Disc", goalDisc.Value, goalDiscOff.Value, Floor);
        var on = new SceneObject("stageOn", marker.Transform);
        Piece(on, "Arch", arch.Value, Looks.Gold, Floor);
        Piece(on, "Disc", goalDisc.Value, goalDiscOn.Value, Floor);
        var glow = new SceneObject("Light", on.Transform);
        glow.Transform.LocalPosition = Floor + new Vector3(0, 2f, 0);
        glow.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.85f, 0.5f), Intensity = 0.8f, Range = 8f });
        on.SetActive(false);
    }

    private static MeshRenderer Piece(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        return o.AddComponent(new MeshRenderer(mesh, material));
    }

    private static SavePoints NewSavePoint(int k) => k switch
    {
        1 => new SavePoint1(),
        2 => new SavePoint2(),
        3 => new SavePoint3(),
        4 => new SavePoint4(),
        5 => new SavePoint5(),
        6 => new SavePoint6(),
        7 => new SavePoint7(),
        8 => new SavePoint8(),
        9 => new SavePoint9(),
        _ => new SavePoint10(),
    };
}
