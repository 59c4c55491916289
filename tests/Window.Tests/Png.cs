/*
 * Turns a PNG file into a flat RGBA array so that tests can look at single pixels. Load walks the
 * chunks, joins the IDAT data, inflates it, undoes the row filters in place order from the top,
 * and widens each pixel to four bytes. Pixel then reads from that array. Palette images and
 * unknown filters throw, and other unsupported layouts fail an assertion.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Trenchfire.Tests.Window;

/// <summary>Decodes the 8-bit, non-interlaced PNGs the game writes into RGBA pixels.</summary>
public sealed class Png
{
    public int width { get; private init; }
    public int height { get; private init; }
    /// <summary>Four bytes a pixel, rows top to bottom.</summary>
    public byte[] rgba { get; private init; } = [];

    public static Png Load(string file)
    {
        var bytes = File.ReadAllBytes(file);
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        Assert.True(bytes.AsSpan(0, 8).SequenceEqual(signature), $"{file} is not a PNG.");
        int w = 0, h = 0, colorType = 0;
        var idat = new MemoryStream();
        for (var at = 8; at + 8 <= bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth here and interlacing below must be 8 and 0, as the row arithmetic
                // assumes one byte per sample and a single pass.
                Assert.Equal(8, data[8]);
                colorType = data[9];
                Assert.Equal(0, data[12]);
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // The 12 covers length, type and checksum, four bytes each: a 13-byte IHDR at 8 leads
            // to 33.
            at += 12 + length;
        }
        var channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType}") };
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var src = raw.ToArray();
        var stride = w * channels;
        // Each row carries one filter byte before its samples: 2x2 RGB has stride 6 and 14 bytes.
        Assert.Equal(h * (stride + 1), src.Length);
        var pixels = new byte[h * stride];
        for (var y = 0; y < h; y++)
        {
            var filter = src[y * (stride + 1)];
            var line = src.AsSpan(y * (stride + 1) + 1, stride);
            var cur = pixels.AsSpan(y * stride, stride);
            var prev = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (var i = 0; i < stride; i++)
            {
                // Neighbours come from decoded output, not from the filtered input; those outside
                // the image count as 0.
                int a = i >= channels ? cur[i - channels] : 0;
                int b = y > 0 ? prev[i] : 0;
                int c = y > 0 && i >= channels ? prev[i - channels] : 0;
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                cur[i] = (byte)(line[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG filter {filter}"),
                });
            }
        }
        var rgba = new byte[w * h * 4];
        for (var p = 0; p < w * h; p++)
        {
            var s = p * channels;
            (byte r, byte g, byte b, byte al) = channels switch
            {
                1 => (pixels[s], pixels[s], pixels[s], (byte)255),
                2 => (pixels[s], pixels[s], pixels[s], pixels[s + 1]),
                3 => (pixels[s], pixels[s + 1], pixels[s + 2], (byte)255),
                _ => (pixels[s], pixels[s + 1], pixels[s + 2], pixels[s + 3]),
            };
            rgba[p * 4] = r; rgba[p * 4 + 1] = g; rgba[p * 4 + 2] = b; rgba[p * 4 + 3] = al;
        }
        return new Png { width = w, height = h, rgba = rgba };
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, ties favouring a, then b. With 10, 20, 15 the
    /// estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Coordinates start at the top left, and x must stay below width or the index lands in a later
    /// row. Alpha is dropped.
    /// </summary>
    public (byte r, byte g, byte b) Pixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2]);
    }
}
