using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The in-level HUD on "GamingUICanvas". Drawing comes with the HUD subsystem; for now the refresh
/// operations only count the requests, so callers' timing can be checked.
/// </summary>
public sealed class UIController : Component
{
    /// <summary>How many times <see cref="UIChangeTemperature"/> was asked for.</summary>
    public int temperatureRefreshes;

    /// <summary>Redraw the temperature display.</summary>
    public void UIChangeTemperature() => temperatureRefreshes++;
}
