/*
 * Plays two battles in the real game window and judges them by what the player and the disk end up
 * with. Each test checks for an X display, seeds a temporary folder, starts a GameSession on it
 * and then alternates input with waits on the log or on a steady control, so no step runs ahead of
 * the game. The first uses quick content and follows the money from win to advert to saved
 * profile. The second uses the shipped content and only keys once the consent is accepted. Money
 * reads the saved purse for the first.
 */
using System.Text.Json;

namespace Trenchfire.Tests.Window;

/// <summary>A player's path through a battle in the real window: briefing, buying a unit, winning, and the
/// double reward through a watched advert; and the same start played from the keyboard.</summary>
public sealed class BattleWindowTests
{
    private static readonly Dictionary<string, string?> ShortAdverts = new()
    {
        ["TRENCHFIRE_ADS_REWARD_SECONDS"] = "2",
    };

    [Fact]
    public void A_quick_match_is_won_and_its_reward_doubled_by_a_watched_advert()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var content = QuickContent.Make(dir.File("content"));
        ShopRecords.FirstStart(dir.File("data"));
        using var game = new GameSession(dir, ShortAdverts, "--scene", "2", "--content", content, "--verbose");

        game.AcceptConsent();
        game.ClickWhenReady("Briefing/BriefingPanel/StartButton");
        game.WaitForLog("Briefing closed: the battle begins.");

        game.ClickWhenReady("HUD/ArmyBar/infantry");
        game.WaitForLog("infantry fired!");
        game.WaitForLog("Stars: 3");

        game.ClickWhenReady("WinMenu/Panel/Offer/DoubleRewardButton");
        var close = game.WaitForSteady("LocalAdCard/Close");
        Assert.Contains(game.Find("LocalAdCard/Countdown")?.text ?? "", s => char.IsDigit(s));
        // Watch the advert out: Close pays only after its countdown.
        game.WaitForSteady("LocalAdCard/Countdown", w => w.text == "Reward earned - close to collect it", 30);
        // This is the control found before the countdown ended, so the same button is refused
        // nothing but must be clicked only after the wait above.
        game.Click(close);
        game.WaitForLog("Advert reward: 1000 coins added; 2000 in the purse.", 30);

        var stats = Path.Combine(game.data, "saves", "stats.json");
        // The log line can come before the file is written, so the profile is polled: 1000 for the
        // win and 1000 for the advert make 2000.
        Eventually.Wait(() => Money(stats) == 2000, "the doubled reward in the profile", () => GameSession.ReadShared(stats) + game.Context());
        var shown = game.WaitForSteady("WinMenu/Panel/Reward/MoneyEarned", w => w.text == "2000");
        Assert.Equal("2000", shown.text);

        // A first win sends both won-level events to the analytics file.
        var events = GameSession.ReadShared(Path.Combine(game.data, "analytics.jsonl"));
        Assert.Contains("Level Completed First Time", events);
        // The closing quote matters: without it "Level Completed First Time" would satisfy this
        // check too.
        Assert.Contains("\"Level Completed\"", events);
    }

    [Fact]
    public void The_keyboard_starts_the_battle_queues_a_unit_and_doubles_the_speed()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        ShopRecords.FirstStart(dir.File("data"));
        using var game = new GameSession(dir, null, "--scene", "2", "--verbose");

        game.AcceptConsent();
        game.StartBattleByKeyboard();
        // Reading 1× first proves that the later 2× comes from the key.
        Assert.Equal("1×", game.WaitForSteady("HUD/SpeedButton/Label").text);

        game.Key("1");
        // No content folder is passed here, so the expected sum is worked out from the shipped
        // level's start money, not written down as a number.
        var left = QuickContent.Shipped("levels.json", l => l["levels"]![0]!["startMoney"]) - QuickContent.RiflePrice;
        game.WaitForSteady("HUD/Resources/Money/Value", w => w.text == left.ToString()); // one rifleman paid for
        var cap = QuickContent.Shipped("levels.json", l => l["levels"]![0]!["maxPopulation"]);
        Assert.Equal($"1/{cap}", game.WaitForSteady("HUD/Resources/Army/Value").text);
        game.WaitForLog("infantry joins the line");

        game.Key("f");
        Assert.Equal("2×", game.WaitForSteady("HUD/SpeedButton/Label", w => w.text == "2×").text);
        game.WaitForLog("Battle speed 2×.");
        var settings = Path.Combine(game.data, "settings.json");
        Eventually.Wait(() => GameSession.ReadShared(settings).Contains("\"battleSpeed\": 2"), "the speed kept in the settings",
            () => GameSession.ReadShared(settings));
    }

    private static int Money(string statsFile)
    {
        var text = GameSession.ReadShared(statsFile);
        // An empty read gives -1, which can't equal the awaited 2000, so the polling goes on where
        // parsing empty text would throw.
        if (text.Length == 0) return -1;
        using var doc = JsonDocument.Parse(text);
        return doc.RootElement.GetProperty("money").GetInt32();
    }
}
