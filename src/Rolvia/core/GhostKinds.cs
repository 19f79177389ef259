namespace Kelnort.Rolvia;

/// <summary>
/// The ghost kinds of the transform-record reader; the same numbers as the play modes under "GhostMode"
/// (see <see cref="PlayMode.ForGhostReader"/> for how larger values fold to none).
/// </summary>
public partial class TransformReader
{
    public enum GhostType
    {
        none = 0,
        hs = 1,
        sr = 2,
        bo = 3,
        fourfive = 4,
    }
}

/// <summary>The ghost kinds the full-record reader knows.</summary>
public partial class RecordFullReader
{
    public enum GhostType
    {
        none = 0,
        hs = 1,
        sr = 2,
    }
}
