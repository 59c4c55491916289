using System.Globalization;
using System.Text;
using Trenchfire.Battle;
using Trenchfire.Engine;

namespace Trenchfire.Replays;

/// <summary>What a battle is at one moment, in a line: the tick, both purses and population, both headquarters, and
/// every unit's side, kind, place and health, exactly. Two battles with the same line played the same.</summary>
public static class MatchFingerprint
{
    public static string Describe(World w, Manager m, int tick)
    {
        var ai = m.GetComponent<Enemy.enemy_ai>();
        var units = new List<(int side, int kind, float x, float y, float z, float health)>();
        var tagged = new List<GameObject>();
        w.Objects.FindAllWithTag("unit", tagged);
        foreach (var go in tagged)
            if (!go.IsDestroyed && go.GetComponent<battle_ai>() is { } u)
            {
                var p = u.Transform.Position;
                units.Add(((int)u.type, u.unit?.unitID ?? -1, p.X, p.Y, p.Z, u.health));
            }
        units.Sort();
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"tick {tick}; money {m.money}; gems {m.gem}; population {m.population}; ");
        b.Append(CultureInfo.InvariantCulture, $"enemy money {Bits(ai?.money_AI ?? 0)}; enemy population {ai?.population_AI ?? 0}; ");
        b.Append(CultureInfo.InvariantCulture, $"bases {Bits(m.friendlyBaseHealth)} {Bits(m.enemyBaseHealth)}");
        foreach (var u in units)
            b.Append(CultureInfo.InvariantCulture, $"; {u.side}/{u.kind} {Bits(u.x)},{Bits(u.y)},{Bits(u.z)} {Bits(u.health)}");
        return b.ToString();
    }

    /// <summary>The line's hash, short enough to keep in a file and compare at a glance.</summary>
    public static string Of(World w, Manager m, int tick) =>
        Convert.ToHexStringLower(Sha256.HashData(Encoding.UTF8.GetBytes(Describe(w, m, tick))))[..16];

    // Exact: a float's bits, not a rounded picture of it.
    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture);
}
