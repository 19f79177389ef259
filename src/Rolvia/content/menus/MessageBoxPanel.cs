using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The message box: a window with a title, a wrapped text and one or two buttons; inactive until called.</summary>
public static class MessageBoxPanel
{
    public const float W = 560, H = 300;

    /// <summary>
    /// The box's object with its <see cref="Messager"/>: the first button ("Button_YesExit") runs
    /// <paramref name="action"/> (or goes back when null), the second goes back.
    /// </summary>
    public static Messager Build(string name, Action<Messager>? action = null)
    {
        var (root, frame) = MenuLook.Root(name);
        root.ArrowNavigation = true;
        var shade = frame.AddChild(new UiImage("Shade") { Size = new Vector2(1280, 720), Color = new Color(0.02f, 0.05f, 0.1f, 0.45f) });
        _ = shade;
        var win = frame.AddChild(UiKit.Window("Comp_Message", "", W, H, closeButton: false));
        win.Position = new Vector2((1280 - W) / 2, (720 - H) / 2);
        var title = win.GetChild<UiText>("title")!;
        var content = MenuLook.Text(win, "Text_Content", "", 21, 40, UiKit.HeaderHeight + 20, W - 80, 120, UiTheme.Default.Ink, UiAlign.Center);
        content.AutoSize = UiAutoSize.None;
        var yes = win.AddChild(UiKit.Button("Button_YesExit", "", UiButtonStyle.Primary, 220, 58));
        yes.Position = new Vector2(W / 2 - 232, H - 86);
        var no = win.AddChild(UiKit.Button("Button_Back", "", UiButtonStyle.Ghost, 220, 58));
        no.Position = new Vector2(W / 2 + 12, H - 86);
        root.DefaultFocus = no;

        var o = new SceneObject(name);
        o.AddComponent(new UiPanel { Ui = root }).SortingOrder = 40;
        var box = o.AddComponent(new Messager { titleText = title, contentText = content, buttonText = yes, secondaryButtonText = no });
        yes.Click.Set(() => { if (action != null) action(box); else box.BackToLastCanvas(); });
        no.Click.Set(box.BackToLastCanvas);
        o.SetActive(false);
        return box;
    }

    /// <summary>Puts the first button in the middle when the second is hidden, beside it otherwise.</summary>
    public static void Arrange(Messager box)
    {
        if (box.buttonText == null || box.secondaryButtonText == null) return;
        bool two = box.secondaryButtonText.Visible;
        box.buttonText.X = two ? W / 2 - 232 : (W - box.buttonText.Width) / 2;
    }
}
