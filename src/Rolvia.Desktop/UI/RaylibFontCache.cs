using System.Text;
using Raylib_cs;
using Rolvia.Platform.Logging;
using Rolvia.Platform.UI;
using Font = Raylib_cs.Font;
using RImage = Raylib_cs.Image;
using Rectangle = Raylib_cs.Rectangle;
using TextureFilter = Raylib_cs.TextureFilter;
using PixelFormat = Raylib_cs.PixelFormat;

namespace Rolvia.Desktop.UI;

/// <summary>
/// Font atlases by font and pixel size. Latin fonts load their Latin ranges; the Chinese font loads
/// only the characters the game uses (the glyph list, plus any new character drawn, which rebuilds
/// its atlases once).
/// <para>
/// Text whose size changes every frame (a sign's words growing as the camera nears it, a panel
/// scaling in) must not rasterise a font per pixel size on the game's thread: the Chinese list at
/// 110 px took 90 ms, so a sign cost a run of 100 ms frames, and every size was kept for good. So
/// sizes above <see cref="ExactUpTo"/> share a few rungs a tenth or so apart, drawn scaled (no one
/// sees a 5 % scale on a glyph); rungs above <see cref="WholeListUpTo"/> hold only the characters
/// drawn that large (a whole list that size is tens of megabytes); and a missing atlas is rasterised
/// on a worker while the text is drawn from the nearest one ready. Only a font with nothing ready
/// yet is rasterised at once, which happens while a screen first opens.
/// </para>
/// </summary>
public sealed unsafe class RaylibFontCache : IDisposable
{
    private const int ReferenceSize = 64;
    /// <summary>Below this, every size has its own atlas: small text is where a scaled glyph shows.</summary>
    public const int ExactUpTo = 24;
    /// <summary>Up to this rung an atlas holds the font's whole list; above, only the characters drawn there.</summary>
    public const int WholeListUpTo = 40;
    private static readonly int[] Rungs = [26, 28, 30, 33, 36, 40, 44, 49, 54, 60, 66, 73, 80, 88, 97, 107, 118, 130];
    // Raylib's own padding around each glyph in an atlas (what LoadFontEx uses).
    private const int GlyphPadding = 4;

    private sealed class Atlas
    {
        public Font Font;
        /// <summary>The characters it holds; null for the font's whole list.</summary>
        public HashSet<int>? Glyphs;
    }

    /// <summary>A font rasterised on a worker: raylib's glyph data and atlas picture, before the texture is made.</summary>
    private readonly struct Raster
    {
        public readonly GlyphInfo* Glyphs;
        public readonly Rectangle* Recs;
        public readonly RImage Picture;
        public readonly int Count, BaseSize;

        public Raster(GlyphInfo* glyphs, Rectangle* recs, RImage picture, int count, int baseSize)
        {
            Glyphs = glyphs; Recs = recs; Picture = picture; Count = count; BaseSize = baseSize;
        }

        public void Free()
        {
            if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Count);
            if (Recs != null) Raylib.MemFree(Recs);
            if (Picture.Data != null) Raylib.UnloadImage(Picture);
        }
    }

    private sealed class Build
    {
        public required string Font;
        public required int Px;
        public required int Generation;
        public required HashSet<int>? Glyphs;
        public required Task<Raster> Work;
    }

    private readonly Dictionary<(string font, int px), Atlas> atlases = new();
    private readonly Dictionary<string, (IntPtr Glyphs, int Count)> reference = new();
    /// <summary>Characters wanted at each rung that holds only some.</summary>
    private readonly Dictionary<(string font, int px), HashSet<int>> wanted = new();
    private readonly List<Build> building = new();
    private readonly Dictionary<string, int> generation = new();
    private readonly Dictionary<string, byte[]> files = new();
    private readonly Dictionary<string, HashSet<int>> codepoints = new();
    private readonly Dictionary<string, Dictionary<int, float>> advances = new();
    private readonly HashSet<string> failed = new();

    /// <summary>Atlases the calling thread waited for (or made itself) because nothing of their font was ready.</summary>
    public int MadeAtOnce { get; private set; }
    /// <summary>Atlases started, on a worker or at once.</summary>
    public int Started { get; private set; }
    /// <summary>Atlases under way on workers.</summary>
    public int UnderWay => building.Count;

    /// <summary>The atlases there are now: font, size, and how many characters each holds.</summary>
    public IEnumerable<(string Font, int Px, int Glyphs)> Atlases => atlases.Select(a => (a.Key.font, a.Key.px, a.Value.Font.GlyphCount));

    /// <summary>Atlases with a glyph whose rectangle is not wholly on its picture (none should be).</summary>
    public List<(string Font, int Px)> Misplaced()
    {
        var found = new List<(string, int)>();
        foreach (var (key, a) in atlases)
            if (!OnPicture(a.Font)) found.Add(key);
        return found;
    }

    private static bool OnPicture(Font f)
    {
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var r = f.Recs[i];
            if (r.X < 0 || r.Y < 0 || r.X + r.Width > f.Texture.Width || r.Y + r.Height > f.Texture.Height) return false;
        }
        return true;
    }

    /// <summary>The size an atlas is made at for text of <paramref name="px"/> pixels.</summary>
    public static int Rung(int px)
    {
        if (px <= ExactUpTo) return px;
        foreach (int r in Rungs) if (r >= px) return r;
        return Rungs[^1];
    }

    /// <summary>An atlas to draw <paramref name="text"/> at <paramref name="px"/> pixels with, not always of that size.</summary>
    public Font? Get(string font, int px, string text)
    {
        var list = ListFor(font, text);
        if (list == null) return null;
        Collect();

        int rung = Rung(px);
        HashSet<int>? need = null;
        if (rung > WholeListUpTo)
        {
            // '?' stands in for a character the atlas lacks, so it is always there.
            if (!wanted.TryGetValue((font, rung), out need)) wanted[(font, rung)] = need = new HashSet<int> { '?' };
            foreach (var r in text.EnumerateRunes())
                if (list.Contains(r.Value)) need.Add(r.Value);
        }
        if (atlases.TryGetValue((font, rung), out var exact) && Holds(exact, text, list)) return exact.Font;
        var file = FileOf(font);
        if (file == null) return null;
        if (!IsBuilding(font)) Start(font, rung, need, file);
        if (Nearest(font, px, text, list) is { } near) return near;

        // Nothing of this font can draw the text yet: wait for what is under way, then make this size now.
        for (int i = building.Count - 1; i >= 0; i--)
            if (building[i].Font == font)
            {
                MadeAtOnce++;
                Finish(building[i], wait: true);
            }
        if (atlases.TryGetValue((font, rung), out exact) && Holds(exact, text, list)) return exact.Font;
        if (Nearest(font, px, text, list) is { } ready) return ready;
        Start(font, rung, need, file);
        MadeAtOnce++;
        return Finish(building[^1], wait: true);
    }

    /// <summary>
    /// Starts, on workers, every atlas that <paramref name="text"/> drawn at any size from
    /// <paramref name="minPx"/> to <paramref name="maxPx"/> would be drawn from, unless it is ready or
    /// under way: a sign's words passing through those sizes as the camera nears made them one by one
    /// in play. They are taken in as ready, like any other.
    /// </summary>
    public void Prepare(string font, string text, int minPx, int maxPx)
    {
        var list = ListFor(font, text);
        var file = FileOf(font);
        if (list == null || file == null) return;
        int last = -1;
        for (int px = Math.Max(4, minPx); px <= maxPx; px++)
        {
            int rung = Rung(px);
            if (rung == last) continue;
            last = rung;
            HashSet<int>? need = null;
            if (rung > WholeListUpTo)
            {
                if (!wanted.TryGetValue((font, rung), out need)) wanted[(font, rung)] = need = new HashSet<int> { '?' };
                foreach (var r in text.EnumerateRunes())
                    if (list.Contains(r.Value)) need.Add(r.Value);
            }
            if (atlases.TryGetValue((font, rung), out var ready) && Holds(ready, text, list)) continue;
            if (IsBuilding(font, rung)) continue;
            Start(font, rung, need, file);
        }
    }

    private bool IsBuilding(string font, int px)
    {
        foreach (var b in building) if (b.Font == font && b.Px == px) return true;
        return false;
    }

    /// <summary>The font's character list, grown by any character of <paramref name="text"/> the font has (which rebuilds its atlases).</summary>
    private HashSet<int>? ListFor(string font, string text)
    {
        var set = CodepointsOf(font);
        if (set == null) return null;
        var cov = UiFonts.Coverage(font);
        bool grew = false;
        foreach (var r in text.EnumerateRunes())
            if (!set.Contains(r.Value) && cov != null && cov.Covers(r.Value)) { set.Add(r.Value); grew = true; }
        if (grew) Reload(font);
        return set;
    }

    /// <summary>Whether the atlas has every character of the text that the font's list has.</summary>
    private static bool Holds(Atlas a, string text, HashSet<int> list)
    {
        if (a.Glyphs == null) return true;
        foreach (var r in text.EnumerateRunes())
            if (list.Contains(r.Value) && !a.Glyphs.Contains(r.Value)) return false;
        return true;
    }

    /// <summary>The ready atlas nearest above <paramref name="px"/> that holds the text, else the largest below.</summary>
    private Font? Nearest(string font, int px, string text, HashSet<int> list)
    {
        Atlas? above = null, below = null;
        int aboveSize = int.MaxValue, belowSize = 0;
        foreach (var (key, a) in atlases)
        {
            if (key.font != font || !Holds(a, text, list)) continue;
            if (key.px >= px && key.px < aboveSize) { above = a; aboveSize = key.px; }
            else if (key.px < px && key.px > belowSize) { below = a; belowSize = key.px; }
        }
        return (above ?? below)?.Font;
    }

    private bool IsBuilding(string font)
    {
        foreach (var b in building) if (b.Font == font) return true;
        return false;
    }

    private void Start(string font, int px, HashSet<int>? glyphs, byte[] file)
    {
        // The worker gets its own copy of the list: the game thread goes on adding to the wanted set.
        Started++;
        int[] cps = glyphs != null ? [.. glyphs] : [.. codepoints[font]];
        int baseSize = (int)MathF.Round(px * VerticalMetrics(font).height);
        generation.TryGetValue(font, out int gen);
        building.Add(new Build
        {
            Font = font, Px = px, Generation = gen, Glyphs = glyphs != null ? [.. cps] : null,
            Work = Task.Run(() => Rasterise(file, baseSize, cps)),
        });
    }

    /// <summary>What <c>LoadFontEx</c> does before it makes the texture; no GL, so any thread may run it.</summary>
    private static Raster Rasterise(byte[] file, int baseSize, int[] cps)
    {
        fixed (byte* data = file)
        fixed (int* cp = cps)
        {
            var glyphs = Raylib.LoadFontData(data, file.Length, baseSize, cp, cps.Length, FontType.Default);
            if (glyphs == null) return new Raster(null, null, default, cps.Length, baseSize);
            var picture = Pack(glyphs, cps.Length, out var recs);
            return new Raster(glyphs, recs, picture, cps.Length, baseSize);
        }
    }

    /// <summary>
    /// Lays the glyphs out in rows on a picture big enough for all of them, as raylib's
    /// <c>GenImageFontAtlas</c> would (white, the glyph in the alpha), in memory raylib frees. Raylib
    /// guesses its picture's size from the glyphs' total area, and for a few large glyphs the guess is
    /// short: the last one was left with a rectangle of whatever the memory held, and drew as another
    /// character stacked down the screen.
    /// </summary>
    private static RImage Pack(GlyphInfo* glyphs, int count, out Rectangle* recs)
    {
        const int pad = GlyphPadding;
        long area = 0;
        int widest = 0;
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            area += (long)(im.Width + 2 * pad) * (im.Height + 2 * pad);
            widest = Math.Max(widest, im.Width + 2 * pad);
        }
        int width = 16;
        while ((long)width * width < area + area / 4 || width < widest) width *= 2;
        recs = (Rectangle*)Raylib.MemAlloc((uint)(Math.Max(1, count) * sizeof(Rectangle)));
        int x = pad, y = pad, row = 0;
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            if (x + im.Width + pad > width) { x = pad; y += row + 2 * pad; row = 0; }
            recs[i] = new Rectangle(x, y, im.Width, im.Height);
            x += im.Width + 2 * pad;
            row = Math.Max(row, im.Height);
        }
        int height = 16;
        while (height < y + row + pad) height *= 2;
        var pixels = (byte*)Raylib.MemAlloc((uint)(width * height * 2));
        for (int k = 0; k < width * height; k++) { pixels[2 * k] = 255; pixels[2 * k + 1] = 0; }
        for (int i = 0; i < count; i++)
        {
            var im = glyphs[i].Image;
            var src = (byte*)im.Data;
            if (src == null) continue;
            int gx = (int)recs[i].X, gy = (int)recs[i].Y;
            for (int r = 0; r < im.Height; r++)
                for (int c = 0; c < im.Width; c++)
                    pixels[2 * ((gy + r) * width + gx + c) + 1] = src[r * im.Width + c];
        }
        return new RImage { Data = pixels, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    /// <summary>Turns finished rasters into atlases; called on the game thread, where GL lives.</summary>
    private void Collect()
    {
        for (int i = building.Count - 1; i >= 0; i--)
            if (building[i].Work.IsCompleted) Finish(building[i], wait: false);
    }

    private Font? Finish(Build build, bool wait)
    {
        if (!wait && !build.Work.IsCompleted) return null;
        building.Remove(build);
        var raster = build.Work.GetAwaiter().GetResult();
        generation.TryGetValue(build.Font, out int gen);
        if (build.Generation != gen || raster.Glyphs == null)
        {
            // The font's list grew meanwhile: this raster lacks a character.
            raster.Free();
            return null;
        }
        var f = Upload(raster);
        var key = (build.Font, build.Px);
        if (atlases.Remove(key, out var old)) Retire(old.Font);
        atlases[key] = new Atlas { Font = f, Glyphs = build.Glyphs };
        return f;
    }

    private static Font Upload(Raster raster)
    {
        var f = new Font
        {
            BaseSize = raster.BaseSize,
            GlyphCount = raster.Count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(raster.Picture),
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        Raylib.UnloadImage(raster.Picture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    private byte[]? FileOf(string font)
    {
        if (files.TryGetValue(font, out var bytes)) return bytes;
        var path = UiFonts.FilePath(font);
        if (path == null || !File.Exists(path))
        {
            if (failed.Add(font)) Log.Line($"UI font '{font}' has no file ({path}); its text is not drawn");
            return null;
        }
        return files[font] = File.ReadAllBytes(path);
    }

    /// <summary>
    /// The glyphs the advances are read from: the whole list at <see cref="ReferenceSize"/>, made at
    /// once. Only their measures are wanted, so no atlas or texture is made of them.
    /// </summary>
    private (IntPtr Glyphs, int Count)? Reference(string font)
    {
        if (reference.TryGetValue(font, out var r)) return r;
        var file = FileOf(font);
        if (file == null || CodepointsOf(font) is not { } set) return null;
        int[] cps = [.. set];
        int baseSize = (int)MathF.Round(ReferenceSize * VerticalMetrics(font).height);
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* cp = cps)
            glyphs = Raylib.LoadFontData(data, file.Length, baseSize, cp, cps.Length, FontType.Default);
        if (glyphs == null) return null;
        return reference[font] = ((IntPtr)glyphs, cps.Length);
    }

    /// <summary>
    /// Frees an atlas this frame may already have drawn from. Its glyphs wait in raylib's batch until
    /// the next flush: freed first, they would be drawn from whatever texture takes its name next (a
    /// newer atlas of the same sign, so stray characters below its text).
    /// </summary>
    private static void Retire(Font f)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadFont(f);
    }

    private void Reload(string font)
    {
        generation[font] = generation.GetValueOrDefault(font) + 1;
        foreach (var key in atlases.Keys.Where(k => k.font == font).ToList())
        {
            Retire(atlases[key].Font);
            atlases.Remove(key);
        }
        if (reference.Remove(font, out var r)) Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, r.Count);
        advances.Remove(font);
    }

    private HashSet<int>? CodepointsOf(string font)
    {
        if (codepoints.TryGetValue(font, out var s)) return s;
        var cov = UiFonts.Coverage(font);
        s = new HashSet<int>();
        if (cov != null)
        {
            if (cov.CodepointCount <= 4000) foreach (var cp in cov.Codepoints()) s.Add(cp);
            else
            {
                // A big font: start from Latin and what the game's glyph list needs.
                for (int cp = 32; cp < 0x250; cp++) if (cov.Covers(cp)) s.Add(cp);
                var list = Path.Combine(UiFonts.AssetRoot, "Fonts", "cjk-glyphs.txt");
                if (File.Exists(list))
                    foreach (var line in File.ReadAllLines(list, Encoding.UTF8))
                        if (!line.StartsWith('#'))
                            foreach (var r in line.EnumerateRunes()) if (cov.Covers(r.Value)) s.Add(r.Value);
            }
        }
        else for (int cp = 32; cp < 127; cp++) s.Add(cp);
        codepoints[font] = s;
        return s;
    }

    /// <summary>Ascender-to-descender span and ascender of a font, in ems.</summary>
    public (float height, float ascent) VerticalMetrics(string font)
    {
        var cov = UiFonts.Coverage(font);
        return cov == null ? (1.2f, 0.95f) : (cov.HeightInEms, cov.AscentInEms);
    }

    /// <summary>Advance of a character at <paramref name="size"/> pixels, from the reference glyphs.</summary>
    public float Advance(string font, int cp, float size)
    {
        if (!advances.TryGetValue(font, out var table)) advances[font] = table = new Dictionary<int, float>();
        if (!table.TryGetValue(cp, out var adv))
        {
            // A character new to the font's list grows it first (and so rebuilds its atlases).
            ListFor(font, char.ConvertFromUtf32(cp));
            var r = Reference(font);
            if (!advances.TryGetValue(font, out table)) advances[font] = table = new Dictionary<int, float>();
            if (r is not { } glyphs) adv = UiFonts.IsWide(cp) ? ReferenceSize : ReferenceSize * 0.5f;
            else
            {
                var g = GlyphOf((GlyphInfo*)glyphs.Glyphs, glyphs.Count, cp);
                // The reference glyphs have an em of ReferenceSize pixels, so their advances are per that em.
                adv = g.AdvanceX != 0 ? g.AdvanceX : g.Image.Width;
                if (g.Value != cp && cp == ' ') adv = ReferenceSize * 0.26f;
            }
            table[cp] = adv;
        }
        return adv * size / ReferenceSize;
    }

    /// <summary>The glyph of <paramref name="cp"/>, else the '?' glyph, else the first (as raylib draws a missing character).</summary>
    private static GlyphInfo GlyphOf(GlyphInfo* glyphs, int count, int cp)
    {
        int fallback = 0;
        for (int i = 0; i < count; i++)
        {
            if (glyphs[i].Value == cp) return glyphs[i];
            if (glyphs[i].Value == '?') fallback = i;
        }
        return glyphs[fallback];
    }

    public void Dispose()
    {
        foreach (var b in building)
        {
            try { b.Work.GetAwaiter().GetResult().Free(); }
            catch (Exception e) when (e is not OutOfMemoryException) { }
        }
        building.Clear();
        foreach (var a in atlases.Values) Raylib.UnloadFont(a.Font);
        atlases.Clear();
        foreach (var r in reference.Values) Raylib.UnloadFontData((GlyphInfo*)r.Glyphs, r.Count);
        reference.Clear();
    }
}
