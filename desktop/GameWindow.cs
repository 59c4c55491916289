using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trenchfire.Desktop.Audio;
using Trenchfire.Desktop.Rendering;
using Trenchfire.Desktop.Ui;
using Trenchfire.Engine;
using static Raylib_cs.Raylib;

namespace Trenchfire.Desktop;

/// <summary>The window and its loop: poll input into the engine, tick the world, draw it, repeat.</summary>
internal sealed class GameWindow
{
    private readonly LaunchOptions _options;
    private readonly string _dataDir;
    private readonly RaylibAudio _audio;
    private readonly StoredSettings _settings;
    private readonly AppServices _app;
    private readonly Log _log;
    private int _appliedFps = int.MinValue;
    private int _appliedVsync = -1;
    private int _windowedWidth, _windowedHeight;
    private volatile bool _stopRequested;

    public GameWindow(LaunchOptions options, string dataDir, RaylibAudio audio, StoredSettings settings, AppServices app, Log log)
    {
        _options = options;
        _dataDir = dataDir;
        _audio = audio;
        _settings = settings;
        _app = app;
        _log = log;
    }

    /// <summary>Opens the window, loads the scene and runs until the player quits; returns the exit status.
    /// <paramref name="shown"/> runs once the first frame is shown, or the window has failed to open; the world is made
    /// after it. <paramref name="beforeScene"/>, when given, runs once the window
    /// and its drawing are ready and before the scene loads (the scenes set up from content read meanwhile); a status
    /// other than 0 closes the window with it.</summary>
    public int Run(int sceneIndex, Lazy<World> world, Action shown, Func<int>? beforeScene = null)
    {
        var placement = WindowPlacement.Choose(_settings, _options, _log);
        _windowedWidth = placement.width;
        _windowedHeight = placement.height;
        var flags = ConfigFlags.ResizableWindow | WindowQuality.Restore(_app, _settings, _log);
        if (_app.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        RaylibLog.Route(_log, _options.verbose);
        InitWindow(_windowedWidth, _windowedHeight, "Trenchfire");
        if (!IsWindowReady())
        {
            _log.Error("The window could not be opened.");
            shown();
            return 1;
        }
        placement.Apply();
        var icon = WindowIcon.Apply(_log);
        (_windowedWidth, _windowedHeight) = WindowFit.Apply(_windowedWidth, _windowedHeight, _log);
        Splash.Show(icon);
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame shown {SinceStart():0} ms after start."));
        shown();
        try
        {
            return Loop(sceneIndex, placement.fullscreen, world.Value, beforeScene);
        }
        finally
        {
            WindowPlacement.Keep(_settings, _options, IsWindowState(ConfigFlags.BorderlessWindowMode), _windowedWidth, _windowedHeight);
            _audio.Dispose();
            CloseWindow();
        }
    }

    private int Loop(int sceneIndex, bool fullscreen, World world, Func<int>? beforeScene)
    {
        SetExitKey(KeyboardKey.Null);
        // A terminal's Ctrl+C or a session's TERM closes the game as its close button would, log and all.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopSignal);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopSignal);
        SetWindowMinSize(320, 180);
        if (fullscreen) ToggleFullScreen();
        _audio.Open();

        var input = new InputFeed();
        using var text = new TextPainter(_log);
        using var scene = new SceneDrawer(world, _log);
        var overlay = new WorldOverlay(text);
        using var ui = new UiDrawer(text, _log);
        var dump = _options.uiDump is { } dumpPath ? new UiDumpWriter(dumpPath, world, _log) : null;

        if (beforeScene?.Invoke() is { } status and not 0) return status;

        input.Feed(world.Input);
        world.Scenes.LoadSceneNow(sceneIndex);
        _log.Info($"Scene {sceneIndex} '{world.Scenes.Name}' loaded.");
        if (_options.overview) StressUnits.Overview(world);
        if (_options.stress > 0) StressBox.Spawn(world, _options.stress);
        if (_options.stressUnits > 0 && !StressUnits.Spawn(world, _options.stressUnits)) return 1;
        var stressed = _options.stress > 0 || _options.stressUnits > 0;

        var frameLimit = _options.frames ?? (_options.screenshot is not null ? 30 : 0);
        var frames = 0;
        var clock = Stopwatch.StartNew();
        var reportAt = 1.0;
        var reportFrames = 0;
        long tickTicks = 0, drawTicks = 0, presentTicks = 0;
        var allocatedAt = GC.GetAllocatedBytesForCurrentThread();
        var exitCode = 0;
        while (!WindowShouldClose() && !world.App.QuitRequested && !_stopRequested)
        {
            ApplyPacing();
            input.Poll();
            if (input.WasPressed(KeyboardKey.F11)) ToggleFullScreen();
            var wantShot = input.WasPressed(KeyboardKey.F12);

            input.Feed(world.Input);
            var t0 = Stopwatch.GetTimestamp();
            // A picture taken from the command line shows the same moment of the game however fast this machine
            // draws it: a frame is a sixtieth of a second.
            world.Tick(_options.screenshot is not null ? 1f / 60 : GetFrameTime());
            _audio.Update();
            var t1 = Stopwatch.GetTimestamp();

            var width = GetRenderWidth();
            var height = GetRenderHeight();
            BeginDrawing();
            ClearBackground(new Raylib_cs.Color(20, 24, 20, 255));
            scene.Draw(width, height);
            // The scene is most of a frame's filling; software GL fills it while the HUD is drawn.
            GlFlush.Now();
            overlay.Draw(world, scene, width, height);
            ui.Draw(world);
            var t2 = Stopwatch.GetTimestamp();
            frames++;
            var last = frameLimit > 0 && frames >= frameLimit;
            if (wantShot) SaveScreenshot(NewScreenshotPath(), makeFolder: true);
            // The command line's file goes into a folder that was checked at start; a typo never makes one.
            if (last && _options.screenshot is { } shot && !SaveScreenshot(shot, makeFolder: false)) exitCode = 1;
            EndDrawing();
            if (frames == 1)
                _log.Info(string.Create(CultureInfo.InvariantCulture, $"Scene '{world.Scenes.Name}' first shown {SinceStart():0} ms after start."));
            if (wantShot) RemoveRaylibScreenshots();
            if (stressed)
            {
                tickTicks += t1 - t0;
                drawTicks += t2 - t1;
                presentTicks += Stopwatch.GetTimestamp() - t2;
            }

            text.EndFrame();
            dump?.Update(clock.Elapsed.TotalSeconds);

            reportFrames++;
            if (stressed && clock.Elapsed.TotalSeconds >= reportAt)
            {
                // What a frame allocated on this thread (births of objects included, this line left out), and where it
                // went: the world's tick, handing the draws over, and the driver finishing them. The line's tail from
                // "fps" on is what bench/window-fps.sh reads.
                double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / reportFrames;
                var bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocatedAt) / reportFrames;
                _log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"{world.Objects.Count} objects, {bytesPerFrame} B allocated a frame, {scene.distantCount} models drawn distant; {reportFrames} fps, {scene.instanceCount} instances drawn, tick {Ms(tickTicks):0.0} ms, draw {Ms(drawTicks):0.0} ms, present {Ms(presentTicks):0.0} ms"));
                allocatedAt = GC.GetAllocatedBytesForCurrentThread();
                tickTicks = drawTicks = presentTicks = 0;
                reportFrames = 0;
                reportAt += 1.0;
            }
            if (last) break;
        }
        var seconds = clock.Elapsed.TotalSeconds;
        if (frames > 0) _log.Info(string.Create(CultureInfo.InvariantCulture, $"Closing after {frames} frames in {seconds:0.0} s ({frames / seconds:0} fps)."));
        return exitCode;
    }

    private static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    private void StopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopRequested = true;
    }

    /// <summary>Follows the game's frame-rate target and vertical sync whenever they change.</summary>
    private void ApplyPacing()
    {
        var fps = _options.stress > 0 || _options.stressUnits > 0 ? 0 : Math.Max(0, _app.TargetFrameRate);
        if (fps != _appliedFps)
        {
            SetTargetFPS(fps);
            _appliedFps = fps;
        }
        var vsync = _app.VSyncCount > 0 ? 1 : 0;
        if (vsync != _appliedVsync)
        {
            if (vsync == 1) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVsync = vsync;
        }
    }

    private void ToggleFullScreen()
    {
        if (!IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedWidth = GetScreenWidth();
            _windowedHeight = GetScreenHeight();
            ToggleBorderlessWindowed();
        }
        else
        {
            ToggleBorderlessWindowed();
            SetWindowSize(_windowedWidth, _windowedHeight);
        }
    }

    private string NewScreenshotPath()
    {
        var dir = Path.Combine(_dataDir, "screenshots");
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(dir, $"trenchfire-{stamp}.png");
        for (var i = 2; File.Exists(path); i++) path = Path.Combine(dir, $"trenchfire-{stamp}-{i}.png");
        return path;
    }

    /// <summary>Saves what has been drawn this frame; call before EndDrawing.</summary>
    private bool SaveScreenshot(string path, bool makeFolder)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (makeFolder && dir is not null) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Screenshot folder for {path} could not be made: {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        var ok = ExportImage(image, path);
        UnloadImage(image);
        if (ok) _log.Info($"Screenshot saved to {path}");
        else _log.Error($"Screenshot could not be saved to {path}");
        return ok;
    }

    /// <summary>Raylib saves its own copy on F12 into the working folder (the data folder); ours is enough.</summary>
    private void RemoveRaylibScreenshots()
    {
        try
        {
            if (!string.Equals(Path.GetFullPath(Environment.CurrentDirectory), _dataDir, StringComparison.Ordinal)) return;
            foreach (var f in Directory.EnumerateFiles(_dataDir, "screenshot???.png")) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
