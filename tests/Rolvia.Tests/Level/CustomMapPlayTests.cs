using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Level;

public sealed class CustomMapPlayTests
{
    [Fact]
    public void An_imported_map_is_played_from_the_list_through_the_loading_screen_to_the_compact_score_panel()
    {
        using var kit = new LevelKit();
        // A built-in course under a custom name, carrying a built-in identifier: it must still be played as a custom map.
        var outside = Path.Combine(kit.Host.DataDir, "..", "rolvia-custom-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            File.Copy(BuiltInResources.GetFullPath(MapPaths.BuiltInLevel(1, easy: false)), Path.Combine(outside, "MyCourse.rolviamap"));
            UserRecord.EnsureExists();
            int gems = LevelKit.UserInt(SaveData.User.Gem);

            kit.Host.Engine.Scenes.Register("CustomMenu", _ => { });
            kit.Host.Load("CustomMenu");
            var o = new SceneObject("CustomMaps");
            o.AddComponent<JumpToLoadingScene>();
            var list = o.AddComponent(new ListCustomLevel { customLevels = Enumerable.Range(0, 10).Select(_ => (UiText?)new UiText()).ToArray() });
            var panel = o.AddComponent(new SaveAndOpenMapFile { folderPath = new UiTextInput { Text = outside }, listCustomLevel = list });
            Assert.Equal(["MyCourse"], panel.GetFiles().Imported);
            list.Click1Button();

            Assert.True(kit.Host.Until(() => SceneObject.Find(LevelStatus.ObjectName) != null, 2000), "the game scene never opened");
            var level = kit.Level;
            var loader = SceneObject.Find(MapLoader.ObjectName)!.GetComponent<MapLoader>()!;
            Assert.False(loader.isMapRefused);
            Assert.Equal("Rolvia - Sunny Start", loader.LevelName);
            Assert.NotEmpty(MapLoader.globalStaticList);
            kit.UntilPlaying();

            bool ended = WholeRunTests.PlayToTheEnd(kit, level, "Level1", out int at, out int length);
            Assert.True(ended, $"stopped at route point {at} of {length}");
            Assert.True(level.CalculateScore!.ActiveSelf);
            Assert.False(level.Result!.ActiveSelf);
            Assert.Equal(gems, LevelKit.UserInt(SaveData.User.Gem));
            Assert.True(KeyedFile.KeyExists(SaveData.CompactBestScoreKey(loader.MapID), SaveData.CompactRecords));
        }
        finally
        {
            Directory.Delete(outside, recursive: true);
        }
    }
}
