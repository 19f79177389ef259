namespace Kelnort.Rolvia;

/// <summary>
/// The interface languages. Their numbers are stored with the settings: never renumber.
/// The language switcher itself (and its current language) comes with the settings work.
/// </summary>
public partial class SwitchLanguage
{
    public enum language
    {
        English = 0,
        Chinese = 1,
    }
}
