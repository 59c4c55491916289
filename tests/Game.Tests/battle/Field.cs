using System.Numerics;
using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Enemy;
using Trenchfire.Engine;
using Trenchfire.Engine.Physics;
using Trenchfire.Scenes;
using Trenchfire.Looks;

namespace Trenchfire.Tests.Battle;

/// <summary>A battle scene past its briefing with the enemy commander and the mines held back, and plain box units to put on it:
/// a unit's eye and muzzle sit at its centre and its box is 1 deep, so distances come out exact.</summary>
public sealed class Field : IDisposable
{
    public const float Height = 1f;

    public readonly GameTestKit kit;
    public readonly Manager manager;
    public readonly enemy_ai ai;

    private static readonly AudioClip Click = new("click", new float[8]);
    private static readonly Template Money = ShotTemplates.Popup("MoneyPopup", ShotTemplates.Gold);
    private static readonly Template Gems = ShotTemplates.Popup("GemPopup", ShotTemplates.GemCyan);
    public static readonly Template Shot = ShotTemplates.Projectile("shot", 20, new(0.2f, 0.2f, 0.4f), Color.White);

    /// <summary><paramref name="beforeStart"/> runs once the scene is built, before its first frame (records to read,
    /// say); <paramref name="beforeBuild"/> before it is built (the settings it is built with).</summary>
    public Field(float friendlyBase = 1000, float enemyBase = 1000, int seed = 1, Action<GameTestKit>? beforeStart = null,
        Action<GameTestKit>? beforeBuild = null)
    {
        kit = new GameTestKit(seed);
        beforeBuild?.Invoke(kit);
        manager = kit.LoadBattle(GameTestKit.Setup(friendlyBase, enemyBase));
        beforeStart?.Invoke(kit);
        kit.Tick(0.02f);
        ai = manager.GetComponent<enemy_ai>()!;
        ai.Enabled = false;
        foreach (var go in kit.world.Objects)
            if (go.GetComponent<goldMine>() is { } mine) mine.Enabled = false;
        Manager.gameEnded = false; // as the briefing's start control leaves it
    }

    public World world => kit.world;

    public void Dispose() => kit.Dispose();

    public static Units Def(int health = 100, int damage = 10, int fireRate = 0, int prize = 25, int unitID = 0) =>
        new() { unitID = unitID, price = 50, popSpace = 1, creationTime = 1, prize = prize, health = health, damage = damage, fireRate = fireRate };

    /// <summary>A unit at <paramref name="x"/>, facing the other side, with the spawner's writes done; of the kind
    /// <paramref name="unitID"/> only as far as the match's count goes.</summary>
    public battle_ai Unit(Library.unitType side, float x, float range = 10, float minRange = 5, float speed = 0, int fireRate = 0,
        int health = 100, int damage = 10, int prize = 25, int popSpace = 1, int unitID = 0)
    {
        var def = Def(health, damage, fireRate, prize, unitID);
        var friendly = side == Library.unitType.friendly;
        var template = new Template(friendly ? "ours" : "theirs", w =>
        {
            var go = w.CreateObject("unit");
            go.Tag = "unit";
            go.Layer = friendly ? Ground.LayerFriendly : Ground.LayerEnemy;
            go.AddComponent<BoxCollider>();
            var u = go.AddComponent<battle_ai>();
            u.unit = def;
            u.layerFriendly = 1 << Ground.LayerFriendly;
            u.layerEnemy = 1 << Ground.LayerEnemy;
            u.range = range;
            u.minRange = minRange;
            u.speed = speed;
            u.eye = go.AddChild("Eye").Transform;
            u.barrel = go.AddChild("Barrel").Transform;
            u.goModel = go.AddChild("Model");
            u.projectile = Shot;
            u.moneyEarnedPrefab = Money;
            u.gemEarnedPrefab = Gems;
            u.source = go.AddComponent<AudioSource>();
            u.shoot = [Click];
            u.die = [Click];
            return go;
        });
        var rot = friendly ? UnitTemplates.FacingEnemy : UnitTemplates.FacingPlayer;
        var unit = world.Instantiate(template, new Vector3(x, Height, 0), rot).GetComponent<battle_ai>()!;
        unit.type = side;
        unit.prize = prize;
        unit.popSpace = popSpace;
        return unit;
    }

    /// <summary>A shot of <paramref name="side"/> at <paramref name="x"/>, flying along +x (or −x with <paramref name="west"/>).</summary>
    public projectile Fire(Library.unitType side, float x, float damage = 10, bool west = false, bool airAttack = false, float y = Height)
    {
        var rot = west ? UnitTemplates.FacingPlayer : UnitTemplates.FacingEnemy;
        var p = world.Instantiate(Shot, new Vector3(x, y, 0), rot).GetComponent<projectile>()!;
        p.damage = damage;
        p.unitType = side;
        p.airAttack = airAttack;
        return p;
    }

    public int Count(string tag)
    {
        var all = new List<GameObject>();
        world.Objects.FindAllWithTag(tag, all);
        return all.Count;
    }

    public int Named(string name, string? tag = null)
    {
        var n = 0;
        foreach (var go in world.Objects) if (go.Name == name && !go.IsDestroyed && (tag is null || go.Tag == tag)) n++;
        return n;
    }

    public int Fired(string name = "ours")
    {
        lock (kit.lines) return kit.lines.Count(l => l == name + " fired!");
    }

    public void Step(int steps = 1) => kit.Tick(Time.DefaultFixedStep, steps);

    public void Run(float seconds) => kit.Run(seconds);
}
