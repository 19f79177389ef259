using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The catalogue tool: lists the headers of the package files in "MapPack/" in "MapPack/Index.midx".</summary>
public sealed class CreateIndex : Component
{
    public UiTextInput? inputField;

    public void Create()
    {
        int version = int.TryParse(inputField?.Text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
        Build(version);
        foreach (var item in MapPackage.ReadCatalogue(SaveData.MapPackIndex)) Log.Line(item.MapName);
        Log.Line("PackageVersion is " + SaveData.Read("PackageVersion", 0, SaveData.MapPackIndex));
    }

    /// <summary>Writes the package catalogue with <paramref name="version"/> and returns the headers it lists.</summary>
    public static List<MapItem> Build(int version)
    {
        var items = new List<MapItem>();
        foreach (var (_, item) in MapPackage.Packages())
        {
            Log.Line(item.MapID + " is successful added!");
            items.Add(item);
        }
        SaveData.Write("MapItems", items.ToArray(), SaveData.MapPackIndex);
        SaveData.Write("PackageVersion", version, SaveData.MapPackIndex);
        return items;
    }
}
