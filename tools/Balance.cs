using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Trenchfire.Content;
using Trenchfire.Scenes;

namespace Trenchfire.Tools;

/// <summary>The balance verb: every story level × difficulty × player strategy × seed, played by <see cref="BalanceBot"/>
/// in worker processes (the game's battle flags and profile are process-wide, so one match a process at a time), then
/// summed up into content/balance.md.</summary>
internal static class Balance
{
    public static readonly string[] Difficulties = ["Private", "Corporal", "General"];
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>One job: a strategy ("idle", "mixed", a kind's name for its spam, or "campaign") at a difficulty and
    /// seed, on one level (every level in turn for the campaign).</summary>
    private sealed record Job(string strategy, string difficulty, int seed, int level);

    public static int Run(string[] args)
    {
        var seeds = Option(args, "--seeds", 3);
        var workers = Option(args, "--workers", Math.Max(1, Environment.ProcessorCount - 1));
        var output = OptionText(args, "--out") ?? FindContent("balance.md");
        var only = OptionText(args, "--only");
        var difficulty = OptionText(args, "--difficulty");
        var levelList = OptionText(args, "--levels");
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var kinds = content.Units.Kinds.Select(k => k.Name).ToArray();
        var jobs = new List<Job>();
        foreach (var d in Difficulties)
            for (var s = 1; s <= seeds; s++)
                jobs.Add(new Job("campaign", d, s, 0));
        string[] strategies = ["idle", "mixed", .. kinds];
        foreach (var st in strategies)
            foreach (var d in Difficulties)
                for (var l = 1; l <= content.Levels.Levels.Count; l++)
                    for (var s = 1; s <= seeds; s++)
                        jobs.Add(new Job(st, d, s, l));
        if (only is not null) jobs = jobs.Where(j => only.Split(',').Contains(j.strategy)).ToList();
        if (difficulty is not null) jobs = jobs.Where(j => difficulty.Split(',').Contains(j.difficulty)).ToList();
        // The campaign plays every level in turn, so it stays in a run narrowed to some levels.
        if (levelList is not null)
        {
            var picked = new HashSet<int>();
            foreach (var l in levelList.Split(','))
            {
                if (!int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > content.Levels.Levels.Count)
                {
                    Console.Error.WriteLine($"balance: --levels wants level numbers from 1 to {content.Levels.Levels.Count}, comma-separated; got '{l}'");
                    return 2;
                }
                picked.Add(n);
            }
            jobs = jobs.Where(j => j.level == 0 || picked.Contains(j.level)).ToList();
        }

        var clock = Stopwatch.StartNew();
        var results = new List<MatchResult>();
        var queue = new Queue<Job>(jobs);
        var gate = new object();
        var failures = new List<string>();
        var threads = Enumerable.Range(0, workers).Select(_ => new Thread(() =>
        {
            while (true)
            {
                Job job;
                lock (gate)
                {
                    if (queue.Count == 0) return;
                    job = queue.Dequeue();
                }
                var (got, error) = RunWorker(job);
                lock (gate)
                {
                    results.AddRange(got);
                    if (error is not null) failures.Add($"{job}: {error}");
                }
            }
        })).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var f in failures) Console.Error.WriteLine("balance: " + f);

        var md = BalanceTable.Write(results, content, seeds, clock.Elapsed, jobs.Count);
        File.WriteAllText(output, md);
        Console.WriteLine(BalanceTable.Summary(results, content));
        Console.WriteLine($"{results.Count} matches in {clock.Elapsed.TotalSeconds:0} s on {workers} workers; written to {output}");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>Plays one job in this process and prints each match as a JSON line.</summary>
    public static void Work(string[] args)
    {
        var job = new Job(args[0], args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var difficulty = Enum.Parse<Library.difficulty>(job.difficulty);
        var seed = job.seed * 7919 + job.level * 31 + job.strategy.Length;
        using var bot = new BalanceBot(content, seed);
        if (job.strategy == "campaign")
        {
            foreach (var r in bot.Campaign(difficulty, job.seed)) Console.WriteLine(JsonSerializer.Serialize(r, Json));
            return;
        }
        var level = content.Levels.Levels[job.level - 1];
        var player = job.strategy switch
        {
            "idle" => Player.Idle(),
            "mixed" => Player.Mixed("mixed", level, content.Units.Kinds.Select(k => k.Name).ToHashSet()),
            var kind => Player.Spam(kind),
        };
        bot.OwnEverything(difficulty);
        var buildIndex = GameScenes.FirstLevelIndex + job.level - 1;
        bot.OpenLevel(buildIndex);
        Console.WriteLine(JsonSerializer.Serialize(bot.Play(player, level, buildIndex, job.seed), Json));
    }

    private static (List<MatchResult>, string?) RunWorker(Job job)
    {
        var exe = Environment.ProcessPath!;
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") info.ArgumentList.Add(typeof(Balance).Assembly.Location);
        foreach (var a in new[] { "balance-worker", job.strategy, job.difficulty, job.seed.ToString(CultureInfo.InvariantCulture), job.level.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        var errTask = child.StandardError.ReadToEndAsync();
        var results = new List<MatchResult>();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
            if (line.StartsWith('{')) results.Add(JsonSerializer.Deserialize<MatchResult>(line, Json)!);
        child.WaitForExit();
        var err = errTask.Result;
        return (results, child.ExitCode == 0 ? null : $"exit {child.ExitCode}: {Tail(err)}");
    }

    private static string Tail(string s) => s.Length > 600 ? s[^600..] : s;

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static string? OptionText(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The repository's content folder above the binaries, where the table is kept.</summary>
    private static string FindContent(string file)
    {
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "levels.json")) && Directory.Exists(Path.Combine(d.FullName, "tools")))
                return Path.Combine(d.FullName, "content", file);
        throw new DirectoryNotFoundException("content/ not found above the current folder; pass --out FILE");
    }
}
