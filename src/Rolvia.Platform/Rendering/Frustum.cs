/*
 * Turns a view-projection matrix into six planes facing inward and tests boxes against them by
 * centre and extents, one plane at a time.
 */
using System.Numerics;

namespace Rolvia.Platform.Rendering;

/// <summary>The six planes of a view volume, for skipping what a camera cannot see.</summary>
public readonly struct Frustum
{
    private readonly Vector4 p0, p1, p2, p3, p4, p5;

    /// <summary>Planes of a row-vector view-projection matrix with clip depth in [−1, 1].</summary>
    public Frustum(in Matrix4x4 m)
    {
        // With row vectors a clip coordinate is the point dotted with a column, so −w ≤ x becomes
        // c4 + c1 ≥ 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = Norm(c4 + c1); p1 = Norm(c4 - c1);
        p2 = Norm(c4 + c2); p3 = Norm(c4 - c2);
        p4 = Norm(c4 + c3); p5 = Norm(c4 - c3);
    }

    private static Vector4 Norm(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 0 ? p / l : p;
    }

    private static bool Outside(in Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        // The box's reach along the normal: extents (1, 2, 3) and normal (0, 1, 0) give 2.
        float r = Vector3.Dot(b.Extents, Vector3.Abs(n));
        return Vector3.Dot(n, b.Center) + p.W < -r;
    }

    /// <summary>
    /// Conservative: a box near a corner of the volume can pass while out of view, when no single
    /// plane has it wholly behind.
    /// </summary>
    public bool Intersects(in Bounds b) =>
        !(Outside(p0, b) || Outside(p1, b) || Outside(p2, b) || Outside(p3, b) || Outside(p4, b) || Outside(p5, b));

    private static bool Inside(in Vector4 p, in Bounds b)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        float r = Vector3.Dot(b.Extents, Vector3.Abs(n));
        return Vector3.Dot(n, b.Center) + p.W >= r;
    }

    /// <summary>Whether the whole box is inside the volume.</summary>
    public bool Encloses(in Bounds b) =>
        Inside(p0, b) && Inside(p1, b) && Inside(p2, b) && Inside(p3, b) && Inside(p4, b) && Inside(p5, b);

    /// <summary>
    /// A box of no size has zero reach, so a point exactly on a plane counts as inside.
    /// </summary>
    public bool Contains(Vector3 point) => Intersects(new Bounds(point, Vector3.Zero));
}
