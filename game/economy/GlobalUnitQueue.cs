using System.Globalization;
using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Engine;

namespace Trenchfire.Economy;

/// <summary>The player's production line: one first-in, first-out queue for every kind, building the head entry
/// and showing its progress on that kind's button.</summary>
public sealed class GlobalUnitQueue : Behaviour
{
    private static readonly Vector3 Covered = new(1, 1, 1), Revealed = new(1, 0, 1);

    public Manager manager = null!;
    public Queue<Unit> globalQueue = new();
    public Transform spawnPoint = null!;
    /// <summary>The unit buttons, indexed by their kind's <c>unitID</c>.</summary>
    public List<unit> unitButtons = new();
    /// <summary>Share of the head entry's build time still to run, as of this frame.</summary>
    public float rate;
    /// <summary>Seconds spent on the head entry so far.</summary>
    public float timer;

    protected override void Start() => manager = World.Objects.FindWithTag("manager")?.GetComponent<Manager>()!;

    /// <summary>Appends a paid entry; the button checked money and population before calling.</summary>
    public void Queue(Unit go)
    {
        globalQueue.Enqueue(go);
        var button = unitButtons[go.unitID];
        button.panel.Transform.LocalScale = Covered;
        button.UnitCount += 1;
        manager.population += go.popSpcae;
        manager.money -= go.price;
        manager.stats?.MoneySpent(go.price);
    }

    public void DeQueue()
    {
        var entry = globalQueue.Dequeue();
        unitButtons[entry.unitID].UnitCount -= 1;
        timer = 0;
    }

    /// <summary>Takes the entry of <paramref name="u"/>'s kind nearest the head out of the queue; no refund here.</summary>
    public void cancelUnit(Unit u)
    {
        var list = new List<Unit>(globalQueue);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].prefab.Name != u.prefab.Name) continue;
            manager?.stats?.MoneyRefunded(list[i].price);
            list.RemoveAt(i);
            globalQueue.Clear();
            foreach (var e in list) globalQueue.Enqueue(e);
            return;
        }
    }

    protected override void Update()
    {
        if (Manager.gameEnded || Manager.paused) return;
        if (!globalQueue.TryPeek(out var head)) return;
        var panel = unitButtons[head.unitID].panel.Transform;

        rate = 1 - timer / head.creationTime;
        if (panel.LocalScale.Y < 0) panel.LocalScale = Revealed;
        else if (rate > 0) panel.LocalScale = new Vector3(1, rate, 1);

        timer += World.Time.DeltaTime;
        if (Time.Reached(timer, head.creationTime))
        {
            var ai = World.Instantiate(head.prefab, spawnPoint.Position, spawnPoint.Rotation).GetComponent<battle_ai>()!;
            ai.prize = head.prize;
            ai.type = Library.unitType.friendly;
            ai.popSpace = head.popSpcae;
            ai.damage = head.damage;
            ai.health = head.health;
            ai.maxHealth = head.health;
            ai.fireRate = head.fireRate;
            manager.stats?.UnitBuilt(Library.unitType.friendly, head.unitID, head.popSpcae);
            if (World.Log.IsEnabled(LogLevel.Debug))
                World.Log.Debug(string.Create(CultureInfo.InvariantCulture,
                    $"{head.prefab.Name} joins the line: health {head.health}, damage {head.damage}, fire rate {head.fireRate}"));
            DeQueue();
        }
    }
}
