using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Trenchfire.Content;

/// <summary>A story level's designer values.</summary>
public sealed record LevelDef
{
    /// <summary>Scene name in the build list.</summary>
    public required string scene { get; init; }
    public required string title { get; init; }
    public required int startMoney { get; init; }
    public required int maxPopulation { get; init; }
    public required float friendlyBaseHealth { get; init; }
    public required float enemyBaseHealth { get; init; }
    public required int moneyReward { get; init; }
    public required string briefing { get; init; }
    /// <summary>Seconds to type the whole briefing.</summary>
    public required float writeTime { get; init; }
    /// <summary>Look of the battlefield: "meadow", "desert", "snow", "dusk".</summary>
    public string theme { get; init; } = "meadow";
    /// <summary>Unit kinds the battle's set-up marks as bought, until the shop does.</summary>
    public List<string> unlockedUnits { get; init; } = new();
    public required EnemyDef enemy { get; init; }
    public MinesDef mines { get; init; } = new();
}

/// <summary>The sandbox's designer values.</summary>
public sealed record SandboxDef
{
    public required int startMoney { get; init; }
    public required int maxPopulation { get; init; }
    public required float friendlyBaseHealth { get; init; }
    public required float enemyBaseHealth { get; init; }
    public required string briefing { get; init; }
    public required float writeTime { get; init; }
    public string theme { get; init; } = "desert";
    public List<string> unlockedUnits { get; init; } = new();
    public required EnemyDef enemy { get; init; }
    public MinesDef mines { get; init; } = new();
}

/// <summary>The enemy commander's designer values for one battle.</summary>
public sealed record EnemyDef
{
    public required float startMoney { get; init; }
    public required int maxPopulation { get; init; }
    /// <summary>Kinds it may build, in rising order of preference: the last is the one it saves up for.</summary>
    public required List<string> availableUnits { get; init; }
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

public sealed record LevelsFile
{
    public required SandboxDef sandbox { get; init; }
    public required List<LevelDef> levels { get; init; }
}

/// <summary>A content file that does not load, with the file and the JSON path of the fault.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>Loads the designer data; unknown fields and missing values are errors naming the file and the entry.</summary>
public static class GameContent
{
    public static readonly JsonSerializerOptions Options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // Engine records follow .NET casing in code and camel case in the files.
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { CamelCaseEngineTypes } },
    };

    private static void CamelCaseEngineTypes(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.Assembly != typeof(Engine.World).Assembly) return;
        foreach (var p in info.Properties) p.Name = JsonNamingPolicy.CamelCase.ConvertName(p.Name);
    }

    public static T LoadFile<T>(string contentDir, string fileName, Action<T, Action<string, string>>? check = null)
    {
        var path = Path.Combine(contentDir, fileName);
        var shown = "content/" + fileName;
        T? value;
        try { value = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Options); }
        catch (JsonException e) { throw new ContentException($"{shown}: {e.Path}: {e.Message}"); }
        catch (IOException e) { throw new ContentException($"{shown}: {e.Message}"); }
        if (value is null) throw new ContentException($"{shown}: empty");
        var errors = new List<string>();
        check?.Invoke(value, (where, what) => errors.Add($"{shown}: {where}: {what}"));
        if (errors.Count > 0) throw new ContentException(string.Join(Environment.NewLine, errors));
        return value;
    }

    public static LevelsFile LoadLevels(string contentDir) => LoadFile<LevelsFile>(contentDir, "levels.json", CheckLevels);

    private static void CheckLevels(LevelsFile f, Action<string, string> error)
    {
        if (f.levels.Count == 0) error("levels", "at least one story level is needed");
        var names = new HashSet<string>();
        for (var i = 0; i < f.levels.Count; i++)
        {
            var l = f.levels[i];
            var at = $"levels[{i}]";
            if (!names.Add(l.scene)) error($"{at}.scene", $"duplicate scene name '{l.scene}'");
            if (l.scene is "MainMenu" or "Sandbox") error($"{at}.scene", $"'{l.scene}' is reserved");
            CheckBattle(at, l.startMoney, l.maxPopulation, l.friendlyBaseHealth, l.enemyBaseHealth, l.writeTime, error);
            if (l.moneyReward < 0) error($"{at}.moneyReward", "must not be negative");
            CheckEnemy(at, l.enemy, l.mines, error);
        }
        var s = f.sandbox;
        CheckBattle("sandbox", s.startMoney, s.maxPopulation, s.friendlyBaseHealth, s.enemyBaseHealth, s.writeTime, error);
        CheckEnemy("sandbox", s.enemy, s.mines, error);
    }

    private static void CheckEnemy(string at, EnemyDef? e, MinesDef? mines, Action<string, string> error)
    {
        // A null in the file reaches here as a null record.
        if (e is null) { error($"{at}.enemy", "is required"); return; }
        mines ??= new MinesDef();
        if (!(e.startMoney >= 0 && float.IsFinite(e.startMoney))) error($"{at}.enemy.startMoney", "must be a number, not negative");
        if (e.maxPopulation <= 0) error($"{at}.enemy.maxPopulation", "must be above 0");
        if (e.availableUnits.Count == 0) error($"{at}.enemy.availableUnits", "at least one kind is needed");
        if (e.airStrikeCount < 0) error($"{at}.enemy.airStrikeCount", "must not be negative");
        if (!(e.moneyAcceleration >= 0 && float.IsFinite(e.moneyAcceleration))) error($"{at}.enemy.moneyAcceleration", "must be a number, not negative");
        if (!(e.maxMoneyRate >= 0 && float.IsFinite(e.maxMoneyRate))) error($"{at}.enemy.maxMoneyRate", "must be a number, not negative");
        void Mine(string side, MineDef? m)
        {
            if (m is null) return;
            if (!(m.generatedMoney >= 0 && float.IsFinite(m.generatedMoney))) error($"{at}.mines.{side}.generatedMoney", "must be a number, not negative");
            // 0 is a mine that never pays.
            if (!(m.frequency >= 0 && float.IsFinite(m.frequency))) error($"{at}.mines.{side}.frequency", "must be a number, not negative");
        }
        Mine("friendly", mines.friendly);
        Mine("enemy", mines.enemy);
    }

    private static void CheckBattle(string at, int money, int maxPop, float fh, float eh, float writeTime, Action<string, string> error)
    {
        if (money < 0) error($"{at}.startMoney", "must not be negative");
        if (maxPop <= 0) error($"{at}.maxPopulation", "must be above 0");
        if (!(fh > 0)) error($"{at}.friendlyBaseHealth", "must be above 0");
        if (!(eh > 0)) error($"{at}.enemyBaseHealth", "must be above 0");
        if (!(writeTime >= 0)) error($"{at}.writeTime", "must not be negative");
    }
}
