using System.Numerics;
using System.Text;
using Rolvia.Platform.UI.Drawing;

namespace Rolvia.Platform.UI;

/// <summary>A piece of one line drawn with one font.</summary>
public readonly record struct UiTextRun(string Text, string Font, float X, float Width);

public sealed class UiTextLine
{
    public List<UiTextRun> Runs { get; } = new();
    public float Width { get; internal set; }
    public string Text => string.Concat(Runs.Select(r => r.Text));
}

/// <summary>
/// Breaks text into lines: at spaces for Latin text, between any two characters for Chinese, inside
/// a word only when the word alone is wider than the line. Each line is cut into runs by the font
/// that has the glyphs, so a Chinese name inside an English sentence draws from the fallback font.
/// </summary>
public static class UiTextLayout
{
    private struct Glyph { public int Cp; public string Font; public float Advance; public bool BreakAfter; public bool Space; public int Start, Length; }

    [ThreadStatic] private static List<Glyph>? glyphBuffer;

    public static List<UiTextLine> Layout(string text, string font, float size, float maxWidth, IFontMetrics metrics, float letterSpacing = 0)
    {
        var lines = new List<UiTextLine>();
        Layout(text, font, size, maxWidth, metrics, lines, letterSpacing);
        return lines;
    }

    /// <summary>
    /// Lays <paramref name="text"/> out into <paramref name="lines"/>, reusing the line objects already
    /// there, so relaying out a label allocates nothing unless its text splits into several runs.
    /// </summary>
    public static void Layout(string text, string font, float size, float maxWidth, IFontMetrics metrics, List<UiTextLine> lines, float letterSpacing = 0)
    {
        int used = 0;
        var glyphs = glyphBuffer ??= new List<Glyph>();
        int paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            int nl = text.IndexOf('\n', paragraphStart);
            int paragraphEnd = nl < 0 ? text.Length : nl;
            int contentEnd = paragraphEnd > paragraphStart && text[paragraphEnd - 1] == '\r' ? paragraphEnd - 1 : paragraphEnd;
            glyphs.Clear();
            for (int c = paragraphStart; c < contentEnd;)
            {
                int len = char.IsHighSurrogate(text[c]) && c + 1 < contentEnd ? 2 : 1;
                int cp = len == 2 ? char.ConvertToUtf32(text[c], text[c + 1]) : text[c];
                var f = UiFonts.FontFor(font, cp);
                bool space = cp < 0x10000 && char.IsWhiteSpace((char)cp);
                glyphs.Add(new Glyph { Cp = cp, Font = f, Advance = metrics.Advance(f, cp, size) + letterSpacing, Space = space, BreakAfter = space || UiFonts.IsWide(cp), Start = c, Length = len });
                c += len;
            }
            // A break is also allowed before a wide character.
            for (int i = 0; i + 1 < glyphs.Count; i++)
                if (UiFonts.IsWide(glyphs[i + 1].Cp) && !IsClosingPunctuation(glyphs[i + 1].Cp)) { var g = glyphs[i]; g.BreakAfter = true; glyphs[i] = g; }

            int start = 0;
            if (glyphs.Count == 0) Next(lines, ref used).Runs.Clear();
            while (start < glyphs.Count)
            {
                float w = 0;
                int lastBreak = -1, i = start;
                for (; i < glyphs.Count; i++)
                {
                    float nw = w + glyphs[i].Advance;
                    if (nw > maxWidth && i > start && !glyphs[i].Space)
                    {
                        if (lastBreak >= start) i = lastBreak + 1;
                        break;
                    }
                    w = nw;
                    if (glyphs[i].BreakAfter) lastBreak = i;
                }
                MakeLine(text, glyphs, start, i, Next(lines, ref used));
                start = i;
                while (start < glyphs.Count && glyphs[start].Space && start != 0) start++;
            }
            if (nl < 0) break;
            paragraphStart = nl + 1;
        }
        if (lines.Count > used) lines.RemoveRange(used, lines.Count - used);
    }

    private static UiTextLine Next(List<UiTextLine> lines, ref int used)
    {
        UiTextLine line;
        // The line's old runs stay until MakeLine has compared them with the new ones.
        if (used < lines.Count) { line = lines[used]; line.Width = 0; }
        else { line = new UiTextLine(); lines.Add(line); }
        used++;
        return line;
    }

    private static bool IsClosingPunctuation(int cp) => "，。！？：；、）》】”’…".IndexOf((char)cp) >= 0;

    private static string Slice(string text, int from, int to) => from == 0 && to == text.Length ? text : text.Substring(from, to - from);

    /// <summary>
    /// Puts run <paramref name="index"/> of the line; a run whose text is what the line held there
    /// before keeps its string, so a label laid out again at another size or width (a sign as the
    /// camera nears it) makes no new strings.
    /// </summary>
    private static void PutRun(UiTextLine line, int index, string text, int from, int to, string font, float x, float width)
    {
        var runs = line.Runs;
        if (index < runs.Count)
        {
            var old = runs[index].Text;
            var piece = old.AsSpan().SequenceEqual(text.AsSpan(from, to - from)) ? old : Slice(text, from, to);
            runs[index] = new UiTextRun(piece, font, x, width);
        }
        else runs.Add(new UiTextRun(Slice(text, from, to), font, x, width));
    }

    private static void MakeLine(string text, List<Glyph> glyphs, int from, int to, UiTextLine line)
    {
        int end = to;
        while (end > from && glyphs[end - 1].Space) end--;   // trailing spaces take no room
        float x = 0, runX = 0;
        string? runFont = null;
        int runStart = -1, runEnd = -1, runs = 0;
        for (int i = from; i < end; i++)
        {
            var g = glyphs[i];
            if (runFont != null && g.Font != runFont)
            {
                PutRun(line, runs++, text, runStart, runEnd, runFont, runX, x - runX);
                runX = x;
                runStart = -1;
            }
            runFont = g.Font;
            if (runStart < 0) runStart = g.Start;
            runEnd = g.Start + g.Length;
            x += g.Advance;
        }
        if (runFont != null && runStart >= 0) PutRun(line, runs++, text, runStart, runEnd, runFont, runX, x - runX);
        if (line.Runs.Count > runs) line.Runs.RemoveRange(runs, line.Runs.Count - runs);
        line.Width = x;
    }

    /// <summary>Width of a single line of text.</summary>
    public static float Measure(string text, string? font, float size, IFontMetrics? metrics = null)
    {
        var m = metrics ?? UiFonts.Metrics;
        var f = UiFonts.Resolve(font);
        float w = 0;
        foreach (var r in text.EnumerateRunes()) w += m.Advance(UiFonts.FontFor(f, r.Value), r.Value, size);
        return w;
    }
}

public enum UiAutoSize
{
    /// <summary>Keeps its size; text wraps to the width unless single-line.</summary>
    None,
    /// <summary>Takes the size of its text (one line per paragraph).</summary>
    Both,
    /// <summary>Keeps its width, wraps, and takes the height of the text.</summary>
    Height,
    /// <summary>Keeps its size and scales the text down until it fits.</summary>
    Shrink,
}

/// <summary>A text label: font, size, colour, alignment, wrapping, outline and shadow.</summary>
public class UiText : UiNode
{
    private string text = "";
    private string? font;
    private float fontSize = 20;
    private UiAutoSize autoSize = UiAutoSize.Both;
    private bool singleLine;
    private float letterSpacing;
    private List<UiTextLine>? lines;
    private readonly List<UiTextLine> lineStore = new();
    private bool ownsText;
    private Vector2 textSize;
    private IFontMetrics? laidOutWith;
    private bool relayouting;

    public UiText(string name = "", string text = "") : base(name)
    {
        Touchable = false;
        this.text = text;
        Relayout();
    }

    public string Text { get => text; set { if (value == text) return; text = value ?? ""; ownsText = false; Relayout(); } }

    /// <summary>
    /// Shows <paramref name="value"/> without allocating once the label has held text of that length:
    /// for labels rewritten every frame (the running time, the score). Nothing happens when the text
    /// is unchanged. A string read from <see cref="Text"/> of such a label changes with it, so copy it
    /// to keep it.
    /// </summary>
    public unsafe void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(text)) return;
        if (value.Length == 0) { text = ""; ownsText = false; Relayout(); return; }
        // This label keeps one string of its own per length it has shown (a speed that goes from
        // "9.99" to "10.00" and back flips between two) and rewrites it in place: strings it made
        // are handed out only through Text.
        string? own = null;
        if (ownsText && value.Length == text.Length) own = text;
        else if (value.Length < OwnedLengths) own = owned?[value.Length];
        if (own != null)
        {
            fixed (char* p = own) value.CopyTo(new Span<char>(p, value.Length));
        }
        else
        {
            own = new string(value);
            if (value.Length < OwnedLengths) (owned ??= new string?[OwnedLengths])[value.Length] = own;
        }
        text = own;
        ownsText = true;
        Relayout();
    }

    /// <summary>
    /// Makes the label's strings of every length from <paramref name="shortest"/> to
    /// <paramref name="longest"/> now, for a label whose text <see cref="SetText"/> rewrites in play:
    /// the ball's first knock took the durability from "100/" to "99/", and the label made its
    /// string of three characters in that step.
    /// </summary>
    public void ReserveLengths(int shortest, int longest)
    {
        var table = owned ??= new string?[OwnedLengths];
        for (int n = Math.Max(1, shortest); n <= longest && n < OwnedLengths; n++)
            if (table[n] == null && !(ownsText && text.Length == n)) table[n] = new string('\0', n);
    }

    private const int OwnedLengths = 48;
    private string?[]? owned;
    /// <summary>Font or family name; null for the default font.</summary>
    public string? Font { get => font; set { font = value; Relayout(); } }
    public float FontSize { get => fontSize; set { fontSize = Math.Max(1, value); Relayout(); } }
    public UiAutoSize AutoSize { get => autoSize; set { autoSize = value; Relayout(); } }
    public bool SingleLine { get => singleLine; set { singleLine = value; Relayout(); } }
    public float LetterSpacing { get => letterSpacing; set { letterSpacing = value; Relayout(); } }
    /// <summary>Extra pixels between lines.</summary>
    public float LineSpacing { get; set; }
    public Color Color { get; set; } = new(0.13f, 0.2f, 0.31f, 1f);
    public UiAlign Align { get; set; } = UiAlign.Left;
    public UiVerticalAlign VerticalAlign { get; set; } = UiVerticalAlign.Top;
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
    public Color ShadowColor { get; set; } = Color.Clear;
    public Vector2 ShadowOffset { get; set; } = new(0, 2);
    /// <summary>Drawn twice, a hair apart, for a heavier weight than the font's regular face.</summary>
    public bool Bold { get; set; }

    /// <summary>Size the text takes when laid out (before shrinking).</summary>
    public Vector2 TextSize { get { EnsureLayout(); return textSize; } }
    public IReadOnlyList<UiTextLine> Lines { get { EnsureLayout(); return lines!; } }

    private float LineHeight(IFontMetrics m) => m.LineHeight(UiFonts.Resolve(font), fontSize) + LineSpacing;

    protected void Relayout()
    {
        lines = null;
        EnsureLayout();
    }

    protected override void OnSizeChanged(Vector2 oldSize, Vector2 newSize)
    {
        if (!relayouting && oldSize.X != newSize.X && autoSize != UiAutoSize.Both) Relayout();
    }

    private void EnsureLayout()
    {
        var m = UiFonts.Metrics;
        if (lines != null && laidOutWith == m) return;
        laidOutWith = m;
        var f = UiFonts.Resolve(font);
        bool wrap = !singleLine && autoSize is UiAutoSize.None or UiAutoSize.Height;
        UiTextLayout.Layout(text, f, fontSize, wrap ? Math.Max(1, Width) : float.PositiveInfinity, m, lineStore, letterSpacing);
        lines = lineStore;
        float w = 0;
        foreach (var l in lines) w = Math.Max(w, l.Width);
        float h = lines.Count * LineHeight(m);
        textSize = new Vector2(w, h);
        relayouting = true;
        try
        {
            if (autoSize == UiAutoSize.Both) Size = new Vector2(MathF.Ceiling(w), MathF.Ceiling(h));
            else if (autoSize == UiAutoSize.Height) Height = MathF.Ceiling(h);
        }
        finally { relayouting = false; }
    }

    protected internal override void Draw(UiDrawContext ctx, in UiXform xf, float alpha)
    {
        EnsureLayout();
        if (lines!.Count == 0 || text.Length == 0) return;
        var m = ctx.Metrics;
        float k = 1f;
        if (autoSize == UiAutoSize.Shrink && textSize.X > 0)
            k = Math.Min(1f, Math.Min(Width / textSize.X, textSize.Y > 0 ? Height / textSize.Y : 1f));
        float lh = LineHeight(m) * k;
        float total = lines.Count * lh;
        float y0 = VerticalAlign switch
        {
            UiVerticalAlign.Middle => (Height - total) / 2,
            UiVerticalAlign.Bottom => Height - total,
            _ => 0,
        };
        var color = ctx.Tint(Color, alpha);
        var outline = ctx.Tint(OutlineColor, alpha);
        var shadow = ctx.Tint(ShadowColor, alpha);
        float px = fontSize * k * xf.Scale.Y;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float lx = Align switch
            {
                UiAlign.Center => (Width - line.Width * k) / 2,
                UiAlign.Right => Width - line.Width * k,
                _ => 0,
            };
            foreach (var run in line.Runs)
            {
                var p = xf.Apply(new Vector2(lx + run.X * k, y0 + li * lh + (lh - fontSize * k * 1.3f) / 2));
                if (shadow.a > 0) ctx.List.Text(run.Text, run.Font, px, p + ShadowOffset * xf.Scale, shadow);
                if (outline.a > 0 && OutlineWidth > 0)
                {
                    float o = OutlineWidth * xf.Scale.X;
                    for (int d = 0; d < 8; d++)
                    {
                        float ang = d * MathF.PI / 4;
                        ctx.List.Text(run.Text, run.Font, px, p + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * o, outline);
                    }
                }
                ctx.List.Text(run.Text, run.Font, px, p, color);
                if (Bold) ctx.List.Text(run.Text, run.Font, px, p + new Vector2(Math.Max(0.6f, px * 0.035f), 0), color);
            }
        }
    }
}
