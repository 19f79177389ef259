/*
 * Builds one wide trigger box below the course, carrying the tag and a FallDown component. It
 * measures the pieces in MapLoader.globalStaticList, so they must be placed before Build runs.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Death planes tagged "DeathBox" under the whole course, sized from the placed static pieces.</summary>
public static class DeathPlanes
{
    public const string Tag = "DeathBox";

    public static SceneObject Build()
    {
        // Starting bounds hold even for an empty list: the plane is then centred at (0, -25, 75)
        // and measures 700 × 4 × 850.
        float minY = 0f, minX = -50f, maxX = 50f, minZ = -50f, maxZ = 200f;
        foreach (var o in MapLoader.globalStaticList)
        {
            if (!SceneObject.IsAlive(o)) continue;
            var p = o.Transform.Position;
            minY = MathF.Min(minY, p.Y); minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        var plane = new SceneObject("DeathPlane") { Tag = Tag };
        plane.Transform.Position = new Vector3((minX + maxX) / 2, minY - 25f, (minZ + maxZ) / 2);
        plane.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(maxX - minX + 600f, 4f, maxZ - minZ + 600f) });
        plane.AddComponent<FallDown>();
        return plane;
    }
}
