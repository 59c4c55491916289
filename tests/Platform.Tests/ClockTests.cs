/*
 * Checks that the local advert network and analytics wait on the kit's hand-moved clock rather
 * than on real time. A test starts an operation, advances the clock to one Tick short of the
 * delay, sees that nothing has arrived, then advances the last Tick and expects the result. Loaded
 * and Start bring the network into the state an operation needs first. Because callbacks run on
 * worker threads, Settle follows an advance before their effects are read.
 */
using System.Text.Json;
using Trenchfire.Platform;

namespace Trenchfire.Tests.Platform;

/// <summary>The stand-ins' delays run on the clock they are given: nothing arrives before its delay has passed on
/// it, everything arrives once it has, and still on a worker thread although the test's thread moved the clock.</summary>
public class ClockTests
{
    // Each delay its own length, so one taken for another shows.
    private static readonly LocalAdNetworkSettings Delays = new()
    {
        ConsentRequired = false, ConsentDelaySeconds = 0.4, InitDelaySeconds = 0.6, LoadDelaySeconds = 1.2, EventDelaySeconds = 0.05,
    };

    /// <summary>
    /// The margin for "not before": a 1.2 s delay is checked at 1.199 s and again at 1.2 s.
    /// </summary>
    private static readonly TimeSpan Tick = TimeSpan.FromMilliseconds(1);

    /// <summary>
    /// Advancing only makes the delays due; settling then gives the callbacks on worker threads
    /// their chance to finish before the caller goes on.
    /// </summary>
    private static void Pass(PlatformKit kit, double seconds)
    {
        kit.clock.Advance(TimeSpan.FromSeconds(seconds));
        kit.Settle();
    }

    /// <summary>
    /// Consent information is fetched before the load is asked for, and each step passes its full
    /// delay before the next begins. A load that yields no advert throws here, so a broken setup is
    /// not mistaken for a failure of the operation under test.
    /// </summary>
    private static LocalRewardedAd Loaded(PlatformKit kit)
    {
        kit.network.UpdateConsentInfo(new ConsentRequestParameters(), _ => { });
        Pass(kit, Delays.ConsentDelaySeconds);
        LocalRewardedAd? ad = null;
        kit.network.LoadRewarded("unit/rewarded", new AdRequest("game"), (a, _) => ad = a);
        Pass(kit, Delays.LoadDelaySeconds);
        return ad ?? throw new InvalidOperationException("no advert loaded");
    }

    /// <summary>Starts the operation; <paramref name="arrived"/> runs where its callback does.</summary>
    private static void Start(PlatformKit kit, string operation, Action arrived)
    {
        // In each case the operation under test is started last, after any preparation has run its
        // delays out. The caller relies on this when it takes the newest delay on the clock as the
        // operation's own.
        switch (operation)
        {
            case "consent information":
                kit.network.UpdateConsentInfo(new ConsentRequestParameters(), _ => arrived());
                break;
            case "start-up":
                kit.network.Initialize(_ => arrived());
                break;
            case "rewarded load":
                Loaded(kit);
                kit.network.LoadRewarded("unit/rewarded", new AdRequest("game"), (_, _) => arrived());
                break;
            case "banner load":
                Loaded(kit);
                var view = kit.network.CreateBannerView("unit/banner", AdSize.SmartBanner, AdPosition.Bottom);
                // The handler is attached before LoadAd, so the event cannot be raised with nobody
                // listening.
                view.OnBannerAdLoaded += arrived;
                view.LoadAd(new AdRequest("game"));
                break;
            case "advert opened":
                var ad = Loaded(kit);
                ad.OnAdFullScreenContentOpened += arrived;
                ad.Show(_ => { });
                kit.world.Step(); // the card goes on screen, and the event's delay starts
                Assert.NotNull(kit.network.AdvertCard);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }

    [Theory]
    [InlineData("consent information", 0.4)]
    [InlineData("start-up", 0.6)]
    [InlineData("rewarded load", 1.2)]
    [InlineData("banner load", 1.2)]
    [InlineData("advert opened", 0.05)]
    public void A_callback_arrives_once_its_delay_has_passed_on_the_clock_and_not_before(string operation, double seconds)
    {
        using var kit = new PlatformKit(Delays);
        var calls = new Calls();
        Start(kit, operation, () => calls.Add(operation));
        // The last delay recorded belongs to the operation just started; earlier entries may come
        // from the consent and load steps in Loaded.
        Assert.Equal(TimeSpan.FromSeconds(seconds), kit.clock.Delays()[^1]);

        kit.clock.Advance(TimeSpan.FromSeconds(seconds) - Tick);
        Assert.True(kit.network.Busy);
        Assert.Empty(calls.Names());

        kit.clock.Advance(Tick);
        kit.Settle();
        Assert.Equal(new[] { operation }, calls.Names());
        // The callback must have run away from the thread that advanced the clock, so game code
        // cannot come to rely on being called on the main thread.
        Assert.NotEqual(kit.mainThread, calls.Threads()[0]);
    }

    [Fact]
    public async Task The_analytics_check_answers_once_its_delay_has_passed_on_the_clock()
    {
        using var kit = new PlatformKit();
        // The task is kept, not awaited, because it cannot finish until this thread moves the
        // clock; awaiting it here would hang.
        var check = kit.NewAnalytics(new LocalAnalyticsSettings { CheckDelaySeconds = 0.2 }).CheckAndFixDependenciesAsync();
        Assert.Equal(TimeSpan.FromSeconds(0.2), Assert.Single(kit.clock.Delays()));
        kit.clock.Advance(TimeSpan.FromSeconds(0.2) - Tick);
        Assert.False(check.IsCompleted);

        kit.clock.Advance(Tick);
        // Completion may come on another thread, so the wait is bounded by Patience and a lost
        // answer fails the test instead of stalling the run.
        Assert.Equal(DependencyStatus.Available, await check.WaitAsync(PlatformKit.Patience, TestContext.Current.CancellationToken));
    }

    [Fact]
    public void An_event_is_stamped_with_the_clock_s_time()
    {
        using var kit = new PlatformKit();
        var at = new DateTimeOffset(2031, 5, 6, 7, 8, 9, TimeSpan.Zero);
        kit.clock.SetUtcNow(at);
        var analytics = kit.NewAnalytics();
        analytics.LogEvent("Level Completed", "Level1", 1);
        // The log holds one JSON document per line, and Single also proves that one event wrote
        // exactly one line.
        using var line = JsonDocument.Parse(File.ReadAllLines(analytics.FilePath).Single());
        Assert.Equal(at, line.RootElement.GetProperty("time").GetDateTimeOffset());
    }
}
