using System.Numerics;
using Trenchfire.Economy;
using Trenchfire.Enemy;
using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>Sends the enemy units a level lists, each at its time of battle; stands in until the enemy commander
/// builds its own army.</summary>
public sealed class levelEnemies : Behaviour
{
    public sealed record Entry(Template prefab, Units units, float time, float? x);

    /// <summary>In rising order of time.</summary>
    public List<Entry> entries = new();
    public Transform spawnPoint;
    /// <summary>Seconds of battle so far; the briefing and pauses don't count.</summary>
    public float timer;
    public enemy_ai ai;

    private int _next;

    protected override void Start() => ai = world.Objects.FindWithTag("manager")?.GetComponent<enemy_ai>()!;

    protected override void Update()
    {
        if (Manager.gameEnded || Manager.paused) return;
        timer += world.time.deltaTime;
        while (_next < entries.Count && entries[_next].time <= timer) Send(entries[_next++]);
    }

    private void Send(Entry e)
    {
        var at = spawnPoint.position;
        if (e.x is { } x) at.X = x;
        var unit = world.Instantiate(e.prefab, at, spawnPoint.rotation).GetComponent<battle_ai>()!;
        unit.popSpace = e.units.popSpace;
        unit.type = Library.unitType.enemy;
        unit.prize = e.units.prize;
        if (ai is not null) ai.population_AI += e.units.popSpace;
    }
}
