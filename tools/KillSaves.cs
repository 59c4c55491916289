/*
 * Tests whether saved records survive a process being killed while it writes them. Run starts this
 * same program again as a child under the save-worker verb, which leads to Work; the child commits
 * in an endless loop and prints its counter after each profile commit. RunChildUntilKilled follows
 * those numbers on a reader thread, kills the child and returns the last one. Run then inspects
 * the files left in a folder shared by all rounds, so each child resumes from its predecessor's
 * records, and one bad record is enough to fail the verdict.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Trenchfire.Engine;
using Trenchfire.Progress;

namespace Trenchfire.Tools;

/// <summary>Kills a child process mid-save, again and again: each time the records must be whole, never older than
/// the last commit the child reported, and the next start must leave no temporary file behind.</summary>
internal static class KillSaves
{
    public const int Seed = 11;
    private static readonly string[] Levels = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "10"];

    /// <summary>The parent: <paramref name="rounds"/> children, each killed with SIGKILL after a random delay.</summary>
    public static int Run(int rounds)
    {
        var data = Path.Combine(Path.GetTempPath(), "trenchfire-kill-saves-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var saves = Path.Combine(data, SaveStore.FolderName);
        var random = new Random(Seed);
        int torn = 0, empty = 0, rolledBack = 0, tempsBeforeStart = 0, tempsAfterStart = 0, maxTempsBeforeStart = 0;
        long lastAcked = -1;
        var commits = 0L;
        var started = Stopwatch.GetTimestamp();
        try
        {
            for (var round = 0; round < rounds; round++)
            {
                // Gives -1 when the child reported nothing, and the maximum kept below stops such
                // a round from lowering the bar.
                var acked = RunChildUntilKilled(data, random.Next(0, 120));
                // The child carries the stored count on, so the count it reached is the commits of every round so far.
                if (acked > lastAcked) lastAcked = acked;
                commits = Math.Max(commits, acked);

                // Must be counted before the store opens below, since that start is what should
                // clear them; this figure is printed but does not affect the verdict.
                var temps = CountTemps(saves);
                tempsBeforeStart += temps;
                maxTempsBeforeStart = Math.Max(maxTempsBeforeStart, temps);
                foreach (var file in Directory.Exists(saves) ? Directory.GetFiles(saves, "*.json") : [])
                {
                    var text = File.ReadAllText(file);
                    if (text.Length == 0) { empty++; continue; }
                    if (!IsWholeRecord(Path.GetFileNameWithoutExtension(file), text, out var money)) { torn++; continue; }
                    // A record newer than the last report is fine, because the kill can land
                    // between the commit and its printing: with 57 reported, 58 passes and 56
                    // counts as rolled back.
                    if (money is { } m && m < lastAcked) rolledBack++;
                }

                // The next start: the store's first use.
                var store = new SaveStore(data, new Log());
                // Only the act of opening matters here, so a read that fails is ignored and the
                // leftovers are still counted.
                try { store.OpenReader(SaveManager.StatsRoot); } catch (SaveStoreException) { }
                tempsAfterStart += CountTemps(saves);
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        Console.WriteLine($"kill -9 during saves: {rounds} kills (seed {Seed}) in {seconds:0.0} s, about {commits} profile commits acknowledged");
        Console.WriteLine($"  torn records {torn}, empty records {empty}, records older than the last acknowledged commit {rolledBack}");
        Console.WriteLine($"  temporary files found after the kills {tempsBeforeStart} (at most {maxTempsBeforeStart} at once), left after the next start {tempsAfterStart}");
        var ok = torn == 0 && empty == 0 && rolledBack == 0 && tempsAfterStart == 0;
        Console.WriteLine(ok ? "  OK" : "  NO");
        return ok ? 0 : 1;
    }

    /// <summary>The child: commits the profile and every level record in a loop, reporting each profile commit.</summary>
    public static void Work(string data)
    {
        var store = new SaveStore(data, new Log());
        var money = 0;
        // Resuming from the stored count keeps the numbers rising across rounds, which lets the
        // parent compare them with reports from earlier children.
        try { store.OpenReader(SaveManager.StatsRoot).ReadInt("money", v => money = v); } catch (SaveStoreException) { }
        Console.Out.Flush();
        while (true)
        {
            money++;
            store.OpenWriter(SaveManager.StatsRoot).Write("money", money).Write("gem", money).Write("saved", true)
                .Write("difficulty", Library.difficulty.Corporal).Commit();
            // Printed only after Commit returns, and flushed at once, so a number the parent reads
            // stands for a finished commit.
            Console.WriteLine(money.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
            var level = Levels[money % Levels.Length];
            store.OpenWriter(level).Write("completed", true).Write("stars", money % 4).Commit();
        }
    }

    private static long RunChildUntilKilled(string data, int delayMs)
    {
        var (file, prefix) = SelfCommand();
        var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in prefix) info.ArgumentList.Add(a);
        info.ArgumentList.Add("save-worker");
        info.ArgumentList.Add(data);
        using var child = Process.Start(info)!;
        long last = -1;
        var firstCommit = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) is not null)
            {
                if (long.TryParse(line, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) Volatile.Write(ref last, n);
                firstCommit.Set();
            }
            // Reached at end of output, so a child that exits without printing does not hold the
            // parent for the full 30 seconds.
            firstCommit.Set();
        }) { IsBackground = true };
        reader.Start();
        // The delay counts from the first commit, so the kill falls in the saving loop, not in the runtime's start-up.
        firstCommit.Wait(TimeSpan.FromSeconds(30));
        Thread.Sleep(delayMs);
        child.Kill(); // SIGKILL on Unix
        child.WaitForExit();
        // The pipe can still hold lines written before the kill; waiting for the reader to reach
        // its end makes last the final number reported.
        reader.Join();
        return Volatile.Read(ref last);
    }

    private static (string file, string[] prefix) SelfCommand()
    {
        var exe = Environment.ProcessPath!;
        // Under the dotnet host the process path is the host itself, so the assembly must be its
        // first argument; otherwise the executable starts without a prefix.
        return Path.GetFileNameWithoutExtension(exe) == "dotnet" ? (exe, [typeof(KillSaves).Assembly.Location]) : (exe, []);
    }

    private static int CountTemps(string saves) =>
        Directory.Exists(saves) ? Directory.GetFiles(saves, "*" + AtomicFile.TempSuffix).Length : 0;

    private static bool IsWholeRecord(string root, string text, out long? money)
    {
        money = null;
        JsonObject? obj;
        try { obj = JsonNode.Parse(text) as JsonObject; }
        catch (System.Text.Json.JsonException) { return false; }
        if (obj is null) return false;
        if (root == SaveManager.StatsRoot)
        {
            // The four keys are those Work writes (money, gem, saved, difficulty); a key added
            // there must change this count, or every whole profile reads as torn.
            if (obj.Count != 4 || obj["money"] is not JsonValue v) return false;
            money = v.GetValue<long>();
            return true;
        }
        return obj.Count == 2 && obj.ContainsKey("completed") && obj.ContainsKey("stars");
    }
}
