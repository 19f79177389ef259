using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The tool that paints every built-in level's pictures with the game's own renderer: each course's
/// static pieces under its own sky, seen from above and behind its start, written as the icon
/// "Level/IMG/{id}.bytes" (480×270) and the background "Level/IMG/{id}b.bytes" (1280×720) under an
/// output folder (the repository's assets), with the list of the course files they were painted
/// from (<see cref="LevelPictureSources"/>), then the game quits.
/// </summary>
public static class LevelPicturesScene
{
    public const string Name = "LevelPictures";

    /// <summary>Where the tool writes; set by the executable's option before the scene loads.</summary>
    // A setting of the process's one tool run, like the command line it comes from: no game state.
    [SurvivesReset] public static string OutputFolder = "";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, _ => new SceneObject("LevelPictureWriter").AddComponent<LevelPictureWriter>());

    /// <summary>Every built-in level: identifier and hard course file.</summary>
    public static IEnumerable<(string id, string path)> Levels() =>
        Enumerable.Range(0, Chapters.Count).SelectMany(Chapters.Levels).Select(l => (l.MapId, l.HardPath));
}

/// <summary>Paints one level a frame, so the window shows the work going on.</summary>
public sealed class LevelPictureWriter : Component
{
    private IEnumerator<(string id, string path)>? levels;
    private readonly List<SceneObject> scenery = new();
    private readonly List<(string id, string path, string hash)> painted = new();

    protected override void Start() => levels = LevelPicturesScene.Levels().GetEnumerator();

    protected override void Update()
    {
        if (levels == null) return;
        if (!levels.MoveNext())
        {
            levels = null;
            var list = Path.Combine(LevelPicturesScene.OutputFolder, LevelPictureSources.File.Replace('/', Path.DirectorySeparatorChar));
            File.WriteAllText(list, LevelPictureSources.Write(painted));
            Log.Tell($"level pictures written to {Path.Combine(LevelPicturesScene.OutputFolder, "Level", "IMG")}");
            LevelStatus.QuitApplication?.Invoke();
            return;
        }
        var (id, path) = levels.Current;
        // Hashed before painting: the pictures are of these bytes, even if the file changes meanwhile.
        if (LevelPictureSources.HashOf(path) is { } hash)
        {
            Paint(id, path);
            painted.Add((id, path, hash));
        }
    }

    private void Paint(string id, string path)
    {
        foreach (var o in scenery) if (SceneObject.IsAlive(o)) SceneObject.Destroy(o);
        scenery.Clear();
        StaticPieceLoader.DestroyAll();
        StaticPieceLoader.PreLoadNow(path);
        var item = MapFile.OpenBuiltIn(path)?.ReadMapItem();
        int scene = int.TryParse(item?.Scene, out int s) && s is >= 1 and <= 12 ? s : 1;

        var sky = new SceneObject("Sky");
        var skyDef = SkyLooks.Get(Math.Clamp(scene, 1, 13) - 1);
        sky.AddComponent(new Sky { Look = skyDef.Look.Clone() });
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = skyDef.SunAngles;
        sun.AddComponent(new Light { Type = LightType.Directional, Color = skyDef.SunColor, Intensity = skyDef.SunIntensity, Shadows = true });
        scenery.Add(sky);
        scenery.Add(sun);

        // Frame the course from behind the start (it runs along +z from there), raised, looking at its middle.
        var bounds = Framed(skyDef.Look);
        float reach = Math.Max(20f, bounds.Extents.Length());
        var eye = bounds.Center + new Vector3(-0.35f, 0.75f, -1f) * reach * 0.8f;
        foreach (var (w, h, suffix) in new[] { (480, 270, ""), (1280, 720, "b") })
        {
            var target = new RenderTexture(w, h, name: "LevelPicture");
            var camObj = new SceneObject("PictureCamera");
            camObj.Transform.Position = eye;
            camObj.Transform.LookAt(bounds.Center);
            var cam = camObj.AddComponent(new Camera { FieldOfView = 50, NearClip = 0.3f, FarClip = 2000, TargetTexture = target });
            RenderBackend.Current.RenderNow(cam);
            var file = Path.Combine(LevelPicturesScene.OutputFolder, (suffix == "" ? MapPaths.LevelIcon(id) : MapPaths.LevelBackground(id)).Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, target.ReadImage().EncodePng());
            target.Release();
            SceneObject.Destroy(camObj);
        }
        Log.Line($"Level pictures of {id} painted");
    }

    /// <summary>
    /// The pieces to frame: the whole course when it fits in the sky's clear air, else as much of it
    /// around the start as does. Seen whole from far enough away, a long course stands in the fog
    /// and the picture is an empty sky.
    /// </summary>
    private static Bounds Framed(SkyLook sky)
    {
        var pieces = MapLoader.globalStaticList
            .Select(o => o.GetComponentInChildren<MeshRenderer>()?.WorldBounds)
            .OfType<Bounds>().ToList();
        // The eye stands about one reach from the middle, so the far side is two reaches off.
        float clear = sky.Fog == FogMode.Off ? float.MaxValue : sky.FogStart + (sky.FogEnd - sky.FogStart) * 0.3f;
        float around = float.MaxValue;
        while (true)
        {
            var bounds = new Bounds(Vector3.Zero, Vector3.Zero);
            foreach (var b in pieces)
                if (b.Center.Length() <= around) bounds.Encapsulate(b);
            float reach = bounds.Extents.Length();
            if (2f * reach <= clear || around < 30f) return bounds;
            around = MathF.Min(around, reach * 2f) * 0.85f;
        }
    }
}
