using Trenchfire.Economy;

namespace Trenchfire.Content;

/// <summary>The designer values of one kind's unit template: how far it shoots and holds, how fast it walks, how it looks.</summary>
public sealed record UnitTemplateDef
{
    /// <summary>Firing range in world units.</summary>
    public required float range { get; init; }
    /// <summary>Holding distance: the unit stops when what it sees is this close.</summary>
    public required float minRange { get; init; }
    /// <summary>Walking speed in world units per second.</summary>
    public required float speed { get; init; }
    /// <summary>Speed of its shots in world units per second.</summary>
    public required float projectileSpeed { get; init; }
    /// <summary>Which of the game's primitive models it wears.</summary>
    public required string model { get; init; }
}

/// <summary>One unit kind: its name (also its shop record and its button's name), label, icon, definition and template values.</summary>
public sealed record UnitKind
{
    public required string name { get; init; }
    public required string title { get; init; }
    public required string icon { get; init; }
    public required Units definition { get; init; }
    public required UnitTemplateDef template { get; init; }
}

/// <summary>The air strike's designer values: price, cooldown and the aircraft's guns.</summary>
public sealed record AirStrikeDef
{
    public required int gemPrice { get; init; }
    public required float cooldownTime { get; init; }
    /// <summary>The aircraft's shots per minute.</summary>
    public required float fireRate { get; init; }
    public required int damage { get; init; }
    /// <summary>The air shot template's own speed, before the aircraft multiplies it.</summary>
    public required float projectileSpeed { get; init; }
    /// <summary>Seconds the aircraft takes to cross the battlefield.</summary>
    public required float flightTime { get; init; }
}

public sealed record UnitsFile
{
    public required List<UnitKind> kinds { get; init; }
    public required AirStrikeDef airStrike { get; init; }

    public UnitKind? Find(string name)
    {
        foreach (var k in kinds) if (k.name == name) return k;
        return null;
    }
}

public static class UnitContent
{
    /// <summary>The first kind, owned from the start.</summary>
    public const string FirstKind = "infantry";
    public const float SightLength = 300f;

    /// <summary>Loads content/units.json; <paramref name="models"/> are the model names the scene builders know.</summary>
    public static UnitsFile Load(string contentDir, IReadOnlyCollection<string> models) =>
        GameContent.LoadFile<UnitsFile>(contentDir, "units.json", (f, error) => Check(f, models, error));

    private static void Check(UnitsFile f, IReadOnlyCollection<string> models, Action<string, string> error)
    {
        if (f.kinds.Count == 0) error("kinds", "at least one unit kind is needed");
        else if (f.kinds[0].name != FirstKind) error("kinds[0].name", $"the first kind must be '{FirstKind}'");
        var names = new HashSet<string>();
        for (var i = 0; i < f.kinds.Count; i++)
        {
            var k = f.kinds[i];
            var at = $"kinds[{i}]";
            if (!names.Add(k.name)) error($"{at}.name", $"duplicate kind '{k.name}'");
            // The name is the kind's save root.
            if (k.name.Length == 0 || k.name.IndexOfAny(['/', '\\', '.', ':', ' ']) >= 0) error($"{at}.name", $"'{k.name}' is not a plain name");
            var d = k.definition;
            if (d.unitID != i) error($"{at}.definition.unitID", $"must be {i}, the kind's place in the list");
            if (d.price <= 0) error($"{at}.definition.price", "must be above 0");
            if (d.popSpace <= 0) error($"{at}.definition.popSpace", "must be above 0");
            if (!(d.creationTime >= 0)) error($"{at}.definition.creationTime", "must not be negative");
            if (d.prize < 0) error($"{at}.definition.prize", "must not be negative");
            if (d.health <= 0) error($"{at}.definition.health", "must be above 0");
            if (d.damage < 0) error($"{at}.definition.damage", "must not be negative");
            if (d.fireRate < 0) error($"{at}.definition.fireRate", "must not be negative");
            var t = k.template;
            if (!(t.minRange > 0)) error($"{at}.template.minRange", "must be above 0");
            if (!(t.range >= t.minRange)) error($"{at}.template.range", "must not be below minRange");
            if (!(t.range <= SightLength)) error($"{at}.template.range", $"must not exceed the sight of {SightLength}");
            if (!(t.speed > 0)) error($"{at}.template.speed", "must be above 0");
            if (!(t.projectileSpeed > 0)) error($"{at}.template.projectileSpeed", "must be above 0");
            if (!models.Contains(t.model)) error($"{at}.template.model", $"no model '{t.model}' (known: {string.Join(", ", models)})");
        }
        var a = f.airStrike;
        if (a.gemPrice < 0) error("airStrike.gemPrice", "must not be negative");
        if (!(a.cooldownTime > 0)) error("airStrike.cooldownTime", "must be above 0");
        if (!(a.fireRate > 0)) error("airStrike.fireRate", "must be above 0");
        if (!(a.projectileSpeed > 0)) error("airStrike.projectileSpeed", "must be above 0");
        if (!(a.flightTime > 0)) error("airStrike.flightTime", "must be above 0");
    }

    /// <summary>Every unit kind a level names must exist in content/units.json.</summary>
    public static void CheckLevels(LevelsFile levels, UnitsFile units)
    {
        var errors = new List<string>();
        void Error(string where, string what) => errors.Add($"content/levels.json: {where}: {what}");
        void Army(string at, List<string> unlocked, EnemyDef enemy)
        {
            for (var i = 0; i < unlocked.Count; i++)
                if (units.Find(unlocked[i]) is null) Error($"{at}.unlockedUnits[{i}]", $"no unit kind '{unlocked[i]}'");
            for (var i = 0; i < enemy.availableUnits.Count; i++)
            {
                var name = enemy.availableUnits[i];
                if (units.Find(name) is not { } kind) Error($"{at}.enemy.availableUnits[{i}]", $"no unit kind '{name}'");
                else if (kind.definition.popSpace > enemy.maxPopulation)
                    Error($"{at}.enemy.availableUnits[{i}]", $"'{name}' needs {kind.definition.popSpace} places, more than the enemy's {enemy.maxPopulation}");
            }
        }
        Army("sandbox", levels.sandbox.unlockedUnits, levels.sandbox.enemy);
        for (var i = 0; i < levels.levels.Count; i++) Army($"levels[{i}]", levels.levels[i].unlockedUnits, levels.levels[i].enemy);
        if (errors.Count > 0) throw new ContentException(string.Join(Environment.NewLine, errors));
    }
}
