/*
 * Turns a font's character map into a short list of codepoint ranges and answers whether a
 * character has a glyph. Load hands the file's bytes to Parse, which locates the tables, picks one
 * character map, gathers its mapped codepoints, merges them and finally reads the metrics.
 * UiFonts.Coverage keeps the results by font name, and FontFor queries them to choose a fallback
 * font.
 */
namespace Rolvia.Platform.UI.Fonts;

/// <summary>
/// The characters a TrueType/OpenType font has glyphs for, read from its character map ('cmap',
/// formats 4 and 12). Enough to pick a fallback font per character and to prove coverage in tests.
/// </summary>
public sealed class FontCoverage
{
    /// <summary>
    /// Both ends are inclusive. Ranges are sorted and have a gap between neighbours; the binary
    /// search in Covers depends on that order.
    /// </summary>
    private readonly (int first, int last)[] ranges;

    private FontCoverage((int, int)[] ranges) => this.ranges = ranges;

    /// <summary>Design units per em ('head').</summary>
    public int UnitsPerEm { get; private set; } = 1000;
    /// <summary>Ascender and descender ('hhea', design units; the descender is negative).</summary>
    public int Ascender { get; private set; } = 800;
    public int Descender { get; private set; } = -200;

    /// <summary>Ascender to descender in ems: rasterisers that size by that span need it to size by the em.</summary>
    public float HeightInEms => (Ascender - Descender) / (float)UnitsPerEm;
    public float AscentInEms => Ascender / (float)UnitsPerEm;

    public int RangeCount => ranges.Length;
    public int CodepointCount => ranges.Sum(r => r.last - r.first + 1);

    public bool Covers(int codepoint)
    {
        int lo = 0, hi = ranges.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            // With ranges (32,126) and (160,255), 130 lies above the first and below the second,
            // so lo passes hi and the answer is false.
            if (codepoint < ranges[mid].first) hi = mid - 1;
            else if (codepoint > ranges[mid].last) lo = mid + 1;
            else return true;
        }
        return false;
    }

    public IEnumerable<int> Codepoints()
    {
        foreach (var (a, b) in ranges) for (int c = a; c <= b; c++) yield return c;
    }

    public static FontCoverage Load(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Parses a font file (or the first face of a collection).</summary>
    public static FontCoverage Parse(ReadOnlySpan<byte> font)
    {
        int face = 0;
        // In a collection, the first face's offset stands at byte 12; a plain font starts at 0.
        if (font.Length >= 12 && Tag(font, 0) == "ttcf") face = (int)U32(font, 12);
        int numTables = U16(font, face + 4);
        int cmap = -1, head = -1, hhea = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = face + 12 + i * 16;
            switch (Tag(font, rec))
            {
                // Table offsets count from the start of the file, even in a collection, so face is
                // not added.
                case "cmap": cmap = (int)U32(font, rec + 8); break;
                case "head": head = (int)U32(font, rec + 8); break;
                case "hhea": hhea = (int)U32(font, rec + 8); break;
            }
        }
        if (cmap < 0) throw new InvalidDataException("font has no character map");

        int count = U16(font, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            int offset = cmap + (int)U32(font, rec + 4);
            int format = U16(font, offset);
            // Format 12 reaches beyond 0xFFFF while format 4 cannot, so it ranks highest. On equal
            // rank the earlier record stays.
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) => 2,
                (4, 0, _) => 1,
                _ => -1,
            };
            if (rank > bestRank) { bestRank = rank; best = offset; }
        }
        if (best < 0) throw new InvalidDataException("font has no Unicode character map of format 4 or 12");

        var list = new List<(int, int)>();
        if (U16(font, best) == 12)
        {
            int groups = (int)U32(font, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int p = best + 16 + g * 12;
                int first = (int)U32(font, p), last = (int)U32(font, p + 4);
                if (U32(font, p + 8) == 0 && first == last) continue;   // maps to .notdef
                list.Add((first, last));
            }
        }
        else
        {
            int segX2 = U16(font, best + 6);
            // Four parallel arrays follow one another; the extra 2 skips a padding word after the
            // end codes. With segX2 = 4 they start at best + 14, 20, 24 and 28.
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
                int delta = U16(font, deltas + 2 * s), ro = U16(font, rangeOffsets + 2 * s);
                // The closing segment starts at 0xFFFF and only marks the end of the table.
                if (start == 0xFFFF) continue;
                for (int c = start; c <= end; c++)
                {
                    int glyph;
                    // The sum wraps at 16 bits, which lets delta act as negative: 32 + 0xFFE3
                    // gives glyph 3.
                    if (ro == 0) glyph = (c + delta) & 0xFFFF;
                    else
                    {
                        // The range offset is in bytes, counted from its own entry in the array. A
                        // stored 0 means no glyph, so delta must not be added to it.
                        int at = rangeOffsets + 2 * s + ro + 2 * (c - start);
                        glyph = U16(font, at);
                        if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    }
                    if (glyph != 0) list.Add((c, c));
                }
            }
        }
        list.Sort();
        var merged = new List<(int, int)>();
        foreach (var (a, b) in list)
        {
            // The + 1 also joins touching ranges: (65,65) and (66,66) become (65,66). Max keeps
            // the wider end when one range lies inside another.
            if (merged.Count > 0 && a <= merged[^1].Item2 + 1) merged[^1] = (merged[^1].Item1, Math.Max(b, merged[^1].Item2));
            else merged.Add((a, b));
        }
        var result = new FontCoverage(merged.ToArray());
        if (head >= 0) result.UnitsPerEm = U16(font, head + 18);
        // The cast restores the sign: 0xFF38 becomes -200. Without the table, the property
        // defaults stay.
        if (hhea >= 0) { result.Ascender = (short)U16(font, hhea + 4); result.Descender = (short)U16(font, hhea + 6); }
        return result;
    }

    /// <summary>
    /// Font data is big-endian. Reading past the end throws, so a truncated file makes Parse fail.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> b, int at) => (b[at] << 8) | b[at + 1];
    private static uint U32(ReadOnlySpan<byte> b, int at) => ((uint)b[at] << 24) | ((uint)b[at + 1] << 16) | ((uint)b[at + 2] << 8) | b[at + 3];
    private static string Tag(ReadOnlySpan<byte> b, int at) => new(new[] { (char)b[at], (char)b[at + 1], (char)b[at + 2], (char)b[at + 3] });
}
