using System.Globalization;
using Raylib_cs;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop;

/// <summary>Screenshots: F12's into the data folder's screenshots/, and the command line's picture of the last
/// frame.</summary>
internal sealed class ScreenCapture(string dataDir, string? commandLineShot, Log log)
{
    /// <summary>Saves what this frame has drawn where asked; call before EndDrawing. False when the command line's
    /// picture could not be saved.</summary>
    public bool SaveBeforePresent(bool wantShot, bool last)
    {
        if (wantShot) Save(NewScreenshotPath(), makeFolder: true);
        // The command line's file goes into a folder that was checked at start; a typo never makes one.
        return !(last && commandLineShot is { } shot) || Save(shot, makeFolder: false);
    }

    /// <summary>Raylib saves its own copy on F12 into the working folder (the data folder); ours is enough.</summary>
    public void RemoveRaylibScreenshots()
    {
        try
        {
            if (!string.Equals(Path.GetFullPath(Environment.CurrentDirectory), dataDir, StringComparison.Ordinal)) return;
            foreach (var f in Directory.EnumerateFiles(dataDir, "screenshot???.png")) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private string NewScreenshotPath()
    {
        var dir = Path.Combine(dataDir, "screenshots");
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"trenchfire-{stamp}.png");
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"trenchfire-{stamp}-{i}.png");
        return path;
    }

    private bool Save(string path, bool makeFolder)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (makeFolder && dir is not null) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot folder for {path} could not be made: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var ok = ExportImage(image, path);
        UnloadImage(image);
        if (ok) log.Info($"Screenshot saved to {path}");
        else log.Error($"Screenshot could not be saved to {path}");
        return ok;
    }
}
