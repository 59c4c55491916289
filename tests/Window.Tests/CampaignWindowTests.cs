using System.Text.Json.Nodes;
namespace Trenchfire.Tests.Window;

/// <summary>A newcomer's first evening, by real X input only: a new game, the first battle won, its stars and the
/// next level open, the shop, and what was bought and upgraded fighting in the next battle.</summary>
public sealed class CampaignWindowTests
{
    [Fact]
    public void A_new_game_won_level_and_shopping_trip_carry_into_the_next_battle()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var content = QuickContent.Make(dir.File("content"));
        using var game = new GameSession(dir, null, "--content", content, "--verbose");

        game.AcceptConsent();
        game.ClickWhenReady("Front/Menu/NewGameButton");
        game.ClickWhenReady("NewGameAsk/Panel/YesButton");
        game.ClickWhenReady("DifficultyPanel/Panel/Corporal");
        game.WaitForLog("Deleted Level 11");

        game.ClickWhenReady("Card1/Level1");
        game.ClickWhenReady("Briefing/BriefingPanel/StartButton");
        game.ClickWhenReady("HUD/ArmyBar/infantry");
        game.WaitForLog("Stars: 3");
        game.ClickWhenReady("WinMenu/Panel/MenuButton");

        // The level select remembers the win: three stars on the first card, the second open.
        game.ClickWhenReady("Front/Menu/ContinueButton");
        game.WaitForSteady("Card1/Level1/Star3");
        game.WaitForSteady("Card2/Level2", w => w.interactable == true);
        Assert.Null(game.Find("Card2/Lock"));
        game.ClickWhenReady("LevelSelect/Panel/BackButton");

        // The reward buys a machine gunner and a rifleman's first upgrade.
        game.ClickWhenReady("Front/Menu/ShopButton");
        game.ClickWhenReady("ShopScreen/Cards/machineGunner/Button");
        game.WaitForSteady("ShopScreen/Cards/machineGunner/Button", w => w.text == "200");
        game.ClickWhenReady("ShopScreen/Cards/infantry/Button");
        var stats = Path.Combine(game.data, "saves", "stats.json");
        Eventually.Wait(() => GameSession.ReadShared(stats).Contains("\"money\":250"), "1000 − 600 − 150 in the profile", game.Context);
        game.ClickWhenReady("Shop/BackButton");

        game.ClickWhenReady("Front/Menu/ContinueButton");
        game.ClickWhenReady("Card2/Level2");
        game.ClickWhenReady("Briefing/BriefingPanel/StartButton");
        game.WaitForSteady("HUD/ArmyBar/machineGunner", w => w.interactable == true);
        Assert.Null(game.Find("HUD/ArmyBar/machineGunner/Lock"));
        game.ClickWhenReady("HUD/ArmyBar/infantry");
        // One upgrade: a tenth more of each of the rifleman's shipped numbers, rounded down.
        var rifle = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "units.json")))!["kinds"]![0]!["definition"]!;
        int Up(string key) => 110 * rifle[key]!.GetValue<int>() / 100;
        game.WaitForLog($"infantry joins the line: health {Up("health")}, damage {Up("damage")}, fire rate {Up("fireRate")}");
    }
}
