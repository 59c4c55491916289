using System.Diagnostics;
using Trenchfire.Ads;
using Trenchfire.Content;
using Trenchfire.Engine;
using Trenchfire.Scenes;

namespace Trenchfire.Tools;

/// <summary>Floods the main-thread queue from many threads while the main thread runs frames: every task must run
/// once, each thread's in its posting order, and no frame's drain may run past its budget by more than one task.</summary>
internal static class QueueFlood
{
    public static int Run(int threads, int posts)
    {
        var data = Directory.CreateTempSubdirectory("trenchfire-queue-").FullName;
        var log = new Log();
        var world = new World(new WorldOptions { Seed = 1, Log = log, App = new AppServices(data, log) });
        ProcessState.Reset();
        GameScenes.Setup(world, GameContent.Load(Path.Combine(AppContext.BaseDirectory, "content")));
        for (var i = 0; i < 10; i++) world.Tick(1 / 60f);

        var next = new int[threads];
        long outOfOrder = 0, ran = 0, longestTask = 0, frameStart = 0, lateStarts = 0, lateInFrame = 0, mostLateInFrame = 0;
        var budgetTicks = (long)(ThreadSaveExecutor.DrainBudget.TotalSeconds * Stopwatch.Frequency);
        using var go = new Barrier(threads + 1);
        var workers = new Thread[threads];
        for (var t = 0; t < threads; t++)
        {
            var thread = t;
            workers[t] = new Thread(() =>
            {
                go.SignalAndWait();
                for (var i = 0; i < posts; i++)
                {
                    var seq = i;
                    ThreadSaveExecutor.Execute(() =>
                    {
                        var start = Stopwatch.GetTimestamp();
                        // The drain's clock starts at its first task, not at the frame's: work before it is not the drain's.
                        if (frameStart == 0) frameStart = start;
                        // A task that starts once the budget is spent may be the one allowed to overrun; a second may not.
                        if (start - frameStart > budgetTicks)
                        {
                            lateStarts++;
                            if (++lateInFrame > mostLateInFrame) mostLateInFrame = lateInFrame;
                        }
                        if (next[thread] != seq) outOfOrder++;
                        next[thread] = seq + 1;
                        ran++;
                        var took = Stopwatch.GetTimestamp() - start;
                        if (took > longestTask) longestTask = took;
                    });
                }
            });
            workers[t].Start();
        }

        var frames = new List<(long ticks, long tasks, int gcs)>();
        go.SignalAndWait();
        var started = Stopwatch.GetTimestamp();
        while (workers.Any(w => w.IsAlive) || ThreadSaveExecutor.pendingCount > 0)
        {
            var before = ran;
            var gcs = GC.CollectionCount(0);
            lateInFrame = 0;
            var t0 = Stopwatch.GetTimestamp();
            frameStart = 0;
            world.Tick(1 / 60f);
            frames.Add((Stopwatch.GetTimestamp() - t0, ran - before, GC.CollectionCount(0) - gcs));
        }
        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        foreach (var w in workers) w.Join();

        // An empty frame's own cost, so the figure below is the drain's and not the loop's.
        var empty = new long[200];
        for (var i = 0; i < empty.Length; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            world.Tick(1 / 60f);
            empty[i] = Stopwatch.GetTimestamp() - t0;
        }
        Array.Sort(empty);
        var frameCost = empty[empty.Length / 2];
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) world.Tick(1 / 60f);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        var budget = ThreadSaveExecutor.DrainBudget.TotalMilliseconds;
        var draining = frames.Where(f => f.tasks > 0).ToArray();
        var worst = draining.Max(f => f.ticks) - frameCost;
        var limit = budget + Ms(longestTask);
        var over = draining.Count(f => Ms(f.ticks - frameCost) > limit && f.gcs == 0);
        var overWithGc = draining.Count(f => Ms(f.ticks - frameCost) > limit && f.gcs > 0);
        var worstClean = draining.Where(f => f.gcs == 0).Select(f => f.ticks - frameCost).DefaultIfEmpty().Max();
        var expected = (long)threads * posts;
        var exactlyOnce = ran == expected && next.All(n => n == posts);

        Console.WriteLine($"main-thread queue: {threads} threads x {posts} posts = {expected} tasks in {seconds:0.00} s over {draining.Length} draining frames");
        Console.WriteLine($"  ran {ran} ({(exactlyOnce ? "each once" : "NOT each once")}), out of order {outOfOrder}");
        Console.WriteLine($"  budget {budget:0.###} ms; longest drain {Ms(worst):0.###} ms (frame's own cost {Ms(frameCost) * 1000:0.#} us taken off); longest task {Ms(longestTask) * 1000:0.#} us");
        var sorted = draining.Select(f => Ms(f.ticks - frameCost)).Order().ToArray();
        Console.WriteLine($"  drains: median {sorted[sorted.Length / 2]:0.###} ms, 90th percentile {sorted[sorted.Length * 9 / 10]:0.###} ms");
        Console.WriteLine($"  most tasks in one frame {draining.Max(f => f.tasks)}; longest drain with no collection in it {Ms(worstClean):0.###} ms");
        Console.WriteLine($"  frames whose wall-clock drain passed budget plus longest task: {over} without a collection, {overWithGc} with one (the runtime stopped every thread)");
        Console.WriteLine($"  tasks started after their frame's budget was spent: {lateStarts}, at most {mostLateInFrame} in one frame");
        Console.WriteLine($"  idle afterwards: {allocated} bytes over 100 frames, executor {(ThreadSaveExecutor.Instance?.Enabled == true ? "on" : "off")}");
        Directory.Delete(data, recursive: true);
        // The wall clock also counts the main thread's time off the processor, which no drain controls; what the drain
        // controls is that no task but one starts once the budget is spent.
        var ok = exactlyOnce && outOfOrder == 0 && mostLateInFrame <= 1 && allocated == 0;
        Console.WriteLine(ok ? "  OK" : "  NO");
        return ok ? 0 : 1;
    }
}
