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
        public Font Font;
        public int Size;
        public long LastUse;
        /// <summary>The glyphs' coverage (one byte a pixel) kept while they live in the shared atlas, to put them back
        /// after it is emptied.</summary>
        public byte[]? Shared;
        public int SharedWidth, SharedHeight;
        public bool InShared;
        public int Generation;
        public Rectangle Region;
        public readonly float[] Advances = new float[256];
        public readonly Dictionary<int, float> Wide = new();
        public float Fallback;

        public float Advance(int cp) =>
            cp is >= 0 and < 256 && Advances[cp] > 0 ? Advances[cp] : Wide.TryGetValue(cp, out var a) ? a : Fallback;
    }

    /// <summary>Sizes up to this many pixels are drawn from the shared UI atlas; they are the HUD's and they are small.</summary>
    public const int SharedUpTo = 32;

    private readonly string? _path;
    private readonly Log? _log;
    private readonly UiAtlas? _ui;
    private readonly List<Atlas> _atlases = new();
    private Atlas? _last;
    private long _uses;

    private FontFace(string? path, Log? log, Font first, int size, UiAtlas? ui)
    {
        _path = path;
        _log = log;
        _ui = ui;
        Source = path ?? "raylib default";
        _atlases.Add(_last = Measure(first, size));
        Share(_last);
    }

    public string Source { get; }

    /// <summary>The atlas size that text of <paramref name="px"/> pixels is drawn from.</summary>
    public static int AtlasSize(float px)
    {
        var r = (int)MathF.Round(px);
        if (r <= ExactUpTo) return Math.Max(6, r);
        return Math.Min(LargestAtlas, (r + LargeStep - 1) / LargeStep * LargeStep);
    }

    /// <summary>The font to draw <paramref name="px"/>-pixel text with, rasterised at that size where it can be.</summary>
    public Font FontFor(float px) => AtlasFor(px).Font;

    /// <summary>Horizontal advance of a codepoint at a pixel size, as raylib's drawing moves the pen.</summary>
    public float Advance(int codepoint, float size)
    {
        var a = AtlasFor(size);
        return a.Advance(codepoint) * size / a.Font.BaseSize;
    }

    public float Measure(ReadOnlySpan<int> codepoints, float size)
    {
        var a = AtlasFor(size);
        var w = 0f;
        foreach (var cp in codepoints) w += a.Advance(cp);
        return w * size / a.Font.BaseSize;
    }

    private Atlas AtlasFor(float px)
    {
        _uses++;
        if (_path is null) { _last!.LastUse = _uses; return _last; }
        var want = AtlasSize(px);
        if (_last is { } l && l.Size == want) { l.LastUse = _uses; return Current(l); }
        foreach (var a in _atlases)
            if (a.Size == want) { a.LastUse = _uses; return _last = Current(a); }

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
            foreach (var a in _atlases) if (a.LastUse < oldest.LastUse) oldest = a;
            _atlases.Remove(oldest);
            Unload(oldest);
            _log?.Debug($"Font atlas {oldest.Size} px of {Source} let go for {want} px.");
        }
        var made = Measure(font, want);
        made.LastUse = _uses;
        Share(made);
        _atlases.Add(made);
        return _last = made;
    }

    /// <summary>Moves a small size's glyphs into the shared UI atlas, keeping their pixels to put back later.</summary>
    private void Share(Atlas a)
    {
        if (_ui is not { Valid: true } || _path is null || a.Size > SharedUpTo) return;
        var image = LoadImageFromTexture(a.Font.Texture);
        if (image.Data == null) return;
        ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        // PERF: white glyphs differ only in their alpha; kept as RGBA they were a quarter of a MB to 1 MB a size.
        var coverage = new byte[image.Width * image.Height];
        var pixels = (byte*)image.Data;
        for (var i = 0; i < coverage.Length; i++) coverage[i] = pixels[2 * i + 1];
        (a.SharedWidth, a.SharedHeight) = (image.Width, image.Height);
        UnloadImage(image);
        if (!Place(a, coverage)) return;
        UnloadTexture(a.Font.Texture);
        a.Font.Texture = _ui.Texture;
        a.Shared = coverage;
        a.InShared = true;
    }

    /// <summary>The coverage as the white RGBA pixels the shared atlas holds.</summary>
    private static Image Expand(byte[] coverage, int width, int height)
    {
        var image = GenImageColor(width, height, new Raylib_cs.Color(255, 255, 255, 0));
        var pixels = (byte*)image.Data;
        for (var i = 0; i < coverage.Length; i++) pixels[4 * i + 3] = coverage[i];
        return image;
    }

    private bool Place(Atlas a, byte[] coverage)
    {
        if (!_ui!.Reserve(a.SharedWidth, a.SharedHeight, out var region)) return false;
        var image = Expand(coverage, a.SharedWidth, a.SharedHeight);
        _ui.Upload(region, (byte*)image.Data);
        UnloadImage(image);
        var dx = region.X - a.Region.X;
        var dy = region.Y - a.Region.Y;
        for (var i = 0; i < a.Font.GlyphCount; i++)
        {
            a.Font.Recs[i].X += dx;
            a.Font.Recs[i].Y += dy;
        }
        a.Region = region;
        a.Generation = _ui.Generation;
        return true;
    }

    /// <summary>The atlas with its glyphs where the font says they are: back into the shared atlas after it was
    /// emptied, or into a texture of their own when it has no room this frame.</summary>
    private Atlas Current(Atlas a)
    {
        if (!a.InShared || a.Generation == _ui!.Generation) return a;
        if (Place(a, a.Shared!)) return a;
        for (var i = 0; i < a.Font.GlyphCount; i++)
        {
            a.Font.Recs[i].X -= a.Region.X;
            a.Font.Recs[i].Y -= a.Region.Y;
        }
        a.Region = default;
        var own = Expand(a.Shared!, a.SharedWidth, a.SharedHeight);
        a.Font.Texture = LoadTextureFromImage(own);
        SetTextureFilter(a.Font.Texture, TextureFilter.Bilinear);
        UnloadImage(own);
        a.Shared = null;
        a.InShared = false;
        return a;
    }

    private static void Unload(Atlas a)
    {
        if (a.InShared)
        {
            // The texture is the shared atlas's, not this font's to free.
            a.Font.Texture = default;
            a.Shared = null;
            a.InShared = false;
        }
        UnloadFont(a.Font);
    }

    private static Atlas Measure(Font font, int size)
    {
        var atlas = new Atlas { Font = font, Size = size };
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            var adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
            if (g.Value is >= 0 and < 256) atlas.Advances[g.Value] = adv;
            else atlas.Wide[g.Value] = adv;
            if (g.Value == '?') atlas.Fallback = adv;
        }
        return atlas;
    }

    private static Font Load(string path, int size)
    {
        var font = LoadFontEx(path, size, Codepoints, Codepoints.Length);
        if (!IsFontValid(font)) return font;
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // PERF: raylib keeps a copy of every glyph's pixels for drawing text into images, which the game never does.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = default;
        }
        return font;
    }

    private static int[] BuildCodepoints()
    {
        var codepoints = new int[224 + ExtraCodepoints.Length];
        for (var i = 0; i < 224; i++) codepoints[i] = 32 + i;
        ExtraCodepoints.CopyTo(codepoints, 224);
        return codepoints;
    }

    /// <summary>The folder of the faces shipped with the game.</summary>
    public static string BundledFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>The game's own sans face (bold or regular), or null when its file is gone or damaged.</summary>
    public static FontFace? LoadBundled(bool bold, Log log, UiAtlas? ui = null)
    {
        var path = Path.Combine(BundledFolder, bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        if (File.Exists(path)) return LoadFile(path, log, ui);
        log.Warning($"The game's font {path} is missing.");
        return null;
    }

    /// <summary>The system's sans face (bold or regular), or null when there is none.</summary>
    public static FontFace? LoadSystem(bool bold, Log log, UiAtlas? ui = null)
    {
        var path = FontLocator.Find(bold, log);
        return path is null ? null : LoadFile(path, log, ui);
    }

    private static FontFace? LoadFile(string path, Log log, UiAtlas? ui)
    {
        const int firstSize = 24;
        var font = Load(path, firstSize);
        if (!IsFontValid(font))
        {
            log.Warning($"The font {path} could not be loaded.");
            return null;
        }
        return new FontFace(path, log, font, firstSize, ui);
    }

    public static FontFace Default()
    {
        var font = GetFontDefault();
        return new FontFace(null, null, font, font.BaseSize, null);
    }

    public void Dispose()
    {
        if (_path is null) return;
        foreach (var a in _atlases) Unload(a);
        _atlases.Clear();
    }
}
