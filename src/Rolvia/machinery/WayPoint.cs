using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A way point marker of a moving road's loop; filled in by the map loader, read by the way-point registry.</summary>
public sealed class WayPoint : Component
{
    /// <summary>Way point number; moving roads refer to way points by it.</summary>
    public int index;
    /// <summary>Pause of a moving road on arrival here, in seconds; 0 or less means none.</summary>
    public float stayTime;
}
