using System.Globalization;
using Trenchfire.Platform;

namespace Trenchfire.Ads;

/// <summary>The working network adapter: consent, start-up, one interstitial, one rewarded advert and one hidden banner
/// kept loaded, each closed advert replaced at once. Network callbacks arrive on worker threads; everything they log,
/// and the reward, goes through the main-thread queue.</summary>
public sealed partial class AdapterAdMob : AdAdapter
{
    /// <summary>The targeting keyword every interstitial, rewarded and banner request carries.</summary>
    public const string Keyword = "game";

    private static volatile bool _interstitialLoaded, _rewardedAdLoaded, _bannerLoaded;
    private static volatile AdapterAdMob? _instance;

    /// <summary>Forgets what any adapter loaded and the latest adapter, as at process start.</summary>
    internal static void ResetLoaded()
    {
        _interstitialLoaded = _rewardedAdLoaded = _bannerLoaded = false;
        _instance = null;
    }

    /// <summary>The advertising network client; designer-set.</summary>
    public LocalAdNetwork? network;
    public AdPosition BannerPosition = AdPosition.Bottom;
    private volatile LocalInterstitialAd? _interstitial;
    private volatile LocalRewardedAd? _rewardedAd;
    private volatile LocalBannerView? _bannerView;
    public CustomPlacement AndroidAppOpen = new();
    public CustomPlacement IOSAppOpen = new();
    private volatile LocalAppOpenAd? _appOpenAd;
    private volatile bool _present;

    public LocalInterstitialAd? Interstitial { get => _interstitial; set => _interstitial = value; }
    public LocalRewardedAd? RewardedAd { get => _rewardedAd; set => _rewardedAd = value; }
    public LocalBannerView? BannerView { get => _bannerView; set => _bannerView = value; }
    public LocalAppOpenAd? AppOpenAd { get => _appOpenAd; set => _appOpenAd = value; }

    /// <summary>Set when an advert of the kind has loaded, in any adapter; never cleared.</summary>
    public static bool InterstitialLoaded => _interstitialLoaded;
    public static bool RewardedAdLoaded => _rewardedAdLoaded;
    public static bool BannerLoaded => _bannerLoaded;
    /// <summary>The most recently created AdMob adapter.</summary>
    public static AdapterAdMob? Instance => _instance;

    public override string ProviderName => "AdMob";

    // The game ships for Android.
    private CustomPlacement AppOpenPlacement => AndroidAppOpen;

    protected override void Awake() => _instance = this;

    protected override void OnDestroy()
    {
        BannerView?.Destroy();
        BannerView = null;
    }

    // ---- readiness and showing (main thread) ------------------------------------------------------------------

    public override bool IsReadyInterstitial() => Interstitial is { } ad && ad.CanShowAd();
    public override bool IsReadyRewarded() => RewardedAd is { } ad && ad.CanShowAd();
    public override bool IsReadyBanner() => BannerLoaded;
    public bool IsReadyAppOpen() => AppOpenAd is not null && !_present;

    public override void ShowInterstitial()
    {
        Event("ShowInterstitial");
        Interstitial?.Show();
    }

    public override void ShowRewarded(Action<string, string, float>? rewardAction)
    {
        Event("ShowRewarded");
        RewardAction = rewardAction;
        RewardedAd?.Show(reward =>
        {
            Post("OnRewardedAdUserEarnedReward", "Reward", reward.Type, "Amount", reward.Amount);
            GiveReward(reward.Type, (float)reward.Amount);
        });
    }

    public override void ShowBanner()
    {
        Event("ShowBanner");
        BannerView?.Show();
    }

    public override void HideBanner()
    {
        Event("HideBanner");
        BannerView?.Hide();
    }

    public void ShowAppOpen()
    {
        Event("ShowAppOpen");
        if (AppOpenAd is not { } ad) return;
        ad.OnAdFullScreenContentOpened += () =>
        {
            Post("OnAdFullScreenContentOpened");
            _present = true;
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            Post("OnAdFullScreenContentClosed");
            _present = false;
            AppOpenAd = null;
            RequestAppOpen();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Post("OnAdFullScreenContentFailed", "Error", error.ToString());
            AppOpenAd = null;
            RequestAppOpen();
        };
        ad.OnAdImpressionRecorded += () => Post("OnAdImpressionRecorded");
        ad.OnAdPaid += _ => Post("OnAdPaid");
        ad.Show();
    }

    // ---- posting: network callbacks log through the main-thread queue ------------------------------------------

    private void Post(string eventName) => ThreadSaveExecutor.Execute(() => Event(eventName));

    private void Post(string eventName, string paramName, string? paramValue) =>
        ThreadSaveExecutor.Execute(() => Event(eventName, paramName, paramValue));

    private void Post(string eventName, string paramName1, object? paramValue1, string paramName2, object? paramValue2)
    {
        // Captured as text now, in the form the log writes it.
        var v1 = Convert.ToString(paramValue1, CultureInfo.InvariantCulture);
        var v2 = Convert.ToString(paramValue2, CultureInfo.InvariantCulture);
        ThreadSaveExecutor.Execute(() => Event(eventName, paramName1, v1, paramName2, v2));
    }
}
