/*
 * Decodes a PNG file into a flat RGBA array so that window tests can compare pixels. Read walks
 * the chunks, joins the IDAT bodies, inflates them, undoes each row's filter and widens RGB to
 * RGBA. The Picture it returns is then sampled through At, which MeanDifference uses as well. A
 * bit depth, colour type, interlacing or filter that it does not handle ends in
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Rolvia.Tests.Window;

/// <summary>Just enough PNG reading to check screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
internal static class PngReader
{
    public sealed record Picture(int Width, int Height, byte[] Rgba)
    {
        /// <summary>
        /// Rows lie top to bottom, four bytes a pixel: in a picture 1280 wide, (2, 1) starts at
        /// byte (1280 + 2) * 4 = 5128. Alpha is left out. The caller keeps x below Width, since x =
        /// Width lands on the next row's first pixel.
        /// </summary>
        public (byte r, byte g, byte b) At(int x, int y)
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }

        /// <summary>Mean absolute difference per channel (0–255) from a picture of the same size, every fourth pixel each way.</summary>
        public double MeanDifference(Picture other)
        {
            long sum = 0, n = 0;
            for (int y = 0; y < Height; y += 4)
                for (int x = 0; x < Width; x += 4)
                {
                    var (r1, g1, b1) = At(x, y);
                    var (r2, g2, b2) = other.At(x, y);
                    sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
                    // Counts channels, not pixels: one pixel off by (3, 0, 0) adds 3 to both sums
                    // and gives a mean of 1.
                    n += 3;
                }
            return sum / (double)n;
        }
    }

    public static Picture Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || data[1] != 'P' || data[2] != 'N' || data[3] != 'G') throw new InvalidDataException($"{path} is not a PNG");
        int pos = 8, width = 0, height = 0, colorType = 0;
        // The IDAT bodies are one zlib stream cut into pieces, so they are joined before
        // inflating.
        var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                if (body[8] != 8 || body[12] != 0) throw new InvalidDataException("only 8-bit, non-interlaced PNGs are read here");
                colorType = body[9];
            }
            else if (type == "IDAT") idat.Write(body);
            else if (type == "IEND") break;
            // Length, type and checksum take 12 bytes around the body: the 13-byte IHDR at 8 moves
            // pos to 33.
            pos += 12 + len;
        }
        int channels = colorType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType} is not read here") };
        // Writing left the position at the end; without the rewind there would be nothing to
        // inflate.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = width * channels;
        var prev = new byte[stride];
        var cur = new byte[stride];
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Each row is one filter byte and then stride bytes: with stride 6, row 1 starts at
            // byte 7.
            int at = y * (stride + 1);
            byte filter = bytes[at];
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, taken from bytes already decoded and 0 outside the
                // picture. Left means the same channel one pixel back, not the byte before.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                int x = bytes[at + 1 + i];
                // The cast keeps the low eight bits, as PNG filters add modulo 256: 200 + 100
                // becomes 44.
                cur[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
            for (int px = 0; px < width; px++)
            {
                rgba[(y * width + px) * 4] = cur[px * channels];
                rgba[(y * width + px) * 4 + 1] = cur[px * channels + 1];
                rgba[(y * width + px) * 4 + 2] = cur[px * channels + 2];
                rgba[(y * width + px) * 4 + 3] = channels == 4 ? cur[px * channels + 3] : (byte)255;
            }
            (prev, cur) = (cur, prev);
        }
        return new Picture(width, height, rgba);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, with ties going to a, then b. For 10, 20 and 12
    /// the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
