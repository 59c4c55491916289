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
        var r = Play(Player.Spam(kind), 1, Library.difficulty.Corporal, owned);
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
        var results = bot.Campaign(Library.difficulty.Private, seed: 5, attempts: 1, count: 2);
        Assert.Equal([1, 2], results.Select(r => r.level));
        Assert.True(results[0].won);
        Assert.Equal(["infantry"], results[0].bought.Keys);
        // The first reward bought machine gunners, and the second battle's army bar fields them.
        Assert.Contains("machineGunner 0", results[1].shop);
        Assert.True(results[1].bought.GetValueOrDefault("machineGunner") > 0);
    }
}
