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
}
