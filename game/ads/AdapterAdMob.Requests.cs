/*
 * Brings the AdMob adapter up through a chain of callbacks: consent update, consent form, network
 * start, then one request for each placement set to load. A request destroys and clears the advert
 * it replaces before loading, and the load callback stores the new one in the volatile properties
 * that the readiness and show methods read. Interstitial and rewarded adverts hook their own
 * request to their closed event, which keeps the cycle going after each showing. Events raised
 * inside callbacks go through Post, so that they are logged on the main thread.
 */
using Trenchfire.Platform;

namespace Trenchfire.Ads;

/// <summary>Consent, start-up and the advert requests. Everything after the first network call runs on network threads.</summary>
public sealed partial class AdapterAdMob
{
    /// <summary>Runs consent and start-up, unless the network has already started.</summary>
    public override void Initialize()
    {
        if (Initialized) return;
        Event("Initialize");
        if (network is not { } net)
        {
            World.Log.Error("AdapterAdMob: no advertising network client is set; adverts stay off.");
            return;
        }
        net.UpdateConsentInfo(new ConsentRequestParameters(), updateError =>
        {
            // A consent update error ends the chain here: no form, no network start and no
            // requests. Initialized stays false, so a later Initialize call can run the chain
            // again.
            if (updateError is not null)
            {
                Post("OnConsentInfoUpdated", "ConsentError", updateError.Message);
                return;
            }
            Post("OnConsentInfoUpdated", "ConsentError", "");
            net.LoadAndShowConsentFormIfRequired(formError =>
            {
                Post("OnLoadAndShowConsentFormIfRequired", "FormError", formError?.Message ?? "");
                // A form error is only logged. CanRequestAds alone decides whether the network
                // starts, so start-up can go on after a failed form.
                if (net.CanRequestAds()) net.Initialize(OnInitialized);
            });
        });
    }

    private void OnInitialized(InitializationStatus status)
    {
        Post("OnInitialized");
        Initialized = true;
        var p = Placements;
        if (p.LoadInterstitial && !string.IsNullOrEmpty(p.Interstitial)) RequestInterstitial();
        if (p.LoadRewarded && !string.IsNullOrEmpty(p.Rewarded)) RequestRewardedAd();
        if (p.LoadBanner && !string.IsNullOrEmpty(p.Banner)) RequestBanner();
        if (AppOpenPlacement is { Load: true, PlacementId.Length: > 0 }) RequestAppOpen();
        // These states are only logged; the requests above have already gone out whatever the map
        // says.
        foreach (var (adapterClass, state) in status.AdapterStatusMap)
        {
            switch (state)
            {
                case AdapterState.NotReady: Post("AdapterNotReady", "Adapter", adapterClass); break;
                case AdapterState.Ready: Post("AdapterReady", "Adapter", adapterClass); break;
            }
        }
    }

    public void RequestInterstitial()
    {
        // With the field null, IsReadyInterstitial answers false until the callback stores a
        // loaded advert; a failed load leaves it null.
        Interstitial?.Destroy();
        Interstitial = null;
        network?.LoadInterstitial(Placements.Interstitial, new AdRequest(Keyword), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                ad?.Destroy();
                Post("OnInterstitialFailedToLoad", "Error", error?.ToString() ?? "");
                return;
            }
            Interstitial = ad;
            _interstitialLoaded = true;
            ad.OnAdFullScreenContentClosed += RequestInterstitial;
            Post("OnInterstitialLoaded", "MediationAdapter", ad.GetResponseInfo().GetMediationAdapterClassName());
            World.Log.Debug("Interstitial Ad Loaded!");
        });
    }

    public void RequestRewardedAd()
    {
        RewardedAd?.Destroy();
        RewardedAd = null;
        network?.LoadRewarded(Placements.Rewarded, new AdRequest(Keyword), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                // An advert delivered together with an error is destroyed rather than stored, so
                // RewardedAd holds only one that loaded cleanly.
                ad?.Destroy();
                Post("OnRewardedAdFailedToLoad", "Error", error?.ToString() ?? "");
                return;
            }
            RewardedAd = ad;
            _rewardedAdLoaded = true;
            ad.OnAdFullScreenContentClosed += RequestRewardedAd;
            Post("OnRewardedAdLoaded", "MediationAdapter", ad.GetResponseInfo().GetMediationAdapterClassName());
            World.Log.Debug("Rewarded Ad Loaded!");
        });
    }

    public void RequestBanner()
    {
        BannerView?.Destroy();
        BannerView = null;
        if (network is not { } net) return;
        var view = net.CreateBannerView(Placements.Banner, AdSize.SmartBanner, BannerPosition);
        BannerView = view;
        // Subscribed and hidden before the load starts: a fast network could otherwise finish unheard, or flash the strip.
        view.OnBannerAdLoaded += () =>
        {
            Post("OnBannerAdLoaded", "MediationAdapter", view.GetResponseInfo().GetMediationAdapterClassName());
            // IsReadyBanner answers from this flag and not from BannerView, which is already set
            // while the load is still running.
            _bannerLoaded = true;
        };
        view.OnBannerAdLoadFailed += error => Post("OnBannerFailedToLoad", "Error", error.ToString());
        view.Hide();
        view.LoadAd(new AdRequest(Keyword));
    }

    /// <summary>Drops the held app-open advert and, when the placement asks for one, loads the next.</summary>
    public void RequestAppOpen()
    {
        AppOpenAd?.Destroy();
        AppOpenAd = null;
        var request = new AdRequest();
        if (network is not { } net || AppOpenPlacement is not { Load: true, PlacementId.Length: > 0 } placement) return;
        net.LoadAppOpen(placement.PlacementId, request, (ad, error) =>
        {
            // A failure is not logged and leaves AppOpenAd null, so IsReadyAppOpen stays false. No
            // closed handler is added here because ShowAppOpen subscribes its own, which clears
            // the advert and requests the next.
            if (ad is null || error is not null) { ad?.Destroy(); return; }
            AppOpenAd = ad;
        });
    }
}
