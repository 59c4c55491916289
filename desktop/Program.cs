using System.Reflection;
using Trenchfire.Content;
using Trenchfire.Desktop.Audio;
using Trenchfire.Engine;
using Trenchfire.Scenes;

namespace Trenchfire.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null) return UsageError(error!);
        if (options.help)
        {
            Console.Out.WriteLine(CommandLine.Help(DataFolder.Resolve(options.dataDir)));
            return 0;
        }
        if (options.version)
        {
            Console.Out.WriteLine($"Trenchfire {Version}");
            return 0;
        }

        if (!CommandLine.CheckPaths(options, out error)) return UsageError(error!);
        Looks.SoundBank.Prepare();
        var dataDir = DataFolder.Resolve(options.dataDir);
        var dataProblem = DataFolder.Prepare(dataDir);
        if (dataProblem is not null) return UsageError(DataFolder.SourceOf(options.dataDir) is { } source ? $"{source}: {dataProblem}" : dataProblem);

        var log = new Log();
        // The file opens once the command line has proved good: a mistyped run must not push the last game's log aside.
        using var fileLog = new FileLog(log, dataDir, Console.Error, options.verbose);
        log.Info($"Trenchfire {Version}; data folder {dataDir}");
        try
        {
            var app = new AppServices(dataDir, log) { ContentPath = options.contentDir ?? Path.Combine(AppContext.BaseDirectory, "content") };
            GameContent content;
            try { content = GameContent.Load(app.ContentPath); }
            catch (ContentException e)
            {
                fileLog.Open();
                // Designer data that does not load is a fault of the data, not a crash: say where each fault is.
                log.Error($"The game's data in {app.ContentPath} does not load ({e.Errors.Count} {(e.Errors.Count == 1 ? "fault" : "faults")}):");
                foreach (var line in e.Errors) log.Error("  " + line);
                return 2;
            }
            var audio = new RaylibAudio(log);
            var settings = new StoredSettings(Path.Combine(dataDir, "settings.json"), log);
            var world = new World(new WorldOptions { Seed = options.seed ?? 1, Log = log, Settings = settings, App = app, Audio = audio });
            GameScenes.Setup(world, content);

            var sceneIndex = ResolveScene(world, options.scene, out error);
            if (sceneIndex < 0) return UsageError(error!);
            fileLog.Open();
            GameScenes.PrepareDirectStart(sceneIndex);

            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            {
                log.Error("No display: neither DISPLAY nor WAYLAND_DISPLAY is set. Run inside a desktop session, or under xvfb-run on a machine without one.");
                return 1;
            }
            // Raylib writes its own F12 capture into the working folder; keep it inside the data folder.
            Environment.CurrentDirectory = dataDir;
            return new GameWindow(world, options, dataDir, audio).Run(sceneIndex);
        }
        catch (Exception e)
        {
            fileLog.Open();
            log.Error($"Fatal: {e}");
            return 1;
        }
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
