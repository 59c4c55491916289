/*
 * Checks the player's unit buttons in a running battle: buying into the shared production queue,
 * cancelling with a refund, locking, upgrade levels and the messages for refused presses. Open
 * builds a fresh battle before each test, and some tests call it again to start from other shop
 * records. A test then sets money, population or build time on the live objects, presses a button
 * and steps the battle in ticks of 0.02 s. Results are read back from the manager, the queue and
 * the buttons, which share one battle, so the order of steps matters.
 */
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Tests.Battle;

namespace Trenchfire.Tests.Economy;

public sealed class UnitButtonTests : IDisposable
{
    private Field f;
    private GlobalUnitQueue queue;
    private unit a, b;

    public UnitButtonTests() => Open();

    /// <summary>A battle whose first two kinds are bought, with <paramref name="records"/> written over the set-up's.</summary>
    private void Open(Action<GameTestKit>? records = null)
    {
        // The constructor gets here with no battle yet, hence the null check; a test that opens
        // again must first let go of the battle the constructor made.
        f?.Dispose();
        f = new Field(beforeStart: kit =>
        {
            // The records go in before the battle starts, so its buttons find them at set-up. The
            // caller's records come last and win over these two.
            var q = kit.world.Objects.FindObjectOfType<GlobalUnitQueue>()!;
            foreach (var button in q.unitButtons.Take(2))
                kit.store.OpenWriter(button.Name).Write("purchased", true).Write("level", 0).Commit();
            records?.Invoke(kit);
        });
        queue = f.manager.GetComponent<GlobalUnitQueue>()!;
        (a, b) = (queue.unitButtons[0], queue.unitButtons[1]);
        // Three seconds are 150 ticks, which the step counts in the tests rely on. The large sum
        // keeps money from limiting a purchase unless a test lowers it.
        a.creationTime = b.creationTime = 3;
        f.manager.money = 10_000;
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Reads the queue from the head on as letters. Any entry that is not of the first kind becomes
    /// B, so this holds only while just these two kinds are queued.
    /// </summary>
    private string Queued => string.Concat(queue.globalQueue.Select(e => e.unitID == a.unitID ? 'A' : 'B'));
    private int Built(unit kind) => f.Named(kind.prefab.Name, "unit");

    [Theory]
    [InlineData("ABA", 'A', "BA", 2f)]   // two of A queued: the one in production goes, its time carries over to B
    [InlineData("A", 'A', "", 0f)]       // the only A, in production: its progress is dropped
    [InlineData("AB", 'A', "B", 0f)]
    [InlineData("AB", 'B', "A", 2f)]     // not yet in production: the production in hand is untouched
    [InlineData("ABB", 'B', "AB", 2f)]
    public void A_cancel_refunds_in_full_and_keeps_or_drops_the_time_spent(string order, char cancelled, string left, float timerAfter)
    {
        // Taken before the purchases, so the later check covers both the payments and the refund.
        var money = f.manager.money;
        foreach (var c in order) (c == 'A' ? a : b).buy();
        f.kit.Step(100); // two of the head's three seconds
        Assert.Equal(2f, queue.timer, 1e-4f);

        var kind = cancelled == 'A' ? a : b;
        var countBefore = kind.UnitCount;
        kind.cancel();

        Assert.Equal(left, Queued);
        Assert.Equal(timerAfter, queue.timer, 1e-4f);
        Assert.Equal(countBefore - 1, kind.UnitCount);
        // No tick has run since the cancel, so the cancel itself must fold the panel away when the
        // last unit of its kind goes.
        Assert.Equal(kind.UnitCount > 0 ? 1 : 0, kind.panel.Transform.LocalScale.Y);
        // What stays queued stays paid for: with "BA" left the player is down one price of each
        // kind, and the cancelled unit costs nothing.
        Assert.Equal(money - left.Sum(c => (c == 'A' ? a : b).price), f.manager.money);
        Assert.Equal(left.Sum(c => (c == 'A' ? a : b).popSpace), f.manager.population);

        if (left.Length == 0) return;
        // The new head finishes after the rest of its three seconds, in ticks of 0.02 s.
        var head = left[0] == 'A' ? a : b;
        // With 2 s carried over, (3 - 2) / 0.02 gives 50 ticks: nothing after 49, the unit on the
        // next. From zero it is 150. Rounding comes before the cast, which would cut a quotient
        // just under a whole number.
        var ticks = (int)MathF.Round((3 - timerAfter) / 0.02f);
        f.kit.Step(ticks - 1);
        Assert.Equal(0, Built(head));
        f.kit.Step();
        Assert.Equal(1, Built(head));
    }

    [Fact]
    public void A_cancel_one_frame_from_completion_still_refunds_the_full_price()
    {
        var money = f.manager.money;
        a.buy();
        // One tick short of the 150 that finish the unit. The 25 ticks after the cancel would
        // bring it out if the production were still running.
        f.kit.Step(149);
        a.cancel();
        f.kit.Step(25);
        Assert.Equal(money, f.manager.money);
        Assert.Equal(0, Built(a));
    }

    [Fact]
    public void A_press_on_a_cancel_icon_left_over_from_the_last_unit_refunds_nothing()
    {
        // With no build time the unit leaves the queue on the first tick, so the cancel finds none
        // of its kind.
        a.creationTime = 0;
        a.buy();
        f.kit.Step();
        Assert.Equal(0, a.UnitCount);
        var money = f.manager.money;
        a.cancel();
        // The population still includes the unit, now on the field, so a late cancel must not give
        // its places back either.
        Assert.Equal((0, money, a.popSpace), (a.UnitCount, f.manager.money, f.manager.population));
    }

    [Fact]
    public void After_the_end_presses_change_nothing_but_the_button_still_shows_what_it_would_do()
    {
        a.buy();
        // Set after the first purchase, so one unit is queued when the battle ends and there is
        // something a cancel could take.
        Manager.gameEnded = true;
        var money = f.manager.money;
        a.buy();
        a.cancel();
        f.kit.Step();
        Assert.Equal((1, money), (a.UnitCount, f.manager.money));
        Assert.True(a.button.Interactable);
        // The button follows the money even after the end: emptying the purse greys it on the next
        // tick.
        f.manager.money = 0;
        f.kit.Step();
        Assert.False(a.button.Interactable);
    }

    [Theory]
    [InlineData(0, 0, true)]   // exactly the price, exactly the last places
    [InlineData(-1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(500, -10, true)]
    public void The_button_is_pressable_only_with_the_money_and_the_room(int moneyOverPrice, int populationOverRoom, bool pressable)
    {
        f.manager.money = a.price + moneyOverPrice;
        // Zero over the room means the unit takes the very last places; one over leaves it a place
        // short.
        f.manager.population = f.manager.maxPopulation - a.popSpace + populationOverRoom;
        f.kit.Step();
        Assert.Equal(pressable, a.button.Interactable);
    }

    [Fact]
    public void A_kind_never_bought_is_locked_whatever_the_money()
    {
        // The level of 4 shows that upgrades alone do not unlock a kind. Open replaces the battle,
        // so both buttons checked below belong to the new one.
        Open(kit => kit.store.OpenWriter(kit.world.Objects.FindObjectOfType<GlobalUnitQueue>()!.unitButtons[1].Name)
            .Write("purchased", false).Write("level", 4).Commit());
        f.kit.Step();
        Assert.False(b.button.Interactable);
        Assert.True(b.lockImage.ActiveSelf);
        Assert.False(a.lockImage.ActiveSelf);
        Assert.True(a.button.Interactable);
    }

    [Fact]
    public void A_kind_whose_record_cannot_be_read_stays_locked()
    {
        // The record holds a number where a true or false belongs. It replaces the valid one that
        // Open had just written, so the kind would be unlocked if the old value survived.
        Open(kit => File.WriteAllText(kit.store.PathOf(kit.world.Objects.FindObjectOfType<GlobalUnitQueue>()!.unitButtons[1].Name), "{\"purchased\":1}"));
        f.kit.Step();
        Assert.False(b.purchased);
        Assert.False(b.button.Interactable);
        Assert.Contains(f.kit.Lines(), l => l.StartsWith($"Shop record '{b.Name}' not read"));
    }

    [Theory]
    [InlineData(0, "", false)]
    [InlineData(1, "", true)]
    [InlineData(2, "2", true)]
    [InlineData(3, "3", true)]
    public void The_count_shows_from_two_queued_and_the_cancel_icon_from_one(int queued, string count, bool cancelShown)
    {
        for (var i = 0; i < queued; i++) a.buy();
        // One tick is far short of the three-second build, so none of the queued units has left
        // when the labels are read.
        f.kit.Step();
        Assert.Equal(count, a.unitCount.Content);
        Assert.Equal(cancelShown, a.cancelIcon.ActiveSelf);
    }

    /// <summary>
    /// Each level adds a tenth of the base and the fraction is cut: level 1 on 15 gives 110 × 15 /
    /// 100 = 16.5, so 16. Level 10 doubles the base.
    /// </summary>
    [Theory]
    [InlineData(0, 125, 125)]
    [InlineData(3, 125, 162)] // 130 × 125 / 100 = 162.5, cut to 162
    [InlineData(1, 15, 16)]
    [InlineData(10, 7, 14)]
    public void Bought_units_carry_the_kinds_upgrade_level(int level, int baseValue, int expected)
    {
        Open(kit => kit.store.OpenWriter(kit.world.Objects.FindObjectOfType<GlobalUnitQueue>()!.unitButtons[0].Name)
            .Write("purchased", true).Write("level", level).Commit());
        a.units = a.units with { health = baseValue, damage = baseValue, fireRate = baseValue, prize = 30 };
        a.creationTime = 0;
        a.buy();
        // Read before any tick: the purchase itself puts the upgraded numbers in the entry. The
        // prize stays at 30 whatever the level.
        var entry = queue.globalQueue.Peek();
        Assert.Equal((expected, expected, (float)expected, 30), (entry.health, entry.damage, entry.fireRate, entry.prize));

        f.kit.Step(2);
        var u = f.world.Objects.FindObjectOfType<battle_ai>()!;
        Assert.Equal((expected, expected, expected, expected), (u.maxHealth, u.health, u.damage, u.fireRate));
    }

    [Theory]
    [InlineData("locked", "Buy in the Armoury · 900")]   // the sniper, as the shop sells it
    [InlineData("money", "Not enough money")]
    [InlineData("room", "No room: 20/20")]
    [InlineData("ended", null)]
    public void A_press_the_card_turns_away_says_why_and_buys_nothing(string why, string? said)
    {
        // Open marks only the first two kinds as bought, so the third is still locked.
        var card = why == "locked" ? queue.unitButtons[2] : a;
        if (why == "money") f.manager.money = a.price - 1;
        // One place too few. The expected "20/20" is the places in use over the maximum.
        if (why == "room") f.manager.population = f.manager.maxPopulation - a.popSpace + 1;
        // The empty purse would give a reason to refuse, yet no message is expected: the end of
        // the battle silences the card.
        if (why == "ended") { Manager.gameEnded = true; f.manager.money = 0; }
        f.kit.Step();
        var money = f.manager.money;
        var bar = card.Transform.Parent!.GameObject;
        // The click goes through the screen to the card, not straight to buy, so a refused press
        // is tested as the player makes it.
        ScreenClicks.Click(f.world, bar, card.Name);

        Assert.Empty(queue.globalQueue);
        Assert.Equal(money, f.manager.money);
        var toast = card.toast!;
        Assert.Equal(said is not null, toast.Showing);
        if (said is null) return;
        Assert.Equal(said, toast.text.Content);
        f.kit.Step(100); // two seconds later it has gone
        Assert.False(toast.Showing);
    }
}
