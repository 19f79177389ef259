using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The boot screen: the game's name and a ball over the sky, the bar that appears when loading starts, and the white cover it ends with.</summary>
public static class BootPanel
{
    public sealed record Parts(UiComponent Root, UiSlider Slider, UiImage White);

    public static Parts Build()
    {
        var (root, frame) = MenuLook.Root("Boot");
        var ball = frame.AddChild(new UiImage("Ball") { Texture = UiKit.BallTexture(Color.FromHex("#FFB21F"), "ui://boot-ball"), Touchable = false });
        ball.SetBounds(580, 150, 120, 120);
        MenuLook.Headline(frame, "Title", "Rolvia", 110, 290, 270, 700, 130);
        MenuLook.Headline(frame, "Tagline", MenuTexts.Tagline, 28, 240, 400, 800, 44);
        var hint = MenuLook.Headline(frame, "Text_PressAnyKey", MenuTexts.PressAnyKey, 22, 440, 560, 400, 36);
        hint.Color = Color.White.WithAlpha(0.85f);
        var slider = frame.AddChild(UiKit.Slider("Slider", 0, 1, 0, 520));
        slider.Position = new Vector2(380, 620);
        slider.Touchable = false;
        slider.Visible = false;
        var white = root.AddChild(new UiImage("WhiteImage") { Color = Color.White.WithAlpha(0f), Anchor = UiAnchor.Stretch, Touchable = false, Visible = false });
        white.SetBounds(0, 0, 1280, 720);
        return new Parts(root, slider, white);
    }
}
