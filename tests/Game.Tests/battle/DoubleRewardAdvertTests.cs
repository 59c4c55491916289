/*
 * Plays the double reward offer from a won battle through an advert to the saved money. Won brings
 * up the result screen, WonAndOffered also opens the advert, and the tests then watch it out or
 * close it early. A win pays 1000 and a finished advert another 1000, so 2000 or 1000 in the save
 * tells the two apart. Settle is called after steps that involve the advert layer, before its
 * results are read.
 */
using Trenchfire.Battle;
using Trenchfire.Progress;
using Trenchfire.Tests.Ads;

namespace Trenchfire.Tests.Battle;

/// <summary>The double reward through the real advert layer: the local network's card, watched out or closed early.</summary>
public sealed class DoubleRewardAdvertTests : IDisposable
{
    private readonly AdsKit ads = new();
    /// <summary>
    /// The game belongs to the advert kit, so disposing of that kit is all the cleanup done here.
    /// </summary>
    private GameTestKit kit => ads.game;
    public void Dispose() => ads.Dispose();

    /// <summary>A battle just won, its result shown with a rewarded advert ready.</summary>
    private Manager Won()
    {
        SaveManager.Save(kit.store);
        var m = kit.LoadBattle(GameTestKit.Setup(100, 100));
        ads.Settle();
        // Puts the battle under way without pressing the briefing's start, so that the fallen
        // enemy base on the next line counts as a win.
        Manager.gameEnded = false;
        m.enemyBaseHealth = 0;
        kit.Tick(0.02f);
        // Gives the result screen time to come up after the win.
        kit.Run(2.6f);
        ads.Settle();
        return m;
    }

    private Manager WonAndOffered()
    {
        var m = Won();
        Assert.True(m.doubleReward!.ActiveInHierarchy, "the offer should show while a rewarded advert is ready");
        ads.Click(m.winMenu!, "DoubleRewardButton");
        ads.Settle();
        Assert.NotNull(ads.network.AdvertCard);
        return m;
    }

    [Fact]
    public void Watching_the_advert_to_the_end_pays_the_reward_once_more()
    {
        var m = WonAndOffered();
        ads.WatchAndClose(6f);
        Assert.Equal(2000, SaveManager.savedMoney);
        Assert.Equal("2000", m.MoneyEarnedText.Content);
        Assert.True(m.doubleRewardGiven);
        // Looks in the save file too, since the money in memory alone would not show that the
        // reward was stored.
        Assert.Contains("\"money\":2000", kit.SaveFile("stats"));
        kit.Tick(0.02f);
        Assert.False(m.doubleReward!.ActiveSelf);
    }

    [Theory]
    [InlineData(15f, true)]
    [InlineData(1f, false)]
    public void While_the_advert_plays_the_offer_says_so_and_its_time_stands_still(float watch, bool paid)
    {
        var m = Won();
        ads.Click(m.winMenu!, Trenchfire.Scenes.ResultScreens.CloseReportName);
        // The offer counts down once the report is closed. About 7 seconds left after 3 means it
        // lasts about 10, so the 15-second watch outlasts it.
        ads.Run(3f);
        var left = m.progressBar.remainingTime;
        Assert.InRange(left, 6.5f, 7.5f);

        var box = m.winMenu!.GetComponentInChildren<OfferBox>()!;
        ads.Click(m.winMenu, "DoubleRewardButton");
        ads.Settle();
        var card = ads.network.AdvertCard!;
        ads.Run(watch);
        // Longer than the whole offer, and it has not run out under the advert.
        Assert.Equal(OfferBox.State.Advert, box.state);
        Assert.Equal(OfferBox.AdvertText, box.status.Content);
        Assert.True(box.status.GameObject.ActiveInHierarchy);
        Assert.Equal(left, m.progressBar.remainingTime, 0.05f);

        ads.Click(card, "Close");
        ads.Settle();
        // Waits just past the settling time after the advert closes, so that the paid or unpaid
        // outcome has been decided before it is read.
        ads.Run(Manager.AdvertSettle + 0.1f);
        Assert.Equal(paid ? 2000 : 1000, SaveManager.savedMoney);
        if (paid) Assert.Equal(OfferBox.State.Claimed, box.state);
        else
        {
            // Nothing earned: the offer goes on from where it stood.
            Assert.NotEqual(OfferBox.State.Expired, box.state);
            Assert.NotEqual(OfferBox.State.Advert, box.state);
            // The countdown has moved on a little from where it stood: at least 0.05 seconds shows
            // that it runs again, and at most 1 that the advert's time was not taken off.
            Assert.InRange(m.progressBar.remainingTime, left - 1f, left - 0.05f);
        }
    }

    [Fact]
    public void Closing_the_advert_early_pays_nothing()
    {
        var m = WonAndOffered();
        ads.WatchAndClose(1f);
        Assert.Equal(1000, SaveManager.savedMoney);
        Assert.False(m.doubleRewardGiven);
        Assert.Equal("1000", m.MoneyEarnedText.Content);
    }
}
