using System.Numerics;
using Trenchfire.Engine;
using RColor = Raylib_cs.Color;

namespace Trenchfire.Desktop;

/// <summary>Engine values to raylib values.</summary>
internal static class RayConvert
{
    public static RColor ToRay(Color c) => new(c.r, c.g, c.b, c.a);
    public static RColor ToRay(Color c, float alpha) => new(c.r, c.g, c.b, (byte)Math.Clamp(c.a * alpha, 0f, 255f));
    public static Vector3 ToVector(Color c) => new(c.r / 255f, c.g / 255f, c.b / 255f);
}
