using System.Text.Json;
using System.Text.Json.Serialization;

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
    /// <summary>Enemy units the level sends, until the enemy commander does.</summary>
    public List<EnemyUnitDef> enemyUnits { get; init; } = new();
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
    public List<EnemyUnitDef> enemyUnits { get; init; } = new();
}

/// <summary>One enemy unit a level sends: its kind, when (seconds of battle) and optionally where along the field.</summary>
public sealed record EnemyUnitDef
{
    public required string kind { get; init; }
    public required float time { get; init; }
    /// <summary>Position along the field; the enemy's spawn point when absent.</summary>
    public float? x { get; init; }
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
    };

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
        }
        var s = f.sandbox;
        CheckBattle("sandbox", s.startMoney, s.maxPopulation, s.friendlyBaseHealth, s.enemyBaseHealth, s.writeTime, error);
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
