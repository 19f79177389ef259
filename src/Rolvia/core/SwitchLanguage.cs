namespace Kelnort.Rolvia;

/// <summary>
/// The interface languages. Their numbers are stored with the settings: never renumber.
/// Nothing switches the language yet: it stays at English until the settings choose one.
/// </summary>
public partial class SwitchLanguage
{
    public enum language
    {
        English = 0,
        Chinese = 1,
    }
}
