using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Kelnort.Rolvia;

/// <summary>The four families of static pieces, with their resource paths in map files.</summary>
public enum PieceFamily
{
    Stone,
    Wood,
    Ice,
    IronRail,
}

/// <summary>How a piece runs from its entry to its exit.</summary>
public enum PieceShape
{
    Straight,
    CurveLeft,
    CurveRight,
    SlopeUp,
    SlopeDown,
    /// <summary>Square platform around the birth point; its origin is its centre.</summary>
    Start,
    /// <summary>Wide square with an opening on each side; exits ahead, left and right.</summary>
    Plaza,
    /// <summary>Square platform that ends a course; the destination stands on it.</summary>
    Finish,
    /// <summary>A wooden board with posts and rope rails along both edges.</summary>
    Bridge,
}

/// <summary>
/// The geometry of one static piece, worked out from its name ("Straight8", "WideCurveL12",
/// "BoardSlopeUp8", "Rail6", "Start", …). Shared by the templates (meshes and colliders), the course
/// builder (laying pieces end to end) and the checks (is a point over floor?).
/// </summary>
/// <remarks>
/// A piece's local frame has its origin on the rolling surface at the middle of its entry edge (the
/// centre for a start platform), +Z along the way in, +X to the right, the surface at y = 0. All
/// pieces of a family share one cross-section, and exits lie exactly on whole units and quarter turns,
/// so any piece can follow any other without a step or a gap.
/// </remarks>
public sealed partial class PieceLayout
{
    /// <summary>The ball the courses are made for.</summary>
    public const float BallRadius = 0.5f;

    // Cross-sections.
    public const float StoneHalfWidth = 2.0f, StoneWideHalfWidth = 3.0f;
    public const float CurbWidth = 0.3f, CurbHeight = 0.55f, StoneDepth = 0.6f;
    public const float WoodHalfWidth = 1.0f, WoodWideHalfWidth = 1.5f, WoodDepth = 0.2f;
    public const float BridgeHalfWidth = 1.25f, BridgePostHeight = 0.7f;
    public const float IceHalfWidth = 1.0f, IceWideHalfWidth = 1.6f, IceDepth = 0.3f;
    /// <summary>Half the distance between the two rails' centre lines, and a rail's radius.</summary>
    public const float RailHalfGauge = 0.25f, RailRadius = 0.06f;
    public const float StartHalfSize = 5f, PlazaHalfSize = 6f, FinishHalfSize = 5f;

    /// <summary>Height above the rails' centre line at which a ball resting on both has its lowest point's level (its centre minus its radius).</summary>
    public static readonly float RailRideHeight =
        MathF.Sqrt((BallRadius + RailRadius) * (BallRadius + RailRadius) - RailHalfGauge * RailHalfGauge) - BallRadius;

    public const int MinLength = 1, MaxLength = 64, MinSlopeLength = 4, MinRadius = 3, MaxRadius = 48;

    private PieceLayout(PieceFamily family, string name, PieceShape shape, bool wide, float length, float radius, float rise, float halfWidth)
    {
        Family = family;
        Name = name;
        Shape = shape;
        Wide = wide;
        Length = length;
        Radius = radius;
        Rise = rise;
        HalfWidth = halfWidth;
        Exits = MakeExits();
    }

    public PieceFamily Family { get; }
    public string Name { get; }
    public PieceShape Shape { get; }
    public bool Wide { get; }
    /// <summary>Horizontal length of straights and slopes, or the side of a square platform.</summary>
    public float Length { get; }
    /// <summary>Centre-line radius of a curve (a quarter turn).</summary>
    public float Radius { get; }
    /// <summary>Height gained from entry to exit (negative going down).</summary>
    public float Rise { get; }
    /// <summary>Half the width of the rolling surface (between the curbs; between the rails for rails).</summary>
    public float HalfWidth { get; }
    /// <summary>Exit frames in the piece's own frame; the first is the way straight on. A finish has none.</summary>
    public IReadOnlyList<PieceFrame> Exits { get; }

    public bool IsCurve => Shape is PieceShape.CurveLeft or PieceShape.CurveRight;
    public bool IsSlope => Shape is PieceShape.SlopeUp or PieceShape.SlopeDown;
    public bool IsPad => Shape is PieceShape.Start or PieceShape.Plaza or PieceShape.Finish;
    public bool HasCurbs => Family == PieceFamily.Stone;

    /// <summary>The resource path of this piece in map files.</summary>
    public string ResourcePath => FamilyPath(Family) + Name;

    public static string FamilyPath(PieceFamily family) => family switch
    {
        PieceFamily.Stone => "Static/Stone/",
        PieceFamily.Wood => "Static/Wood/",
        PieceFamily.Ice => "Static/Ice/",
        _ => "Static/IronRail/",
    };

    /// <summary>Length of the centre line from the entry to the first exit.</summary>
    public float PathLength => Shape switch
    {
        PieceShape.CurveLeft or PieceShape.CurveRight => MathF.PI * Radius / 2f,
        PieceShape.Start => StartHalfSize,
        _ => Length,
    };

    /// <summary>The centre-line frame at distance <paramref name="s"/> (clamped) from the entry toward the first exit.</summary>
    public PieceFrame Sample(float s)
    {
        s = Math.Clamp(s, 0f, PathLength);
        switch (Shape)
        {
            case PieceShape.CurveRight:
            case PieceShape.CurveLeft:
            {
                if (s >= PathLength) return Exits[0];
                float a = s / Radius;
                float side = Shape == PieceShape.CurveRight ? 1f : -1f;
                return new PieceFrame(new Vector3(side * (Radius - Radius * MathF.Cos(a)), 0f, Radius * MathF.Sin(a)), PieceFrame.Wrap(side * a * 180f / MathF.PI));
            }
            case PieceShape.SlopeUp:
            case PieceShape.SlopeDown:
                return new PieceFrame(new Vector3(0f, SlopeHeight(s / Length), s), 0f);
            default:
                return new PieceFrame(new Vector3(0f, 0f, s), 0f);
        }
    }

    /// <summary>
    /// Slopes run flat for this long at both ends: whatever lies within it of a piece's end is level
    /// with that end, so the collision skirt of a neighbour (which reaches this far under it) always
    /// stays below its surface.
    /// </summary>
    public const float SlopeRunOut = 1f;

    /// <summary>
    /// Height of a slope at fraction <paramref name="t"/> of its length: level for
    /// <see cref="SlopeRunOut"/> at each end, and an S-curve between, smooth where it meets the level
    /// parts, so the ball feels no kink.
    /// </summary>
    public float SlopeHeight(float t)
    {
        float u = SlopeProgress(t);
        return Rise * u * u * (3f - 2f * u);
    }

    /// <summary>The change of height per unit of length at fraction <paramref name="t"/>.</summary>
    public float SlopeGradient(float t)
    {
        float u = SlopeProgress(t);
        if (u <= 0f || u >= 1f) return 0f;
        return Rise * 6f * u * (1f - u) / (Length - 2f * SlopeRunOut);
    }

    private float SlopeProgress(float t) => Math.Clamp((t * Length - SlopeRunOut) / (Length - 2f * SlopeRunOut), 0f, 1f);

    /// <summary>
    /// The height of the rolling surface above the local point (x, z), or null when the point is not
    /// over it (off the sides, beyond the ends). For rails, the level of a ball's lowest point riding
    /// between them.
    /// </summary>
    public float? SurfaceHeight(float x, float z, float margin = 0f)
    {
        float hw = HalfWidth + margin;
        switch (Shape)
        {
            case PieceShape.Start:
                return MathF.Abs(x) <= StartHalfSize + margin && MathF.Abs(z) <= StartHalfSize + margin ? Level(0f) : null;
            case PieceShape.Plaza:
                return MathF.Abs(x) <= PlazaHalfSize + margin && z >= -margin && z <= 2 * PlazaHalfSize + margin ? Level(0f) : null;
            case PieceShape.Finish:
                return MathF.Abs(x) <= FinishHalfSize + margin && z >= -margin && z <= 2 * FinishHalfSize + margin ? Level(0f) : null;
            case PieceShape.CurveRight:
            case PieceShape.CurveLeft:
            {
                float cx = Shape == PieceShape.CurveRight ? Radius : -Radius;
                float dx = x - cx;
                float d = MathF.Sqrt(dx * dx + z * z);
                if (MathF.Abs(d - Radius) > hw) return null;
                // The curve sweeps the quarter between the entry (on the x axis) and the exit (straight ahead of the centre).
                float along = MathF.Atan2(z, Shape == PieceShape.CurveRight ? -dx : dx);
                float slack = margin / MathF.Max(d, 1e-3f);
                return along >= -slack && along <= MathF.PI / 2f + slack ? Level(0f) : null;
            }
            default:
            {
                if (MathF.Abs(x) > hw || z < -margin || z > Length + margin) return null;
                return Level(IsSlope ? SlopeHeight(z / Length) : 0f);
            }
        }
    }

    private float Level(float h) => Family == PieceFamily.IronRail ? h + RailRideHeight : h;

    private PieceFrame[] MakeExits() => Shape switch
    {
        PieceShape.CurveRight => [new PieceFrame(new Vector3(Radius, 0f, Radius), 90f)],
        PieceShape.CurveLeft => [new PieceFrame(new Vector3(-Radius, 0f, Radius), 270f)],
        PieceShape.SlopeUp or PieceShape.SlopeDown => [new PieceFrame(new Vector3(0f, Rise, Length), 0f)],
        PieceShape.Start => [new PieceFrame(new Vector3(0f, 0f, StartHalfSize), 0f)],
        PieceShape.Plaza =>
        [
            new PieceFrame(new Vector3(0f, 0f, 2 * PlazaHalfSize), 0f),
            new PieceFrame(new Vector3(-PlazaHalfSize, 0f, PlazaHalfSize), 270f),
            new PieceFrame(new Vector3(PlazaHalfSize, 0f, PlazaHalfSize), 90f),
        ],
        PieceShape.Finish => [],
        _ => [new PieceFrame(new Vector3(0f, 0f, Length), 0f)],
    };

    // ---- names ----

    // Parsing a name always gives the same layout: kept for the process.
    [SurvivesReset] private static readonly Dictionary<(PieceFamily, string), PieceLayout?> cache = new();

    /// <summary>The piece a family's name describes, or null when the name describes none.</summary>
    public static PieceLayout? Find(PieceFamily family, string name)
    {
        lock (cache)
        {
            if (!cache.TryGetValue((family, name), out var layout))
            {
                layout = Parse(family, name);
                cache[(family, name)] = layout;
            }
            return layout;
        }
    }

    [GeneratedRegex(@"^(Wide)?(Straight|CurveL|CurveR|SlopeUp|SlopeDown)([1-9][0-9]?)$")]
    private static partial Regex StoneName();

    [GeneratedRegex(@"^(Wide)?(Board|BoardCurveL|BoardCurveR|BoardSlopeUp|BoardSlopeDown)([1-9][0-9]?)$")]
    private static partial Regex BoardName();

    [GeneratedRegex(@"^Bridge([1-9][0-9]?)$")]
    private static partial Regex BridgeName();

    [GeneratedRegex(@"^(Rail|RailCurveL|RailCurveR|RailSlopeUp|RailSlopeDown)([1-9][0-9]?)$")]
    private static partial Regex RailName();

    private static PieceLayout? Parse(PieceFamily family, string name)
    {
        if (family == PieceFamily.Stone)
        {
            if (name is "Start" or "Plaza" or "Finish")
            {
                var shape = name switch { "Start" => PieceShape.Start, "Plaza" => PieceShape.Plaza, _ => PieceShape.Finish };
                float side = shape switch { PieceShape.Start => 2 * StartHalfSize, PieceShape.Plaza => 2 * PlazaHalfSize, _ => 2 * FinishHalfSize };
                return new PieceLayout(family, name, shape, false, side, 0f, 0f, side / 2f);
            }
            var m = StoneName().Match(name);
            if (!m.Success) return null;
            bool wide = m.Groups[1].Success;
            return Make(family, name, m.Groups[2].Value, wide, Number(m.Groups[3].Value), wide ? StoneWideHalfWidth : StoneHalfWidth);
        }
        if (family is PieceFamily.Wood or PieceFamily.Ice)
        {
            if (family == PieceFamily.Wood && BridgeName().Match(name) is { Success: true } b)
            {
                int len = Number(b.Groups[1].Value);
                return len <= MaxLength ? new PieceLayout(family, name, PieceShape.Bridge, false, len, 0f, 0f, BridgeHalfWidth) : null;
            }
            var m = BoardName().Match(name);
            if (!m.Success) return null;
            bool wide = m.Groups[1].Success;
            float hw = family == PieceFamily.Wood ? (wide ? WoodWideHalfWidth : WoodHalfWidth) : (wide ? IceWideHalfWidth : IceHalfWidth);
            var kind = m.Groups[2].Value switch
            {
                "Board" => "Straight",
                "BoardCurveL" => "CurveL",
                "BoardCurveR" => "CurveR",
                "BoardSlopeUp" => "SlopeUp",
                _ => "SlopeDown",
            };
            return Make(family, name, kind, wide, Number(m.Groups[3].Value), hw);
        }
        {
            var m = RailName().Match(name);
            if (!m.Success) return null;
            var kind = m.Groups[1].Value switch
            {
                "Rail" => "Straight",
                "RailCurveL" => "CurveL",
                "RailCurveR" => "CurveR",
                "RailSlopeUp" => "SlopeUp",
                _ => "SlopeDown",
            };
            return Make(family, name, kind, false, Number(m.Groups[2].Value), RailHalfGauge);
        }
    }

    private static int Number(string digits) => int.Parse(digits, NumberStyles.None, CultureInfo.InvariantCulture);

    private static PieceLayout? Make(PieceFamily family, string name, string kind, bool wide, int n, float halfWidth)
    {
        switch (kind)
        {
            case "Straight":
                return n <= MaxLength ? new PieceLayout(family, name, PieceShape.Straight, wide, n, 0f, 0f, halfWidth) : null;
            case "CurveL":
            case "CurveR":
            {
                // The inner edge (curbs included) must keep at least a unit of radius.
                float outer = halfWidth + (family == PieceFamily.Stone ? CurbWidth : family == PieceFamily.IronRail ? RailRadius : 0f);
                if (n < MinRadius || n > MaxRadius || n - outer < 1f) return null;
                return new PieceLayout(family, name, kind == "CurveL" ? PieceShape.CurveLeft : PieceShape.CurveRight, wide, 0f, n, 0f, halfWidth);
            }
            default:
            {
                if (n < MinSlopeLength || n > MaxLength) return null;
                float rise = n / 8f * (kind == "SlopeUp" ? 1f : -1f);
                return new PieceLayout(family, name, kind == "SlopeUp" ? PieceShape.SlopeUp : PieceShape.SlopeDown, wide, n, 0f, rise, halfWidth);
            }
        }
    }

    public override string ToString() => ResourcePath;
}
