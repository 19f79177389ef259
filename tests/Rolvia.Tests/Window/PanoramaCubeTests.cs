using System.Numerics;
using Rolvia.Desktop.Rendering;

namespace Rolvia.Tests.Window;

public class PanoramaCubeTests
{
    /// <summary>A panorama whose colour tells its direction: red, green and blue are x, y and z from −1..1.</summary>
    private static byte[] DirectionPicture(int w, int h)
    {
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The flat picture's own layout: u round the compass from +z toward +x, v from the zenith down.
                float phi = ((x + 0.5f) / w - 0.5f) * MathF.Tau, theta = (y + 0.5f) / h * MathF.PI;
                var d = new Vector3(MathF.Sin(phi) * MathF.Sin(theta), MathF.Cos(theta), MathF.Cos(phi) * MathF.Sin(theta));
                int i = (y * w + x) * 4;
                px[i] = Byte(d.X); px[i + 1] = Byte(d.Y); px[i + 2] = Byte(d.Z); px[i + 3] = 255;
            }
        return px;
        static byte Byte(float v) => (byte)MathF.Round((v * 0.5f + 0.5f) * 255f);
    }

    [Fact]
    public void EachFaceShowsThePanoramaThatLiesInTheDirectionGlLooksItUpBy()
    {
        const int w = 256, h = 128;
        int size = PanoramaCube.FaceSizeFor(w);
        var faces = PanoramaCube.Faces(DirectionPicture(w, h), w, h, size);
        // Off the middle of each face (a face turned or mirrored shows there), across face edges and
        // corners, and over the flat picture's seam behind (−z).
        Vector3[] directions =
        [
            new(1, -0.3f, 0.5f), new(-1, 0.4f, -0.2f), new(0.3f, 1, 0.5f), new(0.4f, -1, -0.6f), new(0.5f, 0.3f, 1), new(-0.4f, -0.5f, -1),
            new(1, 0.98f, 0.3f), new(-0.7f, 0.2f, 0.71f), new(0.05f, -0.4f, -1f), new(-0.03f, 0.6f, -1f), new(1, 1, 1), new(-0.5f, -1, 0.9f),
        ];
        foreach (var raw in directions)
        {
            var d = Vector3.Normalize(raw);
            // The face and its coordinates by GL's rule: the largest component picks the face.
            var a = Vector3.Abs(d);
            (int face, float sc, float tc, float ma) = a.X >= a.Y && a.X >= a.Z
                ? d.X > 0 ? (0, -d.Z, -d.Y, a.X) : (1, d.Z, -d.Y, a.X)
                : a.Y >= a.Z
                    ? d.Y > 0 ? (2, d.X, d.Z, a.Y) : (3, d.X, -d.Z, a.Y)
                    : d.Z > 0 ? (4, d.X, -d.Y, a.Z) : (5, -d.X, -d.Y, a.Z);
            int s = Math.Clamp((int)((sc / ma + 1) / 2 * size), 0, size - 1), t = Math.Clamp((int)((tc / ma + 1) / 2 * size), 0, size - 1);
            int at = (face * size * size + t * size + s) * 4;
            var seen = new Vector3(faces[at], faces[at + 1], faces[at + 2]) / 255f * 2f - Vector3.One;
            // A texel and the bilinear blend of the flat picture are a few degrees off the exact direction at most.
            Assert.True(Vector3.Distance(seen, d) < 0.08f, $"{raw}: face {face} shows {seen}");
        }
    }
}
