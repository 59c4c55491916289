/*
 * Measures game balance by playing many matches and writing the results as a table. Run builds a
 * list of jobs from the options, and its threads take them from a shared queue. For each job
 * RunWorker starts this same program again with the balance-worker verb, where Work plays it and
 * prints its matches as JSON lines. Those lines come back over standard output and are gathered
 * under a lock. Once all threads have ended, BalanceTable turns the matches into the file and the
 * summary.
 */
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
    /// <summary>
    /// The serializer leaves out public fields unless told otherwise. Worker and parent use these
    /// same options, so a match is read back the way it was printed.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>One job: a campaign of a model at a difficulty; a single level from the profile a model has on reaching
    /// it (a cell); a single-kind spam with every kind owned; or the idle player.</summary>
    private sealed record Job(string job, string who, string difficulty, int seed, int level);

    /// <summary>Seeds a cell: a level counts as won by a model when it wins at least four of them.</summary>
    public const int CellSeeds = 5, CampaignSeeds = 3, IdleSeeds = 2;

    /// <summary>
    /// Returns 0 when every worker succeeded, 1 when any failed (the table is still written), and 2
    /// for an unknown model or a bad level. A number option that does not parse throws instead.
    /// </summary>
    public static int Run(string[] args)
    {
        var seeds = Option(args, "--seeds", CellSeeds);
        var campaignSeeds = Option(args, "--campaign-seeds", CampaignSeeds);
        var workers = Option(args, "--workers", Math.Max(1, Environment.ProcessorCount - 1));
        // The output path is settled before any match is played, so a run from the wrong folder
        // fails at once and not after all the work.
        var output = OptionText(args, "--out") ?? FindContent("balance.md");
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var kinds = content.Units.Kinds.Select(k => k.Name).ToArray();
        var models = PlayerModel.All.Select(m => m.Name).ToList();
        // Spam and idle play unless models are named and they are not among them.
        var named = OptionText(args, "--models") is not null;
        // "spam" and "idle" are let through although PlayerModel has no such names. They stay in
        // the list for the Contains tests below, and the model loop filters them out.
        if (OptionText(args, "--models") is { } modelList)
        {
            var unknown = modelList.Split(',').Where(m => PlayerModel.Find(m) is null && m is not ("spam" or "idle")).ToList();
            if (unknown.Count > 0)
            {
                Console.Error.WriteLine($"balance: no model {string.Join(", ", unknown)}; there are {string.Join(", ", models)}, spam and idle");
                return 2;
            }
            models = modelList.Split(',').ToList();
        }
        var only = OptionText(args, "--only")?.Split(',');
        var difficulties = OptionText(args, "--difficulty")?.Split(',') ?? Difficulties;
        var levels = Enumerable.Range(1, content.Levels.Levels.Count).ToList();
        if (OptionText(args, "--levels") is { } levelList)
        {
            levels.Clear();
            foreach (var l in levelList.Split(','))
            {
                // NumberStyles.None allows digits only, so "+3", "-1" and " 3" are refused along
                // with 0 and numbers past the last level.
                if (!int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1 || n > content.Levels.Levels.Count)
                {
                    Console.Error.WriteLine($"balance: --levels wants level numbers from 1 to {content.Levels.Levels.Count}, comma-separated; got '{l}'");
                    return 2;
                }
                levels.Add(n);
            }
        }
        bool Wanted(string job) => only is null || only.Contains(job);
        var jobs = new List<Job>();
        foreach (var m in models.Where(m => PlayerModel.Find(m) is not null))
            foreach (var d in difficulties)
            {
                // A campaign is not tied to one level, so it carries level 0; Work must branch off
                // before using that as an index.
                if (Wanted("campaign"))
                    for (var s = 1; s <= campaignSeeds; s++) jobs.Add(new Job("campaign", m, d, s, 0));
                if (Wanted("cell"))
                    foreach (var l in levels)
                        for (var s = 1; s <= seeds; s++) jobs.Add(new Job("cell", m, d, s, l));
            }
        // Spam is held to its target on General only.
        if (models.Contains("spam") || !named)
            foreach (var kind in kinds)
                foreach (var held in new[] { false, true })
                    foreach (var d in difficulties.Where(d => d == "General"))
                        foreach (var l in levels)
                            for (var s = 1; s <= seeds; s++) jobs.Add(new Job("spam", kind + (held ? ",held" : ""), d, s, l));
        if (models.Contains("idle") || !named)
            foreach (var d in difficulties)
                foreach (var l in levels)
                    for (var s = 1; s <= IdleSeeds; s++) jobs.Add(new Job("idle", "idle", d, s, l));
        // The longest first, so the last workers are not left with a campaign each.
        jobs = jobs.OrderBy(j => j.job == "campaign" ? 0 : 1).ToList();

        var clock = Stopwatch.StartNew();
        var results = new List<MatchResult>();
        var queue = new Queue<Job>(jobs);
        // Guards queue, results and failures, which the threads share.
        var gate = new object();
        var failures = new List<string>();
        var threads = Enumerable.Range(0, workers).Select(_ => new Thread(() =>
        {
            while (true)
            {
                Job job;
                lock (gate)
                {
                    // No job is added once the threads run, so an empty queue means this thread is
                    // done.
                    if (queue.Count == 0) return;
                    job = queue.Dequeue();
                }
                // Runs outside the lock; inside it, only one worker process could play at a time.
                var (got, error) = RunWorker(job);
                lock (gate)
                {
                    // Matches printed before a worker failed are kept, next to the failure.
                    results.AddRange(got);
                    if (error is not null) failures.Add($"{job}: {error}");
                }
            }
        })).ToList();
        foreach (var t in threads) t.Start();
        // After the joins no other thread touches the lists, so they are read without the lock
        // from here on. Results lie in the order the jobs finished, not the order they were
        // queued.
        foreach (var t in threads) t.Join();
        foreach (var f in failures) Console.Error.WriteLine("balance: " + f);

        var md = BalanceTable.Write(results, content, clock.Elapsed);
        File.WriteAllText(output, md);
        Console.WriteLine(BalanceTable.Summary(results, content));
        Console.WriteLine($"{results.Count} matches in {clock.Elapsed.TotalSeconds:0} s on {workers} workers; written to {output}");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>Plays one job in this process and prints each match as a JSON line.</summary>
    public static void Work(string[] args)
    {
        // The five arguments must keep the order in which RunWorker adds them after the verb.
        var job = new Job(args[0], args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture));
        var content = GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var difficulty = Enum.Parse<Library.difficulty>(job.difficulty);
        // Mixes seed, level and kind of job, so that jobs do not share one run of chance: seed 2
        // at level 3 gives 15838 + 93 plus the hash. Difficulty is not part of it, so the same job
        // has the same number at each difficulty.
        var seed = job.seed * 7919 + job.level * 31 + StableHash(job.job + job.who);
        using var bot = new BalanceBot(content, seed);
        void Print(MatchResult r) => Console.WriteLine(JsonSerializer.Serialize(r, Json));
        if (job.job == "campaign")
        {
            foreach (var r in bot.Campaign(PlayerModel.Find(job.who)!, difficulty, job.seed)) Print(r);
            return;
        }
        // Levels count from 1 and the list from 0. Campaigns have returned by now; their level 0
        // would index -1 here.
        var level = content.Levels.Levels[job.level - 1];
        var buildIndex = GameScenes.FirstLevelIndex + job.level - 1;
        var shop = "";
        Player player;
        switch (job.job)
        {
            case "cell":
                var model = PlayerModel.Find(job.who)!;
                // ReachLevel has to come before bot.Owned, so that the player is built from what
                // the model owns on reaching the level.
                shop = bot.ReachLevel(model, difficulty, job.level);
                player = Player.For(model, level, bot.Owned());
                break;
            case "spam":
                bot.OwnEverything(difficulty);
                // Undoes the packing done in Run: "X,held" gives kind X and true, plain "X" gives
                // false. A kind whose own name held a comma would be cut short.
                player = Player.Spam(job.who.Split(',')[0], job.who.EndsWith(",held", StringComparison.Ordinal));
                break;
            default:
                bot.OwnEverything(difficulty);
                player = Player.Idle();
                break;
        }
        // The level is opened only after the switch has prepared the profile.
        bot.OpenLevel(buildIndex);
        Print(bot.Play(player, level, buildIndex, job.seed, shop: shop) with { job = job.job });
    }

    /// <summary>The same number for the same text in every process, unlike string.GetHashCode.</summary>
    private static int StableHash(string s)
    {
        // For "ab" it goes 17, then 17 × 31 + 97 = 624, then 624 × 31 + 98 = 19442. Overflow may
        // wrap, and the mask keeps the result from 0 to 65535, never negative.
        var h = 17;
        foreach (var c in s) h = unchecked(h * 31 + c);
        return h & 0xFFFF;
    }

    private static (List<MatchResult>, string?) RunWorker(Job job)
    {
        var exe = Environment.ProcessPath!;
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Started through the dotnet host, the process path is the host itself, which needs the
        // assembly as its first argument.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") info.ArgumentList.Add(typeof(Balance).Assembly.Location);
        foreach (var a in new[] { "balance-worker", job.job, job.who, job.difficulty, job.seed.ToString(CultureInfo.InvariantCulture), job.level.ToString(CultureInfo.InvariantCulture) })
            info.ArgumentList.Add(a);
        using var child = Process.Start(info)!;
        // Standard error is drained while the loop below reads standard output. Otherwise a child
        // that filled the error pipe would block, and both sides would wait forever.
        var errTask = child.StandardError.ReadToEndAsync();
        var results = new List<MatchResult>();
        string? line;
        // ReadLine gives null once the child's output ends. Lines that do not start with a brace
        // are other output and are passed over.
        while ((line = child.StandardOutput.ReadLine()) is not null)
            if (line.StartsWith('{')) results.Add(JsonSerializer.Deserialize<MatchResult>(line, Json)!);
        // ExitCode can be read only after the process has exited.
        child.WaitForExit();
        var err = errTask.Result;
        return (results, child.ExitCode == 0 ? null : $"exit {child.ExitCode}: {Tail(err)}");
    }

    /// <summary>
    /// Keeps the last 600 characters, so a long error output does not swamp the report.
    /// </summary>
    private static string Tail(string s) => s.Length > 600 ? s[^600..] : s;

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        // A name that is missing, or stands last with no value after it, gives the fallback.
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
        // Climbs from the current folder to the root. The tools folder is asked for too because
        // the binaries have a content folder of their own, which is not the one to write to.
        for (var d = new DirectoryInfo(Environment.CurrentDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "levels.json")) && Directory.Exists(Path.Combine(d.FullName, "tools")))
                return Path.Combine(d.FullName, "content", file);
        throw new DirectoryNotFoundException("content/ not found above the current folder; pass --out FILE");
    }
}
