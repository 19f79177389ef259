/*
 * Builds the screen shown at the end of a course as one tree of controls, laid out by hand in a
 * 1280 by 720 space. Build makes the frame, window and buttons, has BuildScoreCard and
 * BuildRewardCard fill the window, and then calls BuildTransitions, which finds the finished parts
 * by name, so that order cannot be swapped. The score rows and the buttons are left fully
 * transparent, and the screen relies on the "Show" transition being played to reveal them. The gem
 * and clock icons are computed pixel by pixel and cached.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The result screen's panel: the level name on a ribbon, a window with the score card on the left
/// (run score, life and durability bonuses adding up to the total, the clear time) and the reward
/// card on the right (level badge, EXP bar, gems, the ranks reached), and the buttons below it.
/// Transitions: "Show" brings the parts in one after another; "NewScore", "NewSpeed" and "LevelUp"
/// pop their badges.
/// </summary>
public static class ResultPanel
{
    private static UiTheme T => UiTheme.Default;
    public const float PopWidth = 820, PopHeight = 404, PopY = 104;
    /// <summary>
    /// Coordinates inside the window. The cards span 28 to 398 and 422 to 792, which leaves 24
    /// between them and 28 at either edge of the 820.
    /// </summary>
    private const float CardY = 88, CardW = 370, CardH = 290, LeftX = 28, RightX = 422;

    public static SceneObject Build()
    {
        var root = new UiComponent("ResultPanel") { Size = new Vector2(1280, 720), ArrowNavigation = true };
        var shade = root.AddChild(new UiImage("Shade") { Color = new Color(0.02f, 0.05f, 0.1f, 0.5f), Anchor = UiAnchor.Stretch });
        shade.SetBounds(0, 0, 1280, 720);

        var ribbon = root.AddChild(new UiImage("LevelRibbon") { Color = new Color(0.07f, 0.16f, 0.3f, 0.72f), CornerRadius = 24 });
        ribbon.SetBounds(290, 26, 700, 50);
        NoticeBanner.KeepClear(ribbon);
        var levelName = root.AddChild(new UiText("Text_LevelName")
        {
            FontSize = 26, Bold = true, Color = Color.White, Align = UiAlign.Center, VerticalAlign = UiVerticalAlign.Middle,
            AutoSize = UiAutoSize.Shrink, ShadowColor = new Color(0, 0, 0, 0.4f),
        });
        levelName.SetBounds(300, 26, 680, 50);

        var pop = root.AddChild(UiKit.Window("Comp_ResultPop", LevelTexts.CourseClear, PopWidth, PopHeight, closeButton: false));
        pop.Position = new Vector2((1280 - PopWidth) / 2, PopY);
        BuildScoreCard(pop);
        BuildRewardCard(pop);

        // The buttons start 22 below the window, at 104 + 404 + 22 = 530. The row runs from 230 to
        // 1050, the same left and right edges as the window.
        float by = PopY + PopHeight + 22;
        var restart = root.AddChild(UiKit.Button("Button_Restart", LevelTexts.Restart, UiButtonStyle.Secondary, 210, 60));
        restart.Position = new Vector2(230, by);
        var exit = root.AddChild(UiKit.Button("Button_Exit", LevelTexts.MainMenu, UiButtonStyle.Ghost, 210, 60));
        exit.Position = new Vector2(460, by);
        var next = root.AddChild(UiKit.Button("Button_NextLevel", LevelTexts.NextCourse, UiButtonStyle.Primary, 330, 60));
        next.Position = new Vector2(720, by);
        // No online service: the upload button and its indicator stay, out of sight.
        var upload = root.AddChild(UiKit.Button("Button_Upload", "Upload", UiButtonStyle.Ghost, 160, 48));
        upload.Position = new Vector2(1090, by + 6);
        upload.Visible = false;
        var uploading = root.AddChild(new UiImage("IMG_UploadGhost") { Color = T.Sky, Shape = UiShape.Ellipse, Touchable = false });
        uploading.SetBounds(1230, 20, 28, 28);

        // Page 0 stands for the last course and page 1 for one with a successor. The next button
        // shows on page 1 alone, and the positions given for page 0 replace the ones set above.
        var bi = root.AddController("BIControl", "builtInLast", "builtInNext");
        next.ShowOnPages(bi, 1);
        // Without a next course the two buttons close up and sit in the middle.
        restart.PropsOnPages(bi).Page(0, new UiPageProps(Position: new Vector2(400, by)));
        exit.PropsOnPages(bi).Page(0, new UiPageProps(Position: new Vector2(660, by)));

        BuildTransitions(root, pop, [restart, exit, next]);

        var o = new SceneObject(Result.ObjectName);
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 15;
        o.AddComponent<Result>();
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// A right-aligned number in a box 1.45 times as high as its font size: 26 gives 37.7 and 40
    /// gives 58. The fixed width keeps the right edge in place while the digits change.
    /// </summary>
    private static UiText Value(UiComponent pop, string name, float x, float y, float w, float size, Color color)
    {
        var t = pop.AddChild(new UiText(name, "0") { FontSize = size, Bold = true, Color = color, Align = UiAlign.Right, AutoSize = UiAutoSize.None });
        t.SetBounds(x, y, w, size * 1.45f);
        return t;
    }

    /// <summary>
    /// A default argument has to be a compile-time constant, which a theme colour is not, so null
    /// stands for the muted colour. The label is returned so that a caller can restyle it, as the
    /// total's caption does.
    /// </summary>
    private static UiText Caption(UiComponent pop, string name, string text, float x, float y, float size = 20, Color? color = null)
    {
        var t = pop.AddChild(UiKit.Label(name, text, size, color ?? T.Muted));
        t.Position = new Vector2(x, y);
        return t;
    }

    /// <summary>
    /// Adds the background alone. It goes in before the rows, which are its siblings and not its
    /// children, so the card builders place them relative to the window.
    /// </summary>
    private static void Card(UiComponent pop, string name, float x)
    {
        var card = pop.AddChild(new UiImage(name)
        {
            Color = T.SkyPale, GradientBottom = UiTheme.Lighten(T.SkyPale, 0.5f), CornerRadius = 18, BorderWidth = 1.5f,
            BorderColor = Color.FromHex("#D2E7F9"), Touchable = false,
        });
        card.SetBounds(x, CardY, CardW, CardH);
    }

    private static void BuildScoreCard(UiComponent pop)
    {
        Card(pop, "Card_Score", LeftX);
        // Captions start 22 inside the card and values end 22 inside it: the value box runs from
        // 198 to 198 + 178 = 376, and the card ends at 398.
        float x = LeftX + 22, vx = LeftX + 170, vw = CardW - 192;
        float[] ys = [CardY + 20, CardY + 62, CardY + 104];
        Caption(pop, "Label_Score", LevelTexts.RunScore, x, ys[0] + 4);
        Value(pop, "Text_Score", vx, ys[0], vw, 26, T.Ink);
        Caption(pop, "Label_Life", LevelTexts.LivesBonus, x, ys[1] + 4);
        Value(pop, "Text_Life", vx, ys[1], vw, 26, T.Ink);
        Caption(pop, "Label_Durability", LevelTexts.DurabilityBonus, x, ys[2] + 4);
        Value(pop, "Text_Durability", vx, ys[2], vw, 26, T.Ink);
        var line = pop.AddChild(new UiImage("Line_Sum") { Color = Color.FromHex("#BCD6EE"), CornerRadius = 1 });
        line.SetBounds(x, CardY + 150, CardW - 44, 3);
        // Lies behind the total at alpha 0; the "NewScore" transition is what fades it in.
        var glow = pop.AddChild(new UiImage("Glow_Total") { Color = T.Sun.WithAlpha(0.35f), CornerRadius = 16, Alpha = 0f, Touchable = false });
        glow.SetBounds(LeftX + 8, CardY + 158, CardW - 16, 66);
        Caption(pop, "Label_Total", LevelTexts.Total, x, CardY + 172, 26, T.Ink).Bold = true;
        // Starting 40 further left and being 40 wider gives the larger figure more room, while it
        // still ends on the same right edge as the rows above.
        Value(pop, "Text_TotalScore", vx - 40, CardY + 160, vw + 40, 40, T.SunDeep);
        var clock = pop.AddChild(new UiImage("Icon_Time") { Texture = ClockTexture(), Touchable = false });
        clock.SetBounds(x, CardY + 238, 30, 30);
        Caption(pop, "Label_Time", LevelTexts.Time, x + 40, CardY + 240, 22, T.Ink);
        Value(pop, "Text_ClearTime", vx, CardY + 234, vw, 28, T.Navy);
        Badge(pop, "Badge_NewScore", LevelTexts.NewBestScoreBadge, LeftX + 55, T.Sun, T.SunDeep, Color.FromHex("#5A3A00"));
        Badge(pop, "Badge_NewSpeed", LevelTexts.NewBestTimeBadge, LeftX + 55, T.Sun, T.SunDeep, Color.FromHex("#5A3A00"));
    }

    private static void BuildRewardCard(UiComponent pop)
    {
        Card(pop, "Card_Reward", RightX);
        var badge = pop.AddChild(new UiImage("Badge_Level")
        {
            Shape = UiShape.Ellipse, Color = T.HeaderTop, GradientBottom = T.SkyDeep, BorderWidth = 3, BorderColor = Color.White,
            ShadowColor = T.PanelShadow, ShadowOffset = new Vector2(0, 4), ShadowBlur = 10, Touchable = false,
        });
        badge.SetBounds(RightX + 20, CardY + 18, 88, 88);
        var lv = pop.AddChild(new UiText("Label_Lv", LevelTexts.LevelBadge) { FontSize = 13, Bold = true, Color = Color.White.WithAlpha(0.9f), Align = UiAlign.Center, AutoSize = UiAutoSize.None });
        lv.SetBounds(RightX + 20, CardY + 30, 88, 18);
        var level = pop.AddChild(new UiText("Text_Level", "1")
        {
            FontSize = 38, Bold = true, Color = Color.White, Align = UiAlign.Center, AutoSize = UiAutoSize.None, ShadowColor = new Color(0.05f, 0.25f, 0.5f, 0.45f),
        });
        level.SetBounds(RightX + 20, CardY + 44, 88, 52);
        Caption(pop, "Label_Exp", LevelTexts.Experience, RightX + 124, CardY + 26, 20, T.Ink);
        Value(pop, "Text_EXPPlus", RightX + 250, CardY + 22, 100, 24, T.GrassDeep);
        // Starts at 0 of 100. The "MAX" text has the same left edge and width and lies over the
        // bar, hidden until something makes it visible.
        var bar = pop.AddChild(UiKit.ProgressBar("Bar_EXPBar", 100, 0, 226, 28, UiProgressTitle.None));
        bar.Position = new Vector2(RightX + 124, CardY + 62);
        bar.FillColor = T.HeaderTop;
        bar.FillColor2 = T.SkyDeep;
        var max = pop.AddChild(new UiText("Text_EXPMax", "MAX") { FontSize = 16, Bold = true, Color = Color.White, Align = UiAlign.Center, AutoSize = UiAutoSize.None, Visible = false });
        max.SetBounds(RightX + 124, CardY + 66, 226, 22);
        var value = pop.AddChild(new UiText("Text_EXPValue", "") { FontSize = 15, Color = T.Muted, Align = UiAlign.Right, AutoSize = UiAutoSize.None });
        value.SetBounds(RightX + 124, CardY + 92, 226, 20);

        var gem = pop.AddChild(new UiImage("Icon_Gem") { Texture = GemTexture(), Touchable = false });
        gem.SetBounds(RightX + 34, CardY + 124, 52, 52);
        Caption(pop, "Label_Gem", LevelTexts.Gems, RightX + 124, CardY + 122, 18);
        var gems = pop.AddChild(new UiText("Text_GemCount", "0") { FontSize = 34, Bold = true, Color = T.Navy, AutoSize = UiAutoSize.None });
        gems.SetBounds(RightX + 124, CardY + 140, 150, 46);
        Value(pop, "Text_GemPlus", RightX + 250, CardY + 146, 100, 24, T.GrassDeep);

        var line = pop.AddChild(new UiImage("Line_Rank") { Color = Color.FromHex("#D2E4F4"), CornerRadius = 1 });
        line.SetBounds(RightX + 22, CardY + 198, CardW - 44, 2);
        var trophy = pop.AddChild(new UiImage("Icon_Rank") { Texture = UiKit.StarTexture(1f), Touchable = false });
        trophy.SetBounds(RightX + 24, CardY + 222, 34, 34);
        // Shrinks to the space left beside the icon, as the rank text varies in length.
        var rank = pop.AddChild(new UiText("Text_Rank", "") { FontSize = 21, Bold = true, Color = T.Ink, AutoSize = UiAutoSize.Shrink, VerticalAlign = UiVerticalAlign.Middle });
        rank.SetBounds(RightX + 68, CardY + 214, CardW - 86, 50);
        Badge(pop, "Badge_LevelUp", LevelTexts.LevelUp, RightX + 55, T.Grass, T.GrassDeep, Color.White);
    }

    /// <summary>
    /// Sits at CardY - 30 = 58 with a height of 44, so it straddles the card's top edge at 88. It
    /// starts invisible, and the transition set up in Pop turns it on.
    /// </summary>
    private static void Badge(UiComponent pop, string name, string text, float x, Color top, Color bottom, Color ink)
    {
        var b = pop.AddChild(new UiComponent(name) { Size = new Vector2(260, 44), Touchable = false, Visible = false });
        b.Position = new Vector2(x, CardY - 30);
        b.AddChild(new UiImage("bg")
        {
            Size = b.Size, Color = top, GradientBottom = bottom, CornerRadius = 22, BorderWidth = 3, BorderColor = Color.White,
            ShadowColor = T.PanelShadow, ShadowOffset = new Vector2(0, 5), ShadowBlur = 12, Touchable = false,
        });
        var star = b.AddChild(new UiImage("star") { Texture = UiKit.StarTexture(1f), Touchable = false });
        star.SetBounds(14, 8, 28, 28);
        var t = b.AddChild(new UiText("text", text) { FontSize = 21, Bold = true, Color = ink, Align = UiAlign.Center, VerticalAlign = UiVerticalAlign.Middle, AutoSize = UiAutoSize.None });
        t.SetBounds(40, 0, 206, 44);
    }

    /// <summary>
    /// Defines the four transitions without playing them. Controls are looked up in the window by
    /// name, so renaming one in a card builder without changing it here gives a null node and an
    /// exception.
    /// </summary>
    private static void BuildTransitions(UiComponent root, UiComponent pop, UiNode[] buttons)
    {
        var show = root.AddTransition("Show");
        show.Alpha(pop, 0f, 1f, 0f, 0.25f).Scale(pop, 0.92f, 1f, 0f, 0.35f);
        string[][] rows = [["Label_Score", "Text_Score"], ["Label_Life", "Text_Life"], ["Label_Durability", "Text_Durability"], ["Line_Sum", "Label_Total", "Text_TotalScore"]];
        for (int i = 0; i < rows.Length; i++)
            foreach (var n in rows[i])
            {
                var node = pop.GetChild(n)!;
                // Hidden here as well as by the transition, since the row would otherwise be on
                // show until its own start time.
                node.Alpha = 0f;
                // Rows start 0.12 s apart, at 0.12, 0.24, 0.36 and 0.48, and the total is in by
                // 0.66. The buttons follow from 0.7 to 0.95.
                show.Alpha(node, 0f, 1f, 0.12f + 0.12f * i, 0.18f);
            }
        foreach (var b in buttons) { b.Alpha = 0f; show.Alpha(b, 0f, 1f, 0.7f, 0.25f); }

        Pop(root.AddTransition("NewScore"), pop.GetChild("Badge_NewScore")!, pop.GetChild("Text_TotalScore")!, pop.GetChild("Glow_Total"));
        Pop(root.AddTransition("NewSpeed"), pop.GetChild("Badge_NewSpeed")!, pop.GetChild("Text_ClearTime")!, null);
        Pop(root.AddTransition("LevelUp"), pop.GetChild("Badge_LevelUp")!, pop.GetChild("Text_Level")!, null);
    }

    // The badge pops in over its card after the sum has landed, and the number it is about swells once.
    private static void Pop(UiTransition t, UiNode badge, UiNode number, UiNode? glow)
    {
        // Counted from the start of the badge's own transition, so it meets the end of the
        // buttons' fade if that transition is started together with "Show". The number grows from
        // 1.00 to 1.18 s and settles back by 1.48 s; the second scale has to start where the first
        // one ends, at + 0.05 + 0.18, or the number would jump.
        const float at = 0.95f;
        t.SetVisible(badge, true, at).Alpha(badge, 0f, 1f, at, 0.15f).Scale(badge, 0.2f, 1f, at, 0.45f, Ease.OutBack)
            .Scale(number, 1f, 1.3f, at + 0.05f, 0.18f, Ease.OutQuad).Scale(number, 1.3f, 1f, at + 0.23f, 0.3f, Ease.OutBack);
        if (glow != null) t.Alpha(glow, 0f, 1f, at, 0.3f);
    }

    // Generated once per process; the pictures never change.
    [SurvivesReset] private static UiTexture? gem;
    [SurvivesReset] private static UiTexture? clock;

    /// <summary>A faceted blue gem.</summary>
    public static UiTexture GemTexture() => gem ??= UiKit.Supersampled(64, 64, (u, v) =>
    {
        // A crown over a pointed pavilion: inside when below the crown line and within the tapering sides.
        float x = u - 0.5f, y = v;
        // Here v grows downwards. The crown widens from a half-width of 0.22 at y = 0.18 to 0.418
        // at 0.4, where the pavilion takes over with just under 0.42 and narrows to a point at
        // 0.9, so the outline shows no real step.
        bool crown = y >= 0.18f && y <= 0.4f && MathF.Abs(x) <= 0.22f + (y - 0.18f) * 0.9f;
        bool pavilion = y > 0.4f && y <= 0.9f && MathF.Abs(x) <= 0.42f * (0.9f - y) / 0.5f;
        if (!crown && !pavilion) return Color.Clear;
        var light = Color.FromHex("#8FE3FF"); var mid = Color.FromHex("#35A8F0"); var deep = Color.FromHex("#1565C0");
        // Both parts darken from left to right, as if lit from the left. At u = 0.6 and v = 0.65,
        // x is 0.1 and the pavilion's half-width 0.21, so the pixel is inside and takes the deep
        // blue.
        if (crown) return MathF.Abs(x) < 0.08f ? Color.FromHex("#D8F6FF") : x < 0 ? light : mid;
        return x < -0.05f ? mid : x > 0.05f ? deep : Color.Lerp(mid, deep, 0.5f);
    }, "ui://result/gem");

    /// <summary>A round clock face with two hands.</summary>
    public static UiTexture ClockTexture() => clock ??= UiKit.Supersampled(48, 48, (u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        // Lengths are fractions of the picture. Beyond 0.47 it is clear, and the blue rim from
        // there in to 0.39 is about 4 pixels wide at a size of 48.
        if (r > 0.47f) return Color.Clear;
        if (r > 0.39f) return Color.FromHex("#2D8EE6");
        // One hand reaches 0.28 up and the other 0.22 to the right. Both run 0.02 past the centre,
        // so they join there without a gap.
        bool hour = MathF.Abs(dx) < 0.04f && dy < 0.02f && dy > -0.28f;
        bool minute = MathF.Abs(dy) < 0.04f && dx > -0.02f && dx < 0.22f;
        return hour || minute ? Color.FromHex("#1D3557") : Color.White;
    }, "ui://result/clock");
}
