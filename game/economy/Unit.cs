using Trenchfire.Engine;

namespace Trenchfire.Economy;

/// <summary>One entry of the production queue: a unit bought and paid for, with its numbers already upgraded.</summary>
public sealed class Unit
{
    public float creationTime;
    /// <summary>Two entries are of one kind when their templates bear the same name.</summary>
    public Template prefab = null!;
    public int price;
    public int popSpcae;
    public int unitID;
    public int prize;
    public int health;
    public int damage;
    public float fireRate;
}
