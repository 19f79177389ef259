/*
 * Exercises buying, listing, importing and exporting custom maps against the real sample package.
 * A test that touches files or saved data first opens a Kit, whose headless host supplies the data
 * folder and whose constructor installs the samples there. From then on the tests call static
 * classes such as MapStore, SaveData, DataFolder and CustomMapIndex, which share state through
 * that folder, so the Kit must exist before the first call and be disposed at the end. The date
 * and version tests are pure string checks and need no Kit.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Maps;

/// <summary>The map store over the sample package the game installs on first start.</summary>
public class MapStoreTests
{
    /// <summary>
    /// The base constructor runs before the body, so the headless host is already up when
    /// InstallSamples writes its files.
    /// </summary>
    private sealed class Kit : HeadlessFixture
    {
        public Kit() : base(emptyScene: "Menu") => MapPackage.InstallSamples();

        /// <summary>
        /// Reads the catalogue afresh on each call. Single throws when the ID is missing or listed
        /// twice, so a broken catalogue fails here and not in a later assertion.
        /// </summary>
        public static MapItem Item(string id) => MapPackage.ReadCatalogue(SaveData.MapPackagesIndex).Single(i => i.MapID == id);
    }

    [Fact]
    public void The_sample_package_is_installed_once_with_its_catalogue_and_pictures()
    {
        using var kit = new Kit();
        // The comparison is ordered, so GetFiles must also return the names sorted, as
        // forward-slash paths relative to the data folder.
        Assert.Equal(["MapPack/Meadow.bm", "MapPack/NightBoards.bm", "MapPack/Snowfield.bm"], DataFolder.GetFiles("MapPack", "*.bm"));
        var catalogue = MapPackage.ReadCatalogue(SaveData.MapPackagesIndex);
        // Sorted before comparing, because the order of entries in the catalogue does not matter
        // here.
        Assert.Equal(["300001", "300002", "300003"], catalogue.Select(i => i.MapID).Order());
        foreach (var item in catalogue)
        {
            var picture = KeyedFile.LoadImage(SaveData.MapPicture(item.MapID));
            var colours = new HashSet<Color>();
            // Looks at every fourth pixel both ways, one in sixteen, which is enough to tell a
            // drawn picture from a flat fill. At least 21 different colours must turn up.
            for (int y = 0; y < picture.Height; y += 4)
                for (int x = 0; x < picture.Width; x += 4) colours.Add(picture.GetPixel(x, y));
            Assert.True(colours.Count > 20, $"the picture of {item.MapID} is nearly blank");
        }
        // A second start leaves the player's package folder alone.
        File.Delete(DataFolder.GetFullPath("MapPack/Snowfield.bm"));
        // The folder still holds the other two maps, so the second install must add nothing, not
        // even the file that has just been deleted.
        MapPackage.InstallSamples();
        Assert.False(File.Exists(DataFolder.GetFullPath("MapPack/Snowfield.bm")));
    }

    [Fact]
    public void The_lists_leave_out_owned_maps_and_sort_by_weight_and_by_date_largest_first()
    {
        using var kit = new Kit();
        var catalogue = MapPackage.ReadCatalogue(SaveData.MapPackagesIndex);
        var (byWeight, byDate) = MapStore.Lists(catalogue);
        // No map is owned yet, so all three samples appear in both lists.
        Assert.Equal(["9", "5", "1"], byWeight.Select(i => i.Weight));
        Assert.Equal(["20250815", "20250610", "20250315"], byDate.Select(i => i.Date));

        // The presence of a best score entry is what marks a map as owned; even a score of 0 takes
        // 300001 out of both lists.
        SaveData.Write(SaveData.BestScoreKey("300001", easy: false), 0);
        (byWeight, byDate) = MapStore.Lists(catalogue);
        Assert.Equal(["300002", "300003"], byWeight.Select(i => i.MapID));
        Assert.Equal(["300002", "300003"], byDate.Select(i => i.MapID));
    }

    /// <summary>
    /// Eight digits are cut into year, month and day: 20190315 gives 2019, 03 and 15, shown as
    /// "03.15,2019". Text too short for that, such as "2019", comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("20190315", "03.15,2019")]
    [InlineData("20181231", "12.31,2018")]
    [InlineData("2019", "2019")]
    public void Dates_show_as_month_day_year(string date, string shown) => Assert.Equal(shown, MapStore.FormatDate(date));

    /// <summary>
    /// Characters after the third are dropped, so "1000" shows as 1.0.0, while a text shorter than
    /// three characters is returned as it is.
    /// </summary>
    [Theory]
    [InlineData("102", "1.0.2")]
    [InlineData("1000", "1.0.0")]
    [InlineData("1", "1")]
    public void Versions_show_their_first_three_characters_dotted(string version, string shown) => Assert.Equal(shown, MapStore.FormatVersion(version));

    /// <summary>
    /// Difficulty counts half stars: 7 is three full stars and one half, and one blank brings the
    /// row to five. 13 gives six full and one half, already past five, so no blanks are added. Very
    /// large values stop at 20 full stars.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 1, 1)]
    [InlineData(0, 0, 0, 5)]
    [InlineData(10, 5, 0, 0)]
    [InlineData(13, 6, 1, 0)]
    [InlineData(100000, 20, 0, 0)]
    public void Stars_count_halves_and_fill_up_to_five(int difficulty, int full, int half, int blank)
    {
        using var kit = new Kit();
        var store = new SceneObject("Store").AddComponent<MapStore>();
        var row = UiKit.StarRow("List_Stars");
        store.SetStarCount(row, difficulty);
        // The stars are told apart by the name of the template each child was made from, so the
        // three counts cover what the row really holds.
        var names = Enumerable.Range(0, row.NumItems).Select(i => row.GetChildAt(i).templateName).ToList();
        Assert.Equal((full, half, blank), (names.Count(n => n == UiKit.FullStar.Name), names.Count(n => n == UiKit.HalfStar.Name), names.Count(n => n == UiKit.BlankStar.Name)));
        // The store keeps a record of the row it filled, one entry for one call.
        Assert.Single(store.starLists);
    }

    /// <summary>
    /// The map costs 40 gems: a balance of exactly 40 is enough and leaves 0, 100 leaves 60, and 39
    /// is refused with the balance untouched.
    /// </summary>
    [Theory]
    [InlineData(40, MapStore.PurchaseOutcome.Bought, 0)]
    [InlineData(100, MapStore.PurchaseOutcome.Bought, 60)]
    [InlineData(39, MapStore.PurchaseOutcome.NotEnoughGems, 39)]
    public void A_purchase_pays_once_and_installs_a_playable_map(int gems, MapStore.PurchaseOutcome outcome, int left)
    {
        using var kit = new Kit();
        SaveData.Write(SaveData.User.Gem, gems);
        var item = Kit.Item("300002");   // price 40
        Assert.Equal(outcome, MapStore.Purchase(item, "20251224223000"));
        Assert.Equal(left, MapStore.Gems());
        bool bought = outcome == MapStore.PurchaseOutcome.Bought;
        // Ownership and the installed file must go together: both present after a purchase, both
        // absent after a refusal.
        Assert.Equal(bought, MapStore.Owns(item));
        Assert.Equal(bought, File.Exists(DataFolder.GetFullPath(SaveData.CustomMap("NightBoards"))));
        if (!bought) return;
        // The time handed to Purchase is what gets saved as the refresh date.
        Assert.Equal("20251224223000", SaveData.Read(SaveData.User.RefreshDate, ""));
        // The first map bought takes position 1 in the index, with its display name and its file
        // name kept apart.
        Assert.Equal(new CustomMapIndex.Entry(1, "Night Boards", "NightBoards"), CustomMapIndex.Get(1));

        // No second charge, whatever the button says.
        Assert.Equal(MapStore.PurchaseOutcome.AlreadyOwned, MapStore.Purchase(item, "20251224223100"));
        Assert.Equal(left, MapStore.Gems());

        // Goes on to the loading screen to show that the map can be played: from the file name
        // alone, the jump has to find the scene to load and the title to show.
        var jump = new SceneObject("Jump").AddComponent(new JumpToLoadingScene { targetLevelName = "NightBoards" });
        Assert.True(jump.JumpToTargetSceneWithLoading());
        Assert.Equal("4_ClassicModeScene6", Prefs.GetString(PrefsKeys.TargetScene));
        Assert.Equal("Rolvia - Night Boards", Prefs.GetString(PrefsKeys.NextLevelName));
    }

    [Fact]
    public void A_bought_map_stays_in_the_collection_after_an_import_replaced_it()
    {
        using var kit = new Kit();
        SaveData.Write(SaveData.User.Gem, 100);
        MapStore.Purchase(Kit.Item("300001"), "20251224223000");
        // The folder sits beside the data folder, not in it, so the test has to delete it itself.
        // The GUID keeps runs from sharing a folder.
        var folder = Path.Combine(kit.Host.DataDir, "..", "rolvia-import-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The import names a map after its file, so the Snowfield data arrives as "Mine".
            File.Copy(DataFolder.GetFullPath("MapPack/Snowfield.bm"), Path.Combine(folder, "Mine.rolviamap"));
            var panel = new SceneObject("Panel").AddComponent(new SaveAndOpenMapFile { folderPath = new UiTextInput { Text = folder } });
            Assert.Equal(["Mine"], panel.GetFiles().Imported);
            Assert.True(File.Exists(DataFolder.GetFullPath(SaveData.CustomMap("Meadow"))));
            // The import takes position 1 and the bought map moves to 2, so neither pushes the
            // other out of the index.
            Assert.Equal(["Mine", "Meadow"], new[] { 1, 2 }.Select(k => CustomMapIndex.Get(k)!.Value.PathName));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_catalogue_tool_lists_exact_bm_files_directly_in_the_package_folder()
    {
        using var kit = new Kit();
        // Two decoys, one with an upper-case extension and one in a subfolder. Both are copies of
        // Meadow, so listing either would show 300001 a second time.
        File.Copy(DataFolder.GetFullPath("MapPack/Meadow.bm"), DataFolder.GetFullPath("MapPack/Upper.BM"));
        Directory.CreateDirectory(DataFolder.GetFullPath("MapPack/sub"));
        File.Copy(DataFolder.GetFullPath("MapPack/Meadow.bm"), DataFolder.GetFullPath("MapPack/sub/Deep.bm"));
        var tool = new SceneObject("Tool").AddComponent(new CreateIndex { inputField = new UiTextInput { Text = "7" } });
        // Capture has to start before Create runs, or the lines checked below would be missed.
        using var log = Log.Capture();
        tool.Create();
        Assert.Equal(["300001", "300002", "300003"], MapPackage.ReadCatalogue(SaveData.MapPackIndex).Select(i => i.MapID));
        Assert.Contains("PackageVersion is 7", log.Lines);
        Assert.Contains("300002 is successful added!", log.Lines);
    }

    [Fact]
    public void A_sample_map_exported_and_imported_again_round_trips_byte_for_byte()
    {
        using var kit = new Kit();
        SaveData.Write(SaveData.User.Gem, 20);
        Assert.Equal(MapStore.PurchaseOutcome.Bought, MapStore.Purchase(Kit.Item("300001"), "20251224223000"));
        // Compares with the file that ships beside the test assembly, so a change made while
        // installing or buying would show up as well as one made by the export.
        var shipped = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "MapPack", "Meadow.bm"));
        var folder = Path.Combine(kit.Host.DataDir, "..", "rolvia-export-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var panel = new SceneObject("Panel").AddComponent(new SaveAndOpenMapFile
            {
                folderPath = new UiTextInput { Text = folder }, inputFieldFileName = new UiTextInput { Text = "Meadow" },
            });
            Assert.Equal(SaveAndOpenMapFile.ExportOutcome.Written, panel.SaveFile());
            Assert.Equal(shipped, File.ReadAllBytes(Path.Combine(folder, "Meadow.rolviamap")));
            // Importing under the name of a map that is already installed must succeed and leave
            // the same bytes behind.
            Assert.Equal(["Meadow"], panel.GetFiles().Imported);
            Assert.Equal(shipped, File.ReadAllBytes(DataFolder.GetFullPath(SaveData.CustomMap("Meadow"))));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
