using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The replay theatre: a level's course, sky and follow camera with a stored run in place of the
/// player's ball. Built on the game scene, with the run controller, the player's balls and the HUD
/// switched off, so the course looks and moves exactly as it plays.
/// </summary>
public static class ReplayScene
{
    public const string Name = "ReplayTheatre";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, _ => Build());

    /// <summary>The ghost kinds the theatre plays, by their file prefix and what the player reads.</summary>
    public static string Prefix(TransformReader.GhostType kind) => kind switch
    {
        TransformReader.GhostType.hs => "HS",
        TransformReader.GhostType.bo => "BO",
        TransformReader.GhostType.fourfive => "45",
        _ => "SR",
    };

    /// <summary>The kind named on the command line: sr, hs, bo or 45.</summary>
    public static TransformReader.GhostType KindOf(string option) => option switch
    {
        "hs" => TransformReader.GhostType.hs,
        "bo" => TransformReader.GhostType.bo,
        "45" => TransformReader.GhostType.fourfive,
        _ => TransformReader.GhostType.sr,
    };

    public static string KindName(string prefix) => prefix switch
    {
        "HS" => ReplayTexts.HighScore,
        "BO" => ReplayTexts.Bounce,
        "45" => ReplayTexts.FortyFive,
        _ => ReplayTexts.Fastest,
    };

    /// <summary>
    /// Gets the theatre ready for the stored run of kind <paramref name="kind"/> of level
    /// <paramref name="mapId"/> and returns the scene to load, or null when that is no built-in level.
    /// The course variant (hard or easy) is the one the run was recorded on, told by its fingerprint.
    /// </summary>
    public static string? Prepare(string mapId, TransformReader.GhostType kind)
    {
        int? level = MapPaths.BuiltInLevelNumber(mapId);
        if (level == null)
        {
            Log.Line($"Replay: '{mapId}' is not a built-in level");
            return null;
        }
        string prefix = Prefix(kind);
        var record = GhostRecord.Open(SaveData.Ghost(prefix, mapId), mapId);
        bool easy = false;
        if (record != null && record.Fingerprint.Length > 0)
        {
            string easyPath = MapPaths.BuiltInLevel(level.Value, easy: true);
            easy = BuiltInResources.FileExists(easyPath) && GhostRecord.CourseFingerprint(easyPath) == record.Fingerprint;
        }
        LevelLauncher.Prepare(level.Value, easy);
        Prefs.SetString(PrefsKeys.ReplayGhost, prefix);
        Prefs.Save();
        return Name;
    }

    public static void Build()
    {
        string target = Prefs.GetString(PrefsKeys.TargetScene);
        int number = target.StartsWith(LevelScenes.ScenePrefix, StringComparison.Ordinal)
            && int.TryParse(target.AsSpan(LevelScenes.ScenePrefix.Length), out int n) && n is >= 1 and <= 12 ? n : 1;
        var parts = LevelScenes.Build(number);
        // The course without a run: nothing counts lives or time but the theatre.
        parts.Level.Enabled = false;
        parts.Hud.SceneObject.SetActive(false);
        parts.Switcher.Transform.Parent!.SceneObject.SetActive(false);
        SceneObject.Find("ScreenSideColor")?.SetActive(false);

        string prefix = Prefs.GetString(PrefsKeys.ReplayGhost);
        if (prefix.Length == 0) prefix = "SR";
        var panel = ReplayPanel.Build(Prefs.GetString(PrefsKeys.NextLevelName), KindName(prefix));
        // The theatre moves the clock before the replay reads it within each physics step, so it is made first.
        var ui = new SceneObject("ReplayUI");
        ui.AddComponent(new UiPanel { Ui = panel.Root }).SortingOrder = 10;
        var theatre = ui.AddComponent(new ReplayTheatre { speedText = panel.Speed, stateText = panel.State });
        var (root, looks) = BallLooksForReplay();
        var reader = root.AddComponent(new RecordFullReader
        {
            Balls = looks, ghostPrefix = prefix,
            finalTime = panel.FinalTime, finalScore = panel.FinalScore, finalDate = panel.FinalDate, finalPlayer = panel.FinalPlayer,
        });
        theatre.reader = reader;
        ui.AddComponent(new TimeSlider { slider = panel.Slider, percent = panel.Percent, time = panel.Time, recordFullReader = reader });
        ui.AddComponent(new ReplayCourseNote { reader = reader, note = panel.Note });
    }

    // The replay is the run itself, so it wears the real ball looks, not the ghost's.
    private static (SceneObject root, SceneObject[] balls) BallLooksForReplay()
    {
        var root = new SceneObject("ReplayBall");
        var balls = new SceneObject[7];
        for (int i = 0; i < 7; i++)
        {
            var t = (GE.BallType)i;
            var look = new SceneObject(BallTemplates.Names[i], root.Transform);
            look.AddComponent(new MeshRenderer(BallTemplates.MeshOf(t), BallLooks.Ball(t)));
            look.SetActive(false);
            balls[i] = look;
        }
        return (root, balls);
    }
}
