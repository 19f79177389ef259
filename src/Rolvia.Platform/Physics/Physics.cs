using System.Numerics;

namespace Rolvia.Platform.Physics;

/// <summary>
/// The physics world of the current engine, for game code: gravity, queries and ignore rules.
/// Uses <see cref="PhysicsWorld.Install"/>, so the world exists as soon as anything asks for it.
/// </summary>
public static class Physics
{
    public const int AllLayers = PhysicsWorld.AllLayers;

    public static PhysicsWorld World => PhysicsWorld.Install(Engine.Current);

    /// <summary>World gravity; setting it wakes sleeping bodies. Default (0, -9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Every collider overlapping the sphere (a new array; see the list overload to reuse one).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        World.OverlapSphere(position, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true) =>
        World.OverlapSphere(position, radius, results, layerMask, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = true, Func<Collider, bool>? filter = null) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers, filter);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = true, Func<Collider, bool>? filter = null) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, includeTriggers, filter);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers, bool includeTriggers = true, Func<Collider, bool>? filter = null) =>
        World.Linecast(start, end, out hit, layerMask, includeTriggers, filter);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = AllLayers, bool includeTriggers = true, Func<Collider, bool>? filter = null) =>
        World.Linecast(start, end, out _, layerMask, includeTriggers, filter);

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);
    public static bool GetIgnoreCollision(Collider a, Collider b) => World.GetIgnoreCollision(a, b);
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);
}
