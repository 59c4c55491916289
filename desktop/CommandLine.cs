using System.Buffers;
using System.Globalization;
using System.Text;

namespace Trenchfire.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed class LaunchOptions
{
    public string? DataDir;
    public string? ContentDir;
    public string? Scene;
    public string? Replay;
    public int? WindowWidth, WindowHeight;
    public bool Fullscreen;
    public string? Screenshot;
    public int? Frames;
    public string? UiDump;
    public string? PadState;
    public int? Seed;
    public int Stress;
    public int StressUnits;
    public bool Overview;
    public bool Verbose;
    public bool SystemFont;
    public bool RedrawScenery;
    public bool Help;
    public bool Version;
}

/// <summary>Parses the flags; a mistake gives a message meant for the user, never an exception trace.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: Trenchfire [options]

          --data-dir DIR       folder for saves, settings, the log and screenshots
                               (default: $TRENCHFIRE_DATA_DIR, else $XDG_DATA_HOME/trenchfire,
                               else ~/.local/share/trenchfire)
          --scene N|NAME       start in this scene, by build index or name (default 0)
          --replay FILE        play a kept replay (replays/N-last.json, N-best.json in the data folder) and
                               watch it to its end
          --content DIR        read the designer data (units, looks, levels, shop, adverts) from DIR instead of
                               the content folder shipped beside the game
          --windowed WxH       open a window of this size, 160x120 to 16384x16384 (default 1280x720)
          --fullscreen         start full screen
          --screenshot FILE    render some frames, each a sixtieth of a second of the game, save the last
                               one as PNG to FILE (a .png name in a folder that exists) and exit
          --frames N           frames to render before exiting (default 30 with --screenshot)
          --ui-dump FILE       keep FILE up to date with the visible UI widgets as JSON
          --pad-state FILE     read the controllers from FILE, as JSON rewritten whenever they change,
                               instead of from the devices (for tests on machines without one)
          --seed N             seed the game's random numbers (default 1)
          --stress N           add N marching boxes to the scene to measure drawing speed
          --stress-units N     add N real units, half a side, to a battle scene (the sandbox, say)
                               and let them fight, to measure drawing speed; logs fps each second
          --overview           show the whole battlefield from further back, so that all is drawn
          --system-font        draw text in the system's sans face instead of the game's own
          --redraw-scenery     draw the still scenery anew every frame instead of keeping a picture of it
                               (slower; for a graphics driver that shows the kept picture wrong)
          --verbose            echo the whole log to stderr, not only warnings, with debug lines (every shot, say)
          --version            print the version and exit
          --help               print this help and exit

        Keys: F11 toggles full screen, F12 saves a screenshot into the data folder, F1 lists the controls;
        Settings -> Controls changes them.
        The window's size, place and full screen are kept from the last time it closed; --windowed and
        --fullscreen win over them.
        """;

    /// <summary>The usage with where this run's log goes, so a player asked for it can find it.</summary>
    public static string Help(string dataDir) =>
        Usage + $"\nLog: {Path.Combine(dataDir, FileLog.FileName)} (the run before: {FileLog.FileName}.1 beside it)";

    /// <summary>Returns the options, or null with <paramref name="error"/> set. <paramref name="raw"/> holds the
    /// arguments' bytes as the system gave them, where they can be had, to refuse a value that is not UTF-8.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error, IReadOnlyList<byte[]>? raw = null)
    {
        var o = new LaunchOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var (flag, inlineValue) = SplitInlineValue(args[i]);
            if (flag.StartsWith("--", StringComparison.Ordinal) && !seen.Add(flag)) error = $"{flag} is given twice";
            else if (Switches.TryGetValue(flag, out var set))
            {
                set(o);
                error = inlineValue is null ? null : $"{flag} takes no value";
            }
            else if (Valued.TryGetValue(flag, out var read))
            {
                var (at, skip) = inlineValue is null ? (i + 1, 0) : (i, flag.Length + 1);
                var value = inlineValue ?? NextValue(args, ref i);
                error = value is not null && raw is not null && at < raw.Count ? NotText(flag, raw[at].AsSpan(skip)) : null;
                error ??= read(o, value);
            }
            else error = flag.StartsWith('-') ? $"unknown option '{flag}'" : $"unexpected argument '{flag}'";
            if (error is not null) return null;
        }
        error = Conflict(o);
        return error is null ? o : null;
    }

    /// <summary>The arguments' own bytes on Linux, where .NET has already put U+FFFD for any that are not UTF-8;
    /// null where they cannot be read or do not match <paramref name="args"/>.</summary>
    public static IReadOnlyList<byte[]>? RawArguments(string[] args)
    {
        if (!OperatingSystem.IsLinux()) return null;
        byte[] cmdline;
        try { cmdline = File.ReadAllBytes("/proc/self/cmdline"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var all = new List<byte[]>();
        for (var start = 0; start < cmdline.Length;)
        {
            var end = Array.IndexOf(cmdline, (byte)0, start);
            if (end < 0) end = cmdline.Length;
            all.Add(cmdline[start..end]);
            start = end + 1;
        }
        // The program's own arguments come last, after the host's and the program's name.
        if (all.Count < args.Length) return null;
        var ours = all.GetRange(all.Count - args.Length, args.Length);
        for (var i = 0; i < args.Length; i++)
            if (Encoding.UTF8.GetString(ours[i]) != args[i]) return null;
        return ours;
    }

    /// <summary>A value with bytes that are not UTF-8 would name another path once read as text: refused, with those
    /// bytes shown as \xNN.</summary>
    private static string? NotText(string flag, ReadOnlySpan<byte> value)
    {
        var shown = new StringBuilder();
        var bad = false;
        for (var i = 0; i < value.Length;)
        {
            if (Rune.DecodeFromUtf8(value[i..], out var rune, out var used) == OperationStatus.Done)
            {
                shown.Append(rune.ToString());
                i += used;
            }
            else
            {
                shown.Append(CultureInfo.InvariantCulture, $"\\x{value[i]:X2}");
                bad = true;
                i++;
            }
        }
        return bad ? $"{flag}: '{shown}' is not UTF-8 text, so the game would take it for another name; give one in UTF-8" : null;
    }

    /// <summary>"--flag=value" as the flag and its value; anything else as itself with no value.</summary>
    private static (string flag, string? value) SplitInlineValue(string arg)
    {
        var eq = arg.IndexOf('=');
        return arg.StartsWith("--", StringComparison.Ordinal) && eq > 2 ? (arg[..eq], arg[(eq + 1)..]) : (arg, null);
    }

    /// <summary>The next argument as the flag's value, unless it is a flag itself.</summary>
    private static string? NextValue(string[] args, ref int i)
    {
        // "--screenshot --frames 3" lacks a file name; it must not save to a file named "--frames".
        if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
        return null;
    }

    private static string? Conflict(LaunchOptions o)
    {
        if (o.Fullscreen && o.WindowWidth is not null) return "--windowed and --fullscreen cannot be used together";
        if (o.Replay is not null && o.Scene is not null) return "--replay and --scene cannot be used together: a replay opens its own battle";
        return null;
    }

    /// <summary>The flags that take no value.</summary>
    private static readonly Dictionary<string, Action<LaunchOptions>> Switches = new(StringComparer.Ordinal)
    {
        ["--help"] = o => o.Help = true,
        ["-h"] = o => o.Help = true,
        ["--version"] = o => o.Version = true,
        ["--fullscreen"] = o => o.Fullscreen = true,
        ["--overview"] = o => o.Overview = true,
        ["--verbose"] = o => o.Verbose = true,
        ["--system-font"] = o => o.SystemFont = true,
        ["--redraw-scenery"] = o => o.RedrawScenery = true,
    };

    /// <summary>The flags that take a value: each keeps it and returns what is wrong with it, if anything.</summary>
    private static readonly Dictionary<string, Func<LaunchOptions, string?, string?>> Valued = new(StringComparer.Ordinal)
    {
        ["--data-dir"] = (o, v) => Given(o.DataDir = v, "--data-dir needs a folder"),
        ["--content"] = (o, v) => Given(o.ContentDir = v, "--content needs a folder"),
        ["--scene"] = (o, v) => Given(o.Scene = v, "--scene needs a build index or a scene name"),
        ["--replay"] = (o, v) => Given(o.Replay = v, "--replay needs a replay file"),
        ["--ui-dump"] = (o, v) => Given(o.UiDump = v, "--ui-dump needs a file name"),
        ["--pad-state"] = (o, v) => Given(o.PadState = v, "--pad-state needs a file name"),
        ["--screenshot"] = (o, v) => Given(o.Screenshot = v, "--screenshot needs a file name")
            ?? (v!.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? null : $"--screenshot saves a PNG: its name must end in .png, not '{v}'"),
        ["--windowed"] = (o, v) =>
        {
            if (!TryParseSize(v, out var w, out var h))
                return $"--windowed needs a size WIDTHxHEIGHT from {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}, such as 1280x720, not '{v}'";
            o.WindowWidth = w; o.WindowHeight = h;
            return null;
        },
        ["--frames"] = (o, v) => Whole(v, 1, int.MaxValue, n => o.Frames = n, $"--frames needs a whole number from 1 to {int.MaxValue}"),
        ["--seed"] = (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                return $"--seed needs a whole number from {int.MinValue} to {int.MaxValue}, not '{v}'";
            o.Seed = n;
            return null;
        },
        ["--stress"] = (o, v) => Whole(v, 0, MaxStress, n => o.Stress = n, $"--stress needs a whole number of boxes from 0 to {MaxStress}"),
        ["--stress-units"] = (o, v) => Whole(v, 0, MaxStress, n => o.StressUnits = n, $"--stress-units needs a whole number of units from 0 to {MaxStress}"),
    };

    private static string? Given(string? value, string needs) => string.IsNullOrWhiteSpace(value) ? needs : null;

    private static string? Whole(string? value, int min, int max, Action<int> keep, string needs)
    {
        if (!TryParseInt(value, min, max, out var n)) return $"{needs}, not '{value}'";
        keep(n);
        return null;
    }

    /// <summary>Makes the paths absolute, since they mean the folder the command was typed in whatever the working
    /// folder becomes, and checks that each can be used, creating nothing; false with <paramref name="error"/> set.</summary>
    public static bool CheckPaths(LaunchOptions o, out string? error)
    {
        error = null;
        if (o.ContentDir is not null)
        {
            o.ContentDir = Path.GetFullPath(o.ContentDir);
            if (!Directory.Exists(o.ContentDir)) error = $"--content: no folder '{o.ContentDir}'";
        }
        if (error is null && o.Replay is not null) o.Replay = Path.GetFullPath(o.Replay);
        if (error is null && o.PadState is not null)
        {
            o.PadState = Path.GetFullPath(o.PadState);
            error = OutputFileProblem("--pad-state", o.PadState);
        }
        if (error is null && o.Screenshot is not null)
        {
            o.Screenshot = Path.GetFullPath(o.Screenshot);
            error = OutputFileProblem("--screenshot", o.Screenshot);
        }
        if (error is null && o.UiDump is not null)
        {
            o.UiDump = Path.GetFullPath(o.UiDump);
            error = OutputFileProblem("--ui-dump", o.UiDump);
        }
        return error is null;
    }

    /// <summary>A file the game will write: its folder must be there already, since a typo must not make folders, and
    /// what is there must be a file, since a write replaces it (a device, as root, would become a file).</summary>
    private static string? OutputFileProblem(string flag, string path)
    {
        var kind = PathKinds.Of(path);
        if (kind == PathKind.Folder) return $"{flag}: '{path}' is a folder, not a file";
        if (kind is PathKind.LinkLoop or PathKind.Pipe or PathKind.Device or PathKind.Socket)
            return $"{flag}: '{path}' is {PathKinds.Describe(kind)}, not a regular file";
        var dir = Path.GetDirectoryName(path);
        if (dir is null) return null;
        return PathKinds.Of(dir) switch
        {
            PathKind.Folder or PathKind.Unknown => null,
            PathKind.Missing => $"{flag}: there is no folder '{dir}' to write '{Path.GetFileName(path)}' in",
            var other => $"{flag}: '{dir}' is {PathKinds.Describe(other)}, not a folder",
        };
    }

    private const int MinWidth = 160, MinHeight = 120, MaxSide = 16384;
    // Far past what a frame can draw; a mistyped count must not reach the allocator.
    private const int MaxStress = 100_000;

    /// <summary>
    /// With no number styles allowed, signs, spaces and separators fail, as do null, empty and
    /// overflowing text. On false, n may still hold an out-of-range number: 100001 against
    /// MaxStress parses, then fails the range test.
    /// </summary>
    private static bool TryParseInt(string? s, int min, int max, out int n) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;

    private static bool TryParseSize(string? s, out int w, out int h)
    {
        // Both need a value before the early returns, and the height is never parsed if the width
        // fails.
        w = h = 0;
        if (s is null) return false;
        var x = s.IndexOfAny(['x', 'X']);
        // For "1280x720" the x is at 4, giving "1280" and "720". A position of 0 or -1 means no
        // width or no separator, and a second x, as in "1280x720x2", fails in the height.
        return x > 0
            && int.TryParse(s.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(s.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w is >= MinWidth and <= MaxSide && h is >= MinHeight and <= MaxSide;
    }
}
