using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The look of the in-level HUD: a title strip with time and score, the life row, and the ball's card.</summary>
public static class LevelHud
{
    private static readonly Color Panel = new(0.05f, 0.08f, 0.14f, 0.55f);
    private static readonly Color Ink = Color.White;

    // Drawn once per process; the picture never changes.
    [SurvivesReset] private static UiTexture? heart;

    private static UiTexture Heart => heart ??= UiKit.Supersampled(32, 32, (u, v) =>
    {
        float x = (u - 0.5f) * 2.4f, y = (0.45f - v) * 2.4f;
        float a = x * x + y * y - 1f;
        bool inside = a * a * a - x * x * y * y * y <= 0f;
        return inside ? new Color(1f, 0.32f, 0.36f) : new Color(1f, 0.32f, 0.36f, 0f);
    }, "LifeIcon");

    [SurvivesReset] // generated picture, the same every time it is made
    private static UiTexture? keyIcon;

    /// <summary>A golden key lying flat: ring on the left, shaft and teeth to the right.</summary>
    private static UiTexture KeyIcon => keyIcon ??= UiKit.Supersampled(48, 28, (u, v) =>
    {
        float x = u * 48f, y = v * 28f;
        float dx = x - 11f, dy = y - 14f, r = MathF.Sqrt(dx * dx + dy * dy);
        bool ring = r <= 9.5f && r >= 4.5f;
        bool shaft = x >= 19f && x <= 46f && y >= 11.5f && y <= 16.5f;
        bool teeth = (x >= 34f && x <= 38f || x >= 41f && x <= 45f) && y > 16.5f && y <= 23f;
        var gold = new Color(1f, 0.8f, 0.3f);
        return ring || shaft || teeth ? gold : gold.WithAlpha(0f);
    }, "KeyIcon");

    /// <summary>The key row's icons, hidden until a key is held, from (<paramref name="x"/>, <paramref name="y"/>) rightward.</summary>
    public static UiNode?[] AddKeyRow(UiComponent root, float x, float y)
    {
        var icons = new UiNode?[DoorKeys.MaxKeys];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = root.AddChild(new UiImage("Key" + (i + 1)) { Texture = KeyIcon, Touchable = false, Visible = false });
            icon.SetBounds(x + i * 40, y, 36, 22);
            icons[i] = icon;
        }
        return icons;
    }

    public static UIController Build()
    {
        var o = new SceneObject(UIController.ObjectName);
        var root = new UiComponent(UIController.ObjectName) { Size = new Vector2(1280, 720), Touchable = false };

        var strip = root.AddChild(new UiImage("TitleStrip") { Color = Panel, CornerRadius = 12, Touchable = false });
        strip.SetBounds(16, 14, 430, 112);
        var title = root.AddChild(new UiText("MapName") { FontSize = 20, Color = Ink, Bold = true, Touchable = false, AutoSize = UiAutoSize.None, SingleLine = true });
        title.SetBounds(30, 20, 410, 28);
        var time = root.AddChild(new UiText("Time", "00:00:00") { FontSize = 30, Color = Ink, Bold = true, Touchable = false });
        time.SetBounds(30, 50, 180, 38);
        var scoreIcon = root.AddChild(new UiImage("ScoreIcon") { Texture = UiKit.StarTexture(1f), Touchable = false });
        scoreIcon.SetBounds(230, 56, 26, 26);
        var score = root.AddChild(new UiText("Score", "1000") { FontSize = 30, Color = new Color(1f, 0.88f, 0.45f), Bold = true, Touchable = false });
        score.SetBounds(262, 50, 170, 38);

        var lives = root.AddChild(new UiComponent("LifeList") { Touchable = false });
        lives.SetBounds(30, 92, 300, 26);
        for (int i = 0; i < 10; i++)
        {
            var icon = lives.AddChild(new UiImage((i + 1).ToString()) { Texture = Heart, Touchable = false });
            icon.SetBounds(i * 28, 0, 24, 24);
        }

        // The keys the ball carries, under the title strip; an icon shows for each.
        var keyIcons = AddKeyRow(root, 24, 132);

        var card = root.AddChild(new UiImage("BallCard") { Color = Panel, CornerRadius = 12, Touchable = false, Anchor = UiAnchor.BottomLeft });
        card.SetBounds(16, 720 - 136, 380, 120);
        var ballImage = root.AddChild(new UiImage("BallImage") { Touchable = false, Anchor = UiAnchor.BottomLeft });
        ballImage.SetBounds(30, 720 - 124, 64, 64);
        var ballText = root.AddChild(new UiText("BallName") { FontSize = 18, Color = Ink, Bold = true, Touchable = false, Anchor = UiAnchor.BottomLeft });
        ballText.SetBounds(26, 720 - 54, 120, 26);
        var durText = root.AddChild(new UiText("DurabilityText", "100/") { FontSize = 22, Color = Ink, Bold = true, Touchable = false, Anchor = UiAnchor.BottomLeft });
        // Right-aligned against the "100", so "92/100" reads as one figure whatever the width of the number.
        durText.AutoSize = UiAutoSize.None;
        durText.Align = UiAlign.Right;
        durText.SetBounds(86, 720 - 126, 80, 28);
        var hundred = root.AddChild(new UiText("DurabilityMax", "100") { FontSize = 16, Color = new Color(1, 1, 1, 0.7f), Touchable = false, Anchor = UiAnchor.BottomLeft });
        hundred.SetBounds(168, 720 - 121, 60, 22);
        var wet = root.AddChild(new UiSlider("WetDurability") { Min = 0, Max = 1, Value = 1, Touchable = false, Anchor = UiAnchor.BottomLeft });
        wet.SetBounds(110, 720 - 94, 270, 18);
        var dur = root.AddChild(new UiSlider("Durability") { Min = 0, Max = 1, Value = 1, Touchable = false, Anchor = UiAnchor.BottomLeft });
        dur.SetBounds(110, 720 - 94, 270, 18);
        var tempLabel = root.AddChild(new UiText("TemperatureLabel", "°C") { FontSize = 16, Color = Ink, Touchable = false, Anchor = UiAnchor.BottomLeft });
        tempLabel.SetBounds(150, 720 - 64, 30, 22);
        var temp = root.AddChild(new UiSlider("Temperature") { Min = -20, Max = 220, Value = 25, Touchable = false, Anchor = UiAnchor.BottomLeft });
        temp.SetBounds(180, 720 - 62, 200, 14);

        var sprites = new UiTexture?[7];
        for (int i = 0; i < 7; i++) sprites[i] = ballSprites[i] ??= UiKit.BallTexture(BallLooks.Signature((GE.BallType)i), BallTemplates.Names[i]);

        // The flashes: soft full-screen washes behind the HUD's cards, invisible until raised.
        UiImage Flash(string name, Color tint)
        {
            var img = root.AddChild(new UiImage(name) { Color = Color.White.WithAlpha(0f), Touchable = false, Anchor = UiAnchor.Stretch, Texture = Vignette(tint, name) });
            img.SetBounds(0, 0, 1280, 720);
            root.RemoveChild(img);
            root.AddChildAt(img, 0);
            return img;
        }
        new SceneObject("FlashLife", o.Transform).AddComponent(new GetLifeOrSth { thingsType = GetLifeOrSth.GetThingsType.lifeBall, image = Flash("GetLife", new Color(1f, 0.45f, 0.55f)) });
        new SceneObject("FlashHealth", o.Transform).AddComponent(new GetLifeOrSth { thingsType = GetLifeOrSth.GetThingsType.healthBall, image = Flash("GetHealth", new Color(0.4f, 1f, 0.55f)) });
        new SceneObject("FlashKey", o.Transform).AddComponent(new GetLifeOrSth { thingsType = GetLifeOrSth.GetThingsType.key, image = Flash("GetKey", new Color(0.5f, 0.8f, 1f)) });
        new SceneObject("FlashScore", o.Transform).AddComponent(new GetScore { image = Flash("GetScore", new Color(1f, 0.85f, 0.3f)) });
        new SceneObject("FlashDamaged", o.Transform).AddComponent(new Damaged { image = Flash("Damaged", new Color(1f, 0.15f, 0.1f)) });

        new SceneObject("KeyRow", o.Transform).AddComponent(new ShowKeys { keys = keyIcons });
        o.AddComponent(new UiPanel { Ui = root });
        return o.AddComponent(new UIController
        {
            mapName = title, timeText = time, scoreText = score, lifeList = lives,
            currentBallImage = ballImage, currentBallText = ballText, currentDurabilityText = durText,
            currentDurabilitySlider = dur, currentWetDurabilitySlider = wet, temperatureSlider = temp, sprites = sprites,
        });
    }

    // The HUD is built again at every lost life. Its pictures come from fixed colours, so each is made
    // once per process: a new one each time was painted again, uploaded again in the reload's frame,
    // and kept by the window until the game closed.
    [SurvivesReset] private static readonly UiTexture?[] ballSprites = new UiTexture?[7];
    [SurvivesReset] private static readonly Dictionary<string, UiTexture> washes = new(StringComparer.Ordinal);
    [SurvivesReset] private static readonly UiTexture?[] sideFades = new UiTexture?[2];

    /// <summary>A screen-edge glow of <paramref name="tint"/>, clear in the middle (one per name).</summary>
    private static UiTexture Vignette(Color tint, string name)
    {
        if (washes.TryGetValue(name, out var made)) return made;
        return washes[name] = UiKit.Supersampled(128, 72, (u, v) =>
        {
            float dx = (u - 0.5f) * 2f, dy = (v - 0.5f) * 2f;
            float edge = Math.Clamp((MathF.Sqrt(dx * dx * 0.8f + dy * dy * 0.8f) - 0.55f) / 0.6f, 0f, 1f);
            return tint.WithAlpha(edge * edge * 0.85f);
        }, name);
    }

    /// <summary>Soft dark edges left and right that frame the view while playing: a sideways fade, no hard strip.</summary>
    public static UiComponent ScreenSides()
    {
        var root = new UiComponent("ScreenSideColor") { Size = new Vector2(1280, 720), Touchable = false };
        var left = root.AddChild(new UiImage("Left") { Texture = SideFade(true), Touchable = false, Anchor = UiAnchor.StretchY | UiAnchor.Left });
        left.SetBounds(0, 0, 72, 720);
        var right = root.AddChild(new UiImage("Right") { Texture = SideFade(false), Touchable = false, Anchor = UiAnchor.StretchY | UiAnchor.Right });
        right.SetBounds(1280 - 72, 0, 72, 720);
        return root;
    }

    private static UiTexture SideFade(bool left) => sideFades[left ? 0 : 1] ??= UiKit.Supersampled(32, 4, (u, _) =>
    {
        float t = left ? 1f - u : u;
        return new Color(0f, 0f, 0f, 0.16f * t * t * t);
    }, left ? "ScreenSideLeft" : "ScreenSideRight");

    /// <summary>The ball icon of the score panel's life row, one for every icon of it and every build of the panel.</summary>
    public static UiTexture LifeBall => lifeBall ??= UiKit.BallTexture(new Color(1f, 0.35f, 0.4f), "Life");
    [SurvivesReset] private static UiTexture? lifeBall;
}
