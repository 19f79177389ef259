namespace Kelnort.Rolvia;

/// <summary>
/// The header of a map file: twelve strings in this order, numbers kept as decimal text. Stored in
/// keyed files under the record type name "MapItem" (see <see cref="GameTypes.Register"/>).
/// </summary>
public sealed class MapItem
{
    /// <summary>Author identifier; carried along, shown nowhere.</summary>
    public string AuthorID = "";
    /// <summary>First half of the level title.</summary>
    public string AuthorName = "";
    /// <summary>Three characters, shown as "{0}.{1}.{2}" in the map store.</summary>
    public string Version = "";
    /// <summary>Eight digits: year, month, day.</summary>
    public string Date = "";
    /// <summary>Number of difficulty stars, as decimal text.</summary>
    public string Difficulty = "";
    /// <summary>Number of save points the map has, as decimal text.</summary>
    public string SavePoints = "";
    /// <summary>1 to 12: the game scene "4_ClassicModeScene{0}" the map is played in.</summary>
    public string Scene = "";
    /// <summary>Sort key of the map store.</summary>
    public string Weight = "";
    /// <summary>Map identifier (decimal text); keys rankings, records and pictures.</summary>
    public string MapID = "";
    /// <summary>Second half of the level title.</summary>
    public string MapName = "";
    /// <summary>Price in gems.</summary>
    public string Price = "";
    public string Description = "";

    public MapItem Clone() => (MapItem)MemberwiseClone();

    public override string ToString() => $"MapItem({MapID} {AuthorName} - {MapName})";
}
