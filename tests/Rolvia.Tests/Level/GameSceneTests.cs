/*
 * The scenes a course can be played in are checked for their choice, their contents and their
 * sounds. Time and weather select a scene number, and each scene, the tutorial's included, must
 * build the objects that the run looks up by name and tag. The last test uses the recording audio
 * backend to show that one-shot clips are readied before play and are still ready after a lost
 * life.
 */
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

public sealed class GameSceneTests
{
    /// <summary>
    /// Day scenes run from 1 to 5 by weather and night scenes follow five higher: sunny is 1 and 6,
    /// snowy 5 and 10.
    /// </summary>
    [Theory]
    [InlineData(Levelnfo.LevelTime.Daytime, Levelnfo.LevelWeather.Sunny, 1)]
    [InlineData(Levelnfo.LevelTime.Daytime, Levelnfo.LevelWeather.ThunderStorm, 4)]
    [InlineData(Levelnfo.LevelTime.Daytime, Levelnfo.LevelWeather.Snowy, 5)]
    [InlineData(Levelnfo.LevelTime.Night, Levelnfo.LevelWeather.Sunny, 6)]
    [InlineData(Levelnfo.LevelTime.Night, Levelnfo.LevelWeather.Rainy, 8)]
    [InlineData(Levelnfo.LevelTime.Night, Levelnfo.LevelWeather.Snowy, 10)]
    [InlineData(Levelnfo.LevelTime.OverEarth, Levelnfo.LevelWeather.Rainy, 11)]
    [InlineData(Levelnfo.LevelTime.Universe, Levelnfo.LevelWeather.Sunny, 12)]
    public void Scene_number_by_time_and_weather(Levelnfo.LevelTime time, Levelnfo.LevelWeather weather, int scene) =>
        Assert.Equal(scene, LevelScenes.SceneNumberFor(time, weather));

    [Fact]
    public void Every_game_scene_builds_what_the_run_finds_by_name_and_tag()
    {
        using var kit = new LevelKit();
        // Course 1 stays the chosen course throughout; the loop changes only the target scene, so
        // each scene has to work whatever time and weather the course itself asks for.
        LevelLauncher.Prepare(1, easy: false);
        var names = Enumerable.Range(1, 12).Select(LevelScenes.SceneName).Append(LevelScenes.TutorialScene);
        foreach (var scene in names)
        {
            Prefs.SetString(PrefsKeys.TargetScene, scene);
            kit.Host.Load(scene);
            kit.Host.Frames(2);
            // Names with a slash are looked up as a path from parent to child.
            foreach (var n in new[] { "LevelStatus", "MapLoader", "CameraPivot", "AudioManager", "GamingUICanvas", "BallController/BallSwitcher", "ScreenSideColor", "SavePoints" })
                Assert.True(SceneObject.Find(n) != null, $"{scene} has no {n}");
            Assert.NotNull(SceneObject.FindWithTag(DeathPlanes.Tag));
            // Thunderstorm scenes have their lightning; no other scene does.
            Assert.Equal(scene is "4_ClassicModeScene4" or "4_ClassicModeScene9", SceneObject.Find(LightningTemplates.GeneratorName) != null);
            Assert.Equal(scene, kit.Level.CurrentScene);
            Assert.Empty(kit.Host.Engine.ComponentErrors);
        }
    }

    [Fact]
    public void A_level_gets_its_one_shot_sounds_ready_before_play_and_a_lost_life_plays_none_unready()
    {
        using var kit = new LevelKit();
        var status = kit.Open(1);
        var audio = Assert.IsType<NullAudioBackend>(AudioSystem.Of(kit.Host.Engine).Backend);
        var impacts = new[] { BallSounds.Surface.Wood, BallSounds.Surface.Stone, BallSounds.Surface.Iron }.SelectMany(BallSounds.ImpactClips);
        // Checked before UntilPlaying, since a clip first readied during play would come too late.
        foreach (var clip in impacts.Append(LevelSounds.Fall).Append(LevelSounds.SavePoint).Append(LevelSounds.Arrival))
            Assert.Contains(clip, audio.Prepared);
        // The rolling loops are streamed: readying them would only hold memory.
        Assert.DoesNotContain(BallSounds.Roll(1, BallSounds.Surface.Stone), audio.Prepared);

        kit.UntilPlaying();
        status.Death();
        // The reload is part of the test: the next life must not find its clips unready.
        kit.UntilReloaded(status);
        kit.Host.Frames(60);
        // Comparing names instead of clips makes a failure say which sounds were played too early.
        Assert.Empty(audio.PlayedUnprepared.Select(c => c.Name));
    }
}
