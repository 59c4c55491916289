using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Enemy;
using Trenchfire.Engine;

namespace Trenchfire.Diagnostics;

/// <summary>Real units of both sides added to a battle scene in numbers, to measure how the game copes: the scene's
/// own templates, written as the production queue and the enemy commander write a unit they send, and tough enough
/// to fight for minutes. The window's --stress-units and the headless battle bench both place them with this.</summary>
public sealed class StressArmy
{
    /// <summary>Health is multiplied by this: a front-line unit then lasts seconds instead of one volley.</summary>
    public const float Toughness = 200;
    /// <summary>Units stand in a band this wide either side of the road's centre line: a crowd, not a single file.</summary>
    public const float DefaultSpread = 2.8f;

    private readonly World _world;
    private readonly List<Template> _ours = new();
    private readonly List<Template> _theirs;
    private readonly List<Units> _defs;
    private readonly Transform _ourSpawn, _theirSpawn;
    private readonly float _spread;

    private StressArmy(World world, GlobalUnitQueue queue, enemy_ai ai, Random random, float spread)
    {
        _world = world;
        this.random = random;
        _spread = spread;
        foreach (var b in queue.unitButtons) _ours.Add(b.prefab);
        _theirs = ai.unitPrefabs;
        _defs = ai.units;
        _ourSpawn = queue.spawnPoint;
        _theirSpawn = ai.spawnPoint_AI;
        // The enemy commander would add units of its own; the count is the caller's.
        ai.Enabled = false;
    }

    /// <summary>The army of the loaded battle scene, or null when the scene is no battle. Kinds, places and the
    /// spread across the road are drawn from <paramref name="random"/>.</summary>
    public static StressArmy? Of(World world, Random random, float spread = DefaultSpread)
    {
        var managerGo = world.Objects.FindWithTag("manager");
        var ai = managerGo?.GetComponent<enemy_ai>();
        var queue = managerGo?.GetComponent<GlobalUnitQueue>();
        if (ai is null || queue is null || queue.unitButtons.Count == 0) return null;
        return new StressArmy(world, queue, ai, random, spread);
    }

    public Random random { get; }
    public int kinds => _defs.Count;

    /// <summary>A place along the side's half of the road, before its own headquarters' door.</summary>
    public float FrontX(bool friendly)
    {
        var x = 4 + (float)random.NextDouble() * (Ground.FieldHalfWidth - 14);
        return friendly ? -x : x;
    }

    /// <summary>A unit of the kind at the side's spawn point, or at <paramref name="x"/> along the road.</summary>
    public battle_ai Spawn(int kind, bool friendly, float? x = null)
    {
        var spawn = friendly ? _ourSpawn : _theirSpawn;
        var at = spawn.Position;
        if (x is { } px) at.X = px;
        at.Z += _spread * (2 * (float)random.NextDouble() - 1);
        var u = _world.Instantiate((friendly ? _ours : _theirs)[kind], at, spawn.Rotation).GetComponent<battle_ai>()!;
        var d = _defs[kind];
        u.type = friendly ? Library.unitType.friendly : Library.unitType.enemy;
        u.prize = d.prize;
        u.popSpace = d.popSpace;
        u.maxHealth = d.health * Toughness;
        return u;
    }
}
