using System.Diagnostics;
using Trenchfire.Diagnostics;
using Trenchfire.Tests.Physics;

namespace Trenchfire.Bench;

/// <summary>The sandbox battle's stopwatch figures: per step through the broad phase and through the plain check of
/// every collider, in turn on one battle; the bytes a step allocates, and physics' share.</summary>
internal static class BattleFigures
{
    public static bool Run(IReadOnlyList<int>? only = null)
    {
        Console.WriteLine("Battle step (the sandbox scene with N real units, half a side, spread across the road; one frame of one 0.02 s step)");
        var (broad, brute) = (Play(250, 300, bruteForce: false), Play(250, 300, bruteForce: true));
        var agree = broad == brute;
        Console.WriteLine($"  broad phase and brute force agree over 300 steps of a 250-unit battle: {(agree ? "yes" : "NO")} (fingerprint {broad:R})");
        Console.WriteLine($"   units  ms/step              physics              brute ms/step        ratio          B/step  +births  fired/step  in flight  fallen/s   (median and range of {Rounds.Count} rounds)");
        var counts = only ?? [250, 1000, 2000, 4000];
        foreach (var n in counts) Row(n, StressArmy.DefaultSpread, $"{n,8}");
        if (only is null) Row(2000, 0, "  2000 in one file");
        if (counts.Count > 1 && counts.Min() < counts.Max()) PerUnit(counts.Min(), counts.Max());
        return agree;
    }

    /// <summary>What a unit's share of a step grows by from the smallest battle to the largest: the two battles take
    /// turns in the same rounds, and each round's ratio of time per unit is taken.</summary>
    private static void PerUnit(int small, int large)
    {
        using var a = new SandboxBattle(small);
        using var b = new SandboxBattle(large);
        for (var i = 0; i < 1000; i++) { a.Step(); b.Step(); }
        var rounds = new Rounds();
        var sa = rounds.Add(a.Step);
        var sb = rounds.Add(b.Step);
        rounds.Run();
        var us = Spread.Of(rounds.Of(sa).Select(ms => ms * 1000 / small).ToArray());
        var ul = Spread.Of(rounds.Of(sb).Select(ms => ms * 1000 / large).ToArray());
        var ratio = Spread.Ratio(rounds.Of(sb).Select(ms => ms / large).ToArray(), rounds.Of(sa).Select(ms => ms / small).ToArray());
        Console.WriteLine($"  per unit, in turns: {large} units {ul.Format("0.000")} us, {small} units {us.Format("0.000")} us; {large} over {small}: x{ratio.Format("0.00")}");
    }

    /// <summary>Only runs the battle, for a profiler to watch: twenty seconds to settle, then <paramref name="steps"/>
    /// more, with the time a step, physics' share (with <paramref name="timePhysics"/>), the census and the bytes
    /// allocated every two thousand.</summary>
    public static void Soak(int units, int steps, bool timePhysics)
    {
        using var b = new SandboxBattle(units);
        for (var i = 0; i < 1000; i++) b.Step();
        Console.WriteLine($"settled; {steps} steps from {DateTime.Now:HH:mm:ss.fff}");
        // Timing every query adds to the step; only asked for, the physics share is shown.
        var timed = timePhysics ? new TimedBroadPhase(b.columns) : null;
        if (timed is not null) b.broadPhase = timed;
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
            Console.WriteLine($"  {i,6}: {lap.Elapsed.TotalMilliseconds / n:0.000} ms/step, physics {(timed?.Milliseconds ?? 0) / n:0.000}, " +
                $"{shots} shots, {popups} pop-ups, {objects} objects, {b.fallen} fallen, {b.fired} fired, {(bytes - lastBytes - (b.replacementBytes - lastReplacement)) / n} B/step and {(b.replacementBytes - lastReplacement) / n} for replacements, GC {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
            lastBytes = bytes;
            lastReplacement = b.replacementBytes;
            timed?.Reset();
            lap.Restart();
        }
        Console.WriteLine($"{sw.Elapsed.TotalMilliseconds / steps:0.000} ms/step");
    }

    /// <summary>A battle's fingerprint after <paramref name="steps"/>: the same answers to every query make the same battle.</summary>
    public static double Play(int units, int steps, bool bruteForce)
    {
        using var b = new SandboxBattle(units);
        if (bruteForce) b.broadPhase = BruteForce.Instance;
        for (var i = 0; i < steps; i++) b.Step();
        return b.Fingerprint();
    }

    private static void Row(int units, float spread, string label)
    {
        using var b = new SandboxBattle(units, spread: spread);
        // Twenty seconds of battle: both sides have met, and the shots, deaths and reinforcements run steadily.
        for (var i = 0; i < 1000; i++) b.Step();

        // The three ways take turns on this one battle, a window of steps each, so they meet the same crowds.
        var timed = new TimedBroadPhase(b.columns);
        var rounds = new Rounds();
        var broad = rounds.Add(b.Step, () => b.broadPhase = b.columns);
        var share = rounds.Add(b.Step, () => b.broadPhase = timed, () => timed.Milliseconds);
        var brute = rounds.Add(b.Step, () => b.broadPhase = BruteForce.Instance);
        rounds.Run();
        b.broadPhase = b.columns;
        var bs = Spread.Of(rounds.Of(broad));
        var fs = Spread.Of(rounds.Of(brute));
        var ratio = Spread.Ratio(rounds.Of(brute), rounds.Of(broad));
        var physics = Spread.Of(rounds.ReadingOf(share));

        // Allocation once the pool of spent shots and the lists have grown to the battle: the bytes of a minute in.
        for (var i = 0; i < 1000; i++) b.Step();
        var replacement = b.replacementBytes;
        var fallen = b.fallen;
        var fired = b.fired;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        const int steps = 1000;
        for (var i = 0; i < steps; i++) b.Step();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        replacement = b.replacementBytes - replacement;
        fallen = b.fallen - fallen;
        fired = b.fired - fired;
        var (shots, _, _) = b.Census();

        var battleBytes = (bytes - replacement) / (double)steps;
        Console.WriteLine($"{label}  {bs.Format("0.000"),-19}  {physics.Format("0.000"),-19}  {fs.Format("0.0"),-19}  x{ratio.Format("0"),-12}  {battleBytes,7:0}  {replacement / (double)steps,7:0}  {fired / (double)steps,10:0.0}  {shots,9}  {fallen / (steps * SandboxBattle.StepTime),8:0.0}");
    }
}
