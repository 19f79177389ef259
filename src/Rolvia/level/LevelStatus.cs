namespace Kelnort.Rolvia;

/// <summary>
/// The level run's shared switches. Only the fields the ball, its controls and the camera read live
/// here so far; the run controller (lives, timer, deaths, pause) comes with the level work.
/// </summary>
public partial class LevelStatus
{
    /// <summary>The ball may be steered.</summary>
    public static bool canMove;
    /// <summary>The view may be turned.</summary>
    public static bool canCameraRotate;
    /// <summary>The pause menu may be opened; also gates the first/third-person switch.</summary>
    public static bool canGamePausing;
}
