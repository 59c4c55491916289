using System.Diagnostics;
using Trenchfire.Scenes;
using Trenchfire.Diagnostics;

namespace Trenchfire.Bench;

/// <summary>The sandbox battle's stopwatch figures: per step through the broad phase and through the plain check of
/// every collider, the bytes a step allocates, and physics' share.</summary>
internal static class BattleFigures
{
    public static bool Run(IReadOnlyList<int>? only = null)
    {
        Console.WriteLine("Battle step (the sandbox scene with N real units, half a side, spread across the road; one frame of one 0.02 s step)");
        var agree = Agree(250, 300);
        Console.WriteLine($"  broad phase and brute force agree over 300 steps of a 250-unit battle: {(agree ? "yes" : "NO")}");
        Console.WriteLine($"   units  ms/step  (worst)  physics  brute ms/step  ratio   B/step  +births  fired/step  in flight  fallen/s   (best and worst of {Plays} plays)");
        foreach (var n in only ?? [250, 1000, 2000, 4000]) Row(n, StressArmy.DefaultSpread, $"{n,8}");
        if (only is null) Row(2000, 0, "  2000 in one file");
        return agree;
    }

    /// <summary>Only runs the battle, for a profiler to watch: twenty seconds to settle, then <paramref name="steps"/>
    /// more, with the time a step, physics' share (with <paramref name="timePhysics"/>), the census and the bytes
    /// allocated every two thousand.</summary>
    public static void Soak(int units, int steps, bool timePhysics)
    {
        using var b = new SandboxBattle(units);
        for (var i = 0; i < 1000; i++) b.Step();
        Console.WriteLine($"settled; {steps} steps from {DateTime.Now:HH:mm:ss.fff}");
        var physics = b.world.Physics;
        // Timing every ray adds to the step; only asked for, the physics share is shown.
        physics.timed = timePhysics;
        var sw = Stopwatch.StartNew();
        var lap = Stopwatch.StartNew();
        var lastBytes = GC.GetAllocatedBytesForCurrentThread();
        var lastReplacement = b.replacementBytes;
        for (var i = 1; i <= steps; i++)
        {
            b.Step();
            if (i % 2000 != 0 && i != steps) continue;
            var n = i % 2000 == 0 ? 2000 : i % 2000;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var (shots, popups, objects) = b.Census();
            Console.WriteLine($"  {i,6}: {lap.Elapsed.TotalMilliseconds / n:0.000} ms/step, physics {physics.busyTicks * 1000.0 / Stopwatch.Frequency / n:0.000}, " +
                $"{shots} shots, {popups} pop-ups, {objects} objects, {b.fallen} fallen, {b.fired} fired, {(bytes - lastBytes - (b.replacementBytes - lastReplacement)) / n} B/step and {(b.replacementBytes - lastReplacement) / n} for replacements, GC {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
            lastBytes = bytes;
            lastReplacement = b.replacementBytes;
            physics.busyTicks = 0;
            lap.Restart();
        }
        Console.WriteLine($"{sw.Elapsed.TotalMilliseconds / steps:0.000} ms/step");
    }

    /// <summary>The same battle twice, once through each way of answering queries: the same answers make the same battle.</summary>
    private static bool Agree(int units, int steps)
    {
        double Play(bool brute)
        {
            using var b = new SandboxBattle(units);
            b.bruteForce = brute;
            for (var i = 0; i < steps; i++) b.Step();
            return b.Fingerprint();
        }
        return Play(false) == Play(true);
    }

    /// <summary>Battles played afresh for each row: the machine's speed drifts over seconds, so the fastest of
    /// their medians is the figure and the slowest is shown beside it.</summary>
    private const int Plays = 3;

    private static void Row(int units, float spread, string label)
    {
        var medians = new double[Plays];
        SandboxBattle? b = null;
        long bytes, replacement, fallen = 0, fired = 0;
        const int window = 50;
        var windows = new double[10];
        var steps = windows.Length * window;
        for (var play = 0; play < Plays; play++)
        {
            b?.Dispose();
            b = new SandboxBattle(units, spread: spread);
            // Twenty seconds of battle: both sides have met, and the shots, deaths and reinforcements run steadily.
            for (var i = 0; i < 1000; i++) b.Step();

            // The next ten seconds in ten windows of one second; the median window is this play's figure, so that a
            // stray pause of the machine does not move it. The same steps every play and every run.
            fallen = b.fallen;
            fired = b.fired;
            for (var w = 0; w < windows.Length; w++)
            {
                var sw = Stopwatch.StartNew();
                for (var i = 0; i < window; i++) b.Step();
                windows[w] = sw.Elapsed.TotalMilliseconds / window;
            }
            fallen = b.fallen - fallen;
            fired = b.fired - fired;
            Array.Sort(windows);
            medians[play] = (windows[windows.Length / 2 - 1] + windows[windows.Length / 2]) / 2;
        }
        var best = medians.Min();
        var worst = medians.Max();
        var (shots, _, _) = b!.Census();

        // Physics' share: the same steps timed from inside the ray casts and the contact search.
        var physics = b.world.Physics;
        physics.timed = true;
        physics.busyTicks = 0;
        const int timedSteps = 100;
        for (var i = 0; i < timedSteps; i++) b.Step();
        var share = physics.busyTicks * 1000.0 / Stopwatch.Frequency / timedSteps;
        physics.timed = false;

        b.bruteForce = true;
        b.Step();
        var bruteSteps = 0;
        var bsw = Stopwatch.StartNew();
        while (bruteSteps < 3 || bruteSteps < 100 && bsw.ElapsedMilliseconds < 1000) { b.Step(); bruteSteps++; }
        var brute = bsw.Elapsed.TotalMilliseconds / bruteSteps;
        b.bruteForce = false;

        // Allocation once the pool of spent shots and the lists have grown to the battle: the bytes of a minute in.
        for (var i = 0; i < 1000; i++) b.Step();
        replacement = b.replacementBytes;
        bytes = GC.GetAllocatedBytesForCurrentThread();
        const int allocationSteps = 1000;
        for (var i = 0; i < allocationSteps; i++) b.Step();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        replacement = b.replacementBytes - replacement;
        b.Dispose();

        var battleBytes = (bytes - replacement) / (double)allocationSteps;
        Console.WriteLine($"{label}  {best,7:0.000}  {worst,7:0.000}  {share,7:0.000}  {brute,13:0.00}  x{brute / best,5:0}  {battleBytes,7:0}  {replacement / (double)allocationSteps,7:0}  {fired / (double)steps,10:0.0}  {shots,9}  {fallen / (steps * SandboxBattle.StepTime),8:0.0}");
    }
}
