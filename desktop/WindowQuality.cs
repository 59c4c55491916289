using Raylib_cs;
using Trenchfire.Engine;

namespace Trenchfire.Desktop;

/// <summary>Anti-aliasing can only be asked for before the window opens, so the window opens with the quality level
/// the engine had when the game last ran, which it keeps in the stored settings whenever the level changes.</summary>
internal static class WindowQuality
{
    public const string Key = "engine.qualityLevel";

    /// <summary>Restores the last level, keeps later changes, and returns the window flags that level asks for.</summary>
    public static ConfigFlags Restore(AppServices app, StoredSettings settings, Log log)
    {
        if (settings.HasKey(Key)) app.SetQualityLevel(settings.GetInt(Key));
        app.QualityChanged += level => settings.SetInt(Key, level);
        app.WindowMsaa = app.Quality.Msaa;
        log.Info($"Quality level {app.QualityLevel} ({app.Quality.Name}): anti-aliasing {(app.Quality.Msaa ? "on" : "off")}.");
        return app.Quality.Msaa ? ConfigFlags.Msaa4xHint : 0;
    }
}
