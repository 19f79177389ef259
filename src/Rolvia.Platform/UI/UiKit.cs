/*
 * Builds themed UI nodes in code and paints the small icons that go with them. The builders read
 * the default theme, set up a node with its children and hand it back; nothing keeps a reference
 * to it, so the caller adds it to a tree and owns it. The icons are functions from a point in the
 * unit square to a colour, passed through one supersampling step into textures that are painted
 * only when their pixels are needed. Star and tick textures are kept and shared under one lock.
 * Star rows join both halves: list entries come from a pool, and their pictures from the shared
 * star textures.
 */
using System.Numerics;

namespace Rolvia.Platform.UI;

/// <summary>
/// Ready-made pieces in the game's theme, for building panels in code: windows, buttons, labels,
/// sliders, bars, fields, lists, cards, star and ball icons.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// Looked up on each use, so a piece takes the theme in force when it is built.
    /// </summary>
    private static UiTheme T => UiTheme.Default;

    /// <summary>
    /// A window: a white card with a soft shadow, a sky-blue header with the title, and a round
    /// close button "Button_Close" (when <paramref name="closeButton"/>). Content goes below
    /// <see cref="HeaderHeight"/>.
    /// </summary>
    public static UiComponent Window(string name, string title, float width, float height, bool closeButton = true)
    {
        var w = new UiComponent(name) { Size = new Vector2(width, height), Opaque = true };
        w.AddChild(new UiImage("bg")
        {
            Size = w.Size, Anchor = UiAnchor.Stretch, Color = T.PanelTop, GradientBottom = T.PanelBottom, CornerRadius = T.PanelRadius,
            ShadowColor = T.PanelShadow, ShadowOffset = new Vector2(0, 10), ShadowBlur = 28,
        });
        w.AddChild(new UiImage("header")
        {
            Size = new Vector2(width, HeaderHeight), Anchor = UiAnchor.StretchX | UiAnchor.Top,
            Color = T.HeaderTop, GradientBottom = T.HeaderBottom, CornerRadius = T.PanelRadius,
        });
        // Squares off the header's lower corners so it meets the body in a straight line.
        w.AddChild(new UiImage("headerBase")
        {
            Position = new Vector2(0, HeaderHeight - T.PanelRadius), Size = new Vector2(width, T.PanelRadius),
            Anchor = UiAnchor.StretchX | UiAnchor.Top, Color = Color.Lerp(T.HeaderTop, T.HeaderBottom, 0.72f), GradientBottom = T.HeaderBottom,
        });
        // Inset 10 from either side and 5 from the top. At 0.42 of the header's 64 it is about 27
        // high, fading from 28% to 2% white.
        w.AddChild(new UiImage("headerGloss")
        {
            Position = new Vector2(10, 5), Size = new Vector2(width - 20, HeaderHeight * 0.42f), Anchor = UiAnchor.StretchX | UiAnchor.Top,
            Color = Color.White.WithAlpha(0.28f), GradientBottom = Color.White.WithAlpha(0.02f), CornerRadius = T.PanelRadius - 6,
        });
        // The 70 left free on both sides keeps the title centred and clear of the close button,
        // whose left edge is at width - 58, 12 past the title's right edge.
        var t = w.AddChild(new UiText("title", title)
        {
            FontSize = T.TitleSize, Color = Color.White, Bold = true, ShadowColor = new Color(0.05f, 0.25f, 0.5f, 0.45f), ShadowOffset = new Vector2(0, 2),
            AutoSize = UiAutoSize.None, Align = UiAlign.Center, VerticalAlign = UiVerticalAlign.Middle,
            Position = new Vector2(70, 0), Size = new Vector2(width - 140, HeaderHeight), Anchor = UiAnchor.StretchX | UiAnchor.Top,
        });
        _ = t;
        if (closeButton)
        {
            var close = w.AddChild(new UiButton("Button_Close", "×", UiButtonStyle.Danger) { Size = new Vector2(44, 44), TitleFontSize = 30 });
            // Leaves 14 to the right edge and (64 - 44) / 2 = 10 above and below.
            close.Position = new Vector2(width - 44 - 14, (HeaderHeight - 44) / 2);
            close.Anchor = UiAnchor.TopRight;
        }
        return w;
    }

    public const float HeaderHeight = 64;

    public static UiButton Button(string name, string title, UiButtonStyle style = UiButtonStyle.Secondary, float width = 200, float height = 56)
        => new(name, title, style) { Size = new Vector2(width, height) };

    /// <summary>
    /// The colour is nullable because a theme colour is no compile-time constant and so cannot be a
    /// default argument; null picks the theme's ink.
    /// </summary>
    public static UiText Label(string name, string text, float size = 20, Color? color = null, UiAlign align = UiAlign.Left)
        => new(name, text) { FontSize = size, Color = color ?? T.Ink, Align = align };

    /// <summary>A label of fixed width that wraps its text and grows in height.</summary>
    public static UiText Paragraph(string name, string text, float width, float size = 18, Color? color = null)
    {
        // Width is assigned before the text, so the wrapping width is already in place when the
        // text arrives.
        var l = new UiText(name) { AutoSize = UiAutoSize.Height, FontSize = size, Color = color ?? T.Muted, LineSpacing = 2 };
        l.Width = width;
        l.Text = text;
        return l;
    }

    /// <summary>
    /// Initialisers run in written order: the range is set before the value that belongs in it.
    /// </summary>
    public static UiSlider Slider(string name, float min, float max, float value, float width = 320)
        => new(name) { Min = min, Max = max, Value = value, Width = width };

    public static UiProgressBar ProgressBar(string name, float max, float value, float width = 320, float height = 28, UiProgressTitle title = UiProgressTitle.ValueAndMax)
        => new(name) { Max = max, Value = value, Size = new Vector2(width, height), TitleType = title };

    public static UiTextInput Input(string name, string placeholder, float width = 320)
        => new(name) { Placeholder = placeholder, Width = width };

    /// <summary>
    /// With a null item, AddItemFromPool needs a template passed on each call, and raising NumItems
    /// throws InvalidOperationException.
    /// </summary>
    public static UiList List(string name, float width, float height, UiItemTemplate? item = null)
        => new(name) { Size = new Vector2(width, height), DefaultItem = item };

    /// <summary>A pale rounded area that groups content inside a window.</summary>
    public static UiComponent Card(string name, float width, float height)
    {
        // The background goes in first, so content the caller adds comes after it in the child
        // order.
        var c = new UiComponent(name) { Size = new Vector2(width, height) };
        c.AddChild(new UiImage("bg")
        {
            Size = c.Size, Anchor = UiAnchor.Stretch, Color = T.SkyPale, GradientBottom = UiTheme.Lighten(T.SkyPale, 0.4f),
            CornerRadius = 16, BorderWidth = 1.5f, BorderColor = Color.FromHex("#D2E7F9"),
        });
        return c;
    }

    /// <summary>A row of five star slots, filled from the pool as in the level lists: full, half and blank stars.</summary>
    public static UiList StarRow(string name, float starSize = 22)
    {
        // The width is five stars plus four gaps of 2: 5 * 22 + 8 = 118 by default. Scroll must be
        // set here because a list starts out vertical, which its layout turns into horizontal for
        // a single row; None is left alone.
        var l = new UiList(name)
        {
            Layout = UiListLayout.SingleRow, ColumnGap = 2, Padding = 0, Scroll = UiScroll.None, Opaque = false, Touchable = false,
            Size = new Vector2(starSize * 5 + 8, starSize), Selection = UiListSelection.None,
        };
        return l;
    }

    /// <summary>
    /// The template name is the pool's key, so the three names must differ or a refill could hand
    /// back the wrong star. The factory runs only when the pool has no spare, and by then the
    /// static texture cache declared further down exists.
    /// </summary>
    public static readonly UiItemTemplate FullStar = new("StarFull", () => new UiImage("star") { Size = new Vector2(22, 22), Texture = StarTexture(1f) });
    public static readonly UiItemTemplate HalfStar = new("StarHalf", () => new UiImage("star") { Size = new Vector2(22, 22), Texture = StarTexture(0.5f) });
    public static readonly UiItemTemplate BlankStar = new("StarBlank", () => new UiImage("star") { Size = new Vector2(22, 22), Texture = StarTexture(0f) });

    /// <summary>Fills a star row for a difficulty of 0..10: d/2 full, d%2 half, the rest blank.</summary>
    public static void SetStars(UiList row, int difficulty)
    {
        // Emptying the row first puts its old stars in the pool, where the loops below pick them
        // up again.
        row.RemoveChildrenToPool();
        // Keeps full + half within five, so the count of blanks cannot go negative.
        difficulty = Math.Clamp(difficulty, 0, 10);
        // Two points make a star: 7 gives 3 full, 1 half and 1 blank; 10 gives 5 full; 0 gives 5
        // blank.
        int full = difficulty / 2, half = difficulty % 2;
        for (int i = 0; i < full; i++) row.AddItemFromPool(FullStar);
        for (int i = 0; i < half; i++) row.AddItemFromPool(HalfStar);
        for (int i = 0; i < 5 - full - half; i++) row.AddItemFromPool(BlankStar);
    }

    /// <summary>
    /// Keyed by fill in whole percent. It is also the lock object for the tick texture below.
    /// </summary>
    private static readonly Dictionary<int, UiTexture> stars = new();

    /// <summary>A golden star, filled from the left by <paramref name="fill"/> (0 blank, 0.5 half, 1 full).</summary>
    public static UiTexture StarTexture(float fill)
    {
        // Rounding makes a usable key from a float: 0.5 becomes 50. Fills that round to the same
        // percent share the texture made for the first of them.
        int key = (int)MathF.Round(fill * 100);
        lock (stars)
        {
            if (stars.TryGetValue(key, out var t)) return t;
            var gold = Color.FromHex("#FFC93C"); var goldDeep = Color.FromHex("#F29B0C");
            var blank = Color.FromHex("#D5E2EF"); var edge = Color.FromHex("#C07800");
            // Only stores the shading function, so the lock is not held while pixels are painted.
            t = Supersampled(64, 64, (u, v) =>
            {
                float d = StarDistance(u, v);
                if (d > 0) return Color.Clear;
                bool filled = u <= fill;
                var c = filled ? Color.Lerp(gold, goldDeep, v) : blank;
                // Points less than 0.035 inside the outline form the rim, about 2 of the 64
                // pixels, in a shade matching the filled or blank side.
                if (d > -0.035f) c = filled ? edge : UiTheme.Darken(blank, 0.14f);
                return c;
            }, $"ui://star/{key}");
            stars[key] = t;
            return t;
        }
    }

    /// <summary>A glossy ball icon in the given colour.</summary>
    public static UiTexture BallTexture(Color color, string name)
    {
        // Not cached: each call makes a new texture, so callers should keep the result.
        return Supersampled(64, 64, (u, v) =>
        {
            float dx = u - 0.5f, dy = v - 0.5f;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r > 0.47f) return Color.Clear;
            // Light comes from the upper left: full within about 0.06 of (0.36, 0.32), falling to
            // nothing about 0.69 away.
            float light = Math.Clamp(1.1f - MathF.Sqrt((u - 0.36f) * (u - 0.36f) + (v - 0.32f) * (v - 0.32f)) * 1.6f, 0, 1);
            var c = Color.Lerp(UiTheme.Darken(color, 0.35f), UiTheme.Lighten(color, 0.25f), light);
            if (r > 0.44f) c = UiTheme.Darken(color, 0.45f);
            // The highlight fades out 1/9 from its centre, which keeps it off the dark rim, and
            // peaks at 85% white.
            float spec = Math.Clamp(1 - MathF.Sqrt((u - 0.35f) * (u - 0.35f) + (v - 0.3f) * (v - 0.3f)) * 9f, 0, 1);
            return Color.Lerp(c, Color.White, spec * 0.85f);
        }, name);
    }

    // Negative inside a five-pointed star centred in the unit square, about the distance to its edge.
    private static float StarDistance(float u, float v)
    {
        const float outer = 0.48f, inner = 0.2f;
        // Centred at 0.54, not 0.5: the top point reaches 0.48 up but the lower two only about
        // 0.39 down, so the shift evens the margins (0.06 and 0.07).
        var p = new Vector2(u - 0.5f, v - 0.54f);
        float best = float.MaxValue;
        bool inside = false;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts at -90 degrees, which is up because v grows downwards, then turns 36 degrees
            // a step, alternating points and notches.
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        // j trails i by one and starts at 9, so the first pass takes the edge that closes the
        // outline.
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            var a = pts[i]; var b = pts[j];
            // Even-odd test: each edge crossed to the right of p flips the flag. The first
            // condition rules out level edges, so the division cannot be by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            var ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = Math.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return inside ? -best : best;
    }

    /// <summary>A white tick on a green disc: the "cleared" badge.</summary>
    public static UiTexture CheckTexture()
    {
        lock (stars)
        {
            if (check != null) return check;
            var green = Color.FromHex("#4CC25E"); var deep = Color.FromHex("#2E9C44");
            check = Supersampled(48, 48, (u, v) =>
            {
                float dx = u - 0.5f, dy = v - 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r > 0.48f) return Color.Clear;
                var c = Color.Lerp(green, deep, v);
                // The tick: two strokes, distance from the point to each segment.
                var p = new Vector2(u, v);
                // The strokes share the corner (0.43, 0.67), so they join without a gap. A limit
                // of 0.065 on either side makes them about 6 of the 48 pixels wide.
                float d = Math.Min(Segment(p, new Vector2(0.27f, 0.52f), new Vector2(0.43f, 0.67f)), Segment(p, new Vector2(0.43f, 0.67f), new Vector2(0.73f, 0.35f)));
                return d < 0.065f ? Color.White : c;
            }, "ui://check");
            return check;
        }
    }

    private static UiTexture? check;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        // The clamp holds the nearest point between the ends, which rounds the stroke's tips. a
        // and b must differ, or this divides zero by zero.
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Renders a shape at 4×4 samples per pixel, for smooth edges.</summary>
    public static UiTexture Supersampled(int w, int h, Func<float, float, Color> shade, string? name = null)
    {
        // The shade runs later, possibly on a worker thread, and 16 times per pixel (65,536 calls
        // for 64×64), so it must depend only on its point and on captured values that stay
        // unchanged.
        return UiTexture.Generate(w, h, (u, v) =>
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < 4; sy++)
                for (int sx = 0; sx < 4; sx++)
                {
                    // Samples sit at -0.375, -0.125, 0.125 and 0.375 of a pixel from its centre on
                    // each axis.
                    var c = shade(u + (sx - 1.5f) / (4f * w), v + (sy - 1.5f) / (4f * h));
                    // Weighting by alpha stops the colour of transparent samples from bleeding
                    // into the edges.
                    r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                }
            if (a <= 0) return Color.Clear;
            // Dividing by the summed alpha undoes the weighting: 8 opaque gold samples and 8 clear
            // ones give pure gold at alpha 0.5. The check above keeps a from being zero here.
            return new Color(r / a, g / a, b / a, a / 16f);
        }, name);
    }
}
