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
        rifles.purchased = true;
        f.manager.money = 10_000;
        rifles.creationTime = 0.5f;
        for (var i = 0; i < 6; i++) rifles.buy();
        f.Run(3.5f);
        rifles.creationTime = 60;
        rifles.buy();
        f.Run(0.5f);
        Assert.Equal(6, f.Named("infantry", "unit"));

        // The scene's advert loads finish on worker threads; on a busy machine they could land inside the window.
        Tests.Ads.AdsKit.Settle(f.world);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.kit.Tick(0.02f, 100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_battle_exchanging_fire_allocates_nothing_per_frame_once_spent_shots_come_back()
    {
        f.Unit(Library.unitType.friendly, -6, range: 20, minRange: 15, fireRate: 600, health: 1_000_000);
        f.Unit(Library.unitType.enemy, 6, range: 20, minRange: 15, fireRate: 600, health: 1_000_000);
        f.Run(2);
        var fired = f.Fired();
        lock (f.kit.lines) f.kit.lines.Capacity = f.kit.lines.Count + 10_000;

        // The scene's advert loads finish on worker threads; on a busy machine they could land inside the window.
        Tests.Ads.AdsKit.Settle(f.world);
        var before = GC.GetAllocatedBytesForCurrentThread();
        f.kit.Tick(0.02f, 100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(f.Fired() >= fired + 15);
        Assert.Equal(0, allocated);
    }
}
