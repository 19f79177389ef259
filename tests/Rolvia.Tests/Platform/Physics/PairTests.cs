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
        var (slots, pairs) = s.World.PairTableSize;
        Assert.True(pairs > 128, $"only {pairs} pairs");
        Assert.True(slots >= 2 * pairs, $"{pairs} pairs in {slots} slots");
        Assert.All(crates, c => Assert.True(c.Transform.Position.Y > 0.4f, $"a crate sank to {c.Transform.Position.Y}"));
    }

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
        Assert.Equal(Roll(false), Roll(true));
        Assert.True(skipped > 0, "no pair was found clear");
    }
}
