namespace Trenchfire.Tests.Window;

/// <summary>A first start in the real window: the main menu, a new game and its difficulty, the level select and the
/// first battle, by real mouse input only.</summary>
public sealed class MenuWindowTests
{
    [Fact]
    public void A_new_game_on_Corporal_leads_through_the_level_select_into_the_first_battle()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        using var game = new GameSession(dir, null);
        game.AcceptConsent();

        var shut = game.WaitForSteady("Front/Menu/ContinueButton");
        Assert.False(shut.interactable, "Continue should be shut before any game");
        game.ClickWhenReady("Front/Menu/NewGameButton");
        game.ClickWhenReady("NewGameAsk/Panel/YesButton");
        game.ClickWhenReady("DifficultyPanel/Panel/Corporal");
        game.WaitForLog("Deleted Level 11");

        var stats = Path.Combine(game.data, "saves", "stats.json");
        Assert.Equal("""{"money":0,"gem":50,"saved":true,"difficulty":1}""", GameSession.ReadShared(stats));
        var locked = game.WaitForSteady("Card2/Lock");
        Assert.True(locked.x > 0 && locked.x < 1280, $"the level select is not on screen: {locked}");
        // The front screen has slid out of sight.
        Eventually.Wait(() => game.Find("Front/Menu/NewGameButton") is null, "the front screen to leave", game.Context);

        game.ClickWhenReady("Card1/Level1");
        game.WaitForSteady("Briefing/BriefingPanel/StartButton");
        Assert.Equal("Operation Daybreak", game.Find("HUD/LevelTitle")?.text);
        // A first start has no profile to read, and says so without an error.
        Assert.DoesNotContain(" ERROR ", game.Log());
    }

    [Fact]
    public void On_a_first_start_the_shut_sandbox_and_advert_coins_say_why_under_the_pointer_and_when_pressed()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        using var game = new GameSession(dir, null);
        game.AcceptConsent();

        var sandbox = game.WaitForSteady("Front/Menu/SandboxButton");
        Assert.False(sandbox.interactable);
        game.Hover(sandbox);
        Assert.Equal("Start a new game to open the sandbox.", game.WaitForSteady("Front/SandboxButtonWhy/Text").text);
        game.Click(sandbox);
        game.WaitForSteady("MenuToast/Panel/Message", w => w.text == "Start a new game to open the sandbox.");
        Assert.Equal("Sandbox", game.Find("Front/Menu/SandboxButton")?.text);

        // Coins paid now would go with the new game's fresh purse: the offer waits for a game, and says so.
        var ad = game.WaitForSteady("Front/RewardedAdButton", w => w.interactable == false);
        Assert.Equal("Opens once a game is started", game.Find("RewardedAdButton/Hint")?.text);
        game.Click(ad);
        game.WaitForSteady("MenuToast/Panel/Message", w => w.text == "Start a new game first, so the coins have a game to go into.");
        Assert.Null(game.Find("LocalAdCard/Close"));
        Assert.False(File.Exists(Path.Combine(game.data, "saves", "stats.json")));

        game.ClickWhenReady("Front/Menu/NewGameButton");
        game.ClickWhenReady("NewGameAsk/Panel/YesButton");
        game.ClickWhenReady("DifficultyPanel/Panel/Private");
        game.ClickWhenReady("LevelSelect/Panel/BackButton");
        Assert.Equal("Watch a short advert", game.WaitForSteady("RewardedAdButton/Hint", w => w.text == "Watch a short advert").text);
        game.WaitForSteady("Front/RewardedAdButton", w => w.interactable == true);
    }
}
