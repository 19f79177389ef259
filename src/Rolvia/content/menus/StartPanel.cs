using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The first-start page: the game's name over the sky and a welcome card whose button starts the tutorial.</summary>
public static class StartPanel
{
    public const float W = 640, H = 320;

    public static UiComponent Build()
    {
        var (root, frame) = MenuLook.Root("StartUI");
        root.ArrowNavigation = true;
        MenuLook.Headline(frame, "Title", "Rolvia", 92, 340, 60, 600, 110);
        var win = frame.AddChild(UiKit.Window("Comp_Welcome", MenuTexts.WelcomeTitle, W, H, closeButton: false));
        win.Position = new Vector2((1280 - W) / 2, 220);
        var text = win.AddChild(UiKit.Paragraph("Text_Welcome", MenuTexts.WelcomeText, W - 100, 21, UiTheme.Default.Ink));
        text.Position = new Vector2(50, UiKit.HeaderHeight + 28);
        text.Align = UiAlign.Center;
        var ok = win.AddChild(UiKit.Button("Button_OK", MenuTexts.StartTutorial, UiButtonStyle.Primary, 320, 64));
        ok.Position = new Vector2((W - 320) / 2, H - 94);
        root.DefaultFocus = ok;
        // The first page a newcomer sees: its language can be changed before a word of it is read.
        MenuLook.LanguageButtons(frame, 640 + 160, 572, 150);
        return root;
    }
}
