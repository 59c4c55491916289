/*
 * Holds a colour as four bytes and derives new colours from it, leaving the source value
 * unchanged. Channel arithmetic runs in float, is kept within 0 to 255, and loses its fraction in
 * the cast to byte.
 */
namespace Trenchfire.Engine;

/// <summary>An sRGB colour with alpha, 0 to 255 per channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8)) throw new FormatException($"'{hex}' is not a colour (#rrggbb or #rrggbbaa).");
        byte P(int i) => Convert.ToByte(h.Substring(i, 2), 16);
        return new Color(P(0), P(2), P(4), h.Length == 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(byte alpha) => this with { A = alpha };
    /// <summary>
    /// The argument's type picks the overload: 1f is opaque here, while a literal 1 binds to the
    /// byte version and is nearly clear.
    /// </summary>
    public Color WithAlpha(float alpha) => this with { A = (byte)Math.Clamp(alpha * 255f, 0f, 255f) };

    /// <summary>Scales the colour channels by <paramref name="k"/> (darken below 1, lighten above).</summary>
    public Color Shade(float k) => new((byte)Math.Clamp(R * k, 0, 255), (byte)Math.Clamp(G * k, 0, 255), (byte)Math.Clamp(B * k, 0, 255), A);

    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // The difference is an int, so falling channels work: 200 to 100 at 0.25 gives 175.
        byte L(byte p, byte q) => (byte)(p + (q - p) * t);
        return new Color(L(x.R, y.R), L(x.G, y.G), L(x.B, y.B), L(x.A, y.A));
    }
}
