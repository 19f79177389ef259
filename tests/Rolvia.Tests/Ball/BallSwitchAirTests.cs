/*
 * Checks how the ball in play sets the shared air temperature. The test fixes the level's weather
 * and time, adds a bare MapLoader, then switches balls and reads the value after each switch.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Balls;

public class BallSwitchAirTests
{
    [Fact]
    public void The_ice_ball_keeps_its_air_at_minus_ten_and_any_other_ball_feels_the_level()
    {
        // These are class-level values, so the finally block puts them back even when an assertion
        // fails. The host lives inside the try, so its own reset on disposal runs before the
        // restore.
        var (weather, time, air) = (MapLoader.LevelWeather, MapLoader.LevelTime, MapLoader.atmosphericTemperature);
        try
        {
            using var t = new BallHost();
            MapLoader.LevelWeather = Levelnfo.LevelWeather.Rainy;
            MapLoader.LevelTime = Levelnfo.LevelTime.Daytime;
            new SceneObject("MapLoader").AddComponent<MapLoader>(); // no map to read: it only keeps the air here
            t.Floor();
            var s = t.Balls(new Vector3(0, 0.5f, 0));
            t.Frames(1);
            Assert.NotNull(s.MapLoader);

            s.SwitchBall(GE.BallType.IceBall);
            Assert.Equal(-10f, MapLoader.atmosphericTemperature);
            s.SwitchBall(GE.BallType.PaperBall);
            Assert.Equal(15f, MapLoader.atmosphericTemperature); // rainy daytime
            MapLoader.LevelTime = Levelnfo.LevelTime.Night;
            // The switch brings in the new time of day: 15 by day becomes 5 at night.
            s.SwitchBall(GE.BallType.WoodenBall);
            Assert.Equal(5f, MapLoader.atmosphericTemperature);
        }
        finally
        {
            (MapLoader.LevelWeather, MapLoader.LevelTime, MapLoader.atmosphericTemperature) = (weather, time, air);
        }
    }
}
