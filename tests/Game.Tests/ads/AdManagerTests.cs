/*
 * Checks how AdManager picks an adapter for each kind of advert, what it logs, and how a reward
 * travels back to the caller. The Manager helper puts fake adapters and a manager on one object; a
 * test then sets the fakes' readiness flags, calls the manager, and compares the log lines with
 * the calls each fake noted. Rewards are not paid at the moment they are reported, so tests that
 * deal with them call Settle before looking at the result.
 */
using Trenchfire.Ads;

namespace Trenchfire.Tests.Ads;

/// <summary>An adapter whose provider and readiness the test sets; it notes every question and request.</summary>
internal sealed class FakeAdapter : AdAdapter
{
    public string provider = "";
    public bool interstitial, rewarded, banner;
    /// <summary>
    /// Holds calls in the order they came, readiness questions included, so tests that care only
    /// for shows and hides filter out the names starting with IsReady.
    /// </summary>
    public readonly List<string> calls = new();

    public override string ProviderName => provider;
    public override void Initialize() => calls.Add("Initialize");
    public override bool IsReadyInterstitial() { calls.Add("IsReadyInterstitial"); return interstitial; }
    public override bool IsReadyRewarded() { calls.Add("IsReadyRewarded"); return rewarded; }
    public override bool IsReadyBanner() { calls.Add("IsReadyBanner"); return banner; }
    public override void ShowInterstitial() => calls.Add("ShowInterstitial");
    /// <summary>
    /// The callback must go on to the base class, because the reward is paid through its
    /// GiveReward; a fake that only noted the call would leave Earn with nothing to pay.
    /// </summary>
    public override void ShowRewarded(Action<string, string, float>? callback) { calls.Add("ShowRewarded"); base.ShowRewarded(callback); }
    public override void ShowBanner() => calls.Add("ShowBanner");
    public override void HideBanner() => calls.Add("HideBanner");

    /// <summary>What the network does when the user has earned the reward.</summary>
    public void Earn(string type, float amount) => GiveReward(type, amount);
}

public class AdManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's kit,
    /// log lines or adapters.
    /// </summary>
    private readonly AdsKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The fakes come back in the order of the names given, and tests address them by that index;
    /// no names give a manager without adapters. AutoInitialize is off so that Initialize appears
    /// in the calls only where a test asks for it.
    /// </summary>
    private (AdManager m, List<FakeAdapter> fakes) Manager(params string[] providers)
    {
        var go = _kit.world.CreateObject("Ads");
        // ToList runs the lazy Select once. Without it each pass over the sequence would create
        // and add new adapters, and the test would hold other fakes than the manager.
        var fakes = providers.Select(p => go.AddComponent(new FakeAdapter { provider = p })).ToList();
        var m = go.AddComponent<AdManager>();
        m.Adapters = fakes.Cast<AdAdapter>().ToList();
        m.AutoInitialize = false;
        _kit.world.Bear(go);
        return (m, fakes);
    }

    [Theory]
    [InlineData("AdMob,IronSource", "IronSource,AdMob", "1,0")]
    // unknown providers after every listed one, among themselves in list order
    [InlineData("Unknown,AdMob,Other", "AdMob", "1,0,2")]
    // a provider named twice takes its first place
    [InlineData("AdMob,IronSource", "IronSource,AdMob,IronSource", "1,0")]
    [InlineData("AdMob,IronSource,Vungle", "Vungle,AdMob,Vungle,IronSource", "2,0,1")]
    // an empty waterfall keeps the list's order
    [InlineData("Vungle,AdMob", "", "0,1")]
    // two adapters of one provider keep their order
    [InlineData("AdMob,Vungle,AdMob", "AdMob,Vungle", "0,2,1")]
    // names are compared exactly
    [InlineData("admob,AdMob", "AdMob", "1,0")]
    // placeholders have no name and sort last
    [InlineData(",AdMob", "AdMob,IronSource,AppLovin,Vungle,YandexAds", "1,0")]
    public void Waterfall_order(string providers, string waterfall, string expected)
    {
        var (m, fakes) = Manager(providers.Split(','));
        // Splitting an empty text gives one empty entry, not an empty list, so the empty waterfall
        // is made separately.
        var order = m.Order(waterfall.Length == 0 ? new List<string>() : waterfall.Split(',').ToList());
        // The expected numbers are places in the providers list. For AdMob, IronSource, Vungle
        // with the waterfall Vungle, AdMob, Vungle, IronSource, the first places are 1, 3 and 0,
        // which gives 2,0,1; counting Vungle's last place would put AdMob first.
        Assert.Equal(expected.Split(',').Select(int.Parse), order.Select(a => fakes.IndexOf((FakeAdapter)a)));
    }

    [Fact]
    public void The_default_waterfalls_list_the_five_providers()
    {
        var (m, _) = Manager();
        var expected = new[] { "AdMob", "IronSource", "AppLovin", "Vungle", "YandexAds" };
        Assert.Equal(expected, m.WaterfallInterstitial);
        Assert.Equal(expected, m.WaterfallRewarded);
        Assert.Equal(expected, m.WaterfallBanner);
    }

    [Fact]
    public void With_no_adapters_nothing_is_ready_and_every_show_warns()
    {
        var (m, _) = Manager();
        var paid = false;
        Assert.False(m.IsReadyInterstitial());
        Assert.False(m.IsReadyRewarded());
        Assert.False(m.IsReadyBanner());
        m.ShowInterstitial();
        m.ShowRewarded(() => paid = true);
        m.ShowBanner();
        // Gives a reward queued by mistake the chance to arrive, so that the check on paid below
        // means something.
        _kit.Settle();
        Assert.Equal(new[] { "Interstitial not ready.", "Rewarded not ready.", "Banner not ready." },
            _kit.Lines().Where(l => l.EndsWith("not ready.")));
        Assert.False(paid);
    }

    [Fact]
    public void Initialize_logs_once_and_starts_every_adapter_in_list_order()
    {
        var (m, fakes) = Manager("AdMob", "Vungle");
        m.Initialize();
        Assert.Equal(new[] { "AdManager.Initialize" }, _kit.AdLines());
        Assert.All(fakes, f => Assert.Equal(new[] { "Initialize" }, f.calls));
    }

    [Fact]
    public void A_manager_set_to_start_by_itself_initialises_before_its_first_frame_and_becomes_the_instance()
    {
        var (m, fakes) = Manager("AdMob");
        Assert.Same(m, AdManager.Instance);
        // Switched on after Bear and still obeyed, since the manager starts its adapters in the
        // first step. Instance, by contrast, is already set before any step.
        m.AutoInitialize = true;
        _kit.world.Step();
        Assert.Equal(new[] { "Initialize" }, fakes[0].calls);
    }

    [Theory]
    [InlineData("interstitial", "AdManager.ShowInterstitial: Provider=IronSource", "ShowInterstitial")]
    [InlineData("rewarded", "AdManager.AdManager.ShowRewarded: Provider=IronSource", "ShowRewarded")]
    [InlineData("banner", "AdManager.ShowBanner: Provider=IronSource", "ShowBanner")]
    public void A_show_goes_to_the_first_ready_adapter_of_the_waterfall_and_asks_no_further(string kind, string line, string show)
    {
        var (m, fakes) = Manager("Vungle", "AdMob", "IronSource");
        // The waterfall differs from the adapter order on purpose: AdMob is asked first and is not
        // ready, IronSource is ready and gets the show, and Vungle, though ready and first among
        // the adapters, must not even be asked.
        m.WaterfallInterstitial = m.WaterfallRewarded = m.WaterfallBanner = new List<string> { "AdMob", "IronSource", "Vungle" };
        foreach (var f in fakes.Skip(1)) { f.interstitial = f.rewarded = f.banner = f.provider == "IronSource"; }
        fakes[0].interstitial = fakes[0].rewarded = fakes[0].banner = true;
        switch (kind)
        {
            case "interstitial": m.ShowInterstitial(); break;
            case "rewarded": m.ShowRewarded(() => { }); break;
            default: m.ShowBanner(); break;
        }
        Assert.Equal(new[] { line }, _kit.AdLines());
        Assert.Contains(show, fakes[2].calls);
        Assert.DoesNotContain(fakes[0].calls, c => c.StartsWith("IsReady"));
        Assert.DoesNotContain(show, fakes[1].calls);
    }

    [Fact]
    public void An_unlisted_provider_is_used_only_when_no_listed_one_is_ready()
    {
        var (m, fakes) = Manager("Unlisted", "AdMob");
        // Both are ready and Unlisted stands first among the adapters, yet AdMob wins because the
        // default waterfall names it; only when AdMob stops being ready does Unlisted get its
        // turn.
        fakes[0].rewarded = true;
        fakes[1].rewarded = true;
        m.ShowRewarded(() => { });
        fakes[1].rewarded = false;
        m.ShowRewarded(() => { });
        Assert.Equal(new[] { "AdManager.AdManager.ShowRewarded: Provider=AdMob", "AdManager.AdManager.ShowRewarded: Provider=Unlisted" }, _kit.AdLines());
    }

    [Fact]
    public void Readiness_asks_in_list_order_and_stops_at_the_first_yes()
    {
        var (m, fakes) = Manager("A", "B", "C");
        fakes[1].rewarded = true;
        Assert.True(m.IsReadyRewarded());
        // B says yes, so A and B are asked once each and C not at all.
        Assert.Equal(new[] { 1, 1, 0 }, fakes.Select(f => f.calls.Count(c => c == "IsReadyRewarded")));
    }

    [Fact]
    public void The_reward_reaches_the_callback_once_on_the_main_thread_at_the_next_drain()
    {
        var (m, fakes) = Manager("AdMob");
        fakes[0].rewarded = true;
        var paid = new List<(string provider, string type, float amount, int thread)>();
        m.ShowRewarded((p, t, a) => paid.Add((p, t, a, Environment.CurrentManagedThreadId)));

        // Two reports racing on network threads.
        var reports = Enumerable.Range(0, 2).Select(_ => new Thread(() => fakes[0].Earn("coins", 10f))).ToList();
        reports.ForEach(t => t.Start());
        reports.ForEach(t => t.Join());
        // Both threads have ended, yet nothing is paid: a report only queues the reward, and
        // Settle delivers it on the main thread.
        Assert.Empty(paid);
        _kit.Settle();

        // Two reports for one show pay once, and the recorded thread id proves where the callback
        // ran. The adapter then lets go of the callback, so a later report cannot pay it again.
        Assert.Equal(new[] { ("AdMob", "coins", 10f, _kit.mainThread) }, paid);
        Assert.Null(fakes[0].RewardAction);
    }

    [Fact]
    public void A_rewarded_show_without_a_callback_drops_the_reward_quietly()
    {
        var (m, fakes) = Manager("AdMob");
        fakes[0].rewarded = true;
        // The cast picks the overload without parameters; a bare null would fit the
        // three-parameter callback as well and not compile.
        m.ShowRewarded((Action?)null);
        fakes[0].Earn("coins", 10f);
        _kit.Settle();
        Assert.Contains("ShowRewarded", fakes[0].calls);
        Assert.DoesNotContain(_kit.Lines(), l => l.Contains("failed"));
    }

    [Fact]
    public void Showing_a_banner_when_none_is_ready_hides_the_last_one_and_forgets_it()
    {
        var (m, fakes) = Manager("AdMob", "Vungle");
        fakes[0].banner = true;
        m.ShowBanner();
        fakes[0].banner = false;
        m.ShowBanner();
        Assert.Equal(new[] { "ShowBanner", "HideBanner" }, fakes[0].calls.Where(c => !c.StartsWith("IsReady")));
        Assert.Equal("Banner not ready.", _kit.Lines()[^1]);
        // The failed show has already hidden AdMob's banner and dropped it, so this call has no
        // adapter to reach and the count of HideBanner stays at one.
        m.HideBanner();
        Assert.Single(fakes[0].calls, "HideBanner");
    }

    [Fact]
    public void Showing_a_banner_from_another_adapter_hides_the_first_and_hide_keeps_the_one_shown()
    {
        var (m, fakes) = Manager("AdMob", "Vungle");
        fakes[0].banner = true;
        m.ShowBanner();
        fakes[0].banner = false;
        fakes[1].banner = true;
        m.ShowBanner();
        m.HideBanner();
        // Unlike a failed show, HideBanner keeps the adapter remembered, so the second call
        // reaches Vungle again. AdMob gets its one HideBanner from the switch to Vungle.
        m.HideBanner();
        Assert.Equal(new[] { "ShowBanner", "HideBanner" }, fakes[0].calls.Where(c => !c.StartsWith("IsReady")));
        Assert.Equal(new[] { "ShowBanner", "HideBanner", "HideBanner" }, fakes[1].calls.Where(c => !c.StartsWith("IsReady")));
    }

    [Fact]
    public void Placeholder_adapters_are_never_ready_and_never_shown()
    {
        // Built by hand because the Manager helper makes only fakes; the step lets the manager
        // pass its first frame before readiness is asked.
        var go = _kit.world.CreateObject("Ads");
        var placeholders = new AdAdapter[] { new AdapterIronSource(), new AdapterAppLovin(), new AdapterVungle(), new AdapterYandexAds() };
        foreach (var p in placeholders) go.AddComponent(p);
        var m = go.AddComponent<AdManager>();
        m.Adapters = placeholders.ToList();
        _kit.world.Bear(go);
        _kit.world.Step();
        Assert.All(placeholders, p => Assert.Equal("", p.ProviderName));
        Assert.False(m.IsReadyInterstitial() || m.IsReadyRewarded() || m.IsReadyBanner());
        m.ShowRewarded(() => { });
        Assert.Equal("Rewarded not ready.", _kit.Lines()[^1]);
        // With no adapter ready, the callback is not left behind in any of them.
        Assert.All(placeholders, p => Assert.Null(p.RewardAction));
    }
}
