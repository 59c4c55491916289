using StbImageSharp;

namespace Trenchfire.Tests.Window;

/// <summary>A PNG the game wrote, as RGBA pixels.</summary>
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
        Assert.True(bytes.AsSpan().StartsWith(signature), $"{file} is not a PNG.");
        var image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        return new Png { width = image.Width, height = image.Height, rgba = image.Data };
    }

    /// <summary>The share of pixels in which some channel differs between the two pictures by more than
    /// <paramref name="seen"/> of 255.</summary>
    public static double Changed(Png a, Png b, int seen)
    {
        Assert.Equal((a.width, a.height), (b.width, b.height));
        var changed = 0;
        for (var i = 0; i < a.rgba.Length; i += 4)
        {
            var most = 0;
            for (var c = 0; c < 3; c++) most = Math.Max(most, Math.Abs(a.rgba[i + c] - b.rgba[i + c]));
            if (most > seen) changed++;
        }
        return changed / (double)(a.width * a.height);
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
