/*
 * Builds the credits screen as one UI tree on a new scene object. Build stacks the text lines in a
 * tall column that starts just below the screen, then hands that column to a Credit component,
 * which rolls it. The close button and hint sit outside the column. The column's place, the roll's
 * start and end and the last line's position depend on one another, so change them together.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The extra panel: the rolling credits with the libraries and fonts the game ships with and their
/// licences. It opens over the 3D view with the menu hidden; back or its close button return.
/// </summary>
public static class CreditsPanel
{
    private static UiTheme T => UiTheme.Default;
    public const float ColumnHeight = 4900;

    /// <summary>What the game is made with, each with its licence.</summary>
    public static readonly Words[] Libraries =
    [
        new(".NET 10 — MIT License", ".NET 10 — MIT 许可证"),
        new("Raylib 5.5 (window, drawing, input, sound) — zlib License", "Raylib 5.5（窗口、绘制、输入、声音）— zlib 许可证"),
        new("Raylib-cs 7.0.2 — zlib License", "Raylib-cs 7.0.2 — zlib 许可证"),
        new("Jitter2 2.13 (physics) — MIT License", "Jitter2 2.13（物理）— MIT 许可证"),
        new("StbImageSharp and StbImageWriteSharp (pictures) — public domain", "StbImageSharp 与 StbImageWriteSharp（图片）— 公有领域"),
    ];

    public static readonly Words[] Fonts =
    [
        new("Titillium Web — Accademia di Belle Arti di Urbino — SIL Open Font License 1.1", "Titillium Web — 乌尔比诺美术学院 — SIL 开放字体许可证 1.1"),
        new("Noto Sans CJK SC — Adobe and Google — SIL Open Font License 1.1", "Noto Sans CJK SC — Adobe 与 Google — SIL 开放字体许可证 1.1"),
    ];

    /// <summary>
    /// The menu is only passed on to the two components at the end; Build neither hides it nor
    /// changes it.
    /// </summary>
    public static SceneObject Build(SceneObject menu)
    {
        var (root, frame) = MenuLook.Root("ETC");
        root.ArrowNavigation = true;
        var show = root.AddController("ETCPage", "hidden", "shown");
        var comp = frame.AddChild(new UiComponent("Comp_ETC") { Size = new Vector2(1280, 720) });
        // Pages go by index: 0 is "hidden" with alpha 0, 1 is "shown" with alpha 1.
        comp.PropsOnPages(show).Page(0, new UiPageProps(Alpha: 0)).Page(1, new UiPageProps(Alpha: 1)).Tween(0.3f);
        comp.AddChild(new UiImage("Shade") { Size = new Vector2(1280, 720), Color = new Color(0.02f, 0.06f, 0.14f, 0.55f), Touchable = false });

        // Centred, with 190 left on both sides of its 900. It starts transparent at y = 720, the
        // screen's lower edge, and is not touchable.
        var column = comp.AddChild(new UiComponent("Credits") { Size = new Vector2(900, ColumnHeight), Position = new Vector2(190, 720), Touchable = false, Alpha = 0 });
        float y = 0;
        // Adds a line at y and moves y below it, so the order of calls is the order on screen. A
        // Words argument becomes a plain string at the call.
        void Line(string text, float size, float gapAfter, bool bold = false, Color? colour = null)
        {
            var t = column.AddChild(new UiText("Line", text)
            {
                FontSize = size, Bold = bold, Color = colour ?? Color.White, Align = UiAlign.Center, AutoSize = UiAutoSize.Height,
                ShadowColor = new Color(0, 0, 0, 0.45f), LineSpacing = 4,
            });
            // The height follows from how the text wraps, so the width and text are set before
            // Height is read; otherwise the next line could overlap this one.
            t.Width = 900;
            t.Text = text;
            t.Position = new Vector2(0, y);
            y += t.Height + gapAfter;
        }
        var gold = Color.FromHex("#FFD45C");
        Line("Rolvia", 96, 20, bold: true);
        Line(MenuTexts.Tagline, 28, 700);
        Line(MenuTexts.CreditsMadeWith, 34, 30, bold: true, colour: gold);
        foreach (var l in Libraries) Line(l, 26, 22);
        // With the 22 already left after the last library, the next heading comes 642 further
        // down.
        y += 620;
        Line(MenuTexts.CreditsFonts, 34, 30, bold: true, colour: gold);
        foreach (var f in Fonts) Line(f, 26, 22);
        y += 620;
        Line(MenuTexts.CreditsSound, 34, 30, bold: true, colour: gold);
        Line(MenuTexts.CreditsSoundText, 26, 700);
        Line(MenuTexts.CreditsPictures, 34, 30, bold: true, colour: gold);
        Line(MenuTexts.CreditsPicturesText, 26, 0);
        // The last line comes to rest in the middle of the screen as the roll ends.
        y = Credit.EndY - Credit.StartY - 720 + 330;
        // This y replaces the stacked one. At the end of the roll the column's top is at 720 +
        // StartY - EndY; adding y gives 330, a little above the middle at 360, which leaves room
        // for the line's own height. Text added above must still end before this y.
        Line(MenuTexts.CreditsThanks, 48, 0, bold: true);

        // A child of comp rather than of the column, so the button and hint stay in place while
        // the text rolls.
        var n8 = comp.AddChild(new UiComponent("n8") { Size = new Vector2(1280, 80), Position = new Vector2(0, 0) });
        var close = n8.AddChild(UiKit.Button("Button_Close", MenuTexts.Back, UiButtonStyle.Ghost, 150, 52));
        close.Position = new Vector2(1106, 24);
        var hint = MenuLook.Text(n8, "Hint", MenuTexts.CreditsSkip, 17, 24, 24, 400, 52, Color.White.WithAlpha(0.8f));
        _ = hint;
        root.DefaultFocus = close;

        var o = new SceneObject("ETC");
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 30;
        // screenBase - StartY is 720, the place the column was given above, so the roll begins
        // without a jump.
        o.AddComponent(new Credit { creditIMG = column, menuCanvas = menu, rollSpeed = 200f, screenBase = 720 + Credit.StartY });
        o.AddComponent(new EscCloseAndOpen { closeWhat = o, openWhat = menu });
        return o;
    }
}
