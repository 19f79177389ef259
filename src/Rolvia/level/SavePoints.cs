using System.Collections;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// A save point of the level scene, placed and enabled by the map loader. Taken in order, it moves
/// the respawn place here and writes a snapshot of the run into the map's progress file, one entry
/// per frame, so a later play can start from it.
/// </summary>
public abstract class SavePoints : Component
{
    /// <summary>The map has this save point.</summary>
    public bool isEnable;
    /// <summary>Facing of the view when a life starts here.</summary>
    public GE.Direction direction;
    /// <summary>This save point's number, 1 to 10.</summary>
    public int csp;

    /// <summary>The number this kind of save point stands for.</summary>
    public abstract int Number { get; }

    /// <summary>The snapshot entries' suffixes, in writing order (the easy mode adds "EZ").</summary>
    public static readonly string[] SnapshotSuffixes = ["Keys", "Durability", "Temperature", "Life", "Time", "BallType", "SaveTime", "Score"];

    protected override void Start()
    {
        csp = Number;
        Invoke(nameof(DelayActive), 0.01f);
        if (!isEnable) SceneObject.SetActive(false);
    }

    public void DelayActive()
    {
        if (Prefs.GetInt(PrefsKeys.CurrentSavePoint) >= csp) ShowStage(true);
    }

    private void ShowStage(bool on)
    {
        Transform.Find("stageOff")?.SceneObject.SetActive(!on);
        Transform.Find("stageOn")?.SceneObject.SetActive(on);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (csp != Prefs.GetInt(PrefsKeys.CurrentSavePoint) + 1) return;
        if (other.CompareTag("Ball") || other.CompareTag("IronBall")) ActiveSavePoint(csp);
    }

    public void ActiveSavePoint(int sp)
    {
        if (Prefs.GetInt(PrefsKeys.AlreadyDeath) == 1) return;
        ShowStage(true);
        Prefs.SetInt(PrefsKeys.CurrentSavePoint, sp);
        SceneObject.Find(BallTemplates.AudioManagerName)?.GetComponent<AudioManager>()?.PlayCheckAudio();
        SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>()?.runNotes?.SavePointTaken(sp, LevelStatus.savePointCount);
        StartCoroutine(SaveProgress(sp));
    }

    /// <summary>
    /// Writes the snapshot, one entry per frame. A write that fails (a file that cannot be written, a
    /// map identifier the storage refuses as a path) was logged by the save data index: the rest of
    /// the snapshot is skipped and play goes on.
    /// </summary>
    public IEnumerator SaveProgress(int targetProgress)
    {
        string path = SaveData.Progress(Prefs.GetString(PrefsKeys.NextMapID));
        bool easy = PlayMode.UsesEasyKeys(Prefs.GetInt(PrefsKeys.GhostMode));
        string id = Prefs.GetString(PrefsKeys.CurrentLevelMapID);
        for (int i = 0; i < SnapshotSuffixes.Length; i++)
        {
            if (i > 0) yield return WaitForEndOfFrame.Instance;
            string key = SaveData.SnapshotKey(id, targetProgress, SnapshotSuffixes[i], easy);
            bool written = i switch
            {
                0 => SaveData.Write(key, LevelStatus.keys, path),
                1 => SaveData.Write(key, BallStatus.durability, path),
                2 => SaveData.Write(key, BallStatus.temperature, path),
                3 => SaveData.Write(key, LevelStatus.life, path),
                4 => SaveData.Write(key, LevelStatus.levelFullTimeMS, path),
                5 => SaveData.Write(key, (int)BallSwitcher.currentBall, path),
                6 => SaveData.Write(key, DateTime.Now, path),
                _ => SaveData.Write(key, LevelStatus.score, path),
            };
            if (!written) yield break;
        }
    }
}

public sealed class SavePoint1 : SavePoints { public override int Number => 1; }
public sealed class SavePoint2 : SavePoints { public override int Number => 2; }
public sealed class SavePoint3 : SavePoints { public override int Number => 3; }
public sealed class SavePoint4 : SavePoints { public override int Number => 4; }
public sealed class SavePoint5 : SavePoints { public override int Number => 5; }
public sealed class SavePoint6 : SavePoints { public override int Number => 6; }
public sealed class SavePoint7 : SavePoints { public override int Number => 7; }
public sealed class SavePoint8 : SavePoints { public override int Number => 8; }
public sealed class SavePoint9 : SavePoints { public override int Number => 9; }
public sealed class SavePoint10 : SavePoints { public override int Number => 10; }
