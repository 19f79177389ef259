/*
 * Builds the level loading screen in one call and hands back, in Parts, the pieces that change
 * while a level loads; it keeps no state, so each call gives a separate screen whose picture and
 * name start empty for the caller to fill.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The level loading screen: the level's picture in a frame, its name, a tip line and the bar.</summary>
public static class LoadingPanel
{
    public sealed record Parts(UiComponent Root, UiLoader Picture, UiText Name, UiProgressBar Bar);

    public static Parts Build()
    {
        var (root, frame) = MenuLook.Root("LoadingUI");
        var bg = frame.AddChild(new UiImage("BG") { Size = new Vector2(1280, 720), Color = Color.FromHex("#12263F"), GradientBottom = Color.FromHex("#24507A"), Touchable = false });
        _ = bg;
        MenuLook.Card(frame, "PictureFrame", 330, 90, 620, 360, 1f);
        // Inset by 10 on each side of the 620 by 360 card, which leaves 600 by 340 and keeps a
        // border visible around the picture.
        var picture = frame.AddChild(new UiLoader("Loader_MapBG") { Position = new Vector2(340, 100), Size = new Vector2(600, 340), Fill = UiFill.Cover, CornerRadius = 14, Touchable = false });
        var name = MenuLook.Headline(frame, "Text_MapName", "", 36, 140, 478, 1000, 52);
        var loading = MenuLook.Headline(frame, "Text_Loading", MenuTexts.Loading, 20, 140, 534, 1000, 30);
        loading.Color = Color.White.WithAlpha(0.8f);
        var bar = frame.AddChild(UiKit.ProgressBar("LoadingBar", 100, 0, 720, 30, UiProgressTitle.Percent));
        bar.Position = new Vector2(280, 590);
        return new Parts(root, picture, name, bar);
    }
}
