using System.Numerics;
using Trenchfire.Engine;

namespace Trenchfire.Desktop.Rendering;

/// <summary>A growing buffer of instance transforms for one draw call, kept between frames so drawing does not allocate.</summary>
internal sealed class InstanceList
{
    public Matrix4x4[] items = new Matrix4x4[64];
    public int count;

    public void Clear() => count = 0;

    /// <summary>Adds a System.Numerics world matrix with its colour, in the column layout raylib uploads.</summary>
    public void Add(in Matrix4x4 world, Color c)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        var t = Matrix4x4.Transpose(world);
        t.M41 = c.r * (1f / 255f);
        t.M42 = c.g * (1f / 255f);
        t.M43 = c.b * (1f / 255f);
        t.M44 = c.a * (1f / 255f);
        items[count++] = t;
    }
}
