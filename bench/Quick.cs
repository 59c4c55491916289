using System.Diagnostics;

namespace Trenchfire.Bench;

/// <summary>The same figures from a plain stopwatch loop, in seconds rather than minutes.</summary>
internal static class Quick
{
    /// <summary>Everything, or with "battle" first only the battle, optionally at the unit counts that follow.</summary>
    public static void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "battle")
        {
            var counts = args.Length > 1 ? Array.ConvertAll(args[1..], s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)) : null;
            if (!BattleFigures.Run(counts)) Environment.ExitCode = 1;
            return;
        }
        Console.WriteLine("Frame loop (objects with one Update each, 1/60 s frames)");
        foreach (var n in new[] { 1_000, 10_000 })
        {
            var world = LoopScene.Build(n);
            // Long enough for the JIT's optimised tier to take over.
            var warm = Stopwatch.StartNew();
            while (warm.ElapsedMilliseconds < 500) world.Tick(1 / 60f);
            const int frames = 2000;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < frames; i++) world.Tick(1 / 60f);
            sw.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            var ms = sw.Elapsed.TotalMilliseconds / frames;
            Console.WriteLine($"  {n,6} objects: {ms * 1000,8:0.0} us/frame  {ms * 1e6 / n,6:0.00} ns/object  {bytes / (double)frames,6:0.#} B/frame");
        }

        Console.WriteLine();
        Console.WriteLine("Physics step (each unit one 300 m ray, plus shells' trigger contacts)");
        var check = new Battle(1000);
        var reference = new Battle(1000);
        for (var i = 0; i < 30; i++) { check.Step(false); reference.Step(true); }
        var agree = check.sightings == reference.sightings && check.seenDistance == reference.seenDistance && check.contacts == reference.contacts;
        Console.WriteLine($"  broad phase and brute force agree over 30 steps: {(agree ? "yes" : "NO")} ({check.sightings} sightings, {check.contacts} contacts)");
        foreach (var n in new[] { 250, 1000, 2000, 4000 })
        {
            var (broad, broadBytes) = Measure(n, bruteForce: false);
            var (brute, _) = Measure(n, bruteForce: true);
            Console.WriteLine($"  {n,5} units: broad {broad,7:0.000} ms/step  brute {brute,8:0.000} ms/step  x{brute / broad,6:0}  {broadBytes,4:0.#} B/step");
        }
        Console.WriteLine();
        if (!BattleFigures.Run()) agree = false;
        if (!agree) Environment.ExitCode = 1;
    }

    private static (double ms, double bytes) Measure(int units, bool bruteForce)
    {
        var battle = new Battle(units);
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < 3 || !bruteForce && (i < 300 || warm.ElapsedMilliseconds < 500); i++) battle.Step(bruteForce);
        var steps = 0;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        while (steps < 500 && (steps < 3 || sw.ElapsedMilliseconds < 1000))
        {
            battle.Step(bruteForce);
            steps++;
        }
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (sw.Elapsed.TotalMilliseconds / steps, bytes / (double)steps);
    }
}
