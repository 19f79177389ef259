using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>A family of map entries: its name and transform keys and the resource path its names fill in.</summary>
public sealed record MapSection(string NameKey, string TransformKey, string ResourcePath)
{
    public static readonly MapSection StoneRoad = new("StoneRoadName", "StoneRoadTransform", "Static/Stone/{0}");
    public static readonly MapSection WoodenBoard = new("WoodenBoardName", "WoodenBoardTransform", "Static/Wood/{0}");
    public static readonly MapSection IceBoard = new("IceBoardName", "IceBoardTransform", "Static/Ice/{0}");
    public static readonly MapSection IronRail = new("IronRailName", "IronRailTransform", "Static/IronRail/{0}");
    public static readonly MapSection Extras = new("ExtrasName", "ExtrasTransform", "Extras/{0}");
    public static readonly MapSection Machinery = new("MachineryName", "MachineryTransform", "Machinery/{0}");
    public static readonly MapSection CustomText = new("CustomTextName", "CustomTextTransform", "Extras/{0}");
    public static readonly MapSection Trigger = new("TriggerName", "TriggerTransform", "Extras/{0}");
    public static readonly MapSection TriggerEnterDisappear = new("TriggerEnterDisappearName", "TriggerEnterDisappearTransform", "Extras/{0}");
    public static readonly MapSection WayPoint = new("WayPointName", "WayPointTransform", "Extras/{0}");
    public static readonly MapSection MovingRoad = new("MovingRoadName", "MovingRoadTransform", "MovingRoad/{0}");
    public static readonly MapSection JumpBox = new("JumpBoxName", "JumpBoxTransform", "Machinery/{0}");

    /// <summary>Every family a map may hold.</summary>
    public static readonly MapSection[] All =
        [StoneRoad, WoodenBoard, IceBoard, IronRail, Extras, Machinery, CustomText, Trigger, TriggerEnterDisappear, WayPoint, MovingRoad, JumpBox];

    /// <summary>The static families, in the order the preload places them.</summary>
    public static readonly MapSection[] Statics = [StoneRoad, WoodenBoard, IceBoard, IronRail];

    /// <summary>The resource path of entry <paramref name="name"/>.</summary>
    public string PathOf(string name) => ResourcePath.Replace("{0}", name, StringComparison.Ordinal);
}

/// <summary>
/// The arrays of one section, cut to the entries every array covers. Entries beyond the shortest
/// array are dropped with one log line for the section.
/// </summary>
public sealed class SectionData
{
    public required MapSection Section { get; init; }
    public required string[] Names { get; init; }
    public required TransformRecord[] Transforms { get; init; }
    /// <summary>Entries that every array of the section covers.</summary>
    public required int Count { get; init; }

    /// <summary>
    /// Reads the name and transform arrays of <paramref name="section"/> and checks the further arrays'
    /// lengths (<paramref name="extraLengths"/>, already read by the caller; -1 for an array that could
    /// not be read). Null when the section is absent or its name array cannot be read.
    /// </summary>
    public static SectionData? Read(MapFile file, MapSection section, params int[] extraLengths)
    {
        if (!file.Has(section.NameKey)) return null;
        if (!file.TryRead<string[]>(section.NameKey, out var names) || names == null)
        {
            Log.Line($"Map '{file.Path}': section '{section.NameKey}' skipped, its names cannot be read");
            return null;
        }
        TransformRecord[] transforms = [];
        if (file.Has(section.TransformKey))
        {
            if (!file.TryRead(section.TransformKey, out transforms) || transforms == null) transforms = [];
        }
        int count = Math.Min(names.Length, transforms.Length);
        foreach (var len in extraLengths) count = Math.Min(count, Math.Max(0, len));
        if (count < names.Length)
            Log.Line($"Map '{file.Path}': section '{section.NameKey}' has {names.Length} names but only {count} complete entries; the rest are skipped");
        return new SectionData { Section = section, Names = names, Transforms = transforms, Count = count };
    }

    /// <summary>An optional further array of the section: its values (null when absent or unreadable) and its length for <see cref="Read"/>.</summary>
    public static T[]? ReadExtra<T>(MapFile file, string key, out int length)
    {
        if (file.Has(key) && file.TryRead<T[]>(key, out var values) && values != null)
        {
            length = values.Length;
            return values;
        }
        length = 0;
        return null;
    }
}

/// <summary>Spawns the entries of map sections from their object templates.</summary>
public static class MapSpawner
{
    /// <summary>
    /// Spawns entry <paramref name="i"/> of a section: the template at the family's path, placed by the
    /// entry's transform (position, rotation, then local scale). Null (logged) when the name names no
    /// template or the placement is absurd.
    /// </summary>
    public static SceneObject? SpawnEntry(MapFile file, SectionData data, int i)
    {
        var name = data.Names[i] ?? "";
        var template = FindTemplate(data.Section, name);
        if (template == null)
        {
            Log.Line($"Map '{file.Path}': no object template '{data.Section.PathOf(name)}' for entry {i} of '{data.Section.NameKey}'; skipped");
            return null;
        }
        var t = data.Transforms[i];
        if (!MapFile.IsSound(t))
        {
            Log.Line($"Map '{file.Path}': entry {i} '{name}' of '{data.Section.NameKey}' has an absurd placement {MapFile.Describe(t)}; skipped");
            return null;
        }
        t = MapFile.Normalised(t);
        var o = template.Instantiate(t.Position, t.Rotation);
        o.Transform.LocalScale = t.Scale;
        return o;
    }

    /// <summary>
    /// The template a map name refers to. Names are plain names: one with a path separator, a control
    /// character or an absurd length names nothing, so a map can only reach its own family's templates.
    /// </summary>
    public static Template? FindTemplate(MapSection section, string name)
    {
        if (!IsPlainName(name)) return null;
        return Engine.Current.Resources.Load(section.PathOf(name));
    }

    public static bool IsPlainName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 128) return false;
        foreach (var c in name)
            if (c is '/' or '\\' || char.IsControl(c)) return false;
        return name != "." && name != "..";
    }

    /// <summary>Spawns every entry of a section that <paramref name="include"/> accepts, handing each spawned object to <paramref name="apply"/>.</summary>
    public static int SpawnSection(MapFile file, SectionData? data, Func<int, bool>? include = null, Action<int, SceneObject>? apply = null)
    {
        if (data == null) return 0;
        int spawned = 0;
        for (int i = 0; i < data.Count; i++)
        {
            if (include != null && !include(i)) continue;
            var o = SpawnEntry(file, data, i);
            if (o == null) continue;
            spawned++;
            apply?.Invoke(i, o);
        }
        return spawned;
    }

    /// <summary>A component on the spawned object or, failing that, on one of its children.</summary>
    public static T? ComponentOf<T>(SceneObject o) where T : class =>
        o.GetComponent<T>() ?? o.GetComponentInChildren<T>(includeInactive: true);

    /// <summary>
    /// Loading never leaves temporary objects behind: whatever carries the temporary-load tag when a
    /// load ends is removed (this keyed file facility reads placements as data and makes none itself).
    /// </summary>
    public static void RemoveTemporaryObjects()
    {
        foreach (var o in SceneObject.FindGameObjectsWithTag(MapLoader.TemporaryLoadTag))
            SceneObject.DestroyImmediate(o);
    }
}
