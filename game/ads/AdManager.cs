using Trenchfire.Battle;

namespace Trenchfire.Ads;

/// <summary>The one place game code asks for adverts: whether one is ready, and to show one through the first ready
/// adapter of that kind's waterfall.</summary>
public sealed class AdManager : Logger, IRewardedAds
{
    public const int Unlisted = 999;
    public static readonly string[] DefaultWaterfall = { "AdMob", "IronSource", "AppLovin", "Vungle", "YandexAds" };

    public List<AdAdapter> Adapters = new();
    public bool AutoInitialize = true;
    public List<string> WaterfallInterstitial = new(DefaultWaterfall);
    public List<string> WaterfallRewarded = new(DefaultWaterfall);
    public List<string> WaterfallBanner = new(DefaultWaterfall);
    private AdAdapter? _bannerAdapter;

    /// <summary>The most recently created manager.</summary>
    public static AdManager? Instance { get; private set; }

    /// <summary>Forgets the latest manager, as at process start.</summary>
    internal static void ResetInstance() => Instance = null;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (AutoInitialize) Initialize();
    }

    public void Initialize()
    {
        Event("Initialize");
        foreach (var a in Adapters) a?.Initialize();
    }

    public bool IsReadyInterstitial()
    {
        foreach (var a in Adapters) if (a is not null && a.IsReadyInterstitial()) return true;
        return false;
    }

    public bool IsReadyRewarded()
    {
        foreach (var a in Adapters) if (a is not null && a.IsReadyRewarded()) return true;
        return false;
    }

    public bool IsReadyBanner()
    {
        foreach (var a in Adapters) if (a is not null && a.IsReadyBanner()) return true;
        return false;
    }

    public void ShowInterstitial()
    {
        var adapter = FirstReady(WaterfallInterstitial, static a => a.IsReadyInterstitial());
        if (adapter is null)
        {
            World.Log.Warning("Interstitial not ready.");
            return;
        }
        Event("ShowInterstitial", "Provider", adapter.ProviderName);
        adapter.ShowInterstitial();
    }

    /// <summary>Shows a rewarded advert; <paramref name="callback"/> runs on the main thread once the user has earned the reward.</summary>
    public void ShowRewarded(Action? callback) => ShowRewarded((_, _, _) => callback?.Invoke(), wrapped: true);

    /// <summary>The same, passing on the provider name, the reward type and the amount.</summary>
    public void ShowRewarded(Action<string, string, float>? callback) => ShowRewarded(callback, wrapped: false);

    private void ShowRewarded(Action<string, string, float>? callback, bool wrapped)
    {
        var adapter = FirstReady(WaterfallRewarded, static a => a.IsReadyRewarded());
        if (adapter is null)
        {
            World.Log.Warning("Rewarded not ready.");
            return;
        }
        Event("AdManager.ShowRewarded", "Provider", adapter.ProviderName);
        adapter.ShowRewarded(callback);
    }

    public void ShowBanner()
    {
        var adapter = FirstReady(WaterfallBanner, static a => a.IsReadyBanner());
        if (_bannerAdapter is { GameObject.IsDestroyed: false } shown && shown != adapter) shown.HideBanner();
        _bannerAdapter = adapter;
        if (adapter is null)
        {
            World.Log.Warning("Banner not ready.");
            return;
        }
        Event("ShowBanner", "Provider", adapter.ProviderName);
        adapter.ShowBanner();
    }

    public void HideBanner()
    {
        if (_bannerAdapter is { GameObject.IsDestroyed: false } shown) shown.HideBanner();
    }

    /// <summary>The adapters ordered by a waterfall: by the first place their provider takes in it, unlisted ones last,
    /// ties in list order.</summary>
    public List<AdAdapter> Order(List<string> waterfall)
    {
        var ordered = new List<AdAdapter>();
        foreach (var a in Adapters) if (a is not null) ordered.Add(a);
        // OrderBy is stable, which the ties rely on.
        return ordered.OrderBy(a => KeyOf(waterfall, a.ProviderName)).ToList();
    }

    private static int KeyOf(List<string> waterfall, string provider)
    {
        var i = waterfall.IndexOf(provider);
        return i < 0 ? Unlisted : i;
    }

    private AdAdapter? FirstReady(List<string> waterfall, Func<AdAdapter, bool> ready)
    {
        foreach (var a in Order(waterfall)) if (ready(a)) return a;
        return null;
    }
}
