using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>A static piece as placed on a course: its geometry and the frame of its entry.</summary>
public readonly record struct PlacedPiece(PieceLayout Layout, PieceFrame Frame)
{
    /// <summary>The rolling surface's height under the world point (x, z), or null when the point is not over this piece.</summary>
    public float? SurfaceHeight(Vector3 world, float margin = 0f)
    {
        var local = Frame.ToLocal(world);
        return Layout.SurfaceHeight(local.X, local.Z, margin) is { } h ? Frame.Position.Y + h : null;
    }
}

/// <summary>
/// The floor of a course worked out from its static pieces, without physics: which piece is under a
/// point and how high its rolling surface is there. Courses are checked with it (no gaps along the
/// route, no piece through another) and a course-solving bot can look ahead with it.
/// </summary>
public sealed class CourseFloor
{
    private readonly List<PlacedPiece> pieces;

    public CourseFloor(IEnumerable<PlacedPiece> pieces) => this.pieces = pieces.ToList();

    public IReadOnlyList<PlacedPiece> Pieces => pieces;

    /// <summary>
    /// The static pieces of an opened map file. Entries whose names describe no piece, or whose
    /// placement is tilted or scaled (pieces are laid upright at scale one), are listed in
    /// <paramref name="unplaced"/> instead.
    /// </summary>
    public static CourseFloor FromMap(MapFile file, List<string>? unplaced = null)
    {
        var list = new List<PlacedPiece>();
        var families = new[] { PieceFamily.Stone, PieceFamily.Wood, PieceFamily.Ice, PieceFamily.IronRail };
        for (int f = 0; f < families.Length; f++)
        {
            var data = SectionData.Read(file, MapSection.Statics[f]);
            if (data == null) continue;
            for (int i = 0; i < data.Count; i++)
            {
                var layout = PieceLayout.Find(families[f], data.Names[i] ?? "");
                var t = data.Transforms[i];
                if (layout == null || !TryUpright(t, out var frame))
                {
                    unplaced?.Add($"{MapSection.Statics[f].NameKey}[{i}] {data.Names[i]}");
                    continue;
                }
                list.Add(new PlacedPiece(layout, frame));
            }
        }
        return new CourseFloor(list);
    }

    /// <summary>The frame of a placement that only turns about the up axis at scale one.</summary>
    public static bool TryUpright(in TransformRecord t, out PieceFrame frame)
    {
        frame = default;
        if (!MapFile.IsSound(t) || Vector3.Distance(t.Scale, Vector3.One) > 1e-3f) return false;
        var q = Quaternion.Normalize(t.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, q);
        if (up.Y < 0.9999f) return false;
        var fwd = Vector3.Transform(Vector3.UnitZ, q);
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * 180f / MathF.PI;
        // Snap what is a quarter turn up to rounding in the file, so exits line up exactly.
        float snapped = MathF.Round(yaw / 90f) * 90f;
        if (MathF.Abs(yaw - snapped) < 1e-3f) yaw = snapped;
        frame = new PieceFrame(t.Position, PieceFrame.Wrap(yaw));
        return true;
    }

    /// <summary>
    /// The highest rolling surface under (x, z) that is not above <paramref name="world"/>'s height
    /// plus <paramref name="above"/>; null when there is none (the ball would fall there).
    /// </summary>
    public float? FloorUnder(Vector3 world, float above = 0.25f, float margin = 0f)
    {
        float? best = null;
        foreach (var p in pieces)
        {
            if (p.SurfaceHeight(world, margin) is not { } h || h > world.Y + above) continue;
            if (best == null || h > best) best = h;
        }
        return best;
    }
}
