namespace Trenchfire.Economy;

/// <summary>One unit kind's definition, shared read-only by the buttons, the enemy commander, the units and the shop.</summary>
public sealed record Units
{
    /// <summary>Index of the kind's button in the production queue's button list.</summary>
    public required int unitID { get; init; }
    public required int price { get; init; }
    public required int popSpace { get; init; }
    /// <summary>Build time in seconds.</summary>
    public required float creationTime { get; init; }
    /// <summary>Base reward for the other side when a unit of this kind dies.</summary>
    public required int prize { get; init; }
    public required int health { get; init; }
    public required int damage { get; init; }
    /// <summary>Shots per minute.</summary>
    public required int fireRate { get; init; }

    /// <summary>A base value at an upgrade level: each level adds a tenth of it, rounded down once at the end. The
    /// shop shows and the unit buttons build with this one formula.</summary>
    public static int AtLevel(int baseValue, int level) => (100 + 10 * level) * baseValue / 100;
}
