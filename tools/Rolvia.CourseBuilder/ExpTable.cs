/*
 * Reads the experience table from plain text and writes it out as document bytes; Parse checks the
 * values and their count, and its array is what Compile expects.
 */
using System.Globalization;

namespace Rolvia.CourseBuilder;

/// <summary>The experience table: keys "1" to "49", each the EXP needed to leave that user level.</summary>
public static class ExpTable
{
    public const int Levels = 49;

    public static int[] Parse(string text, string fileName)
    {
        var values = new List<int>();
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            foreach (var word in line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
            {
                // NumberStyles.None allows digits only, so "+5", "1,000" and "2.5" fail, as does a
                // number too large for an int.
                if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v <= 0)
                    throw new CourseScriptException(fileName, 0, $"'{word}' is not a positive whole number");
                values.Add(v);
            }
        }
        if (values.Count != Levels) throw new CourseScriptException(fileName, 0, $"the table has {values.Count} values, not {Levels}");
        return values.ToArray();
    }

    public static byte[] Compile(int[] values)
    {
        var doc = CourseCompiler.NewDocument();
        // Keys start at 1 while the array starts at 0: values[0] goes under "1" and values[48]
        // under "49".
        for (int i = 0; i < values.Length; i++) doc.Save((i + 1).ToString(CultureInfo.InvariantCulture), values[i]);
        return doc.GetRawBytes();
    }
}
