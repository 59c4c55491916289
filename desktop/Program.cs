using System.Reflection;
using System.Runtime;
using Trenchfire.Content;
using Trenchfire.Desktop.Audio;
using Trenchfire.Engine;
using Trenchfire.Scenes;

namespace Trenchfire.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error, CommandLine.RawArguments(args));
        if (options is null) return UsageError(error!);
        if (options.Help || options.Version) return Answer(options);
        if (!CommandLine.CheckPaths(options, out error)) return UsageError(error!);
        var folders = GameFolders.Choose(options.DataDir);
        var dataDir = folders.Data;
        if (EnterDataFolder(options, dataDir) is { } problem) return UsageError(problem);
        if (folders.PrepareConfigAndCache() is { } configProblem) return UsageError(configProblem);
        var (settingsFile, moves) = folders.MoveOldFiles();
        var early = StartBeforeTheLog(options, folders, settingsFile);

        var log = new Log();
        // The file opens once the game runs (its window open, or its data found broken): a mistyped run, or one with
        // no window, must not push the last game's log aside.
        using var fileLog = new FileLog(log, dataDir, new StandardError(), options.Verbose);
        log.Info(folders.OneFolder ? $"Trenchfire {Version}; data folder {dataDir}"
            : $"Trenchfire {Version}; data folder {dataDir}, settings in {folders.Config}, cache in {folders.Cache}");
        foreach (var (level, line) in moves)
            if (level == LogLevel.Warning) log.Warning(line); else log.Info(line);
        try
        {
            var start = new Start(options, dataDir, early, log, fileLog);
            return early.Loading is null ? start.RunWithContentFirst() : start.RunWithContentMeanwhile(early.Loading);
        }
        catch (Exception e)
        {
            fileLog.Open();
            log.Error($"Fatal: {e}");
            return 1;
        }
    }

    /// <summary>--help or --version: printed, and nothing else done.</summary>
    private static int Answer(LaunchOptions options)
    {
        Console.Out.WriteLine(options.Help ? CommandLine.Help(DataFolder.Resolve(options.DataDir)) : $"Trenchfire {Version}");
        return 0;
    }

    /// <summary>Makes the data folder ready and works inside it; what is wrong with it, if it cannot be used.</summary>
    private static string? EnterDataFolder(LaunchOptions options, string dataDir)
    {
        var dataProblem = DataFolder.Prepare(dataDir);
        if (dataProblem is not null) return DataFolder.SourceOf(options.DataDir) is { } source ? $"{source}: {dataProblem}" : dataProblem;
        // Raylib writes its own F12 capture into the working folder; keep it inside the data folder. One that cannot be
        // entered leaves that copy where the game was started; the game's own picture and files report their trouble.
        try { Environment.CurrentDirectory = dataDir; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>What a start has under way before the log exists. <see cref="Loading"/> is the content being read on a
    /// plain start; null when the content is read and the command line checked against it before any window.</summary>
    private sealed record EarlyStart(bool HasDisplay, string ContentPath, Task<(GameContent?, IReadOnlyList<string>?)>? Loading,
        string SettingsFile, FileRead SettingsRead, string? CacheDir);

    private static EarlyStart StartBeforeTheLog(LaunchOptions options, GameFolders folders, string settingsFile)
    {
        // PERF: the runtime keeps a list of what start-up compiles in the cache folder and compiles it on other cores
        // the next time: the main menu came at about 400 ms instead of 530 on a start after the first.
        var cache = Directory.Exists(folders.Cache) ? folders.Cache : null;
        if (cache is not null)
        {
            ProfileOptimization.SetProfileRoot(folders.Cache);
            ProfileOptimization.StartProfile(GameFolders.ProfileName);
        }
        Looks.SoundBank.Prepare();
        var hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        var contentPath = options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
        // PERF: a plain start reads the content while the window opens and its drawing is made ready: the first
        // frame came at about 580 ms instead of 940. A scene named on the command line is checked against the content
        // first, so a mistyped one never opens a window; broken data found on a plain start is reported, with
        // the same message and status, once the window has opened.
        var plain = options.Scene is null && options.Replay is null && hasDisplay;
        var loading = plain ? Task.Factory.StartNew(() => LoadContent(contentPath), TaskCreationOptions.LongRunning) : null;
        var settingsRead = StoredSettings.Read(settingsFile);
        // The log stamps the lines it holds until its file opens, and the clock's first reading is such a call too.
        _ = DateTime.UtcNow;
        // PERF: the window's libraries load on their own thread from here. While one loads, this thread's first call
        // into any native library (a file's, a thread's) waits for it, so those calls come before and what follows
        // up to the window makes none: the first frame came about 25 ms sooner.
        if (hasDisplay) GraphicsLibraries.Preload();
        return new EarlyStart(hasDisplay, contentPath, loading, settingsFile, settingsRead, cache);
    }

    /// <summary>The start once the log exists: the services, then the content and the window in one of two orders.</summary>
    private sealed class Start
    {
        private readonly LaunchOptions _options;
        private readonly string _dataDir;
        private readonly EarlyStart _early;
        private readonly Log _log;
        private readonly FileLog _fileLog;
        private readonly AppServices _app;
        private readonly RaylibAudio _audio;
        private readonly StoredSettings _settings;
        private readonly Lazy<World> _world;

        public Start(LaunchOptions options, string dataDir, EarlyStart early, Log log, FileLog fileLog)
        {
            (_options, _dataDir, _early, _log, _fileLog) = (options, dataDir, early, log, fileLog);
            _app = new AppServices(dataDir, log);
            _audio = new RaylibAudio(log);
            _settings = new StoredSettings(early.SettingsFile, early.SettingsRead, log, Progress.SettingKeys.Rules);
            // PERF: the world is made once the window shows its first frame, which needs only the settings and the
            // services; with the input map, the console's writer and the locale data left out of the way too, the
            // set-up before the window took about 30 ms less.
            _world = new Lazy<World>(() => new World(new WorldOptions { Seed = options.Seed ?? 1, Log = log, Settings = _settings, App = _app, Audio = _audio }));
        }

        /// <summary>A scene or replay named on the command line, or no display: the content is read and the choice
        /// checked before a window opens.</summary>
        public int RunWithContentFirst()
        {
            var (content, faults) = LoadContent(_early.ContentPath);
            if (content is null) return ContentFaults(_log, _fileLog, _early.ContentPath, faults!);
            GameScenes.Setup(_world.Value, content);
            string? error;
            var sceneIndex = _options.Replay is { } replayFile
                ? OpenReplay(_world.Value, content, replayFile, out error)
                : ResolveScene(_world.Value, _options.Scene, out error);
            if (sceneIndex < 0) return UsageError(error!);
            GameScenes.PrepareDirectStart(sceneIndex);
            // A run that never opens a window leaves the log file shut: the line reaches stderr.
            if (!_early.HasDisplay)
            {
                _log.Error("No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run inside a desktop session, or under xvfb-run on a machine without one.");
                return 1;
            }
            return NewWindow().Run(sceneIndex, _world, _fileLog.Open);
        }

        /// <summary>A plain start: the window opens while the content is read, and the menu is set up from it.</summary>
        public int RunWithContentMeanwhile(Task<(GameContent?, IReadOnlyList<string>?)> loading)
        {
            var window = NewWindow();
            // Nothing on this command line is left to check: the log opens once the window has shown its first frame,
            // or failed to, and holds whatever was said before.
            return window.Run(0, _world, _fileLog.Open, () =>
            {
                var (content, faults) = loading.GetAwaiter().GetResult();
                if (content is null) return ContentFaults(_log, _fileLog, _early.ContentPath, faults!);
                GameScenes.Setup(_world.Value, content);
                GameScenes.PrepareDirectStart(0);
                return 0;
            });
        }

        private GameWindow NewWindow() => new(_options, _dataDir, _early.CacheDir, _audio, _settings, _app, _log);
    }

    /// <summary>The designer data, or the faults that keep it from loading.</summary>
    private static (GameContent? content, IReadOnlyList<string>? faults) LoadContent(string path)
    {
        try { return (GameContent.Load(path), null); }
        catch (ContentException e) { return (null, e.Errors); }
    }

    /// <summary>Designer data that does not load is a fault of the data, not a crash: says where each fault is.</summary>
    private static int ContentFaults(Log log, FileLog fileLog, string path, IReadOnlyList<string> faults)
    {
        fileLog.Open();
        log.Error($"The game's data in {path} does not load ({faults.Count} {(faults.Count == 1 ? "fault" : "faults")}):");
        foreach (var line in faults) log.Error("  " + line);
        return 2;
    }

    private static string Version =>
        typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0";

    private static int UsageError(string message)
    {
        Console.Error.WriteLine($"trenchfire: {message}");
        Console.Error.WriteLine();
        Console.Error.WriteLine(CommandLine.Usage);
        return 2;
    }

    /// <summary>Makes the replay in <paramref name="path"/> the next battle's and returns its scene; -1 with a message
    /// when it cannot be played (unreadable, damaged, or recorded with other data).</summary>
    private static int OpenReplay(World world, GameContent content, string path, out string? error)
    {
        error = null;
        try
        {
            var replay = Replays.ReplayFile.Read(path);
            if (Replays.ReplayService.WhyNotPlayable(replay, content.Fingerprint, world.Scenes) is { } why)
            {
                error = $"--replay: {path} cannot be played: {why}";
                return -1;
            }
            world.Game().Replays.Pending = replay;
            return replay.scene;
        }
        catch (Replays.ReplayFileException e)
        {
            error = $"--replay: {path} cannot be played: {e.Message}";
            return -1;
        }
    }

    /// <summary>A build index or a scene name; -1 with a message naming the scenes there are.</summary>
    private static int ResolveScene(World world, string? scene, out string? error)
    {
        error = null;
        var count = world.Scenes.SceneCount;
        if (count == 0) { error = "the game registered no scenes"; return -1; }
        if (scene is null) return 0;
        if (int.TryParse(scene, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var index))
        {
            if (index < count) return index;
        }
        else
        {
            var byName = world.Scenes.IndexOf(scene);
            if (byName >= 0) return byName;
        }
        var names = new List<string>();
        for (var i = 0; i < count; i++) names.Add($"{i} {world.Scenes.NameOf(i)}");
        error = $"no scene '{scene}'; the scenes are: {string.Join(", ", names)}";
        return -1;
    }
}
