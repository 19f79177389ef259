using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// The hidden sequence K, J, V, X then Return marks every built-in level of chapters one to three as
/// cleared and quits. Other keys between the letters do not matter; Return before the sequence is
/// complete starts it over.
/// </summary>
public sealed class CheatCode : Component
{
    public int unlockStage;

    private static readonly KeyCode[] Sequence = [KeyCode.K, KeyCode.J, KeyCode.V, KeyCode.X];

    protected override void Update()
    {
        if (unlockStage < Sequence.Length && Input.GetKeyDown(Sequence[unlockStage]))
        {
            Log.Line(Sequence[unlockStage].ToString());
            unlockStage++;
        }
        if (!Input.GetKeyDown(KeyCode.Return)) return;
        if (unlockStage == Sequence.Length) UnlockAllLevel();
        else unlockStage = 0;
    }

    public void UnlockAllLevel()
    {
        Log.Line("Unlock");
        MarkCleared(100001, 17);
        LevelStatus.QuitApplication?.Invoke();
    }

    /// <summary>Gives each of <paramref name="count"/> levels from <paramref name="first"/> a best score of 0 unless it has one.</summary>
    public static void MarkCleared(int first, int count)
    {
        for (int id = first; id < first + count; id++)
        {
            string key = SaveData.BestScoreKey(id.ToString(System.Globalization.CultureInfo.InvariantCulture), easy: false);
            if (!SaveData.Has(key)) SaveData.Write(key, 0);
        }
    }
}
