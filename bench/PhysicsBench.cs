using BenchmarkDotNet.Attributes;

namespace Trenchfire.Bench;

/// <summary>One fixed step of a battle's physics: every unit's sight ray plus the shells' contacts,
/// through the broad phase and through the plain check of every collider, each in a battle of its own.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private Battle _broad = null!, _brute = null!;

    [Params(250, 1000, 2000, 4000)]
    public int Units { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _broad = new Battle(Units);
        _brute = new Battle(Units, bruteForce: true);
        // Past the first layout and the growth of every buffer.
        for (var i = 0; i < 50; i++) _broad.Step();
        for (var i = 0; i < 3; i++) _brute.Step();
    }

    [Benchmark(Baseline = true)]
    public void BruteForce() => _brute.Step();

    [Benchmark]
    public void BroadPhase() => _broad.Step();
}
