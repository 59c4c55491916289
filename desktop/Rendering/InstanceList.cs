using System.Numerics;
using Raylib_cs;
using Color = Trenchfire.Engine.Color;

namespace Trenchfire.Desktop.Rendering;

/// <summary>The instances of one draw call: transforms gathered on the CPU and a GPU buffer kept between frames.</summary>
internal sealed unsafe class InstanceList : IDisposable
{
    public Matrix4x4[] Items = new Matrix4x4[64];
    public int Count;
    private uint _vbo;
    private int _capacity;

    public uint buffer => _vbo;

    public void Clear() => Count = 0;

    /// <summary>Adds a System.Numerics world matrix with its colour. Its rows reach the shader as the columns of a
    /// GLSL mat4, so the fourth entry of each row, always 0 0 0 1 for a pose, is free to carry the colour.</summary>
    public void Add(in Matrix4x4 world, Color c)
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        var t = world;
        t.M14 = c.R * (1f / 255f);
        t.M24 = c.G * (1f / 255f);
        t.M34 = c.B * (1f / 255f);
        t.M44 = c.A * (1f / 255f);
        Items[Count++] = t;
    }

    /// <summary>Copies this frame's instances to the GPU buffer, which grows when needed and is otherwise reused.
    /// Every list uploads before the first draw, so no draw has its data changed under it.</summary>
    public void Upload()
    {
        if (Count == 0) return;
        var bytes = Count * sizeof(Matrix4x4);
        fixed (Matrix4x4* p = Items)
        {
            if (Count > _capacity)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                _capacity = Items.Length;
                _vbo = Rlgl.LoadVertexBuffer(null, _capacity * sizeof(Matrix4x4), true);
            }
            Rlgl.UpdateVertexBuffer(_vbo, p, bytes, 0);
            DrawCounters.UploadBytes += bytes;
        }
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _capacity = 0;
    }
}
