/*
 * Exercises the developer tools without a window and checks what they leave in the saved files or
 * in label texts. Each test opens its own HeadlessHost, or a LevelKit where a real course is
 * needed. A tool under test is added as a component to a bare scene object, then driven by key
 * taps or by calling its method. Two static members, LevelStatus.QuitApplication and
 * Ball.ballVelocity, outlive the host, so the tests that set them put them back in a finally
 * block.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Results;

/// <summary>The hidden unlock sequence, the test button, the table and record writers, the diagnostic labels.</summary>
public sealed class DeveloperShortcutTests
{
    /// <summary>
    /// The default of -1 separates a level with no entry from one holding 0, which is the mark the
    /// tools write for a cleared level.
    /// </summary>
    private static int Best(int id) => KeyedFile.Load("HS" + id, SaveData.UserData, -1);

    [Fact]
    public void The_unlock_sequence_survives_other_keys_and_keeps_existing_best_scores()
    {
        using var host = new HeadlessHost();
        bool quit = false;
        LevelStatus.QuitApplication = () => quit = true;
        try
        {
            // A best score stored beforehand shows that unlocking fills gaps only: 4321 must still
            // be there at the end.
            KeyedFile.Save("HS100002", 4321, SaveData.UserData);
            var code = new SceneObject("CheatCode").AddComponent<CheatCode>();
            host.Frames(1);
            // Six keys go in but the stage ends at 4, so the two keys that do not belong to the
            // sequence neither advance it nor reset it.
            foreach (var k in new[] { KeyCode.K, KeyCode.A, KeyCode.J, KeyCode.V, KeyCode.Space, KeyCode.X }) host.Tap(k);
            Assert.Equal(4, code.unlockStage);
            // Nothing is written while the sequence is being typed; only Return commits it.
            Assert.Equal(-1, Best(100001));
            host.Tap(KeyCode.Return);
            Assert.True(quit);
            // The range covers 100001 to 100017 and leaves out the one set above. Level 100018
            // must stay at -1, which fixes the upper end.
            Assert.All(Enumerable.Range(100001, 17).Where(id => id != 100002), id => Assert.Equal(0, Best(id)));
            Assert.Equal(4321, Best(100002));
            Assert.Equal(-1, Best(100018));
        }
        finally { LevelStatus.QuitApplication = null; }
    }

    [Fact]
    public void Return_before_the_sequence_is_complete_starts_it_over()
    {
        using var host = new HeadlessHost();
        var code = new SceneObject("CheatCode").AddComponent<CheatCode>();
        host.Frames(1);
        host.Tap(KeyCode.K);
        host.Tap(KeyCode.J);
        host.Tap(KeyCode.Return);
        // Return takes the stage back to 0, so the V and X that follow count as first keys and
        // leave it there.
        Assert.Equal(0, code.unlockStage);
        host.Tap(KeyCode.V);   // V is not the sequence's first key
        host.Tap(KeyCode.X);
        Assert.Equal(0, code.unlockStage);
        Assert.False(KeyedFile.FileExists(SaveData.UserData));
    }

    [Fact]
    public void The_test_button_clears_twelve_levels_and_sets_the_test_level_and_gems()
    {
        using var host = new HeadlessHost();
        KeyedFile.Save("HS100005", 999, SaveData.UserData);
        new SceneObject("Tools").AddComponent<OpenAllLevels>().Open();
        // Twelve levels, 100001 to 100012, get the 0 mark; 100005 keeps its 999, and 100013 stays
        // without an entry.
        Assert.All(Enumerable.Range(100001, 12).Where(id => id != 100005), id => Assert.Equal(0, Best(id)));
        Assert.Equal(999, Best(100005));
        Assert.Equal(-1, Best(100013));
        Assert.Equal((20, 2333), (KeyedFile.Load<int>("UserLevel", SaveData.UserData), KeyedFile.Load<int>("UserGem", SaveData.UserData)));
    }

    [Fact]
    public void The_writers_write_the_table_the_record_and_the_clear_marks()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Tools");
        o.AddComponent<CreateEXPList>().CreateList();
        // Keys "1" to "49" must match the whole of ExpTable.Needed, so the table has 49 steps and
        // the top level, 50, has no entry.
        Assert.Equal(ExpTable.Needed, Enumerable.Range(1, 49).Select(l => KeyedFile.Load<int>(l.ToString(), "EXPList.bytes")));
        Assert.False(KeyedFile.KeyExists("50", "EXPList.bytes"));

        KeyedFile.Save("HS100003", 5000, SaveData.UserData);
        o.AddComponent<CreateLevelClearProgress>().Create();
        Assert.All(Enumerable.Range(100001, 12), id => Assert.Equal(0, Best(id)));   // this one overwrites

        var form = o.AddComponent<CreateUserInfo>();
        UiTextInput Field(string text) => new() { Text = text };
        form.userID = Field("42"); form.userName = Field("Kai"); form.userAvataURL = Field("a.png"); form.EMail = Field("k@example.org");
        // The number fields cover the awkward inputs: " 12 " is read as 12 despite its blanks,
        // "-3" keeps its sign, and "x" is no number, so UserGem reads back as -1, which is also
        // what Load gives for a missing key.
        form.userLevel = Field("7"); form.userExp = Field(" 12 "); form.userGem = Field("x"); form.totalScore = Field("-3");
        form.totalArrival = Field("5"); form.totalDeath = Field("6");
        form.Create();
        Assert.Equal(new[] { "42", "Kai", "a.png", "k@example.org" }, new[] { "UserID", "UserName", "UserAvataURL", "UserEMail" }.Select(k => KeyedFile.Load<string>(k, SaveData.UserData)));
        Assert.Equal(new[] { 7, 12, -1, -3, 5, 6 }, new[] { "UserLevel", "UserExp", "UserGem", "TotalScore", "TotalArrival", "TotalDeath" }.Select(k => KeyedFile.Load(k, SaveData.UserData, -1)));
    }

    [Fact]
    public void The_diagnostic_labels_show_the_data_folder_and_the_smoothed_speed()
    {
        using var host = new HeadlessHost();
        var path = new UiText();
        var speed = new UiText();
        var o = new SceneObject("Labels");
        o.AddComponent(new ShowPersistantPath { Text = path });
        o.AddComponent(new ShowVelocity { Text = speed });
        // Set before the first frame, the speed must show in full after that one frame, rounded
        // from 123.456 to 123.46, so the smoothing does not climb from zero.
        Ball.ballVelocity = 123.456f;
        try
        {
            host.Frames(1);
            Assert.Equal(DataFolder.Root, path.Text);
            Assert.Equal("123.46 m/s", speed.Text);
        }
        finally { Ball.ballVelocity = 0f; }
    }

    [Fact]
    public void F3_in_a_level_shows_the_speed_and_the_data_folder()
    {
        using var kit = new Level.LevelKit();
        kit.Open(1);
        var labels = SceneObject.Find("DevOverlay")!.GetComponent<DevOverlay>()!.labels!;
        Assert.False(labels.Visible);
        kit.Host.Tap(DevOverlay.ToggleKey);
        Assert.True(labels.Visible);
        // Only the unit is compared, because the figure depends on how the ball is moving at that
        // moment.
        Assert.EndsWith(" m/s", ((UiText)labels.GetChild("Text_Velocity")!).Text);
        Assert.Equal(DataFolder.Root, ((UiText)labels.GetChild("Text_DataFolder")!).Text);
        kit.Host.Tap(DevOverlay.ToggleKey);
        Assert.False(labels.Visible);
    }
}
