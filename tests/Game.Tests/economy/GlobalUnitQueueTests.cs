using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Tests.Battle;

namespace Trenchfire.Tests.Economy;

public sealed class GlobalUnitQueueTests : IDisposable
{
    private readonly Field f = new();
    private readonly GlobalUnitQueue queue;
    private readonly unit a;

    public GlobalUnitQueueTests()
    {
        queue = f.manager.GetComponent<GlobalUnitQueue>()!;
        a = queue.unitButtons[0];
        a.purchased = true; // as the shop's record would have it: a card sells only a kind that was bought
        a.creationTime = 0.5f;
        // Enough money that the price does not stop a purchase in these tests.
        f.manager.money = 10_000;
    }

    public void Dispose() => f.Dispose();

    private float Overlay => a.panel.Transform.LocalScale.Y;
    /// <summary>
    /// Counts objects by the prefab's name and the "unit" tag, so it sees the units in the world
    /// and not the entries still queued.
    /// </summary>
    private int Built => f.Named(a.prefab.Name, "unit");

    [Fact]
    public void Three_of_a_kind_are_built_one_after_another_with_the_overlay_showing_the_share_still_to_run()
    {
        var money = f.manager.money;
        for (var i = 0; i < 3; i++) a.buy();
        Assert.Equal(3, a.UnitCount);
        Assert.Equal(1, Overlay);
        Assert.Equal(money - 3 * a.price, f.manager.money);
        Assert.Equal(3 * a.popSpace, f.manager.population);

        // Half a second is 25 ticks of 0.02 s, each a twenty-fifth of the overlay.
        var seen = new List<float>();
        for (var i = 0; i < 25; i++)
        {
            Assert.Equal(0, Built);
            f.kit.Step();
            seen.Add(Overlay);
        }
        // Shown before each tick's time is added.
        Assert.All(seen.Select((shown, i) => (shown, i)), s => Assert.Equal(1 - s.i * 0.04f, s.shown, 1e-5f));
        Assert.Equal(1, Built);
        Assert.Equal(2, a.UnitCount);
        Assert.Equal(0, queue.timer);

        f.kit.Step();
        Assert.Equal(1, Overlay); // the next one starts from the top

        f.kit.Step(24 + 25);
        Assert.Equal(3, Built);
        Assert.Equal(0, a.UnitCount);
        Assert.Equal(0.04f, Overlay, 1e-5f); // nothing clears the last height
        Assert.Equal(3 * a.popSpace, f.manager.population); // places stay taken by the living
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("ended")]
    public void A_pause_or_the_end_holds_production_where_it_stood(string flag)
    {
        a.buy();
        f.kit.Step(12); // 0.24 of its 0.5 s
        var timer = queue.timer;
        if (flag == "paused") Manager.paused = true; else Manager.gameEnded = true;
        f.kit.Step(50);
        Assert.Equal(timer, queue.timer);
        Assert.Equal(1 - 11 * 0.04f, Overlay, 1e-5f); // as the twelfth tick showed it
        Assert.Equal(0, Built);
        Assert.Equal(1, a.UnitCount);

        // The rest of the build time, and no more, finishes it.
        Manager.paused = false;
        Manager.gameEnded = false;
        f.kit.Step(12);
        Assert.Equal(0, Built);
        f.kit.Step();
        Assert.Equal(1, Built);
    }

    [Fact]
    public void A_unit_with_no_build_time_comes_on_the_first_frame_at_the_head()
    {
        a.creationTime = 0;
        a.buy();
        f.kit.Step();
        Assert.Equal(1, Built);
        Assert.Equal(0, a.UnitCount);
    }

    [Fact]
    public void A_built_unit_fights_with_its_entrys_numbers_on_our_side_at_the_spawn_point()
    {
        queue.Queue(new Unit { prefab = a.prefab, unitID = a.unitID, creationTime = 0, price = 1, popSpcae = 2, prize = 40, health = 162, damage = 13, fireRate = 77 });
        f.kit.Step(2);
        var u = f.world.Objects.FindObjectOfType<battle_ai>()!;
        Assert.Equal((Library.unitType.friendly, 2, 162f, 162f, 13f, 77f), (u.type, u.popSpace, u.maxHealth, u.health, u.damage, u.fireRate));
        Assert.Equal(20, u.prize); // halved before its first frame
        Assert.Equal(queue.spawnPoint.Position.X, u.Transform.Position.X, 0.5f);
    }

    [Theory]
    [InlineData("AB", "A", "B")]
    [InlineData("ABA", "A", "BA")]   // the one nearer the head goes
    [InlineData("BB", "A", "BB")]    // none of that kind: unchanged
    [InlineData("BAB", "B", "AB")]
    public void cancelUnit_takes_out_the_first_of_its_kind_and_keeps_the_others_in_order(string queued, string cancelled, string left)
    {
        // A stands for the first card's prefab and B for the second's. ToList fixes one object per
        // letter; a lazy query would create new entries on each pass, and the identity checks
        // below would compare different objects.
        var b = queue.unitButtons[1];
        var entries = queued.Select(c => new Unit { prefab = (c == 'A' ? a : b).prefab, unitID = c == 'A' ? 0 : 1 }).ToList();
        foreach (var e in entries) queue.globalQueue.Enqueue(e);
        // A separate object carrying just the prefab, so the entry to cancel has to be found by
        // its prefab and not by reference.
        var target = new Unit { prefab = (cancelled == "A" ? a : b).prefab };

        queue.cancelUnit(target);

        Assert.Equal(left, string.Concat(queue.globalQueue.Select(e => e.unitID == 0 ? 'A' : 'B')));
        Assert.All(queue.globalQueue, e => Assert.Contains(e, entries));
        // The second A must be the very object that was queued, which shows that the rest of the
        // queue is kept and not rebuilt from copies.
        if (queued == "ABA") Assert.Same(entries[2], queue.globalQueue.Last());
    }
}
