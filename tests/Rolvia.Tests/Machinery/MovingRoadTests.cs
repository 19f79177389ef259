/*
 * Checks how a moving road travels its loop of way points: timing, rests, order, turning and
 * scaling, and the cases in which it stays put. Each test places way points, builds the registry,
 * adds a road and counts steps of a hundredth of a second. A road's loop names way points by their
 * number, and the registry resolves those numbers, so it must be built before the road first
 * steps.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Rolvia.Tests.Machinery;

public class MovingRoadTests
{
    /// <summary>Way point 5 at z 0, way point 7 at z 10, speed 2: legs of 5 s; <paramref name="stay"/> at 7.</summary>
    [Theory]
    [InlineData(0f, 2.5f, 5f)]
    [InlineData(0f, 5f, 10f)]
    [InlineData(0f, 6f, 8f)]      // on its way back straight away
    [InlineData(0f, 10f, 0f)]
    [InlineData(0f, 12.5f, 5f)]   // and out again: it shuttles
    [InlineData(1.5f, 6f, 10f)]   // resting at 7
    [InlineData(1.5f, 6.5f, 10f)]
    [InlineData(1.5f, 7.5f, 8f)]  // left after 1.5 s, a second on its way
    [InlineData(1.5f, 11.5f, 0f)]
    public void A_two_stop_loop_shuttles_at_its_speed_and_rests_where_told(float stay, float seconds, float z)
    {
        using var kit = new MovingKit();
        kit.Way(5, new Vector3(0, 0, 0));
        kit.Way(7, new Vector3(0, 0, 10), stay);
        kit.Registry();
        // Placed far from both way points on purpose: the x of 0 checked at the end shows that the
        // road takes its position from the loop and not from its placement.
        var road = kit.Road("Stone4", [5, 7], 2f, new Vector3(30, 0, 30));
        kit.Steps(1);
        // One entry per leg, length over speed: 10 units at 2 units/s is 5 s, both out and back.
        Assert.Equal(new[] { 5f, 5f }, road.times);
        // One step has been taken already, so 2.5 s means 249 more. With a rest of 1.5 s, 7.5 s
        // splits into 5 s out, 1.5 s resting and 1 s back, which is 2 units from z 10 and so z 8.
        kit.Steps((int)MathF.Round(seconds * 100f) - 1);
        var p = road.Transform.Position;
        // Each leg may end a step late, as the sum of its fractions falls short of 1 by a rounding.
        Assert.InRange(p.Z, z - 0.05f, z + 0.05f);
        Assert.Equal(0f, p.X, 3);
    }

    [Fact]
    public void A_loop_visits_its_way_points_in_order_and_closes_back_to_the_first()
    {
        using var kit = new MovingKit();
        // Numbers out of placement order: the loop, not the numbers, sets the order.
        kit.Way(3, new Vector3(0, 0, 0));
        kit.Way(1, new Vector3(6, 0, 0));
        kit.Way(2, new Vector3(6, 0, 8), 0.5f);
        kit.Registry();
        var road = kit.Road("Wood4", [3, 1, 2], 2f, Vector3.Zero);
        kit.Steps(1);
        var seen = new List<Vector3>();
        int legs = 0;
        int lastTarget = road.targetWayPointIndex;
        // Four arrivals take about 15.5 s with the half-second rest, or 1550 steps; the limit of
        // 3000 ends the loop if the road stalls.
        for (int i = 0; i < 3000 && legs < 4; i++)
        {
            kit.Steps(1);
            // A change of target marks an arrival, and the position is read in that same step. At
            // 2 units/s a step covers 0.02 units, which is the tolerance used below.
            if (road.targetWayPointIndex == lastTarget) continue;
            lastTarget = road.targetWayPointIndex;
            seen.Add(road.Transform.Position);
            legs++;
        }
        // Arrivals at 1 (6 units), 2 (8), back to 3 (10, the diagonal) and at 1 again.
        Assert.Equal(4, seen.Count);
        var expected = new[] { new Vector3(6, 0, 0), new Vector3(6, 0, 8), Vector3.Zero, new Vector3(6, 0, 0) };
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(expected[i], seen[i]) < 0.02f, $"arrival {i} at {seen[i]}");
        // Leg lengths 6, 8 and 10 at speed 2; the closing leg from the last way point to the first
        // has its own entry.
        Assert.Equal(new[] { 3f, 4f, 5f }, road.times);
    }

    [Fact]
    public void The_first_of_two_way_points_with_one_number_wins_and_the_road_turns_and_scales_with_its_markers()
    {
        using var kit = new MovingKit();
        kit.Way(4, new Vector3(0, 0, 0));
        // Had this one been chosen, the road would be near x 25 at half way.
        kit.Way(4, new Vector3(50, 0, 0));
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        kit.Way(8, new Vector3(0, 0, 4), rotation: turned);
        kit.Registry();
        // Position 2 in the registry is the way point placed third, number 8. The registry keeps
        // placement order and holds the duplicate too.
        WayPoints.wayPoints[2]!.LocalScale = new Vector3(3, 1, 1);
        var road = kit.Road("Stone4", [4, 8], 1f, new Vector3(9, 9, 9));
        kit.Steps(200);
        // Half way (2 s of a 4 s leg): between the first 4 and the 8, half turned, half widened.
        var p = road.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(0, 0, 2), p) < 0.02f, $"at {p}");
        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, road.Transform.Rotation), 0);
        // Half way between the first marker's width of 1 and this one's 3.
        Assert.Equal(2f, road.Transform.LocalScale.X, 2);
    }

    public static TheoryData<string, int[], float> StillRoads => new()
    {
        { "a number no way point carries", [5, 9], 2f },
        { "speed 0", [5, 7], 0f },
        { "a negative speed", [5, 7], -3f },
        { "a speed that is not a number", [5, 7], float.NaN },
    };

    [Theory]
    [MemberData(nameof(StillRoads))]
    public void A_road_that_cannot_travel_stands_at_its_placement_and_says_why_once(string why, int[] loop, float speed)
    {
        using var kit = new MovingKit();
        using var log = Log.Capture();
        kit.Way(5, new Vector3(0, 0, 0));
        kit.Way(7, new Vector3(0, 0, 10));
        kit.Registry();
        var placed = new Vector3(3, 2, 1);
        // The placement is off the line between the way points, so even a brief start along the
        // loop would show.
        var road = kit.Road("Stone4", loop, speed, placed);
        kit.Steps(300);
        Assert.False(road.canStartFixedUpdate, why);
        Assert.Equal(placed, road.Transform.Position);
        var lines = log.Lines.Where(l => l.Contains("moving road")).ToList();
        // One line after 300 steps: the reason is reported once, not on each step.
        var line = Assert.Single(lines);
        Assert.Contains("Level/Test.bytes", line);
        Assert.Contains("Stone4", line);
    }

    [Fact]
    public void A_road_with_one_way_point_stays_as_placed_without_complaint()
    {
        using var kit = new MovingKit();
        using var log = Log.Capture();
        kit.Way(5, new Vector3(0, 0, 0));
        kit.Registry();
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        // Placed directly because the rotation matters here and kit.Road takes none.
        var road = kit.Place("MovingRoad/Stone4", new Vector3(4, 0, 4), rotation).GetComponent<MovingRoad>()!;
        road.wayPointsIndexTag = [5];
        road.movingSpeed = 2f;
        kit.Steps(100);
        // Compared exactly, with no tolerance: the road may not shift or turn at all, even toward
        // its only way point.
        Assert.Equal((new Vector3(4, 0, 4), rotation), (road.Transform.Position, road.Transform.Rotation));
        Assert.DoesNotContain(log.Lines, l => l.Contains("moving road"));
    }
}
