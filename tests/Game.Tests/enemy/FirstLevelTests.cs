/*
 * Plays the first story level with the shipped content and no input from the player. The
 * constructor loads the level, marks the game as a story and runs one tick before it picks up the
 * manager and the enemy commander. One test compares that fresh set-up with the level's
 * definition; the other lets a minute pass and checks the attack and the income.
 */
using Trenchfire.Battle;
using Trenchfire.Content;
using Trenchfire.Economy;
using Trenchfire.Enemy;
using Trenchfire.Progress;
using Trenchfire.Scenes;
using Trenchfire.Looks;

namespace Trenchfire.Tests.Enemy;

/// <summary>The first story level as shipped, with nobody at the player's controls.</summary>
public sealed class FirstLevelTests : IDisposable
{
    /// <summary>
    /// The fixed seed makes the minute of battle play out alike on each run, which its counts
    /// depend on.
    /// </summary>
    private readonly GameTestKit kit = new(seed: 7);
    private readonly LevelDef level = GameTestKit.Content.Levels.Levels[0];
    private readonly Manager manager;
    private readonly enemy_ai ai;

    public FirstLevelTests()
    {
        kit.OpenShopOnce();
        kit.LoadGame(GameScenes.FirstLevelIndex);
        SaveManager.gameType = Library.gameType.story;
        kit.Tick(0.02f);
        manager = kit.world.Objects.FindWithTag("manager")!.GetComponent<Manager>()!;
        ai = manager.GetComponent<enemy_ai>()!;
    }

    public void Dispose() => kit.Dispose();

    private List<goldMine> Mines()
    {
        var all = new List<goldMine>();
        foreach (var go in kit.world.Objects) if (go.GetComponent<goldMine>() is { } m) all.Add(m);
        return all;
    }

    [Fact]
    public void The_level_sets_up_the_enemy_commander_and_a_mine_beside_each_headquarters()
    {
        var units = GameTestKit.Content.Units;
        Assert.Equal(level.Enemy.StartMoney, ai.money_AI);
        Assert.Equal(level.Enemy.MaxPopulation, ai.population_max_AI);
        Assert.Equal(level.Enemy.AirStrikeCount, ai.airStrikeCount);
        // The commander holds positions, not names. The same position must lead to the kind's
        // definition and to its enemy template, so the two lists have to keep one order.
        Assert.Equal(level.Enemy.AvailableUnits, ai.availableUnits.Select(i => units.Kinds[i].Name));
        Assert.Equal(level.Enemy.AvailableUnits.Select(n => "enemy_" + n), ai.availableUnits.Select(i => ai.unitPrefabs[i].Name));

        var mines = Mines();
        // The order counts here: the player's mine comes first in the world.
        Assert.Equal([Library.unitType.friendly, Library.unitType.enemy], mines.Select(m => m.type));
        foreach (var m in mines)
        {
            var hq = kit.world.Objects.FindWithTag(m.type == Library.unitType.friendly ? "friendlyBase" : "enemyBase")!;
            Assert.InRange(MathF.Abs(m.Transform.Position.X - hq.Transform.Position.X), 5, 20);
        }
    }

    [Fact]
    public void Left_alone_for_a_minute_the_player_sees_the_enemy_build_and_attack_while_the_base_holds()
    {
        Manager.gameEnded = false; // the briefing dismissed
        kit.Run(61);

        var enemies = 0;
        // The enemy advances towards smaller X, so a unit counts once it is more than 20 short of
        // its spawn point.
        foreach (var go in kit.world.Objects)
            if (go.GetComponent<battle_ai>() is { type: Library.unitType.enemy } u && u.Transform.Position.X < BattleArmy.EnemySpawn.X - 20) enemies++;
        Assert.True(enemies >= 3, $"only {enemies} enemy units marched out");
        // The base must have been hit and still stand, so both full health and zero fail.
        Assert.InRange(manager.friendlyBaseHealth, 1, level.FriendlyBaseHealth - 1);
        var mine = level.Mines.Friendly!;
        // A mine pays every 240 / Frequency seconds: at 24 that is every 10 s, so 6 payouts in 61
        // s. The odd second lets a payout due at the full minute arrive.
        var payouts = (int)(61 / (240 / mine.Frequency));
        // An exact sum: nothing is spent, and no other income may reach the player in this time.
        Assert.Equal(level.StartMoney + payouts * (int)mine.GeneratedMoney, manager.money);
    }
}
