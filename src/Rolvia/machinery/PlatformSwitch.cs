using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Switches its mobile-only object on when created.</summary>
public sealed class PlatformSwitch : Component
{
    public SceneObject? MobileON;
    protected override void Awake() => MobileON?.SetActive(true);
}
