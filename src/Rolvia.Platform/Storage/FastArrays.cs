using System.Globalization;

namespace Rolvia.Platform.Storage;

/// <summary>
/// Reads the big number arrays of map files (placements, float lists) straight from their bytes,
/// without a token-by-token JSON reader. The bytes were already checked as JSON when the file was
/// read (or produced by the writer), so this only has to recognise the one shape it handles:
/// <c>[n,...]</c> or <c>[[n,...],...]</c> with rows of a fixed length. Anything else (a non-finite
/// float written as text, a row of the wrong length) returns false and the general reader takes over,
/// with its error messages.
/// </summary>
internal static class FastArrays
{
    /// <param name="s">the JSON of the value.</param>
    /// <param name="rowLength">0 for a flat array of numbers, otherwise the length of every inner array.</param>
    /// <param name="values">all numbers in order (the buffer may be longer than <paramref name="count"/>).</param>
    /// <param name="count">how many numbers were read.</param>
    public static bool TryRead(ReadOnlySpan<byte> s, int rowLength, out float[] values, out int count)
    {
        values = [];
        count = 0;
        int i = SkipSpace(s, 0);
        if (i >= s.Length || s[i] != '[') return false;
        i = SkipSpace(s, i + 1);
        var buf = new float[Math.Max(4, s.Length / 9)];
        int n = 0;
        if (i < s.Length && s[i] == ']')
        {
            i++;
        }
        else
        {
            while (true)
            {
                if (rowLength == 0)
                {
                    if (!Number(s, ref i, ref buf, ref n)) return false;
                }
                else
                {
                    if (i >= s.Length || s[i] != '[') return false;
                    i = SkipSpace(s, i + 1);
                    for (int k = 0; k < rowLength; k++)
                    {
                        if (!Number(s, ref i, ref buf, ref n)) return false;
                        i = SkipSpace(s, i);
                        if (i >= s.Length) return false;
                        if (k < rowLength - 1)
                        {
                            if (s[i] != ',') return false;
                            i = SkipSpace(s, i + 1);
                        }
                    }
                    if (s[i] != ']') return false;
                    i++;
                }
                i = SkipSpace(s, i);
                if (i >= s.Length) return false;
                if (s[i] == ',') { i = SkipSpace(s, i + 1); continue; }
                if (s[i] == ']') { i++; break; }
                return false;
            }
        }
        if (SkipSpace(s, i) != s.Length) return false;
        values = buf;
        count = n;
        return true;
    }

    private static bool Number(ReadOnlySpan<byte> s, ref int i, ref float[] buf, ref int n)
    {
        int start = i;
        while (i < s.Length && IsNumberByte(s[i])) i++;
        if (i == start) return false;
        var token = s[start..i];
        if (!FastFloat.TryParse(token, out var f) && !float.TryParse(token, NumberStyles.Float, CultureInfo.InvariantCulture, out f))
            return false;
        if (n == buf.Length) Array.Resize(ref buf, buf.Length * 2);
        buf[n++] = f;
        return true;
    }

    private static bool IsNumberByte(byte b) => (uint)(b - '0') <= 9 || b == '-' || b == '+' || b == '.' || b == 'e' || b == 'E';

    private static int SkipSpace(ReadOnlySpan<byte> s, int i)
    {
        while (i < s.Length && (s[i] == ' ' || s[i] == '\n' || s[i] == '\r' || s[i] == '\t')) i++;
        return i;
    }
}
