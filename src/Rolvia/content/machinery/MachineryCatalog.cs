using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>One object template of the machinery: its resource path ("Machinery/TNT") and its builder.</summary>
public sealed record MachineryTemplate(string Path, Func<SceneObject> Build);

/// <summary>
/// Every machinery template the maps may name, family by family; each family's file lists its own.
/// <see cref="Register"/> puts them all in the template registry and the course builder asks
/// <see cref="Knows"/> before it writes a name into a map.
/// </summary>
public static class MachineryCatalog
{
    /// <summary>The families; a new family adds its list here.</summary>
    [SurvivesReset] // a fixed table of builders
    public static readonly IReadOnlyList<Func<IEnumerable<MachineryTemplate>>> Families =
    [
        ExplosiveCrateTemplates.All,
        LauncherTemplates.All,
        FieldTemplates.All,
        CoolingTemplates.All,
        LightningTemplates.All,
        MovingMachinery.All,
    ];

    public static IEnumerable<MachineryTemplate> All() => Families.SelectMany(f => f());

    public static void Register(ResourceRegistry registry)
    {
        foreach (var t in All()) registry.Register(t.Path, t.Build);
    }

    /// <summary>Whether <paramref name="name"/> names a machinery template of <paramref name="section"/>'s family.</summary>
    public static bool Knows(MapSection section, string name) =>
        All().Any(t => t.Path == section.PathOf(name));

    /// <summary>The names a section may use (for messages).</summary>
    public static IEnumerable<string> NamesFor(MapSection section)
    {
        var prefix = section.ResourcePath.Replace("{0}", "", StringComparison.Ordinal);
        return All().Where(t => t.Path.StartsWith(prefix, StringComparison.Ordinal)).Select(t => t.Path[prefix.Length..]);
    }
}
