using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The camera buttons of the touch layout. The turn buttons leave a request that the camera pivot
/// carries out once and clears; the overview button toggles the input controller's camera rise.
/// </summary>
public partial class RightButtonFunction : Component
{
    public static bool isClickClockwiseButton;
    public static bool isClickAnticlockwiseButton;

    public void GlobalButton() => GameInputController.isCameraRise = !GameInputController.isCameraRise;
    public void ClockwiseButton() => isClickClockwiseButton = true;
    public void AnticlockwiseButton() => isClickAnticlockwiseButton = true;
}
