using System.Numerics;

namespace Kelnort.Rolvia;

/// <summary>The magnets' force law.</summary>
public static class Magnetism
{
    /// <summary>
    /// The pull on a body at <paramref name="targetPosition"/> toward a magnet at
    /// <paramref name="magnetPosition"/>: <paramref name="magnetBoost"/> × (1 − √(1 − u²)) with
    /// u = 1 − d / <paramref name="maxDistance"/>, a quarter circle from the full boost at the centre
    /// to 0 at the edge (about 0.134 of it halfway). The zero vector when both positions coincide; not a
    /// number beyond twice <paramref name="maxDistance"/>, which callers ignore.
    /// </summary>
    public static Vector3 MagneticForce(Vector3 magnetPosition, Vector3 targetPosition, float maxDistance, float magnetBoost)
    {
        var toMagnet = magnetPosition - targetPosition;
        float d = toMagnet.Length();
        float u = 1f - d / maxDistance;
        float a = MathF.Sqrt(1f - u * u);
        if (d == 0f) return Vector3.Zero;
        return toMagnet / d * ((1f - a) * magnetBoost);
    }
}
