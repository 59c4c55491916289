using Trenchfire.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop;

/// <summary>The game's icon on its window, from the PNG shipped beside it (the same one the menu entry shows).</summary>
internal static class WindowIcon
{
    public const string FileName = "trenchfire.png";

    /// <summary>Sets the icon and returns its picture for the splash, which unloads it; null when there is none.</summary>
    public static Image? Apply(Log log)
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            log.Debug($"No window icon at {path}.");
            return null;
        }
        var image = LoadImage(path);
        if (image.Width == 0) { log.Warning($"The window icon {path} could not be read."); return null; }
        SetWindowIcon(image);
        return image;
    }
}
