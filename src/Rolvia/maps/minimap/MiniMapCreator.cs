using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// Builds a simplified picture scene of a custom map: its road pieces, extras and machinery by their
/// substitutes under "MinimapCreator/", plus markers for the save points and the destination, raised
/// one unit with scale one as the game places them. Nothing else of the map is placed.
/// </summary>
public sealed class MiniMapCreator : Component
{
    public string LoadMapName = "";
    public Transform? savePoints;
    /// <summary>Parent of the placed substitutes (at the origin), so the picture can be cleared at once.</summary>
    public Transform? root;
    /// <summary>Where everything placed went, to frame the camera over it.</summary>
    public Bounds? placed;

    private static readonly MapSection[] Statics = MapSection.Statics;

    protected override void Awake() => LoadMapFromFile();

    public void LoadMapFromFile()
    {
        placed = null;
        if (!CustomMapName.IsSafe(LoadMapName)) { Log.Line($"Minimap: '{LoadMapName}' is not a map name"); return; }
        var levelName = Prefs.GetString(PrefsKeys.LevelName);
        Log.Line("file" + (CustomMapName.IsSafe(levelName) && SaveData.FileExists(SaveData.CustomMap(levelName))));
        var file = MapFile.Open(SaveData.CustomMap(LoadMapName), KeyedFileSettings.Default);
        if (file == null) return;
        string[] paths = ["MinimapCreator/Stone/{0}", "MinimapCreator/Wood/{0}", "MinimapCreator/Ice/{0}", "MinimapCreator/IronRail/{0}"];
        for (int f = 0; f < Statics.Length; f++) Place(file, SectionData.Read(file, Statics[f]), paths[f], null);
        bool lostLife = Prefs.GetInt(PrefsKeys.LoseLife) != 0;
        Place(file, SectionData.Read(file, MapSection.Extras), "MinimapCreator/{0}", lostLife ? n => n != "ScoreBall" : null);
        Place(file, SectionData.Read(file, MapSection.Machinery), "MinimapCreator/{0}", null);
        GetSavePointsPos(file);
        MapSpawner.RemoveTemporaryObjects();
    }

    private void Place(MapFile file, SectionData? data, string path, Func<string, bool>? include)
    {
        if (data == null) return;
        for (int i = 0; i < data.Count; i++)
        {
            var name = data.Names[i] ?? "";
            if (!MapSpawner.IsPlainName(name) || (include != null && !include(name))) continue;
            if (!MapFile.IsSound(data.Transforms[i])) continue;
            var template = Resources.Load(path.Replace("{0}", name, StringComparison.Ordinal));
            if (template == null) continue;
            var t = MapFile.Normalised(data.Transforms[i]);
            // Placed in the root's space: the picture may be built away from the scene's own world.
            var o = root != null ? template.Instantiate(root) : template.Instantiate();
            o.Transform.LocalPosition = t.Position;
            o.Transform.LocalRotation = t.Rotation;
            o.Transform.LocalScale = t.Scale;
            Grow(o);
        }
    }

    /// <summary>Markers at the save points and the destination, placed as the level places them.</summary>
    public void GetSavePointsPos(MapFile mapFile)
    {
        // The scene's save point and destination components are placed exactly as in the game; the
        // flat markers beside them are what the picture shows from above.
        if (savePoints != null && savePoints.SceneObject.GetComponentInChildren<SavePoints>(includeInactive: true) != null)
            MapLoader.PlaceSavePoints(savePoints, mapFile);
        for (int k = 1; k <= 10; k++)
            if (mapFile.ReadPlacement("SavePoint" + k) is { } t) Marker("SavePoint" + k, t, Color.FromHex("#FFB21F"));
        if (mapFile.ReadPlacement("Destination") is { } d) Marker("Destination", d, Color.FromHex("#5DCB6B"));
    }

    private void Marker(string name, TransformRecord t, Color colour)
    {
        var o = new SceneObject(name + "Marker", root);
        o.Transform.LocalPosition = t.Position + Vector3.UnitY;
        o.Transform.LocalRotation = t.Rotation;
        o.Transform.LocalScale = Vector3.One;
        o.AddComponent(new MeshRenderer(Mesh.Cylinder(2.2f, 0.5f), new Material(name, colour) { Unlit = true }) { CastShadows = false });
        Grow(o);
    }

    private void Grow(SceneObject o)
    {
        var p = o.Transform.Position;
        var b = new Bounds(p, new Vector3(8));
        if (placed is { } have) { have.Encapsulate(b); placed = have; } else placed = b;
    }
}
