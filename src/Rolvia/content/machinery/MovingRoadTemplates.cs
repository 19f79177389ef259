using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The "MovingRoad/{0}" platforms and the "Extras/WayPoint" marker. A platform's origin is the middle
/// of its rolling surface (y = 0), like the road pieces, so a way point placed where a road piece
/// ends lines the platform up with it. Each platform is a kinematic body: the physics carries the
/// ball on it by friction, and a dotted trail shows its loop.
/// </summary>
public static class MovingRoadTemplates
{
    public const string WayPointName = "WayPoint";

    /// <summary>Platform names with their size (width across, length along) and family.</summary>
    public static readonly (string Name, float Width, float Length, PieceFamily Family)[] Platforms =
    [
        ("Stone4", 4f, 4f, PieceFamily.Stone),
        ("Stone6", 4f, 6f, PieceFamily.Stone),
        ("Wood4", 2.5f, 4f, PieceFamily.Wood),
        ("Ice4", 3f, 4f, PieceFamily.Ice),
    ];

    public static IEnumerable<MachineryTemplate> All()
    {
        foreach (var p in Platforms)
        {
            var road = p;
            yield return new MachineryTemplate("MovingRoad/" + road.Name, () => Platform(road.Name, road.Width, road.Length, road.Family));
        }
        yield return new MachineryTemplate("Extras/" + WayPointName, WayPointMarker);
    }

    private static float Depth(PieceFamily f) => f switch { PieceFamily.Wood => 0.3f, PieceFamily.Ice => 0.35f, _ => 0.6f };

    private static Material Top(PieceFamily f) => f switch
    {
        PieceFamily.Wood => Looks.WoodPlanks,
        PieceFamily.Ice => Looks.IceTop,
        _ => Looks.StoneRoad,
    };

    public static SceneObject Platform(string name, float width, float length, PieceFamily family)
    {
        var o = new SceneObject(name) { Tag = Looks.FloorTag(family) };
        float depth = Depth(family);
        var body = MovingPartLooks.Cached($"moving.{name}", () =>
            new MeshBuilder(name).AddBox(new Vector3(0, -depth / 2, 0), new Vector3(width, depth, length), uvPerUnit: 0.25f).ToMesh());
        o.AddComponent(new MeshRenderer(body, Top(family)));
        // Gold trim along both edges and a band of stripes at each end: the edges of something that moves.
        var trim = MovingPartLooks.Cached($"moving.{name}.trim", () =>
        {
            var b = new MeshBuilder("Trim");
            foreach (int side in new[] { -1, 1 })
                b.AddBox(new Vector3(side * (width / 2 + 0.04f), -depth / 2, 0), new Vector3(0.08f, depth + 0.04f, length + 0.08f));
            return b.ToMesh();
        });
        MovingPartLooks.Part("Trim", o.Transform, trim, Looks.Gold, Vector3.Zero);
        var stripes = MovingPartLooks.Cached($"moving.{name}.stripes", () =>
        {
            var b = new MeshBuilder("Stripes");
            foreach (int end in new[] { -1, 1 })
                MovingPartLooks.AddHazardTop(b, new Vector3(0, 0.004f, end * (length / 2 - 0.15f)), new Vector2(width, 0.3f));
            return b.ToMesh();
        });
        MovingPartLooks.Part("Stripes", o.Transform, stripes, MovingPartLooks.Hazard, Vector3.Zero, shadows: false);
        // Glowing pods underneath that seem to hold it up.
        var pods = MovingPartLooks.Cached($"moving.{name}.pods", () =>
        {
            var b = new MeshBuilder("Pods");
            foreach (int sx in new[] { -1, 1 })
                foreach (int sz in new[] { -1, 1 })
                    b.AddCylinder(new Vector3(sx * width * 0.3f, -depth - 0.06f, sz * length * 0.3f), 0.28f, 0.12f, 16);
            return b.ToMesh();
        });
        MovingPartLooks.Part("Pods", o.Transform, pods, MovingPartLooks.Thruster, Vector3.Zero, shadows: false);
        o.AddComponent(new BoxCollider { Size = new Vector3(width, depth, length), Center = new Vector3(0, -depth / 2, 0), Material = Looks.Surface(family) });
        o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 50f });
        o.AddComponent<MovingRoad>();
        // Moved in physics steps and ridden by the ball, which is drawn between steps: drawn the same way.
        o.AddComponent<InterpolatedTransform>();
        o.AddComponent<CarryRiders>();
        o.AddComponent<MovingRoadTrail>();
        return o;
    }

    /// <summary>A way point: a faint ring of light where a moving road's middle passes, with no collider.</summary>
    public static SceneObject WayPointMarker()
    {
        var o = new SceneObject(WayPointName) { Tag = WayPoints.WayPointTag };
        var ring = MovingPartLooks.Cached("waypoint.ring", () =>
        {
            var b = new MeshBuilder("WayPointRing");
            const int n = 24;
            for (int i = 0; i < n; i++)
            {
                float a = i * MathF.Tau / n;
                b.AddBox(new Vector3(MathF.Cos(a) * 0.7f, -MovingRoadTrail.Below, MathF.Sin(a) * 0.7f), new Vector3(0.1f, 0.04f, 0.1f));
            }
            return b.ToMesh();
        });
        o.AddComponent(new MeshRenderer(ring, MovingPartLooks.Trail) { CastShadows = false });
        o.AddComponent<WayPoint>();
        return o;
    }
}
