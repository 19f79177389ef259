namespace Kelnort.Rolvia;

/// <summary>
/// The touch rotate buttons' requests: set by the button when pressed, consumed and cleared by the
/// camera pivot. The on-screen turn buttons set them; keys and the gamepad turn the view directly.
/// </summary>
public partial class RightButtonFunction
{
    public static bool isClickClockwiseButton;
    public static bool isClickAnticlockwiseButton;
}
