using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A sign with text from the map; the text is not drawn yet. The map loader sets the three values.</summary>
public sealed class CustomText : Component
{
    public string textContent = "";
    public float textSize;
    public Color textColor = Color.White;
}
