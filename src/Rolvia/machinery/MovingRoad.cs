using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>A road that travels through way points; it does not move yet. The map loader sets the loop and speed.</summary>
public sealed class MovingRoad : Component
{
    /// <summary>Way point numbers of the loop, in travel order.</summary>
    public int[] wayPointsIndexTag = [];
    /// <summary>Travel speed, units per second.</summary>
    public float movingSpeed;
}
