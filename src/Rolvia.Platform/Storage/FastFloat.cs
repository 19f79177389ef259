namespace Rolvia.Platform.Storage;

/// <summary>
/// A fast path for reading the decimal numbers the writer produces (at most 15 significant digits,
/// decimal exponent within ±22): Clinger's exact double computation, then a check that rounding
/// the double to float cannot differ from rounding the decimal itself. Anything else returns false
/// and the caller uses the general parser. Map files hold tens of thousands of floats, and this is
/// several times faster than the general parser on them.
/// </summary>
internal static class FastFloat
{
    private static readonly double[] pow10 =
    [
        1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11,
        1e12, 1e13, 1e14, 1e15, 1e16, 1e17, 1e18, 1e19, 1e20, 1e21, 1e22,
    ];

    public static bool TryParse(ReadOnlySpan<byte> s, out float value)
    {
        value = 0;
        int i = 0, len = s.Length;
        bool negative = false;
        if (i < len && s[i] == '-') { negative = true; i++; }
        ulong mantissa = 0;
        int digits = 0, exp = 0;
        bool any = false;
        for (; i < len; i++)
        {
            uint d = (uint)(s[i] - '0');
            if (d > 9) break;
            any = true;
            if (mantissa == 0 && d == 0) continue;
            if (++digits > 15) return false;
            mantissa = mantissa * 10 + d;
        }
        if (i < len && s[i] == '.')
        {
            for (i++; i < len; i++)
            {
                uint d = (uint)(s[i] - '0');
                if (d > 9) break;
                any = true;
                exp--;
                if (mantissa == 0 && d == 0) continue;
                if (++digits > 15) return false;
                mantissa = mantissa * 10 + d;
            }
        }
        if (!any) return false;
        if (i < len && (s[i] | 0x20) == 'e')
        {
            i++;
            bool expNegative = false;
            if (i < len && (s[i] == '-' || s[i] == '+')) { expNegative = s[i] == '-'; i++; }
            int e = 0, expDigits = 0;
            for (; i < len; i++)
            {
                uint d = (uint)(s[i] - '0');
                if (d > 9) break;
                if (++expDigits > 4) return false;
                e = e * 10 + (int)d;
            }
            if (expDigits == 0) return false;
            exp += expNegative ? -e : e;
        }
        if (i != len) return false;
        if (mantissa == 0)
        {
            value = negative ? -0f : 0f;
            return true;
        }
        if (exp < -22 || exp > 22) return false;

        // Exact inputs and one IEEE operation: the correctly rounded double of the decimal.
        double x = exp >= 0 ? mantissa * pow10[exp] : mantissa / pow10[-exp];
        // Rounding that double to float equals rounding the decimal to float unless the double sits
        // exactly on a float midpoint (its low 29 mantissa bits are 1000...0); then let the general
        // parser decide. The range here (1e-22 .. 1e37) is always a normal float.
        long bits = BitConverter.DoubleToInt64Bits(x);
        if ((bits & ((1L << 29) - 1)) == 1L << 28) return false;
        float f = (float)x;
        value = negative ? -f : f;
        return true;
    }
}
