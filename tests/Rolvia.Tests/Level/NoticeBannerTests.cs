/*
 * Follows on-screen notices from PlayerNotice.Once, which queues a text under a key, to the
 * NoticeBanner that shows the queue one message at a time. The tests advance the game frame by
 * frame and read the banner's ShownText, its transparency and its place on the screen. They cover
 * pausing, a scene reload, making room for other interface parts, and the Chinese texts. The queue
 * and the current language are static, so they can carry over from one test to the next unless
 * they are reset or restored.
 */
using System.Text;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Level;

public sealed class NoticeBannerTests
{
    private static NoticeBanner Banner => SceneObject.Find(NoticeBanner.ObjectName)!.GetComponent<NoticeBanner>()!;

    /// <summary>
    /// Turns a message's display time into frames at 100 frames a second, rounded up, with two more
    /// so that a check made afterwards does not land on the very last frame.
    /// </summary>
    private static int FramesFor(string text) => (int)MathF.Ceiling(NoticeBanner.SecondsFor(text) * 100) + 2;

    [Fact]
    public void Notices_show_in_order_each_for_a_few_seconds_once_even_while_paused_and_across_a_reload()
    {
        ClassState.ResetAll();
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        // The third call reuses the key "first" and is dropped, even though its text differs. Two
        // messages are therefore queued, not three.
        PlayerNotice.Once("first", "Your records file was damaged; a copy was kept in /somewhere", "你的记录文件已损坏；副本保存在 /somewhere");
        PlayerNotice.Once("second", "Second message", "无法保存你的进度");
        PlayerNotice.Once("first", "posted again", "再次");

        level.PauseGame();
        Assert.Equal(0f, Time.TimeScale);
        kit.Host.Frames(1);
        var banner = Banner;
        Assert.Equal("Your records file was damaged; a copy was kept in /somewhere", banner.ShownText);
        Assert.True(banner.root!.Visible);
        // The fade has to finish while the time scale is 0, so the banner cannot depend on scaled
        // game time.
        kit.Host.Frames((int)(NoticeBanner.FadeSeconds * 100) + 1);
        Assert.Equal(1f, banner.root.Alpha);
        Assert.True(banner.card!.Height >= banner.text!.Height + 20, "the card grows around its text");
        level.ResumeGame();

        // A reload in the middle of a message: the same banner goes on showing it.
        level.Death();
        level = kit.UntilReloaded(level);
        Assert.Same(banner, Banner);
        // Inactive objects are counted too, so a second banner created by the reload and left
        // hidden would also be found.
        Assert.Single(kit.Host.Engine.AllObjects(includeInactive: true), o => o.Name == NoticeBanner.ObjectName);

        Assert.True(kit.Host.Until(() => banner.ShownText == "Second message", FramesFor("x") * 3));
        kit.Host.Frames(FramesFor("Second message"));
        Assert.Null(banner.ShownText);
        Assert.False(banner.root.Visible);
        Assert.Equal(0, PlayerNotice.PendingCount);   // "posted again" never was
    }

    [Fact]
    public void A_notice_that_meets_the_tutorials_tip_moves_below_it_and_goes_back_up_once_the_tip_is_gone()
    {
        using var kit = new LevelKit();
        kit.Host.Load(LevelLauncher.Prepare(LevelLauncher.Tutorial, easy: false));
        // Posted before the tip appears, so the banner's ordinary place can be noted first and
        // compared with where it goes later.
        PlayerNotice.Once("no-audio", "No sound device was found: the game runs silent.", "未找到声音设备：游戏将静音运行。");
        kit.Host.Frames(1);
        var banner = Banner;
        var top = banner.Placed;
        var tips = SceneObject.FindObjectOfType<Tips>()!;
        var card = tips.mainUI!.GetChild("Card")!;
        kit.UntilPlaying();
        Assert.True(tips.controller!.SelectedIndex >= 1, "the first tip is up");
        Assert.NotNull(banner.ShownText);
        Assert.True(card.GlobalRect.Intersect(top).Width > 0, "the strip's first place is the tip's");   // the fault this guards against
        Assert.True(card.GlobalRect.Intersect(banner.Placed).IsEmpty, $"the notice {banner.Placed} covers the tip {card.GlobalRect}");
        Assert.True(banner.Placed.Y > 500, "it went to the bottom of the screen");

        // Page 0 is the state without a tip. The banner must return to exactly the rectangle it
        // had before.
        tips.GoToPage(0);
        kit.Host.Frames(1);
        Assert.Equal(top, banner.Placed);
    }

    [Fact]
    public void Over_the_menu_a_notice_leaves_the_top_buttons_but_not_for_a_window_that_fills_the_screen()
    {
        using var kit = new LevelKit();
        kit.Host.Load(LevelExit.MainMenuScene);
        PlayerNotice.Once("a", "First message", "第一条");
        // The menu's buttons sit at the top, so the banner is expected in the lower part of the
        // screen. Opening a window that fills the screen sends it up, and destroying the window
        // sends it down again.
        kit.Host.Frames(2);
        var banner = Banner;
        Assert.True(banner.Placed.Y > 500, $"the menu's top buttons are left readable: {banner.Placed}");
        // The custom maps window covers the screen's top and bottom: the notice keeps to the top, over the window's title.
        var maps = CustomMapsPanel.Open();
        kit.Host.Frames(1);
        Assert.True(banner.Placed.Y < 100, $"the notice should be back at the top: {banner.Placed}");
        SceneObject.Destroy(maps);
        kit.Host.Frames(2);
        Assert.True(banner.Placed.Y > 500);
    }

    [Fact]
    public void In_chinese_the_banner_shows_the_chinese_text_and_every_notice_the_game_posts_can_be_drawn()
    {
        // The language is static and would leak into later tests, so it is kept here and put back
        // in the finally block even when an assertion fails.
        var language = SwitchLanguage.currentLanguage;
        try
        {
            using var kit = new LevelKit();
            // After the kit: it starts the game from clean class-level state, English included.
            SwitchLanguage.currentLanguage = SwitchLanguage.language.Chinese;
            kit.Open(1);
            // The notices of the save data index and the start-up check, raised the way the game raises them.
            var full = DataFolder.GetFullPath(SaveData.UserData);
            // Three separate failures are provoked: a records file with unreadable content, a file
            // named Ranking where a folder is needed, and a folder where the file blocked.bdt
            // should be written. The first comes to light on reading, the other two on writing.
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, Encoding.UTF8.GetBytes("{ not a records file"));
            SaveData.Read("TotalDeath", 0);
            File.WriteAllText(DataFolder.GetFullPath("Ranking"), "a file where a folder belongs");
            SaveData.Write("HS1", 1, SaveData.CompactRecords);
            Directory.CreateDirectory(DataFolder.GetFullPath("PersonalData/blocked.bdt"));
            SaveData.Write("x", 1, "PersonalData/blocked.bdt");
            var shown = new List<string>();
            // Runs until nothing is queued and nothing is shown, or 2000 frames have passed. A
            // text stays up for many frames, so it is noted once, when it differs from the last
            // one noted.
            for (int i = 0; i < 2000 && (PlayerNotice.PendingCount > 0 || Banner.ShownText != null); i++)
            {
                kit.Host.Frames(1);
                if (Banner.ShownText is { } t && (shown.Count == 0 || shown[^1] != t)) shown.Add(t);
            }
            Assert.Equal(3, shown.Count);
            Assert.StartsWith("你的记录文件已损坏；副本保存在 ", shown[0]);
            Assert.All(shown, t => Assert.Empty(UiFonts.Uncovered(t)));
        }
        finally
        {
            SwitchLanguage.currentLanguage = language;
        }
    }
}
