using System.Numerics;

namespace Rolvia.Platform.Storage;

/// <summary>
/// A stored placement: position, rotation and scale, as map files, save points and ghosts keep them.
/// Stored in keyed files as ten floats (px, py, pz, rx, ry, rz, rw, sx, sy, sz).
/// </summary>
public readonly record struct TransformRecord(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>At the origin, unrotated, scale one.</summary>
    public static TransformRecord Identity => new(Vector3.Zero, Quaternion.Identity, Vector3.One);
}
