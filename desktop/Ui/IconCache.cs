using System.Numerics;
using Raylib_cs;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using static Raylib_cs.Raylib;
using EColor = Trenchfire.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Trenchfire.Desktop.Ui;

/// <summary>Icons painted once into the shared UI atlas and then drawn as one quad each. An icon is tens of shapes and
/// a glyph or two, and painting them every frame was the HUD's largest cost on software GL.</summary>
/// <remarks>An icon is cached once it is asked for in the same size, place within its pixel and colour two frames
/// running, so one that grows or slides is painted directly until it settles. It is painted on a scratch texture
/// first and copied in, since its shapes and glyph are drawn from the atlas itself.</remarks>
internal sealed class IconCache : IDisposable
{
    private const int ScratchSize = 256;
    /// <summary>Larger icons are rare (a dialog's emblem) and would crowd the atlas; they are painted directly.</summary>
    public const float LargestCached = 160;
    /// <summary>Icons added a frame, so a screen full of new icons spreads its painting over a few frames.</summary>
    private const int AddsPerFrame = 12;
    // Positions within a pixel are kept to quarters; a shift of an eighth of a pixel does not show.
    private const float Steps = 4;

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly record struct Key(string icon, int size, int fracX, int fracY, EColor tint);
    private readonly record struct Cell(Rectangle region, int pad);

    private readonly IconPainter _painter;
    private readonly UiAtlas _atlas;
    private readonly Dictionary<Key, Cell> _cells = new();
    private readonly HashSet<Key> _askedLastFrame = new();
    private readonly HashSet<Key> _askedThisFrame = new();
    private readonly List<Key> _pending = new();
    private RenderTexture2D _scratch;
    private bool _loaded;
    private int _generation;

    public IconCache(IconPainter painter, UiAtlas atlas)
    {
        _painter = painter;
        _atlas = atlas;
        _generation = atlas.Generation;
    }

    /// <summary>Draws an icon as <see cref="IconPainter.Draw"/> would, from the atlas where it is there.</summary>
    public void Draw(string icon, Rect rect, EColor tint, float fade)
    {
        var s = MathF.Min(rect.Width, rect.Height);
        if (s < 1) return;
        if (s > LargestCached || !_atlas.Valid)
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
            // The cell's centre sits at its pad plus the quarter-pixel the icon was painted at.
            var ox = MathF.Floor(c.X) - cell.pad;
            var oy = MathF.Floor(c.Y) - cell.pad;
            // Painted into a render texture, the cell is stored bottom up.
            var r = cell.region;
            var alpha = (byte)Math.Clamp(MathF.Round(255 * fade), 0, 255);
            DrawTexturePro(_atlas.Texture, r with { Height = -r.Height }, new Rectangle(ox, oy, r.Width, r.Height), Vector2.Zero, 0, new RColor((byte)255, (byte)255, (byte)255, alpha));
            return;
        }
        _painter.Draw(icon, rect, tint, fade);
        _askedThisFrame.Add(key);
        if (_askedLastFrame.Contains(key) && _pending.Count < AddsPerFrame && !_pending.Contains(key)) _pending.Add(key);
    }

    /// <summary>Paints the icons that settled last frame into the atlas. Called outside any clip and before the
    /// frame's UI, so what it paints is drawn from the atlas this frame.</summary>
    public void BeginFrame()
    {
        if (_generation != _atlas.Generation)
        {
            // The atlas was emptied: every cell is gone.
            _cells.Clear();
            _generation = _atlas.Generation;
        }
        _askedLastFrame.Clear();
        foreach (var k in _askedThisFrame) _askedLastFrame.Add(k);
        _askedThisFrame.Clear();
        if (_pending.Count == 0) return;
        if (!_loaded)
        {
            _scratch = LoadRenderTexture(ScratchSize, ScratchSize);
            _loaded = _scratch.Id != 0;
            if (!_loaded) { _pending.Clear(); return; }
        }
        foreach (var key in _pending)
        {
            if (_cells.ContainsKey(key)) continue;
            var s = key.size / Steps;
            var pad = (int)MathF.Ceiling(s * 0.75f) + 1;
            var side = 2 * pad + 1;
            if (side > ScratchSize || !_atlas.Reserve(side, side, out var region)) continue;
            Paint(key, pad, side);
            Copy(side, region);
            _cells[key] = new Cell(region, pad);
        }
        _pending.Clear();
    }

    /// <summary>Paints an icon into the scratch texture's corner, centred on its pad plus its quarter-pixel.</summary>
    private void Paint(Key key, int pad, int side)
    {
        BeginTextureMode(_scratch);
        ClearBackground(new RColor(0, 0, 0, 0));
        // Colour blends as usual, coverage adds up: an icon's edges keep their alpha over the empty texture.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        BeginBlendMode(BlendMode.CustomSeparate);
        var s = key.size / Steps;
        var centre = new Vector2(pad + key.fracX / Steps, pad + key.fracY / Steps);
        _painter.Draw(key.icon, new Rect(centre.X - s / 2, centre.Y - s / 2, s, s), key.tint, 1f);
        EndBlendMode();
        EndTextureMode();
    }

    /// <summary>Copies the scratch corner into the atlas texel for texel, stored bottom up as painted.</summary>
    private void Copy(int side, Rectangle region)
    {
        BeginTextureMode(_atlas.Target);
        Rlgl.SetBlendFactors(GlOne, GlZero, GlFuncAdd);
        BeginBlendMode(BlendMode.Custom);
        var source = new Rectangle(0, ScratchSize - side, side, -side);
        var dest = new Rectangle(region.X, UiAtlas.Size - region.Y - side, side, side);
        DrawTexturePro(_scratch.Texture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        EndBlendMode();
        EndTextureMode();
    }

    public void Dispose()
    {
        if (_loaded) UnloadRenderTexture(_scratch);
        _loaded = false;
    }
}
