using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// Gives a label its text in one language: when it starts, if <see cref="selectLanguage"/> is the
/// current language, <see cref="targetText"/> replaces the label's text; otherwise the label keeps
/// the text it was built with. It acts once, so a later change of language leaves the label alone.
/// </summary>
public sealed class LanguageChangeText : Component
{
    public SwitchLanguage.language selectLanguage;
    public string targetText = "";
    /// <summary>The text label this switcher serves (a panel's labels share their panel's object).</summary>
    public UiText? label;

    protected override void Start()
    {
        if (selectLanguage == SwitchLanguage.currentLanguage && label != null) label.Text = targetText;
    }
}
