/*
 * Holds the percentages written on the difficulty cards against a unit made in a running battle.
 * One pattern reads each rank's text and so forces the same wording on all. A field whose save
 * holds that rank then lets the enemy buy one unit of known stats, and its health, damage and
 * prize are compared with the card.
 */
using System.Text.RegularExpressions;
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Progress;
using Trenchfire.Scenes;
using Trenchfire.Tests.Battle;

namespace Trenchfire.Tests.Frontend;

/// <summary>The difficulty cards are told alike, and what they say the enemy gets is what a battle gives it.</summary>
public sealed partial class DifficultyCardsTests
{
    /// <summary>
    /// Groups 1 and 2 are health and firepower. Group 4 matches only when the bounty is given as a
    /// percentage, so a "normal" bounty counts as 0 lower.
    /// </summary>
    [GeneratedRegex(@"^Enemy troops: (\d+)% health, (\d+)% firepower\. Kill bounty: (normal|(\d+)% lower)\. For [a-z ]+\.$")]
    private static partial Regex Shape();

    public static TheoryData<Library.difficulty> Ranks => new() { Library.difficulty.Private, Library.difficulty.Corporal, Library.difficulty.General };

    [Theory, MemberData(nameof(Ranks))]
    public void A_card_says_what_the_enemy_gets_in_a_battle_of_its_rank(Library.difficulty rank)
    {
        var text = Array.Find(MenuDialogs.Ranks, r => r.name == rank.ToString()).text;
        var m = Shape().Match(text ?? "");
        Assert.True(m.Success, $"'{text}' is not told like the other cards");

        var normal = new Units { unitID = 0, price = 50, popSpace = 1, creationTime = 1, prize = 100, health = 100, damage = 10, fireRate = 60 };
        using var f = new Field(beforeStart: kit => kit.store.OpenWriter(SaveManager.StatsRoot)
            .Write("money", 0).Write("gem", 0).Write("saved", true).Write("difficulty", rank).Commit());
        var ai = f.ai;
        // With one kind on offer, money for exactly one and room for one, the unit found below is
        // sure to be this purchase.
        ai.units = [normal];
        ai.unitPrefabs = [ai.unitPrefabs[0]];
        ai.availableUnits = [0];
        ai.money_AI = normal.price;
        ai.population_max_AI = 1;
        ai.airStrikeCount = 0;
        ai.Enabled = true;
        f.kit.Step(1 + 50 + 1);
        battle_ai? unit = null;
        foreach (var go in f.world.Objects)
            if (!go.IsDestroyed && go.GetComponent<battle_ai>() is { type: Library.unitType.enemy } u) unit = u;
        Assert.NotNull(unit);

        Assert.Equal(int.Parse(m.Groups[1].Value), (int)MathF.Round(100 * unit.maxHealth / unit.unit.health));
        Assert.Equal(int.Parse(m.Groups[2].Value), (int)MathF.Round(100 * unit.damage / unit.unit.damage));
        // The usual bounty is half a kind's prize.
        var lower = m.Groups[4].Success ? int.Parse(m.Groups[4].Value) : 0;
        // A prize of 100 makes the usual bounty 50, so a unit worth 40 would give 80 and match a
        // card saying "20% lower".
        Assert.Equal(100 - lower, (int)MathF.Round(100 * unit.prize / (normal.prize * 0.5f)));
    }
}
