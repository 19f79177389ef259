/*
 * Tests the playing of stored ghost records, written by hand through GhostKit.WriteGhost. Sample n
 * lies at (n, 0, 2n) and belongs to run time 10n in hundredths, so a position tells directly which
 * moment is shown. TransformReader is the ghost that is raced, and RecordFullReader is the replay,
 * which follows LevelStatus.levelFullTimeMS. TimeSlider moves that shared clock, and the replay
 * picks up the change on a later step.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Ghosts;

public sealed class PlaybackTests
{
    private static string Sr => SaveData.Ghost("SR", GhostKit.Level);

    /// <summary>
    /// The mode is stored before the reader is added, and one frame runs before it is returned, so
    /// callers see a reader that has already decided whether to show a ghost.
    /// </summary>
    private static TransformReader Ghost(GhostKit kit, int mode)
    {
        Prefs.SetInt(PrefsKeys.GhostMode, mode);
        var (root, balls) = GhostLooks.Build(GhostLooks.GhostObjectName, GE.BallType.WoodenBall);
        var reader = root.AddComponent(new TransformReader { Balls = balls, levelID = GhostKit.Level });
        kit.Host.Frames(1);
        return reader;
    }

    [Fact]
    public void The_ghost_lies_between_the_two_samples_around_the_run_time()
    {
        using var kit = new GhostKit();
        // Adds a ball type at sample 123, the one just before the time placed below.
        GhostKit.WriteGhost(Sr, 200, 1990, 1000, change: f => f.Save("BallType123", (int)GE.BallType.IceBall));
        var ghost = Ghost(kit, PlayMode.SpeedRunGhost);

        ghost.PlaceAt(1237);   // 70 % of the way from sample 123 to 124
        Assert.Equal(new Vector3(123.7f, 0, 247.4f).X, ghost.Transform.Position.X, 3);
        Assert.Equal(247.4f, ghost.Transform.Position.Z, 3);
        Assert.Equal(GE.BallType.IceBall, ghost.currentBalltype);
        // Balls is indexed by ball type, so a change of type switches one look on and another off.
        Assert.True(ghost.Balls[(int)GE.BallType.IceBall]!.ActiveSelf);
        Assert.False(ghost.Balls[0]!.ActiveSelf);

        ghost.PlaceAt(1990);   // the last sample: nothing after it, the ghost stays where it was
        Assert.Equal(123.7f, ghost.Transform.Position.X, 3);
        // Going back from the end must work: 1985 lies halfway between samples 198 and 199, which
        // gives 198.5.
        ghost.PlaceAt(1985);
        Assert.Equal(198.5f, ghost.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(PlayMode.Easy, "HS")]
    [InlineData(PlayMode.Hard, "HS")]          // the high-score ghost is never raced
    [InlineData(PlayMode.Hard, "SR")]
    [InlineData(PlayMode.SpeedRunGhost, "HS")]  // mode 2 plays only the speed-run file
    [InlineData(7, "SR")]
    public void Modes_without_a_matching_file_show_no_ghost(int mode, string stored)
    {
        using var kit = new GhostKit();
        // The file itself is sound, so a missing ghost can come only from the mode and the file
        // not matching.
        GhostKit.WriteGhost(SaveData.Ghost(stored, GhostKit.Level), 20, 190, 1000);
        var ghost = Ghost(kit, mode);
        Assert.False(ghost.SceneObject.ActiveSelf);
        Assert.Null(ghost.Record);
    }

    // Files nobody should trust: each plays without a ghost, with one log line.
    public static TheoryData<string, Action<string>> Damaged => new()
    {
        { "truncated", p => { var b = File.ReadAllBytes(p); File.WriteAllBytes(p, b[..(b.Length / 2)]); } },
        { "garbled", p => { var b = File.ReadAllBytes(p); for (int i = 20; i < b.Length; i += 7) b[i] ^= 0x5A; File.WriteAllBytes(p, b); } },
        { "another level", p => KeyedFile.Save("LevelID", "100002", Sr) },
        { "no time", p => KeyedFile.DeleteKey("TimeMS", Sr) },
        { "not a number", p => KeyedFile.Save("Transform3", new TransformRecord(new Vector3(float.NaN, 0, 0), Quaternion.Identity, Vector3.One), Sr) },
        { "a newer format", p => KeyedFile.Save(GhostRecord.FormatKey, 99, Sr) },
        { "no samples", p => { foreach (var k in KeyedFile.GetKeys(Sr)) if (k.StartsWith("Transform", StringComparison.Ordinal)) KeyedFile.DeleteKey(k, Sr); } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_record_plays_no_ghost_and_says_so_once(string what, Action<string> damage)
    {
        using var kit = new GhostKit();
        GhostKit.WriteGhost(Sr, 30, 290, 1000);
        // The damage is done before the log capture and before the reader exists, so the captured
        // lines come from opening the record. Some rows change raw bytes at this path, others edit
        // keys through KeyedFile.
        damage(Path.Combine(DataFolder.Root, Sr));
        using var log = Log.Capture();
        var ghost = Ghost(kit, PlayMode.SpeedRunGhost);
        Assert.False(ghost.SceneObject.ActiveSelf, what);
        // Counts the lines that name the file: none means a silent failure, two a repeated one.
        Assert.Single(log.Lines, l => l.Contains(Sr, StringComparison.Ordinal));
        kit.Host.Frames(20);   // and nothing breaks afterwards
    }

    [Fact]
    public void A_gap_stops_the_replay_there_and_scrubbing_back_resumes_it()
    {
        using var kit = new GhostKit();
        // Of samples 0 to 39, number 21 is removed. The record then counts 21 samples, 0 to 20,
        // although 22 to 39 are still in the file.
        GhostKit.WriteGhost(Sr, 40, 390, 1234, change: f => f.DeleteKey("Transform21"));
        var (replay, looks) = GhostLooks.Build("Replay", GE.BallType.WoodenBall);
        var reader = replay.AddComponent(new RecordFullReader { levelID = GhostKit.Level, Balls = looks });
        kit.Host.Frames(1);
        Assert.Equal(21, reader.Record!.SampleCount);

        // Time 205 lies between samples 20 and 21, so there is no second sample to move towards.
        LevelStatus.levelFullTimeMS = 205;
        reader.Step();
        Assert.True(reader.playEnd);   // sample 21 is missing
        LevelStatus.levelFullTimeMS = 150;
        reader.Step();
        // The end mark is not final: at 150 the reader has samples on both sides again and stands
        // at sample 15.
        Assert.False(reader.playEnd);
        Assert.Equal(15f, replay.Transform.Position.X, 3);
        Assert.Same(looks[0], BallSwitcher.currentBallObject);   // the camera follows the replay
        // 150 hundredths are 0 minutes, 1 second and 50 hundredths.
        Assert.Equal((0, 1, 50), (reader.timeM, reader.timeS, reader.timeMs));
    }

    [Fact]
    public void The_slider_shows_and_scrubs_the_position_and_never_divides_by_zero()
    {
        using var kit = new GhostKit();
        GhostKit.WriteGhost(Sr, 40, 0, 1234);   // a record that claims no length
        var o = new SceneObject("Replay");
        var finalTime = new UiText("finalTime");
        var reader = o.AddComponent(new RecordFullReader { levelID = GhostKit.Level, finalTime = finalTime });
        var slider = new UiSlider("slider");
        var percent = new UiText("percent");
        var time = new UiText("time");
        var ts = new SceneObject("Slider").AddComponent(new TimeSlider { slider = slider, percent = percent, time = time, recordFullReader = reader });
        LevelStatus.levelFullTimeMS = 0;
        kit.Host.Seconds(0.2);
        // The full time is held at 1 for a record of length 0, so a share of it can still be
        // computed.
        Assert.Equal(1f, ts.fullTimeMS);   // 0 shown against 1
        Assert.Equal("Time: 00:00:00", finalTime.Text);

        // The maximum is raised first, so that 300 lies within the slider's range.
        slider.Max = 390;
        slider.Value = 300;
        ts.ChangeTimeValue();   // what moving the slider does
        Assert.Equal(300, LevelStatus.levelFullTimeMS);
        // The slider changes only the clock; the fixed step lets the replay follow it to 300 / 10
        // = sample 30.
        kit.Host.FixedSteps(1);
        Assert.Equal(30f, o.Transform.Position.X, 3);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(6001, 1, 0, 1)]
    [InlineData(12345, 2, 3, 45)]
    public void Time_splits_into_minutes_seconds_and_hundredths(int ms, int m, int s, int h)
    {
        // The input counts hundredths despite its name: 12345 is 2 × 6000 with 345 left, which is
        // 3 seconds and 45 hundredths.
        Assert.Equal((m, s, h), (RecordFullReader.ExchangeMStoM(ms), RecordFullReader.ExchangeMStoS(ms), RecordFullReader.ExchangeMStoMS(ms)));
    }
}
