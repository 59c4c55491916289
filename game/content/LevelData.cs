namespace Trenchfire.Content;

/// <summary>What every battle is set up with, story level or sandbox.</summary>
public abstract record BattleDef
{
    public required int startMoney { get; init; }
    public required int maxPopulation { get; init; }
    public required float friendlyBaseHealth { get; init; }
    public required float enemyBaseHealth { get; init; }
    public required string briefing { get; init; }
    /// <summary>Seconds to type the whole briefing.</summary>
    public required float writeTime { get; init; }
    /// <summary>Look of the battlefield: a theme of content/looks.json.</summary>
    public string theme { get; init; } = "meadow";
    public required EnemyDef enemy { get; init; }
    public MinesDef mines { get; init; } = new();
}

/// <summary>A story level's designer values.</summary>
public sealed record LevelDef : BattleDef
{
    /// <summary>Scene name in the build list.</summary>
    public required string scene { get; init; }
    public required string title { get; init; }
    public required int moneyReward { get; init; }
}

/// <summary>The sandbox's designer values.</summary>
public sealed record SandboxDef : BattleDef
{
    public SandboxDef() => theme = "desert";
}

/// <summary>The enemy commander's designer values for one battle.</summary>
public sealed record EnemyDef
{
    public required float startMoney { get; init; }
    public required int maxPopulation { get; init; }
    /// <summary>Kinds it may build, in rising order of preference: the last is the one it saves up for.</summary>
    public required IReadOnlyList<string> availableUnits { get; init; }
    public required int airStrikeCount { get; init; }
    /// <summary>Sandbox income: growth of the rate, money per second per second.</summary>
    public float moneyAcceleration { get; init; }
    /// <summary>Sandbox income: the rate grows only while below this, money per second.</summary>
    public float maxMoneyRate { get; init; }
}

/// <summary>A gold mine's designer values: its base payout and payouts per four minutes.</summary>
public sealed record MineDef
{
    public required float generatedMoney { get; init; }
    public required float frequency { get; init; }
}

/// <summary>The battle's gold mines; either side may have none.</summary>
public sealed record MinesDef
{
    public MineDef? friendly { get; init; }
    public MineDef? enemy { get; init; }
}

/// <summary>content/levels.json.</summary>
public sealed record LevelsFile
{
    public const string FileName = "levels.json";

    public required SandboxDef sandbox { get; init; }
    public required IReadOnlyList<LevelDef> levels { get; init; }
}

/// <summary>The rules of content/levels.json, on its own and against the unit kinds and the looks.</summary>
public static class LevelRules
{
    // Beyond these a sum of money overflows, or a float's steps grow coarser than a shot's damage.
    public const int MaxMoney = 100_000_000;
    public const float MaxBaseHealth = 1_000_000;
    public const int MaxPopulation = 10_000;
    public const float MaxWriteTime = 600;
    public const float MaxMoneyRate = 1_000_000;
    public const int MaxAirStrikes = 1_000;

    public static void Check(LevelsFile f, Action<string, string> error)
    {
        if (f.levels.Count == 0) error("levels", "at least one story level is needed");
        var names = new HashSet<string>();
        for (var i = 0; i < f.levels.Count; i++)
        {
            var l = f.levels[i];
            var at = $"levels[{i}]";
            if (!names.Add(l.scene)) error($"{at}.scene", $"duplicate scene name '{l.scene}'");
            if (l.scene is "MainMenu" or "Sandbox") error($"{at}.scene", $"'{l.scene}' is reserved");
            if (l.scene.Length == 0) error($"{at}.scene", "must not be empty");
            Rule.NotNegative(error, $"{at}.moneyReward", l.moneyReward, MaxMoney);
            CheckBattle(at, l, error);
        }
        CheckBattle("sandbox", f.sandbox, error);
    }

    private static void CheckBattle(string at, BattleDef b, Action<string, string> error)
    {
        Rule.NotNegative(error, $"{at}.startMoney", b.startMoney, MaxMoney);
        Rule.Positive(error, $"{at}.maxPopulation", b.maxPopulation, MaxPopulation);
        Rule.Positive(error, $"{at}.friendlyBaseHealth", b.friendlyBaseHealth, MaxBaseHealth);
        Rule.Positive(error, $"{at}.enemyBaseHealth", b.enemyBaseHealth, MaxBaseHealth);
        Rule.NotNegative(error, $"{at}.writeTime", b.writeTime, MaxWriteTime);

        var e = b.enemy;
        Rule.NotNegative(error, $"{at}.enemy.startMoney", e.startMoney, MaxMoney);
        Rule.Positive(error, $"{at}.enemy.maxPopulation", e.maxPopulation, MaxPopulation);
        if (e.availableUnits.Count == 0) error($"{at}.enemy.availableUnits", "at least one kind is needed");
        Rule.NotNegative(error, $"{at}.enemy.airStrikeCount", e.airStrikeCount, MaxAirStrikes);
        Rule.NotNegative(error, $"{at}.enemy.moneyAcceleration", e.moneyAcceleration, MaxMoneyRate);
        Rule.NotNegative(error, $"{at}.enemy.maxMoneyRate", e.maxMoneyRate, MaxMoneyRate);
        void Mine(string side, MineDef? m)
        {
            if (m is null) return;
            Rule.NotNegative(error, $"{at}.mines.{side}.generatedMoney", m.generatedMoney, MaxMoney);
            // 0 is a mine that never pays; more than one payout a frame is more than the mine can show.
            Rule.NotNegative(error, $"{at}.mines.{side}.frequency", m.frequency, 240 * 60);
        }
        Mine("friendly", b.mines.friendly);
        Mine("enemy", b.mines.enemy);
    }

    /// <summary>Every unit kind a level names must exist, and every kind the enemy may build must fit its cap;
    /// every theme must be one of the looks'.</summary>
    public static void CheckAgainst(LevelsFile levels, UnitsFile units, LooksFile looks, Action<string, string> error)
    {
        void Battle(string at, BattleDef b)
        {
            if (!looks.themes.ContainsKey(b.theme)) error($"{at}.theme", $"no theme '{b.theme}' in {LooksFile.FileName} (there are {string.Join(", ", looks.themes.Keys)})");
            var enemy = b.enemy;
            for (var i = 0; i < enemy.availableUnits.Count; i++)
            {
                var name = enemy.availableUnits[i];
                if (units.Find(name) is not { } kind) error($"{at}.enemy.availableUnits[{i}]", $"no unit kind '{name}'");
                else if (kind.definition.popSpace > enemy.maxPopulation)
                    error($"{at}.enemy.availableUnits[{i}]", $"'{name}' needs {kind.definition.popSpace} places, more than the enemy's {enemy.maxPopulation}");
            }
            // The commander saves for the last kind and falls back only on kinds it can afford sooner or fit better.
            if (enemy.availableUnits.Count > 0 && units.Find(enemy.availableUnits[^1]) is { } wanted)
                for (var i = 0; i < enemy.availableUnits.Count - 1; i++)
                    if (units.Find(enemy.availableUnits[i]) is { } k && k.definition.price > wanted.definition.price && k.definition.popSpace >= wanted.definition.popSpace)
                        error($"{at}.enemy.availableUnits[{i}]", $"'{k.name}' costs more than the last, most wanted kind '{wanted.name}' and needs no fewer places, so it is never built");
        }
        Battle("sandbox", levels.sandbox);
        for (var i = 0; i < levels.levels.Count; i++) Battle($"levels[{i}]", levels.levels[i]);
    }
}
