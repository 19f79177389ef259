using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// One page of the settings canvas (data, audio, control, graphics): a window over the main page.
/// Opening it hides the main page's buttons; <see cref="OpenEventSys"/> closes it and gives them back.
/// Each page builds its own controls and redraws them from the settings store when it opens.
/// </summary>
public abstract class SettingsSubPage
{
    public const float Width = 820, Height = 600;

    protected static UiTheme T => UiTheme.Default;

    public UiComponent Page { get; }
    public UiComponent? MainPage { get; set; }
    public bool IsActive => Page.Visible;

    protected SettingsSubPage(string name, string title)
    {
        Page = UiKit.Window(name, title, Width, Height);
        Page.Position = new Vector2((1280 - Width) / 2, (720 - Height) / 2);
        Page.Anchor = UiAnchor.Center;
        Page.Visible = false;
        Page.FindDescendant("Button_Close")!.Click.Set(OpenEventSys);
    }

    public void Open()
    {
        Refresh();
        Page.Visible = true;
        if (MainPage != null) MainPage.Visible = false;
    }

    /// <summary>Closes the page and shows the main page again.</summary>
    public void OpenEventSys()
    {
        Closing();
        Page.Visible = false;
        if (MainPage != null) MainPage.Visible = true;
    }

    /// <summary>Redraws the controls from the settings store.</summary>
    public abstract void Refresh();

    protected virtual void Closing() { }

    /// <summary>Keys for the page while it is open; true when the page used Escape itself.</summary>
    public virtual bool HandleKeys() => false;

    // ---- building ----

    protected const float Left = 48, LabelWidth = 220;

    protected UiText Label(string name, string text, float y, float size = 21)
    {
        var l = Page.AddChild(UiKit.Label(name, text, size));
        l.Position = new Vector2(Left, y + 8);
        return l;
    }

    /// <summary>A row of choice buttons; the one of the current value shows as selected.</summary>
    protected UiButton[] Choices(string name, string[] titles, float x, float y, float width, Action<int> chosen)
    {
        var buttons = new UiButton[titles.Length];
        for (int i = 0; i < titles.Length; i++)
        {
            int k = i;
            var b = Page.AddChild(UiKit.Button($"{name}_{i}", titles[i], UiButtonStyle.Tab, width, 44));
            b.Position = new Vector2(x + i * (width + 8), y);
            b.TitleFontSize = 19;
            b.Click.Set(() => chosen(k));
            buttons[i] = b;
        }
        return buttons;
    }

    protected static void Select(UiButton[] buttons, int index)
    {
        for (int i = 0; i < buttons.Length; i++) buttons[i].Selected = i == index;
    }
}
