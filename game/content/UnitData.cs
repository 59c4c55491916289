using Trenchfire.Economy;

namespace Trenchfire.Content;

/// <summary>The designer values of one kind's unit template: how far it shoots and holds, how fast it walks, how it looks.</summary>
public sealed record UnitTemplateDef
{
    /// <summary>Firing range in world units.</summary>
    public required float Range { get; init; }
    /// <summary>Holding distance: the unit stops when what it sees is this close.</summary>
    public required float MinRange { get; init; }
    /// <summary>Walking speed in world units per second.</summary>
    public required float Speed { get; init; }
    /// <summary>Speed of its shots in world units per second.</summary>
    public required float ProjectileSpeed { get; init; }
    /// <summary>The model of content/looks.json it wears.</summary>
    public required string Model { get; init; }
}

/// <summary>One unit kind: its name (also its shop record and its button's name), label, icon, role, definition and template values.</summary>
public sealed record UnitKind
{
    public required string Name { get; init; }
    public required string Title { get; init; }
    public required string Icon { get; init; }
    /// <summary>One short line on the kind's job and its weakness, shown on its army-bar card's hover card.</summary>
    public required string Role { get; init; }
    public required Units Definition { get; init; }
    public required UnitTemplateDef Template { get; init; }
    /// <summary>The enemy kinds this kind beats: the hints that point a player losing to one of them at the answer.</summary>
    public IReadOnlyList<string> Counters { get; init; } = [];

    /// <summary>Whether this kind beats any of <paramref name="enemyKinds"/>, a level's enemy list say.</summary>
    public bool BeatsAnyOf(IEnumerable<string> enemyKinds) => enemyKinds.Any(Counters.Contains);
}

/// <summary>The air strike's designer values: price, cooldown and the aircraft's guns.</summary>
public sealed record AirStrikeDef
{
    /// <summary>One short line on what a strike does, shown on the strike button's hover card.</summary>
    public required string Role { get; init; }
    public required int GemPrice { get; init; }
    public required float CooldownTime { get; init; }
    /// <summary>The aircraft's shots per minute.</summary>
    public required float FireRate { get; init; }
    public required int Damage { get; init; }
    /// <summary>The air shot template's own speed, before the aircraft multiplies it.</summary>
    public required float ProjectileSpeed { get; init; }
    /// <summary>Seconds the aircraft takes to cross the battlefield.</summary>
    public required float FlightTime { get; init; }
}

/// <summary>Where the player's army holds when ordered to: the line a battle starts with.</summary>
public sealed record HoldLineDef
{
    /// <summary>World units between our trench and the hold line at the start of a battle.</summary>
    public required float AheadOfTrench { get; init; }
    /// <summary>How far behind the line held units of a kind stand per world unit their holding distance exceeds the
    /// shortest kind's, which stands on the line: 0 puts every kind on the line, 1 spaces them as before an enemy.</summary>
    public required float RankDepth { get; init; }
}

/// <summary>content/units.json.</summary>
public sealed record UnitsFile
{
    public const string FileName = "units.json";

    public required IReadOnlyList<UnitKind> Kinds { get; init; }
    public required AirStrikeDef AirStrike { get; init; }
    public required HoldLineDef HoldLine { get; init; }

    public UnitKind? Find(string name) => IndexOf(name) is var i and >= 0 ? Kinds[i] : null;

    /// <summary>Our kinds that beat <paramref name="enemyKind"/>, in the army bar's order.</summary>
    public IEnumerable<UnitKind> CountersOf(string enemyKind) => Kinds.Where(k => k.Counters.Contains(enemyKind));

    public int IndexOf(string name)
    {
        for (var i = 0; i < Kinds.Count; i++) if (Kinds[i].Name == name) return i;
        return -1;
    }
}

/// <summary>The rules of content/units.json, on its own and against the looks.</summary>
public static class UnitContent
{
    /// <summary>The first kind, which a first start owns (the shop's first entry).</summary>
    public const string FirstKind = "infantry";
    public const float SightLength = 300f;
    // Upgrades scale health, damage and fire rate by up to a few times in 32-bit integers; these leave room for it.
    public const int MaxStat = 1_000_000;
    /// <summary>Shots per minute: one every fixed step is the most a unit can fire.</summary>
    public const int MaxFireRate = 3_000;
    /// <summary>Faster than this, a walker or a shot passes through a collider within one fixed step.</summary>
    public const float MaxSpeed = 1_000;
    public const float MaxSeconds = 3_600;
    /// <summary>What the hover card holds on two lines.</summary>
    public const int MaxRoleLength = 90;

    public static void Check(UnitsFile f, Action<string, string> error)
    {
        if (f.Kinds.Count == 0) error("kinds", "at least one unit kind is needed");
        else if (f.Kinds[0].Name != FirstKind) error("kinds[0].name", $"the first kind must be '{FirstKind}'");
        var names = new HashSet<string>();
        for (var i = 0; i < f.Kinds.Count; i++)
        {
            var k = f.Kinds[i];
            var at = $"kinds[{i}]";
            if (!names.Add(k.Name)) error($"{at}.name", $"duplicate kind '{k.Name}'");
            // The name is the kind's save root.
            if (k.Name.Length == 0 || k.Name.IndexOfAny(['/', '\\', '.', ':', ' ']) >= 0) error($"{at}.name", $"'{k.Name}' is not a plain name");
            CheckRole(error, $"{at}.role", k.Role);
            var d = k.Definition;
            if (d.unitID != i) error($"{at}.definition.unitID", $"must be {i}, the kind's place in the list");
            Rule.Positive(error, $"{at}.definition.price", d.price, LevelRules.MaxMoney);
            Rule.Positive(error, $"{at}.definition.popSpace", d.popSpace, LevelRules.MaxPopulation);
            Rule.NotNegative(error, $"{at}.definition.creationTime", d.creationTime, MaxSeconds);
            Rule.NotNegative(error, $"{at}.definition.prize", d.prize, LevelRules.MaxMoney);
            Rule.Positive(error, $"{at}.definition.health", d.health, MaxStat);
            Rule.NotNegative(error, $"{at}.definition.damage", d.damage, MaxStat);
            Rule.NotNegative(error, $"{at}.definition.fireRate", d.fireRate, MaxFireRate);
            var t = k.Template;
            Rule.Positive(error, $"{at}.template.minRange", t.MinRange, SightLength);
            if (!(t.Range >= t.MinRange)) error($"{at}.template.range", "must not be below minRange");
            else if (!(t.Range <= SightLength)) error($"{at}.template.range", $"must not exceed the sight of {SightLength}");
            Rule.Positive(error, $"{at}.template.speed", t.Speed, MaxSpeed);
            Rule.Positive(error, $"{at}.template.projectileSpeed", t.ProjectileSpeed, MaxSpeed);
        }
        for (var i = 0; i < f.Kinds.Count; i++)
            foreach (var c in f.Kinds[i].Counters)
                if (!names.Contains(c)) error($"kinds[{i}].counters", $"no kind '{c}' to counter (there are {string.Join(", ", names)})");
        var a = f.AirStrike;
        CheckRole(error, "airStrike.role", a.Role);
        Rule.NotNegative(error, "airStrike.gemPrice", a.GemPrice, LevelRules.MaxMoney);
        Rule.Positive(error, "airStrike.cooldownTime", a.CooldownTime, MaxSeconds);
        Rule.Positive(error, "airStrike.fireRate", a.FireRate, MaxFireRate);
        Rule.NotNegative(error, "airStrike.damage", a.Damage, MaxStat);
        Rule.Positive(error, "airStrike.projectileSpeed", a.ProjectileSpeed, MaxSpeed);
        Rule.Positive(error, "airStrike.flightTime", a.FlightTime, MaxSeconds);
        // The line is ours to hold: from our trench to the middle of the field.
        Rule.NotNegative(error, "holdLine.aheadOfTrench", f.HoldLine.AheadOfTrench, -Battle.Ground.TrenchX(Library.unitType.friendly));
        Rule.NotNegative(error, "holdLine.rankDepth", f.HoldLine.RankDepth, 1);
    }

    private static void CheckRole(Action<string, string> error, string at, string role)
    {
        if (string.IsNullOrWhiteSpace(role)) error(at, "must say in a line what it is for");
        else if (role.Length > MaxRoleLength) error(at, $"must be at most {MaxRoleLength} characters, to fit its card (it has {role.Length})");
    }

    /// <summary>Every kind's model must be one of the looks'.</summary>
    public static void CheckAgainst(UnitsFile units, LooksFile looks, Action<string, string> error)
    {
        for (var i = 0; i < units.Kinds.Count; i++)
        {
            var model = units.Kinds[i].Template.Model;
            if (!looks.Models.ContainsKey(model))
                error($"kinds[{i}].template.model", $"no model '{model}' in {LooksFile.FileName} (there are {string.Join(", ", looks.Models.Keys)})");
        }
    }
}
