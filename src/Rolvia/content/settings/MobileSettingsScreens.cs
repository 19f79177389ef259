/*
 * Builds the touch-play settings window as one scene object: a centred frame holding a main page
 * of rows and two text pages that start hidden. Build lays out the main page from top to bottom
 * through the local helpers Label and Select, then adds the text pages through TextPage. It ends
 * by creating the touch layout editor as a child object and handing both the UI root and that
 * editor to a SettingsMobile component. Row texts become plain strings during Build, and nothing
 * here refreshes them afterwards.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The touch-play settings window: its main page, the two help pages, and the touch layout editor beside it.</summary>
public static class MobileSettingsScreens
{
    /// <summary>
    /// Names both the root component and the scene object, so a change renames the two together.
    /// </summary>
    public const string Name = "SettingsMobile";
    private const float W = 760, H = 470;

    public static SceneObject Build(Transform? parent = null)
    {
        var t = UiTheme.Default;
        var root = new UiComponent(Name) { Size = new Vector2(1280, 720) };
        var shade = root.AddChild(new UiImage("Shade") { Color = new Color(0.02f, 0.04f, 0.08f, 0.3f), Anchor = UiAnchor.Stretch });
        shade.SetBounds(0, 0, 1280, 720);
        root.AddController("PopUpController", "closed", "open", "touch");

        var comp = root.AddChild(new UiComponent("Comp_SettingsWindowMobile") { Size = new Vector2(W, H) });
        comp.Position = new Vector2((1280 - W) / 2, (720 - H) / 2);
        comp.Anchor = UiAnchor.Center;
        // Main, help and about have a Page_ component below; "touch" has none, as the layout
        // editor is a canvas of its own.
        comp.AddController("Page", "main", "touch", "help", "about");
        var frame = comp.AddChild(UiKit.Window("WindowFrame", SettingsTexts.Title, W, H));

        var main = comp.AddChild(new UiComponent("Page_Main") { Size = new Vector2(W, H - UiKit.HeaderHeight) });
        main.Position = new Vector2(0, UiKit.HeaderHeight);
        // Running top of the next row, stepped by 64: the rows start at 24, 88, 152 and 216, which
        // leaves y at 280 and the item buttons at 288.
        float y = 24;
        UiText Label(UiComponent on, string name, string text, float at)
        {
            var l = on.AddChild(UiKit.Label("Label_" + name, text, 21));
            l.Position = new Vector2(40, at + 8);
            return l;
        }
        // Adds a row of tabs, each linked to the controller index equal to its place in titles.
        // The order of titles therefore decides what an index means, and buttonNames needs at
        // least as many entries. Both rows come out equally wide: 4 * (112 + 8) and 3 * (152 + 8)
        // are both 480.
        UiComponent Select(string name, string[] buttonNames, string[] titles, float at, float width)
        {
            var sel = main.AddChild(new UiComponent(name) { Size = new Vector2(titles.Length * (width + 8), 44) });
            sel.Position = new Vector2(230, at);
            var c = sel.AddController("Select", titles.Length);
            for (int i = 0; i < titles.Length; i++)
            {
                var b = sel.AddChild(UiKit.Button(buttonNames[i], titles[i], UiButtonStyle.Tab, width, 44));
                b.Position = new Vector2(i * (width + 8), 0);
                b.TitleFontSize = 19;
                b.LinkTo(c, i);
            }
            return sel;
        }
        Label(main, "RenderScale", SettingsTexts.RenderScale, y);
        // Despite its name this row picks the render scale: indexes 0 to 3 stand for 50, 66, 75
        // and 100%.
        Select("Select_HighResolution", ["Button_0", "Button_1", "Button_2", "Button_3"], ["50%", "66%", "75%", "100%"], y, 112);
        y += 64;
        Label(main, "Quality", SettingsTexts.Quality, y);
        Select("Select_Quality", ["Button_Low", "Button_Middle", "Button_High"], Words.Each(SettingsTexts.QualityNames), y, 152);
        y += 64;
        foreach (var (name, title) in new[] { ("Slider_Master", SettingsTexts.MasterVolume), ("Slider_BGM", SettingsTexts.Music) })
        {
            Label(main, name, title, y);
            var s = main.AddChild(UiKit.Slider(name, 0, 100, 100, 360));
            s.Position = new Vector2(230, y + 12);
            s.Height = 28;
            var v = main.AddChild(UiKit.Label(name + "Value", "", 21, align: UiAlign.Right));
            // Automatic sizing is off so that the box keeps its 90 units and the right-aligned
            // number ends at x = 690 whatever its length.
            v.AutoSize = UiAutoSize.None;
            v.SetBounds(600, y + 8, 90, 32);
            y += 64;
        }
        var items = main.AddChild(UiKit.List("SettingsItems", W - 80, 64));
        items.Position = new Vector2(40, y + 8);
        items.Layout = UiListLayout.SingleRow;
        items.StretchItems = false;
        items.ColumnGap = 12;
        string[] itemNames = ["Item_Touch layout", "Item_How to play", "Item_About"];
        // Names and titles are matched by index, so TouchItems must keep this order. Three buttons
        // of 212 with two gaps of 12 take 660 of the list's 680 units.
        for (int i = 0; i < itemNames.Length; i++)
            items.AddChild(UiKit.Button(itemNames[i], SettingsTexts.TouchItems[i], UiButtonStyle.Secondary, 212, 52));

        // Covers the same area as the main page, hence it starts invisible; showing it means
        // hiding the main page too.
        UiComponent TextPage(string name, string text)
        {
            var p = comp.AddChild(new UiComponent(name) { Size = new Vector2(W, H - UiKit.HeaderHeight), Visible = false });
            p.Position = new Vector2(0, UiKit.HeaderHeight);
            var para = p.AddChild(UiKit.Paragraph("Text", text, W - 80, 19, t.Ink));
            para.Position = new Vector2(40, 28);
            return p;
        }
        TextPage("Page_Help", SettingsTexts.HowToPlay);
        TextPage("Page_About", SettingsTexts.About);

        var o = new SceneObject(Name, parent);
        // Hidden by its own start unless opened (see SettingsMobile.Start): not drawn in the frame it is built.
        o.AddComponent(new UiPanel { Ui = root, ShowFromStart = true }).SortingOrder = 30;
        // Being a child of this object, the editor lives and goes with it; its panel sorts at 40,
        // above this window's 30.
        var editor = TouchLayoutScreens.BuildEditor(o.Transform);
        o.AddComponent(new SettingsMobile { mainUI = root, controlSettingsCanvas = editor });
        return o;
    }
}
