/*
 * Tests which advert and shop messages reach the info level and which stay at debug. The first two
 * tests pay a reward through the real menu and win screen, then compare the saved money with the
 * one line the player's log should hold. They collect info lines through a sink of their own and
 * use the kit's full log to show that the detailed events were still written. The shop test does
 * the same with its own bench and sink.
 */
using Trenchfire.Battle;
using Trenchfire.Engine;
using Trenchfire.Progress;
using Trenchfire.Tests.Frontend;

namespace Trenchfire.Tests.Ads;

/// <summary>What the advert layer leaves at info, the level a player's log file keeps: the coins a watched advert
/// paid, in the game's words. The network's own event lines stay for a verbose run.</summary>
public sealed class AdvertLogTests : IDisposable
{
    private readonly MenuKit kit = new();
    private readonly List<string> _info = new();

    /// <summary>
    /// The lock is needed because network threads can write log lines while a test reads the list;
    /// Info() copies it under the same lock.
    /// </summary>
    public AdvertLogTests() => kit.world.Log.AddSink((_, line) => { lock (_info) _info.Add(line); }, LogLevel.Info);

    public void Dispose() => kit.Dispose();

    private string[] Info() { lock (_info) return _info.ToArray(); }

    /// <summary>
    /// Matches lines meant for developers, which must be missing from the info sink.
    /// </summary>
    private static bool Developers(string line) =>
        line.StartsWith("AdapterAdMob.") || line.StartsWith("AdManager.") || line.EndsWith("Ad Loaded!") || line.Contains("Static Texts");

    [Fact]
    public void The_menus_advert_says_the_coins_it_paid_and_the_networks_events_are_debug()
    {
        kit.StoreProfile(money: 250, gems: 7);
        kit.Open();
        kit.ads.Settle();
        kit.Click("RewardedAdButton");
        kit.ads.WatchAndClose(6f);
        kit.Click("ClaimButton");

        var paid = GameTestKit.Content.Ads.MenuReward;
        Assert.Equal(250 + paid, SaveManager.savedMoney);
        Assert.Single(Info(), $"Advert reward: {paid} coins added; {250 + paid} in the purse.");
        Assert.DoesNotContain(Info(), Developers);
        Assert.Contains(kit.game.Lines(), l => l.StartsWith("AdapterAdMob.OnRewardedAdUserEarnedReward"));
        Assert.Contains("Static Texts are assigned!", kit.game.Lines());
    }

    [Fact]
    public void The_double_reward_says_the_battles_prize_paid_again_not_the_networks_nominal_amount()
    {
        var game = kit.game;
        SaveManager.Save(game.store);
        var m = game.LoadBattle(GameTestKit.Setup(100, 100));
        kit.ads.Settle();
        Manager.gameEnded = false;
        // An enemy base with no health wins the battle on the next tick, and the 2.6 seconds after
        // it let the win menu appear.
        m.enemyBaseHealth = 0;
        game.Tick(0.02f);
        game.Run(2.6f);
        kit.ads.Settle();
        kit.ads.Click(m.winMenu!, "DoubleRewardButton");
        kit.ads.Settle();
        kit.ads.WatchAndClose(6f);

        // The battle's prize of 1000 is paid once for the win and again for the advert, which
        // gives 2000.
        Assert.Equal(2000, SaveManager.savedMoney);
        Assert.Single(Info(), "Advert reward: 1000 coins added; 2000 in the purse.");
        Assert.DoesNotContain(Info(), Developers);
        Assert.DoesNotContain(Info(), l => l.Contains("Amount="));
    }

    [Fact]
    public void Buying_in_the_shop_leaves_the_data_folder_and_the_records_made_to_the_debug_log()
    {
        using var shop = new ShopBench();
        var info = new List<string>();
        shop.world.Log.AddSink((_, line) => info.Add(line), LogLevel.Info);
        var e = shop.Entry(price: 250, upgradePrice: [100, 200, 400]);
        SaveManager.savedMoney = 1000;
        shop.kit.Step();
        shop.Press(e);
        // The first press buys for 250 and the second takes the first upgrade for 100, so 1000
        // falls to 650.
        shop.Press(e);

        Assert.Equal(650, SaveManager.savedMoney);
        Assert.Contains(shop.kit.Lines(), l => l.StartsWith("Persistent data folder: "));
        Assert.DoesNotContain(info, l => l.StartsWith("Persistent data folder") || l.StartsWith("Creating save") || l.StartsWith("save created"));
    }
}
