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

    /// <summary>
    /// The desktop painter hands a picture it meets unpainted to a worker rather than paint it in the
    /// frame: painted once however often it asks, the same pixels as painting in place, and shown
    /// once <c>NeedsPainting</c> turns false.
    /// </summary>
    [Fact]
    public void A_generated_UI_picture_asked_to_paint_soon_is_painted_once_on_a_worker()
    {
        int calls = 0, paintingThread = -1;
        var gate = new ManualResetEventSlim();
        Color Shade(float u, float v)
        {
            if (!gate.Wait(TimeSpan.FromSeconds(2))) gate.Set();
            Interlocked.Increment(ref calls);
            paintingThread = Environment.CurrentManagedThreadId;
            return new Color(u, v, 0.25f, 1f);
        }
        var t = Rolvia.Platform.UI.UiTexture.Generate(16, 8, Shade);
        Assert.True(t.NeedsPainting);
        for (int i = 0; i < 5; i++) t.PaintSoon();
        // The caller is not held up: the shade is still waiting on the gate.
        Assert.True(t.NeedsPainting);
        gate.Set();
        var until = DateTime.UtcNow.AddSeconds(20);
        while (t.NeedsPainting && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.False(t.NeedsPainting);
        Assert.NotEqual(Environment.CurrentManagedThreadId, paintingThread);
        Assert.Equal(16 * 8, calls);

        var inPlace = Rolvia.Platform.UI.UiTexture.Generate(16, 8, (u, v) => new Color(u, v, 0.25f, 1f));
        Assert.Equal(inPlace.Pixels, t.Pixels);
        Assert.Equal(16 * 8, calls);
    }

    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#0a141e", 10, 20, 30, 255)]
    [InlineData("00FF0080", 0, 255, 0, 128)]
    public void A_colour_is_read_from_hex_text(string hex, byte r, byte g, byte b, byte a) =>
        Assert.Equal(Color.FromBytes(r, g, b, a), Color.FromHex(hex));

    [Theory]
    [InlineData("#FFF")]
    [InlineData("#GG0000")]
    [InlineData("#12345678A")]
    public void Text_that_is_no_hex_colour_is_refused(string hex) => Assert.Throws<FormatException>(() => Color.FromHex(hex));

    /// <summary>Pictures painted in code call it for every sample: it once made four strings a call.</summary>
    [Fact]
    public void Reading_a_hex_colour_allocates_nothing()
    {
        Color.FromHex("#8A6B4E");
        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0;
        for (int i = 0; i < 1000; i++) sum += Color.FromHex("#8A6B4E").r + Color.FromHex("#5B4636FF").g;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(sum > 0);
    }
}
