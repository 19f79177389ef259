using Rolvia.Platform.Logging;
using Rolvia.Platform;
using System.Globalization;
using Rolvia.Platform.UI;
using User = Kelnort.Rolvia.SaveData.User;

namespace Kelnort.Rolvia;

/// <summary>Writes a user record from ten text fields: four strings and six whole numbers.</summary>
public sealed class CreateUserInfo : Component
{
    public UiTextInput? userID, userName, userAvataURL, EMail;
    public UiTextInput? userLevel, userExp, userGem, totalScore, totalArrival, totalDeath;

    public void Create()
    {
        SaveData.Write(User.ID, userID?.Text ?? "");
        SaveData.Write(User.Name, userName?.Text ?? "");
        SaveData.Write(User.AvatarURL, userAvataURL?.Text ?? "");
        SaveData.Write(User.EMail, EMail?.Text ?? "");
        Number(User.Level, userLevel);
        Number(User.Exp, userExp);
        Number(User.Gem, userGem);
        Number(User.TotalScore, totalScore);
        Number(User.TotalArrival, totalArrival);
        Number(User.TotalDeath, totalDeath);
    }

    // A field that is not a whole number leaves its entry as it was, rather than failing the form.
    private static void Number(string key, UiTextInput? field)
    {
        if (field != null && int.TryParse(field.Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            SaveData.Write(key, n);
        else
            Log.Line($"User form: '{key}' is not a whole number; left as it was");
    }
}
