using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The language chooser: when its object wakes, the interface language becomes its
/// <see cref="selectedLanguage"/>. Texts switch when their screen is built or their switcher starts,
/// so a change shows from the next scene on; a scene without a chooser keeps the language it found.
/// The boot scene's chooser takes the language the player chose last time (kept in the settings file).
/// </summary>
public partial class SwitchLanguage : Component
{
    public language selectedLanguage;

    protected override void Awake() => currentLanguage = selectedLanguage;

    /// <summary>The language the player chose last, English when none was kept (or the entry is not one).</summary>
    public static language Remembered()
    {
        int n = SaveData.Read(SaveData.LanguageKey, (int)language.English, SaveData.Settings);
        return Enum.IsDefined(typeof(language), n) ? (language)n : language.English;
    }

    /// <summary>Makes <paramref name="lang"/> the interface language and keeps it for the next launch.</summary>
    public static void Choose(language lang)
    {
        currentLanguage = lang;
        SaveData.Write(SaveData.LanguageKey, (int)lang, SaveData.Settings);
    }

    /// <summary>The other of the two languages.</summary>
    public static language Other(language lang) => lang == language.Chinese ? language.English : language.Chinese;
}
