/*
 * Drives the custom map feature end to end against real files: maps are built in memory, written
 * to a temporary folder, brought in through the import panel or a drop, and then checked in the
 * index, the slot labels, the preferences and the data folder. Each test creates its own Kit,
 * which wires the panel, the list and the jump onto one scene object, and disposes it at the end.
 * The index, preferences and data folder are reached through static classes, so a Kit has to exist
 * before a test touches them.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Maps;

/// <summary>The custom collection: its index, import and export, the list of ten slots and the jump into a map.</summary>
public class CustomMapTests
{
    /// <summary>A headless engine whose data folder holds the collection, and a folder outside it to import from.</summary>
    private sealed class Kit : HeadlessFixture
    {
        /// <summary>
        /// Import source, kept apart from the data folder so that a copied map can be told from its
        /// source.
        /// </summary>
        public readonly string Outside;
        public readonly SaveAndOpenMapFile Panel;
        public readonly ListCustomLevel List;
        public readonly JumpToLoadingScene Jump;

        /// <summary>
        /// List is built before Panel because Panel holds a reference to it; the tests read the
        /// list's labels straight after an import, with no refresh of their own. The ten labels
        /// match the ten slots of a page.
        /// </summary>
        public Kit() : base(emptyScene: "Menu")
        {
            Outside = Path.Combine(Path.GetTempPath(), "rolvia-import-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Outside);
            var o = new SceneObject("CustomMaps");
            Jump = o.AddComponent<JumpToLoadingScene>();
            List = o.AddComponent(new ListCustomLevel { customLevels = Enumerable.Range(0, 10).Select(_ => (UiText?)new UiText()).ToArray() });
            Panel = o.AddComponent(new SaveAndOpenMapFile { folderPath = new UiTextInput(), inputFieldFileName = new UiTextInput(), listCustomLevel = List });
        }

        /// <summary>
        /// Builds a complete map document and returns its bytes without touching the disk. The
        /// header name and the level name differ on purpose: for "Alpha" the header says "Header
        /// Alpha", so a label reading "Alpha" shows that LevelInfoMapName was used.
        /// </summary>
        public static byte[] Map(string mapName, Levelnfo.LevelTime time = Levelnfo.LevelTime.Daytime, Levelnfo.LevelWeather weather = Levelnfo.LevelWeather.Sunny)
        {
            var doc = KeyedFileCache.Empty("x.rolviamap");
            doc.Save("MapItem", new MapItem { AuthorName = "Ann", MapName = "Header " + mapName, MapID = "500001", Difficulty = "3" });
            doc.Save("LevelInfoTime", time);
            doc.Save("LevelInfoWeather", weather);
            doc.Save("LevelInfoAuthorName", "Ann");
            doc.Save("LevelInfoMapName", mapName);
            doc.Save("Destination", new TransformRecord(new Vector3(0, 0, 50), Quaternion.Identity, Vector3.One));
            return doc.GetRawBytes();
        }

        /// <summary>
        /// Creates the parent folders first, so a nested path such as "sub/deeper/b.rolviamap"
        /// needs no preparation. Returns the full path, which the drop test passes on.
        /// </summary>
        public string Put(string relative, byte[] bytes)
        {
            var full = Path.Combine(Outside, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            return full;
        }

        /// <summary>
        /// Goes through the panel's text field, as a player would; null stands for the whole
        /// Outside folder.
        /// </summary>
        public SaveAndOpenMapFile.ImportReport Import(string? folder = null)
        {
            Panel.folderPath!.Text = folder ?? Outside;
            return Panel.GetFiles();
        }

        public static string[] Labels(ListCustomLevel list) => list.customLevels.Select(l => l!.Text).ToArray();

        /// <summary>
        /// The base is torn down first, then the import folder with whatever a test left in it,
        /// including subfolders used as export targets.
        /// </summary>
        public override void Dispose()
        {
            base.Dispose();
            Directory.Delete(Outside, recursive: true);
        }
    }

    [Fact]
    public void The_index_numbers_new_file_names_from_one_and_a_reregistered_name_keeps_its_number()
    {
        using var kit = new Kit();
        Assert.Equal(0, CustomMapIndex.Count());
        kit.Panel.AddMapToIndex("Lake", "lake.rolviamap", "lake");
        kit.Panel.AddMapToIndex("Hill", "hill.rolviamap", "hill");
        // The third argument decides identity: "lake" is already number 1, so its display name is
        // overwritten in place and the count stays at 2.
        kit.Panel.AddMapToIndex("Lake Two", "ignored", "lake");
        // Reads the raw keys to pin the stored layout: "Index" holds the count, "1" the display
        // name and "1PathName" the file name without extension.
        Assert.Equal(2, KeyedFile.Load<int>("Index", SaveData.MapIndex));
        Assert.Equal(("Lake Two", "lake"), (KeyedFile.Load<string>("1", SaveData.MapIndex), KeyedFile.Load<string>("1PathName", SaveData.MapIndex)));
        Assert.Equal(("Hill", "hill"), (KeyedFile.Load<string>("2", SaveData.MapIndex), KeyedFile.Load<string>("2PathName", SaveData.MapIndex)));
    }

    [Fact]
    public void An_import_takes_maps_from_nested_folders_in_listing_order_and_skips_other_extensions()
    {
        using var kit = new Kit();
        kit.Put("a.rolviamap", Kit.Map("Alpha"));
        kit.Put("sub/deeper/b.rolviamap", Kit.Map("Beta"));
        // The extension match is case-sensitive. This file and notes.txt are passed over silently,
        // which is why Refused is expected to be empty.
        kit.Put("C.ROLVIAMAP", Kit.Map("Wrong case"));
        kit.Put("notes.txt", [1, 2, 3]);
        var report = kit.Import();
        Assert.True(report.Problem == null, report.Problem + string.Join("; ", report.Refused));
        Assert.Equal(["a", "b"], report.Imported);
        Assert.Empty(report.Refused);
        Assert.Equal(["Alpha", "Beta"], Kit.Labels(kit.List)[..2]);
        // A slot without a map shows its numbered placeholder, here the third.
        Assert.Equal("Custom 03", Kit.Labels(kit.List)[2]);
        Assert.True(kit.List.no1enable && kit.List.no2enable && !kit.List.no3enable);
        // The stored copy is compared byte for byte, so an import that re-serialised the map would
        // fail here.
        Assert.Equal(Kit.Map("Beta"), File.ReadAllBytes(DataFolder.GetFullPath("Maps/b.rolviamap")));
        Assert.Equal(kit.Outside, KeyedFile.Load<string>("FolderPath", SaveData.DefaultFile));
        // A new panel offers the folder last used.
        var again = new SceneObject("Again").AddComponent(new SaveAndOpenMapFile { folderPath = new UiTextInput() });
        kit.Host.Frames(1);
        Assert.Equal(kit.Outside, again.folderPath!.Text);
        // The staging folder must be gone once the import has finished.
        Assert.False(Directory.Exists(DataFolder.GetFullPath(SaveData.MapImportStaging)));
    }

    /// <summary>
    /// Each case starts from a collection of one map and then imports from a different folder. A
    /// problem must be reported while the count, the stored file and the label of that first map
    /// survive.
    /// </summary>
    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("only bad files")]
    public void An_import_that_finds_nothing_usable_leaves_the_collection_as_it_was(string what)
    {
        using var kit = new Kit();
        kit.Put("keep.rolviamap", Kit.Map("Kept"));
        kit.Import();
        var other = Path.Combine(kit.Outside, "other");
        // "missing" leaves the folder uncreated, "empty" creates it with nothing inside, and the
        // third case adds a file with the right extension but unreadable content.
        if (what != "missing") Directory.CreateDirectory(other);
        if (what == "only bad files") File.WriteAllText(Path.Combine(other, "junk.rolviamap"), "not a map");

        var report = kit.Import(other);
        Assert.NotNull(report.Problem);
        Assert.Empty(report.Imported);
        Assert.Equal(1, CustomMapIndex.Count());
        Assert.True(File.Exists(DataFolder.GetFullPath("Maps/keep.rolviamap")));
        Assert.Equal("Kept", Kit.Labels(kit.List)[0]);
    }

    [Fact]
    public void Hostile_files_are_refused_one_by_one_with_a_message_and_the_good_ones_still_come_in()
    {
        using var kit = new Kit();
        kit.Put("good.rolviamap", Kit.Map("Good"));
        // Where the backslash is not a path separator, this is one file whose name contains it,
        // and the expected list below relies on that.
        kit.Put("a\\b.rolviamap", Kit.Map("Backslash"));
        kit.Put(" .rolviamap", Kit.Map("Blank"));
        kit.Put("junk.rolviamap", "no map at all"u8.ToArray());
        // A readable document that has a MapItem but no destination or level info, so it is
        // refused for what it lacks and not for being unparsable.
        var broken = KeyedFileCache.Empty("x");
        broken.Save("MapItem", new MapItem());
        kit.Put("nodest.rolviamap", broken.GetRawBytes());
        // Oversized: a sparse file just over the cap.
        using (var fs = File.Create(Path.Combine(kit.Outside, "huge.rolviamap"))) fs.SetLength(MapFile.MaxBytes + 1);
        // Links to a file and to a folder elsewhere.
        var elsewhere = Path.Combine(Path.GetTempPath(), "rolvia-elsewhere-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(elsewhere);
        try
        {
            File.WriteAllBytes(Path.Combine(elsewhere, "far.rolviamap"), Kit.Map("Far"));
            File.CreateSymbolicLink(Path.Combine(kit.Outside, "link.rolviamap"), Path.Combine(elsewhere, "far.rolviamap"));
            // Unlike the linked file, the linked folder adds no entry to Refused; far.rolviamap
            // inside it is neither imported nor reported.
            Directory.CreateSymbolicLink(Path.Combine(kit.Outside, "linked-folder"), elsewhere);
            using var log = Log.Capture();
            // Notices are counted as a difference, so any already pending do not disturb the
            // result.
            int noticesBefore = PlayerNotice.PendingCount;

            var report = kit.Import();

            Assert.Equal(["good"], report.Imported);
            // Ordinal sorting makes the comparison independent of listing order and culture; the
            // name starting with a space sorts first.
            var refused = report.Refused.Select(r => Path.GetFileName(r.File)).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal([" .rolviamap", "a\\b.rolviamap", "huge.rolviamap", "junk.rolviamap", "link.rolviamap", "nodest.rolviamap"], refused);
            Assert.Equal(refused.Length, PlayerNotice.PendingCount - noticesBefore);
            Assert.Equal(refused.Length, log.Lines.Count(l => l.StartsWith("Import: ", StringComparison.Ordinal) && l.Contains(" refused: ")));
            // The link targets must be left alone: neither moved nor deleted, and with nothing
            // written beside them.
            Assert.Equal(["far.rolviamap"], Directory.GetFiles(elsewhere).Select(Path.GetFileName));
            SaveData.Flush();   // the index is written off the game thread
            Assert.Equal(["good.rolviamap", "index.rolviaindex"], Directory.GetFiles(DataFolder.GetFullPath("Maps")).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(elsewhere, recursive: true);
        }
    }

    [Fact]
    public void Twelve_maps_are_all_registered_and_the_list_pages_through_them_ten_at_a_time()
    {
        using var kit = new Kit();
        // Zero-padded names keep file name order equal to number order; unpadded, "m10" would sort
        // before "m2".
        for (int i = 1; i <= 12; i++) kit.Put($"m{i:00}.rolviamap", Kit.Map("Map " + i));
        kit.Import();
        Assert.Equal(12, CustomMapIndex.Count());
        Assert.Equal(2, kit.List.PageCount);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "Map " + i), Kit.Labels(kit.List));
        kit.List.NextPage();
        // The second page holds maps 11 and 12, and slots 3 to 10 fall back to their placeholders
        // instead of keeping labels from the first page.
        Assert.Equal(new[] { "Map 11", "Map 12" }.Concat(Enumerable.Range(3, 8).Select(ListCustomLevel.SlotLabel)), Kit.Labels(kit.List));
        // The enable flags follow the current page: slot 3 held a map on the first page and is off
        // here.
        Assert.True(kit.List.no2enable);
        Assert.False(kit.List.no3enable);
        kit.List.NextPage();   // no third page
        // The page number counts from zero, so 1 is the second and last page.
        Assert.Equal(1, kit.List.page);

        kit.List.Click3Button();   // an empty slot does nothing
        Assert.Equal("", Prefs.GetString(PrefsKeys.LevelName));
        // Slot 2 on page 1 means map 1 * 10 + 2 = 12. The click stores the file name, the "author
        // - map" title and a path relative to the data folder.
        kit.List.Click2Button();
        Assert.Equal("m12", Prefs.GetString(PrefsKeys.LevelName));
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.IsStandardLevel));
        Assert.Equal("Ann - Map 12", Prefs.GetString(PrefsKeys.NextLevelName));
        Assert.Equal("Maps/m12.rolviamap", Prefs.GetString(PrefsKeys.TargetFilePath));
    }

    /// <summary>
    /// Yields five rows per weather. The arrays are indexed by the weather's numeric value, and
    /// their last two entries are out of sequence: value 3 gives scene 5 by day and 10 by night,
    /// value 4 gives 4 and 9. OverEarth and Universe ignore the weather, and null marks Pink, where
    /// no scene is chosen. A new weather value needs an entry in both arrays.
    /// </summary>
    public static TheoryData<Levelnfo.LevelTime, Levelnfo.LevelWeather, string?> SceneTable()
    {
        var data = new TheoryData<Levelnfo.LevelTime, Levelnfo.LevelWeather, string?>();
        string[] day = ["1", "2", "3", "5", "4"], night = ["6", "7", "8", "10", "9"];
        foreach (var w in Enum.GetValues<Levelnfo.LevelWeather>())
        {
            data.Add(Levelnfo.LevelTime.Daytime, w, "4_ClassicModeScene" + day[(int)w]);
            data.Add(Levelnfo.LevelTime.Night, w, "4_ClassicModeScene" + night[(int)w]);
            data.Add(Levelnfo.LevelTime.OverEarth, w, "4_ClassicModeScene11");
            data.Add(Levelnfo.LevelTime.Universe, w, "4_ClassicModeScene12");
            data.Add(Levelnfo.LevelTime.Pink, w, null);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneTable))]
    public void The_jump_picks_the_scene_by_time_and_weather_and_Pink_leaves_it_unchanged(Levelnfo.LevelTime time, Levelnfo.LevelWeather weather, string? scene)
    {
        using var kit = new Kit();
        kit.Put("t.rolviamap", Kit.Map("Timed", time, weather));
        kit.Import();
        // A marker value that makes "left unchanged" visible: Pink must still read "before",
        // although the jump returns true for it as well.
        Prefs.SetString(PrefsKeys.TargetScene, "before");
        kit.Jump.targetLevelName = "t";
        Assert.True(kit.Jump.JumpToTargetSceneWithLoading());
        Assert.Equal(scene ?? "before", Prefs.GetString(PrefsKeys.TargetScene));
        Assert.Equal("Ann - Timed", kit.Jump.LevelName);
        Assert.Equal("Ann - Timed", Prefs.GetString(PrefsKeys.NextLevelName));
    }

    /// <summary>
    /// The collection is empty here, so each name must fail: one climbing out of the folder, one
    /// unknown and one blank. A failed jump returns false and leaves no target path behind.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("missing")]
    [InlineData("")]
    public void A_jump_to_a_map_that_is_not_there_or_no_name_stays_in_the_menu(string name)
    {
        using var kit = new Kit();
        kit.Jump.targetLevelName = name;
        Assert.False(kit.Jump.JumpToTargetSceneWithLoading());
        Assert.Equal("", Prefs.GetString(PrefsKeys.TargetFilePath));
    }

    [Fact]
    public void Export_writes_the_same_bytes_with_or_without_a_final_slash_and_asks_before_replacing()
    {
        using var kit = new Kit();
        var original = Kit.Map("Round trip");
        kit.Put("in/trip.rolviamap", original);
        kit.Import(Path.Combine(kit.Outside, "in"));
        var target = Path.Combine(kit.Outside, "out");
        Directory.CreateDirectory(target);
        kit.Panel.inputFieldFileName!.Text = "trip";

        kit.Panel.folderPath!.Text = target + "/";
        Assert.Equal(SaveAndOpenMapFile.ExportOutcome.Written, kit.Panel.SaveFile());
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(target, "trip.rolviamap")));

        // Different content is put in place so that a silent overwrite would show; the first
        // attempt must leave it intact, and only overwrite: true replaces it.
        File.WriteAllText(Path.Combine(target, "trip.rolviamap"), "the player's own file");
        kit.Panel.folderPath.Text = target;
        Assert.Equal(SaveAndOpenMapFile.ExportOutcome.NeedsConfirmation, kit.Panel.SaveFile());
        Assert.Equal("the player's own file", File.ReadAllText(Path.Combine(target, "trip.rolviamap")));
        Assert.Equal(SaveAndOpenMapFile.ExportOutcome.Written, kit.Panel.SaveFile(overwrite: true));
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(target, "trip.rolviamap")));

        // Typed as the list shows it, the map is exported under its file name.
        File.Delete(Path.Combine(target, "trip.rolviamap"));
        // The typed text matches the display name "Round trip" despite its different case and
        // trailing space.
        kit.Panel.inputFieldFileName.Text = "round TRIP ";
        Assert.Equal(SaveAndOpenMapFile.ExportOutcome.Written, kit.Panel.SaveFile());
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(target, "trip.rolviamap")));

        kit.Panel.inputFieldFileName.Text = "../trip";
        Assert.Equal(SaveAndOpenMapFile.ExportOutcome.BadName, kit.Panel.SaveFile());
        // The bad name is still in the other field, so getting EmptyPath shows that the folder is
        // checked before the name.
        kit.Panel.folderPath.Text = "";
        Assert.Equal(SaveAndOpenMapFile.ExportOutcome.EmptyPath, kit.Panel.SaveFile());
    }

    [Fact]
    public void Dropped_files_and_folders_are_added_to_the_collection_without_replacing_it()
    {
        using var kit = new Kit();
        kit.Put("first/a.rolviamap", Kit.Map("Alpha"));
        kit.Import(Path.Combine(kit.Outside, "first"));
        var file = kit.Put("drop/b.rolviamap", Kit.Map("Beta"));
        kit.Put("folder/deep/c.rolviamap", Kit.Map("Gamma"));
        var other = kit.Put("drop/notes.txt", [1]);

        // Takes files and folders together and searches folders in depth. A dropped file of
        // another type is listed as refused, whereas a folder import skips it without a word.
        var report = MapDrop.Dropped([file, Path.Combine(kit.Outside, "folder"), other]);

        Assert.Equal(["b", "c"], report.Imported);
        Assert.Equal(["notes.txt"], report.Refused.Select(r => Path.GetFileName(r.File)));
        // Index entries count from one; "a" keeps number 1 and the dropped maps are appended after
        // it.
        Assert.Equal(["a", "b", "c"], new[] { 1, 2, 3 }.Select(k => CustomMapIndex.Get(k)!.Value.PathName));
    }
}
