namespace Trenchfire.Ads;

/// <summary>The advert units one adapter loads on one platform. A kind is skipped when its switch is off or its
/// identifier is empty.</summary>
public sealed class Placements
{
    public bool LoadInterstitial { get; init; } = true;
    public string Interstitial { get; init; } = "";
    public bool LoadRewarded { get; init; } = true;
    public string Rewarded { get; init; } = "";
    public bool LoadBanner { get; init; } = true;
    public string Banner { get; init; } = "";
}

/// <summary>One extra advert unit (the app-open one): whether to load it, and its identifier.</summary>
public sealed class CustomPlacement
{
    public bool Load { get; init; }
    public string PlacementId { get; init; } = "";
}
