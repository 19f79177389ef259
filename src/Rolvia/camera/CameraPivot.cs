using Rolvia.Platform;

namespace Kelnort.Rolvia;

public sealed partial class CameraPivot : Component
{
    /// <summary>The view direction; decides how the steering axes map onto the ground.</summary>
    public static GE.Direction cameraDirection = GE.Direction.North;
    /// <summary>A shake is requested or running.</summary>
    public static bool shakeSwitch;
}
