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
    private readonly string? _cacheDir;
    private IReadOnlyList<(bool bold, int size)> _sizesFound = [];
    private bool _menuFirst;
    private readonly RaylibAudio _audio;
    private readonly StoredSettings _settings;
    private readonly AppServices _app;
    private readonly Log _log;
    private int _appliedFps = int.MinValue;
    private int _appliedVsync = -1;
    private int _windowedWidth, _windowedHeight;
    private volatile bool _stopRequested;

    /// <param name="cacheDir">The cache folder, where one start leaves what makes the next one quicker; null when
    /// there is none.</param>
    public GameWindow(LaunchOptions options, string dataDir, string? cacheDir, RaylibAudio audio, StoredSettings settings, AppServices app, Log log)
    {
        _options = options;
        _dataDir = dataDir;
        _cacheDir = cacheDir;
        _audio = audio;
        _settings = settings;
        _app = app;
        _log = log;
    }

    /// <summary>Opens the window, loads the scene and runs until the player quits; returns the exit status.
    /// <paramref name="shown"/> runs once the first frame is shown, never when the window fails to open: a start that
    /// never ran leaves the last game's log alone. The world is made after it. <paramref name="beforeScene"/>, when given, runs once the window
    /// and its drawing are ready and before the scene loads (the scenes set up from content read meanwhile); a status
    /// other than 0 closes the window with it.</summary>
    public int Run(int sceneIndex, Lazy<World> world, Action shown, Func<int>? beforeScene = null)
    {
        var placement = WindowPlacement.Choose(_settings, _options, _log);
        _windowedWidth = placement.Width;
        _windowedHeight = placement.Height;
        var flags = ConfigFlags.ResizableWindow | WindowQuality.Restore(_app, _settings, _log);
        if (_app.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        RaylibLog.Route(_log, _options.Verbose);
        InitWindow(_windowedWidth, _windowedHeight, "Trenchfire");
        if (!IsWindowReady())
        {
            _log.Error("The window could not be opened.");
            return 1;
        }
        placement.Apply();
        var icon = WindowIcon.Apply(_log);
        (_windowedWidth, _windowedHeight) = placement.HasPosition
            ? WindowFit.CutToScreen(_windowedWidth, _windowedHeight, _log)
            : WindowFit.Apply(_windowedWidth, _windowedHeight, _log);
        Splash.Show(icon);
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame shown {FrameStatistics.SinceStart():0} ms after start."));
        // The faces' first size, and the sizes the last start's first screen drew, are rasterised while the world
        // and the scene are made: after the splash, whose frame the thread pool's start would only slow.
        if (!_options.SystemFont)
        {
            FontFace.StartFirstSize(FontFace.BundledPath(false));
            FontFace.StartFirstSize(FontFace.BundledPath(true));
            _sizesFound = FontSizesSeen.Read(_cacheDir);
            foreach (var (bold, size) in _sizesFound) FontFace.StartSize(FontFace.BundledPath(bold), size);
        }
        shown();
        try
        {
            return Loop(sceneIndex, placement.Fullscreen, world.Value, beforeScene);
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
        // A terminal's Ctrl+C, a closed terminal's HUP or a session's TERM closes the game as its close button would,
        // window placement and log and all.
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, StopSignal);
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, StopSignal);
        using var onHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, StopSignal);
        SetWindowMinSize(320, 180);
        if (fullscreen) ToggleFullScreen();
        _audio.OpenMeanwhile();

        var input = new InputFeed(_log, _options.PadState);
        using var text = new TextPainter(_log, _options.SystemFont);
        using var scene = new SceneDrawer(world, _log, keepStillPicture: !_options.RedrawScenery);
        var overlay = new WorldOverlay(text);
        using var ui = new UiDrawer(text, _log);
        var dump = _options.UiDump is { } dumpPath ? new UiDumpWriter(dumpPath, world, _log) : null;

        if (beforeScene?.Invoke() is { } status and not 0) return status;
        // The scene's sources start playing as it loads.
        _audio.WaitUntilOpen();
        if (!LoadScene(world, input, sceneIndex)) return 1;
        _menuFirst = sceneIndex == 0;
        return RunFrames(world, input, new Painters(text, scene, overlay, ui), dump);
    }

    /// <summary>What draws a frame: the scene, the texts and bars over it, and the UI.</summary>
    private readonly record struct Painters(TextPainter Text, SceneDrawer Scene, WorldOverlay Overlay, UiDrawer Ui);

    /// <summary>False when the stress units asked for cannot be placed in the scene.</summary>
    private bool LoadScene(World world, InputFeed input, int sceneIndex)
    {
        input.Feed(world.Input);
        world.Scenes.LoadSceneNow(sceneIndex);
        _log.Info($"Scene {sceneIndex} '{world.Scenes.Name}' loaded.");
        if (_options.Overview) StressUnits.Overview(world);
        if (_options.Stress > 0) StressBox.Spawn(world, _options.Stress);
        return _options.StressUnits <= 0 || StressUnits.Spawn(world, _options.StressUnits);
    }

    private int RunFrames(World world, InputFeed input, Painters painters, UiDumpWriter? dump)
    {
        var capture = new ScreenCapture(_dataDir, _options.Screenshot, _log);
        var frameLimit = _options.Frames ?? (_options.Screenshot is not null ? 30 : 0);
        var stats = new FrameStatistics(_log, painters.Scene, stressed: _options.Stress > 0 || _options.StressUnits > 0);
        var exitCode = 0;
        while (!WindowShouldClose() && !world.App.QuitRequested && !_stopRequested)
        {
            ApplyPacing();
            var wantShot = Poll(world, input);
            stats.TickStarts();
            Tick(world, stats.Frames == 0);
            // Once the scene has started, as it will be drawn: its first frame then draws whole, with every size.
            if (stats.Frames == 0) painters.Ui.Prepare(world);
            stats.DrawStarts();
            Draw(world, painters);
            stats.PresentStarts();
            var last = frameLimit > 0 && stats.Frames >= frameLimit;
            if (!Present(world, capture, stats, wantShot, last)) exitCode = 1;
            if (stats.Frames == 1) LetStartUpGo(painters.Text);
            painters.Text.EndFrame();
            dump?.Update(stats.Seconds);
            stats.FrameEnds(world);
            if (last) break;
        }
        stats.Close();
        return exitCode;
    }

    /// <summary>Once the first frame is shown, gives back what start-up alone needed.</summary>
    private void LetStartUpGo(TextPainter text)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // A player's start opens on the menu; a scene named on the command line leaves the note as it was.
        if (_menuFirst) FontSizesSeen.Write(_cacheDir, text.SizesMade(), _sizesFound, _log);
        // Sizes the last start drew that this one's first screen did not.
        FontFace.ForgetStarted();
        // PERF: a silent game needs only the sounds' lengths; their samples are some 29 MB.
        if (_audio.Silent) Looks.SoundBank.ReleaseSamples();
        // Large arrays are freed only by a full collection, which a game that allocates next to nothing a frame may
        // not run for minutes; the content's reading leaves its garbage too.
        // Aggressive: compacted, and what the heap no longer needs handed back to the system.
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _log.Debug(string.Create(CultureInfo.InvariantCulture, $"Start-up's memory let go in {clock.Elapsed.TotalMilliseconds:0.0} ms; {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:0.0} MB managed."));
    }

    /// <summary>Reads the devices into the world's input; true when F12 asks for a screenshot.</summary>
    private bool Poll(World world, InputFeed input)
    {
        input.Poll();
        // A key being bound is the player's answer, not a command.
        var heard = !world.Input.Capturing;
        if (heard && input.WasPressed(world.Input.Bindings, GameAction.FullScreen)) ToggleFullScreen();
        var wantShot = heard && input.WasPressed(world.Input.Bindings, GameAction.Screenshot);
        input.Feed(world.Input);
        return wantShot;
    }

    private void Tick(World world, bool first)
    {
        // The scene's first frame shows its first tick: the time since the splash was the loading's, which the world
        // would otherwise catch up on (up to ten ticks in that frame), and a picture's shorter first frame would run
        // none, showing the scene before any of its parts had started. A picture taken from the command line shows
        // the same moment of the game however fast this machine draws it: a frame is a sixtieth of a second.
        world.Tick(first ? world.Time.FixedDeltaTime : _options.Screenshot is not null ? 1f / 60 : GetFrameTime());
        _audio.Update();
    }

    private static void Draw(World world, Painters painters)
    {
        var width = GetRenderWidth();
        var height = GetRenderHeight();
        DrawCounters.Reset();
        BeginDrawing();
        ClearBackground(new Raylib_cs.Color(20, 24, 20, 255));
        painters.Scene.Draw(width, height);
        // The scene is most of a frame's filling; software GL fills it while the HUD is drawn.
        GlFlush.Now();
        painters.Overlay.Draw(world, painters.Scene, width, height);
        painters.Ui.Draw(world);
    }

    /// <summary>Shows the frame, saved first where asked; false when the command line's picture could not be saved.</summary>
    private static bool Present(World world, ScreenCapture capture, FrameStatistics stats, bool wantShot, bool last)
    {
        var saved = capture.SaveBeforePresent(wantShot, last);
        EndDrawing();
        stats.Shown(world);
        if (wantShot) capture.RemoveRaylibScreenshots();
        stats.PresentEnds();
        return saved;
    }

    private void StopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _stopRequested = true;
    }

    /// <summary>Follows the game's frame-rate target and vertical sync whenever they change.</summary>
    private void ApplyPacing()
    {
        var fps = _options.Stress > 0 || _options.StressUnits > 0 ? 0 : Math.Max(0, _app.TargetFrameRate);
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
}
