/*
 * Repacks engine colours for drawing, as raylib colours or as vectors scaled by 1/255 without
 * alpha.
 */
using System.Numerics;
using Trenchfire.Engine;
using RColor = Raylib_cs.Color;

namespace Trenchfire.Desktop;

/// <summary>Engine values to raylib values.</summary>
internal static class RayConvert
{
    public static RColor ToRay(Color c) => new(c.R, c.G, c.B, c.A);
    /// <summary>
    /// Multiplies the colour's own alpha: 200 at 0.5 gives 100; clamping keeps larger products
    /// within a byte.
    /// </summary>
    public static RColor ToRay(Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0f, 255f));
    public static Vector3 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
