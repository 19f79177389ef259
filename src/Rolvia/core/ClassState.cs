using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The one owner of the game's class-level state. <see cref="ResetAll"/> puts every static field of
/// the game back to its process-start value; tests call it before each case. <see cref="ResetRun"/>
/// is the part a new run starts clean from, called where a course is chosen. A static field that must
/// outlive a reset on purpose carries <see cref="SurvivesResetAttribute"/>; any other static field
/// must be reset here (a test sets every one to a sentinel and checks).
/// </summary>
public static class ClassState
{
    /// <summary>Every static field of the game back to its process-start value.</summary>
    public static void ResetAll()
    {
        ResetRun();

        // What outlives a run inside one process: the player's settings, language, view and the
        // music manager that survives scene loads.
        SwitchLanguage.currentLanguage = SwitchLanguage.language.English;
        Platform.targetPlatform = Platform.DesktopDefault;
        CameraSwitch.isFirstPerson = false;
        BGMManager.BGMManagerStatic = null;
        LevelStatus.QuitApplication = null;
        PlayerNotice.Reset();
        StaticSettings.Reset();
        DragUIApply.Reset();
        DragUI.Reset();
        SettingsMenuBackTo.closedOnFrame = -1;
        SettingsMenuBackTo.reopenAfterLanguage = false;
        SaveData.Reset();
        RankingUI.nextLevelID = 0;
        ChapterList.selectedMapItem = null;
        ChapterList.selectedMapItemEZ = null;
        MenuKeys.Reset();
    }

    /// <summary>
    /// The values of one run: lives, timer and score, the ball's condition, the current level's facts,
    /// the pickups' flashes, the rolling sounds' levels and the held touch buttons. The course's static
    /// pieces are not destroyed here (the preload does that before placing the next ones); the list is
    /// only emptied.
    /// </summary>
    public static void ResetRun()
    {
        LevelStatus.canMove = false;
        LevelStatus.canCameraRotate = false;
        LevelStatus.canGamePausing = false;
        LevelStatus.levelFullTimeMS = 0;
        LevelStatus.levelTimeMinutes = 0;
        LevelStatus.levelTimeSeconds = 0;
        LevelStatus.levelTimeMS = 0;
        LevelStatus.timeShine = false;
        LevelStatus.life = 3;
        LevelStatus.score = 1000f;
        LevelStatus.disableESCkey = false;
        LevelStatus.isUsingGravityGua = false;
        LevelStatus.isGamePausing = false;
        LevelStatus.maxLifeMode = false;
        LevelStatus.savePointCount = 0;
        LevelStatus.keys = 0;
        LevelStatus.isGameOver = false;
        LevelStatus.startCloseLight = false;
        Destination.isInDestination = false;
        FallDown.isDeath = false;
        Tips.reachedPage = 0;

        Ball.ballVelocity = 0f;
        BallStatus.durability = 100f;
        BallStatus.wetDurability = 100f;
        BallStatus.wetCureRatio = 1f;
        BallStatus.temperature = 25f;
        BallStatus.latestTemperature = 25f;
        BallSwitcher.currentBall = GE.BallType.WoodenBall;
        BallSwitcher.currentBallObject = null;
        HitAndRoll.hitStrength = 0f;
        HitAndRoll.rollWoodScore = HitAndRoll.rollStoneScore = HitAndRoll.rollIronScore = 0f;

        GetLifeOrSth.lifeCount = GetLifeOrSth.healthCount = GetLifeOrSth.keyCount = 0f;
        GetScore.scoreCount = 0f;
        Damaged.damageCount = 0f;

        MapLoader.LevelWeather = default;
        MapLoader.LevelTime = default;
        MapLoader.atmosphericTemperature = 0f;
        MapLoader.initialBallType = default;
        MapLoader.isRestarted = false;
        MapLoader.globalStaticList.Clear();
        SingleRail.pathLength = 0f;
        WayPoints.wayPointIndex = [];
        WayPoints.wayPoints = [];
        WayPoints.wayPointStayTimes = [];

        CameraPivot.cameraDirection = GE.Direction.North;
        CameraPivot.shakeSwitch = false;
        GameInputController.isCameraRise = false;
        DirectionLocker.isLockButtonDown = false;
        FingerSlide.currentVector = FingerSlide.slideVector.nullVector;
        RightButtonFunction.isClickClockwiseButton = false;
        RightButtonFunction.isClickAnticlockwiseButton = false;
    }
}
