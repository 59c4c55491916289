using System.Globalization;

namespace Trenchfire.Bench;

/// <summary>The figures from plain stopwatch loops, in a few minutes rather than BenchmarkDotNet's much longer runs.
/// A broad phase and its baseline run in one process, in turn over <see cref="Rounds.Count"/> rounds, each warmed up
/// first; every figure is the median of the rounds, with the least and greatest in brackets.</summary>
internal static class Quick
{
    /// <summary>Everything, or with "loop", "physics", "battle" or "speed" first only that table, at the counts that follow.</summary>
    public static void Run(string[] args)
    {
        var only = args.Length > 0 ? args[0] : null;
        int[]? counts = args.Length > 1 ? Array.ConvertAll(args[1..], s => int.Parse(s, CultureInfo.InvariantCulture)) : null;
        var agree = true;
        if (only is null or "loop") Loop(counts ?? [1_000, 10_000]);
        if (only is null or "physics") agree &= Physics(counts ?? [250, 1000, 2000, 4000]);
        if (only is null or "battle") agree &= BattleFigures.Run(counts);
        if (only is null or "speed") SpeedFigures.Run(counts);
        if (!agree) Environment.ExitCode = 1;
    }

    private static void Loop(int[] counts)
    {
        Console.WriteLine("Frame loop (objects with one Update each, 1/60 s frames)");
        foreach (var n in counts)
        {
            var world = LoopScene.Build(n);
            var rounds = new Rounds();
            var side = rounds.Add(() => world.Tick(1 / 60f));
            rounds.Run();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            const int frames = 1000;
            for (var i = 0; i < frames; i++) world.Tick(1 / 60f);
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var us = Spread.Of(rounds.Of(side).Select(ms => ms * 1000).ToArray());
            Console.WriteLine($"  {n,6} objects: {us.Format("0.0")} us/frame  {us.median * 1000 / n,6:0.00} ns/object  {bytes / (double)frames,6:0.#} B/frame");
        }
        Console.WriteLine();
    }

    private static bool Physics(int[] counts)
    {
        Console.WriteLine("Physics step (each unit one 300 m ray, plus shells' trigger contacts)");
        var check = new Battle(1000);
        var reference = new Battle(1000, bruteForce: true);
        for (var i = 0; i < 30; i++) { check.Step(); reference.Step(); }
        var agree = check.sightings == reference.sightings && check.seenDistance == reference.seenDistance && check.contacts == reference.contacts;
        Console.WriteLine($"  broad phase and brute force agree over 30 steps of 1,000 units: {(agree ? "yes" : "NO")} ({check.sightings} sightings at {check.seenDistance:R} m in all, {check.contacts} contacts)");
        Console.WriteLine("   units  broad ms/step           brute ms/step           ratio            B/step (broad)");
        foreach (var n in counts)
        {
            var broad = new Battle(n);
            var brute = new Battle(n, bruteForce: true);
            var rounds = new Rounds();
            var b = rounds.Add(broad.Step);
            var f = rounds.Add(brute.Step);
            rounds.Run(roundMs: 200);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            const int steps = 300;
            for (var i = 0; i < steps; i++) broad.Step();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var bs = Spread.Of(rounds.Of(b));
            var fs = Spread.Of(rounds.Of(f));
            var ratio = Spread.Ratio(rounds.Of(f), rounds.Of(b));
            Console.WriteLine($"  {n,6}  {bs.Format("0.000"),-22}  {fs.Format("0.00"),-22}  x{ratio.Format("0"),-15}  {bytes / (double)steps,5:0.#}");
        }
        Console.WriteLine();
        return agree;
    }
}
