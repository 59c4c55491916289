/*
 * Seeds a purse on disk, starts the game on that data folder, and follows one purchase through
 * both the window's widgets and the JSON files under saves.
 */
namespace Trenchfire.Tests.Window;

/// <summary>The shop in the real window, by real clicks: buying a kind is stored at once and the money goes down.</summary>
public sealed class ShopWindowTests
{
    [Fact]
    public void A_kind_bought_in_the_shop_is_stored_and_paid_for()
    {
        XEnvironment.Require(xdotool: true);
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(Path.Combine(data, "saves"));
        // Must be written before the game starts: 1000 less the price of 600 leaves the 400
        // checked below.
        File.WriteAllText(Path.Combine(data, "saves", "stats.json"), """{"money":1000,"gem":50,"saved":true,"difficulty":1}""");
        using var game = new GameSession(dir, null);

        game.AcceptConsent();
        game.ClickWhenReady("Front/Menu/ShopButton");
        var buy = game.WaitForSteady("ShopScreen/Cards/machineGunner/Button", w => w.interactable == true && w.text == "600");
        game.Click(buy);

        var record = Path.Combine(data, "saves", "machineGunner.json");
        // Polled, as the game writes in its own process; the match is on exact text, so different
        // spacing or key order times out.
        Eventually.Wait(() => GameSession.ReadShared(record) == """{"purchased":true,"level":0}""", "the bought record", game.Context);
        game.WaitForSteady("ShopScreen/Purse/Money", w => w.text == "400");
        game.WaitForSteady("ShopScreen/Cards/machineGunner/Button", w => w.text == "200");
        // Read once without polling, so the money must be on disk by the time the purse and button
        // show the purchase.
        Assert.Contains("\"money\":400", GameSession.ReadShared(Path.Combine(data, "saves", "stats.json")));

        game.ClickWhenReady("Shop/BackButton");
        Eventually.Wait(() => game.Find("ShopScreen/Cards/machineGunner/Button") is null, "the shop to close", game.Context);
    }
}
