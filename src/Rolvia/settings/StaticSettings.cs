using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The player's settings while the game runs. Until the settings store loads them from
/// "PersonalData/Settings.bdt" these hold the shipped defaults, so the keyboard works from the first frame.
/// </summary>
public static partial class StaticSettings
{
    public static KeyCode upKey = KeyCode.UpArrow;
    public static KeyCode downKey = KeyCode.DownArrow;
    public static KeyCode leftKey = KeyCode.LeftArrow;
    public static KeyCode rightKey = KeyCode.RightArrow;
    /// <summary>Turns the view clockwise by a quarter turn.</summary>
    public static KeyCode turnLeftKey = KeyCode.A;
    /// <summary>Turns the view anticlockwise by a quarter turn.</summary>
    public static KeyCode turnRightKey = KeyCode.D;
    /// <summary>Held to raise the camera for an overview.</summary>
    public static KeyCode overLookKey = KeyCode.Space;

    /// <summary>The selected mobile control scheme; the gyroscope initialises only when it is 2. Nothing loads it.</summary>
    public static int mobileControllerSelect;
    /// <summary>Mirrored touch controls. Nothing loads it.</summary>
    public static bool isFlip;
}
