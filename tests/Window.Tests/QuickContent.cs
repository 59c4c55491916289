using System.Text.Json.Nodes;

namespace Trenchfire.Tests.Window;

/// <summary>A copy of the game's designer data with a first level that ends quickly: a fast rifleman, a weak enemy
/// headquarters and an enemy with nothing to spend.</summary>
public static class QuickContent
{
    public static string ShippedDir
    {
        get
        {
            var dll = DesktopRun.DllPath;
            return Path.Combine(Path.GetDirectoryName(dll)!, "content");
        }
    }

    /// <summary>A whole number from the shipped designer data, so tests follow the numbers as they are tuned.</summary>
    public static int Shipped(string file, Func<JsonNode, JsonNode?> pick) =>
        pick(JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedDir, file)))!)!.GetValue<int>();

    public static int RiflePrice => Shipped("units.json", u => u["kinds"]![0]!["definition"]!["price"]);

    /// <summary>The quick first level, started from the command line on a first start's shop records: the briefing
    /// dismissed and one rifleman bought, which wins it on its own. <paramref name="content"/> is the data's folder.</summary>
    public static GameSession WonByOneRifleman(TempFolder dir, out string content)
    {
        content = Make(dir.File("content"));
        ShopRecords.FirstStart(dir.File("data"));
        var game = new GameSession(dir, null, "--scene", "2", "--content", content);
        game.AcceptConsent();
        game.ClickWhenReady("Briefing/BriefingPanel/StartButton");
        game.ClickWhenReady("HUD/ArmyBar/infantry");
        return game;
    }

    public static string Make(string intoDir)
    {
        Directory.CreateDirectory(intoDir);
        foreach (var f in Directory.GetFiles(ShippedDir)) File.Copy(f, Path.Combine(intoDir, Path.GetFileName(f)));

        var levelsFile = Path.Combine(intoDir, "levels.json");
        var levels = JsonNode.Parse(File.ReadAllText(levelsFile))!;
        var first = levels["levels"]![0]!.AsObject();
        first["startMoney"] = 1000;
        first["enemyBaseHealth"] = 15;
        first["writeTime"] = 0.3;
        first["briefing"] = "Quick drill.";
        if (first["enemy"] is JsonObject enemy)
        {
            enemy["startMoney"] = 0;
            enemy["airStrikeCount"] = 0;
        }
        first.Remove("mines");
        File.WriteAllText(levelsFile, levels.ToJsonString());

        var unitsFile = Path.Combine(intoDir, "units.json");
        var units = JsonNode.Parse(File.ReadAllText(unitsFile))!;
        var rifle = units["kinds"]![0]!;
        rifle["template"]!["speed"] = 30;
        rifle["definition"]!["creationTime"] = 0.5;
        File.WriteAllText(unitsFile, units.ToJsonString());
        return intoDir;
    }
}
