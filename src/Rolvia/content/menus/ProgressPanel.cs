/*
 * Builds the window in which a player picks the point to start from, and paints the icons its
 * entries show. Build registers the icons, lays out a shade and a window that appear only on page
 * 1 of the "Show" controller, and attaches a ProgressMain to the scene object to run them. The
 * entries come from the Item template, whose joining line relies on the list's column gap.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The save-point progress list's panel: a window with the entries in a row, start to destination,
/// each a card with its icon, its title and a line that joins it to the entry before.
/// </summary>
public static class ProgressPanel
{
    public const float EntryWidth = 150, EntryHeight = 170;

    // Start, then five save points told apart by colour, then the destination.
    private static readonly string[] Colours = ["#5DCB6B", "#4FB3F6", "#FFB21F", "#FF7A6B", "#A17BF2", "#2EC4B6"];

    public static readonly UiItemTemplate Item = new("ProgressEntry", () =>
    {
        var b = new UiButton("Entry", "", UiButtonStyle.Item) { Size = new Vector2(EntryWidth, EntryHeight), TitleFontSize = 18, IconAbove = true };
        var line = b.AddChildAt(new UiImage("Line") { Color = Color.FromHex("#9CC9EE"), CornerRadius = 3, Touchable = false }, 0);
        // Starts 22 pixels left of the card, exactly the list's ColumnGap, and runs 4 pixels into
        // the card so no seam shows. The 3 is half its thickness, which centres it at y 82 to 88.
        line.SetBounds(-22, EntryHeight / 2 - 3, 26, 6);
        return b;
    });

    public static SceneObject Build(UiComponent? chapterList = null)
    {
        // The entries ask for their pictures by name, so the names have to be known before the
        // list is filled.
        RegisterIcons();
        var root = new UiComponent("ProgressPanel") { Size = new Vector2(1280, 720), ArrowNavigation = true };
        var controller = root.AddController("Show", "hidden", "shown");
        var shade = root.AddChild(new UiImage("Shade") { Color = new Color(0.02f, 0.05f, 0.1f, 0.45f), Anchor = UiAnchor.Stretch });
        shade.SetBounds(0, 0, 1280, 720);
        shade.ShowOnPages(controller, 1);
        var win = root.AddChild(UiKit.Window("Comp_Progress", LevelTexts.StartFrom, 1040, 340, closeButton: false));
        // Centres the window in the layout: (1280 - 1040) / 2 = 120 and (720 - 340) / 2 = 190.
        win.Position = new Vector2(120, 190);
        win.ShowOnPages(controller, 1);
        var hint = win.AddChild(UiKit.Label("Text_Hint", LevelTexts.StartFromHint, 18, UiTheme.Default.Muted));
        hint.AutoSize = UiAutoSize.None;
        hint.Align = UiAlign.Center;
        hint.SetBounds(40, UiKit.HeaderHeight + 14, 960, 28);
        var list = win.AddChild(UiKit.List(ProgressMain.ListName, 980, 200, Item));
        list.Position = new Vector2(30, UiKit.HeaderHeight + 46);
        list.Layout = UiListLayout.SingleRow;
        // Must stay equal to the 22 pixels that Item's line reaches to the left, or the cards no
        // longer join up.
        list.ColumnGap = 22;
        list.Padding = 8;
        list.Opaque = false;
        list.Selection = UiListSelection.None;
        var back = win.AddChild(UiKit.Button("Button_Back", MenuTexts.Back, UiButtonStyle.Ghost, 140, 48));
        back.Position = new Vector2(1040 - 160, 14);

        var o = new SceneObject("ProgressMain");
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 18;
        o.AddComponent(new ProgressMain { ChapterList = chapterList });
        return o;
    }

    /// <summary>Makes the entries' pictures known by the names <see cref="ProgressMain.GetIconURL"/> gives.</summary>
    public static void RegisterIcons()
    {
        // Covers every index of Colours, the start at 0 and the save points at 1 to 5; the
        // destination has a colour of its own below.
        for (int i = 0; i <= 5; i++)
        {
            // The lambda needs its own copy: a for loop has a single i, and a picture made after
            // the loop would read Colours[6] and throw.
            int index = i;
            UiImages.Register(ProgressMain.GetIconURL(i)!, () => Disc(Color.FromHex(Colours[index]), index == 0 ? Mark.Start : Mark.Flag, "ui://progress/" + index));
        }
        UiImages.Register(ProgressMain.DestinationIcon, () => Disc(Color.FromHex("#1D3557"), Mark.Chequer, ProgressMain.DestinationIcon));
    }

    private enum Mark { Start, Flag, Chequer }

    /// <summary>
    /// Paints by distance from the centre: clear beyond 0.48, a white rim down to 0.43 (about 3 of
    /// the 64 pixels), then a fill that darkens downwards, as v grows from the top.
    /// </summary>
    private static UiTexture Disc(Color colour, Mark mark, string name) => UiKit.Supersampled(64, 64, (u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.48f) return Color.Clear;
        if (r > 0.43f) return Color.White;
        var fill = Color.Lerp(UiTheme.Lighten(colour, 0.15f), UiTheme.Darken(colour, 0.15f), v);
        // Shapes are tests on u and v. The triangle's half height shrinks from 0.24 at u 0.38 to
        // nothing at 0.7, and the pennant tapers likewise from 0.26. The chequer is 0.46 wide in
        // cells of 0.115, so four by four, inked where column plus row is even.
        bool ink = mark switch
        {
            // A play triangle.
            Mark.Start => u > 0.38f && u < 0.7f && MathF.Abs(dy) < (0.7f - u) * 0.75f,
            // A pole with a pennant.
            Mark.Flag => (u > 0.33f && u < 0.38f && v > 0.24f && v < 0.78f) || (u >= 0.38f && u < 0.7f && v > 0.24f && v < 0.24f + 0.26f * (1 - (u - 0.38f) / 0.32f)),
            // A chequered square.
            _ => u > 0.27f && u < 0.73f && v > 0.27f && v < 0.73f && (((int)((u - 0.27f) / 0.115f) + (int)((v - 0.27f) / 0.115f)) % 2 == 0),
        };
        // Inside the square the cells without ink are dark rather than the disc's fill; outside it
        // the pixel falls through to the fill.
        if (mark == Mark.Chequer && u > 0.27f && u < 0.73f && v > 0.27f && v < 0.73f) return ink ? Color.White : Color.FromHex("#26384F");
        return ink ? Color.White : fill;
    }, name);
}
