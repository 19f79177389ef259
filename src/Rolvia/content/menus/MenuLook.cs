using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>Small pieces the menu panels share: a centred 1280×720 frame, labels in place, badges, pictures of the chapters.</summary>
public static class MenuLook
{
    private static UiTheme T => UiTheme.Default;

    /// <summary>
    /// A root that covers the screen and a 1280×720 frame centred in it: a wider or taller window
    /// gives the frame margins instead of stretching the layout.
    /// </summary>
    public static (UiComponent root, UiComponent frame) Root(string name)
    {
        var root = new UiComponent(name) { Size = new Vector2(1280, 720) };
        var frame = root.AddChild(new UiComponent("Frame") { Size = new Vector2(1280, 720), Anchor = UiAnchor.Center });
        return (root, frame);
    }

    public static UiText Text(UiComponent parent, string name, string text, float size, float x, float y, float w, float h,
        Color? color = null, UiAlign align = UiAlign.Left, bool bold = false, UiVerticalAlign vertical = UiVerticalAlign.Middle)
    {
        var t = parent.AddChild(new UiText(name, text)
        {
            FontSize = size, Color = color ?? T.Ink, Align = align, VerticalAlign = vertical, Bold = bold, AutoSize = UiAutoSize.Shrink,
        });
        t.SetBounds(x, y, w, h);
        return t;
    }

    /// <summary>White text with a soft shadow, for words straight over the 3D view.</summary>
    public static UiText Headline(UiComponent parent, string name, string text, float size, float x, float y, float w, float h, UiAlign align = UiAlign.Center)
    {
        var t = Text(parent, name, text, size, x, y, w, h, Color.White, align, bold: true);
        t.ShadowColor = new Color(0.04f, 0.16f, 0.32f, 0.55f);
        t.ShadowOffset = new Vector2(0, 3);
        return t;
    }

    /// <summary>A translucent white card behind a group of controls over the 3D view.</summary>
    /// <summary>
    /// The language chooser: a button per language, each named in itself ("English", "中文"), so a
    /// player who cannot read the other one still finds theirs; the current one shows as selected.
    /// Laid out leftward from <paramref name="right"/>, named "Button_Language_{language}".
    /// </summary>
    public static List<(SwitchLanguage.language lang, UiButton button)> LanguageButtons(UiComponent parent, float right, float y, float width = 150)
    {
        var languages = new[] { (SwitchLanguage.language.English, "English"), (SwitchLanguage.language.Chinese, "中文") };
        var made = new List<(SwitchLanguage.language, UiButton)>();
        for (int i = 0; i < languages.Length; i++)
        {
            var (lang, name) = languages[i];
            var b = parent.AddChild(UiKit.Button("Button_Language_" + lang, name, UiButtonStyle.Tab, width, 48));
            b.Position = new Vector2(right - (languages.Length - i) * width - (languages.Length - 1 - i) * 10, y);
            b.TitleFontSize = 20;
            b.Selected = lang == SwitchLanguage.currentLanguage;
            made.Add((lang, b));
        }
        return made;
    }

    public static UiImage Card(UiComponent parent, string name, float x, float y, float w, float h, float alpha = 0.93f)
    {
        var c = parent.AddChild(new UiImage(name)
        {
            Color = Color.White.WithAlpha(alpha), GradientBottom = T.PanelBottom.WithAlpha(alpha), CornerRadius = 20,
            ShadowColor = T.PanelShadow, ShadowOffset = new Vector2(0, 8), ShadowBlur = 22,
        });
        c.SetBounds(x, y, w, h);
        return c;
    }

    /// <summary>The "cleared" badge with the difficulty under it.</summary>
    public static UiImage ClearBadge(UiComponent parent, string name, float x, float y, float size)
    {
        // A pale slot shows where the badge goes while the difficulty is not cleared.
        var slot = parent.AddChild(new UiImage(name + "Slot") { Shape = UiShape.Ellipse, Color = Color.FromHex("#DCE7F2"), BorderWidth = 1.5f, BorderColor = Color.FromHex("#C3D4E6"), Touchable = false });
        slot.SetBounds(x + 1, y + 1, size - 2, size - 2);
        var b = parent.AddChild(new UiImage(name) { Texture = UiKit.CheckTexture(), Touchable = false });
        b.SetBounds(x, y, size, size);
        return b;
    }

    /// <summary>A padlock on a dark disc, for what is not open yet.</summary>
    public static UiTexture LockTexture() => lockTexture ??= UiKit.Supersampled(64, 64, (u, v) =>
    {
        float dx = u - 0.5f, dy = v - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.48f) return Color.Clear;
        var c = Color.FromHex("#26384F").WithAlpha(0.85f);
        bool body = u > 0.3f && u < 0.7f && v > 0.46f && v < 0.76f;
        float sr = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.46f) * (v - 0.46f));
        bool shackle = v < 0.47f && sr < 0.16f && sr > 0.1f;
        bool hole = MathF.Abs(u - 0.5f) < 0.035f && v > 0.55f && v < 0.68f;
        return (body && !hole) || shackle ? Color.FromHex("#FFD45C") : c;
    }, "ui://lock");

    // Painted once; the padlock never changes.
    [SurvivesReset] private static UiTexture? lockTexture;
    [SurvivesReset] private static readonly UiTexture?[] chapterPictures = new UiTexture?[4];

    /// <summary>A chapter's picture: its sky, islands and a road, with stars for the fourth.</summary>
    public static UiTexture ChapterPicture(int chapter)
    {
        chapter = Math.Clamp(chapter, 0, 3);
        lock (chapterPictures)
        {
            if (chapterPictures[chapter] is { } done) return done;
            var (top, bottom) = LevelPictures.ChapterSky(chapter);
            var island = chapter switch { 0 => "#6CC36A", 1 => "#58A7C9", 2 => "#C8844E", _ => "#8C7BD8" };
            var isle = Color.FromHex(island);
            // Sixteen samples a pixel: nothing in here may allocate or parse (it once made 96 MB of garbage per picture).
            (float cx, float cy, float rx)[] islands = [(0.22f, 0.62f, 0.16f), (0.62f, 0.5f, 0.2f), (0.88f, 0.72f, 0.1f)];
            Color rockTop = Color.FromHex("#8A6B4E"), rockBottom = Color.FromHex("#5B4636"), road = Color.FromHex("#EDE3D0");
            var t = UiKit.Supersampled(260, 170, (u, v) =>
            {
                var c = Color.Lerp(top, bottom, v);
                if (chapter == 3)
                {
                    float s = MathF.Sin(u * 311f) * MathF.Sin(v * 173f);
                    if (s > 0.985f) c = Color.White;
                }
                // Three floating islands: a green (or sandy) top over a rocky underside.
                foreach (var (cx, cy, rx) in islands)
                {
                    float x = (u - cx) / rx;
                    if (MathF.Abs(x) >= 1) continue;
                    float topY = cy - 0.03f * (1 - x * x), under = cy + 0.16f * rx / 0.2f * MathF.Sqrt(1 - x * x);
                    if (v > topY && v < cy + 0.02f) c = isle;
                    else if (v >= cy + 0.02f && v < under) c = Color.Lerp(rockTop, rockBottom, (v - cy) / 0.2f);
                }
                // The road bridging them.
                float roadY = 0.5f + 0.08f * MathF.Sin(u * 6f + chapter);
                if (MathF.Abs(v - roadY) < 0.012f && u > 0.28f && u < 0.82f) c = road;
                return c;
            }, "ui://chapter/" + chapter);
            chapterPictures[chapter] = t;
            return t;
        }
    }

    [SurvivesReset] private static readonly UiTexture?[] scenePictures = new UiTexture?[14];

    /// <summary>
    /// The picture of a game scene (1 to 13): a round window on its sky with the sun or the moon,
    /// clouds, rain or snow as its weather has them.
    /// </summary>
    public static UiTexture ScenePicture(int scene)
    {
        scene = Math.Clamp(scene, 1, 13);
        lock (scenePictures)
        {
            if (scenePictures[scene] is { } done) return done;
            var look = SkyLooks.Get(Math.Clamp(Math.Min(scene, 12), 1, 13) - 1).Look.Clone();
            bool night = scene is >= 6 and <= 10 or 12;
            int weather = scene <= 10 ? (scene - 1) % 5 : -1;
            var t = UiKit.Supersampled(64, 64, (u, v) =>
            {
                float dx = u - 0.5f, dy = v - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                if (r > 0.48f) return Color.Clear;
                if (r > 0.44f) return Color.White;
                var c = Color.Lerp(look.SkyTop, look.SkyHorizon, v);
                if (scene == 11 && v > 0.62f + (u - 0.5f) * (u - 0.5f) * 0.8f) c = Color.Lerp(Color.FromHex("#3A7BD5"), Color.FromHex("#7BC86C"), MathF.Sin(u * 17f) * 0.5f + 0.5f);
                if (scene == 12 && MathF.Sin(u * 211f) * MathF.Sin(v * 157f) > 0.96f) c = Color.White;
                float sun = MathF.Sqrt((u - 0.36f) * (u - 0.36f) + (v - 0.36f) * (v - 0.36f));
                if (weather is 0 or 1 && sun < 0.13f) c = night ? Color.FromHex("#F2F4FF") : Color.FromHex("#FFD45C");
                if (night && weather is 0 or 1 && MathF.Sqrt((u - 0.41f) * (u - 0.41f) + (v - 0.32f) * (v - 0.32f)) < 0.11f) c = Color.Lerp(look.SkyTop, look.SkyHorizon, v);
                bool cloud = weather >= 1 && (MathF.Sqrt((u - 0.55f) * (u - 0.55f) + (v - 0.5f) * (v - 0.5f) * 2.2f) < 0.17f || MathF.Sqrt((u - 0.38f) * (u - 0.38f) + (v - 0.54f) * (v - 0.54f) * 2.5f) < 0.12f);
                if (cloud) c = weather >= 2 ? Color.FromHex("#B9C3CF") : Color.White;
                if (weather == 2 && v > 0.62f && ((int)(u * 22 + v * 8) % 3 == 0)) c = Color.FromHex("#8EC9FF");
                if (weather == 3 && v > 0.6f && MathF.Abs(u - 0.5f - (v - 0.6f) * 0.6f) < 0.03f) c = Color.FromHex("#FFE45C");
                if (weather == 4 && v > 0.6f && MathF.Sin(u * 60f) * MathF.Sin(v * 60f) > 0.8f) c = Color.White;
                return c;
            }, "ui://scene/" + scene);
            scenePictures[scene] = t;
            return t;
        }
    }
}
