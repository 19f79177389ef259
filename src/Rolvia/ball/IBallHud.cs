namespace Kelnort.Rolvia;

/// <summary>
/// The HUD refreshes the ball switch asks for. The in-level HUD on "GamingUICanvas" implements it;
/// a scene without a HUD (the sandbox, tests) simply has none and the switch skips the refresh.
/// </summary>
public interface IBallHud
{
    void UIChangeBall();
    void UIChangeDurability();
}
