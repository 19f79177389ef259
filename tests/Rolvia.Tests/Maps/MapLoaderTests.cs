/*
 * Checks what loading a sound map produces: header, ball, gravity, music, air temperature, save
 * points, way points and spawned objects. A test typically writes a map through MapTestKit, where
 * the callback adds to or replaces the kit's default entries, loads it, then reads the loader, the
 * spawned objects or static fields. The statics outlive a level, so some tests set them first or
 * load several maps in a row. Play mode, lost lives and the restart flag must be set before the
 * load that reads them. The last tests cover the menu's loader, path resolution and the way point
 * registry.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using static Rolvia.Tests.Maps.MapTestKit;

namespace Rolvia.Tests.Maps;

public class MapLoaderTests
{
    private const string Path = "Level/Level7.bytes";

    /// <summary>
    /// Of these four modes only Easy and Hard add a suffix to the author and map name. The rest of
    /// the expected header, ID 100042 and difficulty 3, is what the kit writes when no callback is
    /// given.
    /// </summary>
    [Theory]
    [InlineData(PlayMode.Easy, "Ann - Hills (Easy)")]
    [InlineData(PlayMode.Hard, "Ann - Hills (Hard)")]
    [InlineData(PlayMode.SpeedRunGhost, "Ann - Hills")]
    [InlineData(PlayMode.FortyFive, "Ann - Hills")]
    public void HeaderGivesTitleIdentifierAndDifficulty(int mode, string title)
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path);
        Prefs.SetInt(PrefsKeys.GhostMode, mode);
        var loader = kit.LoadLevel(Path);
        Assert.False(loader.isMapRefused);
        Assert.Equal(title, loader.LevelName);
        Assert.Equal("100042", loader.MapID);
        Assert.Equal("100042", Prefs.GetString(PrefsKeys.CurrentLevelMapID));
        Assert.Equal(3, loader.MapDifficulty);
        Assert.Same(kit.Hud, loader.UIController);
    }

    /// <summary>
    /// Null leaves the key out of the callback, so the loader must supply the wooden ball itself.
    /// </summary>
    [Theory]
    [InlineData(null, GE.BallType.WoodenBall)]
    [InlineData(GE.BallType.IceBall, GE.BallType.IceBall)]
    [InlineData(GE.BallType.GlowBall, GE.BallType.GlowBall)]
    public void InitialBallComesFromTheMapOrIsTheWoodenBall(GE.BallType? stored, GE.BallType expected)
    {
        using var kit = new MapTestKit();
        MapLoader.initialBallType = GE.BallType.RubberBall; // left over from an earlier level
        kit.WriteMap(Path, d => { if (stored is { } b) d.Save("InitialBallType", b); });
        kit.LoadLevel(Path);
        Assert.Equal(expected, MapLoader.initialBallType);
    }

    [Fact]
    public void EverySectionIsSpawnedInPlaceWithItsExtraValues()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d =>
        {
            Section(d, MapSection.Extras, ["A", "ScoreBall"], [At(1, 2, 3, yaw: 90, scale: 2), At(4)]);
            Section(d, MapSection.Machinery, ["M"]);
            Section(d, MapSection.CustomText, ["Sign"]);
            d.Save("CustomTextContent", new[] { "Go left" });
            d.Save("CustomTextSize", new[] { 24 });
            d.Save("CustomTextColor", new[] { new Color(1, 0.5f, 0, 1) });
            Section(d, MapSection.Trigger, ["Trig"]);
            d.Save("TriggerTag", new[] { "Door1" });
            Section(d, MapSection.TriggerEnterDisappear, ["Wall"]);
            d.Save("TriggerEnterDisappearTag", new[] { "Door2" });
            Section(d, MapSection.MovingRoad, ["R"]);
            d.Save("MovingRoadIndex", new[] { new[] { 5, 7 } });
            d.Save("MovingRoadSpeed", new[] { 2.5f });
            Section(d, MapSection.JumpBox, ["Box"]);
            d.Save("JumpBoxForce", new[] { 10f });
            // Static families belong to the loading screen, not to the map loader.
            Section(d, MapSection.StoneRoad, ["P"]);
        });
        kit.LoadLevel(Path);

        var a = Assert.Single(kit.SpawnedOf("Extras/A"));
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        // The yaw is stored as a quaternion and turned back into degrees, so it is compared to
        // three decimals.
        Assert.Equal(90f, a.Transform.EulerAngles.Y, 3);
        Assert.Equal(new Vector3(2), a.Transform.LocalScale);
        Assert.Single(kit.SpawnedOf("Extras/ScoreBall"));
        Assert.Single(kit.SpawnedOf("Machinery/M"));
        var sign = Assert.Single(kit.SpawnedOf("Extras/Sign")).GetComponent<CustomText>()!;
        // The size is stored as an int and arrives as a float, hence 24f.
        Assert.Equal(("Go left", 24f, new Color(1, 0.5f, 0, 1)), (sign.textContent, sign.textSize, sign.textColor));
        Assert.Equal("Door1", Assert.Single(kit.SpawnedOf("Extras/Trig")).GetComponent<Trigger>()!.triggerTag);
        Assert.Equal("Door2", Assert.Single(kit.SpawnedOf("Extras/Wall")).GetComponent<TriggerEnterDisappear>()!.triggerTag);
        var road = Assert.Single(kit.SpawnedOf("MovingRoad/R")).GetComponent<MovingRoad>()!;
        Assert.Equal(new[] { 5, 7 }, road.wayPointsIndexTag);
        Assert.Equal(2.5f, road.movingSpeed);
        Assert.Equal(10f, Assert.Single(kit.SpawnedOf("Machinery/Box")).GetComponentInChildren<JumpBox>()!.jumpForce);
        Assert.Empty(kit.SpawnedOf("Static/Stone/P"));
    }

    [Theory]
    [InlineData(0, false, true, 1)]   // a fresh level: score balls and new music
    [InlineData(1, false, false, 0)]  // reloaded after a lost life: no score balls, same music
    [InlineData(0, true, true, 0)]    // restarted: score balls again, music kept
    public void LostLifeSkipsScoreBallsAndReloadsKeepTheMusic(int loseLife, bool restarted, bool scoreBall, int musicChanges)
    {
        using var kit = new MapTestKit();
        // A lies between two score balls, so its survival shows that skipped entries do not end
        // the section.
        kit.WriteMap(Path, d => Section(d, MapSection.Extras, ["ScoreBall", "A", "ScoreBall"]));
        Prefs.SetInt(PrefsKeys.LoseLife, loseLife);
        MapLoader.isRestarted = restarted;
        var loader = kit.LoadLevel(Path);
        Assert.Equal(scoreBall ? 2 : 0, kit.SpawnedOf("Extras/ScoreBall").Count());
        Assert.Single(kit.SpawnedOf("Extras/A"));
        Assert.Equal(musicChanges, loader.BGMManager!.changeRequests);
    }

    /// <summary>
    /// Both loads share one kit, so the manager from the first is still there for the second. The
    /// same object and a single spawned copy show that it was reused rather than replaced.
    /// </summary>
    [Fact]
    public void MusicManagerIsMadeOnceAndFoundByItsTagAfterwards()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path);
        var first = kit.LoadLevel(Path).BGMManager;
        Assert.NotNull(first);
        var second = kit.LoadLevel(Path).BGMManager;
        Assert.Same(first, second);
        Assert.Single(kit.SpawnedOf(MapLoader.MusicManagerTemplate));
    }

    /// <summary>
    /// In these rows OverEarth, Universe and Pink decide the music by themselves, while by day and
    /// night the weather takes part: rain gives RainyNight at night but plain OverEarth in an
    /// OverEarth level.
    /// </summary>
    [Theory]
    [InlineData(Levelnfo.LevelWeather.Sunny, Levelnfo.LevelTime.Daytime, BGMManager.BGMType.SunnyDay)]
    [InlineData(Levelnfo.LevelWeather.Snowy, Levelnfo.LevelTime.Daytime, BGMManager.BGMType.SnowyDay)]
    [InlineData(Levelnfo.LevelWeather.ThunderStorm, Levelnfo.LevelTime.Night, BGMManager.BGMType.ThunderStomNight)]
    [InlineData(Levelnfo.LevelWeather.Rainy, Levelnfo.LevelTime.Night, BGMManager.BGMType.RainyNight)]
    [InlineData(Levelnfo.LevelWeather.Rainy, Levelnfo.LevelTime.OverEarth, BGMManager.BGMType.OverEarth)]
    [InlineData(Levelnfo.LevelWeather.Cloudy, Levelnfo.LevelTime.Universe, BGMManager.BGMType.Universe)]
    [InlineData(Levelnfo.LevelWeather.Snowy, Levelnfo.LevelTime.Pink, BGMManager.BGMType.Pink)]
    public void MusicFollowsWeatherAndTimeOfDay(Levelnfo.LevelWeather weather, Levelnfo.LevelTime time, BGMManager.BGMType music)
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d => { d.Save("LevelInfoTime", time); d.Save("LevelInfoWeather", weather); });
        var loader = kit.LoadLevel(Path);
        Assert.Equal((int)music, loader.BGMManager!.requestedBGMType);
    }

    /// <summary>
    /// Day, night and pink share -18; OverEarth weakens the pull to -5 and Universe removes it.
    /// </summary>
    [Theory]
    [InlineData(Levelnfo.LevelTime.Daytime, -18f)]
    [InlineData(Levelnfo.LevelTime.Night, -18f)]
    [InlineData(Levelnfo.LevelTime.Pink, -18f)]
    [InlineData(Levelnfo.LevelTime.OverEarth, -5f)]
    [InlineData(Levelnfo.LevelTime.Universe, 0f)]
    public void GravityFollowsTheTimeOfDay(Levelnfo.LevelTime time, float gravityY)
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d => d.Save("LevelInfoTime", time));
        kit.LoadLevel(Path);
        Assert.Equal(new Vector3(0, gravityY, 0), Physics.Gravity);
    }

    /// <summary>
    /// The steps share one static temperature, so their order matters: Pink expects the 25 left by
    /// the step before it, and Universe the -10 left by the snowy night. Reordering the rows
    /// changes what is expected.
    /// </summary>
    [Fact]
    public void AtmosphericTemperatureFollowsDayAndNightAndIsKeptOtherwise()
    {
        using var kit = new MapTestKit();
        var steps = new (Levelnfo.LevelTime Time, Levelnfo.LevelWeather Weather, float Expected)[]
        {
            (Levelnfo.LevelTime.Daytime, Levelnfo.LevelWeather.Sunny, 25f),
            (Levelnfo.LevelTime.Pink, Levelnfo.LevelWeather.Snowy, 25f),       // a pink level keeps the previous air
            (Levelnfo.LevelTime.Night, Levelnfo.LevelWeather.Snowy, -10f),
            (Levelnfo.LevelTime.Universe, Levelnfo.LevelWeather.Sunny, -10f),
            (Levelnfo.LevelTime.Daytime, Levelnfo.LevelWeather.Cloudy, 20f),
            (Levelnfo.LevelTime.Night, Levelnfo.LevelWeather.ThunderStorm, 5f),
        };
        foreach (var (time, weather, expected) in steps)
        {
            // The same path is overwritten for each step, so the test also relies on the file
            // being read anew at each load.
            kit.WriteMap(Path, d => { d.Save("LevelInfoTime", time); d.Save("LevelInfoWeather", weather); });
            kit.LoadLevel(Path);
            Assert.Equal(expected, MapLoader.atmosphericTemperature);
        }
    }

    /// <summary>
    /// With air at 25, starts of 20 and 30 are both 5 degrees off and move 0.0125 towards it in one
    /// step, from below and from above. 24.95 is only 0.05 off and stays as it is.
    /// </summary>
    [Theory]
    [InlineData(24.95f, 24.95f, 0)]    // within a tenth of the air: nothing moves, the HUD is not redrawn
    [InlineData(20f, 20.0125f, 1)]
    [InlineData(30f, 29.9875f, 1)]
    public void TemperatureApproachesTheAirOncePerPhysicsStep(float start, float after, int refreshes)
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path); // sunny daytime: air 25
        kit.LoadLevel(Path);
        BallStatus.temperature = start;
        kit.Host.FixedSteps(1);
        Assert.Equal(after, BallStatus.temperature, 4);
        Assert.Equal(refreshes, kit.Hud!.temperatureRefreshes);
    }

    [Fact]
    public void OnlyTheSavePointsTheMapHasArePlacedRaisedAndScaledToOne()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d =>
        {
            // Save point numbers start at 1 and the component array at 0, so SavePoint1 fills slot
            // 0 and SavePoint3 slot 2. Y 2 becomes 3 and Y 0 becomes 1, and the stored scales 4
            // and 0.5 are both replaced by one.
            d.Save("SavePoint1", At(10, 2, 20, yaw: 87, scale: 4));
            d.Save("SavePoint3", At(30, 0, 40, yaw: 180, scale: 0.5f));
        });
        kit.LoadLevel(Path);
        var sp = kit.SavePointComponents;

        Assert.True(sp[0].isEnable);
        Assert.Equal(new Vector3(10, 3, 20), sp[0].Transform.Position);
        Assert.Equal(Vector3.One, sp[0].Transform.LocalScale);
        Assert.Equal(GE.Direction.West, sp[0].direction);
        Assert.True(sp[2].isEnable);
        Assert.Equal(new Vector3(30, 1, 40), sp[2].Transform.Position);
        Assert.Equal(GE.Direction.Shouth, sp[2].direction);
        // These eight slots have no entry in the map, so neither the lift nor the scale of one may
        // touch them.
        foreach (int k in new[] { 1, 3, 4, 5, 6, 7, 8, 9 })
        {
            Assert.False(sp[k].isEnable);
            Assert.Equal(new Vector3(-100 - k, 7, 0), sp[k].Transform.Position); // as the scene has it
            Assert.Equal(new Vector3(2), sp[k].Transform.LocalScale);
        }
        Assert.Equal(new Vector3(0, 1, 50), kit.DestinationComponent!.Transform.Position);
        Assert.Equal(Vector3.One, kit.DestinationComponent.Transform.LocalScale);
    }

    /// <summary>
    /// A facing is chosen when the yaw lies near a quarter turn: 87 and 99.9 both give West, and
    /// 9.9 is still North. 45 lies near none and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, GE.Direction.North)]
    [InlineData(9.9f, GE.Direction.North)]
    [InlineData(87f, GE.Direction.West)]
    [InlineData(99.9f, GE.Direction.West)]
    [InlineData(175f, GE.Direction.Shouth)]
    [InlineData(270f, GE.Direction.East)]
    [InlineData(355f, GE.Direction.East)]  // -5 degrees matches none of the tests: the previous value stays
    [InlineData(45f, GE.Direction.East)]
    public void SavePointFacingComesFromItsYaw(float yaw, GE.Direction expected)
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d => d.Save("SavePoint2", At(0, yaw: yaw)));
        kit.LoadLevel(Path);
        var sp = kit.SavePointComponents[1];
        // A known earlier value is planted after the load, then only the save point step is run
        // again. East on the 355 and 45 rows is this value left alone, not a facing worked out.
        sp.direction = GE.Direction.East;
        kit.Loader!.GetSavePointsPos(MapFile.OpenBuiltIn(Path)!);
        Assert.Equal(expected, sp.direction);
    }

    [Fact]
    public void TestLoadModeSetsTheLevelUpButSpawnsNoSection()
    {
        // Header, gravity, music and save points still come from the map in this mode; only the
        // spawning of sections is left out.
        using var kit = new MapTestKit { TestLoadMode = true };
        kit.WriteMap(Path, d =>
        {
            d.Save("LevelInfoTime", Levelnfo.LevelTime.OverEarth);
            d.Save("SavePoint1", At(5, 0, 5));
            Section(d, MapSection.Extras, ["A"]);
            Section(d, MapSection.Machinery, ["M"]);
        });
        var loader = kit.LoadLevel(Path);
        // "Ann - Hills" is 11 characters long, so the cut drops the play mode suffix, which is not
        // at issue here.
        Assert.Equal("Ann - Hills", loader.LevelName[..11]);
        Assert.Equal(MapLoader.OverEarthGravity, Physics.Gravity);
        Assert.Equal((int)BGMManager.BGMType.OverEarth, loader.BGMManager!.requestedBGMType);
        Assert.True(kit.SavePointComponents[0].isEnable);
        Assert.Empty(kit.SpawnedOf("Extras/A"));
        Assert.Empty(kit.SpawnedOf("Machinery/M"));
    }

    [Fact]
    public void WayPointSlotsFollowFileOrderWhateverTheirNumbers()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d =>
        {
            // Gone has no template, so nothing is spawned for it, yet its slot stays with index 9
            // and a null transform. Dropping only the transform would shift the later ones: the
            // Mark at X 3 would answer to index 9.
            Section(d, MapSection.WayPoint, ["Mark", "Gone", "Mark", "Mark"], [At(1), At(2), At(3), At(4)]);
            d.Save("WayPointIndex", new[] { 7, 9, 3, 5 });
            d.Save("WayPointStayTime", new[] { 1.5f, 0f, 0f, 2f });
        });
        using var log = Log.Capture();
        kit.LoadLevel(Path);
        Assert.Equal(new[] { 7, 9, 3, 5 }, WayPoints.wayPointIndex);
        Assert.Equal(new[] { 1.5f, 0f, 0f, 2f }, WayPoints.wayPointStayTimes);
        Assert.Equal(new float?[] { 1, null, 3, 4 }, WayPoints.wayPoints.Select(t => t?.Position.X));
        Assert.True(log.Contains("Extras/Gone"));
        var marks = kit.SpawnedOf("Extras/Mark").Select(o => o.GetComponent<WayPoint>()!).ToArray();
        // Each component carries the values of its own entry, so the second Mark has index 3 and
        // not the 9 of the missing one.
        Assert.Equal(new[] { (7, 1.5f), (3, 0f), (5, 2f) }, marks.Select(w => (w.index, w.stayTime)));

        // Index 5 is in the fourth slot, hence X 4 and stay time 2. An unknown index gives null
        // and 0 rather than an exception.
        WayPoints.FindWayPointByIndex(5, out var found, out var stay);
        Assert.Equal((4f, 2f), (found!.Position.X, stay));
        WayPoints.FindWayPointByIndex(42, out found, out stay);
        Assert.Equal((null, 0f), (found, stay));
    }

    [Fact]
    public void MissingTemplatesAreLoggedByNameAndSkipped()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d =>
        {
            Section(d, MapSection.Extras, ["A", "Lantern", "A"]);
            Section(d, MapSection.Machinery, ["Crusher", "M"]);
        });
        using var log = Log.Capture();
        kit.LoadLevel(Path);
        Assert.Equal(2, kit.SpawnedOf("Extras/A").Count());
        Assert.Single(kit.SpawnedOf("Machinery/M"));
        Assert.Single(log.Lines, l => l.Contains("'Extras/Lantern'"));
        Assert.Single(log.Lines, l => l.Contains("'Machinery/Crusher'"));
    }

    [Fact]
    public void MenuBuildsItsBackdropWithoutScoreBallsOrSurvivors()
    {
        using var kit = new MapTestKit();
        // The menu reads a path of its own and builds the static families itself, without a
        // preload.
        kit.WriteMap(MapPaths.MainMenu, d =>
        {
            Section(d, MapSection.StoneRoad, ["P", "Q"]);
            Section(d, MapSection.IronRail, ["P"]);
            Section(d, MapSection.Extras, ["ScoreBall", "A"]);
            Section(d, MapSection.Machinery, ["M"]);
            Section(d, MapSection.CustomText, ["Sign"]);
        });
        kit.Host.Engine.Scenes.Register("Menu", _ => new SceneObject("Backdrop").AddComponent<MenuMapLoader>());
        kit.Host.Load("Menu");
        Assert.Equal(2, kit.SpawnedOf("Static/Stone/P").Count() + kit.SpawnedOf("Static/Stone/Q").Count());
        Assert.Single(kit.SpawnedOf("Static/IronRail/P"));
        Assert.Single(kit.SpawnedOf("Extras/A"));
        Assert.Single(kit.SpawnedOf("Machinery/M"));
        Assert.Empty(kit.SpawnedOf("Extras/ScoreBall"));
        Assert.Empty(kit.SpawnedOf("Extras/Sign"));
        // The menu's pieces are kept out of the survivor scene and off the static list, so none of
        // them is carried into a level.
        Assert.DoesNotContain(kit.Spawned, s => s.Obj.Scene == kit.Host.Engine.SurvivorScene);
        Assert.Empty(MapLoader.globalStaticList);
        Assert.Null(kit.Loader); // no level settings, save points or music
    }

    /// <summary>
    /// A doubled ending loses one .bytes, a single one is kept, and a path without one gains it.
    /// </summary>
    [Theory]
    [InlineData("Level/200003.bytes.bytes", "Level/200003.bytes")]
    [InlineData("Level/Level5EZ.bytes", "Level/Level5EZ.bytes")]
    [InlineData("Level/Level-1", "Level/Level-1.bytes")]
    public void ChapterFourPathsEndingTwiceInBytesFindTheLevelFile(string target, string file)
    {
        Assert.Equal(file, MapPaths.ResolveBuiltIn(target));
        using var kit = new MapTestKit();
        // The file is written under the resolved name only, while the load is given the raw
        // target, so the loader has to resolve it too.
        kit.WriteMap(file);
        Assert.False(kit.LoadLevel(target).isMapRefused);
    }

    [Fact]
    public void TheWayPointRegistryCanRebuildItselfFromTheScene()
    {
        using var kit = new MapTestKit();
        kit.Host.Engine.Scenes.Register("Ways", _ =>
        {
            foreach (var (index, stay, x) in new[] { (4, 0f, 1f), (2, 1.5f, 2f), (4, 3f, 3f) })
            {
                // The marks carry the registry's tag and are made before it, so that they can be
                // found when it collects them.
                var o = new SceneObject("Mark") { Tag = WayPoints.WayPointTag };
                o.Transform.Position = new Vector3(x, 0, 0);
                o.AddComponent(new WayPoint { index = index, stayTime = stay });
            }
            new SceneObject("Registry").AddComponent<WayPoints>();
        });
        kit.Host.Load("Ways");
        // Slots follow the order in which the marks were made, and the repeated number 4 keeps
        // both of its slots.
        Assert.Equal(new[] { 4, 2, 4 }, WayPoints.wayPointIndex);
        Assert.Equal(new[] { 0f, 1.5f, 3f }, WayPoints.wayPointStayTimes);
        Assert.Equal(new float?[] { 1, 2, 3 }, WayPoints.wayPoints.Select(t => t?.Position.X));
        WayPoints.FindWayPointByIndex(4, out var first, out var stay); // two share the number: the first slot wins
        Assert.Equal((1f, 0f), (first!.Position.X, stay));
    }
}
