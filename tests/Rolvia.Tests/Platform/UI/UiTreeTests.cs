/*
 * Checks the node tree and what changes nodes over time: lookup by name and path, controller
 * pages, per-page properties, transitions and progress bars. The timed tests set the clock's
 * TimeScale to 0 and then run a number of frames, so anything that moves must be running on real
 * time. They look once while the change is under way and once after it must have ended, and count
 * callbacks to catch missing or repeated ones. The lookup and page tests need no engine and read
 * the nodes directly or through a stage of their own.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;
using Rolvia.Platform.UI.Drawing;

namespace Rolvia.Tests.Platform.UI;

public class UiTreeTests
{
    /// <summary>
    /// Nests a button three levels down, root to Comp_ETC to n8 to Button_Close, with a label
    /// beside the branch. The lookups can then tell direct children from deeper ones.
    /// </summary>
    private static UiComponent Menu()
    {
        var root = new UiComponent("root") { Size = new Vector2(1280, 720) };
        var etc = root.AddChild(new UiComponent("Comp_ETC") { Size = new Vector2(400, 300) });
        var n8 = etc.AddChild(new UiComponent("n8") { Size = new Vector2(200, 100) });
        n8.AddChild(new UiButton("Button_Close", "Close"));
        root.AddChild(new UiText("Text_Version", "1.0"));
        return root;
    }

    [Fact]
    public void Children_are_found_by_name_and_by_path()
    {
        var root = Menu();
        Assert.IsType<UiText>(root.GetChild("Text_Version"));
        Assert.Null(root.GetChild("Button_Close"));                       // a name looks at direct children only
        Assert.IsType<UiButton>(root.GetChildByPath("Comp_ETC/n8/Button_Close"));
        // Slashes and dots both separate the names of a path and lead to the same node.
        Assert.Same(root.GetChildByPath("Comp_ETC/n8/Button_Close"), root.GetChildByPath("Comp_ETC.n8.Button_Close"));
        // A wrong name in the middle of the path gives null, not an exception.
        Assert.Null(root.GetChildByPath("Comp_ETC/n9/Button_Close"));
        Assert.Null(root.GetChildByPath("Text_Version/deeper"));            // a label has no children
        Assert.Same(root.GetChildByPath("Comp_ETC/n8/Button_Close"), root.FindDescendant("Button_Close"));

        var button = root.GetChildByPath<UiButton>("Comp_ETC/n8/Button_Close")!;
        var other = root.AddChild(new UiComponent("other"));
        other.AddChild(button);                                              // re-parenting moves, never duplicates
        Assert.Null(root.GetChildByPath("Comp_ETC/n8/Button_Close"));
        Assert.Same(other, button.Parent);
        // The button now sits below root, so taking root as its child would close a loop in the
        // tree; this is refused with an exception.
        Assert.Throws<InvalidOperationException>(() => button.AddChild(root));
    }

    [Fact]
    public void Controller_pages_show_children_and_raise_one_change_per_page_change()
    {
        var panel = new UiComponent("panel") { Size = new Vector2(400, 300) };
        // The pages are numbered from 0 in the order given, and the first one, "hidden", is
        // selected to begin with.
        var status = panel.AddController("Status", "hidden", "shown", "busy");
        var content = panel.AddChild(new UiImage("content") { Size = new Vector2(100, 100) });
        content.ShowOnPages(status, 1, 2);
        var spinner = panel.AddChild(new UiImage("spinner") { Size = new Vector2(10, 10) });
        // Pages can be named as well as numbered; "busy" is index 2 here, so the spinner shares
        // that page with the content.
        spinner.ShowOnPages(status, "busy");

        var seen = new List<(int prev, int now)>();
        status.Changed.Add(c => seen.Add((c.PreviousIndex, c.SelectedIndex)));

        Assert.False(content.IsShown);
        status.SelectedIndex = 1;
        Assert.True(content.IsShown);
        Assert.False(spinner.IsShown);
        status.SelectedIndex = 1;                                            // same page: no event
        status.SelectedPage = "busy";
        Assert.True(content.IsShown && spinner.IsShown);
        status.SelectedIndex = 0;
        Assert.False(content.IsShown || spinner.IsShown);
        // Four valid assignments give three events, since selecting page 1 again raises none.
        // Setting a page by name reports its index like the others.
        Assert.Equal(new[] { (0, 1), (1, 2), (2, 0) }, seen);
        // Three pages allow the indexes 0 to 2, so 3 is the first one out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => status.SelectedIndex = 3);
        Assert.Throws<ArgumentException>(() => status.SelectedPage = "nope");

        // A child hidden by its page draws nothing.
        var stage = new UiStage();
        stage.AddRoot(panel);
        var list = stage.BuildDrawList(FallbackFontMetrics.Instance);
        Assert.Empty(list.Commands);
        status.SelectedIndex = 1;
        // On page 1 the content shows and the spinner does not, so a single command is drawn.
        Assert.Single(stage.BuildDrawList(FallbackFontMetrics.Instance).Commands);
    }

    [Fact]
    public void Per_page_properties_tween_on_real_time_and_report_their_end()
    {
        using var ui = new UiHarness();
        var root = ui.Show(new UiComponent("root"));
        var c = root.AddController("Status", 2);
        var window = root.AddChild(new UiImage("window") { Position = new Vector2(0, 800), Size = new Vector2(100, 100), Alpha = 0 });
        // Page 1 alone gets values. Page 0 falls back to those the node has now, y = 800 and alpha
        // 0, which the way back relies on.
        window.PropsOnPages(c).Page(1, new UiPageProps(Position: new Vector2(0, 100), Alpha: 1)).Tween(0.3f);
        int stops = 0;
        window.GearStopped.Add(() => stops++);

        ui.Host.Engine.Clock.TimeScale = 0;                                  // menus animate while the game is paused
        c.SelectedIndex = 1;
        ui.Host.Frames(10);
        Assert.InRange(window.Y, 101, 799);                                  // under way
        Assert.Equal(0, stops);
        // Forty frames in all must outlast the 0.3 s tween, while the first ten must not; a
        // different frame length in the host would upset both checks.
        ui.Host.Frames(30);
        Assert.Equal(new Vector2(0, 100), window.Position);
        Assert.Equal(1f, window.Alpha);
        Assert.Equal(1, stops);

        c.SelectedIndex = 0;                                                 // back to the values it had at first
        ui.Host.Frames(40);
        Assert.Equal(new Vector2(0, 800), window.Position);
        Assert.Equal(0f, window.Alpha);
        // Going back is a tween of its own and reports its end too, which makes two.
        Assert.Equal(2, stops);
    }

    [Fact]
    public void Transitions_reach_their_end_values_and_call_back_once()
    {
        using var ui = new UiHarness();
        var root = ui.Show(new UiComponent("root"));
        var badge = root.AddChild(new UiImage("NewScore") { Position = new Vector2(10, 10), Size = new Vector2(50, 50), Alpha = 0 });
        // The last two numbers are start and duration: alpha runs from 0 to 0.2 s, scale from 0.1
        // to 0.4 s and the move from 0 to 0.25 s. The latest end, 0.4, is the total duration
        // checked below.
        var t = root.AddTransition("NewScore")
            .Alpha(badge, 0, 1, 0, 0.2f)
            .Scale(badge, 2f, 1f, 0.1f, 0.3f)
            .MoveBy(badge, new Vector2(0, -40), 0, 0.25f);
        int done = 0, completedEvents = 0, called = 0;
        t.Completed.Add(() => completedEvents++);
        t.CallAt(0.15f, () => called++);

        ui.Host.Engine.Clock.TimeScale = 0;
        t.Play(() => done++);
        Assert.True(t.IsPlaying);
        // After these frames the fade is nearly or fully done but the scaling is still running, so
        // the transition must not have reported its end yet.
        ui.Host.Frames(20);
        Assert.Equal(0, done);
        Assert.True(badge.Alpha > 0.9f);
        ui.Host.Frames(30);
        Assert.False(t.IsPlaying);
        Assert.Equal((1, 1, 1), (done, completedEvents, called));
        Assert.Equal(1f, badge.Alpha);
        Assert.Equal(Vector2.One, badge.Scale);
        // The move is relative: 10 - 40 gives -30 for y.
        Assert.Equal(new Vector2(10, -30), badge.Position);
        Assert.Equal(0.4f, t.TotalDuration, 4);

        // Played on game time, it waits while time is stopped, and a stop jumps it to the end.
        t.RealTime = false;
        badge.Alpha = 0;
        t.Play();
        ui.Host.Frames(50);
        Assert.True(t.IsPlaying);
        Assert.Equal(0f, badge.Alpha);
        t.Stop(setToEnd: true);
        Assert.Equal(1f, badge.Alpha);
        Assert.Equal(1, done);                                               // the first play's callback is not called again

        // Played backwards it goes from the end values to the start values.
        t.RealTime = true;
        int back = 0;
        t.PlayReverse(() => back++);
        ui.Host.Frames(50);
        Assert.Equal((0f, 1), (badge.Alpha, back));
        // Played in reverse, the scale ends at its start value of 2, although the forward play
        // does not begin scaling until 0.1 s.
        Assert.Equal(new Vector2(2, 2), badge.Scale);
    }

    [Fact]
    public void Progress_bar_glides_to_its_target_while_paused()
    {
        using var ui = new UiHarness();
        var root = ui.Show(new UiComponent("root"));
        var bar = root.AddChild(new UiProgressBar("Bar_EXPBar") { Max = 100, Value = 20, TitleType = UiProgressTitle.ValueAndMax });
        bool finished = false;
        ui.Host.Engine.Clock.TimeScale = 0;
        bar.TweenValue(100, 0.5f, () => finished = true);
        ui.Host.Frames(20);
        // The bounds keep clear of both ends, so a bar that jumped to 100 or had not started would
        // fail.
        Assert.InRange(bar.Value, 20.5f, 99.5f);
        ui.Host.Frames(40);
        Assert.Equal(100f, bar.Value);
        Assert.True(finished);
        Assert.Equal("100/100", bar.TitleText);
        bar.TweenValue(0, 1f);
        bar.Value = 40;                                                      // setting the value cancels the glide
        // The 60 frames above covered a glide of 0.5 s, so 120 cover the full second of this one.
        // Had it not been cancelled, the bar would have reached 0 by now.
        ui.Host.Frames(120);
        Assert.Equal(40f, bar.Value);
    }
}
