using System.Text;
using Rolvia.Platform.UI.Drawing;

namespace Rolvia.Platform.UI.Fonts;

/// <summary>
/// The fonts the UI draws with: font resources by name ("TitilliumWeb-Regular") with their files in
/// the built-in assets, family names that point at them ("Titillium Web"), the default font, and the
/// fallbacks tried for characters the chosen font lacks (Chinese text falls back to Noto Sans CJK SC).
/// </summary>
public static class UiFonts
{
    public const string TitilliumWeb = "TitilliumWeb-Regular";
    public const string NotoSansCjkSc = "NotoSansCJKsc-Regular";

    private static readonly object gate = new();
    private static readonly Dictionary<string, string> files = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> families = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, FontCoverage?> coverage = new(StringComparer.Ordinal);
    private static readonly List<string> fallbacks = new();
    private static string defaultFont = TitilliumWeb;
    private static IFontMetrics metrics = FallbackFontMetrics.Instance;

    static UiFonts()
    {
        Register(TitilliumWeb, "Fonts/TitilliumWeb-Regular.ttf");
        RegisterFamily("Titillium Web", TitilliumWeb);
        Register(NotoSansCjkSc, "Fonts/NotoSansCJKsc-Regular-Subset.otf");
        RegisterFamily("Noto Sans CJK SC", NotoSansCjkSc);
        fallbacks.Add(NotoSansCjkSc);
    }

    /// <summary>Folder the font paths are relative to: the assets shipped beside the executable.</summary>
    public static string AssetRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>Text measurement used by layout; the desktop painter installs its own.</summary>
    public static IFontMetrics Metrics { get => metrics; set => metrics = value ?? FallbackFontMetrics.Instance; }

    /// <summary>The font used by text that names none (a font name or a family name).</summary>
    public static string DefaultFont
    {
        get { lock (gate) return defaultFont; }
        set { lock (gate) defaultFont = Resolve(value); }
    }

    public static void Register(string name, string assetPath)
    {
        lock (gate) { files[name] = assetPath; coverage.Remove(name); }
    }

    public static void RegisterFamily(string family, string fontName)
    {
        lock (gate) families[family] = fontName;
    }

    public static IReadOnlyList<string> Fallbacks { get { lock (gate) return fallbacks.ToArray(); } }
    public static IReadOnlyList<string> FontNames { get { lock (gate) return files.Keys.ToArray(); } }

    /// <summary>The registered font a name or family stands for; the default for null or unknown names.</summary>
    public static string Resolve(string? nameOrFamily)
    {
        lock (gate)
        {
            if (string.IsNullOrEmpty(nameOrFamily)) return defaultFont;
            if (files.ContainsKey(nameOrFamily)) return nameOrFamily;
            if (families.TryGetValue(nameOrFamily, out var f)) return f;
            return defaultFont;
        }
    }

    /// <summary>Full path of a registered font's file, or null.</summary>
    public static string? FilePath(string fontName)
    {
        lock (gate) return files.TryGetValue(fontName, out var p) ? Path.Combine(AssetRoot, p) : null;
    }

    /// <summary>The characters a font covers, read from its file once; null if the file is missing.</summary>
    public static FontCoverage? Coverage(string fontName)
    {
        lock (gate)
        {
            if (coverage.TryGetValue(fontName, out var c)) return c;
            var path = files.TryGetValue(fontName, out var p) ? Path.Combine(AssetRoot, p) : null;
            c = path != null && File.Exists(path) ? FontCoverage.Load(path) : null;
            coverage[fontName] = c;
            return c;
        }
    }

    /// <summary>
    /// The font that draws <paramref name="codepoint"/>: the primary if it has the glyph (or its
    /// coverage is unknown), else the first fallback that has it, else the primary anyway.
    /// </summary>
    public static string FontFor(string primary, int codepoint)
    {
        if (codepoint < 0x80) return primary;
        var cov = Coverage(primary);
        if (cov == null || cov.Covers(codepoint)) return primary;
        // Under the lock, not over a copy of the list: this runs per glyph of every relayout.
        lock (gate)
        {
            for (int i = 0; i < fallbacks.Count; i++)
            {
                var fc = Coverage(fallbacks[i]);
                if (fc != null && fc.Covers(codepoint)) return fallbacks[i];
            }
        }
        return primary;
    }

    /// <summary>Characters with no glyph in any shipped font (whitespace and controls ignored).</summary>
    public static List<int> Uncovered(string text, string? font = null)
    {
        var primary = Resolve(font);
        var missing = new List<int>();
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp < 0x20 || Rune.IsWhiteSpace(r) || Rune.IsControl(r)) continue;
            var f = FontFor(primary, cp);
            var cov = Coverage(f);
            if (cov == null || !cov.Covers(cp)) missing.Add(cp);
        }
        return missing;
    }

    /// <summary>East Asian wide characters: these may break a line anywhere.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xAC00 && cp <= 0xD7AF) || (cp >= 0xF900 && cp <= 0xFAFF) ||
        (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60) || (cp >= 0xFFE0 && cp <= 0xFFE6) ||
        (cp >= 0x20000 && cp <= 0x3FFFD);
}
