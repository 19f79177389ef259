/*
 * Maps from outside the built-in set are played here from menu to goal: one imported from a
 * folder, one bought in the store. StartCustom builds the import panel and the list by hand,
 * imports a copy of course 1 and goes through the loading screen into the game scene. The tests
 * then check what sets such a run apart: free flight is available, the compact score panel
 * replaces the result screen, no gems are earned, and records and progress are kept under the
 * map's own identifier.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Input;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Level;

public sealed class CustomMapPlayTests
{
    /// <summary>
    /// Inactive objects are searched too, because on built-in courses the mode exists but its
    /// object is switched off. First throws if no scene object carries it.
    /// </summary>
    private static MapTestMode Mode(LevelKit kit) =>
        kit.Host.Engine.AllObjects(includeInactive: true).Select(o => o.GetComponent<MapTestMode>()).First(m => m != null)!;

    /// <summary>Imports a copy of built-in course 1 as "MyCourse" and starts it from slot 1 of the list; the game scene's level.</summary>
    private static LevelStatus StartCustom(LevelKit kit, string outside)
    {
        Directory.CreateDirectory(outside);
        File.Copy(BuiltInResources.GetFullPath(MapPaths.BuiltInLevel(1, easy: false)), Path.Combine(outside, "MyCourse.rolviamap"));
        // An empty scene under the menu's name gives the list and the panel somewhere to live
        // without building the real menu.
        kit.Host.Engine.Scenes.Register("CustomMenu", _ => { });
        kit.Host.Load("CustomMenu");
        var o = new SceneObject("CustomMaps");
        o.AddComponent<JumpToLoadingScene>();
        // One label for each of ten slots; the panel below holds this same list, so what it
        // imports can be started from there.
        var list = o.AddComponent(new ListCustomLevel { customLevels = Enumerable.Range(0, 10).Select(_ => (UiText?)new UiText()).ToArray() });
        var panel = o.AddComponent(new SaveAndOpenMapFile { folderPath = new UiTextInput { Text = outside }, listCustomLevel = list });
        // The import has to come before the click: slot 1 has no map to start until GetFiles has
        // brought the file in.
        Assert.Equal(["MyCourse"], panel.GetFiles().Imported);
        list.Click1Button();
        Assert.True(kit.Host.Until(() => SceneObject.Find(LevelStatus.ObjectName) != null, 2000), "the game scene never opened");
        return kit.Level;
    }

    [Fact]
    public void Free_flight_on_a_custom_map_switches_gravity_off_and_W_lifts_the_ball()
    {
        using var kit = new LevelKit();
        // The folder lies beside the data folder and not within it, so the import really copies
        // from outside. The unique name keeps test runs apart, and the finally block must delete
        // it.
        var outside = Path.Combine(kit.Host.DataDir, "..", "rolvia-custom-" + Guid.NewGuid().ToString("N"));
        try
        {
            StartCustom(kit, outside);
            kit.UntilPlaying();
            var mode = Mode(kit);
            Assert.True(mode.SceneObject.ActiveSelf);
            // G works as a switch: the first tap turns free flight on and gravity off, the second
            // gives gravity back to the same body.
            kit.Host.Tap(KeyCode.G);
            Assert.True(mode.isUsingGua);
            var body = LevelKit.Ball.GetComponent<Rigidbody>()!;
            Assert.False(body.UseGravity);
            // The height is taken with gravity already off, so any rise after this comes from the
            // held key.
            float y = LevelKit.Ball.Transform.Position.Y;
            kit.Host.Hold(KeyCode.W, 100);
            Assert.True(LevelKit.Ball.Transform.Position.Y > y + 1, $"the ball rose from {y} to {LevelKit.Ball.Transform.Position.Y} only");
            kit.Host.Tap(KeyCode.G);
            Assert.True(body.UseGravity);
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Free_flight_stays_off_on_built_in_courses()
    {
        using var kit = new LevelKit();
        kit.Open(1);
        kit.Host.Frames(2);
        // Mode finding the object at all shows that it is present here and only inactive.
        Assert.False(Mode(kit).SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_imported_map_is_played_from_the_list_through_the_loading_screen_to_the_compact_score_panel()
    {
        using var kit = new LevelKit();
        // A built-in course under a custom name, carrying a built-in identifier: it must still be played as a custom map.
        var outside = Path.Combine(kit.Host.DataDir, "..", "rolvia-custom-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The user record has to exist before the gems are read, as that count is compared
            // after the run.
            UserRecord.EnsureExists();
            int gems = LevelKit.UserInt(SaveData.User.Gem);
            // What the built-in course 1 has stored: the custom copy must leave it alone.
            SaveData.Write(SaveData.CompactBestScoreKey("100001"), 7, SaveData.CompactRecords);
            SaveData.Write(SaveData.CompactBestTimeKey("100001"), 123456, SaveData.CompactRecords);
            var level = StartCustom(kit, outside);
            var loader = SceneObject.Find(MapLoader.ObjectName)!.GetComponent<MapLoader>()!;
            Assert.False(loader.isMapRefused);
            // The name comes from inside the map, not from the file name "MyCourse".
            Assert.Equal("Rolvia - Sunny Start", loader.LevelName);
            Assert.NotEmpty(MapLoader.globalStaticList);
            kit.UntilPlaying();

            // The copy has the same layout as course 1, so that course's route leads the ball to
            // the goal.
            bool ended = WholeRunTests.PlayToTheEnd(kit, level, "Level1", out int at, out int length);
            Assert.True(ended, $"stopped at route point {at} of {length}");
            Assert.True(level.CalculateScore!.ActiveSelf);
            Assert.False(level.Result!.ActiveSelf);
            Assert.Equal(gems, LevelKit.UserInt(SaveData.User.Gem));
            Assert.True(KeyedFile.KeyExists(SaveData.CompactBestScoreKey(loader.MapID), SaveData.CompactRecords));
            // The copied file carried 100001, yet the loaded map has another identifier. That is
            // what keeps its records from overwriting the 7 and 123456 stored above.
            Assert.NotEqual("100001", loader.MapID);
            Assert.Equal(7, SaveData.Read(SaveData.CompactBestScoreKey("100001"), 0, SaveData.CompactRecords));
            Assert.Equal(123456, SaveData.Read(SaveData.CompactBestTimeKey("100001"), 0, SaveData.CompactRecords));
            // The save points it passed wrote the custom map's own progress file, not the course's.
            Assert.True(SaveData.FileExists(SaveData.Progress(loader.MapID)));
            Assert.False(SaveData.FileExists(SaveData.Progress("100001")));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void A_map_bought_in_the_store_is_played_from_the_store_to_its_destination()
    {
        using var kit = new LevelKit();
        UserRecord.EnsureExists();
        // The samples must be installed before the catalogue is read, and Single then insists on
        // exactly one map of this name.
        MapPackage.InstallSamples();
        SaveData.Write(SaveData.User.Gem, 100);
        var item = MapPackage.ReadCatalogue(SaveData.MapPackagesIndex).Single(i => i.MapName == "Night Boards");
        Assert.Equal(MapStore.PurchaseOutcome.Bought, MapStore.Purchase(item, "20251225010000"));
        // Read after the purchase, so the price is already off and the comparison at the end
        // concerns only what the run pays.
        int gems = LevelKit.UserInt(SaveData.User.Gem);

        kit.Host.Engine.Scenes.Register("StoreMenu", _ => { });
        kit.Host.Load("StoreMenu");
        var jump = new SceneObject("Store").AddComponent(new JumpToLoadingScene { targetLevelName = MapStore.InstalledName(item) });
        Assert.True(jump.JumpToTargetSceneWithLoading());
        Assert.True(kit.Host.Until(() => SceneObject.Find(LevelStatus.ObjectName) != null, 2000), "the game scene never opened");
        var level = kit.Level;
        kit.UntilPlaying();

        var run = new RouteBot(kit.Host, CourseRoute.Load("Level/NightBoards.bytes")!).PlayToTheEnd();
        // The bot must arrive without losing a life; its own report is the failure message.
        Assert.True(run.Arrived && run.LivesLost == 0, run.ToString());
        Assert.True(level.CalculateScore!.ActiveSelf);
        Assert.Equal(gems, LevelKit.UserInt(SaveData.User.Gem));
    }
}
