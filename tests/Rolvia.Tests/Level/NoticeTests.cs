/*
 * Provokes two start-up failures, a course number that does not exist and a data folder that
 * cannot be written, and checks the notice each one queues. The first test follows the notice on
 * to the banner over the main menu; the second takes it straight from the queue. Pending notices
 * and the data folder override are static, so the tests clear them at the start and the end.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Level;

/// <summary>Failures the player would otherwise never hear of are told on screen, once.</summary>
public sealed class NoticeTests
{
    [Fact]
    public void A_course_that_does_not_exist_opens_the_menu_saying_which_courses_do()
    {
        using var kit = new LevelKit();
        ClassState.ResetAll();
        var courses = LevelLauncher.Courses().ToList();
        Assert.Equal(LevelLauncher.Tutorial, courses[0]);
        Assert.True(courses.Count > 2);

        string scene = LevelLauncher.Prepare(99, easy: false);
        Assert.Equal(LevelExit.MainMenuScene, scene);
        Assert.Equal(scene, LevelLauncher.Prepare(99, easy: false));
        Assert.Equal(1, PlayerNotice.PendingCount);               // asked twice, told once
        kit.Host.Load(scene);
        kit.Host.Frames(2);
        var text = SceneObject.Find(NoticeBanner.ObjectName)!.GetComponent<NoticeBanner>()!.ShownText ?? "";
        Assert.Contains("no course 99", text);
        // The tutorial is first in the list and has no number to offer, so the range in the
        // message starts at the second entry.
        Assert.Contains($"{courses[1]} to {courses[^1]}", text);
        Assert.Equal(0, PlayerNotice.PendingCount);
        ClassState.ResetAll();
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_told_before_play()
    {
        string file = Path.GetTempFileName();
        try
        {
            ClassState.ResetAll();
            DataFolder.Override(file);                             // a file where the folder should be
            Assert.False(GameStart.Begin([]));
            Assert.True(PlayerNotice.TryTake(out var m));
            Assert.Contains("cannot be written", m.English);

            // A new, unique folder name gives the good case: Begin succeeds and queues nothing.
            // The folder is deleted again at once, before the override that points to it is
            // dropped.
            DataFolder.Override(Path.Combine(Path.GetTempPath(), "rolvia-check-" + Guid.NewGuid().ToString("N")));
            Assert.True(GameStart.Begin([]));
            Assert.Equal(0, PlayerNotice.PendingCount);
            Directory.Delete(DataFolder.Root, recursive: true);
        }
        finally
        {
            DataFolder.ResetOverride();
            File.Delete(file);
            ClassState.ResetAll();
        }
    }
}
