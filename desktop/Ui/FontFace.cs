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

    private FontFace(string? path, Log? log, UiAtlas? ui)
    {
        _path = path;
        _log = log;
        _ui = ui;
        Source = path ?? "raylib default";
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

        var raster = FontRasters.Take(_path, want) ?? FontRasters.MakeNow(_path, want, Codepoints);
        if (Adopt(raster) is not { } made)
        {
            // The file loaded before; keep drawing from the nearest size there is rather than nothing.
            _log?.Warning($"The font {_path} could not be rasterised at {want} px; scaling another size.");
            return _last ?? _atlases[0];
        }
        return _last = made;
    }

    private Atlas Keep(Atlas made)
    {
        if (_atlases.Count >= KeptAtlases)
        {
            var oldest = _atlases[0];
            foreach (var a in _atlases) if (a.LastUse < oldest.LastUse) oldest = a;
            _atlases.Remove(oldest);
            Unload(oldest);
            _log?.Debug($"Font atlas {oldest.Size} px of {Source} let go for {made.Size} px.");
        }
        made.LastUse = ++_uses;
        _atlases.Add(made);
        return made;
    }

    private bool Has(int size)
    {
        foreach (var a in _atlases) if (a.Size == size) return true;
        return false;
    }

    /// <summary>Makes every size in <paramref name="wanted"/> that its face has not made yet, the rasterising side by
    /// side on worker threads and the uploads on this one, so that a screen's first frame finds all its sizes ready.</summary>
    // PERF: the main menu's first frame made some 17 sizes one after another, about 50 ms.
    public static void Prepare(IEnumerable<(FontFace face, float px)> wanted)
    {
        var jobs = new List<(FontFace face, int size)>();
        foreach (var (face, px) in wanted)
        {
            var size = AtlasSize(px);
            if (face._path is not null && !face.Has(size) && !jobs.Contains((face, size)) && jobs.Count < KeptAtlases) jobs.Add((face, size));
        }
        foreach (var (face, size) in jobs) FontRasters.Start(face._path!, size, Codepoints);
        foreach (var (face, size) in jobs)
            if (FontRasters.Take(face._path!, size) is { } raster && face.Adopt(raster) is null)
                face._log?.Warning($"The font {face._path} could not be rasterised at {size} px; scaling another size.");
    }

    /// <summary>Starts rasterising the size a face is first loaded at, so that loading it later is an upload.</summary>
    public static void StartFirstSize(string path) => FontRasters.Start(path, FirstSize, Codepoints);

    /// <summary>Starts rasterising a size of the face at <paramref name="path"/> that text will likely ask for.</summary>
    public static void StartSize(string path, int size) => FontRasters.Start(path, AtlasSize(size), Codepoints);

    /// <summary>The sizes this face holds now, in the order it made them.</summary>
    public IEnumerable<int> Sizes => _path is null ? [] : _atlases.Select(a => a.Size);

    /// <summary>Frees the sizes started ahead that no face took.</summary>
    public static void ForgetStarted() => FontRasters.Forget(Codepoints.Length);

    /// <summary>A raster made into one of this face's sizes: its glyphs into the shared atlas where they belong there,
    /// else into a texture of their own; null (and the raster freed) when it holds no font.</summary>
    private Atlas? Adopt(FontRaster r)
    {
        if (!r.Valid)
        {
            r.Free(Codepoints.Length);
            return null;
        }
        var font = new Font { BaseSize = r.Size, GlyphCount = Codepoints.Length, GlyphPadding = FontRasters.GlyphPadding, Glyphs = r.Glyphs, Recs = r.Recs };
        var made = Measure(font, r.Size);
        // A small size goes straight into the shared atlas: no texture of its own to make.
        if (!ShareFrom(made, r.Picture))
        {
            made.Font.Texture = LoadTextureFromImage(r.Picture);
            SetTextureFilter(made.Font.Texture, TextureFilter.Bilinear);
        }
        UnloadImage(r.Picture);
        return Keep(made);
    }

    /// <summary>Puts the glyphs of <paramref name="grayAlpha"/> (a font atlas's picture) into the shared UI atlas;
    /// false when this size is not drawn from it or it has no room.</summary>
    private bool ShareFrom(Atlas a, Image grayAlpha)
    {
        if (_ui is not { Valid: true } || _path is null || a.Size > SharedUpTo || grayAlpha.Format != PixelFormat.UncompressedGrayAlpha) return false;
        // PERF: white glyphs differ only in their alpha; kept as RGBA they were a quarter of a MB to 1 MB a size.
        var coverage = new byte[grayAlpha.Width * grayAlpha.Height];
        var pixels = (byte*)grayAlpha.Data;
        for (var i = 0; i < coverage.Length; i++) coverage[i] = pixels[2 * i + 1];
        (a.SharedWidth, a.SharedHeight) = (grayAlpha.Width, grayAlpha.Height);
        if (!Place(a, coverage)) return false;
        a.Font.Texture = _ui.Texture;
        a.Shared = coverage;
        a.InShared = true;
        return true;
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
        var path = BundledPath(bold);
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

    /// <summary>The size a face is loaded at, before any text asks for its own.</summary>
    private const int FirstSize = 24;

    /// <summary>The path of the game's own face, bold or regular.</summary>
    public static string BundledPath(bool bold) => Path.Combine(BundledFolder, bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");

    private static FontFace? LoadFile(string path, Log log, UiAtlas? ui)
    {
        var face = new FontFace(path, log, ui);
        var raster = FontRasters.Take(path, FirstSize) ?? FontRasters.MakeNow(path, FirstSize, Codepoints);
        if (face.Adopt(raster) is not { } first)
        {
            log.Warning($"The font {path} could not be loaded.");
            return null;
        }
        face._last = first;
        return face;
    }

    public static FontFace Default()
    {
        var font = GetFontDefault();
        var face = new FontFace(null, null, null);
        face._atlases.Add(face._last = Measure(font, font.BaseSize));
        return face;
    }

    public void Dispose()
    {
        if (_path is null) return;
        foreach (var a in _atlases) Unload(a);
        _atlases.Clear();
    }
}
