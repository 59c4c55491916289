using Trenchfire.Content;
using Trenchfire.Economy;

namespace Trenchfire.Frontend;

/// <summary>How long a shop bar draws a value: one scale per stat, shared by every card that shows the stat, so that
/// equal values draw equal bars and a bigger value a longer one. The full bar is the largest value the stat reaches.</summary>
public readonly record struct StatScale(float Min, float Max, bool Log)
{
    /// <summary>A linear bar is kept while the smallest value still draws this share of it; below that it would be a
    /// sliver no eye can compare (a machine gunner's 4 damage beside a bazooka's 750), and the bar goes logarithmic.</summary>
    public const float ReadableShare = 0.05f;

    /// <summary>The share of the bar that <paramref name="value"/> fills, 0 to 1.</summary>
    public float Fraction(float value)
    {
        if (!(Max > Min)) return 0;
        var v = Math.Clamp(value, Min, Max) - Min;
        var share = Log ? MathF.Log(1 + v) / MathF.Log(1 + Max - Min) : v / (Max - Min);
        return Math.Clamp(share, 0, 1);
    }

    /// <summary>The scale for a stat that takes these values, starting from <paramref name="min"/>.</summary>
    public static StatScale For(IReadOnlyCollection<float> values, float min = 0)
    {
        var max = values.Count == 0 ? min : values.Max();
        var smallest = values.Count == 0 ? max : values.Min();
        var log = max > min && (smallest - min) / (max - min) < ReadableShare;
        return new StatScale(min, max, log);
    }

    /// <summary>Every entry's three scales, in the shop's order. The unit kinds share one scale per stat, over every
    /// value they take from level 0 to their top level; an entry with stats of its own (the gold mine) is alone on its.</summary>
    public static StatScale[][] Of(ShopFile shop, UnitsFile units)
    {
        var entries = shop.Entries;
        var scales = new StatScale[entries.Count][];
        var kinds = new StatScale[3];
        for (var s = 0; s < 3; s++)
        {
            var values = new List<float>();
            var min = float.MaxValue;
            foreach (var e in entries)
            {
                if (units.Find(e.Name) is not { } kind) continue;
                values.AddRange(ValuesOf(Stat(kind.Definition, s), e.UpgradePrice.Count));
                min = MathF.Min(min, e.Sliders[s].Min);
            }
            kinds[s] = For(values, values.Count == 0 ? 0 : min);
        }
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (units.Find(e.Name) is not null) { scales[i] = kinds; continue; }
            var d = ShopFile.DefinitionOf(e, units);
            scales[i] = new StatScale[3];
            for (var s = 0; s < 3; s++) scales[i][s] = For(ValuesOf(Stat(d, s), e.UpgradePrice.Count), e.Sliders[s].Min);
        }
        return scales;
    }

    /// <summary>Health, damage or fire rate of a definition, by the bars' order.</summary>
    public static int Stat(Units d, int stat) => stat switch { 0 => d.health, 1 => d.damage, _ => d.fireRate };

    private static List<float> ValuesOf(int baseValue, int topLevel)
    {
        var values = new List<float>(topLevel + 1);
        for (var l = 0; l <= topLevel; l++) values.Add(Units.AtLevel(baseValue, l));
        return values;
    }
}
