using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Ui;

/// <summary>A font file rasterised at the pixel sizes it is drawn at, a few sizes kept, with their glyph advances
/// so text can be measured without marshalling strings. Raylib's built-in font has one size and is scaled.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    /// <summary>Up to this pixel size every size gets its own atlas; small labels smudge when scaled down.</summary>
    public const int ExactUpTo = 48;
    /// <summary>Above <see cref="ExactUpTo"/>, atlases come in steps of this many pixels and are scaled down a little.</summary>
    public const int LargeStep = 8;
    public const int LargestAtlas = 160;
    /// <summary>Atlases kept per face; a screen draws some eight sizes, a resize brings a new set.</summary>
    public const int KeptAtlases = 24;

    /// <summary>Beyond Latin-1: the dashes, quotes, bullet, ellipsis, euro, arrows, stars and ticks that texts tend to use.</summary>
    private static readonly int[] ExtraCodepoints =
        [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2714, 0x2715];
    private static readonly int[] Codepoints = BuildCodepoints();

    private sealed class Atlas
    {
        public Font font;
        public int size;
        public long lastUse;
        public readonly float[] advance = new float[256];
        public readonly Dictionary<int, float> wide = new();
        public float fallback;

        public float Advance(int cp) =>
            cp is >= 0 and < 256 && advance[cp] > 0 ? advance[cp] : wide.TryGetValue(cp, out var a) ? a : fallback;
    }

    private readonly string? _path;
    private readonly Log? _log;
    private readonly List<Atlas> _atlases = new();
    private Atlas? _last;
    private long _uses;

    private FontFace(string? path, Log? log, Font first, int size)
    {
        _path = path;
        _log = log;
        source = path ?? "raylib default";
        _atlases.Add(_last = Measure(first, size));
    }

    public string source { get; }

    /// <summary>The atlas size that text of <paramref name="px"/> pixels is drawn from.</summary>
    public static int AtlasSize(float px)
    {
        var r = (int)MathF.Round(px);
        if (r <= ExactUpTo) return Math.Max(6, r);
        return Math.Min(LargestAtlas, (r + LargeStep - 1) / LargeStep * LargeStep);
    }

    /// <summary>The font to draw <paramref name="px"/>-pixel text with, rasterised at that size where it can be.</summary>
    public Font FontFor(float px) => AtlasFor(px).font;

    /// <summary>Horizontal advance of a codepoint at a pixel size, as raylib's drawing moves the pen.</summary>
    public float Advance(int codepoint, float size)
    {
        var a = AtlasFor(size);
        return a.Advance(codepoint) * size / a.font.BaseSize;
    }

    public float Measure(ReadOnlySpan<int> codepoints, float size)
    {
        var a = AtlasFor(size);
        var w = 0f;
        foreach (var cp in codepoints) w += a.Advance(cp);
        return w * size / a.font.BaseSize;
    }

    private Atlas AtlasFor(float px)
    {
        _uses++;
        if (_path is null) { _last!.lastUse = _uses; return _last; }
        var want = AtlasSize(px);
        if (_last is { } l && l.size == want) { l.lastUse = _uses; return l; }
        foreach (var a in _atlases)
            if (a.size == want) { a.lastUse = _uses; return _last = a; }

        var font = Load(_path, want);
        if (!IsFontValid(font))
        {
            // The file loaded before; keep drawing from the nearest size there is rather than nothing.
            _log?.Warning($"The font {_path} could not be rasterised at {want} px; scaling another size.");
            return _last ?? _atlases[0];
        }
        if (_atlases.Count >= KeptAtlases)
        {
            var oldest = _atlases[0];
            foreach (var a in _atlases) if (a.lastUse < oldest.lastUse) oldest = a;
            _atlases.Remove(oldest);
            UnloadFont(oldest.font);
            _log?.Debug($"Font atlas {oldest.size} px of {source} let go for {want} px.");
        }
        var made = Measure(font, want);
        made.lastUse = _uses;
        _atlases.Add(made);
        return _last = made;
    }

    private static Atlas Measure(Font font, int size)
    {
        var atlas = new Atlas { font = font, size = size };
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value is >= 0 and < 256) atlas.advance[g.Value] = adv;
            else atlas.wide[g.Value] = adv;
            if (g.Value == '?') atlas.fallback = adv;
        }
        return atlas;
    }

    private static Font Load(string path, int size)
    {
        var font = LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (IsFontValid(font)) SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var codepoints = new int[224 + ExtraCodepoints.Length];
        for (var i = 0; i < 224; i++) codepoints[i] = 32 + i;
        ExtraCodepoints.CopyTo(codepoints, 224);
        return codepoints;
    }

    /// <summary>The system's sans face (bold or regular), or null when there is none.</summary>
    public static FontFace? LoadSystem(bool bold, Log log)
    {
        var path = FontLocator.Find(bold, log);
        if (path is null)
        {
            log.Warning($"No system font for sans{(bold ? " bold" : "")}.");
            return null;
        }
        const int firstSize = 24;
        var font = Load(path, firstSize);
        if (!IsFontValid(font))
        {
            log.Warning($"The font {path} could not be loaded.");
            return null;
        }
        return new FontFace(path, log, font, firstSize);
    }

    public static FontFace Default()
    {
        var font = GetFontDefault();
        return new FontFace(null, null, font, font.BaseSize);
    }

    public void Dispose()
    {
        if (_path is null) return;
        foreach (var a in _atlases) UnloadFont(a.font);
        _atlases.Clear();
    }
}
