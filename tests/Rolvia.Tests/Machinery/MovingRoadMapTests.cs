using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Tests.Maps;
using static Rolvia.Tests.Maps.MapTestKit;

namespace Rolvia.Tests.Machinery;

/// <summary>Moving roads and way points as a map file gives them.</summary>
public class MovingRoadMapTests
{
    private const string Path = "Level/Roads.bytes";

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, true)]    // every way point complete: the road travels
    [InlineData(new[] { 1, 2 }, false)]      // the index array is one short: way point 3 is dropped, the road that needs it stands
    public void A_way_point_section_short_of_numbers_leaves_the_road_that_needs_them_standing(int[] numbers, bool travels)
    {
        using var kit = new MapTestKit();
        using var log = Log.Capture();
        kit.WriteMap(Path, d =>
        {
            Section(d, MapSection.WayPoint, ["Mark", "Mark", "Mark"], [At(0), At(0, 0, 10), At(10, 0, 10)]);
            d.Save("WayPointIndex", numbers);
            d.Save("WayPointStayTime", new[] { 0f, 0f, 0f });
            Section(d, MapSection.MovingRoad, ["R"], [At(3, 4, 5)]);
            d.Save("MovingRoadIndex", new[] { new[] { 1, 2, 3 } });
            d.Save("MovingRoadSpeed", new[] { 5f });
        });
        kit.LoadLevel(Path);
        var road = Assert.Single(kit.SpawnedOf("MovingRoad/R")).GetComponent<MovingRoad>()!;
        kit.Host.FixedSteps(100);
        var p = road.Transform.Position;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z));
        Assert.Equal(travels, road.canStartFixedUpdate);
        if (travels)
        {
            // One second at 5 along the first leg, from way point 1 toward 2.
            Assert.True(Vector3.Distance(new Vector3(0, 0, 5), p) < 0.05f, $"at {p}");
            return;
        }
        Assert.Equal(new Vector3(3, 4, 5), p);
        var line = Assert.Single(log.Lines, l => l.Contains("moving road"));
        Assert.Contains(Path, line);
        Assert.Contains("'Road'", line);
    }
}
