/*
 * Checks how the static pieces of a map are preloaded in portions, kept across scene loads and
 * removed again. MapTestKit writes a map file and records what is spawned, while Trace drives the
 * preload routine without the engine and turns its progress into one string. Other tests let the
 * engine run the same routine through RoutineHost, or use MapLoadStatic, which places pieces by
 * itself. The shared result is the static list MapLoader.globalStaticList, which a preload empties
 * before it fills it.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using static Rolvia.Tests.Maps.MapTestKit;

namespace Rolvia.Tests.Maps;

public class StaticPreloadTests
{
    /// <summary>
    /// Within this class the name Path means this map path and hides System.IO.Path.
    /// </summary>
    private const string Path = "Level/Level9.bytes";

    /// <summary>
    /// Steps the preload routine by hand and writes what happens between its yields: "p" per piece
    /// placed, "|" for a wait for the end of the frame, "/" for a wait for the next frame, and each
    /// progress value reported.
    /// </summary>
    private static string Trace(MapTestKit kit, string target)
    {
        var events = new List<string>();
        int seen = 0;
        // Writes a "p" for each list entry not yet seen. It runs before a progress value or a wait
        // is written, so pieces come out ahead of the event that followed them.
        void Placed()
        {
            for (; seen < MapLoader.globalStaticList.Count; seen++) events.Add("p");
        }
        var routine = StaticPieceLoader.PreLoadItems(target, p => { Placed(); events.Add(p.ToString()); });
        while (routine.MoveNext())
        {
            Placed();
            // The order of the arms matters: null is matched before the catch-all, which writes
            // any other yielded object by its text and so makes the comparison fail visibly.
            events.Add(routine.Current switch
            {
                WaitForEndOfFrame => "|",
                null => "/",
                var other => other.ToString()!,
            });
        }
        // Catches pieces placed after the last yield, which no later event would bring in.
        Placed();
        return string.Join(" ", events);
    }

    [Fact]
    public void TwelveStoneRoadsPauseAfterTheFifthAndTenthThenPassTheMilestones()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d => Section(d, MapSection.StoneRoad, Enumerable.Repeat("P", 12).ToArray()));
        // The waits fall after pieces 5 and 10; the remaining two come before 40. The families
        // without pieces still report their milestone and wait a frame.
        Assert.Equal("p p p p p | p p p p p | p p 40 / 50 / 60 / 100", Trace(kit, Path));
        Assert.Equal(12, MapLoader.globalStaticList.Count);
    }

    [Fact]
    public void EachFamilyIsPlacedWhetherOrNotTheOnesBeforeItExist()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d =>
        {
            Section(d, MapSection.IceBoard, ["P", "P"]);
            Section(d, MapSection.IronRail, ["P", "P", "P", "P"]);
            Section(d, MapSection.Extras, ["A"]); // not static: left to the map loader
        });
        // The count toward the pause runs on across families: two ice pieces and three rails make
        // five, so the wait comes before the fourth rail.
        Assert.Equal("40 / 50 / p p 60 / p p p | p 100", Trace(kit, Path));
        Assert.Equal(new[] { "Static/Ice/P", "Static/Ice/P", "Static/IronRail/P", "Static/IronRail/P", "Static/IronRail/P", "Static/IronRail/P" },
            MapLoader.globalStaticList.Select(o => o.Name));
        Assert.Empty(kit.SpawnedOf("Extras/A"));
    }

    [Fact]
    public void MissingPiecesAreLoggedSkippedAndStillCountTowardThePause()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d => Section(d, MapSection.StoneRoad, ["P", "Gone", "P", "Gone", "P", "P", "P"]));
        using var log = Log.Capture();
        // P, Gone, P, Gone, P are five entries but three pieces, so the pause comes after the
        // third "p".
        Assert.Equal("p p p | p p 40 / 50 / 60 / 100", Trace(kit, Path));
        Assert.Equal(2, log.Lines.Count(l => l.Contains("'Static/Stone/Gone'")));
    }

    [Fact]
    public void PiecesOutliveReloadsOfTheGameSceneAndTheListIsClearedAtTheNextPreload()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d =>
        {
            Section(d, MapSection.StoneRoad, ["P", "Q"], [At(0, 0, 0), At(0, 2, 10, yaw: 90, scale: 2)]);
            Section(d, MapSection.WoodenBoard, ["P"]);
        });
        var progress = new List<int>();
        // The routine is built when the scene loads, but its body first runs when the component
        // starts it.
        kit.Host.Engine.Scenes.Register("Loading", _ =>
            new SceneObject("LoadingUI").AddComponent(new RoutineHost(StaticPieceLoader.PreLoadItems(Path, progress.Add))));
        kit.Host.Load("Loading");
        Assert.True(kit.Host.Until(() => progress.Contains(100), 20));
        Assert.Equal(new[] { 40, 50, 60, 100 }, progress);

        // A copy is taken because the list itself is cleared by the next preload.
        var pieces = MapLoader.globalStaticList.ToArray();
        Assert.Equal(3, pieces.Length);
        // The list keeps the order of placing: stone P, stone Q, then wooden P. Q is the one with
        // a height, a turn and a scale of its own.
        var q = pieces[1];
        Assert.Equal((new System.Numerics.Vector3(0, 2, 10), 90f, new System.Numerics.Vector3(2)), (q.Transform.Position, MathF.Round(q.Transform.EulerAngles.Y, 3), q.Transform.LocalScale));

        kit.LoadLevel(Path);   // the game scene; its map loader leaves the static families alone
        kit.LoadLevel(Path);   // and a reload after a lost life
        Assert.All(pieces, p => Assert.True(SceneObject.IsAlive(p)));
        // Still three spawns after two loads of the game scene, so neither load placed a static
        // piece again.
        Assert.Equal(3, kit.Spawned.Count(s => s.Template.StartsWith("Static/")));

        StaticPieceLoader.PreLoadNow(Path);
        Assert.Equal(3, MapLoader.globalStaticList.Count); // the list starts empty for each preload

        // Leaving the level removes them all.
        var placed = MapLoader.globalStaticList.ToArray();
        StaticPieceLoader.DestroyAll();
        // A frame passes before the pieces are asked whether they live, which leaves room for a
        // removal that completes at the frame's end.
        kit.Host.Frames(1);
        Assert.Empty(MapLoader.globalStaticList);
        Assert.All(placed, p => Assert.False(SceneObject.IsAlive(p)));
    }

    [Fact]
    public void MapLoadStaticPlacesRoadsAndBoardsButNotRailsAndKeepsThemOffTheList()
    {
        using var kit = new MapTestKit();
        kit.WriteMap(Path, d =>
        {
            Section(d, MapSection.StoneRoad, ["P"]);
            Section(d, MapSection.WoodenBoard, ["P"]);
            Section(d, MapSection.IceBoard, ["P"]);
            Section(d, MapSection.IronRail, ["P"]);
        });
        // MapLoadStatic gets no path from the test; it finds the map through this setting, which
        // therefore has to be written before the scene loads.
        Prefs.SetString(PrefsKeys.TargetFilePath, Path);
        kit.Host.Engine.Scenes.Register("Statics", _ => new SceneObject("Placer").AddComponent<MapLoadStatic>());
        kit.Host.Load("Statics");
        kit.Host.Frames(1);
        var placed = kit.Host.Engine.FindObjectOfType<MapLoadStatic>()!.placed;
        Assert.Equal(new[] { "Static/Stone/P", "Static/Wood/P", "Static/Ice/P" }, placed.Select(o => o.Name));
        // Pieces in the survivor scene do not belong to the scene that placed them.
        Assert.All(placed, o => Assert.Same(kit.Host.Engine.SurvivorScene, o.Scene));
        Assert.Empty(kit.SpawnedOf("Static/IronRail/P"));
        Assert.Empty(MapLoader.globalStaticList);
    }

    [Fact]
    public void AMapThatCannotBeOpenedPlacesNothingButStillFinishes()
    {
        using var kit = new MapTestKit();
        // The stale entry shows that the list is emptied even when the map is missing. If it were
        // still there at the first report, the trace would begin with a "p".
        MapLoader.globalStaticList.Add(new SceneObject("Stale"));
        Assert.Equal("40 / 50 / 60 / 100", Trace(kit, "Level/Missing.bytes"));
        Assert.Empty(MapLoader.globalStaticList);
    }

    /// <summary>
    /// Hands a ready-made routine to the engine, which then steps it frame by frame in place of
    /// Trace.
    /// </summary>
    private sealed class RoutineHost(System.Collections.IEnumerator routine) : Component
    {
        protected override void Start() => StartCoroutine(routine);
    }
}
