/*
 * Lays out the user window, with personal figures in a left column and the course overview in a
 * right one. Build makes the whole tree once, with the figures at "0" or "1" under fixed names
 * such as "TotalArrival" and "TotalScore", by which they can be found and set. Two controllers
 * drive what is seen: "PopUpController" fades and scales the window, and each overview entry has
 * its own "Clear" controller that picks its tile.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The user window: level and EXP bar, gems, finished runs and lost balls on the left; the clear
/// overview of the 24 built-in levels, the completion and the sum of best scores on the right.
/// "PopUpController" page 1 shows it (it grows in), page 0 hides it.
/// </summary>
public static class UserInfoPanel
{
    private static UiTheme T => UiTheme.Default;
    public const float W = 900, H = 520;

    /// <summary>Entry pages: not cleared, easy only, hard only, both.</summary>
    private static readonly string[] PageColours = ["#E3ECF5", "#7CC4FA", "#FFB648", "#5DCB6B"];

    /// <summary>
    /// Four tiles lie on top of each other and the page of "Clear" decides which one is visible, so
    /// the page number is the course's state and the index into PageColours.
    /// </summary>
    public static readonly UiItemTemplate Entry = new("ClearEntry", () =>
    {
        var e = new UiComponent("Entry") { Size = new Vector2(62, 62) };
        var pages = e.AddController("Clear", 4);
        for (int p = 0; p < 4; p++)
        {
            var tile = e.AddChild(new UiImage("Tile" + p) { Size = new Vector2(62, 62), CornerRadius = 12, Color = Color.FromHex(PageColours[p]), Touchable = false });
            tile.ShowOnPages(pages, p);
        }
        // Added after the tiles so that it lies over them.
        var label = MenuLook.Text(e, "Label", "", 19, 0, 0, 62, 62, T.Ink, UiAlign.Center, bold: true);
        // Runs only when the page changes, so the line below has to set the colour for page 0, on
        // which a new entry starts.
        pages.Changed.Add(c => label.Color = c.SelectedIndex == 0 ? T.Muted : Color.White);
        label.Color = T.Muted;
        return e;
    });

    public static SceneObject Build()
    {
        var (root, frame) = MenuLook.Root("UserInfo");
        root.ArrowNavigation = true;
        var pop = root.AddController("PopUpController", "closed", "open");
        var shade = frame.AddChild(new UiImage("Shade") { Size = new Vector2(1280, 720), Color = new Color(0.02f, 0.05f, 0.1f, 0.5f) });
        shade.Position = new Vector2(0, 0);
        shade.PropsOnPages(pop).Page(0, new UiPageProps(Alpha: 0)).Page(1, new UiPageProps(Alpha: 1)).Tween(0.3f);

        // A bare wrapper around the window: scale and alpha are set on it, so frame and contents
        // move as one.
        var window = frame.AddChild(new UiComponent("Comp_UserInfoWindow") { Size = new Vector2(W, H), Position = new Vector2((1280 - W) / 2, (720 - H) / 2) });
        var win = window.AddChild(UiKit.Window("WindowFrame", MenuTexts.UserTitle, W, H));
        // OutBack overshoots full size slightly before it settles at 1, which gives the pop.
        window.PropsOnPages(pop).Page(0, new UiPageProps(Scale: new Vector2(0.85f), Alpha: 0)).Page(1, new UiPageProps(Scale: Vector2.One, Alpha: 1)).Tween(0.3f, Ease.OutBack);

        float top = UiKit.HeaderHeight + 20;
        var avatar = win.AddChild(UiKit.Button("Button_UserAvata", "", UiButtonStyle.Plain, 84, 84));
        avatar.Position = new Vector2(30, top);
        avatar.Icon = UiKit.BallTexture(T.Sky, "ui://avatar");
        // The player's name is read from the save here, at build time, with FreshName as the
        // fallback.
        MenuLook.Text(win, "Name", SaveData.Read(SaveData.User.Name, UserRecord.FreshName), 26, 128, top + 6, 230, 36, T.Ink, bold: true);
        MenuLook.Text(win, "Label_Level", MenuTexts.Level, 16, 128, top + 44, 70, 26, T.Muted);
        MenuLook.Text(win, "Level", "1", 24, 196, top + 40, 120, 32, T.Ink, bold: true);

        MenuLook.Text(win, "Label_Exp", MenuTexts.Experience, 16, 30, top + 104, 330, 24, T.Muted);
        var bar = win.AddChild(UiKit.ProgressBar("Bar_EXPBar", 100, 0, 330, 28));
        bar.Position = new Vector2(30, top + 132);

        // Adds one card to the left column. An icon ends at 38, so the label moves from 16 to 48
        // to clear it; the figure is right-aligned and ends at 314, 16 short of the card's edge.
        void Stat(string label, string name, float y, UiTexture? icon = null)
        {
            var card = win.AddChild(UiKit.Card("Card_" + name, 330, 60));
            card.Position = new Vector2(30, y);
            float x = 16;
            if (icon != null) { card.AddChild(new UiImage("Icon") { Position = new Vector2(14, 18), Size = new Vector2(24, 24), Texture = icon }); x = 48; }
            MenuLook.Text(card, "Label", label, 18, x, 0, 200, 60, T.Muted);
            MenuLook.Text(card, name, "0", 24, 200, 0, 114, 60, T.Ink, UiAlign.Right, bold: true);
        }
        // The cards are 60 high and placed 70 apart, which leaves gaps of 10.
        Stat(MenuTexts.Gems, "Gem", top + 180, MainMenuPanel.GemTexture());
        Stat(MenuTexts.Finished, "TotalArrival", top + 250);
        Stat(MenuTexts.LostBalls, "TotalDeath", top + 320);

        // No account service: its buttons exist for the names' sake and stay hidden.
        foreach (var n in new[] { "Button_Sync", "Button_EMail", "Button_ChangeAvatar", "Button_Account" })
            win.AddChild(UiKit.Button(n, "", UiButtonStyle.Ghost, 10, 10)).Visible = false;

        // The left column ends at 30 + 330 = 360, so the right one begins 32 further on.
        float rx = 392;
        MenuLook.Text(win, "Label_Overview", MenuTexts.ClearOverview, 20, rx, top, 470, 30, T.Ink, bold: true);
        var list = win.AddChild(new UiList("n23")
        {
            Layout = UiListLayout.FlowHorizontal, ColumnGap = 8, LineGap = 8, Padding = 0, Scroll = UiScroll.None, Opaque = false,
            Selection = UiListSelection.None, Touchable = false, DefaultItem = Entry,
        });
        // A tile and its gap take 70, so seven fit in a row (7 × 70 - 8 = 482 of 490) and four
        // rows hold 28. Scrolling is off, so more entries than that need a taller list and
        // everything below it moved down.
        list.SetBounds(rx, top + 38, 490, 4 * 70);
        for (int i = 0; i < ShowUserInfo.OverviewEntries; i++)
        {
            var e = (UiComponent)list.AddItemFromPool();
            // The first 17 courses show their plain number; after that the count restarts with a
            // prefix, so i = 16 gives "17", i = 17 gives "IV-1" and i = 23 gives "IV-7".
            if (e.GetChild<UiText>("Label") is { } l) l.Text = i < 17 ? (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "IV-" + (i - 16);
        }
        MenuLook.Text(win, "Legend", MenuTexts.ClearLegend, 15, rx, top + 318, 490, 24, T.Muted);
        MenuLook.Text(win, "Label_Progress", MenuTexts.Completion, 16, rx, top + 350, 230, 24, T.Muted);
        MenuLook.Text(win, "ProgressPercent", "0", 30, rx, top + 374, 230, 40, T.Ink, bold: true);
        MenuLook.Text(win, "Label_Score", MenuTexts.ScoreSum, 16, rx + 250, top + 350, 240, 24, T.Muted);
        MenuLook.Text(win, "TotalScore", "0", 30, rx + 250, top + 374, 240, 40, T.Ink, bold: true);

        var o = new SceneObject("UserInfoPanel");
        // Sits between ProgressPanel's 18 and the message box's 40, so keep that order when
        // changing it.
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 20;
        return o;
    }
}
