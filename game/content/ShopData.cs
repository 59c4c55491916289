using System.Globalization;
using Trenchfire.Economy;

namespace Trenchfire.Content;

/// <summary>The base numbers an entry that is no unit kind scales with its level (the gold mine's).</summary>
public sealed record ShopStats
{
    public required int Health { get; init; }
    public required int Damage { get; init; }
    public required int FireRate { get; init; }
}

/// <summary>One of an entry's three bars: its label, the value its bar starts from, and how its number reads.</summary>
public sealed record ShopSlider
{
    public required string Label { get; init; }
    public float Min { get; init; }
    /// <summary>The number with its unit, "{0}" standing for the number: "{0} per minute".</summary>
    public required string Unit { get; init; }
}

/// <summary>One entry of the shop: its name is its save record and the name of the battle control that reads it.</summary>
public sealed record ShopEntry
{
    public required string Name { get; init; }
    public required string Title { get; init; }
    /// <summary>One line saying what the entry does.</summary>
    public required string Text { get; init; }
    public required string Icon { get; init; }
    public required int Price { get; init; }
    /// <summary>The money from each level to the next; its length is the top level.</summary>
    public required IReadOnlyList<int> UpgradePrice { get; init; }
    /// <summary>Health, damage and fire rate, in that order.</summary>
    public required IReadOnlyList<ShopSlider> Sliders { get; init; }
    /// <summary>Only for an entry that is no unit kind; a kind's numbers are its definition in units.json.</summary>
    public ShopStats? Stats { get; init; }
}

/// <summary>content/shop.json: the entries in the shop's order.</summary>
public sealed record ShopFile
{
    public const string FileName = "shop.json";

    public required IReadOnlyList<ShopEntry> Entries { get; init; }

    /// <summary>The definition an entry scales: its kind's, or one made of its own stats.</summary>
    public static Units DefinitionOf(ShopEntry e, UnitsFile units) =>
        units.Find(e.Name)?.Definition ?? new Units
        {
            unitID = -1, price = e.Price, popSpace = 0, creationTime = 0, prize = 0,
            health = e.Stats!.Health, damage = e.Stats.Damage, fireRate = e.Stats.FireRate,
        };
}

/// <summary>The rules of content/shop.json, on its own and against the unit kinds.</summary>
public static class ShopRules
{
    /// <summary>The two entries the first start owns, first and second in the shop.</summary>
    public static readonly string[] FirstEntries = [UnitContent.FirstKind, goldMine.Root];
    public const int MaxLevels = 100;

    public static void Check(ShopFile f, Action<string, string> error)
    {
        for (var i = 0; i < FirstEntries.Length; i++)
            if (f.Entries.Count <= i || f.Entries[i].Name != FirstEntries[i])
                error($"entries[{i}].name", $"entry {i + 1} of the shop must be '{FirstEntries[i]}'");
        var names = new HashSet<string>();
        for (var i = 0; i < f.Entries.Count; i++)
        {
            var e = f.Entries[i];
            var at = $"entries[{i}]";
            if (!names.Add(e.Name)) error($"{at}.name", $"duplicate entry '{e.Name}'");
            // The name is the entry's save root.
            if (e.Name.Length == 0 || e.Name.IndexOfAny(['/', '\\', '.', ':', ' ']) >= 0) error($"{at}.name", $"'{e.Name}' is not a plain name");
            if (e.Title.Trim().Length == 0) error($"{at}.title", "must not be empty");
            if (e.Text.Trim().Length == 0) error($"{at}.text", "must not be empty");
            if (e.Icon.Length == 0) error($"{at}.icon", "must not be empty");
            Rule.NotNegative(error, $"{at}.price", e.Price, LevelRules.MaxMoney);
            if (e.UpgradePrice.Count > MaxLevels) error($"{at}.upgradePrice", $"at most {MaxLevels} levels");
            for (var l = 0; l < e.UpgradePrice.Count; l++) Rule.Positive(error, $"{at}.upgradePrice[{l}]", e.UpgradePrice[l], LevelRules.MaxMoney);
            if (e.Sliders.Count != 3) error($"{at}.sliders", "must be three bars: health, damage, fire rate");
            for (var s = 0; s < e.Sliders.Count; s++)
            {
                var bar = e.Sliders[s];
                if (bar.Label.Trim().Length == 0) error($"{at}.sliders[{s}].label", "must not be empty");
                Rule.NotNegative(error, $"{at}.sliders[{s}].min", bar.Min, UnitContent.MaxStat);
                if (!IsOneNumberFormat(bar.Unit)) error($"{at}.sliders[{s}].unit", "must hold the number's place '{0}' once, and no other braces");
            }
            if (e.Stats is { } st)
            {
                Rule.NotNegative(error, $"{at}.stats.health", st.Health, UnitContent.MaxStat);
                Rule.NotNegative(error, $"{at}.stats.damage", st.Damage, UnitContent.MaxStat);
                Rule.NotNegative(error, $"{at}.stats.fireRate", st.FireRate, UnitContent.MaxStat);
            }
        }
    }

    private static bool IsOneNumberFormat(string unit)
    {
        var at = unit.IndexOf("{0}", StringComparison.Ordinal);
        if (at < 0) return false;
        var rest = unit.Remove(at, 3);
        return rest.IndexOfAny(['{', '}']) < 0;
    }

    /// <summary>Every entry is a unit kind or brings its own stats, every kind can be bought, and each bar starts
    /// below the value of the top level.</summary>
    public static void CheckAgainst(ShopFile f, UnitsFile units, Action<string, string> error)
    {
        var kinds = string.Join(", ", units.Kinds.Select(k => k.Name));
        for (var i = 0; i < f.Entries.Count; i++)
        {
            var e = f.Entries[i];
            var at = $"entries[{i}]";
            var isKind = units.Find(e.Name) is not null;
            if (isKind && e.Stats is not null) { error($"{at}.stats", $"'{e.Name}' is a unit kind: its numbers come from {UnitsFile.FileName}"); continue; }
            // A kind called one thing in the shop and another on its card reads as two kinds.
            if (isKind && e.Title.Trim().Length > 0 && e.Title != units.Find(e.Name)!.Title) error($"{at}.title", $"must be the kind's title \"{units.Find(e.Name)!.Title}\" from {UnitsFile.FileName}");
            if (!isKind && e.Stats is null) { error($"{at}.name", $"no unit kind '{e.Name}' in {UnitsFile.FileName} (there are {kinds}), and no stats of its own"); continue; }
            if (e.Sliders.Count != 3) continue;
            var d = ShopFile.DefinitionOf(e, units);
            int[] bases = [d.health, d.damage, d.fireRate];
            var top = e.UpgradePrice.Count;
            for (var s = 0; s < 3; s++)
            {
                // A base out of range has its own error, and its top value means nothing.
                if (bases[s] < 0 || bases[s] > UnitContent.MaxStat) continue;
                var value = Units.AtLevel(bases[s], top);
                if (e.Sliders[s].Min >= value)
                    error($"{at}.sliders[{s}].min", string.Create(CultureInfo.InvariantCulture, $"must be below {value}, the value at the top level {top}"));
            }
        }
        foreach (var k in units.Kinds)
            if (!f.Entries.Any(e => e.Name == k.Name))
                error("entries", $"unit kind '{k.Name}' has no entry: it could never be bought");
    }
}
