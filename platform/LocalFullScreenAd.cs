namespace Trenchfire.Platform;

/// <summary>A loaded full-window advert of the local network. It can be shown once; its events arrive on worker
/// threads, as a real network's would.</summary>
public abstract class LocalFullScreenAd
{
    private const int Loaded = 0, Showing = 1, Done = 2, Destroyed = 3;
    private int _state = Loaded;
    private readonly ResponseInfo _response;

    private protected LocalFullScreenAd(LocalAdNetwork network, string adUnitId, string servingAdapter)
    {
        this.network = network;
        AdUnitId = adUnitId;
        _response = new ResponseInfo(servingAdapter);
    }

    internal LocalAdNetwork network { get; }
    public string AdUnitId { get; }
    public bool IsDestroyed => Volatile.Read(ref _state) == Destroyed;

    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;
    public event Action? OnAdImpressionRecorded;
    public event Action<AdValue>? OnAdPaid;

    public ResponseInfo GetResponseInfo() => _response;

    /// <summary>True while the advert is loaded and has not been shown or destroyed. Cheap: called every frame.</summary>
    public bool CanShowAd() => Volatile.Read(ref _state) == Loaded;

    public void Destroy() => Volatile.Write(ref _state, Destroyed);

    /// <summary>What the card shows: the kind of advert, in the user's words.</summary>
    internal abstract string kindName { get; }

    private protected void ShowCore(Action<Reward>? onReward)
    {
        if (Interlocked.CompareExchange(ref _state, Showing, Loaded) != Loaded)
        {
            network.Schedule(network.Settings.EventDelaySeconds, () => RaiseFailed(new AdError(LoadAdError.InternalError, "The advert was already shown or destroyed.")));
            return;
        }
        network.Present(this, onReward);
    }

    internal void MarkDone() => Interlocked.CompareExchange(ref _state, Done, Showing);

    internal void RaiseOpened() => OnAdFullScreenContentOpened?.Invoke();
    internal void RaiseClosed() => OnAdFullScreenContentClosed?.Invoke();
    internal void RaiseFailed(AdError error) => OnAdFullScreenContentFailed?.Invoke(error);
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();
    internal void RaisePaid(AdValue value) => OnAdPaid?.Invoke(value);
}

/// <summary>A full-window advert the user may close at once.</summary>
public sealed class LocalInterstitialAd : LocalFullScreenAd
{
    internal LocalInterstitialAd(LocalAdNetwork network, string adUnitId, string servingAdapter) : base(network, adUnitId, servingAdapter) { }
    internal override string kindName => "Advertisement";
    public void Show() => ShowCore(null);
}

/// <summary>A full-window advert that pays its reward when it has run to its end before the user closes it.</summary>
public sealed class LocalRewardedAd : LocalFullScreenAd
{
    internal LocalRewardedAd(LocalAdNetwork network, string adUnitId, string servingAdapter) : base(network, adUnitId, servingAdapter) { }
    internal override string kindName => "Rewarded advertisement";

    /// <summary>Shows the advert; <paramref name="userEarnedReward"/> runs on a worker thread, before the closed event,
    /// only when the user watched it to its end.</summary>
    public void Show(Action<Reward> userEarnedReward) => ShowCore(userEarnedReward);
}

/// <summary>A full-window advert shown when the app comes to the front.</summary>
public sealed class LocalAppOpenAd : LocalFullScreenAd
{
    internal LocalAppOpenAd(LocalAdNetwork network, string adUnitId, string servingAdapter) : base(network, adUnitId, servingAdapter) { }
    internal override string kindName => "Advertisement";
    public void Show() => ShowCore(null);
}
