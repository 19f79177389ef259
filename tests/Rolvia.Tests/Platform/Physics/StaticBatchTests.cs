using System.Numerics;
using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Physics;

/// <summary>
/// A large flush of static colliders fills Jitter's tree in one go. Against the same scene filled
/// one shape at a time, it must leave everything the simulation reads as it was: node numbers,
/// proxy order and activity, the pair table slot for slot, and so the ball's path to the bit.
/// </summary>
public class StaticBatchTests
{
    public static TheoryData<string> Beforehand => new() { "nothing", "a ball", "a ball and a kinematic trigger", "removed pieces" };

    [Theory]
    [MemberData(nameof(Beforehand))]
    public void A_road_put_in_at_once_leaves_the_tree_as_one_by_one_adds_do(string before)
    {
        var one = Build(before, batch: false);
        var all = Build(before, batch: true);
        Assert.Equal(0, one.Batched);
        // Freed nodes are Jitter's to number again, so that case is left to it.
        Assert.Equal(before == "removed pieces" ? 0 : one.Proxies.Count - one.ProxiesBefore, all.Batched);
        Assert.Equal(one.Proxies, all.Proxies);
        Assert.Equal(one.Pairs, all.Pairs);
        Assert.Equal(one.Path, all.Path);
        Assert.True(one.Path[^1].Z > one.Path[0].Z + 5f, $"the ball did not roll along the road: {one.Path[0]} to {one.Path[^1]}");
    }

    [Fact]
    public void The_tree_a_batch_builds_holds_every_shape_once_under_boxes_that_cover_it()
    {
        using var s = new PhysicsScene();
        s.Ball(new Vector3(0f, 0.6f, -0.5f));
        s.Steps(1);
        Road(s, pieces: 30);
        s.World.Flush();
        Assert.True(s.World.ShapesBatched > 256);
        var tree = s.World.world.DynamicTree;
        var nodes = tree.Nodes.ToArray();
        int leaves = 0;
        var seen = new HashSet<int>();
        void Walk(int at, int parent, int depth)
        {
            Assert.True(depth < 200, "the tree is far too deep");
            Assert.True(seen.Add(at), $"node {at} reached twice");
            var n = nodes[at];
            Assert.Equal(parent, n.Parent);
            if (n.Proxy != null)
            {
                leaves++;
                Assert.Equal(at, n.Proxy.NodePtr);
                Assert.Equal(0, n.Height);
                Assert.True(n.ExpandedBox.Contains(n.Proxy.WorldBoundingBox), "a leaf's box does not hold its shape");
                return;
            }
            Walk(n.Left, at, depth + 1);
            Walk(n.Right, at, depth + 1);
            Assert.True(n.ExpandedBox.Contains(nodes[n.Left].ExpandedBox) && n.ExpandedBox.Contains(nodes[n.Right].ExpandedBox), $"node {at} does not cover its children");
            Assert.Equal(nodes[n.Left].LeafCount + nodes[n.Right].LeafCount, n.LeafCount);
            Assert.Equal(1 + Math.Max(nodes[n.Left].Height, nodes[n.Right].Height), n.Height);
        }
        Walk(tree.Root, -1, 0);
        Assert.Equal(tree.Proxies.Count, leaves);
        // And a query through it finds what is there.
        Assert.True(s.World.Raycast(new Vector3(3.2f, 2f, 40f), -Vector3.UnitY, out var hit, 5f, Rolvia.Platform.Physics.Physics.AllLayers, true, null), "no curb under the ray");
        Assert.Equal("Curb6", hit.SceneObject.Name);
        Assert.Equal(0.4f, hit.Point.Y, 3);
    }

    private sealed record Outcome(List<string> Proxies, int ProxiesBefore, List<long> Pairs, List<Vector3> Path, long Batched);

    private static Outcome Build(string before, bool batch)
    {
        using var s = new PhysicsScene();
        s.World.BatchStaticShapes = batch;
        Rigidbody? ball = null;
        if (before != "nothing")
        {
            ball = s.Ball(new Vector3(0.3f, 0.6f, -0.5f));
            ball.Velocity = new Vector3(0f, 0f, 4f);
        }
        if (before == "a ball and a kinematic trigger")
        {
            var gate = s.Object("Gate", new Vector3(0f, 0.5f, 20f));
            gate.AddComponent(new BoxCollider { Size = new Vector3(6f, 1f, 1f), IsTrigger = true });
            gate.AddComponent(new Rigidbody { IsKinematic = true });
        }
        if (before == "removed pieces")
        {
            var old = Road(s, pieces: 4, at: -40f);
            s.Steps(1);
            foreach (var o in old) SceneObject.DestroyImmediate(o);
        }
        s.Steps(1);
        int proxiesBefore = s.World.world.DynamicTree.Proxies.Count;
        Road(s, pieces: 24);
        s.World.Flush();
        var tree = s.World.world.DynamicTree;
        var proxies = new List<string>();
        foreach (var p in tree.Proxies)
            proxies.Add($"{((RigidBodyShape)p).RigidBody.Tag} #{p.NodePtr} {(tree.IsActive(p) ? "active" : "asleep")}");
        var pairs = PairSlots(tree);
        ball ??= s.Ball(new Vector3(0.3f, 0.6f, -0.5f));
        if (before == "nothing") ball.Velocity = new Vector3(0f, 0f, 4f);
        var path = new List<Vector3>();
        for (int k = 0; k < 300; k++) { s.Steps(1); path.Add(ball.Transform.Position); }
        return new Outcome(proxies, proxiesBefore, pairs, path, s.World.ShapesBatched);
    }

    /// <summary>A straight road of pieces laid end to end along +z, each a mesh of 18 triangles with a curb beside it.</summary>
    private static List<SceneObject> Road(PhysicsScene s, int pieces, float at = 0f)
    {
        var (v, i) = Meshes.Grid(3, 3, 2f);
        var laid = new List<SceneObject>();
        for (int k = 0; k < pieces; k++)
        {
            var piece = s.Object($"Piece{k}", new Vector3(0f, 0f, at + 6f * k));
            // A slight turn now and then, so the pieces' boxes are not all alike.
            if (k % 5 == 3) piece.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.02f);
            piece.AddComponent(new MeshCollider()).SetMesh(v, i);
            var curb = s.Object($"Curb{k}", new Vector3(3.2f, 0.2f, at + 6f * k + 2f));
            curb.AddComponent(new BoxCollider { Size = new Vector3(0.4f, 0.4f, 6f) });
            laid.Add(piece);
            laid.Add(curb);
        }
        return laid;
    }

    /// <summary>The pair table's occupied slots in slot order: the order Jitter visits them every step.</summary>
    private static List<long> PairSlots(DynamicTree tree)
    {
        var set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(tree)!;
        var slots = (Array)set.GetType().GetField("Slots")!.GetValue(set)!;
        var ids = new List<long>();
        foreach (var slot in slots)
        {
            long id = Convert.ToInt64(slot!.GetType().GetField("ID")!.GetValue(slot));
            if (id != 0) ids.Add(id);
        }
        return ids;
    }
}
