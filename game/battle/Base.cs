using Trenchfire.Engine;

namespace Trenchfire.Battle;

/// <summary>A headquarters: turns the damage of a shot into a loss of that side's base health.</summary>
public sealed class Base : Behaviour
{
    public Library.unitType unitType;
    public Manager manager = null!;

    protected override void Start() => manager = World.Objects.FindWithTag("manager")?.GetComponent<Manager>()!;

    public void dealDamage(float damage) => dealDamage(damage, -1);

    /// <summary>As <see cref="dealDamage(float)"/>, from a shot of the kind <paramref name="firedBy"/> (a unitID, or -1).</summary>
    public void dealDamage(float damage, int firedBy)
    {
        switch (unitType)
        {
            case Library.unitType.friendly:
                manager.stats?.BaseDamaged(unitType, damage, manager.friendlyBaseHealth, firedBy);
                manager.friendlyBaseHealth -= damage;
                break;
            case Library.unitType.enemy:
                manager.stats?.BaseDamaged(unitType, damage, manager.enemyBaseHealth);
                manager.enemyBaseHealth -= damage;
                break;
        }
    }
}
