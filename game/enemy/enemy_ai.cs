using Trenchfire.Engine;

namespace Trenchfire.Enemy;

/// <summary>The enemy commander. For now it only holds the money and population that kills change;
/// its own production and strikes come later.</summary>
public sealed class enemy_ai : Behaviour
{
    public float money_AI;
    public int population_AI;
    public int population_max_AI;
}
