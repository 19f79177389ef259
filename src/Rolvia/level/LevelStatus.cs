using System.Collections;
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The run controller on "LevelStatus": lives, the level timer and its draining score, the start of
/// every life, death, game over, the end of the level, restart, refilled lives, suicide and pause.
/// Losing a life reloads the whole scene; what the next life needs crosses the reload in the prefs
/// store and in the class-level fields below.
/// </summary>
public partial class LevelStatus : Component
{
    public const string ObjectName = "LevelStatus";
    /// <summary>Game seconds from the start of a life until the timer runs and the ball may move.</summary>
    public const float LifeStartSeconds = 3.5f;

    /// <summary>The ball may be steered.</summary>
    public static bool canMove;
    /// <summary>The view may be turned.</summary>
    public static bool canCameraRotate;
    /// <summary>The pause menu may be opened; also gates the first/third-person switch.</summary>
    public static bool canGamePausing;

    /// <summary>Level time in hundredths of a second (one per physics step).</summary>
    public static int levelFullTimeMS;
    public static int levelTimeMinutes;
    public static int levelTimeSeconds;
    public static int levelTimeMS;
    /// <summary>The first half of every second: the HUD's time separators blink with it.</summary>
    public static bool timeShine;
    public static int life = 3;
    public static float score = 1000f;
    public static bool disableESCkey;
    /// <summary>Map test mode (free flight) may be used in this level; the loading screens only ever clear it.</summary>
    public static bool isUsingGravityGua;
    public static bool isGamePausing;
    public static bool maxLifeMode;
    public static int savePointCount;
    public static int keys;
    public static bool isGameOver;
    public static bool startCloseLight;

    protected bool isStartTimer;
    protected bool isPauseActive;
    // The run began at this scene's start (not continued after a lost life): its first timer start begins the ghost record.
    private bool recordFromStart;
    private Recorder? recorder;

    public BallSwitcher? ballSwitcher;
    public Transform? birthPoint;
    public UIController? UIController;
    public SceneObject? pauseUI;
    public SceneObject? gameOverUI;
    public SceneObject? CalculateScore;
    /// <summary>The full result screen; built-in courses end on it, other maps on the compact panel.</summary>
    public SceneObject? Result;
    public AudioManager? AudioManager;
    public SavePoint1? savePoint1;
    public SavePoint2? savePoint2;
    public SavePoint3? savePoint3;
    public SavePoint4? savePoint4;
    public SavePoint5? savePoint5;
    public SavePoint6? savePoint6;
    public SavePoint7? savePoint7;
    public SavePoint8? savePoint8;
    public SavePoint9? savePoint9;
    public SavePoint10? savePoint10;
    public SceneObject? currentSavePoint;
    public CameraPivot? CameraPivot;
    public Template? lifeStartParticle;
    public Component? blur;
    public string CurrentScene = "";
    /// <summary>
    /// What is drawn over the course only while the run is being played (the minimap, the tutorial's
    /// tips): it goes with the HUD, so a pause, a game over or the end of the run stands alone on screen.
    /// </summary>
    public readonly List<Component> runOverlays = new();
    /// <summary>The count-in of each life and the note of a save point taken.</summary>
    public RunNotes? runNotes;

    /// <summary>Ends the process; the host sets it (a headless run has nothing to quit).</summary>
    public static Action? QuitApplication;

    /// <summary>The timer runs (read by tests and the destination).</summary>
    public bool IsStartTimer { get => isStartTimer; set => isStartTimer = value; }
    public bool IsPauseActive => isPauseActive;

    public string MapProgressPath => SaveData.Progress(Prefs.GetString(PrefsKeys.NextMapID));

    public SavePoints?[] SavePointList => [savePoint1, savePoint2, savePoint3, savePoint4, savePoint5, savePoint6, savePoint7, savePoint8, savePoint9, savePoint10];

    private PauseUI? PauseMenu => pauseUI?.GetComponent<PauseUI>();

    protected override void Awake()
    {
        CurrentScene = Prefs.GetString(PrefsKeys.TargetScene);
        CameraPivot ??= SceneObject.Find(CameraRig.PivotName)?.GetComponent<CameraPivot>();
        AudioManager ??= SceneObject.Find(BallTemplates.AudioManagerName)?.GetComponent<AudioManager>();
        startCloseLight = true;
        GameInputController.isCameraRise = false;
    }

    protected override void Start()
    {
        canCameraRotate = true;
        savePointCount = SavePointList.Count(p => p != null && p.isEnable);
        recordFromStart = Prefs.GetInt(PrefsKeys.LoseLife) == 0;
        if (recordFromStart) InitialiseRun();
        recorder = Recorder.ForRun();
        StartLife();
        FallDown.isDeath = false;
        disableESCkey = false;
        StaticSettings.RefreshMobileAll();
    }

    private void InitialiseRun()
    {
        life = 3;
        maxLifeMode = false;
        levelTimeMS = levelFullTimeMS = levelTimeSeconds = levelTimeMinutes = 0;
        Prefs.SetInt(PrefsKeys.CurrentSavePoint, 0);
        score = 1000f;
        ballSwitcher?.SwitchBall(MapLoader.initialBallType);
        RefreshHud(time: true);
        canGamePausing = false;
        SingleRail.pathLength = 0f;
        RankingBounds.Prefetch(Prefs.GetString(PrefsKeys.TargetFilePath));
    }

    private void StartLife()
    {
        Prefs.SetInt(PrefsKeys.AlreadyDeath, 0);
        Destination.isInDestination = false;
        isGameOver = false;
        BallStatus.temperature = BallSwitcher.currentBall == GE.BallType.IceBall ? -10f : 25f;
        if (Prefs.GetInt(PrefsKeys.LoseLife) != 0)
        {
            life = Prefs.GetInt(PrefsKeys.Life);
            levelFullTimeMS = Prefs.GetInt(PrefsKeys.Time);
            score = Prefs.GetFloat(PrefsKeys.Score);
            ballSwitcher?.SwitchBall((GE.BallType)Prefs.GetInt(PrefsKeys.BallType));
            BallStatus.durability = 100f;
            BallStatus.wetDurability = 100f;
            keys = 0;
            RefreshHud(time: true);
        }
        else
        {
            int p = Prefs.GetInt(PrefsKeys.TargetProgress);
            if (p != 0 && !LoadSnapshot(p)) p = 0;
            if (p == 0)
            {
                keys = 0;
                BallStatus.durability = 100f;
            }
            Prefs.SetInt(PrefsKeys.CurrentSavePoint, p);
        }
        if (maxLifeMode) life = 3;

        SplitTime();
        RefreshHud(time: true, all: true);

        var ball = BallSwitcher.currentBallObject;
        if (ball != null)
        {
            var r = ball.GetComponent<MeshRenderer>();
            if (r != null) r.Enabled = false;
            var body = ball.GetComponent<Rigidbody>();
            if (body != null) body.UseGravity = false;
        }
        canMove = false;
        if (ball?.Name == "IceBall") MapLoader.atmosphericTemperature = -10f;

        PlaceBall();
        StartCoroutine(LifeStartSequence());
        runNotes?.StartCountIn();
    }

    /// <summary>
    /// Restores the run from save point <paramref name="p"/>'s snapshot. False, with a log line and the
    /// player told, when the progress file or one of its entries is missing or damaged: the life then
    /// starts from the birth point instead of not at all.
    /// </summary>
    private bool LoadSnapshot(int p)
    {
        var path = MapProgressPath;
        string id = Prefs.GetString(PrefsKeys.CurrentLevelMapID);
        bool easy = PlayMode.UsesEasyKeys(Prefs.GetInt(PrefsKeys.GhostMode));
        string Key(string suffix) => SaveData.SnapshotKey(id, p, suffix, easy);
        if (SaveData.TryRead(Key("Keys"), out int k, path)
            && SaveData.TryRead(Key("Durability"), out float durability, path)
            && SaveData.TryRead(Key("Temperature"), out float temperature, path)
            && SaveData.TryRead(Key("Life"), out int lives, path)
            && SaveData.TryRead(Key("Time"), out int time, path)
            && SaveData.TryRead(Key("Score"), out float runScore, path)
            && SaveData.TryRead(Key("BallType"), out int ball, path)
            && Enum.IsDefined((GE.BallType)ball))
        {
            keys = k;
            BallStatus.durability = durability;
            BallStatus.temperature = temperature;
            life = lives;
            levelFullTimeMS = time;
            score = runScore;
            ballSwitcher?.SwitchBall((GE.BallType)ball);
            return true;
        }
        Log.Line($"LevelStatus: save point {p} has no usable snapshot in '{path}'; the life starts from the birth point");
        PlayerNotice.Once("snapshot:" + path,
            "The saved progress of this course could not be read; you start from the beginning.",
            "无法读取这条赛道的存档进度；将从起点开始。");
        return false;
    }

    /// <summary>Splits <see cref="levelFullTimeMS"/> into minutes, seconds and hundredths.</summary>
    public static void SplitTime()
    {
        levelTimeMinutes = levelFullTimeMS / 6000;
        levelTimeSeconds = (levelFullTimeMS - levelTimeMinutes * 6000) / 100;
        levelTimeMS = levelFullTimeMS - levelTimeMinutes * 6000 - levelTimeSeconds * 100;
    }

    private void RefreshHud(bool time = false, bool all = false)
    {
        var ui = UIController;
        if (ui == null) return;
        ui.UIChangeLife();
        if (time) ui.UIChangeTime();
        ui.UIChangeScore();
        ui.UIChangeBall();
        if (all)
        {
            ui.UIChangeDurability();
            ui.UIChangeTemperature();
        }
    }

    private void PlaceBall()
    {
        int n = Prefs.GetInt(PrefsKeys.CurrentSavePoint);
        var ball = BallSwitcher.currentBallObject;
        Vector3 pos;
        Quaternion rot;
        GE.Direction dir;
        var point = n is >= 1 and <= 10 ? SavePointList[n - 1] : null;
        if (point != null)
        {
            currentSavePoint = point.SceneObject;
            pos = point.Transform.Position;
            rot = point.Transform.Rotation;
            dir = point.direction;
        }
        else
        {
            currentSavePoint = birthPoint?.SceneObject;
            pos = birthPoint?.Position ?? Vector3.Zero;
            rot = birthPoint?.Rotation ?? Quaternion.Identity;
            dir = GE.Direction.North;
        }
        if (ball != null)
        {
            var body = ball.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.Position = pos;
                body.Rotation = rot;
            }
            ball.Transform.Position = pos;
            ball.Transform.Rotation = rot;
        }
        CameraPivot?.SetToSavePointRotation(dir);
        if (CameraPivot != null) CameraPivot.followTarget = pos;
    }

    private IEnumerator LifeStartSequence()
    {
        yield return new WaitForSeconds(1f);
        if (lifeStartParticle != null && currentSavePoint != null)
        {
            var fx = lifeStartParticle.Instantiate();
            fx.Transform.Position = currentSavePoint.Transform.Position;
            fx.Transform.Rotation = currentSavePoint.Transform.Rotation;
        }
        yield return new WaitForSeconds(2.08f);
        var ball = BallSwitcher.currentBallObject;
        if (ball != null) Tween.ScaleFrom(ball, new Vector3(0.02f), 0.3f);
        yield return new WaitForSeconds(0.02f);
        ShowBall();
        yield return new WaitForSeconds(LifeStartSeconds - 3.1f);
        StartTimer();
        AllowMovement();
    }

    private static void ShowBall()
    {
        var ball = BallSwitcher.currentBallObject;
        if (ball == null) return;
        var r = ball.GetComponent<MeshRenderer>();
        if (r != null && !CameraSwitch.isFirstPerson) r.Enabled = true;
        var body = ball.GetComponent<Rigidbody>();
        if (body != null) body.UseGravity = true;
    }

    private void StartTimer()
    {
        if (Destination.isInDestination) return;
        isStartTimer = true;
        if (recordFromStart && recorder != null)
        {
            recorder.StartRecording();
            recorder.GetInfoToRecord(levelFullTimeMS / 10);
        }
        recordFromStart = false;
    }

    private static void AllowMovement()
    {
        canMove = true;
        canGamePausing = true;
    }

    protected override void FixedUpdate()
    {
        if (!isStartTimer) return;
        Tick();
        if (levelFullTimeMS % 10 == 0) recorder?.GetInfoToRecord(levelFullTimeMS / 10);
        UIController?.UIChangeTime();
        UIController?.UIChangeScore();
    }

    /// <summary>One physics step of the level timer and the score drain.</summary>
    public static void Tick()
    {
        levelTimeMS += 1;
        levelFullTimeMS += 1;
        if (levelTimeMS >= 100) { levelTimeMS -= 100; levelTimeSeconds += 1; }
        if (levelTimeSeconds >= 60) { levelTimeSeconds -= 60; levelTimeMinutes += 1; }
        timeShine = levelTimeMS <= 50;
        if (score >= 0.05f) score -= 0.05f;
    }

    /// <summary>"Stat_DeathCount" mirrors "TotalDeath" rather than counting on its own.</summary>
    private static void CountDeath() => SaveData.Write(SaveData.Stat.DeathCount, SaveData.Count(SaveData.User.TotalDeath));

    public void Death()
    {
        if (isGameOver || Destination.isInDestination) return;
        CountDeath();
        if (Prefs.GetInt(PrefsKeys.AlreadyDeath) == 1) return;
        if (BallStatus.temperature >= 200f) BallStatus.temperature = 195f;
        canGamePausing = false;
        isStartTimer = false;
        canMove = false;
        life -= 1;
        if (life < 0)
        {
            Prefs.SetInt(PrefsKeys.LoseLife, 0);
            Prefs.SetInt(PrefsKeys.AlreadyDeath, 1);
            GameOver();
            return;
        }
        UIController?.UIChangeLife();
        SaveRunToPrefs(life);
        AudioManager?.PlayFallAudio();
        SceneObject.Engine.Scenes.FadeAndLoad(CurrentScene, Color.White, 1f);
        Prefs.SetInt(PrefsKeys.AlreadyDeath, 1);
    }

    private void SaveRunToPrefs(int lives)
    {
        Prefs.SetInt(PrefsKeys.LoseLife, 1);
        Prefs.SetInt(PrefsKeys.Life, lives);
        Prefs.SetInt(PrefsKeys.Time, levelFullTimeMS);
        Prefs.SetFloat(PrefsKeys.Score, score);
        Prefs.SetInt(PrefsKeys.BallType, (int)BallSwitcher.currentBall);
        Prefs.Save();
    }

    public void GameOver()
    {
        disableESCkey = true;
        gameOverUI?.SetActive(true);
        ShowHud(false);
        isGameOver = true;
    }

    public void GameEnd()
    {
        ShowHud(false);
        SceneObject.Find("ScreenSideColor")?.SetActive(false);
        var loader = SceneObject.Find(MapLoader.ObjectName)?.GetComponent<MapLoader>();
        // A custom map may carry any identifier, a built-in one too: it never earns EXP or gems.
        bool builtIn = Result != null && !MapFile.IsCustomTarget(Prefs.GetString(PrefsKeys.TargetFilePath))
            && global::Kelnort.Rolvia.Result.IsBuiltInCourse(loader?.MapID ?? "");
        (builtIn ? Result : CalculateScore)?.SetActive(true);
    }

    public void RestartLevel()
    {
        ResumeGame();
        if (BallStatus.temperature >= 200f) BallStatus.temperature = 195f;
        canGamePausing = false;
        Prefs.SetInt(PrefsKeys.LoseLife, 0);
        Prefs.SetInt(PrefsKeys.AlreadyDeath, 1);
        Recorder.DiscardRun();
        Prefs.SetInt(PrefsKeys.CurrentSavePoint, Prefs.GetInt(PrefsKeys.TargetProgress));
        Prefs.Save();
        SceneObject.Engine.Scenes.FadeAndLoad(CurrentScene, Color.Black, 1f);
        MapLoader.isRestarted = true;
        foreach (var o in SceneObject.FindGameObjectsWithTag("ScoreBall")) SceneObject.Destroy(o);
    }

    public void StartMaxLifeMode()
    {
        life = 3;
        maxLifeMode = true;
        UIController?.UIChangeLife();
        SaveRunToPrefs(3);
        AudioManager?.PlayFallAudio();
        SceneObject.Engine.Scenes.FadeAndLoad(CurrentScene, Color.Black, 1f);
        Prefs.SetInt(PrefsKeys.AlreadyDeath, 1);
    }

    public void Suicide()
    {
        SaveData.Count(SaveData.Stat.SuicideCount);
        CountDeath();
        ResumeGame();
        canGamePausing = false;
        Death();
    }

    protected override void Update()
    {
        // A gamepad's Start button pauses like Escape.
        if (!disableESCkey && !SettingsMenuBackTo.EscapeSpent && (Input.GetKeyDown(StaticSettings.pauseKey) || Input.GetKeyDown(KeyCode.JoystickButton7)))
        {
            if (isPauseActive) ResumeGame(); else PauseGame();
        }
    }

    public void PauseGame()
    {
        if (!canGamePausing) return;
        PauseMenu?.Appear();
        ShowHud(false);
        Time.TimeScale = 0f;
        if (blur != null) blur.Enabled = true;
        isGamePausing = true;
        canCameraRotate = false;
        isPauseActive = true;
        Prefs.Save();
    }

    public void ResumeGame()
    {
        LeavePause();
        ShowHud(true);
        StaticSettings.RefreshMobileControllerSettingsFromFile();
    }

    private void ShowHud(bool shown)
    {
        UIController?.SceneObject.SetActive(shown);
        foreach (var o in runOverlays) o.Enabled = shown;
    }

    private void LeavePause()
    {
        PauseMenu?.Disappear();
        Time.TimeScale = 1f;
        if (blur != null) blur.Enabled = false;
        isGamePausing = false;
        canCameraRotate = true;
        isPauseActive = false;
    }

    public void ExitGame() => LeavePause();

    public void QuitGame()
    {
        LeavePause();
        Prefs.Save();
        QuitApplication?.Invoke();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && !isPauseActive) PauseGame();
    }
}
