/*
 * Drives buttons, sliders and text fields with simulated pointer and key input and checks who
 * receives it. The tests put a root on the harness's stage, place nodes at known coordinates, then
 * click, drag or type and compare the events raised or the node that HitTest returns. Input is
 * handled when a frame runs, so raw input calls are followed by Frames, while the harness's Click
 * and Drag run their own frames. Unless a test changes the screen size, one screen pixel is one
 * layout unit.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Platform.UI;

public class UiInteractionTests
{
    /// <summary>
    /// The last number is the clicks expected from one way of input. The mouse and the keyboard are
    /// both tried, so the total at the end is twice that.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]     // greyed: seen but deaf
    [InlineData(false, false, 0)]   // not touchable
    public void Only_an_enabled_button_takes_clicks(bool grayed, bool touchable, int expected)
    {
        using var ui = new UiHarness();
        var root = ui.Show(new UiComponent("root"));
        var b = root.AddChild(new UiButton("Button_Start", "Start") { Position = new Vector2(100, 100), Size = new Vector2(200, 60), Grayed = grayed, Touchable = touchable });
        int clicks = 0;
        b.Click.Add(() => clicks++);
        // The button covers x from 100 to 300 and y from 100 to 160, so this point is well inside
        // it.
        ui.Click(new Vector2(150, 130));
        Assert.Equal(expected, clicks);

        // Keyboard: Tab focuses the first enabled button, Enter clicks it.
        ui.Host.Tap(KeyCode.Tab);
        ui.Host.Tap(KeyCode.Return);
        // When the button is greyed or untouchable, Tab must pass it over as well; otherwise Enter
        // would still click it and the count would not stay 0.
        Assert.Equal(expected * 2, clicks);
    }

    [Fact]
    public void A_greyed_parent_blocks_its_childrens_clicks()
    {
        using var ui = new UiHarness();
        var root = ui.Show(new UiComponent("root"));
        var group = root.AddChild(new UiComponent("group") { Size = new Vector2(400, 400) });
        var b = group.AddChild(new UiButton("b", "b") { Position = new Vector2(10, 10) });
        int clicks = 0;
        b.Click.Add(() => clicks++);
        // The flag is set on the group alone. The button's own state is untouched, so the
        // identical click works again once the group is restored.
        group.Grayed = true;
        ui.Click(new Vector2(50, 30));
        group.Grayed = false;
        ui.Click(new Vector2(50, 30));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Hit_testing_picks_the_topmost_touchable_node()
    {
        using var ui = new UiHarness();
        var back = ui.Show(new UiComponent("back"), order: 0);
        var front = ui.Show(new UiComponent("front"), order: 5);
        var under = back.AddChild(new UiButton("under") { Position = new Vector2(0, 0), Size = new Vector2(300, 300) });
        var over = front.AddChild(new UiButton("over") { Position = new Vector2(100, 100), Size = new Vector2(100, 100) });
        var label = over.AddChild(new UiText("label", "hi") { Position = new Vector2(10, 10) });
        var p = new Vector2(150, 150);

        Assert.Same(over, ui.Stage.HitTest(p));                               // a later, higher root wins
        Assert.Same(under, ui.Stage.HitTest(new Vector2(50, 50)));
        label.Touchable = true;
        // The button starts at (100, 100) and its label 10 further in, so the point is 5 units
        // inside the label.
        Assert.Same(label, ui.Stage.HitTest(new Vector2(115, 115)));         // the deepest node under the point
        over.Touchable = false;
        Assert.Same(under, ui.Stage.HitTest(p));                             // untouchable: the pointer goes through
        over.Touchable = true;
        over.Visible = false;
        Assert.Same(under, ui.Stage.HitTest(p));
        over.Visible = true;
        // Order 10 lifts the back root above the front one at 5, so a root already on the stage
        // can be restacked without being added again.
        ui.Stage.SetSortingOrder(back, 10);
        Assert.Same(under, ui.Stage.HitTest(p));

        // A click lands on the clickable ancestor of what was hit.
        int overClicks = 0, underClicks = 0;
        over.Click.Add(() => overClicks++);
        under.Click.Add(() => underClicks++);
        // The back root has to go below the front one again, or the click would land on the button
        // under it. The label is still touchable and takes the hit, and the click is passed up to
        // the button that holds it.
        ui.Stage.SetSortingOrder(back, 0);
        ui.Click(new Vector2(115, 115));
        Assert.Equal((1, 0), (overClicks, underClicks));
    }

    [Fact]
    public void Scaled_window_maps_the_pointer_onto_the_reference_layout()
    {
        using var ui = new UiHarness();
        ui.Host.Input.ScreenSize = new Vector2(2560, 1440);
        ui.Host.Frames(1);
        // 2560 / 1280 and 1440 / 720 are both 2, so the layout keeps its size and is drawn twice
        // as large.
        Assert.Equal(2f, ui.Stage.ContentScale);
        var root = ui.Show(new UiComponent("root"));
        var b = root.AddChild(new UiButton("b") { Position = new Vector2(100, 100), Size = new Vector2(100, 50) });
        var corner = root.AddChild(new UiButton("corner") { Size = new Vector2(100, 50) });
        corner.PlaceIn(UiAnchor.BottomRight, 10, 10);
        Assert.Same(b, ui.Stage.HitTest(new Vector2(250, 240)));             // (125, 120) in layout units
        // This is (75, 75) in layout units, outside both buttons. The empty root is there but does
        // not count as a hit.
        Assert.Null(ui.Stage.HitTest(new Vector2(150, 150)));

        ui.Host.Input.ScreenSize = new Vector2(1920, 720);                   // wider: the layout widens, anchored nodes follow
        ui.Host.Frames(1);
        // The width would allow a scale of 1.5 but the height allows 1, and the smaller one is
        // used so that the layout still fits.
        Assert.Equal(1f, ui.Stage.ContentScale);
        // The margin of 10 and the button's own size come off the new corner: 1920 - 10 - 100 =
        // 1810 and 720 - 10 - 50 = 660. PlaceIn was called at the old size, so the anchor is kept
        // and applied again.
        Assert.Equal(new Vector2(1920 - 110, 720 - 60), corner.Position);
        Assert.Same(corner, ui.Stage.HitTest(new Vector2(1900, 700)));
    }

    [Fact]
    public void Slider_follows_drags_and_reports_only_the_players_changes()
    {
        using var ui = new UiHarness();
        var root = ui.Show(new UiComponent("root"));
        var s = root.AddChild(new UiSlider("Slider_BGM") { Position = new Vector2(100, 100), Size = new Vector2(328, 36), Min = 0, Max = 100, WholeNumbers = true });
        var changes = new List<float>();
        s.Changed.Add(x => changes.Add(x.Value));
        s.Value = 20;                                                        // from code: silent
        Assert.Empty(changes);
        // The track is inset by 14 at both ends, which leaves 300 of the 328. The press at 150
        // along it gives 50, and the release at 300 gives 100.
        ui.Drag(new Vector2(100 + 14 + 150, 118), new Vector2(100 + 14 + 300, 118));
        Assert.Equal(100f, s.Value);
        Assert.Equal(50f, changes[0]);                                       // the press jumps to the pointer
        Assert.Equal(100f, changes[^1]);
        // The pointer leaves the slider and even the screen, yet the slider keeps following it
        // until the release.
        ui.Drag(new Vector2(400, 118), new Vector2(-500, 118));
        Assert.Equal(0f, s.Value);                                           // clamped
    }

    [Fact]
    public void Text_field_takes_typing_backspace_and_enter()
    {
        using var ui = new UiHarness();
        var root = ui.Show(new UiComponent("root"));
        var field = root.AddChild(new UiTextInput("Input_Name") { Position = new Vector2(100, 100), MaxLength = 6 });
        string? submitted = null;
        field.Submitted.Add(f => submitted = f.Text);
        foreach (var c in "ab") ui.Host.Input.TypeChar(c);
        // The frame delivers the typed characters while nothing has focus, so they are dropped and
        // not kept for the field.
        ui.Host.Frames(1);
        Assert.Equal("", field.Text);                                        // not focused yet
        ui.Click(new Vector2(150, 120));
        Assert.True(field.IsFocused);
        // Eight characters are typed into a field limited to six; the last two are refused and the
        // earlier ones stay.
        foreach (var c in "Rolvia球X") ui.Host.Input.TypeChar(c);
        ui.Host.Frames(1);
        Assert.Equal("Rolvia", field.Text);                                  // the limit holds
        ui.Host.Tap(KeyCode.Backspace);
        ui.Host.Tap(KeyCode.Backspace);
        ui.Host.Input.TypeChar('球');
        ui.Host.Frames(1);
        // Two backspaces leave "Rolv", which makes room again, and a character outside the Latin
        // font counts as one like the others.
        Assert.Equal("Rolv球", field.Text);
        // Enter both submits the text and takes the focus away from the field.
        ui.Host.Tap(KeyCode.Return);
        Assert.Equal("Rolv球", submitted);
        Assert.False(field.IsFocused);
    }
}
