/*
 * Gives map tests an engine, a place to write maps and a level to load them into. A test writes a
 * map with WriteMap, then calls LoadLevel, which stores the path and loads the scene; BuildLevel
 * then creates the objects and adds the MapLoader last. Objects made from the registered templates
 * pass through Track, so a test can see what was spawned. The kit redirects built-in resources for
 * the whole process, so it must be disposed before another test relies on them.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Maps;

/// <summary>
/// A headless engine with its own built-in resources folder for map files written by the test,
/// small templates for every map family, and a level scene like the game's ("MapLoader" with its
/// save point parent, "GamingUICanvas"). The loader's process-wide state is reset on both ends.
/// </summary>
internal sealed class MapTestKit : IDisposable
{
    public const string LevelScene = "TestLevel";

    public HeadlessHost Host { get; }
    public string Assets { get; }
    /// <summary>Every object the templates built, by template name, in spawn order.</summary>
    public List<(string Template, SceneObject Obj)> Spawned { get; } = new();

    public MapTestKit(bool registerTemplates = true)
    {
        // Types are registered and class state is cleared before the host starts, so the engine
        // does not begin with values left by an earlier test.
        GameTypes.Register();
        ClassState.ResetAll();
        Log.WriteToConsole = false;
        Host = new HeadlessHost();
        // Lies inside the host's data folder, so the host must exist first.
        Assets = Path.Combine(Host.DataDir, "builtin");
        Directory.CreateDirectory(Assets);
        BuiltInResources.Override(Assets);
        // Tests that only handle map files pass false, since they spawn nothing.
        if (registerTemplates) RegisterTemplates();
        // Registers only the builder; the level is built when LoadLevel loads the scene, and again
        // on each later load.
        Host.Engine.Scenes.Register(LevelScene, _ => BuildLevel());
    }

    /// <summary>
    /// BuildLevel copies this into the new loader, so set it before LoadLevel; a later change does
    /// not reach a loader already built.
    /// </summary>
    public bool TestLoadMode { get; set; }

    // ---- maps ----

    /// <summary>A map with the four required entries, filled further by <paramref name="fill"/>, written as <paramref name="path"/> among the built-in resources.</summary>
    public void WriteMap(string path, Action<KeyedFileCache>? fill = null, bool required = true)
    {
        // The path names nothing on disk. The entries are collected in memory, and only the
        // finished bytes are written, below Assets.
        var doc = new KeyedFileCache("no-such-dir/new.bytes", KeyedFileSettings.BuiltIn);
        if (required)
        {
            doc.Save("MapItem", new MapItem { AuthorName = "Ann", MapName = "Hills", MapID = "100042", Difficulty = "3", SavePoints = "2", Scene = "1" });
            doc.Save("LevelInfoTime", Levelnfo.LevelTime.Daytime);
            doc.Save("LevelInfoWeather", Levelnfo.LevelWeather.Sunny);
            doc.Save("Destination", new TransformRecord(new Vector3(0, 0, 50), Quaternion.Identity, new Vector3(3, 3, 3)));
        }
        // Runs after the required entries are saved, so a test can add to them. With required set
        // to false the map holds only what this callback puts in.
        fill?.Invoke(doc);
        var full = Path.Combine(Assets, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, doc.GetRawBytes());
    }

    /// <summary>
    /// Yaw is in degrees about the vertical axis, so 90 becomes about 1.571 radians; scale applies
    /// equally to all three axes.
    /// </summary>
    public static TransformRecord At(float x, float y = 0, float z = 0, float yaw = 0, float scale = 1) =>
        new(new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f), new Vector3(scale));

    /// <summary>
    /// Names and transforms are separate entries matched by index. Without transforms, the items
    /// stand 10 apart along x: three names give x = 0, 10 and 20. Transforms passed in are saved as
    /// given, without checking that their number fits.
    /// </summary>
    public static void Section(KeyedFileCache doc, MapSection s, string[] names, TransformRecord[]? transforms = null)
    {
        doc.Save(s.NameKey, names);
        doc.Save(s.TransformKey, transforms ?? names.Select((_, i) => At(i * 10)).ToArray());
    }

    // ---- the level scene ----

    public MapLoader? Loader { get; private set; }
    /// <summary>
    /// Empty until LoadLevel has run; each load replaces the array with the new scene's components.
    /// </summary>
    public SavePoints[] SavePointComponents { get; private set; } = [];
    public Destination? DestinationComponent { get; private set; }
    public UIController? Hud { get; private set; }

    /// <summary>Sets "TargetFilePath" and builds the level scene, whose map loader reads the map as it wakes.</summary>
    public MapLoader LoadLevel(string targetFilePath)
    {
        // Must be set before the load, because the loader picks the path up while the scene is
        // being built.
        Prefs.SetString(PrefsKeys.TargetFilePath, targetFilePath);
        Host.Load(LevelScene);
        return Loader!;
    }

    /// <summary>
    /// The order matters: the loader reads the map as soon as it is added, so the HUD, save points
    /// and destination have to be there before it.
    /// </summary>
    private void BuildLevel()
    {
        var hud = new SceneObject("GamingUICanvas");
        Hud = hud.AddComponent<UIController>();
        var root = new SceneObject("SavePoints");
        // Each save point is a class of its own, so they are listed by hand; index 0 goes on
        // "SavePoint1" and index 9 on "SavePoint10".
        var points = new SavePoints[]
        {
            new SavePoint1(), new SavePoint2(), new SavePoint3(), new SavePoint4(), new SavePoint5(),
            new SavePoint6(), new SavePoint7(), new SavePoint8(), new SavePoint9(), new SavePoint10(),
        };
        for (int i = 0; i < points.Length; i++)
        {
            var o = new SceneObject("SavePoint" + (i + 1), root.Transform);
            // Each point gets its own starting place, x from -100 for the first to -109 for the
            // tenth, so a test can tell a point the map has moved from one left alone.
            o.Transform.LocalPosition = new Vector3(-100 - i, 7, 0);
            o.Transform.LocalScale = new Vector3(2, 2, 2);
            o.AddComponent(points[i]);
        }
        SavePointComponents = points;
        var dest = new SceneObject("Destination", root.Transform);
        DestinationComponent = dest.AddComponent<Destination>();
        var loaderObj = new SceneObject(MapLoader.ObjectName);
        // The fields are filled in before AddComponent, since the loader wakes inside that call
        // and needs them then.
        Loader = loaderObj.AddComponent(new MapLoader { savePoints = root.Transform, testLoadMode = TestLoadMode });
    }

    // ---- templates ----

    private void RegisterTemplates()
    {
        var r = Host.Engine.Resources;
        // The factory runs at every spawn, so each copy is a new object with its own record in
        // Spawned.
        void Plain(string path) => r.Register(path, () => Track(path, new SceneObject(path)));
        foreach (var p in new[] { "Static/Stone/P", "Static/Stone/Q", "Static/Wood/P", "Static/Ice/P", "Static/IronRail/P", "Extras/A", "Extras/ScoreBall", "Machinery/M" })
            Plain(p);
        r.Register("Extras/Sign", () => { var o = Track("Extras/Sign", new SceneObject("Sign")); o.AddComponent<CustomText>(); return o; });
        r.Register("Extras/Trig", () => { var o = Track("Extras/Trig", new SceneObject("Trig")); o.AddComponent<Trigger>(); return o; });
        r.Register("Extras/Wall", () => { var o = Track("Extras/Wall", new SceneObject("Wall")); o.AddComponent<TriggerEnterDisappear>(); return o; });
        r.Register("Extras/Mark", () => { var o = Track("Extras/Mark", new SceneObject("Mark") { Tag = WayPoints.WayPointTag }); o.AddComponent<WayPoint>(); return o; });
        r.Register("MovingRoad/R", () => { var o = Track("MovingRoad/R", new SceneObject("Road")); o.AddComponent<MovingRoad>(); return o; });
        r.Register("Machinery/Box", () =>
        {
            // The component sits on a child, as on a box whose trigger volume is its own object.
            var o = Track("Machinery/Box", new SceneObject("Box"));
            new SceneObject("Volume", o.Transform).AddComponent<JumpBox>();
            return o;
        });
        r.Register(MapLoader.MusicManagerTemplate, () =>
        {
            var o = Track(MapLoader.MusicManagerTemplate, new SceneObject("BGMManager") { Tag = "BGM" });
            o.AddComponent<BGMManager>();
            return o;
        });
    }

    /// <summary>
    /// Records the object before the caller adds its component. The list holds the same object, so
    /// the finished result is what tests see.
    /// </summary>
    private SceneObject Track(string template, SceneObject o)
    {
        Spawned.Add((template, o));
        return o;
    }

    /// <summary>
    /// Leaves out destroyed objects, which stay in Spawned. The query is lazy and checks again on
    /// each enumeration.
    /// </summary>
    public IEnumerable<SceneObject> SpawnedOf(string template) => Spawned.Where(s => s.Template == template && !s.Obj.IsDestroyed).Select(s => s.Obj);

    /// <summary>
    /// The host stops while its resources folder is still in force. Without the reset, later tests
    /// would look for built-in maps in this kit's folder.
    /// </summary>
    public void Dispose()
    {
        Host.Dispose();
        BuiltInResources.ResetOverride();
        Log.WriteToConsole = false;
        ClassState.ResetAll();
    }
}
