using Rolvia.Platform;
using Xunit;

namespace Rolvia.Tests.Platform.Rendering;

public class TextureTests
{
    [Fact]
    public void A_fill_is_painted_when_first_read_and_edits_after_it_stay()
    {
        // Wide enough to be painted on several threads: every pixel must still be its own (u, v).
        var t = new Texture(256, 130).Fill((u, v) => new Color(u, v, u * v, 1f));
        Assert.False(t.IsPainted);
        int version = t.Version;
        t.SetPixel(3, 2, new Color(0, 0, 1, 1));
        Assert.True(t.IsPainted);
        Assert.Equal(version, t.Version);
        for (int y = 0; y < t.Height; y += 7)
            for (int x = 0; x < t.Width; x += 5)
            {
                if (x == 3 && y == 2) continue;
                float u = (x + 0.5f) / t.Width, v = (y + 0.5f) / t.Height;
                var expected = Color.FromBytes(Texture.ToByte(u), Texture.ToByte(v), Texture.ToByte(u * v), 255);
                Assert.Equal(expected, t.GetPixel(x, y));
            }
        Assert.Equal(Color.FromBytes(0, 0, 255, 255), t.GetPixel(3, 2));

        // A second fill replaces the first, edits included.
        t.Fill((_, _) => new Color(1, 0, 0, 1));
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), t.GetPixel(3, 2));
    }

    [Fact]
    public void A_generated_UI_picture_is_painted_when_first_read()
    {
        int calls = 0;
        var t = Rolvia.Platform.UI.UiTexture.Generate(8, 4, (u, v) => { calls++; return new Color(u, v, 0.5f, 1f); });
        Assert.Equal(0, calls);
        var px = t.Pixels!;
        Assert.Equal(32, calls);
        Assert.Same(px, t.Pixels);
        // Pixel (5, 2): u = 5.5 / 8, v = 2.5 / 4.
        int i = (2 * 8 + 5) * 4;
        Assert.Equal(new byte[] { (byte)(5.5f / 8 * 255 + 0.5f), (byte)(2.5f / 4 * 255 + 0.5f), (byte)(0.5f * 255 + 0.5f), 255 }, px[i..(i + 4)]);
        Assert.Equal(32, calls);
    }
}
