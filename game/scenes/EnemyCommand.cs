using Trenchfire.Content;
using Trenchfire.Enemy;
using Trenchfire.Engine;

namespace Trenchfire.Scenes;

/// <summary>Sets the enemy commander's designer values from the level: every kind's definition and enemy template,
/// the kinds this battle allows, its money, cap, strikes and sandbox income.</summary>
public static class EnemyCommand
{
    /// <param name="theirs">The enemy's unit templates, in the order of <paramref name="units"/>' kinds.</param>
    public static void Wire(enemy_ai ai, EnemyDef def, UnitsFile units, List<Template> theirs, Transform spawn)
    {
        ai.spawnPoint_AI = spawn;
        ai.units = new List<Economy.Units>(units.Kinds.Count);
        foreach (var k in units.Kinds) ai.units.Add(k.Definition);
        ai.unitPrefabs = theirs;
        ai.money_AI = def.StartMoney;
        ai.population_max_AI = def.MaxPopulation;
        ai.airStrikeCount = def.AirStrikeCount;
        ai.moneyAcceleration = def.MoneyAcceleration;
        ai.maxMoneyRate = def.MaxMoneyRate;
        ai.availableUnits = new List<int>(def.AvailableUnits.Count);
        foreach (var name in def.AvailableUnits) ai.availableUnits.Add(units.IndexOf(name));
    }
}
