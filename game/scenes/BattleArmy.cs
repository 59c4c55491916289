using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Enemy;
using Trenchfire.Engine;
using Trenchfire.Looks;

namespace Trenchfire.Scenes;

/// <summary>Adds the armies to a battle scene: unit and aircraft templates, spawn points, the production queue, the
/// strike launcher and the enemy commander on the manager object, the army bar, and both sides' gold mines.</summary>
public static class BattleArmy
{
    /// <summary>Where both sides walk: the middle of the road, well inside both headquarters' colliders.</summary>
    public const float Lane = 4f;
    /// <summary>How far in front of its headquarters' centre a side's units appear: behind where any attacker of the
    /// building stands (a tank's back, 4 in front of the centre, is the nearest), so a unit built with the enemy at
    /// the door sees it in front of it and fights, rather than appearing inside it and walking through.</summary>
    public const float SpawnOffset = 3.4f;

    public static readonly Vector3 PlayerSpawn = new(-Ground.FieldHalfWidth + SpawnOffset, 0, Lane);
    public static readonly Vector3 EnemySpawn = new(Ground.FieldHalfWidth - SpawnOffset, 0, Lane);

    /// <summary>Builds the armies of the battle: its level says what the enemy commander starts with and which mines
    /// stand on the field; which kinds the player may buy, and at what level, the shop's records say.</summary>
    public static void Build(World w, Manager m, BattleSetup setup)
    {
        var (units, level) = (setup.units, setup.level);

        var money = ShotTemplates.Popup("MoneyPopup", ShotTemplates.Gold);
        var gems = ShotTemplates.Popup("GemPopup", ShotTemplates.GemCyan);
        var ours = new List<Template>();
        var theirs = new List<Template>();
        var sides = SideColours.Of(w);
        foreach (var kind in units.Kinds)
        {
            ours.Add(UnitTemplates.For(kind, setup.looks, Library.unitType.friendly, sides, money, gems));
            theirs.Add(UnitTemplates.For(kind, setup.looks, Library.unitType.enemy, sides, money, gems));
        }

        var playerSpawn = Point(w, "PlayerSpawn", PlayerSpawn, UnitTemplates.FacingEnemy);
        var enemySpawn = Point(w, "EnemySpawn", EnemySpawn, UnitTemplates.FacingPlayer);
        var strikeSpawn = Point(w, "StrikeSpawn", StrikeTemplates.PlayerStart, UnitTemplates.FacingEnemy);
        var strikeSpawnAI = Point(w, "StrikeSpawnAI", StrikeTemplates.EnemyStart, UnitTemplates.FacingPlayer);

        var managerGo = m.GameObject;
        var queue = managerGo.AddComponent<GlobalUnitQueue>();
        queue.spawnPoint = playerSpawn;
        var strike = managerGo.AddComponent<air_strike>();
        strike.spawnPoint = strikeSpawn;
        strike.spawnPointAI = strikeSpawnAI;
        strike.prefab = StrikeTemplates.Plane(units.AirStrike);
        var ai = managerGo.GetComponent<enemy_ai>() ?? managerGo.AddComponent<enemy_ai>();
        EnemyCommand.Wire(ai, level.Enemy, units, theirs, enemySpawn);

        ArmyBar.Build(HudOf(m), units, ours, queue, strike, setup.shop);
        GoldMines.Build(w, level.Mines, money);
    }

    private static Transform Point(World w, string name, Vector3 at, Quaternion facing)
    {
        var go = w.CreateObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = facing;
        return go.Transform;
    }

    // The HUD canvas is the root above the manager's money readout.
    private static GameObject HudOf(Manager m)
    {
        var t = m.moneyText.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject;
    }
}
