/*
 * Runs whole lives of a level in the headless game: the start sequence, pausing, deaths, game
 * over, restarts and continued runs. LevelKit opens a course and advances frames; a death or
 * restart builds the level scene again, so the LevelStatus held before it is stale and has to be
 * replaced by the one UntilReloaded returns. What outlives a reload travels through static fields,
 * Prefs and keyed files, and the tests read and prepare those directly. Anything the scene reads
 * while loading must be written in the beforeLoad callback, after the course is prepared and
 * before its scene is built.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

public sealed class LevelRunTests
{
    [Fact]
    public void A_life_starts_hidden_and_still_then_hands_over_at_three_and_a_half_seconds()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        Assert.Equal(LevelScenes.SceneName(1), kit.Scene);
        Assert.Equal(3, LevelStatus.life);
        Assert.Equal(1000f, LevelStatus.score);
        Assert.False(LevelKit.Ball.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(LevelStatus.canMove);
        Assert.Equal(LevelScenes.BirthPosition, LevelKit.Ball.Transform.Position);

        // Escape during the start sequence does nothing.
        kit.Host.Seconds(2);
        kit.Host.Tap(KeyCode.Escape);
        Assert.False(level.IsPauseActive);
        Assert.Equal(1f, Time.TimeScale);

        // About 3.15 seconds into the sequence the ball is already visible, but the clock has not
        // started. Control follows later, which is why UntilPlaying comes after these two checks.
        kit.Host.Seconds(1.15);
        Assert.True(LevelKit.Ball.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(level.IsStartTimer);
        kit.UntilPlaying();
        Assert.True(level.IsStartTimer && LevelStatus.canGamePausing);

        // One fixed step is one hundredth on the level clock, so 100 steps add exactly 100. The
        // text is compared without its last two digits, since the clock may have ticked a little
        // before the 100 steps began.
        int before = LevelStatus.levelFullTimeMS;
        kit.Host.FixedSteps(100);
        Assert.Equal(before + 100, LevelStatus.levelFullTimeMS);
        Assert.Equal("00:01:", kit.Level.UIController!.timeText!.Text[..6]);

        kit.Host.Tap(KeyCode.Escape);
        Assert.True(level.IsPauseActive && LevelStatus.isGamePausing);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(level.UIController!.SceneObject.ActiveSelf);
        Assert.True(level.pauseUI!.ActiveSelf);
        // Frames still run while paused, but a time scale of 0 yields no level time, so 30 frames
        // leave the clock where it was.
        int paused = LevelStatus.levelFullTimeMS;
        kit.Host.Frames(30);
        Assert.Equal(paused, LevelStatus.levelFullTimeMS);
        kit.Host.Tap(KeyCode.JoystickButton7); // a gamepad's Start resumes as Escape does
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(level.UIController!.SceneObject.ActiveSelf);
        // The panel stays up while its hide animation plays, then goes.
        Assert.True(level.pauseUI.ActiveSelf);
        kit.Host.Seconds(0.5);
        Assert.False(level.pauseUI.ActiveSelf);
    }

    [Fact]
    public void Losing_the_window_pauses_a_running_life()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        // Focus is first lost during the start sequence, where pausing is not allowed yet. It is
        // given back before UntilPlaying so that the second loss happens in a running life.
        kit.Host.Focused = false;
        kit.Host.Frames(1);
        Assert.False(level.IsPauseActive);                 // not yet in play: nothing to pause
        kit.Host.Focused = true;
        kit.UntilPlaying();
        kit.Host.Input.KeyDown(KeyCode.UpArrow);
        kit.Host.Frames(1);
        kit.Host.Focused = false;
        kit.Host.Frames(3);                                // the loop notices once, at the end of a frame
        Assert.True(level.IsPauseActive);
        Assert.True(kit.Host.PausedByFocus);
        Assert.False(kit.Host.Input.GetKey(KeyCode.UpArrow)); // a key held while leaving is let go
        Assert.Equal(0f, Time.TimeScale);
        kit.Host.Focused = true;
        kit.Host.Frames(1);
        Assert.False(kit.Host.PausedByFocus);
        Assert.True(level.IsPauseActive);                  // coming back leaves the menu up
        level.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void First_person_keeps_the_ball_hidden_but_gives_back_its_gravity()
    {
        using var kit = new LevelKit();
        kit.Open(1);
        // Set while the start sequence is still running, so that the handover meets it. The
        // handover normally shows the ball again; in first person the renderer has to stay off
        // while gravity still returns, or the ball would hang in the air.
        CameraSwitch.isFirstPerson = true;
        kit.UntilPlaying();
        Assert.False(LevelKit.Ball.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(LevelKit.Ball.GetComponent<Rigidbody>()!.UseGravity);
    }

    [Fact]
    public void The_fourth_loss_is_game_over_and_each_death_reloads_with_the_run_carried_over()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        // Starting the stored total at zero lets the final 4 be read as the deaths of this test
        // alone.
        KeyedFile.Save("TotalDeath", 0, SaveData.UserData);
        // Lives go 3, 2, 1, 0 over three deaths, and each one sets LoseLife so the reloaded scene
        // continues the run instead of starting afresh. The loop must take the new LevelStatus
        // each time, as the old one belongs to the scene that was torn down.
        for (int lives = 3; lives >= 1; lives--)
        {
            kit.Host.FixedSteps(50);
            int time = LevelStatus.levelFullTimeMS;
            level.Death();
            Assert.Equal(1, Prefs.GetInt(PrefsKeys.LoseLife));
            level = kit.UntilReloaded(level);
            Assert.Equal(lives - 1, LevelStatus.life);
            // Not an exact match: the clock may tick between the handover and the return of
            // UntilReloaded. A clock that was reset would fall below the time noted after 50
            // steps.
            Assert.True(LevelStatus.levelFullTimeMS >= time);
        }
        // The death with no life left ends the run. LoseLife is back at 0, so there is no lost
        // life for a later load to continue.
        level.Death();
        Assert.True(LevelStatus.isGameOver);
        Assert.True(level.gameOverUI!.ActiveSelf);
        Assert.False(level.UIController!.SceneObject.ActiveSelf);
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.LoseLife));
        Assert.Equal(4, LevelKit.UserInt("TotalDeath"));
        // Nothing more counts once the game is over.
        level.Death();
        Assert.Equal(4, LevelKit.UserInt("TotalDeath"));
        kit.Host.Tap(KeyCode.Escape);
        Assert.False(level.IsPauseActive);
    }

    [Fact]
    public void Two_death_reports_in_one_life_cost_one_life_but_count_twice()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        // From 7 the two reports lead to 9, while lives fall just from 3 to 2. Stat_DeathCount
        // also reads 9, so it follows the stored total and not the number of reports in this run.
        KeyedFile.Save("TotalDeath", 7, SaveData.UserData);
        // A ball at 230 ends up at 195 after the death, so the next life does not begin with the
        // full heat of the last one.
        BallStatus.temperature = 230f;
        level.Death();
        level.Death();
        Assert.Equal(2, LevelStatus.life);
        Assert.Equal(9, LevelKit.UserInt("TotalDeath"));
        Assert.Equal(9, LevelKit.UserInt("Stat_DeathCount"));
        Assert.Equal(195f, BallStatus.temperature);
        Assert.False(LevelStatus.canMove || LevelStatus.canGamePausing || level.IsStartTimer);
    }

    [Fact]
    public void A_suicide_counts_itself_and_two_deaths()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        KeyedFile.Save("TotalDeath", 0, SaveData.UserData);
        // Suicide is called from the pause menu, where time stands still. It has to set the time
        // scale back to 1 itself, otherwise the reload that follows the death would never get
        // going.
        level.PauseGame();
        level.Suicide();
        Assert.Equal(1f, Time.TimeScale);
        // One suicide raises its own counter by 1 and the death total by 2, yet takes a single
        // life.
        Assert.Equal(1, LevelKit.UserInt("Stat_SuicideCount"));
        Assert.Equal(2, LevelKit.UserInt("TotalDeath"));
        Assert.Equal(2, LevelStatus.life);
    }

    [Fact]
    public void A_continued_life_restores_the_stored_time_split_into_fields()
    {
        using var kit = new LevelKit();
        // LoseLife = 1 makes the load take life, time, score and ball type from Prefs instead of
        // the starting values. The time is in hundredths: 12345 = 2 × 6000 + 3 × 100 + 45, shown
        // as 02:03:45. It is still exact after the load's two frames because the clock waits for
        // the handover.
        kit.Open(1, beforeLoad: () =>
        {
            Prefs.SetInt(PrefsKeys.LoseLife, 1);
            Prefs.SetInt(PrefsKeys.Life, 2);
            Prefs.SetInt(PrefsKeys.Time, 12345);
            Prefs.SetFloat(PrefsKeys.Score, 640.5f);
            Prefs.SetInt(PrefsKeys.BallType, (int)GE.BallType.StoneBall);
        });
        Assert.Equal((2, 3, 45), (LevelStatus.levelTimeMinutes, LevelStatus.levelTimeSeconds, LevelStatus.levelTimeMS));
        Assert.Equal(2, LevelStatus.life);
        Assert.Equal(640.5f, LevelStatus.score);
        Assert.Equal(GE.BallType.StoneBall, BallSwitcher.currentBall);
        Assert.Equal("02:03:45", kit.Level.UIController!.timeText!.Text);
    }

    [Fact]
    public void The_score_drains_five_points_a_second_and_never_below_zero()
    {
        // Tick works on static fields alone, so no game is opened; the clock fields are zeroed
        // because an earlier test may have left values in them.
        LevelStatus.levelFullTimeMS = LevelStatus.levelTimeMS = LevelStatus.levelTimeSeconds = LevelStatus.levelTimeMinutes = 0;
        LevelStatus.score = 10f;
        for (int i = 0; i < 100; i++) LevelStatus.Tick();
        Assert.Equal(5f, LevelStatus.score, 3);
        // A tick costs 0.05. From 0.07 the first tick leaves 0.02, and the other nine take nothing
        // because a further 0.05 would go below zero. The remainder stays at 0.02 and is not
        // rounded down to 0.
        LevelStatus.score = 0.07f;
        for (int i = 0; i < 10; i++) LevelStatus.Tick();
        Assert.Equal(0.02f, LevelStatus.score, 4);
        Assert.True(LevelStatus.score >= 0f);
        // To 6,000 hundredths: the minutes turn over and the seconds wrap.
        for (int i = 0; i < 5890; i++) LevelStatus.Tick();
        Assert.Equal((1, 0, 0), (LevelStatus.levelTimeMinutes, LevelStatus.levelTimeSeconds, LevelStatus.levelTimeMS));
        Assert.True(LevelStatus.timeShine);
    }

    [Fact]
    public void Max_life_mode_keeps_time_and_score_and_refills_every_life()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        // Three deaths use up the lives and a fourth ends the game, which is the state
        // StartMaxLifeMode is called from.
        for (int i = 0; i < 3; i++) { level.Death(); level = kit.UntilReloaded(level); }
        kit.Host.FixedSteps(30);
        level.Death();
        Assert.True(LevelStatus.isGameOver);
        int time = LevelStatus.levelFullTimeMS;
        float score = LevelStatus.score;
        level.StartMaxLifeMode();
        level = kit.UntilReloaded(level);
        Assert.True(LevelStatus.maxLifeMode);
        Assert.False(LevelStatus.isGameOver);
        Assert.Equal(3, LevelStatus.life);
        // A few ticks may pass before control returns, so the time may grow by less than 10
        // hundredths and the score may sink by less than 1.
        Assert.True(LevelStatus.levelFullTimeMS >= time && LevelStatus.levelFullTimeMS < time + 10);
        Assert.True(LevelStatus.score <= score && LevelStatus.score > score - 1f);
        // In this mode a death still takes a life, 3 to 2, and it is the reload that fills it up
        // to 3 again.
        level.Death();
        Assert.Equal(2, LevelStatus.life);
        kit.UntilReloaded(level);
        Assert.Equal(3, LevelStatus.life);
    }

    [Fact]
    public void A_restart_from_progress_point_four_starts_there_with_the_snapshot()
    {
        using var kit = new LevelKit();
        string path = "";
        var level = kit.Open(2, easy: true, beforeLoad: () =>
        {
            // The map id is known once the course has been prepared, so the snapshot is written
            // here. Its keys are the id, HSSP and the point's number, the field name, and EZ,
            // which goes with easy: true above. TargetProgress then tells the load which point to
            // start from.
            string id = Prefs.GetString(PrefsKeys.NextMapID);
            path = "PersonalData/" + id + ".bdt";
            string p = id + "HSSP4";
            KeyedFile.Save(p + "KeysEZ", 1, path);
            KeyedFile.Save(p + "DurabilityEZ", 61.5f, path);
            KeyedFile.Save(p + "TemperatureEZ", 40f, path);
            KeyedFile.Save(p + "LifeEZ", 2, path);
            KeyedFile.Save(p + "TimeEZ", 9000, path);
            KeyedFile.Save(p + "BallTypeEZ", (int)GE.BallType.IronBall, path);
            KeyedFile.Save(p + "SaveTimeEZ", DateTime.Now, path);
            KeyedFile.Save(p + "ScoreEZ", 777f, path);
            Prefs.SetInt(PrefsKeys.TargetProgress, 4);
        });
        // Called once after the first load and once after the restart, so both have to produce the
        // same state. It reads kit.Level afresh, because the save point objects are new after a
        // reload.
        void AssertSnapshot()
        {
            Assert.Equal(4, Prefs.GetInt(PrefsKeys.CurrentSavePoint));
            Assert.Equal(2, LevelStatus.life);
            Assert.Equal(9000, LevelStatus.levelFullTimeMS);
            Assert.Equal(777f, LevelStatus.score);
            Assert.Equal(61.5f, BallStatus.durability);
            Assert.Equal(1, LevelStatus.keys);
            Assert.Equal(GE.BallType.IronBall, BallSwitcher.currentBall);
            Assert.Same(kit.Level.savePoint4!.SceneObject, kit.Level.currentSavePoint);
            Assert.Equal(kit.Level.savePoint4.Transform.Position, LevelKit.Ball.Transform.Position);
        }
        AssertSnapshot();
        Assert.Equal(10, LevelStatus.savePointCount);
        kit.UntilPlaying();
        // Play moves the clock on to about 9200 and drains the score, so finding 9000 and 777
        // again shows that the restart went back to the snapshot.
        kit.Host.FixedSteps(200);
        level.RestartLevel();
        Assert.True(MapLoader.isRestarted);
        // UntilReloaded would not do here: it waits until play begins, and by then the clock may
        // have passed the exact 9000 that is checked.
        Assert.True(kit.Host.Until(() => SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>() is { } l && l != level, 2000));
        kit.Host.Frames(1);
        AssertSnapshot();
    }
}
