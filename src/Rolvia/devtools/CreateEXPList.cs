using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>Writes the experience table, keys "1" to "49", into the data folder, to be copied into the built-in resources.</summary>
public sealed class CreateEXPList : Component
{
    public void CreateList()
    {
        for (int level = 1; level <= ExpTable.Needed.Length; level++)
            SaveData.Write(ExpTable.Key(level), ExpTable.Needed[level - 1], SaveData.ExpTableExport);
        Log.Line("EXP list written");
    }
}
