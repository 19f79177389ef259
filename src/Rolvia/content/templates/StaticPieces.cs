using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The templates of static pieces ("Static/Stone/{0}", "Static/Wood/{0}", "Static/Ice/{0}",
/// "Static/IronRail/{0}"): one object per piece with its floor tag, a static renderer (merged into
/// chunk meshes with its neighbours) and its colliders. Any name <see cref="PieceLayout"/> understands
/// is served, so courses can use every length and radius in range.
/// </summary>
public static class StaticPieces
{
    public static void Register(ResourceRegistry registry)
    {
        foreach (var family in Enum.GetValues<PieceFamily>())
        {
            var f = family;
            registry.RegisterProvider(PieceLayout.FamilyPath(f), name => PieceLayout.Find(f, name) is { } layout ? new Template(layout.ResourcePath, () => Build(layout)) : null);
        }
    }

    public static SceneObject Build(PieceLayout layout)
    {
        var geo = PieceGeometry.For(layout);
        var tag = Looks.FloorTag(layout.Family);
        var surface = Looks.Surface(layout.Family);
        var o = new SceneObject(layout.Name) { Tag = tag };
        o.AddComponent(new MeshRenderer(geo.Mesh, geo.Materials) { IsStatic = true });
        if (geo.CollisionIndices.Length > 0 || geo.CollisionBoxes.Length > 0)
        {
            var mc = new MeshCollider { Material = surface, Boxes = geo.CollisionBoxes };
            mc.SetMesh(geo.CollisionVertices, geo.CollisionIndices);
            o.AddComponent(mc);
        }
        foreach (var (a, b, r) in geo.Capsules)
        {
            // Each capsule on its own child, turned so its axis runs from a to b.
            var axis = b - a;
            float len = axis.Length();
            var child = new SceneObject(layout.Family == PieceFamily.IronRail ? "Rail" : "Rope", o.Transform) { Tag = tag };
            child.Transform.LocalPosition = (a + b) / 2f;
            child.Transform.LocalRotation = MathUtil.LookRotation(axis / len, MathF.Abs(axis.Y / len) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
            child.AddComponent(new CapsuleCollider { Radius = r, Height = len + 2 * r, Direction = 2, Material = surface });
        }
        return o;
    }
}
