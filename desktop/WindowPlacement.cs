using System.Globalization;
using System.Numerics;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop;

/// <summary>The window's size, place and full-screen state as the player left them, kept in the stored settings and
/// put back at the next start. The command line's --windowed and --fullscreen always win over what was kept.</summary>
internal readonly record struct WindowPlacement(int Width, int Height, int X, int Y, bool HasPosition, bool Fullscreen)
{
    private const string SavedKey = "windowSaved", WidthKey = "windowWidth", HeightKey = "windowHeight",
        XKey = "windowX", YKey = "windowY", FullKey = "windowFullscreen";

    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;

    /// <summary>The placement to open with: the command line's where it says something, else the last one kept.</summary>
    public static WindowPlacement Choose(StoredSettings settings, LaunchOptions o, Log log)
    {
        var fallback = new WindowPlacement(o.WindowWidth ?? 1280, o.WindowHeight ?? 720, 0, 0, false, o.Fullscreen);
        // A run that says how the window should be, or a scripted one, leaves the player's placement alone.
        if (o.WindowWidth is not null || o.Fullscreen || Scripted(o) || settings.GetInt(SavedKey) != 1) return fallback;
        var kept = new WindowPlacement(settings.GetInt(WidthKey), settings.GetInt(HeightKey), settings.GetInt(XKey), settings.GetInt(YKey), true, settings.GetInt(FullKey) == 1);
        if (kept.Width is < MinWidth or > MaxSide || kept.Height is < MinHeight or > MaxSide)
        {
            log.Warning($"The kept window size {kept.Width}x{kept.Height} is not usable; opening at {fallback.Width}x{fallback.Height}.");
            return fallback;
        }
        log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Window as last closed: {kept.Width}x{kept.Height} at {kept.X},{kept.Y}{(kept.Fullscreen ? ", full screen" : "")}."));
        return kept;
    }

    public static bool Scripted(LaunchOptions o) => o.Screenshot is not null || o.Frames is not null;

    /// <summary>Moves the open window to the kept place, if it still lies on a monitor.</summary>
    public void Apply()
    {
        if (!HasPosition) return;
        var monitor = GetCurrentMonitor();
        var origin = GetMonitorPosition(monitor);
        var (mw, mh) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        // A monitor unplugged since: keep at least a corner of the title bar where the pointer can reach it.
        if (mw > 0 && mh > 0 && (X > origin.X + mw - 64 || Y > origin.Y + mh - 32 || X + Width < origin.X + 64 || Y < origin.Y)) return;
        SetWindowPosition(X, Y);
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
        settings.SetInt(WidthKey, width);
        settings.SetInt(HeightKey, height);
        // Full screen covers the monitor from its corner; the windowed place is the one the window had before.
        if (!fullscreen)
        {
            settings.SetInt(XKey, (int)pos.X);
            settings.SetInt(YKey, (int)pos.Y);
        }
        settings.SetInt(FullKey, fullscreen ? 1 : 0);
        settings.SetInt(SavedKey, 1);
    }
}
