/*
 * Guards two shortcuts in the pair handling: a hash-like table of pairs that starts small, and the
 * skipping of ball and triangle pairs that do not touch. The scene tests drive the world and then
 * read its counters, PairTableSize and ClearPairsSkipped, along with the motion or hook logs, so
 * they show both that a shortcut was exercised and that the outcome held. The geometric test calls
 * ClearPairs.ClosestOnTriangle directly and needs no scene.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Physics;

/// <summary>The shortcuts that keep a step short: the small pair table and the ball's clear pairs.</summary>
public class PairTests
{
    [Fact]
    public void A_pile_with_more_pairs_than_the_small_table_holds_still_stands()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crates = new List<Rigidbody>();
        // Seven layers of 6 x 6 crates touching each other: hundreds of pairs at once.
        for (int y = 0; y < 7; y++)
            for (int x = 0; x < 6; x++)
                for (int z = 0; z < 6; z++)
                    crates.Add(s.BoxBody(new Vector3(x * 1.01f, 0.5f + y * 1.01f, z * 1.01f), Vector3.One));
        s.Steps(150);
        // The 36 crates on the floor and 216 resting on others already make more than 128 pairs.
        // The table must also stay at most half full, so 200 pairs need at least 400 slots.
        var (slots, pairs) = s.World.PairTableSize;
        Assert.True(pairs > 128, $"only {pairs} pairs");
        Assert.True(slots >= 2 * pairs, $"{pairs} pairs in {slots} slots");
        // A crate in the bottom layer rests with its centre at 0.5, so this allows 10 cm of
        // sinking before it counts as lost contact.
        Assert.All(crates, c => Assert.True(c.Transform.Position.Y > 0.4f, $"a crate sank to {c.Transform.Position.Y}"));
    }

    [Fact]
    public void A_slab_sweeping_over_a_road_leaves_the_pair_table_small_and_still_meets_triggers()
    {
        using var s = new PhysicsScene();
        var (v, i) = Meshes.Grid(40, 12, 1f);
        s.Object("Road", Vector3.Zero).AddComponent(new MeshCollider()).SetMesh(v, i);
        s.Object("Post", new Vector3(0, 0, 13f)).AddComponent(new BoxCollider { Size = Vector3.One });
        var gate = s.Object("Gate", new Vector3(10f, 0.1f, 5f)).AddComponent(new BoxCollider { Size = Vector3.One, IsTrigger = true }).SceneObject.AddComponent<HookRecorder>();
        // A turntable's deck: kinematic, driven by its transform across a hundred and more of the
        // road's triangles at once, with a sensor of its own.
        var slab = s.Object("Slab", new Vector3(-16f, 0.1f, 5f));
        slab.AddComponent(new BoxCollider { Size = new Vector3(8f, 0.4f, 8f) });
        slab.AddComponent(new Rigidbody { IsKinematic = true });
        // As a child of the slab it is carried along without a mover of its own. Its z of 13 is
        // outside the slab, which ends at z = 9, and in line with Post.
        var sensor = s.Object("Sensor", new Vector3(-16f, 0, 13f), slab.Transform);
        sensor.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 0.5f, 0.5f), IsTrigger = true });
        var felt = sensor.AddComponent<HookRecorder>();
        // 320 moves of 0.1 m take the slab from x = -16 to 16. Its 8 m width therefore enters and
        // leaves the gate at x = 10, and the sensor passes the post at x = 0.
        for (int k = 0; k < 320; k++)
        {
            slab.Transform.Position += new Vector3(0.1f, 0, 0);
            s.Steps(1);
        }
        var (slots, pairs) = s.World.PairTableSize;
        Assert.True(slots <= 256, $"the table grew to {slots} slots for {pairs} pairs");
        // The whole log is compared, so a lost, repeated or extra trigger event fails as well.
        Assert.Equal(new[] { "tenter Post", "texit Post" }, felt.Log);
        Assert.Equal(new[] { "tenter Slab", "texit Slab" }, gate.Log);
    }

    [Fact]
    public void A_kinematic_crate_let_go_on_the_floor_it_touches_rests_on_it()
    {
        using var s = new PhysicsScene();
        s.Floor();
        var crate = s.BoxBody(new Vector3(0, 1.5f, 0), Vector3.One);
        crate.IsKinematic = true;
        // Lowered onto the floor as a lift would, so it is awake and moving when it lets go.
        for (int k = 0; k < 100; k++)
        {
            // k stops at 99, so the last height is 0.51, 1 cm above where the crate rests, reached
            // at 1 m/s downward.
            crate.Transform.Position = new Vector3(0, 1.5f - k * 0.01f, 0);
            s.Steps(1);
        }
        crate.IsKinematic = false;
        // The lowest point is tracked over the steps because a crate that sinks and is pushed out
        // again would pass a check of its final height alone.
        float lowest = float.MaxValue;
        for (int k = 0; k < 30; k++)
        {
            s.Steps(1);
            lowest = MathF.Min(lowest, crate.Transform.Position.Y);
        }
        Assert.InRange(lowest, 0.48f, 0.52f);
        Assert.InRange(crate.Transform.Position.Y, 0.48f, 0.52f);
    }

    /// <summary>
    /// The distances to the triangle decide the cases. Off the long edge x + z = 4 they are 0.6 /
    /// √2 = 0.42 and 1 / √2 = 0.71; off the corner they are 0.42 and 0.54. The point at 0.52 also
    /// keeps ClearPairs.Guard below 0.02, or that case would no longer count as clear.
    /// </summary>
    public static TheoryData<string, Vector3, bool> Points => new()
    {
        // The triangle (0,0,0), (4,0,0), (0,0,4) and a ball of radius 0.5 around the point.
        { "resting on the face", new Vector3(1f, 0.5f, 1f), false },
        { "pressed into the face", new Vector3(1f, 0.45f, 1f), false },
        { "just above the face", new Vector3(1f, 0.52f, 1f), true },
        { "beside the long edge, touching", new Vector3(2.3f, 0f, 2.3f), false },
        { "beside the long edge, clear", new Vector3(2.5f, 0f, 2.5f), true },
        { "off a corner, touching", new Vector3(4.3f, 0.3f, 0f), false },
        { "off a corner, clear", new Vector3(4.45f, 0.3f, 0f), true },
        { "under the face", new Vector3(1f, -0.6f, 1f), true },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void A_ball_and_a_triangle_are_clear_only_when_they_do_not_touch(string where, Vector3 centre, bool clear)
    {
        var a = Vector3.Zero;
        var b = new Vector3(4, 0, 0);
        var c = new Vector3(0, 0, 4);
        var nearest = ClearPairs.ClosestOnTriangle(centre, a, b, c);
        // The nearest point found must be as near as any point of the triangle, sampled finely.
        float best = float.MaxValue;
        // i + j ≤ 80 keeps the samples inside the triangle, 0.05 m apart along the short sides. A
        // sample can only be as near as the true closest point or farther, so the check is
        // one-sided.
        for (int i = 0; i <= 80; i++)
            for (int j = 0; i + j <= 80; j++)
                best = MathF.Min(best, Vector3.Distance(centre, a + (b - a) * (i / 80f) + (c - a) * (j / 80f)));
        float found = Vector3.Distance(centre, nearest);
        Assert.True(found <= best + 1e-4f, $"{where}: {found} found, {best} sampled");
        Assert.Equal(clear, found > 0.5f + ClearPairs.Guard);
    }

    [Fact]
    public void A_ball_rolling_over_joined_triangles_and_along_blocks_rolls_as_before()
    {
        // Against the same scene with the shortcut off, step for step.
        long skipped = 0;
        // Builds and runs the scene from scratch, so the two runs differ only in the flag, which
        // is set before the first step. The skip counts of both runs are added to the shared
        // counter.
        List<Vector3> Roll(bool shortcut)
        {
            using var s = new PhysicsScene();
            s.World.SkipClearPairs = shortcut;
            var (v, i) = Meshes.Grid(12, 12, 1f);
            s.Object("Road", new Vector3(0f, 0f, -5f)).AddComponent(new MeshCollider()).SetMesh(v, i);
            s.Object("Curb", new Vector3(1.2f, 0.1f, 0f)).AddComponent(new BoxCollider { Size = new Vector3(0.3f, 0.2f, 12f) });
            var ball = s.Ball(new Vector3(-4f, 0.5f, -5f));
            ball.Velocity = new Vector3(1.6f, 0, 2.5f);
            var path = new List<Vector3>();
            for (int k = 0; k < 300; k++) { s.Steps(1); path.Add(ball.Transform.Position); }
            skipped += s.World.ClearPairsSkipped;
            return path;
        }
        // Positions are compared exactly, without a tolerance: skipping a clear pair must not
        // change even the rounding of the result. The counter check after it rules out a pass in
        // which nothing was skipped.
        Assert.Equal(Roll(false), Roll(true));
        Assert.True(skipped > 0, "no pair was found clear");
    }
}
