/*
 * Checks which scene GameBoot.FirstScene names for given arguments, and that a course chosen this
 * way loads and reaches play.
 */
using Kelnort.Rolvia;
using Rolvia.Platform.Storage;
using Rolvia.Tests.Level;

namespace Rolvia.Tests.Core;

public class GameBootTests
{
    [Fact]
    public void The_first_scene_is_the_course_asked_for_else_the_scene_else_the_boot_scene()
    {
        using var kit = new LevelKit();
        var engine = kit.Host.Engine;
        Assert.Equal(MenuScenes.Boot, GameBoot.FirstScene(engine));
        Assert.Equal(SandboxScene.Name, GameBoot.FirstScene(engine, SandboxScene.Name));
        // An unknown name gives null; it does not fall back to the boot scene.
        Assert.Null(GameBoot.FirstScene(engine, "NoSuchScene"));

        // Scene and level are both given, so a course name in return shows that the level wins.
        string course = GameBoot.FirstScene(engine, SandboxScene.Name, level: 2, easy: true)!;
        Assert.StartsWith("4_ClassicModeScene", course);
        Assert.Equal(PlayMode.Easy, Prefs.GetInt(PrefsKeys.GhostMode));
        Assert.NotEmpty(MapLoader.globalStaticList);        // the course was preloaded as the level selection does
        kit.Host.Load(course);
        kit.UntilPlaying();
    }
}
