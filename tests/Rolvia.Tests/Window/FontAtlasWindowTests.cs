using Raylib_cs;
using Rolvia.Desktop.UI;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Window;

/// <summary>Runs only where this process itself has a display: the test opens a window in-process.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no DISPLAY in this process (./test.sh runs the suite under xvfb-run)";
    }
}

public class FontAtlasWindowTests
{
    /// <summary>
    /// A sign's words grow every frame as the camera nears it, from 7 px to 110 and back. Each size
    /// used to rasterise both fonts' whole lists on the game thread (90 ms a frame for the Chinese one)
    /// and keep every size for good. Now every frame has something to draw with, only the very first
    /// atlas of each font is made at once, sizes share a bounded set of atlases, and a large one holds
    /// only the characters drawn that large, growing when the text does; and every glyph is on its atlas.
    /// </summary>
    [DisplayFact]
    public void Text_changing_size_every_frame_is_drawn_from_shared_atlases_made_off_the_frame()
    {
        InWindow("font atlases", () =>
        {
            using var cache = new RaylibFontCache();
            string latin = UiFonts.Resolve(null), english = "The road turns back", chinese = "转动视角";
            string cjk = UiFonts.FontFor(latin, '转');
            Assert.NotEqual(latin, cjk);

            var sizes = Enumerable.Range(7, 104).Concat(Enumerable.Range(7, 104).Reverse());
            foreach (int px in sizes)
            {
                Assert.True(cache.Get(latin, px, english) is { } f && Raylib.IsTextureValid(f.Texture), $"nothing to draw the English line with at {px} px");
                Assert.True(cache.Get(cjk, px, chinese) is { } g && Raylib.IsTextureValid(g.Texture), $"nothing to draw the Chinese line with at {px} px");
                Thread.Sleep(4);
            }
            Assert.Equal(2, cache.MadeAtOnce);
            // Every glyph lies on its atlas: packed by raylib, a few large ones overflowed it, and the last
            // drew as another character stacked down the screen.
            Assert.Empty(cache.Misplaced());

            int perFont = RaylibFontCache.ExactUpTo - 7 + 1 + Enumerable.Range(RaylibFontCache.ExactUpTo + 1, 200).Select(RaylibFontCache.Rung).Distinct().Count();
            foreach (var font in new[] { latin, cjk })
                Assert.InRange(cache.Atlases.Count(a => a.Font == font), 1, perFont);

            // Held at its largest, the Chinese line gets its own rung, with its four characters and the stand-in '?'.
            int big = RaylibFontCache.Rung(110);
            var held = WaitFor(() => { cache.Get(cjk, 110, chinese); return cache.Atlases.FirstOrDefault(a => a.Font == cjk && a.Px == big); });
            Assert.Equal(5, held.Glyphs);
            var grown = WaitFor(() => { cache.Get(cjk, 110, chinese + "石"); return cache.Atlases.FirstOrDefault(a => a.Font == cjk && a.Px == big && a.Glyphs == 6); });
            Assert.Equal(6, grown.Glyphs);
            // The whole list stays below the large sizes.
            Assert.True(cache.Atlases.Where(a => a.Font == cjk && a.Px <= RaylibFontCache.WholeListUpTo).All(a => a.Glyphs > 500), string.Join(", ", cache.Atlases));
        });
    }

    /// <summary>
    /// A sign asks, as its level loads, for every size its words will pass through: once those atlases
    /// are in, drawing both of its lines and its Chinese line at any size from 7 px to 110 starts none.
    /// Made one by one as the camera neared, they were a few kilobytes of garbage in each of 45 frames
    /// of play; asked for a line at a time, the second line's characters were missing from the first's.
    /// </summary>
    [DisplayFact]
    public void Sizes_asked_for_ahead_are_ready_before_the_text_is_drawn_at_them()
    {
        InWindow("font atlases ahead", () =>
        {
            using var cache = new RaylibFontCache();
            string latin = UiFonts.Resolve(null), first = "The road turns back", second = "Turn the view", chinese = "转动视角";
            string cjk = UiFonts.FontFor(latin, '转');
            cache.Prepare(latin, first + second, 7, 110);
            cache.Prepare(cjk, chinese, 7, 110);
            var until = DateTime.UtcNow.AddSeconds(30);
            while (cache.UnderWay > 0 && DateTime.UtcNow < until)
            {
                cache.Get(latin, 20, first);
                Thread.Sleep(10);
            }
            Assert.Equal(0, cache.UnderWay);

            int started = cache.Started;
            for (int px = 7; px <= 110; px++)
                foreach (var (font, text) in new[] { (latin, first), (latin, second), (cjk, chinese) })
                    Assert.True(cache.Get(font, px, text) is { } f && Raylib.IsTextureValid(f.Texture), $"nothing to draw '{text}' with at {px} px");
            Assert.Equal(started, cache.Started);
        });
    }

    private static void InWindow(string title, Action test)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 200, title);
        try { test(); }
        finally { Raylib.CloseWindow(); }
    }

    private static (string Font, int Px, int Glyphs) WaitFor(Func<(string Font, int Px, int Glyphs)> probe)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until)
        {
            var a = probe();
            if (a.Font != null) return a;
            Thread.Sleep(10);
        }
        throw new TimeoutException("the atlas was never made");
    }
}
