using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// Records a run as the ball's pose every tenth of a second of run time and, two seconds after the
/// arrival, promotes the record to the level's ghost files it beats. It lives on an object tagged
/// "Recorder" that survives the reloads of a run (a lost life, the score screen's scene change), so
/// a promotion scheduled just before a scene change still happens.
/// <para>
/// Samples go into arrays sized for a long run before play starts, so a physics step that samples
/// allocates nothing; the keyed record file is built only when the run has ended.
/// </para>
/// </summary>
public sealed class Recorder : Component
{
    public const string TagName = "Recorder";
    /// <summary>Samples reserved up front: twenty minutes of run time.</summary>
    public const int ReservedSamples = 12_000;
    public const float PromotionDelay = 2f;

    public string userID = "";
    public string currentPlayerName = "";
    public string levelID = "";
    public KeyedFileCache? tempFile;
    public GE.BallType preBallType = GE.BallType.WoodenBall;
    public bool isOpen45DegreeMode;
    public bool isOpenJumpBallMode;
    public int timeMS;
    public int score;

    private TransformRecord[] samples = new TransformRecord[ReservedSamples];
    private int sampleCount;
    private int[] typeChangeAt = new int[256];
    private GE.BallType[] typeChangeTo = new GE.BallType[256];
    private int typeChanges;
    private bool recording;
    private string fingerprint = "";

    /// <summary>Between <see cref="StartRecording"/> and <see cref="StopRecording"/>.</summary>
    public bool IsRecording => recording;
    /// <summary>After <see cref="StopRecording"/>, until the record has been written and promoted.</summary>
    public bool IsEnding { get; private set; }
    /// <summary>Samples taken so far (the highest index + 1).</summary>
    public int SampleCount => sampleCount;

    /// <summary>The recorder that takes this run's samples: the one not busy promoting an earlier run.</summary>
    public static Recorder? ForRun()
    {
        foreach (var o in SceneObject.FindGameObjectsWithTag(TagName))
        {
            var r = o.GetComponent<Recorder>();
            if (r != null && !r.IsEnding && !r.IsDestroyed) return r;
        }
        return null;
    }

    /// <summary>
    /// Leaving or restarting a level ends its recording. A recorder still promoting a finished run
    /// keeps going (the player may leave the score screen at once) and is removed after its promotion.
    /// </summary>
    public static void DiscardRun()
    {
        foreach (var o in SceneObject.FindGameObjectsWithTag(TagName))
        {
            var r = o.GetComponent<Recorder>();
            if (r != null && r.IsEnding) r.discardAfterPromotion = true;
            else SceneObject.Destroy(o);
        }
    }

    /// <summary>The arrival's final time and score end this run's record.</summary>
    public static void RunEnded(int timeMS, int score) => ForRun()?.StopRecording(timeMS, score);

    private bool discardAfterPromotion;

    protected override void Awake()
    {
        userID = SaveData.Read(SaveData.UserIdKey, SaveData.FreshUserId);
        currentPlayerName = SaveData.Read(SaveData.UserNameKey, SaveData.FreshUserName);
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void Start() => ReadRunSettings();

    // The recorder outlives its first level's scene, so a new run reads its level and mode again.
    private void ReadRunSettings()
    {
        int mode = Prefs.GetInt(PrefsKeys.GhostMode);
        isOpen45DegreeMode = mode == PlayMode.FortyFive;
        isOpenJumpBallMode = mode == PlayMode.Bounce;
        levelID = SceneObject.Find(MapLoader.ObjectName)?.GetComponent<MapLoader>()?.MapID ?? levelID;
    }

    private static bool FromSavePoint => Prefs.GetInt(PrefsKeys.TargetProgress) != 0;

    public void CreateRecordFile()
    {
        tempFile = new KeyedFileCache(SaveData.GhostTemp);
        tempFile.Clear();
    }

    public void StartRecording()
    {
        if (FromSavePoint) return;
        ReadRunSettings();
        CreateRecordFile();
        tempFile!.Save(GhostRecord.LevelKey, levelID);
        tempFile.Save(GhostRecord.PlayerKey, userID);
        tempFile.Save(GhostRecord.PlayerNameKey, currentPlayerName);
        sampleCount = 0;
        typeChanges = 0;
        preBallType = GE.BallType.WoodenBall;
        fingerprint = GhostRecord.CourseFingerprint(Prefs.GetString(PrefsKeys.TargetFilePath));
        recording = true;
    }

    /// <summary>One sample: the current ball's pose at index <paramref name="currentTimeMsPer10"/>; the same index again replaces it.</summary>
    public void GetInfoToRecord(int currentTimeMsPer10)
    {
        // Only a run from the level start ever began recording, so this needs no look at the prefs.
        if (!recording || currentTimeMsPer10 < 0) return;
        var ball = BallSwitcher.currentBallObject;
        if (ball == null) return;
        int n = currentTimeMsPer10;
        if (n >= samples.Length)
        {
            // Past twenty minutes: grow once more rather than lose the end of a long run.
            if (n >= GhostRecord.MaxSamples) return;
            Array.Resize(ref samples, Math.Min(GhostRecord.MaxSamples, Math.Max(n + 1, samples.Length * 2)));
        }
        var t = ball.Transform;
        samples[n] = new TransformRecord(t.Position, t.Rotation, t.LocalScale);
        // A life lost rewinds the run time to the save point: what follows overwrites the samples after it.
        sampleCount = n + 1;
        while (typeChanges > 0 && typeChangeAt[typeChanges - 1] > n) typeChanges--;
        if (BallSwitcher.currentBall != preBallType)
        {
            if (typeChanges == typeChangeAt.Length)
            {
                Array.Resize(ref typeChangeAt, typeChanges * 2);
                Array.Resize(ref typeChangeTo, typeChanges * 2);
            }
            if (typeChanges > 0 && typeChangeAt[typeChanges - 1] == n) typeChanges--;
            typeChangeAt[typeChanges] = n;
            typeChangeTo[typeChanges] = BallSwitcher.currentBall;
            typeChanges++;
            preBallType = BallSwitcher.currentBall;
        }
    }

    public void StopRecording(int timeMS, int score)
    {
        if (!recording) return;
        recording = false;
        IsEnding = true;
        this.timeMS = timeMS;
        this.score = score;
        var now = DateTime.Now;
        tempFile ??= new KeyedFileCache(SaveData.GhostTemp);
        tempFile.Save(GhostRecord.TimeKey, timeMS);
        tempFile.Save(GhostRecord.ScoreKey, score);
        tempFile.Save(GhostRecord.SaveTimeKey, $"{now.Month}/{now.Day} {now.Year}");
        Invoke(nameof(StopRecordingThread), PromotionDelay);
    }

    /// <summary>Writes the record and promotes it to every ghost file of the level it beats.</summary>
    public void StopRecordingThread()
    {
        IsEnding = false;
        var file = tempFile;
        if (file == null) return;
        try
        {
            file.Save(GhostRecord.FormatKey, GhostRecord.FormatVersion);
            file.Save(GhostRecord.FingerprintKey, fingerprint);
            for (int i = 0; i < sampleCount; i++) file.Save(GhostRecord.TransformPrefix + i, samples[i]);
            for (int i = 0; i < typeChanges; i++) file.Save(GhostRecord.BallTypePrefix + typeChangeAt[i], (int)typeChangeTo[i]);
            file.Sync();
            if (isOpen45DegreeMode) Promote(SaveData.Ghost("45", levelID), GhostRecord.TimeKey, lowerWins: true, timeMS);
            else if (isOpenJumpBallMode) Promote(SaveData.Ghost("BO", levelID), GhostRecord.ScoreKey, lowerWins: false, score);
            else
            {
                Promote(SaveData.Ghost("SR", levelID), GhostRecord.TimeKey, lowerWins: true, timeMS);
                Promote(SaveData.Ghost("HS", levelID), GhostRecord.ScoreKey, lowerWins: false, score);
            }
            KeyedFile.DeleteFile(SaveData.GhostTemp);
        }
        catch (Exception e) when (e is KeyedFileException or IOException or UnauthorizedAccessException or UnsafePathException)
        {
            // The run's record is lost; the ghosts already stored stay as they were.
            Log.Line($"Ghost record of level '{levelID}' not kept: {e.Message}");
            PlayerNotice.Once("ghost-write", "This run's ghost could not be saved: the data folder cannot be written.",
                "无法保存本次的幽灵记录：数据文件夹无法写入。");
        }
        finally
        {
            tempFile = null;
            if (discardAfterPromotion) SceneObject.Destroy(SceneObject);
        }
    }

    // Equal never replaces: the older record keeps its place.
    private static void Promote(string target, string key, bool lowerWins, int value)
    {
        if (KeyedFile.FileExists(target))
        {
            int stored;
            try { stored = KeyedFile.Load<int>(key, target); }
            catch (KeyedFileException e)
            {
                // A stored ghost we cannot compare with is kept, never replaced unseen.
                Log.Line($"Ghost '{target}' kept: cannot compare with it ({e.Message})");
                return;
            }
            if (lowerWins ? value >= stored : value <= stored) return;
            KeyedFile.DeleteFile(target);
        }
        KeyedFile.CopyFile(SaveData.GhostTemp, target);
    }
}
