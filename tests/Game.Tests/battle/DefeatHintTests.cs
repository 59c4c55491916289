/*
 * Checks the advice on the defeat screen at three levels: the wording by itself, the choice of
 * enemy kind after a played defeat, and the place of the box on the panel. The played tests build
 * a field with a weak headquarters, let it fall, and read the DefeatHint under the lose menu.
 * Damage is credited to the kind that fired, and the shop's records decide whether a counter is
 * named as owned or as one to buy.
 */
using Trenchfire.Battle;
using Trenchfire.Engine.Ui;
using static Trenchfire.Library.unitType;

namespace Trenchfire.Tests.Battle;

/// <summary>The defeat screen's advice: the enemy kind that did our headquarters the most damage, and ours that beat it.</summary>
public sealed class DefeatHintTests
{
    // The shipped kinds by unitID.
    private const int Riflemen = 0, Grenadiers = 3, Tanks = 5;
    /// <summary>Where an enemy unit stands with our headquarters in range, its shots flying into it.</summary>
    private const float BeforeOurBase = -Ground.FieldHalfWidth + 11;

    [Theory]
    [InlineData("Snipers,Tanks", "", "Counter them with Snipers or Tanks.")]
    [InlineData("Gunners,Grenadiers,Tanks", "", "Counter them with Gunners, Grenadiers or Tanks.")]
    [InlineData("Snipers", "Tanks", "Counter them with Snipers, or buy Tanks.")]
    [InlineData("Gunners", "Grenadiers,Tanks", "Counter them with Gunners, or buy Grenadiers or Tanks.")]
    [InlineData("Gunners,Grenadiers", "Tanks", "Counter them with Gunners or Grenadiers, or buy Tanks.")]
    [InlineData("", "Bazookas", "Buy Bazookas to counter them.")]
    [InlineData("", "Snipers,Tanks", "Buy Snipers or Tanks to counter them.")]
    [InlineData("", "", "")]
    public void The_advice_names_the_counters_owned_first_then_those_in_the_shop(string owned, string toBuy, string expected)
    {
        // Dropping empty entries turns "" into an empty list; a plain split would give one counter
        // with an empty name.
        static string[] List(string s) => s.Split(',', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(expected, DefeatHint.Advice(List(owned), List(toBuy)));
    }

    /// <summary>Our headquarters falls to two enemy kinds; the defeat screen names the one that did more and the
    /// shipped counters of it, by what the shop's records say we own.</summary>
    [Theory]
    [InlineData(true, false, "Counter them with Snipers, or buy Tanks.")]
    [InlineData(true, true, "Counter them with Snipers or Tanks.")]
    [InlineData(false, false, "Buy Snipers or Tanks to counter them.")]
    public void A_story_defeat_names_the_kind_that_hurt_our_headquarters_most_and_its_counters(bool sniper, bool tank, string advice)
    {
        using var f = new Field(friendlyBase: 300, beforeStart: kit =>
        {
            // These records are the sole difference between the rows: a bought kind moves from the
            // "buy" part of the advice to the "counter them with" part.
            kit.ShopRecord("sniper", sniper, 0);
            kit.ShopRecord("tank", tank, 0);
        });
        // Both units share position, range and rate of fire, so damage per shot decides. For equal
        // numbers of hits, 40 against 10 gives the Grenadiers four fifths of the damage.
        f.Unit(enemy, BeforeOurBase, range: 14, fireRate: 60, damage: 40, unitID: Grenadiers);
        f.Unit(enemy, BeforeOurBase, range: 14, fireRate: 60, damage: 10, unitID: Riflemen);
        f.Run(20);

        var hint = Advice(f);
        Assert.True(f.manager.loseMenu!.ActiveSelf, "the defeat screen is not up");
        Assert.True(hint.box.ActiveInHierarchy);
        Assert.Equal("Their Grenadiers did the most damage to our HQ.", hint.headline.Content);
        Assert.Equal(advice, hint.advice.Content);
    }

    [Fact]
    public void A_defeat_no_kind_had_a_hand_in_shows_no_advice()
    {
        using var f = new Field(friendlyBase: 300);
        // Setting the health to zero ends the battle without a shot, so no kind has damage to its
        // name and the box must stay hidden.
        f.manager.friendlyBaseHealth = 0;
        f.Run(4);
        Assert.True(f.manager.loseMenu!.ActiveSelf);
        Assert.False(Advice(f).box.ActiveInHierarchy);
        Assert.Equal("", Advice(f).headline.Content);
    }

    [Theory]
    [InlineData(0.8f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_advice_lies_inside_the_defeat_panel_clear_of_its_words_and_controls(float scale)
    {
        using var f = new Field(friendlyBase: 20);
        f.world.Ui.Scale = scale;
        // One shot of 50 brings down a headquarters of 20. No unit stands behind this shot, so its
        // kind is set by hand; without a kind there would be no advice to measure.
        f.Fire(enemy, BeforeOurBase, damage: 50, west: true).firedBy = Tanks;
        f.Run(4);
        // Lays the widgets out at the scale set above before their rectangles are read.
        f.world.Ui.Layout();
        // Single makes a missing or doubled path fail the test instead of measuring the wrong
        // element.
        Rect At(string path) => f.world.Ui.Elements.Single(e => UiSystem.PathOf(e.GameObject) == path).Rect;
        // The comparisons are strict, so boxes that merely touch do not overlap: one ending at 100
        // and another starting at 100 are clear of each other.
        static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

        var advice = At("LoseMenu/Panel/Advice");
        var panel = At("LoseMenu/Panel");
        Assert.True(advice.X >= panel.X && advice.XMax <= panel.XMax && advice.Y >= panel.Y && advice.YMax <= panel.YMax, $"{advice} outside {panel}");
        foreach (var other in new[] { "Title", "Subtitle", Trenchfire.Scenes.ResultScreens.ReplayButtonName, "MenuButton", "RetryButton" })
            Assert.False(Overlap(advice, At("LoseMenu/Panel/" + other)), $"the advice {advice} overlaps {other} {At("LoseMenu/Panel/" + other)}");
        Assert.False(Overlap(panel, At("LoseMenu/MatchReport")), "the defeat panel runs into the match report");
    }

    /// <summary>
    /// Includes inactive objects, so the hint is found even when nothing is shown, as after a
    /// defeat without a culprit.
    /// </summary>
    private static DefeatHint Advice(Field f) =>
        f.manager.loseMenu!.GetComponentInChildren<DefeatHint>(includeInactive: true)!;
}
