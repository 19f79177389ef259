/*
 * Walks course 2 along one scripted timeline and reads the count-in text and the save point note
 * at each stop. The steps build on each other: every expected text depends on the seconds already
 * played.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Level;

public sealed class RunNotesTests
{
    [Fact]
    public void Every_life_is_counted_in_on_its_own_clock_and_a_save_point_says_which_it_is()
    {
        using var kit = new LevelKit();
        var level = kit.Open(2);
        var notes = level.runNotes!;
        string Count() => notes.countText!.Text;
        Assert.Equal("", Count());
        kit.Host.Seconds(0.6);
        Assert.Equal("3", Count());
        // A pause holds the count-in with the life-start sequence.
        LevelStatus.canGamePausing = true;
        level.PauseGame();
        kit.Host.Seconds(2);
        // Unpaused, the clock would stand at 2.6 s and show "1"; still reading "3" proves it
        // stopped.
        Assert.Equal("3", Count());
        level.ResumeGame();
        kit.Host.Seconds(1);
        Assert.Equal("2", Count());
        kit.Host.Seconds(1);
        Assert.Equal("1", Count());
        Assert.False(LevelStatus.canMove);
        kit.Host.Seconds(1);
        Assert.Equal("Go!", Count());
        Assert.True(LevelStatus.canMove);
        kit.Host.Seconds(1);
        Assert.Equal("", Count());

        kit.Teleport(level.savePoint1!.Transform.Position);
        kit.Host.FixedSteps(3);
        Assert.Equal($"Save point 1/{LevelStatus.savePointCount}", notes.noteText!.Text);
        Assert.True(LevelStatus.savePointCount > 1);
        // The extra 0.1 s steps clear of the moment the note runs out.
        kit.Host.Seconds(RunNotes.NoteSeconds + 0.1);
        Assert.Equal("", notes.noteText.Text);
    }
}
