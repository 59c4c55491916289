using Trenchfire.Battle;
using Trenchfire.Economy;
using Trenchfire.Engine;
using Trenchfire.Progress;
using Trenchfire.Scenes;

namespace Trenchfire.Tests.Battle;

/// <summary>A level played with a controller alone, headless: every press is a recorded controller state
/// that goes through the same mapping and actions as the desktop's controller does.</summary>
public sealed class GamepadPlayTests
{
    // The standard layout's numbers, as a controller reports them.
    private const int A = 7, X = 8, Y = 5, RightShoulder = 11, LeftShoulder = 9, DPadDown = 3;

    private static void Press(GameTestKit kit, int button)
    {
        var state = PadState.Idle();
        state.Buttons[button] = true;
        PadMapping.Feed(kit.world.Input, PadMapping.Held(state));
        kit.world.Step();
        PadMapping.Feed(kit.world.Input, PadMapping.Held(PadState.Idle()));
        kit.world.Step();
    }

    [Fact]
    public void A_level_is_won_and_left_with_a_controller_alone()
    {
        using var kit = new GameTestKit();
        // The first level's army, mines and briefing against an enemy base short enough for a test's minute.
        kit.OpenShopOnce();
        foreach (var entry in GameTestKit.Content.Shop.Entries) kit.ShopRecord(entry.Name, true, 0);
        var m = kit.LoadBattle(GameTestKit.Setup(friendly: 4000, enemy: 400));
        kit.Run(2); // the briefing has been typed
        Assert.True(Manager.gameEnded);

        Press(kit, A);
        Assert.Contains("Briefing closed: the battle begins.", kit.Lines());
        var queue = m.GetComponent<GlobalUnitQueue>()!;
        var strike = m.GetComponent<air_strike>()!;
        Press(kit, Y);
        Press(kit, Y); // 3×
        Press(kit, RightShoulder); // the first card chosen
        var cards = queue.unitButtons;
        Assert.Equal(cards[0].button.GameObject, kit.world.Ui.Focused);

        var bought = 0;
        for (var t = 0; t < 40000 && !Manager.gameEnded; t++)
        {
            // Riflemen, and the dearest card once they are many: the shoulders walk the bar to it, A buys.
            var want = cards.FindLastIndex(c => c.button.Interactable && m.money >= c.price && m.population + c.popSpace <= m.maxPopulation);
            if (want > 0 && bought % 4 != 3) want = m.money >= cards[0].price && m.population + cards[0].popSpace <= m.maxPopulation ? 0 : -1;
            if (want >= 0)
            {
                var at = cards.FindIndex(c => c.button.GameObject == kit.world.Ui.Focused);
                for (var steps = 0; at != want && steps < 12; steps++) { Press(kit, at < want ? RightShoulder : LeftShoulder); at = cards.FindIndex(c => c.button.GameObject == kit.world.Ui.Focused); }
                var before = queue.globalQueue.Count + cards[want].UnitCount;
                Press(kit, A);
                if (queue.globalQueue.Count + cards[want].UnitCount > before) bought++;
            }
            if (strike.timer >= strike.cooldownTime && m.gem >= strike.gemPrice) Press(kit, X);
            kit.Tick(0.02f);
        }

        Assert.True(m.enemyBaseHealth <= 0, $"the level was not won: our base {m.friendlyBaseHealth}, theirs {m.enemyBaseHealth}, bought {bought}, ended {Manager.gameEnded}, paused {Manager.paused}, money {m.money}, pop {m.population}/{m.maxPopulation}, focus {kit.world.Ui.Focused?.Name}");
        Assert.True(bought > 0);
        Assert.Contains("{\"completed\":true", kit.SaveFile("2").Replace(" ", ""));

        // The match report closed and the result screen left for the menu, by the D-pad and A as well.
        var seen = new List<string>();
        kit.Run(3); // the result screen has come in
        for (var i = 0; i < 60 && kit.world.Scenes.BuildIndex == 2; i++)
        {
            var name = kit.world.Ui.Focused?.Name;
            seen.Add(name ?? "-");
            Press(kit, name is "CloseReportButton" or "MenuButton" ? A : DPadDown);
            kit.Run(0.3f);
        }
        Assert.True(kit.world.Scenes.BuildIndex == 0, string.Join(", ", seen));
    }
}
