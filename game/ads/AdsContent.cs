/*
 * Defines the records that content/ads.json is read into, and the checks its values must pass.
 * AdsFile holds the adapter entries, the waterfalls and the network settings, with defaults for
 * what may be left out. AdsContent.Check walks them and hands each problem to a callback with its
 * path in the file, such as adapters[2].WindowsKey, instead of throwing, so one pass can report
 * several mistakes.
 */
using System.Text.Json.Serialization;
using Trenchfire.Content;
using Trenchfire.Platform;

namespace Trenchfire.Ads;

/// <summary>One adapter of the ad manager's list, with its designer values. The fields are the adapter's own.</summary>
public sealed record AdAdapterDef
{
    /// <summary>The adapter class: AdapterAdMob, AdapterIronSource, AdapterAppLovin, AdapterVungle or AdapterYandexAds.</summary>
    public required string Adapter { get; init; }
    /// <summary>
    /// The explicit name fixes the spelling in the file whatever naming policy the serializer uses;
    /// it matches the adapter field of the same name.
    /// </summary>
    [JsonPropertyName("AndroidKey")]
    public string AndroidKey { get; init; } = "";
    [JsonPropertyName("AndroidPlacements")]
    public Placements AndroidPlacements { get; init; } = new();
    [JsonPropertyName("IOSKey")]
    public string IOSKey { get; init; } = "";
    [JsonPropertyName("IOSPlacements")]
    public Placements IOSPlacements { get; init; } = new();
    /// <summary>AdapterAdMob only.</summary>
    [JsonPropertyName("BannerPosition")]
    public AdPosition? BannerPosition { get; init; }
    /// <summary>
    /// Nullable, like the other fields that only one adapter class has, so that Check can tell a
    /// value left out from one written for the wrong adapter.
    /// </summary>
    [JsonPropertyName("AndroidAppOpen")]
    public CustomPlacement? AndroidAppOpen { get; init; }
    [JsonPropertyName("IOSAppOpen")]
    public CustomPlacement? IOSAppOpen { get; init; }
    /// <summary>AdapterVungle only.</summary>
    [JsonPropertyName("WindowsKey")]
    public string? WindowsKey { get; init; }
    [JsonPropertyName("WindowsPlacements")]
    public Placements? WindowsPlacements { get; init; }
}

/// <summary>The ad manager's waterfalls; an absent list keeps the manager's default.</summary>
public sealed record WaterfallsDef
{
    /// <summary>
    /// An empty list differs from an absent one: AdManager.Order would rank every provider Unlisted
    /// under it, leaving the adapters in list order.
    /// </summary>
    public IReadOnlyList<string>? Interstitial { get; init; }
    public IReadOnlyList<string>? Rewarded { get; init; }
    public IReadOnlyList<string>? Banner { get; init; }
}

/// <summary>content/ads.json: the adapters with their keys and advert units, the waterfalls, and how the local
/// advertising network behaves.</summary>
public sealed record AdsFile
{
    public required IReadOnlyList<AdAdapterDef> Adapters { get; init; }
    public WaterfallsDef Waterfalls { get; init; } = new();
    [JsonPropertyName("AutoInitialize")]
    public bool AutoInitialize { get; init; } = true;
    public LocalAdNetworkSettings Network { get; init; } = new();
    /// <summary>Money the main menu's rewarded advert pays when its reward is claimed.</summary>
    public int MenuReward { get; init; } = 100;
}

public static class AdsContent
{
    public const string FileName = "ads.json";
    /// <summary>
    /// Built with nameof, so renaming an adapter class also changes the name the content file must
    /// use.
    /// </summary>
    public static readonly string[] AdapterClasses = { nameof(AdapterAdMob), nameof(AdapterIronSource), nameof(AdapterAppLovin), nameof(AdapterVungle), nameof(AdapterYandexAds) };

    public static void Check(AdsFile f, Action<string, string> error)
    {
        for (var i = 0; i < f.Adapters.Count; i++)
        {
            var a = f.Adapters[i];
            var at = $"adapters[{i}]";
            // The match is exact and case-sensitive: "AdapterAdMob" passes, while "AdMob", the
            // provider name the waterfalls use, is reported. The entry's other checks are then
            // skipped, since which fields it may have depends on its class.
            if (Array.IndexOf(AdapterClasses, a.Adapter) < 0)
            {
                error($"{at}.adapter", $"no adapter '{a.Adapter}' (there are {string.Join(", ", AdapterClasses)})");
                continue;
            }
            if (a.Adapter != nameof(AdapterAdMob))
            {
                if (a.BannerPosition is not null) error($"{at}.BannerPosition", $"only {nameof(AdapterAdMob)} has one");
                if (a.AndroidAppOpen is not null) error($"{at}.AndroidAppOpen", $"only {nameof(AdapterAdMob)} has one");
                if (a.IOSAppOpen is not null) error($"{at}.IOSAppOpen", $"only {nameof(AdapterAdMob)} has one");
            }
            // Any written value counts, even an empty string. An AdapterAppLovin entry with both a
            // BannerPosition and a WindowsKey gets two errors, one from each block.
            if (a.Adapter != nameof(AdapterVungle))
            {
                if (a.WindowsKey is not null) error($"{at}.WindowsKey", $"only {nameof(AdapterVungle)} has one");
                if (a.WindowsPlacements is not null) error($"{at}.WindowsPlacements", $"only {nameof(AdapterVungle)} has them");
            }
        }
        CheckWaterfall("waterfalls.interstitial", f.Waterfalls.Interstitial, error);
        CheckWaterfall("waterfalls.rewarded", f.Waterfalls.Rewarded, error);
        CheckWaterfall("waterfalls.banner", f.Waterfalls.Banner, error);
        foreach (var (field, problem) in f.Network.Problems()) error($"network.{field}", problem);
        Rule.Positive(error, "menuReward", f.MenuReward, LevelRules.MaxMoney);
    }

    /// <summary>
    /// Null passes, as the manager then keeps its default. A name that no adapter carries passes
    /// too: AdManager looks up each adapter's provider in the list, so an extra name is never
    /// picked, and a repeated one counts at its first place.
    /// </summary>
    private static void CheckWaterfall(string at, IReadOnlyList<string>? names, Action<string, string> error)
    {
        if (names is null) return;
        for (var i = 0; i < names.Count; i++)
            if (string.IsNullOrEmpty(names[i])) error($"{at}[{i}]", "a provider name must not be empty");
    }
}
