namespace Kelnort.Rolvia;

/// <summary>
/// The touch rotate buttons' requests: set by the button when pressed, consumed and cleared by the
/// camera pivot. The button behaviour of the in-level UI utilities comes with the menus work.
/// </summary>
public partial class RightButtonFunction
{
    public static bool isClickClockwiseButton;
    public static bool isClickAnticlockwiseButton;
}
