/*
 * Checks that the shipped fonts can draw the Chinese text the game lists, and that text laid out
 * with them is split, wrapped and rewritten as expected. The first test collects the characters no
 * font covers, from the glyph list and from the strings of UiDemo. The next ones pin the character
 * maps with known letters, then the layout of mixed Latin and Chinese text, then the reuse of line
 * lists and label strings. The last two expect SteadyGarbage.Of to return 0, so they first bring
 * their labels to a state where rewriting needs no new memory.
 */
using System.Text;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Platform.UI;

public class FontCoverageTests
{
    private static string GlyphList => Path.Combine(UiFonts.AssetRoot, "Fonts", "cjk-glyphs.txt");

    /// <summary>The Chinese text the game shows, as listed for the font subset.</summary>
    private static IEnumerable<string> GameStrings()
    {
        // Lines that start with '#' are comments and blank lines are skipped; a kept line is
        // yielded untrimmed, so its spaces are checked too.
        foreach (var line in File.ReadAllLines(GlyphList, Encoding.UTF8))
            if (!line.StartsWith('#') && line.Trim().Length > 0) yield return line;
        foreach (var s in UiDemo.Strings()) yield return s;
    }

    [Fact]
    public void Every_shown_string_has_a_glyph_in_a_shipped_font()
    {
        // Both character maps must load first, so that a missing font file shows up as itself and
        // not as a long list of missing glyphs.
        Assert.NotNull(UiFonts.Coverage(UiFonts.TitilliumWeb));
        Assert.NotNull(UiFonts.Coverage(UiFonts.NotoSansCjkSc));
        // The set sorts the entries and drops repeats. The source string is part of an entry, so
        // one missing character in two strings is reported twice, once with each place to look.
        var missing = new SortedSet<string>();
        foreach (var s in GameStrings())
            foreach (var cp in UiFonts.Uncovered(s))
                missing.Add($"U+{cp:X4} '{char.ConvertFromUtf32(cp)}' in \"{s}\"");
        Assert.True(missing.Count == 0, "no shipped font draws:\n" + string.Join("\n", missing) +
            "\nadd the text to assets/Fonts/cjk-glyphs.txt and run tools/fonts/subset-cjk.sh");
    }

    [Fact]
    public void Character_maps_are_read_from_the_font_files()
    {
        var latin = UiFonts.Coverage(UiFonts.TitilliumWeb)!;
        var cjk = UiFonts.Coverage(UiFonts.NotoSansCjkSc)!;
        Assert.True(latin.Covers('A') && latin.Covers('z') && latin.Covers('é'));
        Assert.False(latin.Covers('球'));
        Assert.True(cjk.Covers('球') && cjk.Covers('钢'));
        Assert.False(cjk.Covers('龘'));                                       // not in the subset
        Assert.Equal(1000, latin.UnitsPerEm);
        Assert.True(latin.Ascender > 0 && latin.Descender < 0);

        // Fallback by character, and the check reports what nothing covers.
        Assert.Equal(UiFonts.NotoSansCjkSc, UiFonts.FontFor(UiFonts.TitilliumWeb, '球'));
        Assert.Equal(UiFonts.TitilliumWeb, UiFonts.FontFor(UiFonts.TitilliumWeb, 'é'));
        // The Latin letters and spaces come from one font and 钢球 from the other, so 龘 is all that
        // remains.
        Assert.Equal(new[] { (int)'龘' }, UiFonts.Uncovered("钢球 Iron 龘"));
        Assert.Equal(UiFonts.TitilliumWeb, UiFonts.Resolve("Titillium Web"));
        Assert.Equal(UiFonts.TitilliumWeb, UiFonts.Resolve(null));
    }

    [Fact]
    public void Mixed_text_is_cut_into_runs_by_font_and_wrapped()
    {
        var m = Rolvia.Platform.UI.Drawing.FallbackFontMetrics.Instance;
        var lines = UiTextLayout.Layout("Iron 钢球", UiFonts.TitilliumWeb, 20, float.PositiveInfinity, m);
        Assert.Single(lines);
        // The cut falls where the covering font changes, and the space stays with the Latin run
        // before it because that font draws it.
        Assert.Equal(new[] { ("Iron ", UiFonts.TitilliumWeb), ("钢球", UiFonts.NotoSansCjkSc) }, lines[0].Runs.Select(r => (r.Text, r.Font)));

        var wrapped = UiTextLayout.Layout("roll the ball home", UiFonts.TitilliumWeb, 20, 90, m);
        Assert.True(wrapped.Count > 1);
        Assert.All(wrapped, l => Assert.True(l.Width <= 90));
        // Joining with single spaces restores the input, which shows that the space at a break
        // belongs to neither line and that no word is lost or cut.
        Assert.Equal("roll the ball home", string.Join(" ", wrapped.Select(l => l.Text)));
        var cjkWrapped = UiTextLayout.Layout("使用方向键控制球的移动", UiFonts.TitilliumWeb, 20, 100, m);
        // Eleven characters at size 20 in a width of 100 give 5 + 5 + 1. Five of them fill the 100
        // exactly, so a line as wide as the limit still fits, and Chinese text breaks without
        // spaces.
        Assert.Equal(new[] { "使用方向键", "控制球的移", "动" }, cjkWrapped.Select(l => l.Text));
        // Two newlines in a row keep the empty line between them, even at a width that needs no
        // wrapping.
        Assert.Equal(new[] { "a", "", "b" }, UiTextLayout.Layout("a\n\nb", UiFonts.TitilliumWeb, 20, 500, m).Select(l => l.Text));
    }

    [Fact]
    public void Relaying_out_into_used_lines_and_rewriting_a_label_in_place_show_the_new_text()
    {
        var m = Rolvia.Platform.UI.Drawing.FallbackFontMetrics.Instance;
        var reused = new List<UiTextLine>();
        UiTextLayout.Layout("one two three\r\nfour", UiFonts.TitilliumWeb, 20, 70, m, reused);
        // At least three lines must be in the list before it is used again, or the next call could
        // not show that leftover lines are removed.
        int before = reused.Count;
        Assert.True(before >= 3);
        UiTextLayout.Layout("Iron 钢球", UiFonts.TitilliumWeb, 20, float.PositiveInfinity, m, reused);
        var line = Assert.Single(reused);
        Assert.Equal(new[] { ("Iron ", UiFonts.TitilliumWeb), ("钢球", UiFonts.NotoSansCjkSc) }, line.Runs.Select(r => (r.Text, r.Font)));

        var label = new UiText("Time", "00:00:00");
        label.SetText("00:01:23");
        Assert.Equal("00:01:23", label.Text);
        label.SetText("00:01:24");        // same length: rewritten in place
        Assert.Equal("00:01:24", label.Text);
        Assert.Equal("00:01:24", Assert.Single(label.Lines).Text);
        label.SetText("100:01:24");       // longer: a new string
        Assert.Equal("100:01:24", Assert.Single(label.Lines).Text);
        // A string given through Text belongs to its giver and is never rewritten.
        var given = "12:34:56";
        label.Text = given;
        label.SetText("65:43:21");
        Assert.Equal("12:34:56", given);
        Assert.Equal("65:43:21", label.Text);
    }

    [Fact]
    public void A_label_laid_out_again_at_other_sizes_and_lengths_makes_no_garbage()
    {
        // A sign grows as the camera nears it (on a box twice the screen's size, as signs are, so its
        // lines break where they did); a speed flips between "9.99" and "10.00".
        var sign = new UiText("Sign", "The road turns back\nTurn the view\n转动视角") { AutoSize = UiAutoSize.None };
        sign.SetBounds(0, 0, 2560, 1440);
        var speed = new UiText("Speed");
        // These four changes are the warm-up: a change of font size and both text lengths, 8 and 9
        // characters, happen once before anything is measured.
        sign.FontSize = 20;
        sign.FontSize = 21;
        speed.SetText("9.99 m/s");
        speed.SetText("10.00 m/s");
        Assert.Equal(0, SteadyGarbage.Of(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Sizes run from 10 to 109 and the speed text changes its length at each step. The
                // last step, i = 99, is odd, which is why "10.00 m/s" is expected below.
                sign.FontSize = 10 + i;
                speed.SetText(i % 2 == 0 ? "9.99 m/s" : "10.00 m/s");
            }
        }));
        Assert.Equal(new[] { "The road turns back", "Turn the view", "转动视角" }, sign.Lines.Select(l => l.Text));
        Assert.Equal(UiFonts.NotoSansCjkSc, Assert.Single(sign.Lines[2].Runs).Font);
        Assert.Equal("10.00 m/s", speed.Text);
        speed.SetText("9.99 m/s");
        Assert.Equal("9.99 m/s", Assert.Single(speed.Lines).Text);
    }

    [Fact]
    public void A_label_with_its_lengths_reserved_shows_its_first_text_of_each_without_garbage()
    {
        // The durability label goes from "100/" to "99/" at the ball's first knock.
        var labels = Enumerable.Range(0, 3).Select(_ => new UiText("Durability", "100/")).ToList();
        // The texts used here have 2 characters ("0/"), 3 ("99/") and 4 ("100/"), which all lie
        // within the 2 and 6 given. The reservation has to come before the measured rewrite, since
        // that rewrite is the label's first.
        foreach (var l in labels) l.ReserveLengths(2, 6);
        int next = 0;
        // Each run is a different label's first rewrite.
        Assert.Equal(0, SteadyGarbage.Of(() => labels[next++].SetText("99/")));
        Assert.All(labels, l => Assert.Equal("99/", Assert.Single(l.Lines).Text));
        labels[0].SetText("100/");
        labels[0].SetText("0/");
        Assert.Equal("0/", labels[0].Text);
    }
}
