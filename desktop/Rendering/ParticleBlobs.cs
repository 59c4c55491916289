using System.Numerics;
using Raylib_cs;
using Trenchfire.Engine;

namespace Trenchfire.Desktop.Rendering;

/// <summary>Round particles a few pixels across, drawn as flat shapes turned to the eye and shaded as the spheres
/// they stand for: an octagon, or a diamond when tiny. Every one of the frame is in one buffer and one draw.</summary>
// PERF: as instanced spheres and octahedra, dust and sparks cost software GL about 1 µs each for setting up each
// instance; at 1,000 units in the overview that was 1.7 ms a frame.
internal sealed class ParticleBlobs : IDisposable
{
    private const int Rim = 8;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public Vector3 position;
        public uint color;
    }

    private readonly FlatBatch<Vertex> _batch = new(new("vec4", "vertexColor", 4, Rlgl.UNSIGNED_BYTE, true), """
        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, skyBottom, fogAt(fragPosition)), fragColor.a);
        }
        """);
    // This frame's view and the light a sphere's centre and rim get from it, as factors on its colour.
    private Vector3 _right, _up;
    private Vector3 _centreLight;
    private readonly Vector3[] _rimLight = new Vector3[Rim];
    private readonly Vector2[] _rimAt = new Vector2[Rim];

    public ParticleBlobs()
    {
        for (var i = 0; i < Rim; i++) _rimAt[i] = new Vector2(MathF.Cos(i * MathF.Tau / Rim), MathF.Sin(i * MathF.Tau / Rim));
    }

    /// <summary>Without its shader the particles stay instanced spheres.</summary>
    public bool valid => _batch.Valid;

    /// <summary>Starts a frame: the view's axes, and the scene's light worked out once for a sphere's centre and rim,
    /// as the lit shader does it for a particle (lit per vertex, half glowing).</summary>
    public void Begin(in FigureSprite.View view, Vector3 light, Vector3 sun, float ambient, Vector3 skyBottom)
    {
        _batch.Clear();
        _right = view.right;
        _up = view.up;
        _centreLight = LitShader.ParticleLight(-view.forward, light, sun, ambient, skyBottom);
        for (var i = 0; i < Rim; i++)
        {
            // A rim vertex of the coarse sphere leans out from the eye's direction.
            var n = Vector3.Normalize(-view.forward * 0.35f + view.right * _rimAt[i].X + view.up * _rimAt[i].Y);
            _rimLight[i] = LitShader.ParticleLight(n, light, sun, ambient, skyBottom);
        }
    }

    /// <summary>Adds a sphere of unit diameter under <paramref name="size"/> (its stretch included) at
    /// <paramref name="at"/>; false when the buffer is full and it is left to the instanced draw.</summary>
    public bool TryAdd(Vector3 at, Vector3 size, Engine.Color color, bool tiny)
    {
        if (!_batch.Reserve(tiny ? 4 : Rim + 1, tiny ? 6 : 3 * Rim)) return false;
        var vertices = _batch.Vertices;
        var indices = _batch.Indices;
        ref var vertexCount = ref _batch.VertexCount;
        ref var indexCount = ref _batch.IndexCount;

        // The outline of the stretched sphere across the view.
        var half = new Vector2(0.5f * MathF.Abs(Vector3.Dot(size, Vector3.Abs(_right))), 0.5f * MathF.Sqrt(Sq(size.X * _up.X) + Sq(size.Y * _up.Y) + Sq(size.Z * _up.Z)));
        var first = (ushort)vertexCount;
        if (tiny)
        {
            var c = Pack(color, _centreLight);
            for (var i = 0; i < 4; i++)
            {
                var d = _rimAt[i * 2];
                vertices[vertexCount++] = new Vertex { position = at + _right * (d.X * half.X) + _up * (d.Y * half.Y), color = c };
            }
            _batch.Quad(first);
            return true;
        }
        vertices[vertexCount++] = new Vertex { position = at, color = Pack(color, _centreLight) };
        for (var i = 0; i < Rim; i++)
        {
            var d = _rimAt[i];
            vertices[vertexCount++] = new Vertex { position = at + _right * (d.X * half.X) + _up * (d.Y * half.Y), color = Pack(color, _rimLight[i]) };
            indices[indexCount++] = first;
            indices[indexCount++] = (ushort)(first + 1 + i);
            indices[indexCount++] = (ushort)(first + 1 + (i + 1) % Rim);
        }
        return true;
    }

    private static float Sq(float v) => v * v;

    private static uint Pack(Engine.Color c, Vector3 light)
    {
        var r = (uint)Math.Clamp(c.R * light.X, 0, 255);
        var g = (uint)Math.Clamp(c.G * light.Y, 0, 255);
        var b = (uint)Math.Clamp(c.B * light.Z, 0, 255);
        return r | g << 8 | b << 16 | (uint)c.A << 24;
    }

    /// <summary>Draws the frame's particles; called where the see-through particles are drawn, so it blends as they
    /// do and writes no depth.</summary>
    public void Draw(in Matrix4x4 mvp, Vector3 skyBottom, Vector3 viewPos, Vector2 fogRange) => _batch.Draw(mvp, skyBottom, viewPos, fogRange);

    public void Dispose() => _batch.Dispose();
}
