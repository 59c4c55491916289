using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Trenchfire.Bench;

/// <summary>The real window against a bare Raylib-cs loop (bench/bare), both at 1280x720 under Xvfb without
/// anti-aliasing, with the whole field in view: the game's sandbox with N real units fighting (--stress-units N
/// --overview) beside N lit instanced cubes on a ground plane under the same camera. Each case is its own process in
/// its own Xvfb for a few seconds; its figure is the median of its once-a-second reports of busy time (tick, draw
/// and present), the first two left out. The sides take turns, the order turning each round; a figure is the median
/// of the rounds with the least and greatest in brackets, a ratio the median of the rounds' own ratios.</summary>
internal static partial class DrawBench
{
    private static readonly int[] DefaultCounts = [250, 500, 1000, 2000];
    private const int QualityUnits = 1000;
    private const int MomentUnits = 40;
    private const int MemoryUnits = 500, MemorySeconds = 60;

    /// <summary>"units [N ...]", "quality [N]", "moment [N]", "first", "memory [N]", or all five; "--rounds R",
    /// "--seconds S" (how long a case runs; for the memory table when its sample is taken, a minute unless given),
    /// "--before DLL" (another build of the game, measured as a third side), "--game DLL" (the build measured
    /// instead of desktop's Release build) and "--bare DLL" (the same for the bare loop, one published as the game
    /// is, say) anywhere.</summary>
    public static int Run(string[] args)
    {
        var rest = new List<string>();
        int rounds = 5, seconds = 7;
        int? memorySeconds = null;
        string? before = null;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] is "--rounds" or "--seconds" && i + 1 < args.Length)
            {
                if (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                {
                    Console.Error.WriteLine($"draw: {args[i]} takes a whole number above 0, not '{args[i + 1]}'.");
                    return 2;
                }
                if (args[i++] == "--rounds") rounds = n; else seconds = (memorySeconds = n).Value;
            }
            else if (args[i] == "--before" && i + 1 < args.Length) before = Path.GetFullPath(args[++i]);
            else if (args[i] == "--game" && i + 1 < args.Length) DrawBenchRun.Game = Path.GetFullPath(args[++i]);
            else if (args[i] == "--bare" && i + 1 < args.Length) DrawBenchRun.Bare = Path.GetFullPath(args[++i]);
            else rest.Add(args[i]);
        }
        var only = rest.Count > 0 ? rest[0] : null;
        if (only is not (null or "units" or "quality" or "moment" or "first" or "memory"))
        {
            Console.Error.WriteLine($"draw: '{only}' is not a table; name one of units, quality, moment, first or memory, or none for all five.");
            return 2;
        }
        var numbers = new List<int>();
        foreach (var word in rest.Skip(1))
        {
            if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
            {
                Console.Error.WriteLine($"draw: '{word}' is not a unit count; the words after the table's name are counts (one table at a time).");
                return 2;
            }
            numbers.Add(n);
        }
        if (!Build()) return 1;
        var bench = new DrawBenchRun(rounds, seconds, before);
        if (only is null or "units") bench.Units(numbers.Count > 0 ? [.. numbers] : DefaultCounts);
        if (only is null or "quality") bench.Quality(numbers.Count > 0 ? numbers[0] : QualityUnits);
        if (only is null or "moment") bench.Moment(numbers.Count > 0 ? numbers[0] : MomentUnits);
        if (only is null or "first") bench.FirstFrame();
        // A few seconds say little about what a process settles at: a minute unless told.
        if (only is null or "memory")
            DrawMemory.Run(rounds, memorySeconds ?? MemorySeconds, numbers.Count > 0 ? numbers[0] : MemoryUnits, DrawBenchRun.Game, DrawBenchRun.Bare, before);
        return 0;
    }

    private static bool Build()
    {
        foreach (var project in new[] { "desktop", "bench/bare" })
        {
            using var p = Process.Start(new ProcessStartInfo("dotnet", ["build", Path.Combine(Root, project), "-c", "Release", "-nologo", "-v", "q"])
                { RedirectStandardOutput = true, RedirectStandardError = true })!;
            var output = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                Console.Error.WriteLine($"Building {project} failed:\n{output}");
                return false;
            }
        }
        return true;
    }

    /// <summary>The repository's root: the bench runs from it or from its own folder.</summary>
    internal static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Trenchfire.slnx"))) return dir.FullName;
            return Environment.CurrentDirectory;
        }
    }

    [GeneratedRegex(@"(\d+) B allocated a frame(?:, \d+ models drawn distant)?; \d+ fps, \d+ instances drawn, tick ([0-9.]+) ms, draw ([0-9.]+) ms, present ([0-9.]+) ms(?:, cpu ([0-9.]+) ms)?")]
    internal static partial Regex GameReport();

    [GeneratedRegex(@"fps, \d+ cubes, busy ([0-9.]+) ms, cpu ([0-9.]+) ms")]
    internal static partial Regex BareReport();

    [GeneratedRegex(@"First frame shown (\d+) ms after start")]
    internal static partial Regex FirstFrameLine();

    [GeneratedRegex(@"Scene '[^']*' first shown (\d+) ms after start")]
    internal static partial Regex SceneFrameLine();
}

/// <summary>One run of the draw bench: how many rounds, how long each case.</summary>
internal sealed class DrawBenchRun(int rounds, int seconds, string? before)
{
    internal static string Game = Path.Combine(DrawBench.Root, "desktop/bin/Release/net10.0/Trenchfire.dll");
    internal static string Bare = Path.Combine(DrawBench.Root, "bench/bare/bin/Release/net10.0/Trenchfire.BareLoop.dll");
    private const int Skipped = 2;

    /// <summary>What one case measured: busy ms a frame, CPU ms a frame over every thread, and bytes allocated a
    /// frame (the game's only).</summary>
    private readonly record struct Case(double ms, double cpu, double bytes, string parts);

    public void Units(int[] counts)
    {
        Console.WriteLine($"Busy frame time, ms: the game at its default quality against the bare loop, {rounds} rounds of {seconds} s a case");
        var sides = before is null ? new[] { Game, Bare } : [before, Game, Bare];
        var cases = counts.ToDictionary(n => n, _ => sides.Select(_ => new List<Case>()).ToArray());
        for (var r = 0; r < rounds; r++)
            for (var c = 0; c < counts.Length; c++)
                for (var k = 0; k < sides.Length; k++)
                {
                    var i = (k + r + c) % sides.Length;
                    var n = counts[c];
                    cases[n][i].Add(sides[i] == Bare ? RunBare(n, msaa: false) : RunGame(sides[i], n, level: null));
                }
        Console.WriteLine($"{"units",6}  {"side",-7} {"busy",-22} {"tick/draw/present",-18} {"/bare",-20} {"cpu",-22} {"/bare",-20} {"B/frame",8}");
        foreach (var n in counts)
        {
            var bare = cases[n][^1].Select(c => c.ms).ToArray();
            var bareCpu = cases[n][^1].Select(c => c.cpu).ToArray();
            for (var i = 0; i < sides.Length; i++)
            {
                var ms = cases[n][i].Select(c => c.ms).ToArray();
                var cpu = cases[n][i].Select(c => c.cpu).ToArray();
                var name = sides[i] == Bare ? "bare" : sides[i] == Game ? "game" : "before";
                var ratio = sides[i] == Bare ? "" : Spread.Ratio(ms, bare).Format("0.00") + "x";
                var cpuRatio = sides[i] == Bare ? "" : Spread.Ratio(cpu, bareCpu).Format("0.00") + "x";
                var bytes = sides[i] == Bare ? "" : Spread.Of(cases[n][i].Select(c => c.bytes).ToArray()).median.ToString("0", CultureInfo.InvariantCulture);
                Console.WriteLine($"{(i == 0 ? n.ToString(CultureInfo.InvariantCulture) : ""),6}  {name,-7} {Spread.Of(ms).Format("0.0"),-22} {Middle(cases[n][i]).parts,-18} {ratio,-20} {Spread.Of(cpu).Format("0.0"),-22} {cpuRatio,-20} {bytes,8}");
            }
        }
        Console.WriteLine();
    }

    private static Case Middle(List<Case> cases) => cases.OrderBy(c => c.ms).ElementAt(cases.Count / 2);

    public void Quality(int units)
    {
        var levels = Engine.QualitySettings.Levels;
        Console.WriteLine($"Busy frame time, ms, at each quality level with {units} units, against the bare loop with {units} cubes (anti-aliased where the level is), {rounds} rounds");
        var byLevel = levels.Select(_ => new List<Case>()).ToArray();
        var bare = new List<Case>();
        var bareAa = new List<Case>();
        var sides = levels.Count + 2;
        for (var r = 0; r < rounds; r++)
        {
            for (var k = 0; k < sides; k++)
            {
                var i = (k + r) % sides;
                if (i == levels.Count) bare.Add(RunBare(units, msaa: false));
                else if (i == levels.Count + 1) bareAa.Add(RunBare(units, msaa: true));
                else byLevel[i].Add(RunGame(Game, units, i));
            }
        }
        Console.WriteLine($"{"level",-14} {"MSAA",-5} {"game",-22} {"tick/draw/present",-18} {"game/bare",-20} {"cpu",-22} {"/bare",-20}");
        for (var i = 0; i < levels.Count; i++)
        {
            var baseline = levels[i].Msaa ? bareAa : bare;
            var ms = byLevel[i].Select(c => c.ms).ToArray();
            var cpu = byLevel[i].Select(c => c.cpu).ToArray();
            var parts = Middle(byLevel[i]).parts;
            Console.WriteLine($"{i + " " + levels[i].Name,-14} {(levels[i].Msaa ? "4x" : "off"),-5} {Spread.Of(ms).Format("0.0"),-22} {parts,-18} {Spread.Ratio(ms, baseline.Select(c => c.ms).ToArray()).Format("0.00") + "x",-20} {Spread.Of(cpu).Format("0.0"),-22} {Spread.Ratio(cpu, baseline.Select(c => c.cpu).ToArray()).Format("0.00") + "x",-20}");
        }
        foreach (var (name, msaa, list) in new[] { ("bare cubes", "off", bare), ("bare cubes", "4x", bareAa) })
            Console.WriteLine($"{name,-14} {msaa,-5} {Spread.Of(list.Select(c => c.ms).ToArray()).Format("0.0"),-22} {"",-18} {"",-20} {Spread.Of(list.Select(c => c.cpu).ToArray()).Format("0.0"),-22}");
        Console.WriteLine();
    }

    /// <summary>One battle as a player sees it, at every quality level: the first story level in its own camera with
    /// <paramref name="units"/> fighting, the same seed, so every level draws the same battle second by second. The
    /// levels take turns, the order turning each round; each is set against High, the default, in the same round.</summary>
    public void Moment(int units)
    {
        var levels = Engine.QualitySettings.Levels;
        Console.WriteLine($"Busy frame time, ms, of the first level's battle with {units} units in its own view at each quality level, {rounds} rounds of {seconds} s");
        var byLevel = levels.Select(_ => new List<Case>()).ToArray();
        string[] moment = ["--scene", "2", "--seed", "7", "--windowed", "1280x720", "--stress-units", units.ToString(CultureInfo.InvariantCulture)];
        for (var r = 0; r < rounds; r++)
            for (var k = 0; k < levels.Count; k++)
            {
                var i = (k + r) % levels.Count;
                byLevel[i].Add(RunGame(Game, i, moment));
            }
        var high = byLevel[Engine.QualitySettings.DefaultLevel].Select(c => c.ms).ToArray();
        Console.WriteLine($"{"level",-14} {"busy",-22} {"tick/draw/present",-18} {"/High",-20}");
        for (var i = 0; i < levels.Count; i++)
        {
            var ms = byLevel[i].Select(c => c.ms).ToArray();
            Console.WriteLine($"{i + " " + levels[i].Name,-14} {Spread.Of(ms).Format("0.0"),-22} {Middle(byLevel[i]).parts,-18} {Spread.Ratio(ms, high).Format("0.00") + "x",-20}");
        }
        Console.WriteLine();
    }

    /// <summary>The game's first frame and its main menu's against a bare window's cleared first frame: on a first start
    /// (an empty data folder) and on a later one (a data folder one start has already used, as a player's is).</summary>
    public void FirstFrame()
    {
        var count = Math.Max(rounds, 7);
        var sides = before is null ? new[] { Game, Bare } : [before, Game, Bare];
        var kept = sides.Select(s => s == Bare ? null : Directory.CreateTempSubdirectory("trenchfire-draw-")).ToArray();
        try
        {
            for (var i = 0; i < sides.Length; i++)
                if (kept[i] is { } folder) FirstOfGame(sides[i], folder.FullName);
            var ms = sides.Select(_ => new double[count]).ToArray();
            var menu = sides.Select(_ => new double[count]).ToArray();
            var later = sides.Select(_ => new double[count]).ToArray();
            var laterMenu = sides.Select(_ => new double[count]).ToArray();
            for (var r = 0; r < count; r++)
                for (var k = 0; k < sides.Length; k++)
                {
                    var i = (k + r) % sides.Length;
                    if (sides[i] == Bare)
                    {
                        ms[i][r] = FirstOfBare();
                        continue;
                    }
                    (ms[i][r], menu[i][r]) = FirstOfGame(sides[i], null);
                    (later[i][r], laterMenu[i][r]) = FirstOfGame(sides[i], kept[i]!.FullName);
                }
            Console.WriteLine($"First frame, ms after the process started, {count} rounds");
            var bare = ms[^1];
            for (var i = 0; i < sides.Length; i++)
            {
                var name = sides[i] == Bare ? "bare window" : sides[i] == Game ? "game" : "before";
                if (sides[i] == Bare)
                {
                    Console.WriteLine($"  {name,-22} {Spread.Of(bare).Format("0")}");
                    continue;
                }
                Line($"{name}, first start", ms[i]);
                Line("  its menu", menu[i]);
                Line($"{name}, later start", later[i]);
                Line("  its menu", laterMenu[i]);
            }
            Console.WriteLine();

            // A build that shows the menu as its first frame logs no line of its own for it.
            void Line(string label, double[] values)
            {
                if (values.Any(double.IsNaN)) return;
                Console.WriteLine($"  {label,-22} {Spread.Of(values).Format("0")}  /bare {Spread.Ratio(values, bare).Format("0.00")}x");
            }
        }
        finally
        {
            foreach (var folder in kept) folder?.Delete(true);
        }
    }

    /// <summary>One start to the first frame, in <paramref name="dataDir"/> or in an empty data folder of its own.</summary>
    private static (double first, double menu) FirstOfGame(string dll, string? dataDir)
    {
        var data = dataDir is null ? Directory.CreateTempSubdirectory("trenchfire-draw-") : null;
        var folder = dataDir ?? data!.FullName;
        try
        {
            Launch(dll, ["--data-dir", folder, "--windowed", "1280x720", "--frames", "1"], 30);
            var log = File.ReadAllText(Path.Combine(folder, "trenchfire.log"));
            static double Ms(Match m) => m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
            return (Ms(DrawBench.FirstFrameLine().Match(log)), Ms(DrawBench.SceneFrameLine().Match(log)));
        }
        finally { data?.Delete(true); }
    }

    private static double FirstOfBare()
    {
        var output = Launch(Bare, ["--first-frame"], 30);
        return DrawBench.FirstFrameLine().Match(output) is { Success: true } m ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    private Case RunGame(string dll, int units, int? level) =>
        RunGame(dll, level, ["--scene", "Sandbox", "--windowed", "1280x720", "--overview", "--stress-units", units.ToString(CultureInfo.InvariantCulture)]);

    private Case RunGame(string dll, int? level, string[] scene)
    {
        var data = Directory.CreateTempSubdirectory("trenchfire-draw-");
        try
        {
            if (level is { } l) File.WriteAllText(Path.Combine(data.FullName, "settings.json"), $$$"""{"ints":{"engine.qualityLevel":{{{l}}}},"floats":{}}""");
            Launch(dll, ["--data-dir", data.FullName, .. scene], seconds);
            var reports = DrawBench.GameReport().Matches(File.ReadAllText(Path.Combine(data.FullName, "trenchfire.log"))).Skip(Skipped)
                .Select(m => (bytes: Num(m, 1), tick: Num(m, 2), draw: Num(m, 3), present: Num(m, 4), cpu: Num(m, 5))).ToArray();
            if (reports.Length == 0) return new Case(double.NaN, double.NaN, double.NaN, "-");
            var busy = Spread.Of(reports.Select(x => x.tick + x.draw + x.present).ToArray()).median;
            var parts = $"{Spread.Of(reports.Select(x => x.tick).ToArray()).median:0.0}/{Spread.Of(reports.Select(x => x.draw).ToArray()).median:0.0}/{Spread.Of(reports.Select(x => x.present).ToArray()).median:0.0}";
            return new Case(busy, Spread.Of(reports.Select(x => x.cpu).ToArray()).median, Spread.Of(reports.Select(x => x.bytes).ToArray()).median, parts);
        }
        finally { data.Delete(true); }
    }

    private Case RunBare(int cubes, bool msaa)
    {
        string[] args = ["--cubes", cubes.ToString(CultureInfo.InvariantCulture)];
        var output = Launch(Bare, msaa ? [.. args, "--msaa"] : args, seconds);
        var reports = DrawBench.BareReport().Matches(output).Skip(Skipped).Select(m => (ms: Num(m, 1), cpu: Num(m, 2))).ToArray();
        return reports.Length == 0 ? new Case(double.NaN, double.NaN, 0, "-")
            : new Case(Spread.Of(reports.Select(r => r.ms).ToArray()).median, Spread.Of(reports.Select(r => r.cpu).ToArray()).median, 0, "-");
    }

    // A build from before the CPU figure was reported leaves that group empty.
    private static double Num(Match m, int group) => m.Groups[group].Success ? double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture) : double.NaN;

    /// <summary>How a program is started in an Xvfb of its own at 1280x720, sent <paramref name="signal"/> after
    /// <paramref name="seconds"/>, its output read back.</summary>
    internal static ProcessStartInfo InXvfb(string dll, string[] args, int seconds, string signal)
    {
        var info = new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x720x24", "timeout", "-s", signal, seconds.ToString(CultureInfo.InvariantCulture), "dotnet", dll, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // No consent dialog and no banner over the field: the adverts are not what is measured.
        info.Environment["TRENCHFIRE_ADS_CONSENT"] = "0";
        info.Environment["TRENCHFIRE_ADS_FILL"] = "0";
        return info;
    }

    /// <summary>Runs a program in its own Xvfb for at most <paramref name="seconds"/> and returns what it printed.</summary>
    private static string Launch(string dll, string[] args, int seconds)
    {
        using var p = Process.Start(InXvfb(dll, args, seconds, "TERM"))!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        return output;
    }
}
