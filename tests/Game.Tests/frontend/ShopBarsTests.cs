using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Engine.Ui;
using Trenchfire.Frontend;
using Trenchfire.Progress;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Frontend;

/// <summary>The shop's bars: one scale per stat over every card, so that the bars compare kinds truly; and the
/// numbers beside them in their units, as the battle plays them.</summary>
public sealed class ShopBarsTests : IDisposable
{
    private readonly GameTestKit kit = new();
    private shopItem[] items = [];

    public void Dispose() => kit.Dispose();

    private void OpenShop(params (string name, bool purchased, int level)[] records)
    {
        foreach (var (name, purchased, level) in records) kit.ShopRecord(name, purchased, level);
        kit.world.Scenes.Register("MainMenu", w =>
        {
            var canvas = w.CreateObject("MenuCanvas");
            canvas.AddComponent<Canvas>();
            items = ShopScreen.Build(w, canvas, GameTestKit.Content).items;
        });
        kit.world.Scenes.LoadSceneNow(0);
        kit.Step(2);
    }

    private ShopCardView View(string name) => items.Single(i => i.Name == name).GetComponent<ShopCardView>()!;
    private float Fill(string name, int stat) => View(name).fills[stat].FillAmount;

    [Theory]
    [InlineData(0f, 100f, false, 25f, 0.25f)]
    [InlineData(0f, 100f, false, 100f, 1f)]
    [InlineData(0f, 100f, false, 250f, 1f)]       // beyond the top: full, never more
    [InlineData(100f, 150f, false, 110f, 0.2f)]   // a bar that starts at its base
    [InlineData(0f, 999f, true, 0f, 0f)]
    [InlineData(0f, 9999f, true, 99f, 0.5f)]      // log(100) is half of log(10000)
    [InlineData(0f, 999f, true, 999f, 1f)]
    public void A_scale_draws_a_value_as_its_share_of_the_bar(float min, float max, bool log, float value, float share) =>
        Assert.Equal(share, new StatScale(min, max, log).Fraction(value), 3);

    [Theory]
    [InlineData(new float[] { 50, 55, 60, 75 }, false)]   // the smallest is two thirds of the top: linear reads well
    [InlineData(new float[] { 95, 142, 1400, 2100 }, true)] // a rifleman would be a sliver beside a tank
    [InlineData(new float[] { 4, 750 }, true)]
    public void A_stat_goes_logarithmic_only_when_its_smallest_value_would_be_a_sliver(float[] values, bool log)
    {
        var scale = StatScale.For(values);
        Assert.Equal((log, values.Max()), (scale.Log, scale.Max));
        Assert.Equal(log, values.Min() / values.Max() < StatScale.ReadableShare);
    }

    [Fact]
    public void The_tanks_health_draws_longer_than_the_riflemans_and_the_bars_grow_with_the_number()
    {
        OpenShop(("tank", false, 0), ("infantry", true, 5));
        // 1,400 at level 0 against 142 at the rifleman's top level.
        Assert.True(Fill("tank", 0) > Fill("infantry", 0), $"tank {Fill("tank", 0)}, rifleman {Fill("infantry", 0)}");
        var byHealth = items.Where(i => i.Name != goldMine.Root).OrderBy(i => i.health).ToArray();
        for (var i = 1; i < byHealth.Length; i++)
            Assert.True(Fill(byHealth[i].Name, 0) >= Fill(byHealth[i - 1].Name, 0), $"{byHealth[i].Name} draws shorter than {byHealth[i - 1].Name}");
        Assert.True(items.All(i => View(i.Name).fills.All(f => f.FillAmount > 0.05f || i.Name == goldMine.Root)), "a kind's bar is a sliver");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_same_value_draws_the_same_length_on_every_card_at_every_level(int level)
    {
        OpenShop(GameTestKit.Content.Shop.Entries.Select(e => (e.Name, true, level)).ToArray());
        var kinds = items.Where(i => i.Name != goldMine.Root).ToArray();
        for (var stat = 0; stat < 3; stat++)
        {
            var scale = View(kinds[0].Name).scales[stat];
            foreach (var k in kinds)
            {
                var view = View(k.Name);
                Assert.Equal(scale, view.scales[stat]);
                float[] shown = [k.health, k.damage, k.fireRate];
                Slider[] sliders = [k.healthSlider, k.damageSlider, k.fireRateSlider];
                Assert.Equal(scale.Fraction(shown[stat]), view.fills[stat].FillAmount, 5);
                Assert.Equal((shown[stat], scale.Min, scale.Max), (sliders[stat].Value, sliders[stat].MinValue, sliders[stat].MaxValue));
            }
        }
        // A grenadier and a bazooka share their health: one length on both cards.
        Assert.Equal(items.Single(i => i.Name == "grenadier").health, items.Single(i => i.Name == "antiTank").health);
        Assert.Equal(Fill("grenadier", 0), Fill("antiTank", 0));
        // The full bar is the largest value any kind reaches: the tank's health at its top level.
        if (level == 5) Assert.Equal(1f, Fill("tank", 0));
    }

    [Theory]
    // level → payout, pace, bonus, and what the next level adds
    [InlineData(0, "50 gold", "gold every 10 s", "+0 % payout & pace", "+5", "-0.9 s", "+10 %")]
    [InlineData(1, "55 gold", "gold every 9.1 s", "+10 % payout & pace", "+5", "-0.8 s", "+10 %")]
    [InlineData(5, "75 gold", "gold every 6.7 s", "+50 % payout & pace", "", "", "")]
    public void The_mine_says_what_the_next_battles_mine_pays_and_how_often(int level, string payout, string pace, string bonus, string morePay, string sooner, string moreBonus)
    {
        OpenShop((goldMine.Root, true, level));
        var view = View(goldMine.Root);
        Assert.Equal([payout, pace, bonus], view.values.Select(v => v.Content));
        Assert.Equal([morePay, sooner, moreBonus], view.gains.Select(v => v.Content));
        // What the battle's mine does at that level: the first battle's friendly mine.
        var def = GameTestKit.Content.Levels.Levels[0].Mines.Friendly!;
        Assert.Equal(payout, Purse.Round(goldMine.PayoutAt(def.GeneratedMoney, level)) + " gold");
        Assert.Equal(pace, "gold every " + goldMine.Interval(goldMine.FrequencyAt(def.Frequency, level)).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s");
    }

    [Fact]
    public void Every_kinds_number_carries_its_unit()
    {
        OpenShop(("tank", true, 0));
        var tank = View("tank");
        Assert.Equal(["1,400 HP", "55 a shot", "20 per minute"], tank.values.Select(v => v.Content));
        Assert.Equal(["+140", "+5", "+2"], tank.gains.Select(v => v.Content));
    }
}
