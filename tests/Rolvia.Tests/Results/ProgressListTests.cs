/*
 * Checks the list in which a player picks the start, a save point or the destination of a level,
 * and the preferences a pick leaves for the level to read. Each panel test first stores the map,
 * the difficulty and any snapshots, then loads the main menu, builds the panel and runs a frame.
 * After that InitialItem fills the list, whose children are read back as buttons, and
 * ClickProgress stands in for the player's choice.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Results;

public sealed class ProgressListTests
{
    [Theory]
    [InlineData(PlayMode.Hard)]
    [InlineData(PlayMode.Easy)]
    public void Three_save_points_with_the_first_stored(int mode)
    {
        using var kit = new Level.LevelKit();
        bool easy = mode == PlayMode.Easy;
        Prefs.SetString(PrefsKeys.NextMapID, "100002");
        Prefs.SetInt(PrefsKeys.GhostMode, mode);
        string progress = SaveData.Progress("100002");
        // The snapshot key carries the map, the save point, the field and the difficulty, so only
        // save point 1 counts as stored for the mode being tested.
        KeyedFile.Save(SaveData.SnapshotKey("100002", 1, "Score", easy), 900f, progress);
        KeyedFile.Save(SaveData.SnapshotKey("100002", 1, "SaveTime", easy), new DateTime(2026, 3, 7, 9, 30, 0), progress);
        // The other difficulty's snapshot of save point 2 does not count for this one.
        KeyedFile.Save(SaveData.SnapshotKey("100002", 2, "Score", !easy), 500f, progress);
        kit.Host.Load(LevelExit.MainMenuScene);
        var main = ProgressPanel.Build().GetComponent<ProgressMain>()!;
        kit.Host.Frames(1);
        Assert.False(main.SceneObject.ActiveSelf);   // hidden until a level asks for it

        // Three save points make five entries: index 0 is the start, 1 to 3 are the save points
        // and 4 is the destination.
        main.InitialItem(new MapItem { MapID = "100002", SavePoints = "3" });
        kit.Host.Frames(1);
        var list = main.list!;
        var entries = Enumerable.Range(0, list.NumItems).Select(i => (UiButton)list.GetChildAt(i)).ToArray();
        Assert.Equal(new[] { "Start", "Saved On\n3/7 2026", "Locked", "Locked", "Destination" }, entries.Select(e => e.Title));
        Assert.Equal(new[] { false, true, true, true, true }, entries.Select(e => e.GetChild("Line")!.Visible));
        // Only the start and the stored save point can be picked. The destination takes no touch,
        // whether the level has been cleared or not.
        Assert.Equal(new[] { true, true, false, false, false }, entries.Select(e => e.Touchable));
        Assert.Equal(new[] { false, false, true, true, true }, entries.Select(e => e.Grayed));   // never cleared: the destination is grey
        Assert.Equal(new[] { "ui://progress/0", "ui://progress/1", "ui://progress/2", "ui://progress/3", ProgressMain.DestinationIcon }, entries.Select(e => e.IconUrl));
        Assert.NotNull(entries[4].Icon);
        Assert.Equal(1, main.controller!.SelectedIndex);

        // The start entry: a full-reward run from the beginning; a second pick is ignored.
        main.ClickProgress(entries[0]);
        main.ClickProgress(entries[1]);
        // Picking entry 1 would have written 1 to both keys, so the pair of zeros shows that the
        // first pick was kept.
        Assert.Equal((0, 0), (Prefs.GetInt(PrefsKeys.TargetProgress), Prefs.GetInt(PrefsKeys.CurrentSavePoint)));
        // A running fade shows that the pick has already begun the scene change.
        Assert.True(kit.Host.Engine.Scenes.Fader.IsFading);
    }

    [Fact]
    public void Save_points_six_to_ten_have_no_icon_and_the_destination_its_own()
    {
        // The thirteen indices run from 0 to 12: 0 to 5 each have an icon of their own, 6 to 10
        // have none, 11 is the destination, and 12, like -1, lies outside the list and gives null.
        var urls = Enumerable.Range(0, 13).Select(ProgressMain.GetIconURL).ToArray();
        Assert.Equal(6, urls[..6].Distinct().Count());
        Assert.All(urls[6..11], Assert.Null);
        Assert.Equal(ProgressMain.DestinationIcon, urls[11]);
        Assert.DoesNotContain(urls[11], urls[..6]);
        Assert.Null(urls[12]);
        Assert.Null(ProgressMain.GetIconURL(-1));
    }

    [Fact]
    public void A_cleared_level_picked_at_a_save_point_starts_there()
    {
        using var kit = new Level.LevelKit();
        Prefs.SetString(PrefsKeys.NextMapID, "100002");
        Prefs.SetInt(PrefsKeys.GhostMode, PlayMode.Hard);
        // Only the score is stored, without a SaveTime, which is enough for the save point to be
        // offered but leaves its title to be dated from the clock.
        KeyedFile.Save(SaveData.SnapshotKey("100002", 1, "Score", false), 900f, SaveData.Progress("100002"));
        // This clear flag is what takes the grey off the destination entry; without it the entry
        // would look as it does in the test above.
        KeyedFile.Save(SaveData.ClearKey("HS", "100002", false), true, SaveData.UserData);
        kit.Host.Load(LevelExit.MainMenuScene);
        var main = ProgressPanel.Build().GetComponent<ProgressMain>()!;
        kit.Host.Frames(1);
        main.InitialItem(new MapItem { MapID = "100002", SavePoints = "2" });
        var entries = Enumerable.Range(0, main.list!.NumItems).Select(i => (UiButton)main.list.GetChildAt(i)).ToArray();
        Assert.False(entries[^1].Grayed);
        Assert.False(entries[^1].Touchable);
        Assert.Equal(DateTime.Now.Year.ToString(), entries[1].Title[^4..]);   // no stored time: dated now
        main.ClickProgress(entries[1]);
        // Save point 1 is written to both keys, where the start entry writes 0.
        Assert.Equal((1, 1), (Prefs.GetInt(PrefsKeys.TargetProgress), Prefs.GetInt(PrefsKeys.CurrentSavePoint)));
    }
}
