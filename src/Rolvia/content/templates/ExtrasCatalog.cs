namespace Kelnort.Rolvia;

/// <summary>The names of the "Extras/{0}" templates the courses may place.</summary>
public static class ExtrasCatalog
{
    /// <summary>Switch pads, one per ball type: "Switch" + the type's first word ("SwitchStone").</summary>
    public static string SwitchPadName(GE.BallType type) => type switch
    {
        GE.BallType.WoodenBall => "SwitchWood",
        _ => "Switch" + type.ToString()[..^"Ball".Length],
    };

    /// <summary>Course decorations: they have no behaviour of their own.</summary>
    public static readonly string[] Decorations = ["Arrow", "Lamp", "Banner"];

    public static IEnumerable<string> All()
    {
        foreach (var t in Enum.GetValues<GE.BallType>()) yield return SwitchPadName(t);
        foreach (var d in Decorations) yield return d;
        foreach (var m in MachineryCatalog.NamesFor(MapSection.Extras)) yield return m;
    }

    public static bool IsKnown(string name) => All().Contains(name, StringComparer.Ordinal);
}
