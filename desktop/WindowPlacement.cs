using System.Globalization;
using System.Numerics;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop;

/// <summary>The window's size, place and full-screen state as the player left them, kept in the stored settings and
/// put back at the next start. The command line's --windowed and --fullscreen always win over what was kept.</summary>
internal readonly record struct WindowPlacement(int width, int height, int x, int y, bool hasPosition, bool fullscreen)
{
    private const string Saved = "windowSaved", Width = "windowWidth", Height = "windowHeight",
        X = "windowX", Y = "windowY", Full = "windowFullscreen";

    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;

    /// <summary>The placement to open with: the command line's where it says something, else the last one kept.</summary>
    public static WindowPlacement Choose(StoredSettings settings, LaunchOptions o, Log log)
    {
        var fallback = new WindowPlacement(o.windowWidth ?? 1280, o.windowHeight ?? 720, 0, 0, false, o.fullscreen);
        // A run that says how the window should be, or a scripted one, leaves the player's placement alone.
        if (o.windowWidth is not null || o.fullscreen || Scripted(o) || settings.GetInt(Saved) != 1) return fallback;
        var kept = new WindowPlacement(settings.GetInt(Width), settings.GetInt(Height), settings.GetInt(X), settings.GetInt(Y), true, settings.GetInt(Full) == 1);
        if (kept.width is < MinWidth or > MaxSide || kept.height is < MinHeight or > MaxSide)
        {
            log.Warning($"The kept window size {kept.width}x{kept.height} is not usable; opening at {fallback.width}x{fallback.height}.");
            return fallback;
        }
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Window as last closed: {kept.width}x{kept.height} at {kept.x},{kept.y}{(kept.fullscreen ? ", full screen" : "")}."));
        return kept;
    }

    public static bool Scripted(LaunchOptions o) => o.screenshot is not null || o.frames is not null;

    /// <summary>Moves the open window to the kept place, if it still lies on a monitor.</summary>
    public void Apply()
    {
        if (!hasPosition) return;
        var monitor = GetCurrentMonitor();
        var origin = GetMonitorPosition(monitor);
        var (mw, mh) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        // A monitor unplugged since: keep at least a corner of the title bar where the pointer can reach it.
        if (mw > 0 && mh > 0 && (x > origin.X + mw - 64 || y > origin.Y + mh - 32 || x + width < origin.X + 64 || y < origin.Y)) return;
        SetWindowPosition(x, y);
    }

    /// <summary>Keeps the placement the window is closing with; <paramref name="windowedWidth"/> and its height are
    /// the size to come back to from full screen.</summary>
    public static void Keep(StoredSettings settings, LaunchOptions o, bool fullscreen, int windowedWidth, int windowedHeight)
    {
        if (Scripted(o)) return;
        var width = fullscreen ? windowedWidth : GetScreenWidth();
        var height = fullscreen ? windowedHeight : GetScreenHeight();
        if (width < MinWidth || height < MinHeight) return;
        var pos = GetWindowPosition();
        settings.SetInt(Width, width);
        settings.SetInt(Height, height);
        // Full screen covers the monitor from its corner; the windowed place is the one the window had before.
        if (!fullscreen)
        {
            settings.SetInt(X, (int)pos.X);
            settings.SetInt(Y, (int)pos.Y);
        }
        settings.SetInt(Full, fullscreen ? 1 : 0);
        settings.SetInt(Saved, 1);
    }
}
