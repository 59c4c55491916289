/*
 * Turns a size into icon pixels and a PNG file. Run checks the arguments, Paint averages 16 calls
 * of Sample for each pixel, and Png encodes the resulting bytes. Sample colours one point by its
 * signed distances to the shapes, negative inside, which RoundedBox and Star work out. Shapes are
 * measured in fractions of the icon's side, so the layout does not depend on the pixel size.
 */
using System.Numerics;
using BigGustave;

namespace Trenchfire.Tools;

/// <summary>Paints the game's desktop icon: a brass-rimmed olive badge with a gold star over a sandbag wall, in the
/// menus' colours. Drawn here from shapes, sampled 4×4 a pixel for smooth edges, and written as a PNG.</summary>
public static class AppIcon
{
    private static readonly Vector4 OliveTop = Rgb(84, 110, 58), OliveBottom = Rgb(40, 54, 30), Brass = Rgb(201, 170, 96),
        Gold = Rgb(246, 196, 64), GoldDark = Rgb(150, 104, 28), Sand = Rgb(196, 170, 118), SandDark = Rgb(120, 98, 62), Sky = Rgb(28, 36, 26);

    public static int Run(string[] args)
    {
        if (args.Length < 1 || !args[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Console.Error.WriteLine("usage: icon FILE.png [SIZE]  (SIZE 16 to 1024, default 256)");
            return 2;
        }
        // A size that is no number or out of range is not an error: both "8" and "big" give 256.
        var size = args.Length > 1 && int.TryParse(args[1], out var s) && s is >= 16 and <= 1024 ? s : 256;
        File.WriteAllBytes(args[0], Png(size, size, Paint(size)));
        Console.WriteLine($"{args[0]}: {size}x{size}");
        return 0;
    }

    /// <summary>
    /// Returns size × size × 4 bytes, rows from the top, as red, green, blue and alpha with the
    /// colour not multiplied by alpha.
    /// </summary>
    public static byte[] Paint(int size)
    {
        var rgba = new byte[size * size * 4];
        const int ss = 4;
        for (var py = 0; py < size; py++)
        for (var px = 0; px < size; px++)
        {
            var sum = Vector4.Zero;
            for (var sy = 0; sy < ss; sy++)
            for (var sx = 0; sx < ss; sx++)
            {
                // Unit coordinates: (0,0) top-left, (1,1) bottom-right.
                var p = new Vector2((px + (sx + 0.5f) / ss) / size, (py + (sy + 0.5f) / ss) / size);
                var c = Sample(p);
                // Colour is weighted by alpha, so that clear samples outside the badge do not
                // darken its edge.
                sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
            }
            sum /= ss * ss;
            var i = (py * size + px) * 4;
            // Dividing by alpha undoes the weighting. With 8 of 16 samples brass and the rest
            // clear, alpha is 0.5 and the colour comes back as full brass. The test for zero
            // avoids 0/0 in empty pixels.
            var a = sum.W;
            rgba[i] = To8(a > 0 ? sum.X / a : 0);
            rgba[i + 1] = To8(a > 0 ? sum.Y / a : 0);
            rgba[i + 2] = To8(a > 0 ? sum.Z / a : 0);
            rgba[i + 3] = To8(a);
        }
        return rgba;
    }

    // Front to back: the last shape that covers the point wins.
    private static Vector4 Sample(Vector2 p)
    {
        // The badge reaches 0.46 from the centre, which leaves a clear margin of 0.04 on each
        // side.
        var badge = RoundedBox(p - new Vector2(0.5f), new Vector2(0.46f), 0.12f);
        if (badge > 0) return Vector4.Zero;
        var c = badge > -0.035f ? Brass : Vector4.Lerp(OliveTop, OliveBottom, p.Y);
        if (badge > -0.035f) return c;
        if (RoundedBox(p - new Vector2(0.5f, 0.36f), new Vector2(0.38f, 0.26f), 0.06f) < 0) c = Vector4.Lerp(Sky, OliveTop, p.Y * 1.4f);

        // Sandbags: two staggered rows of rounded bags along the bottom.
        for (var row = 0; row < 2; row++)
        for (var i = -1; i < 5; i++)
        {
            // Bags are 0.18 wide and 0.19 apart; the upper row is shifted by half a step, 0.095.
            // Starting at -1 puts a bag across the left edge, so the rows have no gap there.
            var centre = new Vector2(0.14f + i * 0.19f + row * 0.095f, 0.80f - row * 0.1f);
            var d = RoundedBox(p - centre, new Vector2(0.09f, 0.05f), 0.045f);
            // The badge limit of -0.06 keeps the bags clear of the rim, which ends at -0.035.
            if (d < 0 && badge < -0.06f) c = d > -0.012f ? SandDark : Vector4.Lerp(Sand, SandDark, (p.Y - centre.Y + 0.05f) * 4);
        }

        var star = Star(p - new Vector2(0.5f, 0.40f), 0.27f, 0.115f);
        if (star < 0) c = star > -0.018f ? GoldDark : Vector4.Lerp(Gold, GoldDark, MathF.Max(0, p.Y - 0.3f) * 1.2f);
        return c;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        // Measures to a box shrunk by r, then takes r off again to round the corners; half is
        // therefore the full half-size, rounding included. At the badge's centre q is -0.34, and
        // -0.34 - 0.12 gives -0.46.
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    // Negative inside a five-pointed star, point up; outer and inner radii.
    private static float Star(Vector2 p, float outer, float inner)
    {
        var inside = false;
        var best = float.MaxValue;
        // Even corners are outer, odd ones inner, 36 degrees apart. The start at -90 degrees
        // points up because y grows downwards. Corner 10 falls on corner 0 and closes the outline.
        Vector2 Corner(int k) { var r = k % 2 == 0 ? outer : inner; var a = -MathF.PI / 2 + k * MathF.PI / 5; return new(r * MathF.Cos(a), r * MathF.Sin(a)); }
        for (var k = 0; k < 10; k++)
        {
            var a = Corner(k);
            var b = Corner(k + 1);
            // Each edge crossed to the right of the point flips inside, so an odd count means
            // inside. Level edges fail the first test, so the division by b.Y - a.Y never meets
            // zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            var ab = b - a;
            // Clamping t keeps the nearest point on the edge itself, not on the line beyond its
            // ends.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, (p - (a + t * ab)).Length());
        }
        return inside ? -best : best;
    }

    private static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1);
    private static byte To8(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);

    /// <summary>An 8-bit RGBA PNG.</summary>
    public static byte[] Png(int width, int height, byte[] rgba)
    {
        var png = PngBuilder.Create(width, height, hasAlphaChannel: true);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                png.SetPixel(new Pixel(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3], false), x, y);
            }
        return png.Save();
    }
}
