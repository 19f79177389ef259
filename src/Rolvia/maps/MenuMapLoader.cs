using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// Builds the main menu's background course from "Level/MainMenu.bytes": static pieces, extras and
/// machinery, never score balls, nothing kept across scene loads. No level settings, save points or music.
/// </summary>
public sealed class MenuMapLoader : Component
{
    /// <summary>What was spawned (the menu scene owns it and it ends with the scene).</summary>
    public readonly List<SceneObject> spawned = new();

    protected override void Awake()
    {
        var file = MapFile.Open(MapPaths.MainMenu, KeyedFileSettings.BuiltIn);
        if (file == null) return;
        foreach (var section in MapSection.Statics)
            MapSpawner.SpawnSection(file, SectionData.Read(file, section), apply: (_, o) => spawned.Add(o));
        var extras = SectionData.Read(file, MapSection.Extras);
        MapSpawner.SpawnSection(file, extras, include: i => extras!.Names[i] != "ScoreBall", apply: (_, o) => spawned.Add(o));
        MapSpawner.SpawnSection(file, SectionData.Read(file, MapSection.Machinery), apply: (_, o) => spawned.Add(o));
        MapSpawner.RemoveTemporaryObjects();
    }
}
