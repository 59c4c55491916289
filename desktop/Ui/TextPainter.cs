using System.Numerics;
using Raylib_cs;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Trenchfire.Desktop.Ui;

/// <summary>Draws cached text layouts with the game's own face, or the system's when asked; keeps one layout per
/// text-bearing object.</summary>
internal sealed unsafe class TextPainter : IDisposable
{
    private readonly Dictionary<object, TextLayout> _cache = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private readonly FontFace? _regular, _boldFace;
    private readonly FontFace _fallback;
    private int _frame;

    private readonly bool _systemFont;

    public TextPainter(Log log, bool systemFont = false)
    {
        _systemFont = systemFont;
        Atlas = new UiAtlas();
        if (!Atlas.Valid) log.Warning("The UI atlas could not be made; the HUD is drawn from many textures.");
        if (systemFont) (_regular, _boldFace) = SystemFaces(log);
        else
        {
            // A build whose fonts were left out still finds the system's.
            _regular = FontFace.LoadBundled(false, log, Atlas) ?? FontFace.LoadSystem(false, log, Atlas);
            _boldFace = FontFace.LoadBundled(true, log, Atlas) ?? FontFace.LoadSystem(true, log, Atlas);
        }
        _fallback = FontFace.Default();
        if (_regular is not null) log.Info($"UI font: {_regular.Source}" + (_boldFace is not null ? $", bold: {_boldFace.Source}" : ""));
        else log.Warning("Using raylib's built-in font.");
    }

    /// <summary>The system's faces, asked for by the player; the game's own where the system has none.</summary>
    private (FontFace?, FontFace?) SystemFaces(Log log)
    {
        var regular = FontFace.LoadSystem(false, log, Atlas);
        var bold = FontFace.LoadSystem(true, log, Atlas);
        if (regular is not null) return (regular, bold);
        bold?.Dispose();
        log.Warning("No system font for sans; the text is drawn in the game's own.");
        return (FontFace.LoadBundled(false, log, Atlas), FontFace.LoadBundled(true, log, Atlas));
    }

    /// <summary>The texture the UI's shapes, small text and icons share.</summary>
    public UiAtlas Atlas { get; }
    public FontFace Regular => _regular ?? _fallback;
    /// <summary>The bold face, or the regular one (drawn twice, offset) when the system has none.</summary>
    public FontFace Bold => _boldFace ?? Regular;
    public bool HasBoldFace => _boldFace is not null;

    /// <summary>The layout for <paramref name="owner"/>'s text, rebuilt only when its inputs changed.</summary>
    public TextLayout Layout(object owner, string text, bool isBold, float px, float wrap)
    {
        var face = isBold ? Bold : Regular;
        // Whole pixel sizes, each drawn from an atlas made at that size.
        px = MathF.Max(1, MathF.Round(px));
        if (!_cache.TryGetValue(owner, out var layout)) _cache[owner] = layout = new TextLayout();
        if (!layout.Matches(text, face, px, wrap)) layout.Build(text, face, px, wrap);
        layout.LastUsedFrame = _frame;
        return layout;
    }

    /// <summary>The sizes the game's faces hold now (none from the system's faces or raylib's own).</summary>
    public IReadOnlyList<(bool bold, int size)> SizesMade() =>
        _systemFont ? [] : [.. (_regular?.Sizes ?? []).Select(s => (false, s)), .. (_boldFace?.Sizes ?? []).Select(s => (true, s))];

    /// <summary>Makes the sizes a screen is about to draw (bold or not, pixels) before its first frame, side by side.</summary>
    public void Prepare(IEnumerable<(bool bold, float px)> texts) =>
        FontFace.Prepare(texts.Select(t => (t.bold ? Bold : Regular, MathF.Max(1, MathF.Round(t.px)))));

    /// <summary>Draws the layout aligned in <paramref name="rect"/> (window pixels), with an optional drop shadow.</summary>
    public void Draw(TextLayout layout, Rect rect, TextAlign align, RColor color, RColor? shadow, bool fakeBold)
    {
        if (layout.LineCount == 0 || color.A == 0) return;
        TextLayout.Split(align, out var h, out var v);
        var px = layout.Size;
        var y = rect.Y + (rect.Height - layout.Height) * v;
        var offset = MathF.Max(1f, MathF.Round(px / 18f));
        for (var i = 0; i < layout.LineCount; i++)
        {
            var (start, length, width) = layout.Line(i);
            if (length > 0)
            {
                // Whole pixels keep the filtered glyphs sharp.
                var pos = new Vector2(MathF.Round(rect.X + (rect.Width - width) * h), MathF.Round(y));
                if (shadow is { A: > 0 } s) DrawRun(layout, start, length, pos + new Vector2(offset * 0.6f, offset), s, fakeBold);
                DrawRun(layout, start, length, pos, color, fakeBold);
            }
            y += px * TextLayout.LineSpacing;
        }
    }

    /// <summary>Draws a single-line layout centred on a point with an outline around the letters (world texts).</summary>
    public void DrawOutlined(TextLayout layout, Vector2 centre, RColor color, RColor outline)
    {
        if (layout.LineCount == 0) return;
        var r = new Rect(centre.X - layout.Width / 2, centre.Y - layout.Height / 2, layout.Width, layout.Height);
        if (outline.A > 0)
        {
            var o = MathF.Max(1f, layout.Size / 14f);
            for (var k = 0; k < 8; k++)
            {
                var a = k * MathF.PI / 4;
                var d = new Vector2(MathF.Cos(a) * o, MathF.Sin(a) * o);
                Draw(layout, r with { X = r.X + d.X, Y = r.Y + d.Y }, TextAlign.Center, outline, null, false);
            }
        }
        Draw(layout, r, TextAlign.Center, color, null, false);
    }

    private void DrawRun(TextLayout layout, int start, int length, Vector2 pos, RColor color, bool fakeBold)
    {
        var font = layout.Face!.FontFor(layout.Size);
        fixed (int* cps = layout.Codepoints)
        {
            DrawTextCodepoints(font, cps + start, length, pos, layout.Size, 0, color);
            if (fakeBold) DrawTextCodepoints(font, cps + start, length, pos + new Vector2(MathF.Max(1, layout.Size / 28f), 0), layout.Size, 0, color);
        }
    }

    /// <summary>Forgets layouts of texts not drawn for a while (destroyed objects, old scenes).</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (k, l) in _cache) if (_frame - l.LastUsedFrame > 120) _stale.Add(k);
        foreach (var k in _stale) _cache.Remove(k);
    }

    public void Dispose()
    {
        FontFace.ForgetStarted();
        _regular?.Dispose();
        _boldFace?.Dispose();
        Atlas.Dispose();
    }
}
