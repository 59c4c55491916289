using Trenchfire.Economy;

namespace Trenchfire.Tests.Battle;

public sealed class AllocationTests : IDisposable
{
    private readonly Field f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void A_battle_in_motion_allocates_nothing_per_frame()
    {
        // Six riflemen out and marching, a seventh in production, the strike cooling down.
        var queue = f.manager.GetComponent<GlobalUnitQueue>()!;
        var rifles = queue.unitButtons[0];
        f.manager.money = 10_000;
        rifles.creationTime = 0.5f;
        for (var i = 0; i < 6; i++) rifles.buy();
        f.Run(3.5f);
        rifles.creationTime = 60;
        rifles.buy();
        f.Run(0.5f);
        Assert.Equal(6, f.Named("infantry", "unit"));

        var before = GC.GetAllocatedBytesForCurrentThread();
        f.kit.Tick(0.02f, 100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
