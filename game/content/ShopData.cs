using System.Globalization;
using Trenchfire.Economy;

namespace Trenchfire.Content;

/// <summary>The base numbers an entry that is no unit kind scales with its level (the gold mine's).</summary>
public sealed record ShopStats
{
    public required int health { get; init; }
    public required int damage { get; init; }
    public required int fireRate { get; init; }
}

/// <summary>One of an entry's three bars: its label and its range.</summary>
public sealed record ShopSlider
{
    public required string label { get; init; }
    public float min { get; init; }
    public required float max { get; init; }
}

/// <summary>One entry of the shop: its name is its save record and the name of the battle control that reads it.</summary>
public sealed record ShopEntry
{
    public required string name { get; init; }
    public required string title { get; init; }
    /// <summary>One line saying what the entry does.</summary>
    public required string text { get; init; }
    public required string icon { get; init; }
    public required int price { get; init; }
    /// <summary>The money from each level to the next; its length is the top level.</summary>
    public required IReadOnlyList<int> upgradePrice { get; init; }
    /// <summary>Health, damage and fire rate, in that order.</summary>
    public required IReadOnlyList<ShopSlider> sliders { get; init; }
    /// <summary>Only for an entry that is no unit kind; a kind's numbers are its definition in units.json.</summary>
    public ShopStats? stats { get; init; }
}

/// <summary>content/shop.json: the entries in the shop's order.</summary>
public sealed record ShopFile
{
    public const string FileName = "shop.json";

    public required IReadOnlyList<ShopEntry> entries { get; init; }

    /// <summary>The definition an entry scales: its kind's, or one made of its own stats.</summary>
    public static Units DefinitionOf(ShopEntry e, UnitsFile units) =>
        units.Find(e.name)?.definition ?? new Units
        {
            unitID = -1, price = e.price, popSpace = 0, creationTime = 0, prize = 0,
            health = e.stats!.health, damage = e.stats.damage, fireRate = e.stats.fireRate,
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
            if (f.entries.Count <= i || f.entries[i].name != FirstEntries[i])
                error($"entries[{i}].name", $"entry {i + 1} of the shop must be '{FirstEntries[i]}'");
        var names = new HashSet<string>();
        for (var i = 0; i < f.entries.Count; i++)
        {
            var e = f.entries[i];
            var at = $"entries[{i}]";
            if (!names.Add(e.name)) error($"{at}.name", $"duplicate entry '{e.name}'");
            // The name is the entry's save root.
            if (e.name.Length == 0 || e.name.IndexOfAny(['/', '\\', '.', ':', ' ']) >= 0) error($"{at}.name", $"'{e.name}' is not a plain name");
            if (e.title.Trim().Length == 0) error($"{at}.title", "must not be empty");
            if (e.text.Trim().Length == 0) error($"{at}.text", "must not be empty");
            if (e.icon.Length == 0) error($"{at}.icon", "must not be empty");
            Rule.NotNegative(error, $"{at}.price", e.price, LevelRules.MaxMoney);
            if (e.upgradePrice.Count > MaxLevels) error($"{at}.upgradePrice", $"at most {MaxLevels} levels");
            for (var l = 0; l < e.upgradePrice.Count; l++) Rule.Positive(error, $"{at}.upgradePrice[{l}]", e.upgradePrice[l], LevelRules.MaxMoney);
            if (e.sliders.Count != 3) error($"{at}.sliders", "must be three bars: health, damage, fire rate");
            for (var s = 0; s < e.sliders.Count; s++)
            {
                var bar = e.sliders[s];
                if (bar.label.Trim().Length == 0) error($"{at}.sliders[{s}].label", "must not be empty");
                Rule.NotNegative(error, $"{at}.sliders[{s}].min", bar.min, UnitContent.MaxStat);
                if (!(bar.max > bar.min)) error($"{at}.sliders[{s}].max", "must be above min");
            }
            if (e.stats is { } st)
            {
                Rule.NotNegative(error, $"{at}.stats.health", st.health, UnitContent.MaxStat);
                Rule.NotNegative(error, $"{at}.stats.damage", st.damage, UnitContent.MaxStat);
                Rule.NotNegative(error, $"{at}.stats.fireRate", st.fireRate, UnitContent.MaxStat);
            }
        }
    }

    /// <summary>Every entry is a unit kind or brings its own stats, every kind can be bought, and each bar holds the
    /// value of the top level.</summary>
    public static void CheckAgainst(ShopFile f, UnitsFile units, Action<string, string> error)
    {
        var kinds = string.Join(", ", units.kinds.Select(k => k.name));
        for (var i = 0; i < f.entries.Count; i++)
        {
            var e = f.entries[i];
            var at = $"entries[{i}]";
            var isKind = units.Find(e.name) is not null;
            if (isKind && e.stats is not null) { error($"{at}.stats", $"'{e.name}' is a unit kind: its numbers come from {UnitsFile.FileName}"); continue; }
            if (!isKind && e.stats is null) { error($"{at}.name", $"no unit kind '{e.name}' in {UnitsFile.FileName} (there are {kinds}), and no stats of its own"); continue; }
            if (e.sliders.Count != 3) continue;
            var d = ShopFile.DefinitionOf(e, units);
            int[] bases = [d.health, d.damage, d.fireRate];
            var top = e.upgradePrice.Count;
            for (var s = 0; s < 3; s++)
            {
                var value = Units.AtLevel(bases[s], top);
                if (e.sliders[s].max < value)
                    error($"{at}.sliders[{s}].max", string.Create(CultureInfo.InvariantCulture, $"must be at least {value}, the value at the top level {top}"));
            }
        }
        foreach (var k in units.kinds)
            if (!f.entries.Any(e => e.name == k.name))
                error("entries", $"unit kind '{k.name}' has no entry: it could never be bought");
    }
}
