using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Imaging;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// A map seen from above, drawn without a renderer: every piece a dot in its family's colour on a
/// sky-blue ground, the save points and the destination as rings. The store's pictures of the
/// sample package are drawn with it.
/// </summary>
public static class MapPicture
{
    private static readonly (MapSection Section, Color Colour)[] Families =
    [
        (MapSection.StoneRoad, Color.FromHex("#C9CED6")), (MapSection.WoodenBoard, Color.FromHex("#C08A4E")),
        (MapSection.IceBoard, Color.FromHex("#BFEAFF")), (MapSection.IronRail, Color.FromHex("#6E7785")),
    ];

    public static Image Draw(MapFile file, int size)
    {
        var points = new List<(Vector2 At, Color Colour, float Radius)>();
        foreach (var (section, colour) in Families)
            if (SectionData.Read(file, section) is { } data)
                for (int i = 0; i < data.Count; i++)
                    if (MapFile.IsSound(data.Transforms[i])) points.Add((Flat(data.Transforms[i].Position), colour, 7f));
        for (int k = 1; k <= 10; k++)
            if (file.ReadPlacement("SavePoint" + k) is { } sp) points.Add((Flat(sp.Position), Color.FromHex("#FFB21F"), 10f));
        if (file.ReadPlacement("Destination") is { } d) points.Add((Flat(d.Position), Color.FromHex("#5DCB6B"), 12f));

        var img = new Image(size, size);
        var top = Color.FromHex("#4FA3E6");
        var bottom = Color.FromHex("#1D5FA0");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) img.SetPixel(x, y, Color.Lerp(top, bottom, y / (float)size));
        if (points.Count == 0) return img;

        var min = new Vector2(points.Min(p => p.At.X), points.Min(p => p.At.Y));
        var max = new Vector2(points.Max(p => p.At.X), points.Max(p => p.At.Y));
        float span = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 1f);
        float scale = size * 0.8f / span;
        var centre = (min + max) / 2;
        foreach (var (at, colour, radius) in points)
        {
            var p = (at - centre) * scale + new Vector2(size / 2f);
            float r = MathF.Max(2f, radius * scale * 0.6f);
            for (int y = (int)(p.Y - r); y <= (int)(p.Y + r); y++)
                for (int x = (int)(p.X - r); x <= (int)(p.X + r); x++)
                    if (x >= 0 && y >= 0 && x < size && y < size && Vector2.DistanceSquared(new Vector2(x, y), p) <= r * r)
                        img.SetPixel(x, y, colour);
        }
        return img;
    }

    /// <summary>A picture file of the data folder as a UI texture, or null when there is none (or it cannot be read: logged).</summary>
    public static UiTexture? LoadTexture(string path, string textureName)
    {
        try
        {
            if (!SaveData.FileExists(path)) return null;
            var img = KeyedFile.LoadImage(path, KeyedFileSettings.Unencrypted);
            return new UiTexture(img.Width, img.Height, img.Pixels, textureName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or KeyedFileException)
        {
            Log.Line($"Picture '{path}' skipped: {e.Message}");
            return null;
        }
    }

    // North (+Z) is up in the picture.
    private static Vector2 Flat(Vector3 p) => new(p.X, -p.Z);
}
