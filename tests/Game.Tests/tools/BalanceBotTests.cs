using Trenchfire.Tools;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Tools;

/// <summary>The balance bot plays the shipped levels through the screen's own buttons, so what it reports is what a
/// player pressing them would get.</summary>
public sealed class BalanceBotTests
{
    private static MatchResult Play(Player player, int level, Library.difficulty difficulty, string[]? owned = null)
    {
        using var bot = new BalanceBot(GameTestKit.Content, seed: 5);
        if (owned is null) bot.OwnEverything(difficulty);
        else bot.Own(difficulty, owned);
        var buildIndex = GameScenes.FirstLevelIndex + level - 1;
        bot.OpenLevel(buildIndex);
        return bot.Play(player, GameTestKit.Content.Levels.Levels[level - 1], buildIndex, seed: 5);
    }

    [Fact]
    public void Idle_loses_the_first_level_without_touching_the_enemy_base()
    {
        var r = Play(Player.Idle(), 1, Library.difficulty.Private);
        Assert.False(r.won);
        Assert.True(r.seconds < BalanceBot.TimeLimit, "the enemy should take the base well inside the time limit");
        Assert.Equal((0f, 1f, 0, 0), (r.ourBase, r.theirBase, r.spent, r.bought.Count));
    }

    /// <summary>Presses go through the army bar as a player's do: a kind the shop has not sold is refused every time,
    /// and money never buys more than it covers.</summary>
    [Theory]
    [InlineData("tank", new[] { "infantry" }, 0)]           // locked: every press refused
    [InlineData("tank", null, 450)]                         // owned: saved up for, then paid in full
    [InlineData("infantry", null, 55)]
    public void Presses_are_paid_or_refused_as_the_buttons_allow(string kind, string[]? owned, int price)
    {
        var r = Play(Player.Spam(kind, holdThenPush: false), 1, Library.difficulty.Corporal, owned);
        Assert.True(r.refused > 0, "a spam player presses faster than its money allows");
        Assert.Equal(price * r.bought.GetValueOrDefault(kind), r.spent);
        Assert.Equal(price == 0 ? 0 : r.bought.Values.Sum(), r.bought.GetValueOrDefault(kind));
        if (price == 0) Assert.False(r.won);
        else Assert.True(r.bought[kind] > 1);
    }

    [Fact]
    public void The_campaign_starts_a_new_game_and_spends_its_first_reward_in_the_shop()
    {
        using var bot = new BalanceBot(GameTestKit.Content, seed: 5);
        var results = bot.Campaign(PlayerModel.Find("planned")!, Library.difficulty.Private, seed: 5, attempts: 1, count: 2);
        Assert.Equal([1, 2], results.Select(r => r.level));
        Assert.True(results[0].won);
        Assert.Equal(["infantry"], results[0].bought.Keys);
        // The first reward bought machine gunners, and the second battle's army bar fields them.
        Assert.Contains("machineGunner 0", results[1].shop);
        Assert.True(results[1].bought.GetValueOrDefault("machineGunner") > 0);
    }

    /// <summary>Each shop order, from a new game with the whole first-win reward of the levels before, leaves the
    /// profile its rule says: what it owns and how far it upgraded, read back from the shop's records.</summary>
    [Theory]
    [InlineData("newkinds-quick", 3, "infantry 0, mine 0, machineGunner 0, grenadier 0")]   // 600, then 800
    [InlineData("upgrades-quick", 2, "infantry 1, mine 1")]                                 // one level each, 150 + 300; MG at 600 waits
    [InlineData("counters-slow", 2, "infantry 0, mine 0, grenadier 0")]                      // level 2 fields MGs: grenadiers beat them
    public void A_shop_order_spends_the_rewards_by_its_rule(string model, int level, string owned)
    {
        using var bot = new BalanceBot(GameTestKit.Content, seed: 5);
        var shop = bot.ReachLevel(PlayerModel.Find(model)!, Library.difficulty.Corporal, level);
        Assert.Equal(owned, shop[..shop.IndexOf(';')]);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(9)]
    public void A_random_shop_spends_until_nothing_is_affordable(int seed)
    {
        using var bot = new BalanceBot(GameTestKit.Content, seed);
        var shop = bot.ReachLevel(PlayerModel.Find("random-quick")!, Library.difficulty.Corporal, 4);
        var parts = shop.Split("; ");
        var left = int.Parse(parts[1].Split(' ')[0]);
        var owned = parts[0].Split(", ").Select(x => x.Split(' ')).ToDictionary(x => x[0], x => int.Parse(x[1]));
        // The cheapest next press: a buy of what is not owned, or the next level of what is.
        var cheapest = GameTestKit.Content.Shop.Entries.Select(e => !owned.TryGetValue(e.Name, out var l) ? e.Price
            : l < e.UpgradePrice.Count ? e.UpgradePrice[l] : int.MaxValue).Min();
        Assert.True(left < cheapest, $"{left} left while a press of {cheapest} was affordable ({shop})");
    }

    /// <summary>The hold-then-push player holds from the start through the army order's own control, so the line it
    /// holds is the game's, and it still wins the first level.</summary>
    [Fact]
    public void The_hold_then_push_player_holds_through_the_order_control_and_then_pushes()
    {
        using var bot = new BalanceBot(GameTestKit.Content, seed: 5);
        bot.OwnEverything(Library.difficulty.Private);
        var buildIndex = GameScenes.FirstLevelIndex;
        bot.OpenLevel(buildIndex);
        var level = GameTestKit.Content.Levels.Levels[0];
        var player = Player.Spam("infantry", holdThenPush: true);
        var r = bot.Play(player, level, buildIndex, seed: 5);
        Assert.True(r.won);
        Assert.True(r.orders >= 2, $"held and pushed with {r.orders} presses of the order");
    }
}
