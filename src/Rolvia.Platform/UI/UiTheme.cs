namespace Rolvia.Platform.UI;

public enum UiButtonStyle
{
    /// <summary>The main action of a window: warm sunflower yellow.</summary>
    Primary,
    /// <summary>Other actions: sky blue.</summary>
    Secondary,
    /// <summary>Confirmations and "go": grass green.</summary>
    Success,
    /// <summary>Destructive actions (give up, quit): coral.</summary>
    Danger,
    /// <summary>Quiet actions on a panel: pale blue with dark text.</summary>
    Ghost,
    /// <summary>A tab or a segmented choice: pale when off, blue when selected.</summary>
    Tab,
    /// <summary>A list entry: a white card that lights up on hover and selection.</summary>
    Item,
    /// <summary>No background of its own (pictures as buttons).</summary>
    Plain,
}

/// <summary>Face colours of one button style: body gradient, the darker lip below, text.</summary>
public readonly record struct UiButtonColors(Color Top, Color Bottom, Color Lip, Color Text);

/// <summary>
/// The look of every panel: a bright sky palette, white cards with soft rounded corners and a soft
/// shadow, chunky buttons with a lip that sinks when pressed. Widgets read it while drawing, so a
/// changed theme restyles everything shown.
/// </summary>
public sealed class UiTheme
{
    public static UiTheme Default { get; } = new();

    // Palette
    public Color Sky = Color.FromHex("#4FB3F6");
    public Color SkyDeep = Color.FromHex("#2D8EE6");
    public Color SkyPale = Color.FromHex("#E7F4FE");
    public Color Navy = Color.FromHex("#1D3557");
    public Color Ink = Color.FromHex("#26384F");
    public Color Muted = Color.FromHex("#6F819A");
    public Color Sun = Color.FromHex("#FFC53D");
    public Color SunDeep = Color.FromHex("#F29F05");
    public Color Grass = Color.FromHex("#5DCB6B");
    public Color GrassDeep = Color.FromHex("#34A853");
    public Color Coral = Color.FromHex("#FF7A6B");
    public Color CoralDeep = Color.FromHex("#E5533F");
    public Color White = Color.White;

    // Surfaces
    public Color PanelTop = Color.FromHex("#FFFFFF");
    public Color PanelBottom = Color.FromHex("#F1F7FD");
    public Color PanelBorder = Color.FromHex("#FFFFFFFF");
    public Color PanelShadow = new(0.06f, 0.17f, 0.32f, 0.30f);
    public Color HeaderTop = Color.FromHex("#5CC0FA");
    public Color HeaderBottom = Color.FromHex("#3A9CEB");
    public Color Track = Color.FromHex("#DCE9F5");
    public Color TrackBorder = Color.FromHex("#C8DAEC");
    public Color FieldFill = Color.FromHex("#F6FAFE");
    public Color FieldBorder = Color.FromHex("#BFD4EA");
    public Color ScrollBar = new(0.11f, 0.21f, 0.34f, 0.28f);
    public Color Focus = Color.FromHex("#FFB020");
    public Color Divider = Color.FromHex("#E1ECF7");

    // Shapes
    public float PanelRadius = 22;
    public float ButtonRadius = 14;
    public float FieldRadius = 10;
    public float ButtonLip = 4;

    // Text
    public float TitleSize = 30;
    public float BodySize = 20;
    public float ButtonTextSize = 22;
    public float SmallSize = 16;

    public UiButtonColors ButtonColors(UiButtonStyle style, bool selected) => style switch
    {
        UiButtonStyle.Primary => new(Color.FromHex("#FFD45C"), Color.FromHex("#FFB21F"), Color.FromHex("#D98A00"), Color.FromHex("#5A3A00")),
        UiButtonStyle.Secondary => new(Color.FromHex("#62C3FB"), Color.FromHex("#3197EE"), Color.FromHex("#1F74C4"), White),
        UiButtonStyle.Success => new(Color.FromHex("#74D880"), Color.FromHex("#43B556"), Color.FromHex("#2E8C3E"), White),
        UiButtonStyle.Danger => new(Color.FromHex("#FF8E7F"), Color.FromHex("#F2604D"), Color.FromHex("#C8412F"), White),
        UiButtonStyle.Tab when selected => new(Color.FromHex("#62C3FB"), Color.FromHex("#3197EE"), Color.FromHex("#1F74C4"), White),
        UiButtonStyle.Tab => new(Color.FromHex("#F2F8FE"), Color.FromHex("#E2EEF9"), Color.FromHex("#C7DAEE"), Ink),
        UiButtonStyle.Item when selected => new(Color.FromHex("#FFF6DB"), Color.FromHex("#FFEBB0"), Color.FromHex("#F2C14E"), Ink),
        UiButtonStyle.Item => new(Color.FromHex("#FFFFFF"), Color.FromHex("#F4F9FE"), Color.FromHex("#D3E3F3"), Ink),
        UiButtonStyle.Ghost => new(Color.FromHex("#EEF6FE"), Color.FromHex("#DDEBF8"), Color.FromHex("#C2D7EC"), Ink),
        _ => new(Color.Clear, Color.Clear, Color.Clear, Ink),
    };

    /// <summary>A lighter version of a colour for hover.</summary>
    public static Color Lighten(Color c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);
    public static Color Darken(Color c, float k) => new(c.r * (1 - k), c.g * (1 - k), c.b * (1 - k), c.a);
}
