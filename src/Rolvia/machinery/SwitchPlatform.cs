using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Sets the platform the input controllers serve when its object is created.</summary>
public sealed class SwitchPlatform : Component
{
    public Platform.platform targetPlatform = Platform.platform.Windows;
    protected override void Awake() => Platform.targetPlatform = targetPlatform;
}
