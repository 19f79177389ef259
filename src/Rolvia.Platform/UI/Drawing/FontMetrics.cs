namespace Rolvia.Platform.UI.Drawing;

/// <summary>Text measurement for layout. Sizes are in pixels; a font is named as registered in <see cref="UiFonts"/>.</summary>
public interface IFontMetrics
{
    /// <summary>Horizontal advance of one character.</summary>
    float Advance(string font, int codepoint, float size);
    /// <summary>Height of one line of text.</summary>
    float LineHeight(string font, float size);
}

/// <summary>
/// Measures text without any font file or window: proportional widths close to a humanist sans,
/// full-width for CJK. Lets headless tests lay out menus; the desktop host installs real metrics.
/// </summary>
public sealed class FallbackFontMetrics : IFontMetrics
{
    public static readonly FallbackFontMetrics Instance = new();

    public float Advance(string font, int cp, float size)
    {
        if (UiFonts.IsWide(cp)) return size;
        if (cp == ' ') return size * 0.26f;
        if ("iljI.,:;'!|".IndexOf((char)cp) >= 0) return size * 0.25f;
        if ("mwMW".IndexOf((char)cp) >= 0) return size * 0.8f;
        if (cp >= 'A' && cp <= 'Z') return size * 0.6f;
        if (cp >= '0' && cp <= '9') return size * 0.52f;
        return size * 0.5f;
    }

    public float LineHeight(string font, float size) => size * 1.3f;
}
