namespace Trenchfire.Tests.Window;

/// <summary>The controls by real X input: a card's key changed on the controls screen, kept over a restart and used
/// to buy; a conflict refused; and F1's list of the battle's controls.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class ControlsWindowTests
{
    private const string Cell = "ControlsScreen/Panel/BuySlot1Key1";

    [Fact]
    public void A_card_key_changed_on_the_controls_screen_buys_a_rifleman_after_a_restart()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        ShopRecords.FirstStart(dir.File("data"));
        using (var game = new GameSession(dir, null, "--verbose"))
        {
            game.AcceptConsent();
            game.ClickWhenReady("Front/Menu/SettingsButton");
            game.ClickWhenReady("Settings/Panel/" + "ControlsButton");
            game.ClickWhenReady(Cell);
            game.WaitForSteady("ControlsScreen/Panel/Status", w => w.text?.Contains("Press the new key") == true);
            game.Key("k");
            game.WaitForSteady(Cell + "/Label", w => w.text == "K");
            game.WaitForLog("Control \"Buy unit card 1\" bound to K.");

            // Q is the strike's: card 2 cannot take it, and keeps its 2.
            game.ClickWhenReady("ControlsScreen/Panel/BuySlot2Key1");
            game.Key("q");
            game.WaitForSteady("ControlsScreen/Panel/Status", w => w.text?.Contains("already does \"Air strike\"") == true);
            Assert.Equal("2", game.WaitForSteady("ControlsScreen/Panel/BuySlot2Key1/Label").text);
            game.Key("F12");
            game.WaitForLog("Screenshot saved");
            game.Signal("TERM");
            Assert.Equal(0, game.WaitForExit());
        }
        Assert.Contains("\"bind.BuySlot1.key1\": 75", File.ReadAllText(Path.Combine(dir.File("data"), "settings.json")));

        using var again = new GameSession(dir, null, "--scene", "2", "--verbose");
        again.StartBattleByKeyboard();
        Assert.Equal("K", again.WaitForSteady("HUD/ArmyBar/infantry/Key/Label").text);
        again.Key("1");
        again.Key("k");
        var left = QuickContent.Shipped("levels.json", l => l["levels"]![0]!["startMoney"]) - QuickContent.RiflePrice;
        again.WaitForSteady("HUD/Resources/Money/Value", w => w.text == left.ToString()); // one rifleman, for K alone
        again.WaitForLog("infantry joins the line");
    }

    // The default bindings of the battle's list, as the list names them: keys first, then buttons.
    private static readonly (string action, string inputs)[] BattleRows =
    [
        ("BuySlot1", "1"), ("BuySlot6", "6"), ("PrevCard", "LB, D-pad ←"), ("NextCard", "RB, D-pad →"),
        ("Strike", "Q, X"), ("Speed", "F, Y"), ("Order", "H, D-pad ↑"), ("Pause", "Space, Menu"),
        ("CameraLeft", "←, A, R stick ←"), ("CameraRight", "→, D, R stick →"), ("BackToFront", "C, R3"),
        ("ZoomIn", "=, Num +, RT"), ("ZoomOut", "-, Num -, LT"),
        ("Confirm", "Enter, A"), ("Back", "Esc, B"), ("KeyList", "F1, View"), ("Screenshot", "F12"), ("FullScreen", "F11"),
    ];

    [Fact]
    public void F1_in_a_battle_pauses_it_and_lists_every_bound_key_and_button_until_Escape()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        ShopRecords.FirstStart(dir.File("data"));
        using var game = new GameSession(dir, null, "--scene", "2", "--verbose");
        game.AcceptConsent();
        game.StartBattleByKeyboard();
        game.Key("F1");
        game.WaitForSteady("KeyList/Panel/StrikeInputs", w => w.text == "Q, X");
        var dump = UiDump.Read(game.dump);
        foreach (var (action, inputs) in BattleRows)
        {
            Assert.Equal(inputs, UiDump.Find(dump, $"KeyList/Panel/{action}Inputs")?.text);
        }
        // The fight waits under the list, on the pause menu; Escape closes the list alone, and then resumes.
        Assert.NotNull(game.Find("PauseMenu/Panel/ResumeButton"));
        game.Key("Escape");
        Eventually.Wait(() => game.Find("KeyList/Panel/StrikeInputs") is null, "the list closed", game.Context);
        Assert.NotNull(game.Find("PauseMenu/Panel/ResumeButton"));
        game.Key("Escape");
        Eventually.Wait(() => game.Find("PauseMenu/Panel/ResumeButton") is null, "the battle resumed", game.Context);
    }

    [Fact]
    public void A_damaged_binding_starts_the_game_on_its_default_with_one_warning_and_no_trace()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var data = dir.File("data");
        ShopRecords.FirstStart(data);
        // An unknown key code, and the strike's Q taken by card 2 while card 1 moves to K.
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"ints\":{\"bind.BuySlot1.key1\":75,\"bind.BuySlot2.key1\":81,\"bind.Strike.key1\":123456},\"floats\":{}}");
        using var game = new GameSession(dir, new Dictionary<string, string?> { ["TRENCHFIRE_ADS_CONSENT"] = "0" }, "--scene", "2");
        game.WaitForSteady("Briefing/BriefingPanel/StartButton");
        game.Key("F1");
        game.WaitForSteady("KeyList/Panel/BuySlot1Inputs", w => w.text == "K");
        // The strike's stored key is no key: it keeps its Q, so card 2 cannot have it and keeps its 2.
        Assert.Equal("Q, X", game.Find("KeyList/Panel/StrikeInputs")?.text);
        Assert.Equal("2", game.Find("KeyList/Panel/BuySlot2Inputs")?.text);
        var warnings = game.Log().Split('\n').Where(l => l.Contains("Controls in the settings", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.Contains("\"bind.Strike.key1\" is no key the game knows (123456)", warnings[0]);
        Assert.Contains("\"bind.BuySlot2.key1\" takes Q", warnings[0]);
        Assert.DoesNotContain("   at ", game.output);
    }
}
