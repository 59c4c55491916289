using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop.Ui;

/// <summary>A font size's glyphs rasterised and packed into one picture, in CPU memory: all of a font but its texture,
/// which only the window's thread can make.</summary>
internal readonly unsafe struct FontRaster(int size, GlyphInfo* glyphs, Rectangle* recs, Image picture)
{
    public readonly int Size = size;
    public readonly GlyphInfo* Glyphs = glyphs;
    public readonly Rectangle* Recs = recs;
    /// <summary>White glyphs on a clear ground (gray and alpha), as raylib packs a TTF font's atlas.</summary>
    public readonly Image Picture = picture;

    public bool Valid => Glyphs != null && Recs != null && Picture.Data != null;

    /// <summary>Frees what a raster holds that no font took over.</summary>
    public void Free(int glyphCount)
    {
        if (Glyphs != null) UnloadFontData(Glyphs, glyphCount);
        if (Recs != null) MemFree(Recs);
        UnloadImage(Picture);
    }
}

/// <summary>Rasterises font sizes, on worker threads where it can: raylib's TTF rasteriser and packer touch no GL, so
/// sizes a screen will draw are made side by side while the window's thread does other work.</summary>
internal static unsafe class FontRasters
{
    /// <summary>Raylib's own padding around each glyph of a TTF font's atlas, as <c>LoadFontEx</c> packs it.</summary>
    public const int GlyphPadding = 4;

    private static readonly Dictionary<(string path, int size), Task<FontRaster>> Ahead = new();
    private static readonly Dictionary<string, Lazy<byte[]?>> Files = new();
    private static readonly Lock Gate = new();

    /// <summary>Starts making <paramref name="size"/> of the font at <paramref name="path"/> on a worker, unless it is
    /// under way.</summary>
    public static void Start(string path, int size, int[] codepoints)
    {
        lock (Gate)
        {
            if (Ahead.ContainsKey((path, size))) return;
            var file = FileOf(path);
            Ahead[(path, size)] = Task.Run(() => file.Value is { } bytes ? Make(bytes, size, codepoints) : default);
        }
    }

    /// <summary>The size made ahead, waited for if still under way; null when none was started.</summary>
    public static FontRaster? Take(string path, int size)
    {
        Task<FontRaster>? task;
        lock (Gate)
        {
            if (!Ahead.Remove((path, size), out task)) return null;
        }
        var raster = task.GetAwaiter().GetResult();
        // The files are read for a batch of sizes; a size asked for later reads its file again.
        lock (Gate)
        {
            if (Ahead.Count == 0) Files.Clear();
        }
        return raster;
    }

    /// <summary>Makes the size here and now; an invalid raster when the file cannot be read or is no font.</summary>
    public static FontRaster MakeNow(string path, int size, int[] codepoints)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return default; }
        return Make(bytes, size, codepoints);
    }

    /// <summary>Frees every size made ahead that nobody took, and the files read for them.</summary>
    public static void Forget(int glyphCount)
    {
        List<Task<FontRaster>> left;
        lock (Gate)
        {
            left = [.. Ahead.Values];
            Ahead.Clear();
            Files.Clear();
        }
        foreach (var t in left) t.GetAwaiter().GetResult().Free(glyphCount);
    }

    private static Lazy<byte[]?> FileOf(string path)
    {
        if (!Files.TryGetValue(path, out var file))
        {
            Files[path] = file = new Lazy<byte[]?>(() =>
            {
                try { return File.ReadAllBytes(path); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            });
        }
        return file;
    }

    private static FontRaster Make(byte[] file, int size, int[] codepoints)
    {
        fixed (byte* data = file)
        fixed (int* cps = codepoints)
        {
            var glyphs = LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return default;
            Rectangle* recs = null;
            var picture = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            // PERF: raylib keeps a copy of every glyph's pixels for drawing text into images, which the game never does.
            for (var i = 0; i < codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            return new FontRaster(size, glyphs, recs, picture);
        }
    }
}
