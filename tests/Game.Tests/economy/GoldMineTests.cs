using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Economy;
using Trenchfire.Scenes;
using Trenchfire.Tests.Battle;
using Trenchfire.Looks;

namespace Trenchfire.Tests.Economy;

public sealed class GoldMineTests : IDisposable
{
    private static readonly Engine.Template Popup = ShotTemplates.Popup("MoneyPopup", ShotTemplates.Gold);

    private readonly Field f = new();

    public void Dispose() => f.Dispose();

    /// <summary>A mine on the running field, reading a "mine" record of <paramref name="level"/> (none when null).</summary>
    private goldMine Mine(Library.unitType side, float money, float frequency, int? level)
    {
        var path = f.kit.store.PathOf(goldMine.Root);
        if (level is { } l) f.kit.store.OpenWriter(goldMine.Root).Write("purchased", true).Write("level", l).Commit();
        else File.Delete(path);
        var mine = GoldMines.Mine(f.world, side, new MineDef { GeneratedMoney = money, Frequency = frequency }, Popup);
        f.world.Bear(mine.GameObject);
        f.manager.money = 0;
        f.ai.money_AI = 0;
        return mine;
    }

    private float Paid(goldMine m) => m.type == Library.unitType.enemy ? f.ai.money_AI : f.manager.money;

    private List<moneyEarned> Popups()
    {
        var all = new List<moneyEarned>();
        // Skips objects already destroyed, so that an expired popup is not counted.
        foreach (var go in f.world.Objects) if (!go.IsDestroyed && go.GetComponent<moneyEarned>() is { } p) all.Add(p);
        return all;
    }

    /// <summary>The enemy's "+50" is drawn in the enemy's colour (the colour-blind one where chosen), ours stays gold.</summary>
    [Theory]
    [InlineData(Library.unitType.friendly, false)]
    [InlineData(Library.unitType.enemy, false)]
    [InlineData(Library.unitType.enemy, true)]
    public void A_mines_pop_up_shows_whose_money_it_is(Library.unitType side, bool colourBlind)
    {
        f.world.Settings.SetInt(SideColours.SettingKey, colourBlind ? 1 : 0);
        Mine(side, 50, 240, 0);
        f.kit.Step(50);
        var pop = Assert.Single(Popups());
        var theirs = SideColours.Of(f.world).Theirs;
        if (side == Library.unitType.enemy) Assert.Equal(theirs, pop.mesh.Color);
        else Assert.Equal(ShotTemplates.Gold, pop.mesh.Color);
    }

    [Theory]
    // side, base payout, per four minutes, mine level → ticks of 0.02 s to the first payout, amount paid, text shown
    [InlineData(Library.unitType.friendly, 50f, 12f, 0, 1000, 50f, "+50")]        // every 20 s
    [InlineData(Library.unitType.friendly, 50f, 12f, 5, 667, 75f, "+75")]         // 150 %: 75 every 240 / 18 ≈ 13.33 s
    [InlineData(Library.unitType.friendly, 55f, 12f, 3, 770, 72f, "+71.5")]       // 71.5 rounds to the even 72; every ≈ 15.38 s
    [InlineData(Library.unitType.friendly, 2.5f, 240f, 0, 50, 2f, "+2.5")]        // ties go to the even neighbour
    [InlineData(Library.unitType.friendly, 3.5f, 240f, 0, 50, 4f, "+3.5")]
    [InlineData(Library.unitType.enemy, 50f, 12f, 5, 1000, 50f, "+50")]           // the enemy's mine ignores the level
    [InlineData(Library.unitType.enemy, 27.5f, 12f, 0, 1000, 27.5f, "+27.5")]     // and pays the fraction too
    public void A_mine_pays_its_side_at_its_interval_and_shows_the_amount(
        Library.unitType side, float money, float frequency, int level, int ticks, float paid, string shown)
    {
        var mine = Mine(side, money, frequency, level);
        f.kit.Step(ticks - 1);
        Assert.Equal(0, Paid(mine));
        Assert.Empty(Popups());

        f.kit.Step();
        Assert.Equal(paid, Paid(mine));
        var pop = Assert.Single(Popups());
        Assert.Equal(shown, pop.mesh.Text);
        Assert.Equal(mine.mineGO.Transform.Position.X, pop.Transform.Position.X);
        Assert.Equal(0, mine.timer);

        // Time past the interval is dropped: the next payout is a whole interval later (at ≈ 15.38 s, kept it
        // would come a tick sooner).
        f.kit.Step(ticks - 1);
        Assert.Equal(paid, Paid(mine));
        f.kit.Step();
        Assert.Equal(2 * paid, Paid(mine));
    }

    [Theory]
    [InlineData("paused")]
    [InlineData("ended")]
    public void A_pause_holds_the_mines_clock_and_the_end_stops_its_payouts(string flag)
    {
        var mine = Mine(Library.unitType.friendly, 50, 12, 0);
        f.kit.Step(500); // half of its 20 s
        var held = mine.timer;
        Assert.Equal(10, held, 1e-4f);
        if (flag == "paused") Manager.paused = true; else Manager.gameEnded = true;
        f.kit.Step(2500);
        Assert.Equal(held, mine.timer);
        Assert.Equal(0, f.manager.money);

        if (flag == "paused") Manager.paused = false;
        f.kit.Step(500);
        Assert.Equal(flag == "paused" ? 50 : 0, f.manager.money);
    }

    [Fact]
    public void A_mine_with_a_frequency_of_0_never_pays()
    {
        var mine = Mine(Library.unitType.friendly, 50, 0, 2);
        // Runs 300 seconds, longer than the 240 that the frequency is counted over.
        f.kit.Tick(0.2f, 1500);
        Assert.Equal(0, f.manager.money);
        Assert.True(float.IsPositiveInfinity(mine.time));
    }

    [Fact]
    public void Without_its_record_the_mine_works_at_level_0_and_says_so()
    {
        var mine = Mine(Library.unitType.friendly, 50, 12, level: null);
        f.kit.Step();
        Assert.Equal((0, 50f, 20f), (mine.mineLevel, mine.fixedMoney, mine.time));
        lock (f.kit.lines) Assert.Contains(f.kit.lines, l => l.Contains("Shop record 'mine' not read"));
    }
}
