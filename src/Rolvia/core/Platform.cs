namespace Kelnort.Rolvia;

/// <summary>The target platform of the build; values below 2 are desktop.</summary>
public static class Platform
{
    public enum platform
    {
        macOS = 0,
        Windows = 1,
        iOS = 2,
        Android = 3,
    }

    /// <summary>Set by the platform switch when it wakes; a desktop build never claims a phone.</summary>
    public static platform targetPlatform = DesktopDefault;

    /// <summary>What a desktop build claims before anything sets the platform.</summary>
    public static platform DesktopDefault => OperatingSystem.IsMacOS() ? platform.macOS : platform.Windows;

    public static bool IsDesktop => targetPlatform < platform.iOS;
}
