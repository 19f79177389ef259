using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>The moving machinery, doors, keys, triggers, signs and the piano: their templates for the catalog, and their names.</summary>
public static class MovingMachinery
{
    /// <summary>Every template of these families, for the machinery catalog.</summary>
    public static IEnumerable<MachineryTemplate> All() =>
        MovingRoadTemplates.All().Concat(PlatformTemplates.All()).Concat(DoorTemplates.All()).Concat(TriggerTemplates.All()).Concat(PianoTemplate.All());

    /// <summary>Every "Machinery/{0}" name these families register.</summary>
    public static IEnumerable<string> MachineryNames() => PlatformTemplates.Names().Concat(DoorTemplates.MachineryNames).Concat(PianoTemplate.Names);

    /// <summary>Every "Extras/{0}" name these families register.</summary>
    public static IEnumerable<string> ExtrasNames() => TriggerTemplates.Names.Append("Key").Append(MovingRoadTemplates.WayPointName);

    /// <summary>Every "MovingRoad/{0}" name.</summary>
    public static IEnumerable<string> MovingRoadNames() => MovingRoadTemplates.Platforms.Select(p => p.Name);
}
