using System.Numerics;
using Raylib_cs;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using static Raylib_cs.Raylib;
using EColor = Trenchfire.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Trenchfire.Desktop.Ui;

/// <summary>Icons painted once into an atlas and then drawn as one quad each. An icon is tens of shapes and a glyph
/// or two, and painting them every frame was the HUD's largest cost on software GL.</summary>
/// <remarks>An icon is cached once it is asked for in the same size, place within its pixel and colour two frames
/// running, so one that grows or slides is painted directly until it settles. When the atlas is full it is
/// emptied and fills again with what is on screen.</remarks>
internal sealed class IconCache : IDisposable
{
    public const int AtlasSize = 1024;
    /// <summary>Larger icons are rare (a dialog's emblem) and would crowd the atlas; they are painted directly.</summary>
    public const float LargestCached = 160;
    /// <summary>Icons added a frame, so a screen full of new icons spreads its painting over a few frames.</summary>
    private const int AddsPerFrame = 12;
    // Positions within a pixel are kept to quarters; a shift of an eighth of a pixel does not show.
    private const float Steps = 4;

    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly record struct Key(string icon, int size, int fracX, int fracY, EColor tint);
    private readonly record struct Cell(int x, int y, int width, int height, int pad);

    private readonly IconPainter _painter;
    private readonly Dictionary<Key, Cell> _cells = new();
    private readonly HashSet<Key> _askedLastFrame = new();
    private readonly HashSet<Key> _askedThisFrame = new();
    private readonly List<Key> _pending = new();
    private RenderTexture2D _atlas;
    private bool _loaded;
    private int _shelfX, _shelfY, _shelfHeight;

    public IconCache(IconPainter painter) => _painter = painter;

    /// <summary>Icons painted from the atlas since start, and painted directly; for the tests.</summary>
    public long hits { get; private set; }
    public long misses { get; private set; }
    public int cached => _cells.Count;

    /// <summary>Draws an icon as <see cref="IconPainter.Draw"/> would, from the atlas where it is there.</summary>
    public void Draw(string icon, Rect rect, EColor tint, float fade)
    {
        var s = MathF.Min(rect.Width, rect.Height);
        if (s < 1) return;
        if (s > LargestCached)
        {
            _painter.Draw(icon, rect, tint, fade);
            return;
        }
        var c = rect.Center;
        var fx = (int)MathF.Round((c.X - MathF.Floor(c.X)) * Steps);
        var fy = (int)MathF.Round((c.Y - MathF.Floor(c.Y)) * Steps);
        var key = new Key(icon, (int)MathF.Round(s * Steps), fx, fy, tint);
        if (_cells.TryGetValue(key, out var cell))
        {
            hits++;
            // The cell's centre sits at its pad plus the quarter-pixel the icon was painted at.
            var ox = MathF.Floor(c.X) - cell.pad;
            var oy = MathF.Floor(c.Y) - cell.pad;
            // Render textures are stored bottom up.
            var source = new Rectangle(cell.x, AtlasSize - cell.y - cell.height, cell.width, -cell.height);
            var alpha = (byte)Math.Clamp(MathF.Round(255 * fade), 0, 255);
            DrawTexturePro(_atlas.Texture, source, new Rectangle(ox, oy, cell.width, cell.height), Vector2.Zero, 0, new RColor((byte)255, (byte)255, (byte)255, alpha));
            return;
        }
        misses++;
        _painter.Draw(icon, rect, tint, fade);
        _askedThisFrame.Add(key);
        if (_askedLastFrame.Contains(key) && _pending.Count < AddsPerFrame && !_pending.Contains(key)) _pending.Add(key);
    }

    /// <summary>Paints the icons that settled last frame into the atlas. Called outside any scissor and before the
    /// frame's UI, so what it paints is drawn from the atlas this frame.</summary>
    public void BeginFrame()
    {
        _askedLastFrame.Clear();
        foreach (var k in _askedThisFrame) _askedLastFrame.Add(k);
        _askedThisFrame.Clear();
        if (_pending.Count == 0) return;
        if (!_loaded)
        {
            _atlas = LoadRenderTexture(AtlasSize, AtlasSize);
            _loaded = _atlas.Id != 0;
            if (!_loaded) { _pending.Clear(); return; }
            Clear();
        }
        BeginTextureMode(_atlas);
        // Colour blends as usual, coverage adds up: an icon's edges keep their alpha over the atlas's empty cells.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        foreach (var key in _pending)
        {
            if (_cells.ContainsKey(key)) continue;
            if (!Place(key, out var cell))
            {
                // Full: start again with what the screen shows now.
                EndBlendMode();
                EndTextureMode();
                Clear();
                BeginTextureMode(_atlas);
                BeginBlendMode(BlendMode.CustomSeparate);
                if (!Place(key, out cell)) continue;
            }
            var s = key.size / Steps;
            var centre = new Vector2(cell.x + cell.pad + key.fracX / Steps, cell.y + cell.pad + key.fracY / Steps);
            _painter.Draw(key.icon, new Rect(centre.X - s / 2, centre.Y - s / 2, s, s), key.tint, 1f);
            _cells[key] = cell;
        }
        EndBlendMode();
        EndTextureMode();
        _pending.Clear();
    }

    private void Clear()
    {
        _cells.Clear();
        _shelfX = _shelfY = _shelfHeight = 0;
        BeginTextureMode(_atlas);
        ClearBackground(new RColor(0, 0, 0, 0));
        EndTextureMode();
    }

    /// <summary>A cell on the current shelf, or the next one down; false when the atlas has no room left.</summary>
    private bool Place(Key key, out Cell cell)
    {
        // Icons reach a little past their square (outlines, a glyph's overhang): a quarter of it on every side.
        var s = key.size / Steps;
        var pad = (int)MathF.Ceiling(s * 0.75f) + 1;
        var side = 2 * pad + 1;
        if (_shelfX + side > AtlasSize)
        {
            _shelfY += _shelfHeight;
            _shelfX = 0;
            _shelfHeight = 0;
        }
        if (_shelfY + side > AtlasSize)
        {
            cell = default;
            return false;
        }
        cell = new Cell(_shelfX, _shelfY, side, side, pad);
        _shelfX += side;
        _shelfHeight = Math.Max(_shelfHeight, side);
        return true;
    }

    public void Dispose()
    {
        if (_loaded) UnloadRenderTexture(_atlas);
        _loaded = false;
    }
}
