using System.Numerics;

namespace Kelnort.Rolvia;

/// <summary>Where the level's gravity goes; the physics world takes it from here.</summary>
internal static class LevelGravity
{
    /// <summary>The gravity the last loaded level asked for.</summary>
    public static Vector3 Current { get; private set; } = MapLoader.NormalGravity;

    public static void Apply(Vector3 gravity)
    {
        Current = gravity;
    }
}
