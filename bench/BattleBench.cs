using BenchmarkDotNet.Attributes;

namespace Trenchfire.Bench;

/// <summary>One frame of one fixed step of the sandbox battle with real units (see <see cref="SandboxBattle"/>),
/// with physics through the broad phase and through the plain check of every collider.</summary>
[MemoryDiagnoser]
// A step of the brute force at 4,000 units takes a fifth of a second: fewer rounds than the default.
[WarmupCount(3), IterationCount(10)]
public class BattleBench
{
    private SandboxBattle _battle = null!;

    [Params(250, 1000, 2000, 4000)]
    public int Units { get; set; }

    [GlobalSetup(Target = nameof(BroadPhase))]
    public void SetupBroad() => Setup(bruteForce: false);

    [GlobalSetup(Target = nameof(BruteForce))]
    public void SetupBrute() => Setup(bruteForce: true);

    private void Setup(bool bruteForce)
    {
        _battle = new SandboxBattle(Units);
        // Twenty seconds of battle, so both sides have met; then the broad phase is chosen.
        for (var i = 0; i < 1000; i++) _battle.Step();
        if (bruteForce) _battle.broadPhase = Trenchfire.Tests.Physics.BruteForce.Instance;
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();

    [Benchmark(Baseline = true)]
    public void BruteForce() => _battle.Step();

    [Benchmark]
    public void BroadPhase() => _battle.Step();
}
