namespace Trenchfire.Platform;

/// <summary>A banner strip of the local network. It loads on a worker thread, raises its load events there,
/// and is drawn (when loaded and shown) as a strip on top of every scene.</summary>
public sealed class LocalBannerView
{
    private readonly LocalAdNetwork _network;
    private volatile bool _loaded, _shown = true, _destroyed;

    internal LocalBannerView(LocalAdNetwork network, string adUnitId, AdSize size, AdPosition position)
    {
        _network = network;
        AdUnitId = adUnitId;
        Size = size;
        Position = position;
        _response = new ResponseInfo(network.Settings.ServingAdapter);
    }

    private readonly ResponseInfo _response;

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    public bool IsLoaded => _loaded;
    public bool IsShown => _shown;
    public bool IsDestroyed => _destroyed;
    /// <summary>Whether the strip is on screen: loaded, shown and not destroyed.</summary>
    public bool Visible => _loaded && _shown && !_destroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public ResponseInfo GetResponseInfo() => _response;

    public void LoadAd(AdRequest request)
    {
        _network.LoadBanner(this, request, error =>
        {
            if (_destroyed) return;
            if (error is not null) { OnBannerAdLoadFailed?.Invoke(error); return; }
            _loaded = true;
            _network.RefreshBanner(this);
            OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show() { _shown = true; _network.RefreshBanner(this); }
    public void Hide() { _shown = false; _network.RefreshBanner(this); }
    public void Destroy() { _destroyed = true; _network.RefreshBanner(this); }
}
