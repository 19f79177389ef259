/*
 * Registers the twelve numbered game scenes and the tutorial, which all come out of one Build
 * method and differ only in sky, weather and, for the tutorial, added tips. LevelLauncher turns a
 * map's time and weather into a scene number through SceneNumberFor, and Build turns that number
 * back through SkyOf, so the two switches must change together. Build makes the shared pieces
 * first and hands them on: the camera rig to the weather, the markers to the map loader and
 * LevelStatus, and the panels to LevelStatus. The ghost comes last because it depends on the level
 * controller's place in the update order.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The game scenes "4_ClassicModeScene1" … "12" and "0_Tutorial": one builder with everything the run
/// finds by name or tag, and per scene number its sky, fog and sun (daytime sunny … night snowy,
/// over the earth, universe). The course itself comes from the map file named by "TargetFilePath";
/// its static pieces were placed beforehand by the preload.
/// </summary>
public static class LevelScenes
{
    /// <summary>
    /// LevelLauncher.Prepare saves and returns names built from this prefix, so a scene opens only
    /// if Register used the same text.
    /// </summary>
    public const string ScenePrefix = "4_ClassicModeScene";
    public const string TutorialScene = "0_Tutorial";
    /// <summary>
    /// Build uses this both for the birth point and for the ball rig, which keeps the ball's first
    /// position and the level's birth point equal.
    /// </summary>
    public static readonly Vector3 BirthPosition = new(0f, 0.6f, 0f);

    /// <summary>
    /// Does no range check: only numbers 1 to 12 are registered below, so 13 would give a name
    /// without a scene.
    /// </summary>
    public static string SceneName(int number) => ScenePrefix + number;

    public static void Register(Engine engine)
    {
        for (int n = 1; n <= 12; n++)
        {
            // A for loop's variable is shared by its lambdas, so each needs its own copy; a
            // builder run after the loop would otherwise see n as 13.
            int number = n;
            engine.Scenes.Register(SceneName(n), _ => Build(number));
        }
        engine.Scenes.Register(TutorialScene, _ =>
        {
            // The tutorial borrows scene 1's look, daytime and sunny. The tips come after Build
            // because they need its level, its first save point and the destination marker.
            var parts = Build(1);
            var tips = TutorialTips.Build(parts.Level, parts.Level.savePoint1?.Transform, SceneObject.FindObjectOfType<Destination>()?.Transform);
            if (tips.mobilePanel != null) parts.Level.runOverlays.Add(tips.mobilePanel);
        });
    }

    /// <summary>The scene number of a level from its time of day and weather.</summary>
    public static int SceneNumberFor(Levelnfo.LevelTime time, Levelnfo.LevelWeather weather) => time switch
    {
        Levelnfo.LevelTime.OverEarth => 11,
        Levelnfo.LevelTime.Universe => 12,
        _ => (time == Levelnfo.LevelTime.Night ? 5 : 0) + weather switch
        {
            Levelnfo.LevelWeather.Sunny => 1,
            Levelnfo.LevelWeather.Cloudy => 2,
            Levelnfo.LevelWeather.Rainy => 3,
            Levelnfo.LevelWeather.ThunderStorm => 4,
            _ => 5,
        },
    };

    /// <summary>
    /// The pieces Build hands back so that a caller can extend a finished scene, as the tutorial
    /// does with Level.
    /// </summary>
    public sealed record Parts(LevelStatus Level, MapLoader Loader, BallSwitcher Switcher, UIController Hud, GameInputController Controller);

    /// <summary>The time of day and weather a scene number stands for (the inverse of <see cref="SceneNumberFor"/>).</summary>
    public static (Levelnfo.LevelTime Time, Levelnfo.LevelWeather Weather) SkyOf(int sceneNumber) => sceneNumber switch
    {
        11 => (Levelnfo.LevelTime.OverEarth, Levelnfo.LevelWeather.Sunny),
        12 => (Levelnfo.LevelTime.Universe, Levelnfo.LevelWeather.Sunny),
        _ => (sceneNumber >= 6 ? Levelnfo.LevelTime.Night : Levelnfo.LevelTime.Daytime, ((sceneNumber - 1) % 5) switch
        {
            0 => Levelnfo.LevelWeather.Sunny,
            1 => Levelnfo.LevelWeather.Cloudy,
            2 => Levelnfo.LevelWeather.Rainy,
            3 => Levelnfo.LevelWeather.ThunderStorm,
            _ => Levelnfo.LevelWeather.Snowy,
        }),
    };

    public static Parts Build(int sceneNumber)
    {
        var birth = new SceneObject("BirthPoint");
        birth.Transform.Position = BirthPosition;

        var hud = LevelHud.Build();
        NoticeBanner.Ensure();
        var markers = LevelMarkers.CreateRoot();
        LevelSounds.AttachMarkerSounds(markers);

        var (switcher, controller, cams) = PlayRig.Build(BirthPosition);

        // Scene 8, for example, is night because it is at least 6, and rainy because (8 - 1) % 5
        // is 2.
        var (time, weather) = SkyOf(sceneNumber);
        var chooser = WeatherRig.Build((int)time, (int)weather, cams.Main.Transform);
        cams.Main.SceneObject.AddComponent(new EnvironmentStart { autoSelectWeather = chooser });
        cams.Main.SceneObject.AddComponent(new ChangeCameraAntialiasing
        {
            autoSelectWeather = chooser,
            particleSwitchCollisions = chooser.GetComponentsInChildren<ParticleSwitchCollision>(includeInactive: true).ToArray(),
        });
        // 4 and 9 are the thunderstorm scenes by day and by night: (4 - 1) % 5 and (9 - 1) % 5 are
        // both 3 in SkyOf.
        if (sceneNumber is 4 or 9) LightningTemplates.BuildGenerator();

        var blur = new SceneObject("PauseBlur").AddComponent<PauseBlurVolume>();
        // Starts switched off; DOFControl and LevelStatus below both hold this same volume.
        blur.Enabled = false;
        new SceneObject("DOF").AddComponent(new DOFControl { pauseDOFBlue = blur });

        new SceneObject("ScreenSideColor").AddComponent(new UiPanel { Ui = LevelHud.ScreenSides() });

        var loader = new SceneObject(MapLoader.ObjectName).AddComponent(new MapLoader { savePoints = markers.Transform });

        DeathPlanes.Build();
        new SceneObject("MapTestMode").AddComponent<MapTestMode>();

        var pause = LevelPanels.BuildPause();
        // The pause panel must carry a PauseUI, or the settings assignments below throw on null.
        var pauseMenu = pause.GetComponent<PauseUI>()!;
        pauseMenu.settingsUIDesktop = SettingsScreens.Build(pause, inGame: true);
        pauseMenu.settingsUIControlMobile = MobileSettingsScreens.Build();
        var gameOver = LevelPanels.BuildGameOver();
        var score = LevelPanels.BuildScorePanel();
        var result = ResultPanel.Build();
        DevOverlay.Build();

        var sp = markers.GetComponentsInChildren<SavePoints>(includeInactive: true);
        // Picks the marker by its type, whatever its place in the hierarchy; a type with no marker
        // leaves that LevelStatus field null. The search above includes inactive objects, so
        // hidden save points are found too.
        T? Point<T>() where T : SavePoints => sp.OfType<T>().FirstOrDefault();
        var level = new SceneObject(LevelStatus.ObjectName).AddComponent(new LevelStatus
        {
            ballSwitcher = switcher, birthPoint = birth.Transform, UIController = hud,
            pauseUI = pause, gameOverUI = gameOver, CalculateScore = score, Result = result, blur = blur,
            savePoint1 = Point<SavePoint1>(), savePoint2 = Point<SavePoint2>(), savePoint3 = Point<SavePoint3>(),
            savePoint4 = Point<SavePoint4>(), savePoint5 = Point<SavePoint5>(), savePoint6 = Point<SavePoint6>(),
            savePoint7 = Point<SavePoint7>(), savePoint8 = Point<SavePoint8>(), savePoint9 = Point<SavePoint9>(),
            savePoint10 = Point<SavePoint10>(),
            lifeStartParticle = Resources.Load(LevelEffects.LifeStartPath),
        });
        if (cams.MiniMap.GetComponent<Camera>() is { } miniMap) level.runOverlays.Add(miniMap);
        level.runNotes = RunNotesPanel.Build();
        level.runOverlays.Add(level.runNotes.GetComponent<UiPanel>()!);
        // The marker root must hold a Destination, active or not, since a missing one throws here.
        markers.GetComponentInChildren<Destination>(includeInactive: true)!.lifeStartParticle = Resources.Load(LevelEffects.LifeStartPath);
        GhostRig.AttachToLevel();
        return new Parts(level, loader, switcher, hud, controller);
    }
}
