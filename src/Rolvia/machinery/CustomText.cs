using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A sign whose text, size and colour come from the map: "\n" in the text breaks the line, the font size is ten times the map's size.</summary>
public sealed class CustomText : Component
{
    /// <summary>The first text label among the sign's children, taken at start-up.</summary>
    public SignLabel? text;
    public string textContent = "";
    public float textSize;
    public Color textColor = Color.White;

    protected override void Start()
    {
        text = GetComponentInChildren<SignLabel>(includeInactive: true);
        RefreshText();
    }

    public void RefreshText()
    {
        if (text == null) return;
        text.Text = textContent.Replace("\\n", "\n", StringComparison.Ordinal);
        text.FontSize = (int)(textSize * 10f);
        text.Color = textColor;
    }
}
