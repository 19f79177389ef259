using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Registers the moving machinery, doors, keys, triggers, signs and the piano, and lists their names.</summary>
public static class MovingMachinery
{
    public static void Register(ResourceRegistry r)
    {
        MovingRoadTemplates.Register(r);
        PlatformTemplates.Register(r);
        DoorTemplates.Register(r);
        TriggerTemplates.Register(r);
        PianoTemplate.Register(r);
    }

    /// <summary>Every "Machinery/{0}" name these families register.</summary>
    public static IEnumerable<string> MachineryNames() => PlatformTemplates.Names().Concat(DoorTemplates.MachineryNames).Concat(PianoTemplate.Names);

    /// <summary>Every "Extras/{0}" name these families register.</summary>
    public static IEnumerable<string> ExtrasNames() => TriggerTemplates.Names.Append("Key").Append(MovingRoadTemplates.WayPointName);

    /// <summary>Every "MovingRoad/{0}" name.</summary>
    public static IEnumerable<string> MovingRoadNames() => MovingRoadTemplates.Platforms.Select(p => p.Name);
}
