using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Platform.Storage;

public class FastFloatTests
{
    private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

    [Fact]
    public void Agrees_with_the_general_parser_on_what_the_writer_writes_for_random_floats()
    {
        var rng = new Random(20240131);
        var buffer = new ArrayBufferWriter<byte>();
        int fast = 0;
        for (int n = 0; n < 200_000; n++)
        {
            float f = n % 2 == 0
                ? BitConverter.Int32BitsToSingle(rng.Next(int.MinValue, int.MaxValue))
                : (float)((rng.NextDouble() - 0.5) * Math.Pow(10, rng.Next(-8, 9)));
            if (!float.IsFinite(f)) continue;
            buffer.ResetWrittenCount();
            using (var w = new Utf8JsonWriter(buffer)) w.WriteNumberValue(f);
            var text = buffer.WrittenSpan;
            if (FastFloat.TryParse(text, out var parsed))
            {
                fast++;
                Assert.True(Bits(f) == Bits(parsed) || (f == 0 && parsed == 0), $"{Encoding.ASCII.GetString(text)}: {f:R} became {parsed:R}");
            }
        }
        Assert.True(fast > 100_000, $"the fast path took only {fast} numbers");
    }

    [Fact]
    public void Agrees_with_the_general_parser_on_random_decimals_and_near_midpoints()
    {
        var rng = new Random(7);
        var cases = new List<string> { "0", "-0", "0.0", "1", "-1.5", "0.1", "1e5", "1E-07", "2.5e+3", "16777217", "16777219", "0.000001" };
        for (int n = 0; n < 100_000; n++)
        {
            long m = rng.NextInt64(1, 1_000_000_000_000_000);
            int e = rng.Next(-25, 25);
            cases.Add((n % 3 == 0 ? "-" : "") + m.ToString(CultureInfo.InvariantCulture) + "e" + e);
        }
        // Decimals exactly between two floats round to even; 2^24 + 1 and + 3 are such midpoints.
        for (int k = 0; k < 2000; k++) cases.Add(((1L << 24) + 2 * k + 1).ToString(CultureInfo.InvariantCulture));
        foreach (var c in cases)
        {
            if (!FastFloat.TryParse(Encoding.ASCII.GetBytes(c), out var parsed)) continue;
            Assert.Equal(Bits(float.Parse(c, CultureInfo.InvariantCulture)), Bits(parsed));
        }
    }

    // Fifteen-digit decimals a hair away from a float midpoint whose nearest double is the midpoint
    // itself: rounding through double would land on the wrong float. The fast path may decline them;
    // when it answers it must be exact, and the array reader that maps use (fast path, then the
    // general parser) must come out right either way.
    [Theory]
    [InlineData("1.10000342130661E+000")]
    [InlineData("1.10000878572464E+000")]
    [InlineData("1.10003000497818E+000")]
    public void Decimals_that_double_rounding_would_get_wrong_come_out_right(string text)
    {
        int expected = Bits(float.Parse(text, CultureInfo.InvariantCulture));
        if (FastFloat.TryParse(Encoding.ASCII.GetBytes(text), out var fast)) Assert.Equal(expected, Bits(fast));
        Assert.True(FastArrays.TryRead(Encoding.ASCII.GetBytes("[" + text + "]"), 0, out var values, out int count));
        Assert.Equal((1, expected), (count, Bits(values[0])));
    }

    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("1e")]
    [InlineData("1e99999")]
    [InlineData("1.2.3")]
    [InlineData("1234567890123456")]
    [InlineData("1e-45")]
    public void Leaves_what_it_cannot_do_exactly_to_the_general_parser(string text) =>
        Assert.False(FastFloat.TryParse(Encoding.ASCII.GetBytes(text), out _));
}
