namespace Kelnort.Rolvia;

/// <summary>Keys of the prefs store that carry a run from one scene to the next. A key never written reads 0, 0.0 or "".</summary>
public static class PrefsKeys
{
    /// <summary>int: play mode 0 easy, 1 hard, 2 hard against the speed-run ghost, 3 bounce, 4 45-degree.</summary>
    public const string GhostMode = "GhostMode";
    /// <summary>string: path of the map file of the next level.</summary>
    public const string TargetFilePath = "TargetFilePath";
    /// <summary>string: the scene that plays the level (reloaded after a lost life or a restart).</summary>
    public const string TargetScene = "TargetScene";
    /// <summary>string: map identifier of the level being entered; names its progress file.</summary>
    public const string NextMapID = "NextMapID";
    /// <summary>string: map identifier of the map actually loaded.</summary>
    public const string CurrentLevelMapID = "CurrentLevelMapID";
    public const string NextLevelName = "NextLevelName";
    public const string LevelName = "LevelName";
    /// <summary>int: 0 the birth point, n save point n whose saved progress is loaded.</summary>
    public const string TargetProgress = "TargetProgress";
    /// <summary>int: last save point reached in this run, 0 to 10.</summary>
    public const string CurrentSavePoint = "CurrentSavePoint";
    /// <summary>int: 1 while a run continues after a lost life.</summary>
    public const string LoseLife = "LoseLife";
    public const string Life = "Life";
    /// <summary>int: level time in hundredths of a second.</summary>
    public const string Time = "Time";
    /// <summary>float: running score.</summary>
    public const string Score = "Score";
    public const string BallType = "BallType";
    /// <summary>int: 1 from a lost life (or a restart) until the next life start.</summary>
    public const string AlreadyDeath = "AlreadyDeath";
    public const string GyroscopeSensitivity = "SettingsControllerGyroscopeSensitivity";
    public const string GyroscopeOffsetX = "SettingsControllerGyroscopeOffsetX";
    public const string GyroscopeOffsetY = "SettingsControllerGyroscopeOffsetY";
    public const string IsBuiltInLevel = "IsBuiltInLevel";
    public const string IsStandardLevel = "IsStandardLevel";
    public const string LevelNumber = "LevelNumber";
    public const string NextLevelID = "NextLevelID";
    /// <summary>string: which stored run the replay theatre plays ("SR", "HS", "BO" or "45").</summary>
    public const string ReplayGhost = "ReplayGhost";
}
