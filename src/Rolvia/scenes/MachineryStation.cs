using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// One stop of the machinery gallery: a title and a hint shown while the ball is there, how much of the
/// path it takes (along +z), and the builder that places its pieces on its stretch of floor. A station
/// with <see cref="OwnFloor"/> lays its own roads (with gaps to cross) instead of the gallery's floor.
/// </summary>
public sealed record MachineryStation(Words Title, Words Hint, float Length, Action<StationSite> Build, bool OwnFloor = false);

/// <summary>
/// Where a station stands: its stretch of the gallery floor starts at <see cref="Origin"/> (the floor's
/// top, on the path's centre line) and runs <see cref="Length"/> along +z, 16 units wide.
/// </summary>
public readonly record struct StationSite(Vector3 Origin, float Length)
{
    public const float HalfWidth = 8f;

    /// <summary>A point of the station, relative to its start.</summary>
    public Vector3 At(float x, float y, float z) => Origin + new Vector3(x, y, z);

    /// <summary>Places a registered template ("Machinery/TNT") at a point of the station.</summary>
    public SceneObject? Place(string path, Vector3 local, Quaternion? rotation = null)
    {
        var o = Resources.Load(path)?.Instantiate(Origin + local, rotation ?? Quaternion.Identity);
        return o;
    }

    /// <summary>A solid block of the station (a deck, a ledge, a wall), its top at <paramref name="top"/>.</summary>
    public SceneObject Block(string name, Vector3 centre, Vector3 size, Material? look = null, string tag = "StoneFloor") =>
        MachineryGalleryScene.Solid(name, Origin + centre, size, look ?? MachineryGalleryScene.LedgeLook, tag);
}
