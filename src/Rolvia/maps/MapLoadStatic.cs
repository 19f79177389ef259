using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// A simpler placer of static pieces: at its start-up it spawns the stone roads, wooden boards and ice
/// boards of the map named by "TargetFilePath" (not the iron rails), keeps them across scene loads,
/// and does not record them in <see cref="MapLoader.globalStaticList"/>.
/// </summary>
public sealed class MapLoadStatic : Component
{
    /// <summary>What was placed.</summary>
    public readonly List<SceneObject> placed = new();

    protected override void Start()
    {
        var target = Prefs.GetString(PrefsKeys.TargetFilePath);
        var file = MapFile.OpenLevel(target);
        if (file == null) return;
        Log.Line(file.Path);
        foreach (var section in new[] { MapSection.StoneRoad, MapSection.WoodenBoard, MapSection.IceBoard })
        {
            MapSpawner.SpawnSection(file, SectionData.Read(file, section), apply: (_, o) =>
            {
                SceneObject.DontDestroyOnLoad(o);
                placed.Add(o);
            });
        }
        MapSpawner.RemoveTemporaryObjects();
    }
}
