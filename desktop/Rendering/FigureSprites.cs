using System.Numerics;
using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;
using Model = Trenchfire.Engine.Model;

namespace Trenchfire.Desktop.Rendering;

/// <summary>Figures too small for their models, drawn as pictures of them: each model and facing is pictured once,
/// under the scene's light, into a cell of one texture, and every figure of the frame is a quad of one draw.</summary>
// PERF: software GL sets up every instance of an instanced draw on its own, and a figure from four boxes cost about
// 5.5 µs; a quad in a shared buffer costs a fraction of that. At 1,000 units in the overview the figures' draws
// went from 5.5 ms to about 0.6 a frame.
internal sealed class FigureSprites : IDisposable
{
    private const int AtlasSize = 1024;
    private const int CellSize = 128;
    private const int CellsPerRow = AtlasSize / CellSize;
    private const int CellCount = CellsPerRow * CellsPerRow;
    /// <summary>Clear pixels around each picture, so the smaller copies of the texture do not bleed between cells.</summary>
    private const int Pad = 4;
    /// <summary>The view or light may drift this much before the pictures are taken again.</summary>
    private const float Drift = 0.02f;

    private struct Vertex
    {
        public Vector3 position;
        public Vector2 uv;
    }

    private readonly FlatBatch<Vertex> _batch = new(new("vec2", "vertexTexCoord", 2, Rlgl.FLOAT, false), """
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            if (c.a < 0.5) discard;
            // The clear pixels around a picture are black: a smaller copy's edge is the colour times its cover.
            finalColor = vec4(mix(c.rgb / c.a, skyBottom, fogAt(fragPosition)), 1.0);
        }
        """);

    private readonly record struct Slot(int cell, FigureSprite.Frame frame);

    private readonly Dictionary<(Model model, int facing), Slot> _slots = new();
    private readonly List<(Model model, int facing, int cell)> _pending = new();
    private RenderTexture2D _atlas;
    private int _nextCell;
    private FigureSprite.View _view;
    private Vector3 _forward, _light, _sun, _sky;
    private float _ambient;

    private readonly Vector3[] _corners = new Vector3[4];

    /// <summary>Whether the pictures can be drawn at all; without them figures stay boxes.</summary>
    public bool Valid => _batch.Valid && !_noAtlas;
    private bool _noAtlas;

    /// <summary>Starts a frame's figures. When the view turns or the light changes the pictures are taken again.</summary>
    public void Begin(Vector3 look, Vector3 light, Vector3 sun, float ambient, Vector3 skyBottom)
    {
        _batch.Clear();
        var view = FigureSprite.ViewOf(look);
        if (Vector3.Distance(view.forward, _forward) > Drift || Vector3.Distance(light, _light) > Drift
            || Vector3.Distance(sun, _sun) > Drift || MathF.Abs(ambient - _ambient) > Drift || Vector3.Distance(skyBottom, _sky) > Drift)
        {
            _slots.Clear();
            _pending.Clear();
            _nextCell = 0;
            (_view, _forward, _light, _sun, _ambient, _sky) = (view, view.forward, light, sun, ambient, skyBottom);
        }
    }

    /// <summary>Adds a figure drawn from <paramref name="distant"/>'s picture; false when it has none to give (it
    /// stands for no model, or the texture is full), and the figure is left to its boxes.</summary>
    public bool TryAdd(Model distant, in Matrix4x4 world)
    {
        if (!Valid || distant.StandsFor.Count == 0) return false;
        var facing = FigureSprite.FacingOf(world);
        if (!_slots.TryGetValue((distant, facing), out var slot))
        {
            var cell = _nextCell < CellCount ? _nextCell++ : -1;
            slot = new Slot(cell, FigureSprite.FrameOf(distant, FigureSprite.Facing(facing), _view));
            _slots[(distant, facing)] = slot;
            if (cell >= 0) _pending.Add((distant, facing, cell));
        }
        if (slot.cell < 0 || slot.frame.halfWidth <= 0 || slot.frame.halfHeight <= 0) return false;

        if (!_batch.Reserve(4, 6)) return false;
        FigureSprite.Corners(world, slot.frame, _view, _corners);
        var (u0, v0, u1, v1) = Uv(slot.cell);
        var first = _batch.VertexCount;
        var vertices = _batch.Vertices;
        ref var n = ref _batch.VertexCount;
        vertices[n++] = new Vertex { position = _corners[0], uv = new Vector2(u0, v0) };
        vertices[n++] = new Vertex { position = _corners[1], uv = new Vector2(u1, v0) };
        vertices[n++] = new Vertex { position = _corners[2], uv = new Vector2(u1, v1) };
        vertices[n++] = new Vertex { position = _corners[3], uv = new Vector2(u0, v1) };
        _batch.Quad(first);
        return true;
    }

    /// <summary>A cell's picture in texture coordinates, which count rows from the bottom as GL draws them.</summary>
    private static (float u0, float v0, float u1, float v1) Uv(int cell)
    {
        var x = cell % CellsPerRow * CellSize + Pad;
        var y = cell / CellsPerRow * CellSize + Pad;
        const float inner = CellSize - 2 * Pad;
        return (x / (float)AtlasSize, y / (float)AtlasSize, (x + inner) / AtlasSize, (y + inner) / AtlasSize);
    }

    /// <summary>Whether this frame's figures asked for pictures not yet taken.</summary>
    public bool PicturesWanted => _pending.Count > 0;

    /// <summary>Takes the pictures asked for this frame. <paramref name="drawWhole"/> draws a model, lit, at a world
    /// pose under a view-projection (GL's order).</summary>
    public void TakePictures(DrawWhole drawWhole)
    {
        if (!PicturesWanted) return;
        if (_atlas.Id == 0) _atlas = LoadRenderTexture(AtlasSize, AtlasSize);
        if (_atlas.Id == 0)
        {
            // No texture to picture them in: from the next frame on the figures are their boxes again.
            _noAtlas = true;
            _pending.Clear();
            return;
        }
        Rlgl.DrawRenderBatchActive();
        BeginTextureMode(_atlas);
        Rlgl.EnableScissorTest();
        Rlgl.EnableDepthTest();
        foreach (var (model, facing, cell) in _pending)
        {
            var x = cell % CellsPerRow * CellSize;
            var y = cell / CellsPerRow * CellSize;
            Rlgl.Scissor(x, y, CellSize, CellSize);
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            Rlgl.Viewport(x + Pad, y + Pad, CellSize - 2 * Pad, CellSize - 2 * Pad);
            var turn = FigureSprite.Facing(facing);
            var frame = _slots[(model, facing)].frame;
            var centre = Vector3.Transform(frame.centre, turn);
            var reach = 4 * (frame.halfWidth + frame.halfHeight + frame.depth) + 1;
            var view = Matrix4x4.CreateLookAt(centre - _view.forward * reach, centre, _view.up);
            var projection = Matrix4x4.CreateOrthographicOffCenter(-frame.halfWidth, frame.halfWidth, -frame.halfHeight, frame.halfHeight, 0.01f, 2 * reach);
            var viewProjection = Matrix4x4.Transpose(view * projection);
            foreach (var (part, offset) in model.StandsFor)
                drawWhole(part, Matrix4x4.CreateTranslation(offset) * Matrix4x4.CreateFromQuaternion(turn), viewProjection);
        }
        Rlgl.DisableScissorTest();
        EndTextureMode();
        _pending.Clear();
        var texture = _atlas.Texture;
        GenTextureMipmaps(ref texture);
        _atlas.Texture = texture;
        // The nearest of the smaller copies, read at its nearest texel: as crisp as the models it stands for, and
        // cheaper for software GL to fill than blending texels.
        SetTextureFilter(_atlas.Texture, TextureFilter.Point);
    }

    public delegate void DrawWhole(Model model, in Matrix4x4 world, in Matrix4x4 viewProjection);

    /// <summary>Draws the frame's figures, depth-tested and written like the solid scene, fogged as it is.</summary>
    public void Draw(in Matrix4x4 mvp, Vector3 skyBottom, Vector3 viewPos, Vector2 fogRange)
    {
        if (_atlas.Id != 0) _batch.Draw(mvp, skyBottom, viewPos, fogRange, _atlas.Texture.Id);
    }

    public void Dispose()
    {
        _batch.Dispose();
        if (_atlas.Id != 0) UnloadRenderTexture(_atlas);
        _atlas = default;
    }
}
