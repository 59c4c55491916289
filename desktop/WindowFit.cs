using static Raylib_cs.Raylib;
using Trenchfire.Engine;

namespace Trenchfire.Desktop;

/// <summary>Keeps a windowed game on its screen: a window asked for larger than the monitor opens smaller, at the
/// same shape, with room left for the desktop's panels and the window's frame; a kept one is cut to the monitor.</summary>
internal static class WindowFit
{
    /// <summary>The share of the monitor a shrunk window takes.</summary>
    public const float Share = 0.9f;

    /// <summary>The size to open <paramref name="width"/>×<paramref name="height"/> at on a screen of the given size.</summary>
    public static (int width, int height) Fit(int width, int height, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || (width <= screenWidth && height <= screenHeight)) return (width, height);
        var k = MathF.Min(screenWidth * Share / width, screenHeight * Share / height);
        return (Math.Max(160, (int)(width * k)), Math.Max(120, (int)(height * k)));
    }

    /// <summary>Shrinks and centres the open window if it is larger than its monitor; returns the size it has.</summary>
    public static (int width, int height) Apply(int width, int height, Log log)
    {
        var monitor = GetCurrentMonitor();
        var (sw, sh) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        var (w, h) = Fit(width, height, sw, sh);
        if ((w, h) == (width, height)) return (w, h);
        log.Info($"A {width}x{height} window does not fit the {sw}x{sh} screen; it opens at {w}x{h}.");
        SetWindowSize(w, h);
        var at = GetMonitorPosition(monitor);
        SetWindowPosition((int)at.X + (sw - w) / 2, (int)at.Y + (sh - h) / 2);
        return (w, h);
    }

    /// <summary>A kept size cut to the screen side by side: a window as wide as a wider screen was fills this one's
    /// width rather than shrinking in both directions.</summary>
    public static (int width, int height) Cut(int width, int height, int screenWidth, int screenHeight) =>
        screenWidth <= 0 || screenHeight <= 0 ? (width, height) : (Math.Min(width, screenWidth), Math.Min(height, screenHeight));

    /// <summary>Cuts the open window to its monitor if it is larger, and moves it wholly onto it; returns its size.</summary>
    public static (int width, int height) CutToScreen(int width, int height, Log log)
    {
        var monitor = GetCurrentMonitor();
        var (sw, sh) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        var (w, h) = Cut(width, height, sw, sh);
        if ((w, h) == (width, height)) return (w, h);
        log.Info($"The kept {width}x{height} window is larger than the {sw}x{sh} screen; it opens at {w}x{h}.");
        SetWindowSize(w, h);
        var at = GetMonitorPosition(monitor);
        var now = GetWindowPosition();
        SetWindowPosition((int)Math.Clamp(now.X, at.X, at.X + sw - w), (int)Math.Clamp(now.Y, at.Y, at.Y + sh - h));
        return (w, h);
    }
}
