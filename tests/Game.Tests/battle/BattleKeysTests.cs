/*
 * Holds the battle's keyboard shortcuts to the same rules as the controls they stand for. The
 * PressCard, PressStrike and PressOrder helpers build a fresh field, bring it into a named state,
 * press once by key or by click, and return the outcome as a tuple. The theories run a helper both
 * ways, demand equal tuples, then check the keyed one against the expected outcome, so two presses
 * that both fail by mistake are still caught. The remaining tests cover rapid direct clicks, the
 * order and badges of the keys, pausing, and Enter on the briefing. Manager.paused and
 * Manager.gameEnded are static, so the helpers set them after the field is built.
 */
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Progress;
using Trenchfire.Scenes;
using Trenchfire.Ui;

namespace Trenchfire.Tests.Battle;

public sealed class BattleKeysTests
{
    /// <summary>A field whose first kinds are bought, as the shop's first start leaves them, with one strike's gems.</summary>
    private static Field Open() => new(beforeStart: kit =>
    {
        // Two cards get a bought record here. The third gets none, and the locked case depends on
        // that.
        var q = kit.world.Objects.FindObjectOfType<GlobalUnitQueue>()!;
        foreach (var card in q.unitButtons.Take(2)) kit.ShopRecord(card.Name, true, 0);
        kit.store.OpenWriter(SaveManager.StatsRoot).Write("money", 0).Write("gem", 20).Write("saved", true).Write("difficulty", 0).Commit();
    });

    private static GameObject Bar(Field f) => f.world.Objects.Find(ArmyBar.Name)!;

    /// <summary>What became of one press on the first card in a battle set up as <paramref name="why"/> says.</summary>
    private static (int queued, int money, string? said) PressCard(string why, bool byKey)
    {
        using var f = Open();
        var queue = f.manager.GetComponent<GlobalUnitQueue>()!;
        // The locked case takes the card Open left without a record; the other cases take a bought
        // one, so a single condition is wrong at a time.
        var card = why == "locked" ? queue.unitButtons[2] : queue.unitButtons[0];
        // The money is exactly the price, which makes the affordable case a boundary: a check that
        // demanded more than the price would fail it.
        f.manager.money = why == "price" ? card.price - 1 : card.price;
        // Leaves exactly the room the card takes. With a maximum of 50 and a card of 2 places, the
        // population is 48 and the card fits; the population case makes it 49, one place too few.
        f.manager.population = f.manager.maxPopulation - card.popSpace + (why == "population" ? 1 : 0);
        if (why == "paused") f.manager.pause();
        if (why == "ended") Manager.gameEnded = true;
        // Gives the bar a frame to take up the state set above. Without it the click would meet a
        // button still showing the earlier money and population.
        f.kit.Tick(0.02f);
        // The key is looked up by the card's unitID, while the click finds the card by its name on
        // the bar.
        if (byKey) f.kit.PressKey(BattleKeys.CardKeys[card.unitID]);
        else ScreenClicks.Click(f.world, Bar(f), card.Name);
        // The toast is part of the result, so a refused key must give the same message as a
        // refused click; null means that no toast is showing.
        return (queue.globalQueue.Count, f.manager.money, card.toast!.Showing ? card.toast.text.Content : null);
    }

    [Theory]
    [InlineData("affordable", true)]
    [InlineData("price", false)]      // one coin short
    [InlineData("population", false)] // one place short
    [InlineData("locked", false)]     // never bought in the shop
    [InlineData("paused", false)]     // the pause menu lies over the bar
    [InlineData("ended", false)]
    public void A_card_key_is_turned_away_exactly_when_a_click_on_the_card_is(string why, bool buys)
    {
        // The two presses happen in separate fields, so the first cannot use up the money or room
        // the second needs.
        var clicked = PressCard(why, byKey: false);
        var keyed = PressCard(why, byKey: true);
        Assert.Equal(clicked, keyed);
        Assert.Equal(buys ? 1 : 0, keyed.queued);
    }

    /// <summary>What became of one press on the strike after <paramref name="wait"/> seconds with <paramref name="gems"/>.</summary>
    private static (int gems, bool flying) PressStrike(float wait, int gems, bool byKey)
    {
        using var f = Open();
        var strike = f.manager.GetComponent<air_strike>()!;
        // Fixing the cooldown at 2 seconds and the price at 20 gems puts the theory's rows just
        // either side of each limit: 2.1 against 1.9 seconds, and 20 against 19 gems.
        strike.cooldownTime = 2;
        strike.gemPrice = 20;
        f.manager.gem = gems;
        f.Run(wait);
        if (byKey) f.kit.PressKey(Key.Q);
        else ScreenClicks.Click(f.world, Bar(f), ArmyBar.StrikeButtonName);
        // The strike counts as flown if a plane exists straight after the press, with no further
        // frame run.
        return (f.manager.gem, f.world.Objects.FindObjectOfType<strike_plane>() is not null);
    }

    [Theory]
    [InlineData(2.1f, 20, true)]
    [InlineData(1.9f, 20, false)] // cooling down
    [InlineData(2.1f, 19, false)] // a gem short
    public void The_strike_key_is_turned_away_exactly_when_a_click_on_the_strike_is(float wait, int gems, bool strikes)
    {
        var clicked = PressStrike(wait, gems, byKey: false);
        var keyed = PressStrike(wait, gems, byKey: true);
        Assert.Equal(clicked, keyed);
        Assert.Equal(strikes, keyed.flying);
        // A strike takes the whole price, 20 of 20, and a refused one leaves the gems as they
        // were.
        Assert.Equal(strikes ? 0 : gems, keyed.gems);
    }

    /// <summary>The army's order after one press on its control in a battle set up as <paramref name="why"/> says.</summary>
    private static (ArmyOrder.Order order, string caption) PressOrder(string why, bool byKey)
    {
        using var f = Open();
        if (why == "paused") f.manager.pause();
        if (why == "ended") Manager.gameEnded = true;
        f.kit.Tick(0.02f);
        if (byKey) f.kit.PressKey(Key.H);
        else ScreenClicks.Click(f.world, f.world.Objects.Find("HUD")!, BattleControls.OrderButtonName);
        // The caption is read a frame after the press, once the control has had an update in which
        // to show the new order.
        f.kit.Tick(0.02f);
        var caption = ScreenClicks.Find(f.world.Objects.Find("HUD")!, BattleControls.OrderButtonName)!.GetComponentInChildren<Text>()!.Content;
        return (f.manager.GetComponent<ArmyOrder>()!.order, caption);
    }

    [Theory]
    [InlineData("fought", ArmyOrder.Order.Hold, "Hold")]
    [InlineData("paused", ArmyOrder.Order.Advance, "Advance")] // the pause menu lies over the control
    [InlineData("ended", ArmyOrder.Order.Advance, "Advance")]
    public void The_order_key_is_turned_away_exactly_when_a_click_on_the_order_control_is(string why, ArmyOrder.Order after, string caption)
    {
        var clicked = PressOrder(why, byKey: false);
        var keyed = PressOrder(why, byKey: true);
        Assert.Equal(clicked, keyed);
        // Advance is the order the battle starts with, so the refused rows expect no change and
        // one accepted press gives Hold.
        Assert.Equal((after, caption), keyed);
    }

    [Fact]
    public void Ten_direct_clicks_buy_only_what_the_money_and_the_room_allow()
    {
        using var f = Open();
        var queue = f.manager.GetComponent<GlobalUnitQueue>()!;
        var card = queue.unitButtons[0];
        // At a price of 70, for example, four clicks buy, six are refused and 20 is left. The
        // count below holds while the price is at least 30, since ten clicks cannot buy more than
        // ten units.
        f.manager.money = 300;
        for (var i = 0; i < 10; i++) card.button.Click(); // all in one frame: the button's state never catches up
        Assert.Equal(300 / card.price, queue.globalQueue.Count);
        Assert.Equal(300 % card.price, f.manager.money);

        // Now money is plentiful and room is the limit: two more cards fit and the other clicks
        // must be refused. No frame runs between the clicks, so the population has to rise at the
        // click itself.
        f.manager.money = 10_000;
        f.manager.population = f.manager.maxPopulation - 2 * card.popSpace;
        for (var i = 0; i < 10; i++) card.button.Click();
        Assert.Equal(f.manager.maxPopulation, f.manager.population);
        Assert.True(f.manager.money >= 0);
    }

    [Fact]
    public void Ten_direct_strikes_spend_the_gems_once()
    {
        using var f = Open();
        var strike = f.manager.GetComponent<air_strike>()!;
        f.manager.gem = strike.gemPrice * 3;
        // Runs just past the cooldown so that the first click is accepted. That strike starts the
        // cooldown again, which is why the later clicks are refused although gems for two more
        // strikes remain.
        f.Run(strike.cooldownTime + 0.1f);
        for (var i = 0; i < 10; i++) strike.strikeButton.Click();
        Assert.Equal(strike.gemPrice * 2, f.manager.gem);
    }

    [Fact]
    public void The_keys_one_to_six_press_the_cards_in_order_and_each_card_shows_its_key()
    {
        using var f = Open();
        var queue = f.manager.GetComponent<GlobalUnitQueue>()!;
        f.manager.money = 100_000;
        // Marks the cards as bought directly, so that the locked ones answer their keys as well.
        foreach (var card in queue.unitButtons) card.purchased = true;
        f.kit.Tick(0.02f);
        var cards = Math.Min(6, queue.unitButtons.Count);
        // Pressing from the last card to the first ties the queue's order to the keys: with six
        // cards it must read 5, 4, 3, 2, 1, 0.
        for (var i = cards - 1; i >= 0; i--) f.kit.PressKey(BattleKeys.CardKeys[i]);
        Assert.Equal(Enumerable.Range(0, cards).Reverse(), queue.globalQueue.Select(e => e.unitID));

        string Badge(GameObject control) => ScreenClicks.Find(control, BattleControls.KeyBadgeName)!.GetComponentInChildren<Text>()!.Content;
        // The badges count from 1 while the list counts from 0, so the card at index 0 shows "1".
        Assert.Equal(Enumerable.Range(1, cards).Select(i => i.ToString()), queue.unitButtons.Take(cards).Select(c => Badge(c.GameObject)));
        Assert.Equal("Q", Badge(f.manager.GetComponent<air_strike>()!.strikeButton.GameObject));
        Assert.Equal("H", Badge(ScreenClicks.Find(f.world.Objects.Find("HUD")!, BattleControls.OrderButtonName)!));
    }

    [Fact]
    public void Space_pauses_and_resumes_with_the_pause_menu()
    {
        using var f = Open();
        f.kit.PressKey(Key.Space);
        Assert.True(Manager.paused);
        Assert.True(f.manager.pauseMenu!.ActiveSelf);
        f.kit.PressKey(Key.Space);
        Assert.False(Manager.paused);
        Assert.False(f.manager.pauseMenu.ActiveSelf);
    }

    [Fact]
    public void Enter_presses_the_briefings_start_but_not_through_a_dialog_over_it()
    {
        using var kit = new GameTestKit();
        // Unlike Open, this leaves the briefing up. Manager.gameEnded stays true until its start
        // is pressed, which is how the test tells whether Enter got through.
        kit.LoadBattle(GameTestKit.Setup());
        kit.Run(1); // the panel has slid in

        // A dialog over everything, as the advertising network's consent form is.
        var dialog = UiKit.Canvas(kit.world, "Dialog", 100);
        // As a raycast target the shade catches the pointer, so a click could not reach the start
        // beneath it and the key must not either.
        dialog.AddFill("Shade").AddComponent<Image>().RaycastTarget = true;
        kit.world.Bear(dialog);
        kit.PressKey(Key.Enter);
        Assert.True(Manager.gameEnded);

        kit.world.Destroy(dialog);
        kit.Tick(0.02f);
        kit.PressKey(Key.Enter);
        Assert.False(Manager.gameEnded);
        Assert.Contains("Briefing closed: the battle begins.", kit.Lines());
        kit.PressKey(Key.Space);
        Assert.True(Manager.paused); // the same key now pauses the fight
    }

    [Fact]
    public void Enter_on_a_focused_start_presses_it_once()
    {
        using var kit = new GameTestKit();
        kit.LoadBattle(GameTestKit.Setup());
        kit.Run(1);
        var start = kit.world.Objects.FindObjectOfType<BattleKeys>()!.briefingStart!;
        // Focus gives Enter a second possible way to the same button, through the UI as well as
        // through BattleKeys. The single log line below shows that the start ran once.
        kit.world.Ui.Focus(start.GameObject);

        kit.PressKey(Key.Enter);

        Assert.False(Manager.gameEnded);
        Assert.Single(kit.Lines(), l => l == "Briefing closed: the battle begins.");
    }
}
