/*
 * Checks how a list creates, recycles, lays out, selects and scrolls its entries. The first two
 * tests work on a bare list without a stage and follow entries between the list and its pool,
 * through AddItemFromPool and RemoveChildrenToPool or through NumItems. The other two show a list
 * on the harness's stage and click, scroll and drag it. Entries of the shared template are 60
 * tall, and the expected positions and scroll offsets follow from that height together with the
 * gap and the padding.
 */
using System.Numerics;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Platform.UI;

public class UiListTests
{
    /// <summary>
    /// The factory builds a new entry when the pool has none to give. The name "Entry" is also the
    /// key under which returned ones are counted, and the tests look up the child "Name" to write
    /// the entry's text.
    /// </summary>
    private static readonly UiItemTemplate Entry = new("Entry", () =>
    {
        var b = new UiButton("Entry", "", UiButtonStyle.Item) { Size = new Vector2(300, 60) };
        b.AddChild(new UiText("Name"));
        return b;
    });

    [Fact]
    public void Returned_entries_are_reused_per_template()
    {
        var list = new UiList("List_Stars") { Layout = UiListLayout.SingleRow };
        var a = list.AddItemFromPool(UiKit.FullStar);
        var b = list.AddItemFromPool(UiKit.BlankStar);
        var c = list.AddItemFromPool(UiKit.BlankStar);
        list.RemoveChildrenToPool();
        Assert.Equal(0, list.NumChildren);
        Assert.Equal((1, 2), (list.Pool.CountOf("StarFull"), list.Pool.CountOf("StarBlank")));

        var again = new[] { list.AddItemFromPool(UiKit.BlankStar), list.AddItemFromPool(UiKit.BlankStar), list.AddItemFromPool(UiKit.FullStar) };
        // Either blank star may come back first, so the check accepts both orders and then makes
        // sure that the same one was not handed out twice.
        Assert.Contains(again[0], new[] { b, c });
        Assert.Contains(again[1], new[] { b, c });
        Assert.NotSame(again[0], again[1]);
        Assert.Same(a, again[2]);                                            // each template gets its own kind back
        var fresh = list.AddItemFromPool(UiKit.FullStar);                    // pool empty: a new one
        Assert.DoesNotContain(fresh, new[] { a, b, c });

        // One entry back to the pool; an entry of another list is left where it is.
        list.RemoveChildToPool(fresh);
        // Three entries taken again plus the fresh one make four; returning the fresh one leaves
        // three and puts a single full star in the pool.
        Assert.Equal((3, 1), (list.NumChildren, list.Pool.CountOf("StarFull")));
        var other = new UiList("Other");
        var theirs = other.AddItemFromPool(UiKit.FullStar);
        list.RemoveChildToPool(theirs);
        Assert.Equal((1, 1), (other.NumChildren, list.Pool.CountOf("StarFull")));

        // Difficulty 7: three full, one half, one blank, in that order.
        UiKit.SetStars(list, 7);
        Assert.Equal(new[] { "StarFull", "StarFull", "StarFull", "StarHalf", "StarBlank" },
            list.Children.Select(n => ((UiImage)n).Texture == UiKit.StarTexture(1) ? "StarFull" : ((UiImage)n).Texture == UiKit.StarTexture(0.5f) ? "StarHalf" : "StarBlank"));
    }

    [Fact]
    public void Item_count_renders_entries_and_lays_them_out()
    {
        var list = new UiList("List_Maps") { Size = new Vector2(320, 200), DefaultItem = Entry, LineGap = 10, Padding = 5 };
        var rendered = new List<int>();
        list.ItemRenderer = (i, item) => { rendered.Add(i); ((UiComponent)item).GetChild<UiText>("Name")!.Text = "Level " + (i + 1); };
        // The renderer has to be in place by now, because setting the count creates the entries
        // and calls it for them in order.
        list.NumItems = 5;
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, rendered);
        // Padding of 5, then two entries of 60 with a gap of 10 after each: y = 5 + 140 = 145.
        Assert.Equal(new Vector2(5, 5 + 2 * 70), list.GetChildAt(2).Position);
        Assert.True(list.MaxScroll.Y > 0);                                   // 5 × 70 does not fit in 200
        var kept = list.GetChildAt(0);
        // Shrinking returns the surplus entries to the pool and leaves the first one in its place,
        // as the identity check further down confirms.
        list.NumItems = 2;
        Assert.Equal(2, list.NumChildren);
        Assert.Equal(3, list.Pool.CountOf("Entry"));
        list.NumItems = 4;
        Assert.Equal(1, list.Pool.CountOf("Entry"));                         // two of the three came back
        Assert.Same(kept, list.GetChildAt(0));
        // Entries taken back from the pool are rendered again for their new index, so text from an
        // earlier use does not remain.
        Assert.Equal("Level 4", ((UiComponent)list.GetChildAt(3)).GetChild<UiText>("Name")!.Text);
    }

    [Fact]
    public void A_click_anywhere_on_an_entry_is_an_item_click_whatever_its_own_handlers()
    {
        using var ui = new UiHarness();
        var root = ui.Show(new UiComponent("root"));
        // With no padding or gap the three entries cover y from 0 to 60, 60 to 120 and 120 to 180.
        var list = root.AddChild(new UiList("List_Chapter") { Position = new Vector2(0, 0), Size = new Vector2(320, 400), DefaultItem = Entry, Padding = 0, LineGap = 0 });
        list.NumItems = 3;
        var clicked = new List<int>();
        list.ItemClicked.Add(item => clicked.Add(list.GetIndexOf(item)));
        var own = 0;
        var second = (UiButton)list.GetChildAt(1);
        second.Click.Add(() => own += 100);
        second.Click.Set(() => own++);                                       // "handlers replaced by one that opens the page"
        var name = second.GetChild<UiText>("Name")!;
        name.Touchable = true;                                               // even a hit on a child counts for the entry
        name.Text = "Level 2";

        ui.Click(new Vector2(20, 60 + 20));
        ui.Click(new Vector2(20, 140));
        Assert.Equal(new[] { 1, 2 }, clicked);
        // Set drops the handler added before it, so one click leaves 1 here and not 101. The list
        // still hears the click, because it does not depend on the entry's own handlers.
        Assert.Equal(1, own);
        Assert.Equal(2, list.SelectedIndex);
        Assert.True(((UiButton)list.GetChildAt(2)).Selected);
        // Selecting the third entry clears the second, so a single entry is selected at a time.
        Assert.False(second.Selected);

        second.Grayed = true;                                                // a greyed entry is not clickable
        ui.Click(new Vector2(20, 80));
        Assert.Equal(new[] { 1, 2 }, clicked);
    }

    [Fact]
    public void Scrolling_moves_entries_and_the_clip_hides_what_is_outside()
    {
        using var ui = new UiHarness();
        var root = ui.Show(new UiComponent("root"));
        var list = root.AddChild(new UiList("List_Maps") { Position = new Vector2(0, 0), Size = new Vector2(320, 150), DefaultItem = Entry, Padding = 0, LineGap = 0 });
        list.NumItems = 6;                                                   // 360 tall in 150
        Assert.Null(ui.Stage.HitTest(new Vector2(20, 200)));                 // entry 4 lies below the clip
        ui.Host.Input.PointerMove(new Vector2(20, 50));
        // One notch down moves the content by 60, the height of one entry. The pointer is placed
        // over the list first so that the wheel goes to it.
        ui.Host.Input.Scroll(-1);
        ui.Host.Frames(1);
        Assert.Equal(60f, list.ScrollPosition.Y);
        // The point at y = 50 is now 110 into the content, which falls in the second entry, from
        // 60 to 120.
        Assert.Same(list.GetChildAt(1), ui.Stage.HitTest(new Vector2(20, 50)));
        int clicked = 0;
        list.ItemClicked.Add(() => clicked++);
        ui.Drag(new Vector2(20, 140), new Vector2(20, 0));                   // dragging scrolls and clicks nothing
        Assert.Equal(0, clicked);
        // The drag moves up by 140 from an offset of 60, giving 200. The end is at 360 - 150 =
        // 210, so this offset is not a clamped one.
        Assert.Equal(200f, list.ScrollPosition.Y);
    }
}
