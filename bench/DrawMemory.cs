using System.Diagnostics;
using System.Globalization;

namespace Trenchfire.Bench;

/// <summary>What the window's process holds in memory after a while: the game's sandbox with its stress units
/// fighting in the overview against the bare loop drawing as many cubes, each a process of its own in an Xvfb of its
/// own, sampled from /proc/PID/status once it has run the seconds asked. The sides take turns, the order turning each
/// round; a figure is the median of the rounds with the least and greatest in brackets, a ratio the median of the
/// rounds' own ratios (each also printed).</summary>
internal static class DrawMemory
{
    /// <summary>One sample of a process: resident set, and its anonymous, file-backed and shared parts, in kB.</summary>
    internal readonly record struct Sample(double rss, double anon, double file, double shmem)
    {
        public static readonly Sample Missing = new(double.NaN, double.NaN, double.NaN, double.NaN);
        public string Parts => double.IsNaN(rss) ? "-" : $"{anon / 1024:0}/{file / 1024:0}/{shmem / 1024:0}";
    }

    public static void Run(int rounds, int seconds, int units, string game, string bare, string? before)
    {
        Console.WriteLine($"Memory after {seconds} s, MB resident (VmRSS): the sandbox with {units} units fighting in the overview against the bare loop with {units} cubes, {rounds} rounds");
        var sides = before is null ? new[] { game, bare } : [before, game, bare];
        var samples = sides.Select(_ => new List<Sample>()).ToArray();
        for (var r = 0; r < rounds; r++)
            for (var k = 0; k < sides.Length; k++)
            {
                var i = (k + r) % sides.Length;
                samples[i].Add(sides[i] == bare ? OfBare(bare, units, seconds) : OfGame(sides[i], units, seconds));
            }
        var bareRss = samples[^1].Select(s => s.rss).ToArray();
        Console.WriteLine($"  {"side",-7} {"RSS, MB",-18} {"anon/file/shmem",-16} {"/bare",-18} each round");
        for (var i = 0; i < sides.Length; i++)
        {
            var rss = samples[i].Select(s => s.rss / 1024).ToArray();
            var name = sides[i] == bare ? "bare" : sides[i] == game ? "game" : "before";
            var middle = samples[i].OrderBy(s => s.rss).ElementAt(samples[i].Count / 2);
            var ratio = sides[i] == bare ? "" : Spread.Ratio(samples[i].Select(s => s.rss).ToArray(), bareRss).Format("0.00") + "x";
            var each = sides[i] == bare ? "" : string.Join(" ", samples[i].Select((s, n) => (s.rss / bareRss[n]).ToString("0.00", CultureInfo.InvariantCulture) + "x"));
            Console.WriteLine($"  {name,-7} {Spread.Of(rss).Format("0"),-18} {middle.Parts,-16} {ratio,-18} {each}");
        }
        Console.WriteLine();
    }

    private static Sample OfGame(string dll, int units, int seconds)
    {
        var data = Directory.CreateTempSubdirectory("trenchfire-draw-");
        try
        {
            return Sampled(dll, ["--data-dir", data.FullName, "--scene", "Sandbox", "--windowed", "1280x720", "--overview",
                "--stress-units", units.ToString(CultureInfo.InvariantCulture)], seconds);
        }
        finally { data.Delete(true); }
    }

    private static Sample OfBare(string dll, int cubes, int seconds) =>
        Sampled(dll, ["--cubes", cubes.ToString(CultureInfo.InvariantCulture)], seconds);

    /// <summary>Starts the program in its own Xvfb, samples its process <paramref name="seconds"/> after the launch,
    /// then ends it, with a timeout behind that.</summary>
    private static Sample Sampled(string dll, string[] args, int seconds)
    {
        using var p = Process.Start(DrawBenchRun.InXvfb(dll, args, seconds + 60, "KILL"))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEndAsync();
        var until = Stopwatch.StartNew();
        int? pid = null;
        while (until.Elapsed.TotalSeconds < 10 && (pid = Program(p.Id, dll)) is null) Thread.Sleep(50);
        var sample = Sample.Missing;
        if (pid is { } id)
        {
            var left = seconds - until.Elapsed.TotalSeconds;
            if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
            sample = Read(id);
            try { Process.GetProcessById(id).Kill(); } catch (Exception e) when (e is ArgumentException or InvalidOperationException) { }
        }
        if (double.IsNaN(sample.rss)) Console.Error.WriteLine($"memory: {Path.GetFileName(dll)} could not be sampled.");
        p.WaitForExit();
        _ = output.Result + err.Result;
        return sample;
    }

    /// <summary>The dotnet process running <paramref name="dll"/> below <paramref name="root"/> (xvfb-run, then timeout).</summary>
    private static int? Program(int root, string dll)
    {
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            try
            {
                // The parent is the fourth field, after the name in brackets (which may hold spaces).
                var stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                parents[pid] = int.Parse(fields[1], CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
        }
        foreach (var (pid, _) in parents)
        {
            var up = pid;
            while (up > 1 && up != root && parents.TryGetValue(up, out var parent)) up = parent;
            if (up != root || pid == root) continue;
            try
            {
                var cmd = File.ReadAllText($"/proc/{pid}/cmdline").Split('\0');
                if (cmd.Length > 1 && Path.GetFileName(cmd[0]) == "dotnet" && cmd[1] == dll) return pid;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    internal static Sample Read(int pid)
    {
        try
        {
            double rss = double.NaN, anon = 0, file = 0, shmem = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                var kb = line.EndsWith(" kB", StringComparison.Ordinal)
                    ? double.Parse(line[(line.IndexOf(':') + 1)..^3], CultureInfo.InvariantCulture) : 0;
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = kb;
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = kb;
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = kb;
                else if (line.StartsWith("RssShmem:", StringComparison.Ordinal)) shmem = kb;
            }
            return new Sample(rss, anon, file, shmem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return Sample.Missing; }
    }
}
