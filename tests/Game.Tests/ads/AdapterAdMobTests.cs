/*
 * Tests how the AdMob adapter starts: consent update, consent form, network start, then one load
 * for each kind that is switched on. AdsKit supplies a local network whose settings choose the
 * path, and Settle must run after each action so that callbacks from worker threads reach the log
 * and the adapter's state. Progress is read mostly from exact log lines, together with the
 * Initialized and readiness values. The cases cover the normal start, failures at each consent
 * step, failed loads, placements switched off, repeated starts and what remains after a scene
 * change.
 */
using Trenchfire.Ads;
using Trenchfire.Platform;

namespace Trenchfire.Tests.Ads;

public class AdapterAdMobStartTests
{
    /// <summary>
    /// These lines come in a fixed order because each step waits for the one before. Nothing
    /// follows the equals sign when a step reports no error.
    /// </summary>
    private static readonly string[] ConsentAndStart =
    {
        "AdManager.Initialize",
        "AdapterAdMob.Initialize",
        "AdapterAdMob.OnConsentInfoUpdated: ConsentError=",
        "AdapterAdMob.OnLoadAndShowConsentFormIfRequired: FormError=",
        "AdapterAdMob.OnInitialized",
    };

    // Loads finish on their own threads, so in any order.
    private static readonly string[] LoadedLines =
    {
        "AdapterAdMob.AdapterReady: Adapter=LocalAdNetworkAdapter",
        "AdapterAdMob.OnBannerAdLoaded: MediationAdapter=LocalAdNetworkAdapter",
        "AdapterAdMob.OnInterstitialLoaded: MediationAdapter=LocalAdNetworkAdapter",
        "AdapterAdMob.OnRewardedAdLoaded: MediationAdapter=LocalAdNetworkAdapter",
    };

    [Fact]
    public void First_start_asks_for_consent_in_the_window_then_starts_and_loads_every_kind()
    {
        // Passing Instant unchanged brings up the consent form, whereas most other tests turn
        // ConsentRequired off to skip it.
        using var kit = new AdsKit(LocalAdNetworkSettings.Instant);
        var (m, admob) = kit.AdMob();
        kit.Settle();
        var dialog = kit.network.ConsentDialog;
        Assert.NotNull(dialog);
        // The open form holds the sequence back: until it is answered the adapter is not started
        // and no advert is ready.
        Assert.False(admob.Initialized);
        Assert.False(m.IsReadyRewarded());

        kit.Click(dialog, "Accept");
        kit.Settle();

        var posted = kit.AdLines(direct: false);
        Assert.Equal(ConsentAndStart, posted.Take(ConsentAndStart.Length));
        // The posted lines are sorted before comparing, so LoadedLines has to be kept in sorted
        // order. Taking all that remains after the first five also catches any extra line.
        Assert.Equal(LoadedLines, posted.Skip(ConsentAndStart.Length).Order());
        // Interstitial and rewarded loads each write a plain line directly, and the banner has
        // none.
        Assert.Equal(new[] { "Interstitial Ad Loaded!", "Rewarded Ad Loaded!" }, kit.Lines().Where(l => l.EndsWith("Ad Loaded!")).Order());
        Assert.True(admob.Initialized);
        Assert.True(m.IsReadyInterstitial());
        Assert.True(m.IsReadyRewarded());
        Assert.True(m.IsReadyBanner());
        Assert.True(AdapterAdMob.InterstitialLoaded && AdapterAdMob.RewardedAdLoaded && AdapterAdMob.BannerLoaded);
        // The banner loads but nothing shows it.
        Assert.NotNull(admob.BannerView);
        Assert.Equal(0, kit.network.VisibleBanners);
    }

    [Fact]
    public void A_remembered_answer_starts_the_next_run_without_the_form()
    {
        using var kit = new AdsKit(LocalAdNetworkSettings.Instant);
        var (first, _) = kit.AdMob();
        kit.Settle();
        kit.Click(kit.network.ConsentDialog!, "Decline");
        kit.Settle();
        // The first run's adapter is removed so that it takes no part in what the second run
        // reports.
        kit.world.Destroy(first.GameObject);

        // The next run: a new client over the same data folder.
        kit.game.BindServices(LocalAdNetworkSettings.Instant);
        var (m, _) = kit.AdMob();
        kit.Settle();
        Assert.Null(kit.network.ConsentDialog);
        // Shows that the answer itself was remembered, not just that the form was answered:
        // Decline gives adverts that are not personalised, yet they still load.
        Assert.False(kit.network.Personalised);
        Assert.True(m.IsReadyRewarded());
    }

    /// <summary>
    /// Each row gives a name for the failure message, the network settings, and the complete log
    /// expected. A failed update ends the sequence before the form step; the other two rows reach
    /// the form step and stop there.
    /// </summary>
    public static TheoryData<string, LocalAdNetworkSettings, string[]> Failures => new()
    {
        {
            "consent update fails",
            LocalAdNetworkSettings.Instant with { ConsentUpdateError = "Consent server unreachable" },
            new[] { "AdapterAdMob.Initialize", "AdapterAdMob.OnConsentInfoUpdated: ConsentError=Consent server unreachable" }
        },
        {
            "consent form fails",
            LocalAdNetworkSettings.Instant with { ConsentFormError = "Form could not load" },
            new[]
            {
                "AdapterAdMob.Initialize", "AdapterAdMob.OnConsentInfoUpdated: ConsentError=",
                "AdapterAdMob.OnLoadAndShowConsentFormIfRequired: FormError=Form could not load",
            }
        },
        {
            "network does not serve",
            LocalAdNetworkSettings.Instant with { ConsentRequired = false, MayRequestAds = false },
            new[]
            {
                "AdapterAdMob.Initialize", "AdapterAdMob.OnConsentInfoUpdated: ConsentError=",
                "AdapterAdMob.OnLoadAndShowConsentFormIfRequired: FormError=",
            }
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Consent_failures_leave_the_adapter_unstarted_and_a_later_initialise_tries_again(string situation, LocalAdNetworkSettings settings, string[] expected)
    {
        using var kit = new AdsKit(settings);
        // The manager is kept from starting the adapter, so the sequence begins with the direct
        // call below and the log holds no AdManager.Initialize line.
        var (m, admob) = kit.AdMob(autoInitialize: false);
        admob.Initialize();
        kit.Settle();
        // SequenceEqual inside Assert.True allows a message that names the row and prints the
        // lines actually logged.
        Assert.True(expected.SequenceEqual(kit.AdLines()), situation + ": " + string.Join(" | ", kit.AdLines()));
        Assert.False(admob.Initialized);
        Assert.False(m.IsReadyRewarded());

        // The settings change on the live network and the same adapter is started again, so a
        // failed attempt must leave nothing behind that blocks a new one.
        kit.network.Settings = LocalAdNetworkSettings.Instant with { ConsentRequired = false };
        admob.Initialize();
        kit.Settle();
        Assert.True(admob.Initialized);
        Assert.True(m.IsReadyRewarded());
    }

    /// <summary>
    /// Each row names the failing case, the expected events separated by commas, and the error
    /// text. A missing fill is logged with code 3 and a LoadError with code 2.
    /// </summary>
    [Theory]
    [InlineData("all", "OnInterstitialFailedToLoad,OnRewardedAdFailedToLoad,OnBannerFailedToLoad", "No fill. (code 3)")]
    [InlineData("rewarded", "OnRewardedAdFailedToLoad", "No fill. (code 3)")]
    [InlineData("network down", "OnInterstitialFailedToLoad,OnRewardedAdFailedToLoad,OnBannerFailedToLoad", "Network down. (code 2)")]
    public void A_failed_load_is_logged_with_its_error_and_never_retried(string failing, string events, string error)
    {
        var s = LocalAdNetworkSettings.Instant with { ConsentRequired = false };
        // FillRate = 0 fails all three kinds, RewardedFillRate = 0 fails the rewarded advert
        // alone, and the default arm serves the "network down" row.
        s = failing switch
        {
            "all" => s with { FillRate = 0 },
            "rewarded" => s with { RewardedFillRate = 0 },
            _ => s with { LoadError = "Network down." },
        };
        using var kit = new AdsKit(s);
        var (m, admob) = kit.AdMob();
        kit.Settle();

        var failed = events.Split(',');
        foreach (var e in failed) Assert.Contains($"AdapterAdMob.{e}: Error={error}", kit.AdLines());
        // Failed loads do not undo the start; the adapter stays initialised with nothing to show.
        Assert.True(admob.Initialized);
        // The interstitial is ready in the "rewarded" row alone, since the other two rows fail it
        // as well.
        Assert.Equal(failing == "rewarded", m.IsReadyInterstitial());
        Assert.False(m.IsReadyRewarded());

        // Even once the network would fill again, nothing asks it.
        kit.network.Settings = LocalAdNetworkSettings.Instant with { ConsentRequired = false };
        kit.Run(5);
        kit.Settle();
        Assert.False(m.IsReadyRewarded());
        // The count must still match the first round of failures, 3, 1 and 3 for the three rows; a
        // retry that failed again would raise it.
        Assert.Equal(failed.Length, kit.AdLines().Count(l => l.Contains("FailedToLoad")));
    }

    [Fact]
    public void A_mediation_network_that_is_not_ready_is_reported_in_the_networks_order()
    {
        using var kit = new AdsKit(LocalAdNetworkSettings.Instant with
        {
            ConsentRequired = false,
            MediationAdapters = new[] { new MediationAdapterInfo { Name = "First" }, new MediationAdapterInfo { Name = "Second", Ready = false } },
        });
        kit.AdMob();
        kit.Settle();
        // The leading dot in the filter picks AdapterReady and AdapterNotReady but passes over
        // load lines, where the text is "MediationAdapter=" with no dot before it.
        Assert.Equal(new[] { "AdapterAdMob.AdapterReady: Adapter=First", "AdapterAdMob.AdapterNotReady: Adapter=Second" },
            kit.AdLines().Where(l => l.Contains(".Adapter")));
    }

    /// <summary>
    /// The flags are the expected results for interstitial, rewarded and banner. Rows one and three
    /// have an identifier but Load set to false; row two is left on but has an empty identifier.
    /// </summary>
    public static TheoryData<Placements, bool, bool, bool> Switches => new()
    {
        { new Placements { LoadInterstitial = false, Interstitial = "i", Rewarded = "r", Banner = "b" }, false, true, true },
        { new Placements { Interstitial = "i", Rewarded = "", Banner = "b" }, true, false, true },
        { new Placements { Interstitial = "i", Rewarded = "r", LoadBanner = false, Banner = "b" }, true, true, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_kind_switched_off_or_without_an_identifier_is_never_requested(Placements p, bool interstitial, bool rewarded, bool banner)
    {
        using var kit = new AdsKit();
        var (_, admob) = kit.AdMob(p);
        kit.Settle();
        Assert.Equal(interstitial, admob.IsReadyInterstitial());
        Assert.Equal(rewarded, admob.IsReadyRewarded());
        // The view is checked instead of IsReadyBanner because the banner's loaded flag is static
        // and may still be set from another adapter.
        Assert.Equal(banner, admob.BannerView is not null);
        // Each row leaves two kinds on, so exactly two load lines are expected; a third would
        // reveal a request for the kind that is off.
        Assert.Equal(new[] { interstitial, rewarded, banner }.Count(x => x), kit.AdLines().Count(l => l.Contains("Loaded: MediationAdapter")));
    }

    [Fact]
    public void Initialise_on_a_started_adapter_does_nothing_and_logs_nothing()
    {
        using var kit = new AdsKit();
        var (_, admob) = kit.AdMob();
        kit.Settle();
        // Comparing counts before and after proves the silence, whatever the first start logged.
        var before = kit.AdLines().Length;
        admob.Initialize();
        kit.Settle();
        Assert.Equal(before, kit.AdLines().Length);
    }

    [Fact]
    public void A_second_initialise_before_the_first_has_finished_runs_a_second_sequence()
    {
        // The consent form holds the first sequence until it is answered.
        using var kit = new AdsKit(LocalAdNetworkSettings.Instant);
        var (_, admob) = kit.AdMob(autoInitialize: false);
        admob.Initialize();
        kit.Settle();
        admob.Initialize();
        kit.Settle();
        // One click answers the form for both waiting sequences, and each then runs to its own
        // OnInitialized. Initialized is still false when the second call comes, so that call is
        // not turned away.
        kit.Click(kit.network.ConsentDialog!, "Accept");
        kit.Settle();
        Assert.Equal(2, kit.AdLines().Count(l => l == "AdapterAdMob.Initialize"));
        Assert.Equal(2, kit.AdLines().Count(l => l == "AdapterAdMob.OnInitialized"));
    }

    [Fact]
    public void The_banner_loaded_flag_outlives_the_adapter_and_the_banner_view_goes_with_it()
    {
        using var kit = new AdsKit();
        kit.world.Scenes.Register("Menu", _ => { });
        kit.world.Scenes.Register("Level1", w => kit.AdMob());
        // Scenes are numbered in the order registered, so 1 is Level1, which builds the adapter,
        // and 0 is Menu, which builds nothing.
        kit.world.Scenes.LoadSceneNow(1);
        kit.Settle();
        var admob = AdapterAdMob.Instance!;
        var view = admob.BannerView!;
        Assert.True(admob.IsReadyBanner());

        kit.world.Scenes.LoadSceneNow(0);
        Assert.True(view.IsDestroyed);
        Assert.True(AdapterAdMob.BannerLoaded);
        // An adapter that was never started, and has no banner view, still reports ready, because
        // the answer follows the static flag and not the instance.
        Assert.True(new AdapterAdMob().IsReadyBanner());
    }
}
