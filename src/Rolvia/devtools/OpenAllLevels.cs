using Rolvia.Platform;
namespace Kelnort.Rolvia;

/// <summary>A test button: the first twelve levels cleared, user level 20 and 2333 gems.</summary>
public sealed class OpenAllLevels : Component
{
    public const int TestLevel = 20, TestGems = 2333;

    public void Open()
    {
        CheatCode.MarkCleared(100001, 12);
        SaveData.Write(SaveData.User.Level, TestLevel);
        SaveData.Write(SaveData.User.Gem, TestGems);
    }
}
