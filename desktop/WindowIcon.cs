using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop;

/// <summary>The game's icon on its window, from the PNG shipped beside it (the same one the menu entry shows).</summary>
internal static class WindowIcon
{
    public const string FileName = "trenchfire.png";

    public static void Apply(Log log)
    {
        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            log.Debug($"No window icon at {path}.");
            return;
        }
        var image = LoadImage(path);
        if (image.Width == 0) { log.Warning($"The window icon {path} could not be read."); return; }
        SetWindowIcon(image);
        UnloadImage(image);
    }
}
