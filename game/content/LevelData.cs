namespace Trenchfire.Content;

/// <summary>What every battle is set up with, story level or sandbox.</summary>
public abstract record BattleDef
{
    public required int StartMoney { get; init; }
    public required int MaxPopulation { get; init; }
    public required float FriendlyBaseHealth { get; init; }
    public required float EnemyBaseHealth { get; init; }
    public required string Briefing { get; init; }
    /// <summary>Seconds to type the whole briefing.</summary>
    public required float WriteTime { get; init; }
    /// <summary>Look of the battlefield: a theme of content/looks.json.</summary>
    public string Theme { get; init; } = "meadow";
    public required EnemyDef Enemy { get; init; }
    public MinesDef Mines { get; init; } = new();
}

/// <summary>A story level's designer values.</summary>
public sealed record LevelDef : BattleDef
{
    /// <summary>Scene name in the build list.</summary>
    public required string Scene { get; init; }
    public required string Title { get; init; }
    public required int MoneyReward { get; init; }
}

/// <summary>The sandbox's designer values.</summary>
public sealed record SandboxDef : BattleDef
{
    public SandboxDef() => Theme = "desert";
}

/// <summary>The enemy commander's designer values for one battle.</summary>
public sealed record EnemyDef
{
    public required float StartMoney { get; init; }
    public required int MaxPopulation { get; init; }
    /// <summary>Kinds it may build, in rising order of preference: the last is the one it saves up for.</summary>
    public required IReadOnlyList<string> AvailableUnits { get; init; }
    public required int AirStrikeCount { get; init; }
    /// <summary>Sandbox income: growth of the rate, money per second per second.</summary>
    public float MoneyAcceleration { get; init; }
    /// <summary>Sandbox income: the rate grows only while below this, money per second.</summary>
    public float MaxMoneyRate { get; init; }
}

/// <summary>A gold mine's designer values: its base payout and payouts per four minutes.</summary>
public sealed record MineDef
{
    public required float GeneratedMoney { get; init; }
    public required float Frequency { get; init; }
}

/// <summary>The battle's gold mines; either side may have none.</summary>
public sealed record MinesDef
{
    public MineDef? Friendly { get; init; }
    public MineDef? Enemy { get; init; }
}

/// <summary>content/levels.json.</summary>
public sealed record LevelsFile
{
    public const string FileName = "levels.json";

    public required SandboxDef Sandbox { get; init; }
    public required IReadOnlyList<LevelDef> Levels { get; init; }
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
        if (f.Levels.Count == 0) error("levels", "at least one story level is needed");
        var names = new HashSet<string>();
        for (var i = 0; i < f.Levels.Count; i++)
        {
            var l = f.Levels[i];
            var at = $"levels[{i}]";
            if (!names.Add(l.Scene)) error($"{at}.scene", $"duplicate scene name '{l.Scene}'");
            if (l.Scene is "MainMenu" or "Sandbox") error($"{at}.scene", $"'{l.Scene}' is reserved");
            if (l.Scene.Length == 0) error($"{at}.scene", "must not be empty");
            Rule.NotNegative(error, $"{at}.moneyReward", l.MoneyReward, MaxMoney);
            CheckBattle(at, l, error);
        }
        CheckBattle("sandbox", f.Sandbox, error);
    }

    private static void CheckBattle(string at, BattleDef b, Action<string, string> error)
    {
        Rule.NotNegative(error, $"{at}.startMoney", b.StartMoney, MaxMoney);
        Rule.Positive(error, $"{at}.maxPopulation", b.MaxPopulation, MaxPopulation);
        Rule.Positive(error, $"{at}.friendlyBaseHealth", b.FriendlyBaseHealth, MaxBaseHealth);
        Rule.Positive(error, $"{at}.enemyBaseHealth", b.EnemyBaseHealth, MaxBaseHealth);
        Rule.NotNegative(error, $"{at}.writeTime", b.WriteTime, MaxWriteTime);

        var e = b.Enemy;
        Rule.NotNegative(error, $"{at}.enemy.startMoney", e.StartMoney, MaxMoney);
        Rule.Positive(error, $"{at}.enemy.maxPopulation", e.MaxPopulation, MaxPopulation);
        if (e.AvailableUnits.Count == 0) error($"{at}.enemy.availableUnits", "at least one kind is needed");
        Rule.NotNegative(error, $"{at}.enemy.airStrikeCount", e.AirStrikeCount, MaxAirStrikes);
        Rule.NotNegative(error, $"{at}.enemy.moneyAcceleration", e.MoneyAcceleration, MaxMoneyRate);
        Rule.NotNegative(error, $"{at}.enemy.maxMoneyRate", e.MaxMoneyRate, MaxMoneyRate);
        void Mine(string side, MineDef? m)
        {
            if (m is null) return;
            Rule.NotNegative(error, $"{at}.mines.{side}.generatedMoney", m.GeneratedMoney, MaxMoney);
            // 0 is a mine that never pays; more than one payout a frame is more than the mine can show.
            Rule.NotNegative(error, $"{at}.mines.{side}.frequency", m.Frequency, 240 * 60);
        }
        Mine("friendly", b.Mines.Friendly);
        Mine("enemy", b.Mines.Enemy);
    }

    /// <summary>Every unit kind a level names must exist, and every kind the enemy may build must fit its cap;
    /// every theme must be one of the looks'.</summary>
    public static void CheckAgainst(LevelsFile levels, UnitsFile units, LooksFile looks, Action<string, string> error)
    {
        void Battle(string at, BattleDef b)
        {
            if (!looks.Themes.ContainsKey(b.Theme)) error($"{at}.theme", $"no theme '{b.Theme}' in {LooksFile.FileName} (there are {string.Join(", ", looks.Themes.Keys)})");
            var enemy = b.Enemy;
            for (var i = 0; i < enemy.AvailableUnits.Count; i++)
            {
                var name = enemy.AvailableUnits[i];
                if (units.Find(name) is not { } kind) error($"{at}.enemy.availableUnits[{i}]", $"no unit kind '{name}'");
                else if (kind.Definition.popSpace > enemy.MaxPopulation)
                    error($"{at}.enemy.availableUnits[{i}]", $"'{name}' needs {kind.Definition.popSpace} places, more than the enemy's {enemy.MaxPopulation}");
            }
            // The commander saves for the last kind and falls back only on kinds it can afford sooner or fit better.
            if (enemy.AvailableUnits.Count > 0 && units.Find(enemy.AvailableUnits[^1]) is { } wanted)
                for (var i = 0; i < enemy.AvailableUnits.Count - 1; i++)
                    if (units.Find(enemy.AvailableUnits[i]) is { } k && k.Definition.price > wanted.Definition.price && k.Definition.popSpace >= wanted.Definition.popSpace)
                        error($"{at}.enemy.availableUnits[{i}]", $"'{k.Name}' costs more than the last, most wanted kind '{wanted.Name}' and needs no fewer places, so it is never built");
        }
        Battle("sandbox", levels.Sandbox);
        for (var i = 0; i < levels.Levels.Count; i++) Battle($"levels[{i}]", levels.Levels[i]);
    }
}
