using System.Text.Json.Nodes;

namespace Trenchfire.Tests.Window;

/// <summary>The hints that point the player at the answer to an enemy, by real clicks: the briefing names what the
/// enemy fields, and after a win the shop tags the kinds that beat the next battle's enemy.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class CounterHintsWindowTests
{
    [Fact]
    public void The_briefing_names_the_enemy_and_after_a_win_the_shop_tags_the_answers_to_the_next_battle()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var content = QuickContent.Make(dir.File("content"));
        ShopRecords.FirstStart(dir.File("data"));
        using var game = new GameSession(dir, null, "--scene", "2", "--content", content);
        game.AcceptConsent();

        var units = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "units.json")))!["kinds"]!.AsArray();
        var levels = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "levels.json")))!["levels"]!.AsArray();
        string[] Enemy(int level) => levels[level]!["enemy"]!["availableUnits"]!.AsArray().Select(n => n!.GetValue<string>()).ToArray();

        var fielded = units.Where(k => Enemy(0).Contains(k!["name"]!.GetValue<string>())).Select(k => k!["title"]!.GetValue<string>());
        game.WaitForSteady("Briefing/BriefingPanel/EnemyFields/Text", w => w.text == "Enemy fields: " + string.Join(", ", fielded));
        game.ClickWhenReady("Briefing/BriefingPanel/StartButton");
        game.ClickWhenReady("HUD/ArmyBar/infantry");
        game.ClickWhenReady("WinMenu/Panel/MenuButton");
        game.ClickWhenReady("Front/Menu/ShopButton");

        // Battle 1 is won: battle 2 is next.
        var answers = units.Where(k => k!["counters"]!.AsArray().Any(c => Enemy(1).Contains(c!.GetValue<string>())))
            .Select(k => k!["name"]!.GetValue<string>()).ToList();
        Assert.NotEmpty(answers);
        foreach (var name in answers)
            game.WaitForSteady($"ShopScreen/Cards/{name}/CounterBadge/Text", w => w.text == "GOOD FOR BATTLE 2");
        foreach (var k in units)
        {
            var name = k!["name"]!.GetValue<string>();
            if (!answers.Contains(name)) Assert.Null(game.Find($"ShopScreen/Cards/{name}/CounterBadge"));
        }
    }
}
