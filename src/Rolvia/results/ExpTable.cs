namespace Kelnort.Rolvia;

/// <summary>
/// How much EXP each user level needs, from the built-in table: the entry of a level is what it takes
/// to leave it. Levels 1 to 49 have entries; 50 is the top level, where EXP still adds up but the
/// level no longer rises.
/// </summary>
public static class ExpTable
{
    public const int TopLevel = 50;

    /// <summary>The values the table is written with (the developer tool writes exactly these).</summary>
    public static readonly int[] Needed =
    [
        100, 118, 139, 166, 194, 233, 269,
        319, 375, 447, 523, 617, 728, 888,
        1024, 1197, 1412, 1666, 1967, 2333, 2739,
        3232, 3814, 4500, 5310, 6266, 7394, 8888,
        10297, 12150, 14337, 16666, 19962, 23333, 27797,
        32799, 38703, 45670, 53891, 63591, 75037, 88888,
        104483, 123456, 145482, 171668, 202569, 233333, 282057,
    ];

    /// <summary>The table's key of a level: the level number as decimal text.</summary>
    public static string Key(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The EXP needed to leave <paramref name="level"/>, read from the built-in table; 0 at the top
    /// level and above (there is nothing to leave to) and for a level the table lacks.
    /// </summary>
    public static int ToLeave(int level)
    {
        if (level >= TopLevel || level < 1) return 0;
        return SaveData.ReadBuiltIn(Key(level), 0, SaveData.ExpTable);
    }

    /// <summary>
    /// What a level counts as for the first-clear award (half a level's worth): at the top level, the
    /// last step of the table, so a first clear there is still worth something.
    /// </summary>
    public static int AwardBase(int level) => level >= TopLevel ? ToLeave(TopLevel - 1) : ToLeave(level);
}
