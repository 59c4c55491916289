using System.Numerics;
using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Rendering;

/// <summary>Round particles a few pixels across, drawn as flat shapes turned to the eye and shaded as the spheres
/// they stand for: an octagon, or a diamond when tiny. Every one of the frame is in one buffer and one draw.</summary>
// PERF: as instanced spheres and octahedra, dust and sparks cost software GL about 1 µs each for setting up each
// instance; at 1,000 units in the overview that was 1.7 ms a frame.
internal sealed unsafe class ParticleBlobs : IDisposable
{
    private const int Rim = 8;
    /// <summary>Indices are 16-bit.</summary>
    private const int MaxVertices = 65536;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential, Pack = 1)]
    private struct Vertex
    {
        public Vector3 position;
        public uint color;
    }

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        out vec3 fragPosition;
        void main()
        {
            fragColor = vertexColor;
            fragPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        in vec3 fragPosition;
        uniform vec3 skyBottom;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        out vec4 finalColor;
        """ + LitShader.FogFunction + """

        void main()
        {
            finalColor = vec4(mix(fragColor.rgb, skyBottom, fogAt(fragPosition)), fragColor.a);
        }
        """;

    private readonly Shader _shader;
    private readonly int _mvp, _skyBottom, _viewPos, _fogRange, _positionAt, _colorAt;
    private Vertex[] _vertices = new Vertex[1024];
    private ushort[] _indices = new ushort[3072];
    private int _vertexCount, _indexCount;
    private uint _vao, _vbo, _ebo;
    private int _vertexCapacity, _indexCapacity;
    // This frame's view and the light a sphere's centre and rim get from it, as factors on its colour.
    private Vector3 _right, _up;
    private Vector3 _centreLight;
    private readonly Vector3[] _rimLight = new Vector3[Rim];
    private readonly Vector2[] _rimAt = new Vector2[Rim];

    public ParticleBlobs()
    {
        _shader = LoadShaderFromMemory(VertexSource, FragmentSource);
        valid = IsShaderValid(_shader);
        _mvp = GetShaderLocation(_shader, "mvp");
        _skyBottom = GetShaderLocation(_shader, "skyBottom");
        _viewPos = GetShaderLocation(_shader, "viewPos");
        _fogRange = GetShaderLocation(_shader, "fogRange");
        _positionAt = GetShaderLocationAttrib(_shader, "vertexPosition");
        _colorAt = GetShaderLocationAttrib(_shader, "vertexColor");
        for (var i = 0; i < Rim; i++) _rimAt[i] = new Vector2(MathF.Cos(i * MathF.Tau / Rim), MathF.Sin(i * MathF.Tau / Rim));
    }

    /// <summary>Without its shader the particles stay instanced spheres.</summary>
    public bool valid { get; }

    /// <summary>Starts a frame: the view's axes, and the scene's light worked out once for a sphere's centre and rim,
    /// as the lit shader does it for a particle (lit per vertex, half glowing).</summary>
    public void Begin(in FigureSprite.View view, Vector3 light, Vector3 sun, float ambient, Vector3 skyBottom)
    {
        _vertexCount = _indexCount = 0;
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
        var rim = tiny ? 4 : Rim;
        var added = tiny ? 4 : Rim + 1;
        if (!valid || _vertexCount + added > MaxVertices) return false;
        if (_vertexCount + added > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        var indices = tiny ? 6 : 3 * Rim;
        if (_indexCount + indices > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);

        // The outline of the stretched sphere across the view.
        var half = new Vector2(0.5f * MathF.Abs(Vector3.Dot(size, Abs(_right))), 0.5f * MathF.Sqrt(Sq(size.X * _up.X) + Sq(size.Y * _up.Y) + Sq(size.Z * _up.Z)));
        var first = (ushort)_vertexCount;
        if (tiny)
        {
            var c = Pack(color, _centreLight);
            for (var i = 0; i < 4; i++)
            {
                var d = _rimAt[i * 2];
                _vertices[_vertexCount++] = new Vertex { position = at + _right * (d.X * half.X) + _up * (d.Y * half.Y), color = c };
            }
            _indices[_indexCount++] = first;
            _indices[_indexCount++] = (ushort)(first + 1);
            _indices[_indexCount++] = (ushort)(first + 2);
            _indices[_indexCount++] = first;
            _indices[_indexCount++] = (ushort)(first + 2);
            _indices[_indexCount++] = (ushort)(first + 3);
            return true;
        }
        _vertices[_vertexCount++] = new Vertex { position = at, color = Pack(color, _centreLight) };
        for (var i = 0; i < rim; i++)
        {
            var d = _rimAt[i];
            _vertices[_vertexCount++] = new Vertex { position = at + _right * (d.X * half.X) + _up * (d.Y * half.Y), color = Pack(color, _rimLight[i]) };
            _indices[_indexCount++] = first;
            _indices[_indexCount++] = (ushort)(first + 1 + i);
            _indices[_indexCount++] = (ushort)(first + 1 + (i + 1) % rim);
        }
        return true;
    }

    private static float Sq(float v) => v * v;
    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    private static uint Pack(Engine.Color c, Vector3 light)
    {
        var r = (uint)Math.Clamp(c.R * light.X, 0, 255);
        var g = (uint)Math.Clamp(c.G * light.Y, 0, 255);
        var b = (uint)Math.Clamp(c.B * light.Z, 0, 255);
        return r | g << 8 | b << 16 | (uint)c.A << 24;
    }

    /// <summary>Draws the frame's particles; called where the see-through particles are drawn, so it blends as they
    /// do and writes no depth.</summary>
    public void Draw(in Matrix4x4 mvp, Vector3 skyBottom, Vector3 viewPos, Vector2 fogRange)
    {
        if (_indexCount == 0) return;
        Upload();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvp, mvp);
        Rlgl.SetUniform(_skyBottom, &skyBottom, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_viewPos, &viewPos, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_fogRange, &fogRange, (int)ShaderUniformDataType.Vec2, 1);
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableShader();
    }

    private void Upload()
    {
        if (_vertexCount > _vertexCapacity || _indexCount > _indexCapacity)
        {
            FreeBuffers();
            _vertexCapacity = _vertices.Length;
            _indexCapacity = _indices.Length;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * sizeof(Vertex), true);
            Rlgl.SetVertexAttribute((uint)_positionAt, 3, Rlgl.FLOAT, false, sizeof(Vertex), 0);
            Rlgl.EnableVertexAttribute((uint)_positionAt);
            Rlgl.SetVertexAttribute((uint)_colorAt, 4, Rlgl.UNSIGNED_BYTE, true, sizeof(Vertex), sizeof(Vector3));
            Rlgl.EnableVertexAttribute((uint)_colorAt);
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        fixed (Vertex* v = _vertices) Rlgl.UpdateVertexBuffer(_vbo, v, _vertexCount * sizeof(Vertex), 0);
        fixed (ushort* i = _indices) Rlgl.UpdateVertexBufferElements(_ebo, i, _indexCount * sizeof(ushort), 0);
    }

    private void FreeBuffers()
    {
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_ebo != 0) Rlgl.UnloadVertexBuffer(_ebo);
        _vao = _vbo = _ebo = 0;
        _vertexCapacity = _indexCapacity = 0;
    }

    public void Dispose()
    {
        FreeBuffers();
        UnloadShader(_shader);
    }
}
