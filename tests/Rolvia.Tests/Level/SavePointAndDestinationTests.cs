/*
 * Moves the ball straight into save points and the destination and lets a few physics steps report
 * the contact, so no steering is involved. Progress is read from the CurrentSavePoint preference,
 * which advances one save point at a time and must equal the course's count before the destination
 * accepts the ball. Tests that arrive first run the clock past its opening steps, because anything
 * in the destination that early ends the game. Snapshots are spread over frames, so the number of
 * frames between a touch and a check matters.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

public sealed class SavePointAndDestinationTests
{
    private static Vector3 Inside(Component marker) => marker.Transform.Position;

    /// <summary>Rolls the ball into a trigger volume and lets the physics report it.</summary>
    private static void Touch(LevelKit kit, Component marker)
    {
        kit.Teleport(Inside(marker));
        kit.Host.FixedSteps(3);
    }

    /// <summary>Every save point of the course in order, as a run that reaches the destination has.</summary>
    private static void TouchEverySavePoint(LevelKit kit, LevelStatus level)
    {
        foreach (var s in level.SavePointList.Take(LevelStatus.savePointCount)) Touch(kit, s!);
    }

    /// <summary>
    /// Easy and normal runs share one progress file path scheme and differ in the key's ending:
    /// save point 1's lives are under id + "HSSP1LifeEZ" on easy and id + "HSSP1Life" on normal.
    /// </summary>
    [Theory]
    [InlineData(true, "EZ")]
    [InlineData(false, "")]
    public void Save_points_only_in_order_with_one_snapshot_entry_per_frame(bool easy, string suffix)
    {
        using var kit = new LevelKit();
        var level = kit.Open(2, easy);
        kit.UntilPlaying();
        string id = Prefs.GetString(PrefsKeys.CurrentLevelMapID);
        string path = level.MapProgressPath;
        Assert.Equal(easy ? 10 : 3, LevelStatus.savePointCount);
        // A save point the map lacks leaves the level.
        Assert.Equal(easy, level.savePoint4!.SceneObject.ActiveSelf);

        // Out of order: with save point 1 not yet taken, touching the second must leave progress
        // at 0.
        Touch(kit, level.savePoint2!);
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.CurrentSavePoint));

        // Done by hand with one physics step and two frames, so that the test can look while the
        // snapshot is still being gathered.
        kit.Teleport(Inside(level.savePoint1!));
        kit.Host.FixedSteps(1);
        kit.Host.Frames(2);
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.CurrentSavePoint));
        Assert.True(level.savePoint1!.Transform.Find("stageOn")!.SceneObject.ActiveSelf);
        Assert.False(level.savePoint1.Transform.Find("stageOff")!.SceneObject.ActiveSelf);
        // The entries are taken one per frame, score last, and reach the disk together after it.
        Assert.False(KeyedFile.KeyExists(id + "HSSP1Keys" + suffix, path));
        Assert.False(KeyedFile.KeyExists(id + "HSSP1Score" + suffix, path));
        // Eight more frames let the remaining entries be taken and the whole set be written.
        kit.Host.Frames(8);
        foreach (var s in SavePoints.SnapshotSuffixes)
        {
            Assert.True(KeyedFile.KeyExists(id + "HSSP1" + s + suffix, path), s);
            // The same entry under the other difficulty's ending must be absent, or one difficulty
            // would overwrite the other's progress.
            Assert.False(KeyedFile.KeyExists(id + "HSSP1" + s + (easy ? "" : "EZ"), path), s);
        }
        Assert.Equal(3, KeyedFile.Load<int>(id + "HSSP1Life" + suffix, path));

        Touch(kit, level.savePoint2!);
        Assert.Equal(2, Prefs.GetInt(PrefsKeys.CurrentSavePoint));
    }

    [Fact]
    public void After_a_lost_life_the_passed_save_points_show_taken_and_the_life_starts_at_the_last()
    {
        using var kit = new LevelKit();
        var level = kit.Open(2, easy: true);
        kit.UntilPlaying();
        Touch(kit, level.savePoint1!);
        Touch(kit, level.savePoint2!);
        // Lets the second save point's snapshot finish before the death reloads the level.
        kit.Host.Frames(10);
        level.Death();
        level = kit.UntilReloaded(level);
        Assert.Equal(2, Prefs.GetInt(PrefsKeys.CurrentSavePoint));
        Assert.Same(level.savePoint2!.SceneObject, level.currentSavePoint);
        bool On(SavePoints p) => p.Transform.Find("stageOn")!.SceneObject.ActiveSelf;
        Assert.True(On(level.savePoint1!) && On(level.savePoint2!));
        Assert.False(On(level.savePoint3!));
    }

    [Fact]
    public void The_destination_ignores_the_ball_with_a_save_point_skipped_then_ends_the_run_and_cools_the_ball()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        var destination = SceneObject.FindObjectOfType<Destination>()!;
        // Twenty steps take the run clock past the first ten, within which a touch of the
        // destination would be game over and not merely ignored.
        kit.Host.FixedSteps(20);
        Touch(kit, destination);
        Assert.False(Destination.isInDestination);
        Assert.True(level.IsStartTimer);

        Touch(kit, level.savePoint1!);
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.CurrentSavePoint));
        if (LevelStatus.savePointCount > 1)
        {
            // One taken of several is still some skipped.
            Touch(kit, destination);
            Assert.False(Destination.isInDestination);
        }
        // Touches save point 1 a second time, which must not disturb the order; progress still
        // ends at the full count.
        TouchEverySavePoint(kit, level);
        Assert.Equal(LevelStatus.savePointCount, Prefs.GetInt(PrefsKeys.CurrentSavePoint));
        // Well above the 195 set on arrival, so that the cooling can be seen.
        BallStatus.temperature = 250f;
        Touch(kit, destination);
        Assert.True(Destination.isInDestination);
        // Set to 195 on arrival; the air has pulled it a little further down since.
        Assert.InRange(BallStatus.temperature, 190f, 195f);
        Assert.False(level.IsStartTimer || LevelStatus.canGamePausing || LevelStatus.canCameraRotate);
        Assert.True(LevelKit.Ball.GetComponent<Rigidbody>()!.IsKinematic);
        // Deaths no longer count once the ball is in.
        level.Death();
        Assert.Equal(3, LevelStatus.life);

        var sides = SceneObject.Find("ScreenSideColor")!;
        // The result screen follows the arrival with a delay, so the panels are checked only after
        // it has passed.
        kit.Host.Seconds(3.2);
        Assert.True(level.Result!.ActiveSelf && !level.CalculateScore!.ActiveSelf);
        Assert.False(level.UIController!.SceneObject.ActiveSelf);
        Assert.False(sides.ActiveSelf);
        Assert.True(LevelStatus.disableESCkey);
    }

    [Fact]
    public void The_ball_arrives_once_per_life_however_often_it_reenters_the_destination()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        var destination = SceneObject.FindObjectOfType<Destination>()!;
        kit.Host.FixedSteps(20);
        TouchEverySavePoint(kit, level);
        Touch(kit, destination);
        Assert.Equal(1, destination.arrivals);
        // Out of the volume and back in, as a bump of the physics would report it.
        var body = LevelKit.Ball.GetComponent<Rigidbody>()!;
        // Arrival made the body kinematic, so it would not leave or fall back by itself; it is
        // lifted 10 units out and put back by hand.
        body.Position = destination.Transform.Position + new Vector3(0, 10, 0);
        kit.Host.FixedSteps(3);
        body.Position = destination.Transform.Position;
        kit.Host.FixedSteps(3);
        // Then sitting in it for twenty seconds.
        kit.Host.Seconds(20);
        Assert.Equal(1, destination.arrivals);
        Assert.True(level.Result!.ActiveSelf);
    }

    [Fact]
    public void Anything_in_the_destination_within_ten_steps_is_game_over()
    {
        using var kit = new LevelKit();
        var level = kit.Open(1);
        kit.UntilPlaying();
        // Ten is the last count that still falls within the limit.
        LevelStatus.levelFullTimeMS = 10;
        // Not the ball at all: the step count is tested first.
        var crate = new SceneObject("Crate") { Tag = "Untagged" };
        crate.Transform.Position = SceneObject.FindObjectOfType<Destination>()!.Transform.Position;
        crate.AddComponent(new BoxCollider { Size = new Vector3(0.5f) });
        // Without gravity the crate stays in the volume for the steps that follow.
        crate.AddComponent(new Rigidbody { UseGravity = false });
        // The timer is stopped to hold the count at 10; otherwise the three steps would carry it
        // past the limit.
        level.IsStartTimer = false;
        kit.Host.FixedSteps(3);
        Assert.True(LevelStatus.isGameOver);
        Assert.False(Destination.isInDestination);
    }
}
