using System.Numerics;

namespace Kelnort.Rolvia;

/// <summary>
/// A place on a course: a point on the rolling surface and the heading there, as a yaw in degrees
/// about the up axis (0 looks along +Z, 90 along +X). Pieces are laid end to end by placing each at the
/// exit frame of the one before.
/// </summary>
public readonly record struct PieceFrame(Vector3 Position, float Yaw)
{
    public static PieceFrame Origin => new(Vector3.Zero, 0f);

    public Vector3 Forward => Heading(Yaw);
    /// <summary>The horizontal right-hand side of the heading.</summary>
    public Vector3 Right => Heading(Yaw + 90f);
    public Quaternion Rotation => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * (MathF.PI / 180f));

    /// <summary>The unit heading of a yaw; exact for multiples of 90 degrees so pieces meet exactly.</summary>
    public static Vector3 Heading(float yaw)
    {
        float w = Wrap(yaw);
        if (w == 0f) return Vector3.UnitZ;
        if (w == 90f) return Vector3.UnitX;
        if (w == 180f) return -Vector3.UnitZ;
        if (w == 270f) return -Vector3.UnitX;
        float r = w * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    /// <summary>A point given in this frame (x right, y up, z forward) in the frame's parent terms.</summary>
    public Vector3 ToWorld(Vector3 local) => Position + Right * local.X + Vector3.UnitY * local.Y + Forward * local.Z;

    /// <summary>The world point of this frame's local point, and the inverse.</summary>
    public Vector3 ToLocal(Vector3 world)
    {
        var d = world - Position;
        return new Vector3(Vector3.Dot(d, Right), d.Y, Vector3.Dot(d, Forward));
    }

    /// <summary>A frame given relative to this one, in this frame's parent terms.</summary>
    public PieceFrame Then(PieceFrame local) => new(ToWorld(local.Position), Wrap(Yaw + local.Yaw));

    public static float Wrap(float yaw)
    {
        float r = yaw % 360f;
        if (r < 0) r += 360f;
        return r >= 360f ? r - 360f : r;
    }
}
