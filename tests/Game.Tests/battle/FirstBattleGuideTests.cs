/*
 * Plays the opening of the first level to check its hints: buy a unit, watch the mine pay, call a
 * strike. Open loads the level and closes the briefing, and each test then does the hinted action
 * and ticks once so that the guide can notice it. What is done is kept in the settings of the
 * shared kit, so a second Open in the same test stands for the player's next battle. The later
 * tests cover the arrows, a level already won and scenes without a guide.
 */
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Engine;

namespace Trenchfire.Tests.Battle;

public sealed class FirstBattleGuideTests : IDisposable
{
    private readonly GameTestKit kit = new();
    public void Dispose() => kit.Dispose();

    /// <summary>
    /// The first Open goes through the kit's battle setup. Later ones only load scene 2 again,
    /// keeping the same world, settings and store.
    /// </summary>
    private bool _registered;

    /// <summary>The first level once more, past its briefing, with the first kind owned.</summary>
    private Manager Open()
    {
        kit.ShopRecord("infantry", true, 0);
        if (!_registered) kit.LoadBattle(GameTestKit.Setup());
        else kit.world.Scenes.LoadSceneNow(2);
        _registered = true;
        kit.Tick(0.02f);
        // Closes the briefing. The tick before it gives the scene its first frame, and the tick
        // after it lets the guide choose a hint.
        kit.world.Objects.FindObjectOfType<typeWriter>()!.start();
        kit.Tick(0.02f);
        return kit.world.Objects.FindObjectOfType<Manager>()!;
    }

    private FirstBattleGuide? Guide(Manager m) => m.GetComponent<FirstBattleGuide>();

    [Fact]
    public void The_three_hints_come_one_at_a_time_and_each_goes_once_done()
    {
        var m = Open();
        var guide = Guide(m)!;
        var strike = m.GetComponent<air_strike>()!;
        // With the gems already there, the cooldown is all that can keep the strike from being
        // ready.
        m.gem = strike.gemPrice;
        Assert.Equal(FirstBattleGuide.Hint.Buy, guide.Showing);
        Assert.True(guide.buyHint.ActiveInHierarchy);

        m.GetComponent<GlobalUnitQueue>()!.unitButtons[0].button.Click();
        kit.Tick(0.02f);
        Assert.Equal(FirstBattleGuide.Hint.Mine, guide.Showing);
        Assert.False(guide.buyHint.ActiveSelf);
        Assert.True(guide.mineHint.ActiveInHierarchy);

        // Until the first payout it stays; the strike's hint waits for the strike to be ready.
        var mine = guide.mine!;
        // Runs to 0.1 s before the payout, and the 0.2 s below then crosses it. A mine with a time
        // of 10 and a timer at 2 would be run for 7.9 s.
        kit.Run(mine.time - mine.timer - 0.1f);
        Assert.Equal(FirstBattleGuide.Hint.Mine, guide.Showing);
        kit.Run(0.2f);
        Assert.False(guide.mineHint.ActiveSelf);
        // Whether the strike is ready by now depends on how the mine's time compares with its
        // cooldown, so both outcomes are accepted: the strike's hint, or none until it is ready.
        Assert.Equal(strike.strikeButton.Interactable ? FirstBattleGuide.Hint.Strike : null, guide.Showing);

        kit.Run(strike.cooldownTime - strike.timer + 0.1f);
        Assert.Equal(FirstBattleGuide.Hint.Strike, guide.Showing);
        Assert.True(guide.strikeHint.ActiveInHierarchy);
        strike.strikeButton.Click();
        kit.Tick(0.02f);
        Assert.Null(guide.Showing);
        Assert.False(guide.strikeHint.ActiveSelf);
        // The finished guide is stored in the settings, which is what keeps it out of the battle
        // opened next.
        Assert.Equal(FirstBattleGuide.AllDone, kit.world.Settings.GetInt(FirstBattleGuide.SettingKey));

        // Never again: the next battle of the first level has no guide.
        Assert.Null(Guide(Open()));
    }

    [Fact]
    public void A_hint_is_hidden_in_a_pause_and_a_hint_done_stays_done_in_the_next_battle()
    {
        var m = Open();
        var guide = Guide(m)!;
        m.pause();
        kit.Tick(0.02f);
        Assert.Null(guide.Showing);
        // The same call toggles, so this one resumes the battle and the hint that was hidden comes
        // back.
        m.pause();
        kit.Tick(0.02f);
        Assert.Equal(FirstBattleGuide.Hint.Buy, guide.Showing);

        m.GetComponent<GlobalUnitQueue>()!.unitButtons[0].button.Click();
        kit.Tick(0.02f);
        // Only the buying hint was done before the reload, so the next battle has to begin with
        // the mine's.
        var next = Open();
        Assert.Equal(FirstBattleGuide.Hint.Mine, Guide(next)!.Showing);
    }

    [Fact]
    public void A_mine_that_paid_before_its_hint_came_up_does_not_count_as_seen()
    {
        var m = Open();
        var guide = Guide(m)!;
        // Slightly more than a full period, so at least one payout falls while the buying hint is
        // still up.
        kit.Run(guide.mine!.time + 0.1f); // a payout while the player has not bought yet
        Assert.Equal(FirstBattleGuide.Hint.Buy, guide.Showing);
        m.GetComponent<GlobalUnitQueue>()!.unitButtons[0].button.Click();
        kit.Tick(0.02f);
        Assert.Equal(FirstBattleGuide.Hint.Mine, guide.Showing);
    }

    [Theory]
    [InlineData("BuyHint", "this card")]
    [InlineData("MineHint", "your money")]
    [InlineData("StrikeHint", "Air strike")]
    public void Each_hint_points_its_arrow_at_the_control_its_words_name(string hint, string named)
    {
        var m = Open();
        var guide = Guide(m)!;
        // The guide is switched off so that it cannot undo the choice of box made by hand below.
        guide.Enabled = false;
        var strike = m.GetComponent<air_strike>()!;
        var (box, target) = hint switch
        {
            "BuyHint" => (guide.buyHint, m.GetComponent<GlobalUnitQueue>()!.unitButtons[0].GameObject),
            "MineHint" => (guide.mineHint, m.moneyText.GameObject),
            _ => (guide.strikeHint, strike.strikeButton.GameObject),
        };
        foreach (var h in new[] { guide.buyHint, guide.mineHint, guide.strikeHint }) h.SetActive(h == box);
        Assert.Contains(named, box.GetComponentInChildren<Engine.Ui.Text>()!.Content);

        kit.world.Ui.Layout();
        Engine.Ui.Rect At(GameObject go) => kit.world.Ui.Elements.Find(e => e.GameObject == go).Rect;
        var arrow = At(box.Transform.Find("Arrow")!.GameObject);
        var to = At(target);
        // The arrow's middle must lie within the control's width, since a hint may stand above or
        // below its control but not beside it.
        Assert.InRange(arrow.Center.X, to.X, to.XMax);
        // Right at the control's edge, on the side the hint stands.
        var gap = arrow.Center.Y < to.Y ? to.Y - arrow.YMax : arrow.Y - to.YMax;
        // The gap is measured from the arrow's near edge to the control's. An arrow ending at 590
        // above a control starting at 600 gives 10. Below zero they overlap, and up to 4 of that
        // is allowed.
        Assert.InRange(gap, -4f, 24f);
    }

    [Fact]
    public void A_level_already_won_shows_no_hint()
    {
        // Written before the battle is opened, because the level's record is read while its scene
        // loads.
        kit.store.OpenWriter("2").Write("completed", true).Write("stars", 3).Commit();
        var m = Open();
        Assert.Null(Guide(m)!.Showing);
        Assert.False(Guide(m)!.buyHint.ActiveSelf);
    }

    [Theory]
    [InlineData(1)] // the sandbox
    [InlineData(3)] // the second level
    public void Only_the_first_level_has_the_guide(int buildIndex)
    {
        kit.LoadGame(buildIndex);
        // Inactive objects are searched too, so a guide that is merely hidden would fail the test.
        // Finding BattleKeys below shows that a battle scene did load.
        Assert.Null(kit.world.Objects.FindObjectOfType<FirstBattleGuide>(includeInactive: true));
        Assert.NotNull(kit.world.Objects.FindObjectOfType<BattleKeys>());
    }
}
