using System.Diagnostics;
using Trenchfire.Engine.Physics;

namespace Trenchfire.Bench;

/// <summary>Another broad phase, timed: what its rays' and triggers' searches (with the tests of what they offer)
/// cost, without keeping bounds up to date or telling contacts. The timing itself adds a little to each query.</summary>
internal sealed class TimedBroadPhase : BroadPhase
{
    private readonly BroadPhase _inner;
    private long _ticks;

    public TimedBroadPhase(BroadPhase inner) => _inner = inner;

    public double Milliseconds => _ticks * 1000.0 / Stopwatch.Frequency;

    public void Reset() => _ticks = 0;

    internal override void Ray(PhysicsWorld world, in Ray ray, ref PhysicsWorld.RayQuery query)
    {
        var start = Stopwatch.GetTimestamp();
        _inner.Ray(world, ray, ref query);
        _ticks += Stopwatch.GetTimestamp() - start;
    }

    internal override void Partners(PhysicsWorld world, int slot, int stamp)
    {
        var start = Stopwatch.GetTimestamp();
        _inner.Partners(world, slot, stamp);
        _ticks += Stopwatch.GetTimestamp() - start;
    }
}
