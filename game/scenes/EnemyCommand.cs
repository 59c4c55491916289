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
        ai.units = new List<Economy.Units>(units.kinds.Count);
        foreach (var k in units.kinds) ai.units.Add(k.definition);
        ai.unitPrefabs = theirs;
        ai.money_AI = def.startMoney;
        ai.population_max_AI = def.maxPopulation;
        ai.airStrikeCount = def.airStrikeCount;
        ai.moneyAcceleration = def.moneyAcceleration;
        ai.maxMoneyRate = def.maxMoneyRate;
        ai.availableUnits = new List<int>(def.availableUnits.Count);
        foreach (var name in def.availableUnits) ai.availableUnits.Add(units.IndexOf(name));
    }
}
