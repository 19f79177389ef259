using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>Marks levels 1 to 12 cleared on hard with a best score of 0.</summary>
public sealed class CreateLevelClearProgress : Component
{
    // Kept from the tool's first form; the button clears the first twelve whatever they say.
    public bool clearLevel1, clearLevel2, clearLevel3, clearLevel4, clearLevel5, clearLevel6, clearLevel7, clearLevel8, clearLevel9;
    public bool clearLevel10, clearLevel11, clearLevel12, clearLevel13, clearLevel14, clearLevel15, clearLevel16, clearLevel17, clearLevel18;

    public void Create()
    {
        for (int id = 100001; id <= 100012; id++)
            SaveData.Write(SaveData.BestScoreKey(id.ToString(System.Globalization.CultureInfo.InvariantCulture), easy: false), 0);
        Log.Line("Success!");
    }
}
