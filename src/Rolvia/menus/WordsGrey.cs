using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>Dims a page's texts while a sub-page is open over it, and brings them back.</summary>
public sealed class WordsGrey : Component
{
    public List<UiText> texts = new();
    public Color colorFull = UiTheme.Default.Ink;
    public Color colorHalf = UiTheme.Default.Ink.WithAlpha(0.45f);

    public void SetWordsGrey() { foreach (var t in texts) t.Color = colorHalf; }
    public void SetWordsBack() { foreach (var t in texts) t.Color = colorFull; }
}
