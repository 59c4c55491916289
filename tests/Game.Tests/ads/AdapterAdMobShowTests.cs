/*
 * Tests how adverts are shown and closed through AdManager and its AdMob adapter, against a local
 * network that runs inside the test world. Each test shows an advert, lets ticks and network
 * callbacks land through AdsKit, then checks the log lines, the callbacks and whether a
 * replacement is loaded. Rewarded, interstitial and banner tests share one kit, already started
 * and loaded by the constructor. App-open adverts need their own placement, so the second class
 * builds a kit per test.
 */
using Trenchfire.Ads;
using Trenchfire.Platform;

namespace Trenchfire.Tests.Ads;

public class AdapterAdMobShowTests : IDisposable
{
    /// <summary>
    /// RewardSeconds is the threshold the watch times below are chosen around: 5.1 s earns the
    /// reward and 4.5 s does not.
    /// </summary>
    private readonly AdsKit _kit = new(LocalAdNetworkSettings.Instant with { ConsentRequired = false, RewardSeconds = 5, RewardAmount = 10.0 });
    private readonly AdManager _manager;
    private readonly AdapterAdMob _admob;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the first adverts are loaded and their
    /// lines logged before a test body begins.
    /// </summary>
    public AdapterAdMobShowTests()
    {
        (_manager, _admob) = _kit.AdMob();
        _kit.Settle();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The mark must be a count taken with the same direct: false filter, or Skip would cut at the
    /// wrong line. The direct load lines stay out because network threads write them at
    /// unpredictable places.
    /// </summary>
    private string[] LinesAfter(int mark) => _kit.AdLines(direct: false).Skip(mark).ToArray();

    [Fact]
    public void A_rewarded_advert_watched_to_its_end_pays_once_on_the_main_thread_and_the_next_one_loads()
    {
        var mark = _kit.AdLines(direct: false).Length;
        var paid = new List<int>();
        // Storing the thread id on each call lets one list prove both things: its length is the
        // number of payments and its content is where they ran.
        _manager.ShowRewarded(() => paid.Add(Environment.CurrentManagedThreadId));
        Assert.Equal(new[] { "AdManager.AdManager.ShowRewarded: Provider=AdMob", "AdapterAdMob.ShowRewarded" }, LinesAfter(mark));
        // No tick has run since the show, so readiness must drop within the call itself.
        Assert.False(_manager.IsReadyRewarded());

        _kit.WatchAndClose(5.1f);

        Assert.Equal(new[] { _kit.mainThread }, paid);
        Assert.Equal(new[]
        {
            "AdManager.AdManager.ShowRewarded: Provider=AdMob", "AdapterAdMob.ShowRewarded",
            "AdapterAdMob.OnRewardedAdUserEarnedReward: Reward=coins, Amount=10",
            "AdapterAdMob.OnRewardedAdLoaded: MediationAdapter=LocalAdNetworkAdapter",
        }, LinesAfter(mark));
        // One load comes from the constructor and one from closing the advert.
        Assert.Equal(2, _kit.Lines().Count(l => l == "Rewarded Ad Loaded!"));
        Assert.True(_manager.IsReadyRewarded());
        Assert.Null(_admob.RewardAction);
        // Three more seconds and another settle give a late second payment the chance to appear
        // before the count is checked.
        _kit.Run(3);
        _kit.Settle();
        Assert.Single(paid);
    }

    [Fact]
    public void Closing_a_rewarded_advert_early_pays_nothing_and_the_next_show_pays_only_its_own_callback()
    {
        var first = 0;
        var second = 0;
        _manager.ShowRewarded(() => first++);
        _kit.WatchAndClose(4.5f);
        Assert.Equal(0, first);
        Assert.DoesNotContain(_kit.AdLines(), l => l.Contains("EarnedReward"));
        // A replacement is loaded after closing even though no reward was earned.
        Assert.True(_manager.IsReadyRewarded());

        _manager.ShowRewarded(() => second++);
        _kit.WatchAndClose(5.1f);
        // The first counter must still be 0 here, which shows that the unpaid callback was dropped
        // and not kept for the next reward.
        Assert.Equal((0, 1), (first, second));
    }

    [Theory]
    [InlineData(10.0, 10f, "10")]
    [InlineData(2.5, 2.5f, "2.5")]
    [InlineData(0.1, 0.1f, "0.1")]
    public void The_three_value_callback_gets_the_provider_the_type_and_the_amount_narrowed_to_float(double amount, float expected, string logged)
    {
        // The advert is already loaded at this point, so the test relies on the network reading
        // the reward settings after the load.
        _kit.network.Settings = _kit.network.Settings with { RewardAmount = amount, RewardType = "gems" };
        var got = new List<(string, string, float)>();
        _manager.ShowRewarded((p, t, a) => got.Add((p, t, a)));
        _kit.WatchAndClose(5.1f);
        Assert.Equal(new[] { ("AdMob", "gems", expected) }, got);
        Assert.Contains($"AdapterAdMob.OnRewardedAdUserEarnedReward: Reward=gems, Amount={logged}", _kit.AdLines());
    }

    [Fact]
    public void Closing_an_interstitial_destroys_it_and_requests_the_next()
    {
        var mark = _kit.AdLines(direct: false).Length;
        var shown = _admob.Interstitial!;
        _manager.ShowInterstitial();
        Assert.Equal(new[] { "AdManager.ShowInterstitial: Provider=AdMob", "AdapterAdMob.ShowInterstitial" }, LinesAfter(mark));
        // The advert card must be on screen before its Close button can be found and clicked.
        _kit.Settle();
        Assert.False(_manager.IsReadyInterstitial());

        _kit.Click(_kit.network.AdvertCard!, "Close");
        _kit.Settle();
        Assert.True(shown.IsDestroyed);
        Assert.NotSame(shown, _admob.Interstitial);
        Assert.True(_manager.IsReadyInterstitial());
        Assert.Equal(2, _kit.AdLines().Count(l => l == "Interstitial Ad Loaded!"));
    }

    [Fact]
    public void The_banner_stays_hidden_until_shown_and_hides_again()
    {
        var mark = _kit.AdLines(direct: false).Length;
        _manager.ShowBanner();
        _kit.Settle();
        Assert.Equal(1, _kit.network.VisibleBanners);
        _manager.HideBanner();
        _kit.Settle();
        Assert.Equal(0, _kit.network.VisibleBanners);
        // Showing logs a line from both manager and adapter, while hiding logs the adapter's line
        // alone.
        Assert.Equal(new[] { "AdManager.ShowBanner: Provider=AdMob", "AdapterAdMob.ShowBanner", "AdapterAdMob.HideBanner" }, LinesAfter(mark));
    }

    [Fact]
    public void Polling_readiness_every_frame_allocates_nothing()
    {
        // Ten ticks run first, so that one-off allocations of the early frames fall outside the
        // measurement.
        _kit.Run(1);
        var ready = false;
        // The counter covers the current thread alone, so work on the network's threads cannot
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            ready |= _manager.IsReadyRewarded();
            _kit.world.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves the loop polled a loaded advert, not just a cheap early refusal.
        Assert.True(ready);
    }
}

public class AdapterAdMobAppOpenTests
{
    [Fact]
    public void An_app_open_advert_reports_its_screen_events_and_is_replaced_after_closing()
    {
        using var kit = new AdsKit();
        var (_, admob) = kit.AdMob(appOpen: new CustomPlacement { Load = true, PlacementId = "unit/app-open" });
        kit.Settle();
        var first = admob.AppOpenAd;
        Assert.NotNull(first);
        Assert.True(admob.IsReadyAppOpen());
        var mark = kit.AdLines().Length;

        admob.ShowAppOpen();
        kit.Settle();
        Assert.False(admob.IsReadyAppOpen());
        kit.Click(kit.network.AdvertCard!, "Close");
        kit.Settle();

        // The comparison covers everything logged after the mark, so it also shows that loading
        // the replacement adds no line of its own.
        Assert.Equal(new[]
        {
            "AdapterAdMob.ShowAppOpen", "AdapterAdMob.OnAdFullScreenContentOpened", "AdapterAdMob.OnAdImpressionRecorded",
            "AdapterAdMob.OnAdPaid", "AdapterAdMob.OnAdFullScreenContentClosed",
        }, kit.AdLines().Skip(mark));
        Assert.NotNull(admob.AppOpenAd);
        Assert.NotSame(first, admob.AppOpenAd);
        Assert.True(admob.IsReadyAppOpen());
    }

    [Fact]
    public void Without_its_placement_switched_on_no_app_open_advert_is_loaded()
    {
        // No app-open placement is passed, so the kit supplies a default CustomPlacement, and
        // settling first gives an unwanted load time to show up.
        using var kit = new AdsKit();
        var (_, admob) = kit.AdMob();
        kit.Settle();
        Assert.Null(admob.AppOpenAd);
        Assert.False(admob.IsReadyAppOpen());
    }
}
