using System.Globalization;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// Loads every built-in map file through the real loaders in a headless engine, as the game would:
/// the static preload, then a level scene whose map loader spawns the rest (the menu's backdrop
/// through the menu loader), then 100 physics steps. One line per course and a summary line; the
/// exit code is 0 only when every course loaded without a refusal, a missing template, a skipped
/// entry or a component error, and the route bot finished every numbered course (its time, the par,
/// is reported beside the one its route file carries).
/// </summary>
public static class CourseCheck
{
    public const int PhysicsSteps = 100;
    private const string LevelScene = "CourseCheckLevel";
    private const string MenuScene = "CourseCheckMenu";

    /// <summary>Log lines that mean a course is not as its author meant it.</summary>
    private static readonly string[] Complaints = ["refused", "no object template", "absurd", "skipped", "which is no", "cannot be read", "not a decimal integer", "stands still", "finds no wall", "belongs to no piano", "has no barrier", "no clip"];

    /// <param name="wanted">Narrows the check to the map files it accepts (every one when null).</param>
    public static int Run(TextWriter output, Func<string, bool>? wanted = null)
    {
        GameTypes.Register();
        var files = BuiltInResources.GetFiles("Level", "*.bytes").Where(f => wanted == null || wanted(f)).ToArray();
        int failed = 0;
        foreach (var file in files)
        {
            string line;
            try
            {
                line = CheckOne(file, out bool ok);
                if (ok && CourseOf(file) is (int level, bool easy) && CourseRoute.Load(file) is { } route)
                {
                    // Finishable: the route bot must get to the destination.
                    var run = RouteBot.PlayAlone(level, easy);
                    var recorded = route.BotParSeconds;
                    string was = recorded is { } r ? FormattableString.Invariant($" (route file {r:0.0} s)") : " (no par in the route file)";
                    if (run.Arrived) line += FormattableString.Invariant($", par {run.Seconds:0.0} s{was}, save points every {string.Join("/", run.Spacing().Select(x => x.ToString("0", CultureInfo.InvariantCulture)))} s");
                    else { ok = false; line = $"{file}: FAILED: the route bot {run}"; }
                }
                else if (ok && CourseOf(file) != null) line += ", no route for the bot";
                if (!ok) failed++;
            }
            catch (Exception e)
            {
                failed++;
                line = $"{file}: FAILED: {e.GetType().Name}: {e.Message}";
            }
            output.WriteLine(line);
        }
        if (files.Length == 0)
        {
            output.WriteLine($"no map files under {BuiltInResources.Root}/Level");
            failed = 1;
        }
        output.WriteLine($"courses: {files.Length} checked, {Math.Max(0, files.Length - failed)} ok, {failed} failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>"Level/Level3EZ.bytes" → (3, easy), "Level/200002.bytes" → (200002, hard); null for the tutorial, the menu and anything else.</summary>
    public static (int Level, bool Easy)? CourseOf(string file)
    {
        var m = System.Text.RegularExpressions.Regex.Match(file, @"^Level/Level([1-9][0-9]*)(EZ)?\.bytes$");
        if (m.Success) return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Success);
        m = System.Text.RegularExpressions.Regex.Match(file, @"^Level/(20000[1-7])\.bytes$");
        return m.Success ? (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), false) : null;
    }

    private static string CheckOne(string file, out bool ok)
    {
        bool console = Log.WriteToConsole;
        Log.WriteToConsole = false;
        var complaints = new List<string>();
        using var capture = Log.Capture();
        using var host = new HeadlessHost(rethrowComponentErrors: false);
        try
        {
            Content.RegisterAll(host.Engine);
            MapLoader.globalStaticList.Clear();
            MapLoader.isRestarted = false;
            Prefs.SetInt(PrefsKeys.LoseLife, 0);
            // In the mode the game plays it: chapter four only ever against the speed-run ghost.
            Prefs.SetInt(PrefsKeys.GhostMode, file.EndsWith("EZ.bytes", StringComparison.Ordinal) ? PlayMode.Easy
                : CourseOf(file) is (int level, _) && MapPaths.IsChapterFour(level) ? PlayMode.SpeedRunGhost : PlayMode.Hard);
            Prefs.SetString(PrefsKeys.TargetFilePath, file);

            string summary;
            if (file == MapPaths.MainMenu)
            {
                MenuMapLoader? menu = null;
                host.Engine.Scenes.Register(MenuScene, _ => menu = new SceneObject("MenuMap").AddComponent<MenuMapLoader>());
                host.Load(MenuScene);
                host.FixedSteps(PhysicsSteps);
                summary = $"{menu!.spawned.Count} objects";
            }
            else
            {
                StaticPieceLoader.PreLoadNow(file);
                int statics = MapLoader.globalStaticList.Count;
                MapLoader? loader = null;
                host.Engine.Scenes.Register(LevelScene, _ => loader = BuildLevelScene());
                host.Load(LevelScene);
                host.FixedSteps(PhysicsSteps);
                if (loader!.isMapRefused) complaints.Add("the map loader refused it");
                int savePoints = host.Engine.FindObjectsOfType<SavePoints>(includeInactive: true).Count(s => s.isEnable);
                int declared = loader.mapItem == null ? -1 : int.TryParse(loader.mapItem.SavePoints, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1;
                if (declared != savePoints) complaints.Add($"its header declares {declared} save points, the map places {savePoints}");
                summary = FormattableString.Invariant($"{loader.MapID} \"{loader.LevelName}\", {statics} static pieces, {savePoints} save points, gravity {Physics.Gravity.Y}");
            }

            foreach (var l in capture.Lines)
                if (Complaints.Any(c => l.Contains(c, StringComparison.Ordinal))) complaints.Add(l);
            foreach (var e in host.Engine.ComponentErrors) complaints.Add($"{e.GetType().Name}: {e.Message}");
            ok = complaints.Count == 0;
            if (ok) return $"{file}: ok: {summary}";
            var shown = string.Join("; ", complaints.Take(3));
            return complaints.Count > 3 ? $"{file}: FAILED: {shown}; and {complaints.Count - 3} more" : $"{file}: FAILED: {shown}";
        }
        finally
        {
            MapLoader.globalStaticList.Clear();
            Log.WriteToConsole = console;
        }
    }

    /// <summary>A level scene with what the map loader reaches for: its own object, the save points and destination, and the HUD.</summary>
    private static MapLoader BuildLevelScene()
    {
        new SceneObject("GamingUICanvas").AddComponent<UIController>();
        var markers = LevelMarkers.CreateRoot();
        return new SceneObject(MapLoader.ObjectName).AddComponent(new MapLoader { savePoints = markers.Transform });
    }
}
