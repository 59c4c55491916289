using Trenchfire.Content;
using Trenchfire.Platform;

namespace Trenchfire.Ads;

/// <summary>One adapter of the ad manager's list, with its designer values. The fields are the adapter's own.</summary>
public sealed record AdAdapterDef
{
    /// <summary>The adapter class: AdapterAdMob, AdapterIronSource, AdapterAppLovin, AdapterVungle or AdapterYandexAds.</summary>
    public required string adapter { get; init; }
    public string AndroidKey { get; init; } = "";
    public Placements AndroidPlacements { get; init; } = new();
    public string IOSKey { get; init; } = "";
    public Placements IOSPlacements { get; init; } = new();
    /// <summary>AdapterAdMob only.</summary>
    public AdPosition? BannerPosition { get; init; }
    public CustomPlacement? AndroidAppOpen { get; init; }
    public CustomPlacement? IOSAppOpen { get; init; }
    /// <summary>AdapterVungle only.</summary>
    public string? WindowsKey { get; init; }
    public Placements? WindowsPlacements { get; init; }
}

/// <summary>The ad manager's waterfalls; an absent list keeps the manager's default.</summary>
public sealed record WaterfallsDef
{
    public IReadOnlyList<string>? interstitial { get; init; }
    public IReadOnlyList<string>? rewarded { get; init; }
    public IReadOnlyList<string>? banner { get; init; }
}

/// <summary>content/ads.json: the adapters with their keys and advert units, the waterfalls, and how the local
/// advertising network behaves.</summary>
public sealed record AdsFile
{
    public required IReadOnlyList<AdAdapterDef> adapters { get; init; }
    public WaterfallsDef waterfalls { get; init; } = new();
    public bool AutoInitialize { get; init; } = true;
    public LocalAdNetworkSettings network { get; init; } = new();
    /// <summary>Money the main menu's rewarded advert pays when its reward is claimed.</summary>
    public int menuReward { get; init; } = 100;
}

public static class AdsContent
{
    public const string FileName = "ads.json";
    public static readonly string[] AdapterClasses = { nameof(AdapterAdMob), nameof(AdapterIronSource), nameof(AdapterAppLovin), nameof(AdapterVungle), nameof(AdapterYandexAds) };

    public static void Check(AdsFile f, Action<string, string> error)
    {
        for (var i = 0; i < f.adapters.Count; i++)
        {
            var a = f.adapters[i];
            var at = $"adapters[{i}]";
            if (Array.IndexOf(AdapterClasses, a.adapter) < 0)
            {
                error($"{at}.adapter", $"no adapter '{a.adapter}' (there are {string.Join(", ", AdapterClasses)})");
                continue;
            }
            if (a.adapter != nameof(AdapterAdMob))
            {
                if (a.BannerPosition is not null) error($"{at}.BannerPosition", $"only {nameof(AdapterAdMob)} has one");
                if (a.AndroidAppOpen is not null) error($"{at}.AndroidAppOpen", $"only {nameof(AdapterAdMob)} has one");
                if (a.IOSAppOpen is not null) error($"{at}.IOSAppOpen", $"only {nameof(AdapterAdMob)} has one");
            }
            if (a.adapter != nameof(AdapterVungle))
            {
                if (a.WindowsKey is not null) error($"{at}.WindowsKey", $"only {nameof(AdapterVungle)} has one");
                if (a.WindowsPlacements is not null) error($"{at}.WindowsPlacements", $"only {nameof(AdapterVungle)} has them");
            }
        }
        CheckWaterfall("waterfalls.interstitial", f.waterfalls.interstitial, error);
        CheckWaterfall("waterfalls.rewarded", f.waterfalls.rewarded, error);
        CheckWaterfall("waterfalls.banner", f.waterfalls.banner, error);
        foreach (var (field, problem) in f.network.Problems()) error($"network.{field}", problem);
        Rule.Positive(error, "menuReward", f.menuReward, LevelRules.MaxMoney);
    }

    private static void CheckWaterfall(string at, IReadOnlyList<string>? names, Action<string, string> error)
    {
        if (names is null) return;
        for (var i = 0; i < names.Count; i++)
            if (string.IsNullOrEmpty(names[i])) error($"{at}[{i}]", "a provider name must not be empty");
    }
}
