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
    /// The snapshot: one entry per frame, in this order, each value taken at its own frame, and all
    /// saved at once after the last (eight flushed saves in a row were the slowest frames of a run);
    /// the save writer puts the file on the disk off the game thread, while a lost life's reload
    /// already reads the snapshot back from memory. The file is read and written only then, so
    /// nothing saved meanwhile is lost.
    /// A file that cannot be read or written was logged by the save data index, and play goes on.
    /// </summary>
    public IEnumerator SaveProgress(int targetProgress)
    {
        string path = SaveData.Progress(Prefs.GetString(PrefsKeys.NextMapID));
        bool easy = PlayMode.UsesEasyKeys(Prefs.GetInt(PrefsKeys.GhostMode));
        string id = Prefs.GetString(PrefsKeys.CurrentLevelMapID);
        int keys = 0, life = 0, time = 0, ball = 0;
        float durability = 0, temperature = 0, score = 0;
        var saveTime = DateTime.MinValue;
        for (int i = 0; i < SnapshotSuffixes.Length; i++)
        {
            if (i > 0) yield return WaitForEndOfFrame.Instance;
            switch (i)
            {
                case 0: keys = LevelStatus.keys; break;
                case 1: durability = BallStatus.durability; break;
                case 2: temperature = BallStatus.temperature; break;
                case 3: life = LevelStatus.life; break;
                case 4: time = LevelStatus.levelFullTimeMS; break;
                case 5: ball = (int)BallSwitcher.currentBall; break;
                case 6: saveTime = DateTime.Now; break;
                default: score = LevelStatus.score; break;
            }
        }
        string Key(int i) => SaveData.SnapshotKey(id, targetProgress, SnapshotSuffixes[i], easy);
        if (SaveData.Gather(path) is not { } file) yield break;
        file.Save(Key(0), keys);
        file.Save(Key(1), durability);
        file.Save(Key(2), temperature);
        file.Save(Key(3), life);
        file.Save(Key(4), time);
        file.Save(Key(5), ball);
        file.Save(Key(6), saveTime);
        file.Save(Key(7), score);
        SaveData.Commit(file);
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
