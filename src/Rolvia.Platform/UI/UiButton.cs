/*
 * Provides a push button built as a component with two children of its own, an icon and a title,
 * which LayoutContent places by hand when the text, icon or size changes. A click reaches
 * OnClicked, which updates Selected according to Mode and then turns the page of the linked
 * controller. The controller's Changed event comes back to the buttons linked to it, which keeps a
 * group of tabs in step. Draw paints a raised face over a lip, using the hover and press targets
 * held by the stage.
 */
using System.Numerics;
using Rolvia.Platform.UI.Drawing;

namespace Rolvia.Platform.UI;

public enum UiButtonMode
{
    /// <summary>Clicks; no state.</summary>
    Common,
    /// <summary>Toggles <see cref="UiButton.Selected"/> on each click.</summary>
    Check,
    /// <summary>Becomes selected on click and stays so.</summary>
    Radio,
}

/// <summary>
/// A clickable component with a title and an icon. A greyed or untouchable button takes no clicks.
/// Linked to a controller page, it selects that page when clicked and shows as selected while the
/// page is on (tabs, quality choices, play modes).
/// </summary>
public class UiButton : UiComponent
{
    private readonly UiText title;
    private readonly UiLoader icon;
    private bool selected;
    private UiController? linked;
    private int linkedPage;

    public UiButton(string name = "", string title = "", UiButtonStyle style = UiButtonStyle.Secondary) : base(name)
    {
        // Set before the first layout, because LayoutContent takes the lip height from the style.
        Style = style;
        this.title = new UiText("title")
        {
            AutoSize = UiAutoSize.Shrink, Align = UiAlign.Center, VerticalAlign = UiVerticalAlign.Middle,
            FontSize = UiTheme.Default.ButtonTextSize, Bold = true,
        };
        icon = new UiLoader("icon") { Touchable = false, Visible = false };
        // Children are drawn in the order they are added, so the title lies over the icon.
        AddChild(icon);
        AddChild(this.title);
        Title = title;
        Size = new Vector2(200, 56);
    }

    public UiButtonStyle Style { get; set; }
    public UiButtonMode Mode { get; set; }
    public string Title { get => title.Text; set { title.Text = value; LayoutContent(); } }
    public UiText TitleText => title;
    public UiLoader IconLoader => icon;
    /// <summary>The icon sits centred above the title instead of beside it (cards in a row).</summary>
    public bool IconAbove { get; set { field = value; LayoutContent(); } }
    /// <summary>Overrides the style's text colour.</summary>
    public Color? TitleColor { get; set; }
    public float TitleFontSize { get => title.FontSize; set => title.FontSize = value; }

    public UiTexture? Icon
    {
        get => icon.Texture;
        // Visible has to be updated before LayoutContent, which gives no room to a hidden icon.
        set { icon.Texture = value; icon.Visible = value != null; LayoutContent(); }
    }

    public string? IconUrl
    {
        get => icon.Url;
        set { icon.Url = value; icon.Visible = icon.Texture != null; LayoutContent(); }
    }

    /// <summary>Raised when <see cref="Selected"/> changes (check and radio buttons).</summary>
    public UiEvent<UiButton> Changed { get; } = new();

    public bool Selected
    {
        get => selected;
        set
        {
            // Stopping on an equal value also ends the round trip through a linked controller,
            // whose handler sets Selected again on the button just clicked.
            if (selected == value) return;
            selected = value;
            Changed.Invoke(this);
        }
    }

    /// <summary>Clicking selects <paramref name="page"/> of <paramref name="controller"/>; selected while it is on.</summary>
    public void LinkTo(UiController controller, int page)
    {
        linked = controller;
        linkedPage = page;
        Mode = UiButtonMode.Radio;
        // Writes the field rather than the property, so linking a button to the current page does
        // not raise Changed.
        selected = controller.SelectedIndex == page;
        controller.Changed.Add(c => Selected = c.SelectedIndex == linkedPage);
    }

    public override bool Focusable => true;
    /// <summary>
    /// Lets the hit test return the button for a point inside it that no child takes, although the
    /// button is not Opaque.
    /// </summary>
    protected internal override bool IsClickTarget => true;

    public bool IsOver => Stage?.HoverTarget == this;
    /// <summary>
    /// Requires the pointer to be over the button too, so a pressed button rises when the pointer
    /// leaves it. Without a stage both properties are false.
    /// </summary>
    public bool IsDown => Stage?.PressTarget == this && IsOver;

    protected internal override void OnClicked(UiPointerEvent e)
    {
        // With two tabs on page 0, clicking the second sets its Selected to true, then sets the
        // controller to page 1; the controller's handlers then clear the first tab and leave the
        // second as it is.
        if (Mode == UiButtonMode.Check) Selected = !Selected;
        else if (Mode == UiButtonMode.Radio) Selected = true;
        if (linked != null) linked.SelectedIndex = linkedPage;
    }

    /// <summary>
    /// Half the lip is also how far Draw lowers the face, so the label stays put on it.
    /// </summary>
    protected override Vector2 ContentShift => IsDown && Style != UiButtonStyle.Plain ? new Vector2(0, UiTheme.Default.ButtonLip * 0.5f) : Vector2.Zero;

    protected override void OnSizeChanged(Vector2 oldSize, Vector2 newSize)
    {
        // The base call moves the children by their anchors; LayoutContent then overrides the
        // result for the title and icon only, so children added by callers keep their anchored
        // places.
        base.OnSizeChanged(oldSize, newSize);
        LayoutContent();
    }

    private void LayoutContent()
    {
        // A size change during the base constructor would arrive here before the title exists.
        if (title == null) return;
        float lip = Style == UiButtonStyle.Plain ? 0 : UiTheme.Default.ButtonLip;
        float h = Height - lip;
        bool hasIcon = icon.Visible && icon.Texture != null;
        bool hasTitle = title.Text.Length > 0;
        float iconSize = Math.Min(h * 0.62f, Width * 0.8f);
        if (hasIcon && hasTitle && IconAbove)
        {
            iconSize = Math.Min(h * 0.48f, Width * 0.7f);
            icon.SetBounds((Width - iconSize) / 2, h * 0.1f, iconSize, iconSize);
            // The title's height leaves 6 pixels free above the lip: h * 0.1 + iconSize + 4 plus h
            // * 0.9 - iconSize - 10 is h - 6.
            title.SetBounds(8, h * 0.1f + iconSize + 4, Math.Max(1, Width - 16), Math.Max(1, h * 0.9f - iconSize - 10));
            return;
        }
        if (hasIcon && hasTitle)
        {
            icon.SetBounds(14, (h - iconSize) / 2, iconSize, iconSize);
            // The 34 is the left margin 14, the gap 6 and a right margin 14. A Plain button of 200
            // by 56 has an icon of 34.72, so its title runs from 54.72 to 186.
            title.SetBounds(14 + iconSize + 6, 0, Math.Max(1, Width - iconSize - 34), h);
        }
        else if (hasIcon)
        {
            icon.SetBounds((Width - iconSize) / 2, (h - iconSize) / 2, iconSize, iconSize);
        }
        if (!hasIcon || !hasTitle) title.SetBounds(12, 0, Math.Max(1, Width - 24), h);
    }

    protected internal override void Draw(UiDrawContext ctx, in UiXform xf, float alpha)
    {
        var th = ctx.Theme;
        var colors = th.ButtonColors(Style, selected);
        // Set before the Plain exit and before DrawTree reaches the children, so the title is
        // drawn in this frame's colour.
        title.Color = TitleColor ?? colors.Text;
        if (Style == UiButtonStyle.Plain) return;
        bool over = IsOver && IsInteractive, down = IsDown;
        // Radii, blur and ring widths go to the draw list in screen pixels, so they are scaled
        // here; rectangles are scaled by xf.
        float s = xf.Scale.Y;
        float lip = th.ButtonLip;
        float radius = th.ButtonRadius;
        var top = colors.Top; var bottom = colors.Bottom;
        if (over && !down) { top = UiTheme.Lighten(top, 0.18f); bottom = UiTheme.Lighten(bottom, 0.12f); }
        if (down) { top = UiTheme.Darken(top, 0.06f); bottom = UiTheme.Darken(bottom, 0.04f); }

        var full = xf.Apply(new UiRect(0, 0, Width, Height));
        // A soft contact shadow under the whole button, then the lip, then the face.
        ctx.List.Shadow(full.Offset(new Vector2(0, 2 * s)), radius * s, 6 * s, ctx.Tint(th.PanelShadow.WithAlpha(0.18f), alpha));
        // The face keeps its height and moves down, so the visible lip shrinks from its full
        // height to half while pressed.
        float faceTop = down ? lip * 0.5f : 0;
        float faceH = Height - lip;
        ctx.List.Rect(xf.Apply(new UiRect(0, faceTop, Width, Height - faceTop)), ctx.Tint(colors.Lip, alpha), ctx.Tint(colors.Lip, alpha), radius * s);
        var face = xf.Apply(new UiRect(0, faceTop, Width, faceH));
        ctx.List.Rect(face, ctx.Tint(top, alpha), ctx.Tint(bottom, alpha), radius * s);
        // Glossy highlight on the upper half.
        var gloss = xf.Apply(new UiRect(4, faceTop + 3, Width - 8, faceH * 0.42f));
        ctx.List.Rect(gloss, ctx.Tint(Color.White.WithAlpha(0.30f), alpha), ctx.Tint(Color.White.WithAlpha(0.04f), alpha), (radius - 3) * s);
        if (ctx.Focused == this)
            ctx.List.Rect(full.Inflate(3 * s), Color.Clear, Color.Clear, (radius + 3) * s, 3 * s, ctx.Tint(th.Focus, alpha));
    }
}
