/*
 * Drives LocalAdNetwork through its callbacks, from the consent question through loads to the
 * advert card on screen. Tests build a PlatformKit, start a request, then call Settle, which waits
 * for the network to go idle and steps the world until no callback is pending; assertions come
 * after that. Consent has to be updated before a load can succeed, so the load and card helpers do
 * it first. Callbacks arrive on worker threads, so most results are gathered in Calls, which locks
 * its list and notes the thread.
 */
using Trenchfire.Platform;

namespace Trenchfire.Tests.Platform;

public class LocalAdNetworkConsentTests
{
    /// <summary>
    /// Returns the update's error, or null on success. The done flag tells a callback that brought
    /// null from one that never ran, since result is null in both cases.
    /// </summary>
    private static FormError? UpdateConsent(PlatformKit kit)
    {
        FormError? result = null;
        var done = false;
        kit.network.UpdateConsentInfo(new ConsentRequestParameters(), e => { result = e; done = true; });
        kit.Settle();
        Assert.True(done);
        return result;
    }

    [Fact]
    public void On_first_start_the_form_waits_for_an_answer_and_the_answer_is_remembered_for_the_next_start()
    {
        using var kit = new PlatformKit();
        Assert.Null(UpdateConsent(kit));
        Assert.Equal(ConsentStatus.Required, kit.network.ConsentStatus);
        Assert.False(kit.network.CanRequestAds());

        var calls = new Calls();
        // A null error means the player answered, so it is recorded as "dismissed" to tell it from
        // a failure message.
        kit.network.LoadAndShowConsentFormIfRequired(e => calls.Add(e?.Message ?? "dismissed"));
        kit.Settle();
        var dialog = kit.network.ConsentDialog;
        Assert.NotNull(dialog);
        Assert.True(dialog.KeepAcrossLoads);
        // Three seconds of frames pass without a click, which shows that the callback waits for
        // the player and not for a timeout.
        kit.Run(3);
        Assert.Empty(calls.Names());

        kit.Click(dialog, "Accept");
        kit.Settle();
        Assert.Equal(new[] { "dismissed" }, calls.Names());
        // The answer is given by a click on the main thread, yet the handler runs on another one,
        // so game code must not touch the world directly from it.
        Assert.NotEqual(kit.mainThread, calls.Threads()[0]);
        Assert.Null(kit.network.ConsentDialog);
        Assert.True(kit.network.CanRequestAds());
        Assert.True(kit.network.Personalised);

        // The next start finds the answer in the data folder and asks nothing.
        kit.network = kit.NewNetwork();
        // The second client shares only the data folder with the first, so a status of Obtained
        // must come from the stored answer.
        Assert.Null(UpdateConsent(kit));
        Assert.Equal(ConsentStatus.Obtained, kit.network.ConsentStatus);
        kit.network.LoadAndShowConsentFormIfRequired(e => calls.Add(e?.Message ?? "no form"));
        kit.Settle();
        Assert.Null(kit.network.ConsentDialog);
        // The callback still comes when no form is needed, with a null error. Calls already holds
        // "dismissed" from the first start, so only the last entry is checked.
        Assert.Equal("no form", calls.Names()[^1]);
    }

    [Fact]
    public void Declining_still_allows_adverts_but_not_personalised_ones()
    {
        using var kit = new PlatformKit();
        UpdateConsent(kit);
        kit.network.LoadAndShowConsentFormIfRequired(_ => { });
        kit.Settle();
        // Declining is an answer too: it ends the question and opens requests, and only
        // Personalised tells it from accepting.
        kit.Click(kit.network.ConsentDialog!, "Decline");
        kit.Settle();
        Assert.False(kit.network.Personalised);
        Assert.True(kit.network.CanRequestAds());
    }

    [Fact]
    public void Two_sequences_asking_at_once_share_one_form_and_both_hear_the_answer()
    {
        using var kit = new PlatformKit();
        UpdateConsent(kit);
        var calls = new Calls();
        kit.network.LoadAndShowConsentFormIfRequired(_ => calls.Add("first"));
        kit.network.LoadAndShowConsentFormIfRequired(_ => calls.Add("second"));
        kit.Settle();
        // Dialogs are counted among the world's objects because ConsentDialog can name just one
        // and would hide a second.
        var dialogs = 0;
        foreach (var go in kit.world.Objects) if (go.Name == "LocalAdConsent") dialogs++;
        Assert.Equal(1, dialogs);
        kit.Click(kit.network.ConsentDialog!, "Accept");
        kit.Settle();
        // Sorting the names lets the two callbacks arrive in either order.
        Assert.Equal(new[] { "first", "second" }, calls.Names().Order().ToArray());
    }

    [Theory]
    // update fails: nothing is known, so nothing may be requested
    [InlineData("Consent server unreachable", null, true, false)]
    // the form fails: no answer, so nothing may be requested
    [InlineData(null, "Form could not load", true, false)]
    // a region where no consent is needed
    [InlineData(null, null, false, true)]
    public void Failures_and_regions_without_consent(string? updateError, string? formError, bool required, bool mayRequest)
    {
        using var kit = new PlatformKit(LocalAdNetworkSettings.Instant with
        {
            ConsentUpdateError = updateError, ConsentFormError = formError, ConsentRequired = required,
        });
        var update = UpdateConsent(kit);
        // On success update is null, so its message is null and equals the row's null updateError.
        Assert.Equal(updateError, update?.Message);
        FormError? form = null;
        kit.network.LoadAndShowConsentFormIfRequired(e => form = e);
        kit.Settle();
        Assert.Null(kit.network.ConsentDialog);
        // The form's error is compared only in the row that sets one; the other rows check just
        // that no dialog appears and whether requests are allowed.
        if (formError is not null) Assert.Equal(formError, form?.Message);
        Assert.Equal(mayRequest, kit.network.CanRequestAds());
    }

    [Fact]
    public void A_network_that_does_not_serve_refuses_requests_whatever_the_consent()
    {
        // With consent not required, the same settings would allow requests, as the last row of
        // the theory above shows, so the refusal can come only from MayRequestAds.
        using var kit = new PlatformKit(LocalAdNetworkSettings.Instant with { ConsentRequired = false, MayRequestAds = false });
        UpdateConsent(kit);
        Assert.False(kit.network.CanRequestAds());
    }

    [Fact]
    public void An_unreadable_answer_file_asks_again()
    {
        using var kit = new PlatformKit();
        // The broken file is in place before the next client is made, so that client meets it as a
        // restarted game would.
        File.WriteAllText(kit.network.ConsentFile, "{not json");
        kit.network = kit.NewNetwork();
        UpdateConsent(kit);
        Assert.Equal(ConsentStatus.Required, kit.network.ConsentStatus);
        // The log line proves that the file was read and rejected; the Required status alone would
        // look the same with no file at all.
        Assert.Contains(kit.Lines(), l => l.Contains("asking again"));
    }
}

public class LocalAdNetworkLoadTests
{
    /// <summary>
    /// Gives a kit whose loads are not refused for consent: ConsentRequired is switched off over
    /// whatever settings come in, and the update is finished before returning. The caller disposes
    /// the kit.
    /// </summary>
    private static PlatformKit Ready(LocalAdNetworkSettings? s = null)
    {
        var kit = new PlatformKit((s ?? LocalAdNetworkSettings.Instant) with { ConsentRequired = false });
        kit.network.UpdateConsentInfo(new ConsentRequestParameters(), _ => { });
        kit.Settle();
        return kit;
    }

    /// <summary>
    /// Settle returns only when the network is no longer busy, so the callback has filled the
    /// locals by the time they are read. A filled load gives an ad and a null error, a failed one
    /// the reverse.
    /// </summary>
    private static (LocalRewardedAd? ad, LoadAdError? error, int thread) LoadRewarded(PlatformKit kit, string unit = "unit/rewarded")
    {
        LocalRewardedAd? ad = null;
        LoadAdError? error = null;
        var thread = 0;
        kit.network.LoadRewarded(unit, new AdRequest("game"), (a, e) => { ad = a; error = e; thread = Environment.CurrentManagedThreadId; });
        kit.Settle();
        return (ad, error, thread);
    }

    [Fact]
    public void A_filled_load_hands_over_a_showable_advert_on_a_worker_thread()
    {
        using var kit = Ready();
        var (ad, error, thread) = LoadRewarded(kit);
        Assert.NotEqual(kit.mainThread, thread);
        Assert.Null(error);
        Assert.True(ad!.CanShowAd());
        Assert.Equal("LocalAdNetworkAdapter", ad.GetResponseInfo().GetMediationAdapterClassName());
        // Destroying an advert that was never shown also ends its use, so CanShowAd turns false.
        ad.Destroy();
        Assert.False(ad.CanShowAd());
    }

    /// <summary>
    /// The rows show which setting wins: a general rate of 0 fails the load, a rewarded rate of 0
    /// overrides a general rate of 1, and a LoadError fails it despite full fill, with code 2 in
    /// place of 3.
    /// </summary>
    [Theory]
    [InlineData(0.0, null, null, "No fill. (code 3)")]
    [InlineData(1.0, 0.0, null, "No fill. (code 3)")]
    [InlineData(1.0, null, "Network unreachable.", "Network unreachable. (code 2)")]
    public void Loads_fail_as_the_settings_say(double fill, double? rewardedFill, string? loadError, string expected)
    {
        using var kit = Ready(LocalAdNetworkSettings.Instant with { FillRate = fill, RewardedFillRate = rewardedFill, LoadError = loadError });
        var (ad, error, thread) = LoadRewarded(kit);
        Assert.NotEqual(kit.mainThread, thread);
        Assert.Null(ad);
        Assert.Equal(expected, error!.ToString());
    }

    [Fact]
    public void A_fill_rate_between_fails_some_loads_and_fills_others()
    {
        using var kit = Ready(LocalAdNetworkSettings.Instant with { FillRate = 0.5 });
        var filled = 0;
        // If the draws are independent at 0.5, all 40 loads agree only about twice in 10^12 runs,
        // so the wide range still catches a rate treated as all or nothing.
        for (var i = 0; i < 40; i++) if (LoadRewarded(kit).ad is not null) filled++;
        Assert.InRange(filled, 1, 39);
    }

    [Fact]
    public void Loads_before_consent_is_gathered_are_refused()
    {
        // Ready is not used here because it would gather consent; this network has had no update
        // when the load is asked for.
        using var kit = new PlatformKit();
        var (ad, error, _) = LoadRewarded(kit);
        Assert.Null(ad);
        Assert.Equal(LoadAdError.InvalidRequest, error!.Code);
    }

    [Fact]
    public void Start_up_reports_each_mediation_network_in_order()
    {
        // A leaves Ready at its default, which must come out as AdapterState.Ready; B turns it
        // off.
        using var kit = Ready(LocalAdNetworkSettings.Instant with
        {
            MediationAdapters = new[] { new MediationAdapterInfo { Name = "A" }, new MediationAdapterInfo { Name = "B", Ready = false } },
        });
        InitializationStatus? status = null;
        kit.network.Initialize(s => status = s);
        kit.Settle();
        Assert.True(kit.network.Initialized);
        // The map is compared as a sequence of pairs, so the order of the adapters counts as well
        // as their states.
        Assert.Equal(new[] { ("A", AdapterState.Ready), ("B", AdapterState.NotReady) }, status!.AdapterStatusMap.Select(p => (p.Key, p.Value)));
    }

    [Fact]
    public void A_banner_strip_is_on_screen_only_while_loaded_and_shown()
    {
        using var kit = Ready();
        var view = kit.network.CreateBannerView("unit/banner", AdSize.SmartBanner, AdPosition.Bottom);
        var calls = new Calls();
        view.OnBannerAdLoaded += () => calls.Add("loaded");
        // Hiding comes before loading: the load must still succeed and raise its event, but no
        // strip may appear until Show.
        view.Hide();
        view.LoadAd(new AdRequest("game"));
        kit.Settle();
        Assert.Equal(new[] { "loaded" }, calls.Names());
        Assert.Equal(0, kit.network.VisibleBanners);
        view.Show();
        kit.Settle();
        Assert.Equal(1, kit.network.VisibleBanners);
        view.Destroy();
        kit.Settle();
        Assert.Equal(0, kit.network.VisibleBanners);
    }

    [Fact]
    public void A_banner_that_finds_no_advert_reports_the_failure()
    {
        // Only the banner rate is zero, so the failure shows that banners follow their own rate.
        // Message holds the bare text, while ToString also adds the code.
        using var kit = Ready(LocalAdNetworkSettings.Instant with { BannerFillRate = 0 });
        var view = kit.network.CreateBannerView("unit/banner", AdSize.SmartBanner, AdPosition.Top);
        var calls = new Calls();
        view.OnBannerAdLoadFailed += e => calls.Add(e.Message);
        view.LoadAd(new AdRequest("game"));
        kit.Settle();
        Assert.Equal(new[] { "No fill." }, calls.Names());
        Assert.False(view.Visible);
    }
}

public class LocalAdNetworkCardTests
{
    /// <summary>
    /// Loads a rewarded advert and shows it, leaving its card open. The handlers are attached
    /// before Show, or "opened" could be missed. The caller takes over the kit and must dispose it.
    /// </summary>
    private static (PlatformKit kit, LocalRewardedAd ad, Calls calls) Shown(float rewardSeconds = 5)
    {
        var kit = new PlatformKit(LocalAdNetworkSettings.Instant with { ConsentRequired = false, RewardSeconds = rewardSeconds, RewardAmount = 10.0, RewardType = "coins" });
        kit.network.UpdateConsentInfo(new ConsentRequestParameters(), _ => { });
        kit.Settle();
        LocalRewardedAd? ad = null;
        kit.network.LoadRewarded("unit/rewarded", new AdRequest("game"), (a, _) => ad = a);
        kit.Settle();
        var calls = new Calls();
        ad!.OnAdFullScreenContentOpened += () => calls.Add("opened");
        ad.OnAdFullScreenContentClosed += () => calls.Add("closed");
        ad.OnAdFullScreenContentFailed += e => calls.Add("failed: " + e.Message);
        ad.Show(r => calls.Add($"reward {r.Type} {r.Amount}"));
        kit.Settle();
        return (kit, ad, calls);
    }

    [Fact]
    public void A_rewarded_advert_watched_to_its_end_pays_once_on_close_then_reports_the_close()
    {
        var (kit, ad, calls) = Shown();
        using var _ = kit;
        var card = kit.network.AdvertCard!;
        Assert.True(card.KeepAcrossLoads);
        Assert.False(ad.CanShowAd());
        Assert.Equal("Reward in 5 s", PlatformKit.TextOf(card, "Countdown"));
        // Run ticks in steps of 0.1 s until 2.05 s is passed, which takes 21 ticks or 2.1 s. About
        // 2.9 s of the 5 remain and read as 3.
        kit.Run(2.05f);
        Assert.Equal("Reward in 3 s", PlatformKit.TextOf(card, "Countdown"));
        kit.Run(3);
        Assert.Equal("Reward earned - close to collect it", PlatformKit.TextOf(card, "Countdown"));
        // The countdown is over but nothing is paid yet: the reward waits for the close.
        Assert.Equal(new[] { "opened" }, calls.Names());

        kit.Click(card, "Close");
        kit.Settle();
        // The reward comes before "closed", so a close handler can rely on it having been
        // reported. The amount 10.0 prints as 10.
        Assert.Equal(new[] { "opened", "reward coins 10", "closed" }, calls.Names());
        Assert.All(calls.Threads(), t => Assert.NotEqual(kit.mainThread, t));
        Assert.Null(kit.network.AdvertCard);
        // The card was kept in a local because AdvertCard is null by now.
        Assert.True(card.IsDestroyed);
    }

    [Fact]
    public void Closing_before_the_countdown_ends_pays_nothing()
    {
        var (kit, _, calls) = Shown();
        using var __ = kit;
        // 48 ticks of 0.1 s stop 0.2 s short of the countdown's end, which leaves room for the two
        // frames that the click steps.
        kit.Run(4.8f);
        kit.Click(kit.network.AdvertCard!, "Close");
        kit.Settle();
        Assert.Equal(new[] { "opened", "closed" }, calls.Names());
    }

    [Fact]
    public void The_card_covers_the_window_and_takes_every_click()
    {
        var (kit, _, _) = Shown();
        using var __ = kit;
        var clicked = false;
        var scene = kit.world.CreateObject("Scene");
        scene.AddComponent<Trenchfire.Engine.Ui.Canvas>();
        var b = scene.AddChild("Under");
        // The button fills its whole canvas, so its centre, where the click lands, lies under the
        // card.
        b.AddComponent<Trenchfire.Engine.Ui.RectTransform>().Stretch(System.Numerics.Vector2.Zero, System.Numerics.Vector2.One);
        b.AddComponent<Trenchfire.Engine.Ui.Button>().AddListener(() => clicked = true);
        kit.world.Bear(scene);
        // Click needs only the button's rectangle and presses at that point on screen, so
        // whichever element is on top receives it.
        kit.Click(scene, "Under");
        Assert.False(clicked);
    }

    [Fact]
    public void An_advert_shows_once_and_a_second_show_fails()
    {
        // With a countdown of 0 s the reward is earned at once, so the close below pays without
        // any waiting.
        var (kit, ad, calls) = Shown(rewardSeconds: 0);
        using var _ = kit;
        ad.Show(_ => calls.Add("second reward"));
        kit.Settle();
        Assert.Contains("failed: The advert was already shown or destroyed.", calls.Names());
        kit.Click(kit.network.AdvertCard!, "Close");
        kit.Settle();
        // The prefix matches "reward coins 10" but not "second reward", so this counts payments
        // from the first show alone.
        Assert.Equal(1, calls.Names().Count(n => n.StartsWith("reward")));
        Assert.DoesNotContain("second reward", calls.Names());
    }

    [Fact]
    public void The_card_stays_over_a_new_scene()
    {
        var (kit, _, _) = Shown();
        using var __ = kit;
        kit.world.Scenes.Register("Other", _ => { });
        // Index 0 is the scene registered just above. Loading it must leave the card alone, which
        // is what KeepAcrossLoads is for.
        kit.world.Scenes.LoadSceneNow(0);
        Assert.NotNull(kit.network.AdvertCard);
    }
}
