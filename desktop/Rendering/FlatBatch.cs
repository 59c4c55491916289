using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Rendering;

/// <summary>Flat shapes written on the CPU each frame into one buffer and drawn in one call, hazed as the scene is:
/// the figures' pictures and the small particles. Software GL sets up every instance of an instanced draw on its
/// own, so many small things cost far less this way.</summary>
/// <remarks>A vertex is a world position followed by one attribute, <see cref="Attribute"/>.</remarks>
internal sealed unsafe class FlatBatch<TVertex> : IDisposable where TVertex : unmanaged
{
    /// <summary>The one attribute after the position: its GLSL type and how GL reads it from the vertex.</summary>
    public readonly record struct Attribute(string glslType, string name, int components, int glType, bool normalized);

    /// <summary>Indices are 16-bit.</summary>
    public const int MaxVertices = 65536;

    private readonly Shader _shader;
    private readonly int _mvp, _skyBottom, _viewPos, _fogRange, _positionAt, _attributeAt;
    private readonly Attribute _attribute;
    private uint _vao, _vbo, _ebo;
    private int _vertexCapacity, _indexCapacity;

    public TVertex[] Vertices = new TVertex[1024];
    public ushort[] Indices = new ushort[1536];
    public int VertexCount, IndexCount;

    /// <param name="fragmentMain">The fragment shader's main, which sees the attribute as "frag" plus its name
    /// after the first letter (vertexColor gives fragColor), fragPosition, texture0 and fogAt.</param>
    public FlatBatch(Attribute attribute, string fragmentMain)
    {
        _attribute = attribute;
        var varying = "frag" + attribute.name["vertex".Length..];
        var vertex = $$"""
            #version 330
            in vec3 vertexPosition;
            in {{attribute.glslType}} {{attribute.name}};
            uniform mat4 mvp;
            out {{attribute.glslType}} {{varying}};
            out vec3 fragPosition;
            void main()
            {
                {{varying}} = {{attribute.name}};
                fragPosition = vertexPosition;
                gl_Position = mvp * vec4(vertexPosition, 1.0);
            }
            """;
        var fragment = $$"""
            #version 330
            in {{attribute.glslType}} {{varying}};
            in vec3 fragPosition;
            uniform sampler2D texture0;
            uniform vec3 skyBottom;
            uniform vec3 viewPos;
            uniform vec2 fogRange;
            out vec4 finalColor;
            """ + LitShader.FogFunction + "\n" + fragmentMain;
        _shader = LoadShaderFromMemory(vertex, fragment);
        Valid = IsShaderValid(_shader);
        _mvp = GetShaderLocation(_shader, "mvp");
        _skyBottom = GetShaderLocation(_shader, "skyBottom");
        _viewPos = GetShaderLocation(_shader, "viewPos");
        _fogRange = GetShaderLocation(_shader, "fogRange");
        _positionAt = GetShaderLocationAttrib(_shader, "vertexPosition");
        _attributeAt = GetShaderLocationAttrib(_shader, attribute.name);
    }

    /// <summary>Without its shader nothing is drawn, and its users keep their things as they were.</summary>
    public bool Valid { get; }

    public void Clear() => VertexCount = IndexCount = 0;

    /// <summary>Whether <paramref name="more"/> vertices and <paramref name="moreIndices"/> indices still fit; the
    /// arrays grow to hold them.</summary>
    public bool Reserve(int more, int moreIndices)
    {
        if (!Valid || VertexCount + more > MaxVertices) return false;
        while (VertexCount + more > Vertices.Length) Array.Resize(ref Vertices, Vertices.Length * 2);
        while (IndexCount + moreIndices > Indices.Length) Array.Resize(ref Indices, Indices.Length * 2);
        return true;
    }

    /// <summary>Two triangles over the four vertices from <paramref name="first"/>, taken round the quad.</summary>
    public void Quad(int first)
    {
        Indices[IndexCount++] = (ushort)first;
        Indices[IndexCount++] = (ushort)(first + 1);
        Indices[IndexCount++] = (ushort)(first + 2);
        Indices[IndexCount++] = (ushort)first;
        Indices[IndexCount++] = (ushort)(first + 2);
        Indices[IndexCount++] = (ushort)(first + 3);
    }

    /// <summary>Draws what was written this frame with <paramref name="texture"/> (0 for none) in the current depth
    /// and blend state, both faces of each shape.</summary>
    public void Draw(in Matrix4x4 mvp, Vector3 skyBottom, Vector3 viewPos, Vector2 fogRange, uint texture = 0)
    {
        if (IndexCount == 0) return;
        Upload();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvp, mvp);
        Rlgl.SetUniform(_skyBottom, &skyBottom, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_viewPos, &viewPos, (int)ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(_fogRange, &fogRange, (int)ShaderUniformDataType.Vec2, 1);
        if (texture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
        }
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableVertexArray(_vao);
        // Its shader, four uniforms, the texture and the vertex array.
        DrawCounters.StateChanges += texture != 0 ? 7 : 6;
        DrawCounters.Draw(VertexCount);
        Rlgl.DrawVertexArrayElements(0, IndexCount, null);
        Rlgl.DisableVertexArray();
        Rlgl.EnableBackfaceCulling();
        if (texture != 0) Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void Upload()
    {
        if (VertexCount > _vertexCapacity || IndexCount > _indexCapacity)
        {
            FreeBuffers();
            _vertexCapacity = Vertices.Length;
            _indexCapacity = Indices.Length;
            _vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao);
            _vbo = Rlgl.LoadVertexBuffer(null, _vertexCapacity * sizeof(TVertex), true);
            Rlgl.SetVertexAttribute((uint)_positionAt, 3, Rlgl.FLOAT, false, sizeof(TVertex), 0);
            Rlgl.EnableVertexAttribute((uint)_positionAt);
            Rlgl.SetVertexAttribute((uint)_attributeAt, _attribute.components, _attribute.glType, _attribute.normalized, sizeof(TVertex), sizeof(Vector3));
            Rlgl.EnableVertexAttribute((uint)_attributeAt);
            _ebo = Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
        }
        // The index buffer is bound when written, and a bound index buffer belongs to the bound vertex array: ours.
        Rlgl.EnableVertexArray(_vao);
        fixed (TVertex* v = Vertices) Rlgl.UpdateVertexBuffer(_vbo, v, VertexCount * sizeof(TVertex), 0);
        fixed (ushort* i = Indices) Rlgl.UpdateVertexBufferElements(_ebo, i, IndexCount * sizeof(ushort), 0);
        DrawCounters.UploadBytes += VertexCount * sizeof(TVertex) + IndexCount * sizeof(ushort);
        Rlgl.DisableVertexArray();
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
