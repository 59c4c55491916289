using System.Globalization;
using Trenchfire.Engine;

namespace Trenchfire.Desktop.Ui;

/// <summary>The sizes of the game's own faces that the last start's first screen drew, kept in the cache folder: the
/// next start rasterises them on worker threads while its window shows the splash, as the runtime's start-up profile
/// compiles ahead what the last start compiled.</summary>
internal static class FontSizesSeen
{
    public const string FileName = "ui-font-sizes";
    /// <summary>More lines than a screen draws sizes are not this game's file.</summary>
    private const int MostSizes = 2 * FontFace.KeptAtlases;

    /// <summary>The sizes recorded in <paramref name="cacheDir"/>, "bold 28" or "regular 16" a line; none when there
    /// is no cache folder, no file, or a line that is not one of those.</summary>
    public static IReadOnlyList<(bool bold, int size)> Read(string? cacheDir)
    {
        if (cacheDir is null) return [];
        string[] lines;
        try { lines = File.ReadAllLines(Path.Combine(cacheDir, FileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
        var sizes = new List<(bool, int)>();
        foreach (var line in lines)
        {
            var parts = line.Split(' ');
            if (parts.Length != 2 || parts[0] is not ("bold" or "regular")
                || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var size)
                || size != FontFace.AtlasSize(size) || sizes.Count >= MostSizes)
                return [];
            sizes.Add((parts[0] == "bold", size));
        }
        return sizes;
    }

    /// <summary>Keeps <paramref name="sizes"/> for the next start, unless they are what it found.</summary>
    public static void Write(string? cacheDir, IReadOnlyList<(bool bold, int size)> sizes, IReadOnlyList<(bool bold, int size)> found, Log log)
    {
        if (cacheDir is null || sizes.SequenceEqual(found)) return;
        var text = string.Concat(sizes.Select(s => string.Create(CultureInfo.InvariantCulture, $"{(s.bold ? "bold" : "regular")} {s.size}\n")));
        try { AtomicFile.WriteAllText(Path.Combine(cacheDir, FileName), text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start's speed depends on it.
            log.Debug($"The font sizes for the next start were not kept: {e.Message}");
        }
    }
}
