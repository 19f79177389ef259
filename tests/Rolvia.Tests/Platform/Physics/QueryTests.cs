/*
 * Checks the scene queries: sphere overlaps, rays and lines, with their layer, trigger and custom
 * filters. Each test places a few colliders at round coordinates so that the expected hits and
 * distances follow from the box faces. The PhysicsApi alias is needed because inside this
 * namespace the bare name Physics means the namespace and not the class.
 */
using System.Numerics;
using Rolvia.Platform;
using PhysicsApi = Rolvia.Platform.Physics.Physics;

namespace Rolvia.Tests.Platform.Physics;

public class QueryTests
{
    [Fact]
    public void Overlap_sphere_finds_every_collider_touching_it_once_asleep_static_or_trigger()
    {
        using var s = new PhysicsScene();
        var floor = s.Floor();
        var (v, i) = Meshes.Grid(4, 4, 1f);
        var mesh = s.Object("Mesh", new Vector3(0, 0.2f, 0)).AddComponent(new MeshCollider());
        mesh.SetMesh(v, i);
        var near = s.BoxBody(new Vector3(1.5f, 0.5f, 0), Vector3.One, name: "Near");
        // This box starts at x = 3.7, beyond the radius of 3, so the exact lists below also prove
        // that it is left out.
        var far = s.BoxBody(new Vector3(4.2f, 0.5f, 0), Vector3.One, name: "Far");
        var zone = s.Object("Zone", new Vector3(-2f, 1f, 0)).AddComponent(new BoxCollider { IsTrigger = true });
        Assert.True(s.Host.Until(() => near.IsSleeping(), 1000));

        var all = PhysicsApi.OverlapSphere(new Vector3(0, 0.5f, 0), 3f);
        // Names are sorted so that the order of results does not matter. The exact list also shows
        // that the mesh is reported once although the sphere touches several of its triangles.
        Assert.Equal(new[] { "Floor", "Mesh", "Near", "Zone" }, all.Select(c => c.Name).OrderBy(n => n, StringComparer.Ordinal));
        var solid = PhysicsApi.OverlapSphere(new Vector3(0, 0.5f, 0), 3f, includeTriggers: false);
        Assert.DoesNotContain(solid, c => c.IsTrigger);
        // No step runs between this and the query, so the new layer must count at once. The mask
        // has one bit per layer: 1 << 3 selects layer 3.
        near.SceneObject.Layer = 3;
        var masked = PhysicsApi.OverlapSphere(new Vector3(0, 0.5f, 0), 3f, layerMask: 1 << 3);
        Assert.Equal(new[] { "Near" }, masked.Select(c => c.Name));
        Assert.NotNull(far);
        Assert.NotNull(floor);
        Assert.NotNull(zone);
    }

    [Fact]
    public void A_mesh_colliders_boxes_sit_turned_where_they_are_given_beside_its_triangles()
    {
        using var s = new PhysicsScene();
        var (v, i) = Meshes.Grid(2, 2, 1f);
        var mesh = s.Object("Piece", new Vector3(0, 1f, 0)).AddComponent(new MeshCollider
        {
            // Four long along z, turned a quarter about y: it lies along x, over x -2..2 and z 2.5..3.5.
            Boxes = [new Rolvia.Platform.Physics.OrientedBox(new Vector3(0, 0, 3f), new Vector3(1f, 1f, 4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2))],
        });
        mesh.SetMesh(v, i);
        s.Host.FixedSteps(1);

        // The box's top is at 1 + 0.5 = 1.5, so a ray from 5 travels 3.5. Unturned, the box would
        // reach only to x = 0.5 and this ray would miss it.
        Assert.True(PhysicsApi.Raycast(new Vector3(1.5f, 5f, 3f), -Vector3.UnitY, out var top));
        Assert.Same(mesh, top.Collider);
        Assert.Equal(3.5f, top.Distance, 3);
        // The unturned box would cover z 1 to 5 and be hit here; turned, it ends at 3.5.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 5f, 4.2f), -Vector3.UnitY, out _));
        // The triangles are still there with the box.
        Assert.Equal(new[] { mesh }, PhysicsApi.OverlapSphere(new Vector3(0.5f, 1.05f, -0.5f), 0.1f));
        // The triangles lie at y = 1, so a sphere of 0.1 touches them from 1.05 but not from 1.2.
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(0.5f, 1.2f, -0.5f), 0.1f));
    }

    [Fact]
    public void A_ray_or_a_line_reports_the_first_collider_it_meets_unless_the_filter_skips_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var wall = s.Object("Wall", new Vector3(5f, 1f, 0)).AddComponent(new BoxCollider { Size = new Vector3(1f, 2f, 4f) });
        s.Object("Mist", new Vector3(2f, 1f, 0)).AddComponent(new BoxCollider { IsTrigger = true });
        var ball = s.Ball(new Vector3(8f, 0.5f, 0));

        // No step has run in this test, so the query has to see colliders as soon as they are
        // added. The ray passes through Mist and meets the wall's face at 5 - 0.5 = 4.5.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1f, 0), Vector3.UnitX, out var hit, includeTriggers: false));
        Assert.Same(wall, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(4.5f, 1f, 0), hit.Point);
        Assert.Equal(-1f, hit.Normal.X, 3);

        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1f, 0), Vector3.UnitX, out hit));
        Assert.Equal("Mist", hit.Collider.Name);

        // The direction has length 3, yet the range of 20 is still in metres. The filter drops the
        // wall, so the ray carries on to the ball behind it.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 0.5f, 0), new Vector3(3f, 0, 0), out hit, 20f, includeTriggers: false, filter: c => c.Name != "Wall"));
        Assert.Same(ball, hit.Rigidbody);

        // 4 m ends half a metre short of the wall's face.
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 1f, 0), Vector3.UnitX, 4f, includeTriggers: false));
        Assert.True(PhysicsApi.Linecast(new Vector3(0, 1f, 0), new Vector3(6f, 1f, 0), out hit, includeTriggers: false));
        Assert.Same(wall, hit.Collider);
        // The line runs at y = 3, above the wall's top at 2.
        Assert.False(PhysicsApi.Linecast(new Vector3(0, 3f, 0), new Vector3(9f, 3f, 0)));
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 5f, 0), -Vector3.UnitY, out hit, includeTriggers: false));
        Assert.Equal("Floor", hit.Collider.Name);
        Assert.Equal(5f, hit.Distance, 3);
    }
}
