/*
 * Checks how a course's time and weather decide its sky, clouds, materials, lamps and rain, with
 * each test building a small scene in a headless host. Most tests go through Scene, which
 * registers a build callback, loads it and runs one frame, so components have started before the
 * assertions read them. Time, weather and timer values are static and shared with other tests, so
 * the constructor sets them and Dispose puts several back. A second class opens whole courses and
 * checks the sky and rain they end up with.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Weather;

/// <summary>The weather chooser, the cloud sheets, night materials and lights, the timer light and the weather's collisions.</summary>
public class EnvironmentTests : IDisposable
{
    private readonly HeadlessHost host;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each one.
    /// ClassState.ResetAll comes first, because the static values set after it are the starting
    /// point that the tests rely on.
    /// </summary>
    public EnvironmentTests()
    {
        Log.WriteToConsole = false;
        host = new HeadlessHost();
        ClassState.ResetAll();
        MapLoader.LevelTime = Levelnfo.LevelTime.Daytime;
        MapLoader.LevelWeather = Levelnfo.LevelWeather.Sunny;
        LevelStatus.startCloseLight = false;
        LevelStatus.timeShine = false;
    }

    public void Dispose()
    {
        MapLoader.LevelTime = Levelnfo.LevelTime.Daytime;
        MapLoader.LevelWeather = Levelnfo.LevelWeather.Sunny;
        LevelStatus.startCloseLight = false;
        host.Dispose();
    }

    /// <summary>
    /// The build callback runs during the load, which is why callers declare their variables as
    /// null! and read them only after this returns. The extra frame counts in timing tests: the
    /// clouds have already moved by 0.01 s when the first assertion runs.
    /// </summary>
    private void Scene(Action build)
    {
        host.Engine.Scenes.Register("Env", _ => build());
        host.Load("Env");
        host.Frames(1);
    }

    /// <summary>
    /// Rows hold time, weather and the expected sky, with null meaning that no sky may be shown.
    /// Times 0 and 1 pick by weather, so they need a weather from 0 to 4.
    /// </summary>
    public static TheoryData<int, int, string?> Skies()
    {
        var d = new TheoryData<int, int, string?>();
        string[] day = ["DaySunny", "DayCloudy", "DayRainy", "DaySnowy", "DayThunderstorm"];
        string[] night = ["NightSunny", "NightCloudy", "NightRainy", "NightSnowy", "NightThunderstorm"];
        for (int w = 0; w < 5; w++) { d.Add(0, w, day[w]); d.Add(1, w, night[w]); }
        // Times 2, 3 and 4 have one sky each whatever the weather, which the out-of-range weathers
        // 9 and -1 show.
        foreach (int w in new[] { 0, 3, 4, 9, -1 }) { d.Add(2, w, "OverEatrh"); d.Add(3, w, "Universe"); d.Add(4, w, "Pink"); }
        // Nothing is chosen when day or night gets a weather outside 0 to 4, or when the time
        // itself is outside 0 to 4.
        d.Add(0, 5, null); d.Add(1, -1, null); d.Add(5, 0, null); d.Add(-1, 2, null);
        return d;
    }

    [Theory, MemberData(nameof(Skies))]
    public void TheChooserShowsTheSkyOfItsTimeAndWeatherAndItsProfile(int time, int weather, string? expected)
    {
        AutoSelectWeather chooser = null!;
        Scene(() => chooser = WeatherRig.Build(time, weather, null));
        var world = RenderWorld.Of(host.Engine);
        // Taken before the switch, so that the null rows can show that a refused choice leaves the
        // current look untouched.
        var before = world.CurrentLook;
        chooser.Switch();
        var active = Enumerable.Range(0, SkyLooks.Count).Where(i => chooser.SkyObject(i)!.ActiveSelf).Select(i => SkyLooks.Names[i]).ToList();
        if (expected == null)
        {
            Assert.Empty(active);
            Assert.Same(before, world.CurrentLook);
            Assert.Null(chooser.targetPPV!.profile);
            return;
        }
        Assert.Equal([expected], active);
        // The profile's name is built from the sky's: "DaySunny" expects "MDaySunnyProfile".
        Assert.Equal("M" + expected + "Profile", chooser.targetPPV!.profile!.Name);
        Assert.Same(chooser.SkyObject(Array.IndexOf(SkyLooks.Names, expected))!.GetComponent<Sky>()!.Look, world.CurrentLook);
        Assert.Equal(chooser.targetPPV.profile.Grading, world.CurrentGrading);
        // One sun in the scene: the chosen sky's.
        Assert.Single(world.Lights, l => l.Type == LightType.Directional);
    }

    [Fact]
    public void ASecondChoiceLeavesOnlyTheNewSky()
    {
        AutoSelectWeather chooser = null!;
        Scene(() => chooser = WeatherRig.Build(0, 0, null));
        chooser.Switch();
        // Only the time changes, so weather 0 now leads from DaySunny to Universe. If the first
        // sky stayed active, both the list and the count of directional lights would show two
        // entries.
        chooser.levelTime = 3;
        chooser.Switch();
        Assert.Equal([SkyLooks.Universe], Enumerable.Range(0, SkyLooks.Count).Where(i => chooser.SkyObject(i)!.ActiveSelf));
        Assert.Single(RenderWorld.Of(host.Engine).Lights, l => l.Type == LightType.Directional);
    }

    [Fact]
    public void CloudSheetsLeapfrogAndKeepTheirDistance()
    {
        CloudCreater clouds = null!;
        var template = new Template("Cloud", () => new SceneObject("Cloud"));
        Scene(() => clouds = new SceneObject("Clouds").AddComponent(new CloudCreater { cloud = template }));
        float X(SceneObject? o) => o!.Transform.Position.X;
        // One frame of 0.01 s has run: 0.2 units on below, 0.3 above.
        void At(SceneObject? o, float x, float y) { Assert.Equal(x, X(o), 0.01f); Assert.Equal((y, 0f), (o!.Transform.Position.Y, o.Transform.Position.Z)); }
        // The leading sheets start at 0 and the trailing ones at -1200 and -600, so after the
        // first step the trailing ones stand at -1200 + 0.2 and -600 + 0.3.
        At(clouds.cloud1, 0.2f, -300); At(clouds.cloud2, -1199.8f, -300);
        At(clouds.cloud3, 0.3f, -100); At(clouds.cloud4, -599.7f, -100);
        Assert.Equal(new Vector3(200, 0, 200), clouds.cloud1!.Transform.LocalScale);
        Assert.Equal(new Vector3(100, 0, 100), clouds.cloud3!.Transform.LocalScale);

        // 10 s at 20 units per second (one frame ran already): the lower sheets 200 on, the upper 300.
        host.Frames(999);
        Assert.Equal(200f, X(clouds.cloud1), 0.5f);
        Assert.Equal(-1000f, X(clouds.cloud2), 0.5f);
        Assert.Equal(300f, X(clouds.cloud3), 0.5f);
        Assert.Equal(-300f, X(clouds.cloud4), 0.5f);

        // After 60 s the lower rear sheet reached 0 and the front one jumped back to -1200; after
        // 20 s the upper pair did the same with -600. Through two minutes each pair stays a fixed gap apart.
        float maxLower = float.MinValue, maxUpper = float.MinValue;
        // Each round runs 100 frames, one second, and then samples the positions. The gap is
        // compared as an absolute value because the sheets of a pair change places at each jump.
        for (int s = 0; s < 120; s++)
        {
            host.Frames(100);
            Assert.Equal(1200f, MathF.Abs(X(clouds.cloud1) - X(clouds.cloud2)), 1f);
            Assert.Equal(600f, MathF.Abs(X(clouds.cloud3) - X(clouds.cloud4)), 1f);
            maxLower = MathF.Max(maxLower, MathF.Max(X(clouds.cloud1), X(clouds.cloud2)));
            maxUpper = MathF.Max(maxUpper, MathF.Max(X(clouds.cloud3), X(clouds.cloud4)));
            Assert.All(new[] { clouds.cloud1, clouds.cloud2 }, c => Assert.Equal(-300f, c!.Transform.Position.Y));
        }
        // The upper bounds fail if a sheet runs on past its pair's distance without jumping back,
        // the lower ones if it jumps well before reaching it. They leave room because positions
        // are sampled once a second, in which a lower sheet moves 20 units.
        Assert.InRange(maxLower, 1180f, 1201f);
        Assert.InRange(maxUpper, 580f, 601f);
        // At 130 s the last jump back (at 120 s) is 200 units behind.
        Assert.Equal(-1000f, MathF.Min(X(clouds.cloud1), X(clouds.cloud2)), 1f);
    }

    /// <summary>
    /// The two results follow different rules. The lamp stays lit in the Night rows whatever the
    /// weather, while the night material also needs Cloudy or ThunderStorm there. The undefined
    /// time 7 separates them the other way round: it gets the night material even when sunny, but
    /// its lamp goes out.
    /// </summary>
    public static TheoryData<Levelnfo.LevelTime, Levelnfo.LevelWeather, bool, bool> NightCases() => new()
    {
        // time, weather, night material, lamp light kept
        { Levelnfo.LevelTime.Night, Levelnfo.LevelWeather.Cloudy, true, true },
        { Levelnfo.LevelTime.Night, Levelnfo.LevelWeather.ThunderStorm, true, true },
        { Levelnfo.LevelTime.Night, Levelnfo.LevelWeather.Rainy, false, true },
        { Levelnfo.LevelTime.Night, Levelnfo.LevelWeather.Sunny, false, true },
        { Levelnfo.LevelTime.Daytime, Levelnfo.LevelWeather.Cloudy, false, false },
        { Levelnfo.LevelTime.Universe, Levelnfo.LevelWeather.ThunderStorm, false, false },
        { Levelnfo.LevelTime.Pink, Levelnfo.LevelWeather.Cloudy, false, false },
        { (Levelnfo.LevelTime)7, Levelnfo.LevelWeather.Sunny, true, false },
    };

    [Theory, MemberData(nameof(NightCases))]
    public void NightMaterialsAndLightsFollowTheMapsTimeAndWeather(Levelnfo.LevelTime time, Levelnfo.LevelWeather weather, bool nightMaterial, bool lampLit)
    {
        MapLoader.LevelTime = time;
        MapLoader.LevelWeather = weather;
        var day = new Material("Day");
        var night = new Material("Night");
        MeshRenderer mesh = null!;
        ParticleSystem particles = null!;
        SceneObject lamp = null!;
        Light light = null!;
        Scene(() =>
        {
            var m = new SceneObject("Window");
            mesh = m.AddComponent(new MeshRenderer(Mesh.Box(1, 1, 1), day));
            m.AddComponent(new TimeChangeMat { NightMat = night });
            var p = new SceneObject("Sparks");
            particles = p.AddComponent(new ParticleSystem { Material = day });
            p.AddComponent(new TimeChangeMat { isParticle = true, NightMat = night });
            lamp = new SceneObject("LampLight");
            lamp.Transform.LocalScale = new Vector3(1, 2.5f, 1);
            light = lamp.AddComponent(new Light { Range = 4f });
            lamp.AddComponent(new LightRangeScaler { targetLight = light });
            lamp.AddComponent<LightNightOpen>();
        });
        Assert.Same(nightMaterial ? night : day, mesh.Material);
        Assert.Same(nightMaterial ? night : day, particles.Material);
        // The range of 4 is multiplied by the 2.5 in the lamp's scale, not by the 1 of the other
        // axes: 4 × 2.5 = 10.
        Assert.Equal(10f, light.Range, 3);

        // Lights wait for the level to start before they switch themselves off.
        host.Frames(5);
        Assert.True(lamp.ActiveSelf);
        // The flag is only read when a frame runs, so one more frame must pass before the lamp's
        // state can be checked.
        LevelStatus.startCloseLight = true;
        host.Frames(1);
        Assert.Equal(lampLit, lamp.ActiveSelf);
    }

    [Fact]
    public void TheTimerLightShinesForTheFirstHalfOfEveryRunningSecond()
    {
        var image = new UiImage("TimeShine");
        Scene(() => new SceneObject("Shine").AddComponent(new TimeShine { image = image }));
        var seen = new List<(int ms, bool on)>();
        foreach (int ms in new[] { 0, 1, 49, 50, 51, 99 })
        {
            // Starts one unit short because Tick adds one before the frame reads the time. For 51
            // the full time is set to 350, Tick makes it 351, and the part within the second is
            // 51. A second has 100 units here, and the light is still on at 50.
            LevelStatus.levelFullTimeMS = 300 + ms - 1;
            LevelStatus.SplitTime();
            LevelStatus.Tick();
            host.Frames(1);
            seen.Add((LevelStatus.levelTimeMS, image.Visible));
        }
        Assert.Equal([(0, true), (1, true), (49, true), (50, true), (51, false), (99, false)], seen);
        // A stopped timer leaves the light as it was.
        host.Frames(20);
        Assert.False(image.Visible);
    }

    [Theory]
    [InlineData(0, false, ParticleCollisionQuality.Low)]
    [InlineData(1, true, ParticleCollisionQuality.High)]
    [InlineData(2, true, ParticleCollisionQuality.High)]
    public void RainAndSnowCollideByQualityLevel(int quality, bool collide, ParticleCollisionQuality expected)
    {
        ParticleSwitchCollision sw = null!;
        Scene(() =>
        {
            var o = new SceneObject("Rain");
            // Each setting starts different from the expected result, so the test cannot pass if
            // Switch does nothing. For the quality, 1 - expected can never equal expected, since
            // the values are whole numbers.
            o.AddComponent(new ParticleSystem { Collisions = !collide, SubEmittersEnabled = !collide, CollisionQuality = 1 - expected });
            sw = o.AddComponent<ParticleSwitchCollision>();
        });
        // The level must be set before Switch, which picks the collision settings from it.
        RenderWorld.Of(host.Engine).Quality.SetLevel(quality);
        sw.Switch();
        var ps = sw.particleSystem0!;
        Assert.Equal((collide, collide, expected), (ps.Collisions, ps.SubEmittersEnabled, ps.CollisionQuality));
    }

    [Fact]
    public void LowQualityRainFallsThroughTheCourse()
    {
        host.SimulatesParticles = true;
        ParticleSystem rain = null!;
        // CollisionCount keeps growing, so the hits of one run are the difference over 100 frames,
        // one second. Switch is called by hand after the level changes, so that the new quality
        // holds from the first counted frame.
        int Hits(int quality)
        {
            RenderWorld.Of(host.Engine).Quality.SetLevel(quality);
            foreach (var s in host.Engine.FindObjectsOfType<ParticleSwitchCollision>()) s.Switch();
            int before = rain.CollisionCount;
            host.Frames(100);
            return rain.CollisionCount - before;
        }
        Scene(() =>
        {
            var floor = new SceneObject("Floor");
            floor.AddComponent(new BoxCollider { Size = new Vector3(100, 1, 100) });
            var o = new SceneObject("Rain");
            o.Transform.Position = new Vector3(0, 5, 0);
            // At 20 units per second a drop needs about a quarter of a second from height 5 to the
            // floor, well within its lifetime of one second. With 200 drops a second, the limit of
            // 50 hits leaves a wide margin.
            rain = o.AddComponent(new ParticleSystem { Shape = ParticleShape.Box, BoxSize = new Vector3(4, 0.1f, 4), StartSpeed = -20f, StartLifetime = 1f, RateOverTime = 200 });
            o.AddComponent<ParticleSwitchCollision>();
            // Particles find the floor through this callback, which asks the physics scene and
            // leaves triggers out. Both out values must be set on a miss too, hence the defaults.
            RenderWorld.Of(Engine.Current).ParticleRaycast = (Vector3 from, Vector3 to, out Vector3 p, out Vector3 n) =>
            {
                bool hit = Physics.Linecast(from, to, out var h, includeTriggers: false);
                p = hit ? h.Point : default; n = hit ? h.Normal : default;
                return hit;
            };
        });
        Assert.True(Hits(1) > 50);
        // Runs after the high-quality count, so drops already in the air must stop colliding as
        // well for the count to be 0.
        Assert.Equal(0, Hits(0));
    }

    /// <summary>
    /// A round trip: the time and weather that SkyFor gives for index i must lead SkyIndex back to
    /// i, so no two skies can share a pair.
    /// </summary>
    [Fact]
    public void The_preview_rule_picks_a_time_and_weather_for_every_sky()
    {
        for (int i = 0; i < SkyLooks.Count; i++)
        {
            var (t, w) = EnvironmentStart.SkyFor(i);
            Assert.Equal(i, AutoSelectWeather.SkyIndex(t, w));
        }
    }
}

/// <summary>
/// Opens real courses through LevelKit instead of a hand-built chooser, so the course's own data
/// decides the time and weather.
/// </summary>
public class LevelSkyTests
{
    [Theory]
    [InlineData(1, "DaySunny")]
    [InlineData(3, "NightSunny")]
    [InlineData(4, "DayRainy")]
    [InlineData(6, "NightCloudy")]
    public void A_course_shows_the_sky_of_its_scene_and_its_rain_follows_the_quality(int course, string sky)
    {
        using var kit = new Rolvia.Tests.Level.LevelKit();
        kit.Open(course);
        kit.Host.Frames(2);
        var chooser = SceneObject.Find(WeatherRig.ObjectName)!.GetComponent<AutoSelectWeather>()!;
        Assert.Equal(sky, SkyLooks.Names[chooser.Shown]);
        var rain = chooser.SkyObject(chooser.Shown)!.GetComponentInChildren<ParticleSwitchCollision>();
        // Only the DayRainy row has a rain component to find; the other rows end after this check.
        Assert.Equal(sky == "DayRainy", rain != null);
        if (rain == null) return;
        Assert.True(rain.particleSystem0!.Collisions);
        // The player lowers the quality: the camera's antialiasing component switches the rain with it.
        StaticSettings.qualityLevel = 0;
        try
        {
            // Switch is not called here, unlike in the tests above: the two frames that follow
            // must carry the change to the rain.
            RenderWorld.Of(kit.Host.Engine).Quality.SetLevel(0);
            kit.Host.Frames(2);
            Assert.False(rain.particleSystem0.Collisions);
        }
        finally { StaticSettings.qualityLevel = 1; }
    }
}
