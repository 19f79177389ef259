namespace Kelnort.Rolvia;

public partial class SwitchLanguage
{
    /// <summary>The interface language now in use; the HUD names the balls in it.</summary>
    public static language currentLanguage;
}
