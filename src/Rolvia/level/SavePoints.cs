using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// A save point of the level scene, placed and enabled by the map loader. Its activation and snapshot
/// behaviour comes with the save point subsystem; the map loader only sets the fields below.
/// </summary>
public class SavePoints : Component
{
    /// <summary>The map has this save point.</summary>
    public bool isEnable;
    /// <summary>Facing of the view when a life starts here.</summary>
    public GE.Direction direction;
    /// <summary>This save point's number, 1 to 10.</summary>
    public int csp;
}

/// <summary>Save point 1 (behaviour comes with the save point subsystem).</summary>
public sealed class SavePoint1 : SavePoints { }
/// <summary>Save point 2 (behaviour comes with the save point subsystem).</summary>
public sealed class SavePoint2 : SavePoints { }
/// <summary>Save point 3 (behaviour comes with the save point subsystem).</summary>
public sealed class SavePoint3 : SavePoints { }
/// <summary>Save point 4 (behaviour comes with the save point subsystem).</summary>
public sealed class SavePoint4 : SavePoints { }
/// <summary>Save point 5 (behaviour comes with the save point subsystem).</summary>
public sealed class SavePoint5 : SavePoints { }
/// <summary>Save point 6 (behaviour comes with the save point subsystem).</summary>
public sealed class SavePoint6 : SavePoints { }
/// <summary>Save point 7 (behaviour comes with the save point subsystem).</summary>
public sealed class SavePoint7 : SavePoints { }
/// <summary>Save point 8 (behaviour comes with the save point subsystem).</summary>
public sealed class SavePoint8 : SavePoints { }
/// <summary>Save point 9 (behaviour comes with the save point subsystem).</summary>
public sealed class SavePoint9 : SavePoints { }
/// <summary>Save point 10 (behaviour comes with the save point subsystem).</summary>
public sealed class SavePoint10 : SavePoints { }
