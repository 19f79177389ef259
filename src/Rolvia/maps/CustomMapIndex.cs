using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// The custom map index "Maps/index.rolviaindex": maps numbered from 1 without gaps, each with its
/// display name and file name. A file name registered again keeps its number and takes the new name.
/// </summary>
public static class CustomMapIndex
{
    public readonly record struct Entry(int Number, string Name, string PathName);

    /// <summary>How many maps are registered (0 when there is no index).</summary>
    public static int Count() => Math.Max(0, SaveData.Read(SaveData.MapIndexKeys.Count, 0, SaveData.MapIndex));

    /// <summary>Registers <paramref name="fileNameWithoutExtension"/> under <paramref name="mapName"/>; its number.</summary>
    public static int Add(string mapName, string fileNameWithoutExtension)
    {
        Log.Line(SaveData.MapIndex);
        if (!SaveData.FileExists(SaveData.MapIndex)) SaveData.Write(SaveData.MapIndexKeys.Count, 0, SaveData.MapIndex);
        int n = Count();
        for (int k = 1; k <= n; k++)
        {
            if (SaveData.Read(SaveData.MapIndexKeys.PathName(k), "", SaveData.MapIndex) != fileNameWithoutExtension) continue;
            SaveData.Write(SaveData.MapIndexKeys.Name(k), mapName, SaveData.MapIndex);
            return k;
        }
        SaveData.Write(SaveData.MapIndexKeys.Name(n + 1), mapName, SaveData.MapIndex);
        SaveData.Write(SaveData.MapIndexKeys.PathName(n + 1), fileNameWithoutExtension, SaveData.MapIndex);
        SaveData.Write(SaveData.MapIndexKeys.Count, n + 1, SaveData.MapIndex);
        return n + 1;
    }

    /// <summary>Map <paramref name="k"/>, or null when there is none.</summary>
    /// <summary>The first registered map shown as <paramref name="name"/> (letter case ignored), or null.</summary>
    public static Entry? FindByName(string name)
    {
        if (name.Length == 0) return null;
        for (int k = 1, n = Count(); k <= n; k++)
            if (Get(k) is { } e && string.Equals(e.Name, name, StringComparison.OrdinalIgnoreCase)) return e;
        return null;
    }

    public static Entry? Get(int k)
    {
        if (k < 1 || k > Count()) return null;
        return new Entry(k, SaveData.Read(SaveData.MapIndexKeys.Name(k), "", SaveData.MapIndex),
            SaveData.Read(SaveData.MapIndexKeys.PathName(k), "", SaveData.MapIndex));
    }
}
