using System.Globalization;

namespace Trenchfire.Engine;

/// <summary>What a game knows of its stored settings: each named key's kind and range, and the markers that say a
/// group of values has been given its first values. <see cref="StoredSettings"/> checks a loaded file against them;
/// keys the rules do not name are left as they are.</summary>
public sealed class SettingRules
{
    private readonly Dictionary<string, (bool isFloat, double min, double max)> _keys = new(StringComparer.Ordinal);
    private readonly List<(string marker, string[] marked)> _markers = new();

    public SettingRules Float(string key, float min = float.MinValue, float max = float.MaxValue)
    {
        _keys[key] = (true, min, max);
        return this;
    }

    public SettingRules Int(string key, int min = int.MinValue, int max = int.MaxValue)
    {
        _keys[key] = (false, min, max);
        return this;
    }

    /// <summary>An integer key set to 1 once the <paramref name="marked"/> keys were first given values: a file that
    /// holds any of them has been through that, whatever became of the marker.</summary>
    public SettingRules Marker(string key, params string[] marked)
    {
        Int(key, 0, 1);
        _markers.Add((key, marked));
        return this;
    }

    /// <summary>Mends the values in place and adds what was wrong, for the player, to <paramref name="faults"/>.</summary>
    internal void Apply(Dictionary<string, int> ints, Dictionary<string, float> floats, List<string> faults)
    {
        TakeMisspelt(ints, isFloat: false, ints, floats, faults);
        TakeMisspelt(floats, isFloat: true, ints, floats, faults);
        foreach (var (key, (isFloat, min, max)) in _keys)
        {
            if (isFloat && floats.TryGetValue(key, out var f) && (f < min || f > max))
            {
                floats[key] = (float)Math.Clamp(f, min, max);
                faults.Add($"has \"{key}\" at {f.ToString(CultureInfo.InvariantCulture)}, outside {Show(min)} to {Show(max)}");
            }
            else if (!isFloat && ints.TryGetValue(key, out var i) && (i < min || i > max))
            {
                ints[key] = (int)Math.Clamp(i, min, max);
                faults.Add($"has \"{key}\" at {i.ToString(CultureInfo.InvariantCulture)}, outside {Show(min)} to {Show(max)}");
            }
        }
        foreach (var (marker, marked) in _markers)
        {
            if (ints.ContainsKey(marker)) continue;
            var held = marked.FirstOrDefault(k => ints.ContainsKey(k) || floats.ContainsKey(k));
            if (held is null) continue;
            ints[marker] = 1;
            faults.Add($"has no \"{marker}\" though it holds \"{held}\"");
        }
    }

    // A damaged or hand-edited name would otherwise read as absent, and the game would give its value a first value
    // again over what the player chose.
    private void TakeMisspelt<T>(Dictionary<string, T> values, bool isFloat, Dictionary<string, int> ints, Dictionary<string, float> floats, List<string> faults)
    {
        foreach (var name in values.Keys.ToArray())
        {
            if (_keys.ContainsKey(name)) continue;
            string? meant = null;
            var candidates = 0;
            foreach (var (key, rule) in _keys)
            {
                if (rule.isFloat != isFloat || ints.ContainsKey(key) || floats.ContainsKey(key) || !Near(name, key)) continue;
                meant = key;
                candidates++;
            }
            if (candidates != 1) continue;
            values[meant!] = values[name];
            values.Remove(name);
            faults.Add($"has \"{name}\", read as \"{meant}\"");
        }
    }

    // Two edits at most, and fewer than half the name's letters, so that a short key of another part of the game is
    // not taken for one of ours.
    private static bool Near(string a, string b)
    {
        var limit = Math.Min(2, (b.Length - 1) / 2);
        if (Math.Abs(a.Length - b.Length) > limit) return false;
        return Distance(a.ToLowerInvariant(), b.ToLowerInvariant()) <= limit;
    }

    // Edits that turn one name into the other: a letter added, lost, changed, or two swapped.
    private static int Distance(string a, string b)
    {
        var d = new int[a.Length + 1, b.Length + 1];
        for (var i = 0; i <= a.Length; i++) d[i, 0] = i;
        for (var j = 0; j <= b.Length; j++) d[0, j] = j;
        for (var i = 1; i <= a.Length; i++)
            for (var j = 1; j <= b.Length; j++)
            {
                var cost = a[i - 1] == b[j - 1] ? 0 : 1;
                d[i, j] = Math.Min(Math.Min(d[i - 1, j] + 1, d[i, j - 1] + 1), d[i - 1, j - 1] + cost);
                if (i > 1 && j > 1 && a[i - 1] == b[j - 2] && a[i - 2] == b[j - 1]) d[i, j] = Math.Min(d[i, j], d[i - 2, j - 2] + 1);
            }
        return d[a.Length, b.Length];
    }

    private static string Show(double v) => v.ToString(CultureInfo.InvariantCulture);
}
