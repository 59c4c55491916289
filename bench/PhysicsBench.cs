using BenchmarkDotNet.Attributes;

namespace Trenchfire.Bench;

/// <summary>One fixed step of a battle's physics: every unit's sight ray plus the shells' contacts,
/// through the broad phase and through the plain check of every collider.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private Battle _battle = null!;

    [Params(250, 1000, 2000, 4000)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _battle = new Battle(Units);
        // Past the first layout and the growth of every buffer.
        for (var i = 0; i < 50; i++) _battle.Step(bruteForce: false);
    }

    [Benchmark(Baseline = true)]
    public void BruteForce() => _battle.Step(bruteForce: true);

    [Benchmark]
    public void BroadPhase() => _battle.Step(bruteForce: false);
}
